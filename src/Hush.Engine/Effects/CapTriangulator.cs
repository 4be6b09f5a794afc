using System.Numerics;

namespace Hush.Engine;

/// <summary>
/// Turns the cut edges of one side of a slice into closed loops and fills each loop with triangles
/// (ear clipping in the plane). Loop points are welded by position, so seams of the source mesh join.
/// A loop inside another is filled too: holes in a cross-section are not kept.
/// </summary>
internal sealed class CapTriangulator
{
    private readonly Dictionary<(long, long, long), int> _weld = new();
    private readonly List<Vector3> _points = new();
    private readonly List<int> _adjA = new();
    private readonly List<int> _adjB = new();
    private readonly List<int> _loop = new();
    private readonly List<Vector2> _flat = new();
    private readonly List<int> _work = new();

    /// <summary>
    /// Fills the loops made by <paramref name="segments"/>; each triangle is reported as three points,
    /// wound so that its normal points along <paramref name="facing"/>.
    /// </summary>
    public void Fill(List<(Vector3 A, Vector3 B)> segments, Vector3 facing, float weldTolerance, List<Vector3> triangles)
    {
        _weld.Clear();
        _points.Clear();
        _adjA.Clear();
        _adjB.Clear();
        foreach (var (a, b) in segments)
        {
            var ia = Weld(a, weldTolerance);
            var ib = Weld(b, weldTolerance);
            if (ia != ib)
            {
                Link(ia, ib);
                Link(ib, ia);
            }
        }

        var used = new bool[_points.Count];
        for (var start = 0; start < _points.Count; start++)
        {
            if (used[start] || _adjA[start] < 0)
            {
                continue;
            }

            if (TraceLoop(start, used))
            {
                Triangulate(facing, triangles);
            }
        }
    }

    private int Weld(Vector3 p, float tol)
    {
        var key = ((long)MathF.Round(p.X / tol), (long)MathF.Round(p.Y / tol), (long)MathF.Round(p.Z / tol));
        if (_weld.TryGetValue(key, out var i))
        {
            return i;
        }

        i = _points.Count;
        _weld.Add(key, i);
        _points.Add(p);
        _adjA.Add(-1);
        _adjB.Add(-1);
        return i;
    }

    private void Link(int from, int to)
    {
        if (_adjA[from] == to || _adjB[from] == to)
        {
            return;
        }

        if (_adjA[from] < 0)
        {
            _adjA[from] = to;
        }
        else if (_adjB[from] < 0)
        {
            _adjB[from] = to;
        }
    }

    // Follows neighbours from start; true when the walk closes into a loop of three points or more.
    private bool TraceLoop(int start, bool[] used)
    {
        _loop.Clear();
        var prev = -1;
        var cur = start;
        while (true)
        {
            _loop.Add(cur);
            used[cur] = true;
            var next = _adjA[cur] != prev ? _adjA[cur] : _adjB[cur];
            if (next < 0 || (next == prev && _adjB[cur] < 0))
            {
                return false;
            }

            if (next == start)
            {
                return _loop.Count >= 3;
            }

            if (used[next])
            {
                return false;
            }

            prev = cur;
            cur = next;
        }
    }

    private void Triangulate(Vector3 facing, List<Vector3> triangles)
    {
        // Project onto the plane with a basis whose normal is facing, so counter-clockwise in 2D faces along it.
        var n = Vector3.Normalize(facing);
        var u = Vector3.Normalize(Vector3.Cross(MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, n));
        var v = Vector3.Cross(n, u);
        _flat.Clear();
        double area = 0;
        for (var i = 0; i < _loop.Count; i++)
        {
            var p = _points[_loop[i]];
            _flat.Add(new Vector2(Vector3.Dot(p, u), Vector3.Dot(p, v)));
        }

        for (var i = 0; i < _flat.Count; i++)
        {
            var a = _flat[i];
            var b = _flat[(i + 1) % _flat.Count];
            area += (a.X * b.Y) - (b.X * a.Y);
        }

        _work.Clear();
        for (var i = 0; i < _loop.Count; i++)
        {
            _work.Add(area >= 0 ? i : _loop.Count - 1 - i);
        }

        while (_work.Count > 3)
        {
            var ear = FindEar(strict: true);
            if (ear < 0)
            {
                ear = FindEar(strict: false);
            }

            if (ear < 0)
            {
                break;
            }

            var count = _work.Count;
            Emit(_work[(ear + count - 1) % count], _work[ear], _work[(ear + 1) % count], triangles);
            _work.RemoveAt(ear);
        }

        if (_work.Count == 3)
        {
            Emit(_work[0], _work[1], _work[2], triangles);
        }
        else
        {
            // A loop the clipper could not finish is fanned, which is right for any convex remainder.
            for (var i = 1; i + 1 < _work.Count; i++)
            {
                Emit(_work[0], _work[i], _work[i + 1], triangles);
            }
        }

    }

    private int FindEar(bool strict)
    {
        var count = _work.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _flat[_work[(i + count - 1) % count]];
            var b = _flat[_work[i]];
            var c = _flat[_work[(i + 1) % count]];
            var cross = Cross(b - a, c - b);
            var scale = MathF.Max(1e-12f, (b - a).LengthSquared() + (c - b).LengthSquared());
            if (strict ? cross <= 1e-7f * scale : cross < -1e-7f * scale)
            {
                continue;
            }

            var clear = true;
            for (var k = 0; k < count && clear; k++)
            {
                if (k == i || k == (i + count - 1) % count || k == (i + 1) % count)
                {
                    continue;
                }

                var p = _flat[_work[k]];
                if (p != a && p != b && p != c && Inside(p, a, b, c))
                {
                    clear = false;
                }
            }

            if (clear)
            {
                return i;
            }
        }

        return -1;
    }

    // The work list runs counter-clockwise about the facing normal, so every ear is already wound along it;
    // testing each triangle instead would flip the nearly flat ones at random and open the surface.
    private void Emit(int ia, int ib, int ic, List<Vector3> triangles)
    {
        triangles.Add(_points[_loop[ia]]);
        triangles.Add(_points[_loop[ib]]);
        triangles.Add(_points[_loop[ic]]);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        return d1 > 0f && d2 > 0f && d3 > 0f;
    }
}
