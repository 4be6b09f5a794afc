namespace Hush.Engine;

/// <summary>
/// A keyframed curve: cubic Hermite between keys by their tangents, held flat before the first key
/// and after the last. Evaluating allocates nothing. An empty curve is 0 everywhere.
/// </summary>
public sealed class Curve
{
    private CurveKey[] _keys;

    /// <summary>An empty curve, for content to fill through <see cref="Keys"/>.</summary>
    public Curve()
    {
        _keys = [];
    }

    public Curve(params CurveKey[] keys)
    {
        _keys = Sorted(keys);
    }

    /// <summary>The keys in time order; assigning sorts a copy.</summary>
    public CurveKey[] Keys
    {
        get => (CurveKey[])_keys.Clone();
        set => _keys = Sorted(value);
    }

    public int Length => _keys.Length;

    /// <summary>A straight line from (t0, v0) to (t1, v1), held flat outside.</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = MathF.Abs(t1 - t0) < 1e-12f ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, slope, slope), new CurveKey(t1, v1, slope, slope));
    }

    public static Curve Constant(float value) => new(new CurveKey(0f, value));

    /// <summary>
    /// A smooth curve through the points with monotone tangents (Fritsch–Carlson), so it never
    /// overshoots between points: a falling curve keeps falling.
    /// </summary>
    public static Curve Smooth(params (float Time, float Value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var p = points.OrderBy(x => x.Time).ToArray();
        var n = p.Length;
        if (n == 0)
        {
            return new Curve();
        }

        var slopes = new float[Math.Max(0, n - 1)];
        for (var i = 0; i < n - 1; i++)
        {
            var dt = p[i + 1].Time - p[i].Time;
            slopes[i] = dt < 1e-12f ? 0f : (p[i + 1].Value - p[i].Value) / dt;
        }

        var tangents = new float[n];
        for (var i = 0; i < n; i++)
        {
            if (i == 0)
            {
                tangents[i] = n > 1 ? slopes[0] : 0f;
            }
            else if (i == n - 1)
            {
                tangents[i] = slopes[n - 2];
            }
            else if (slopes[i - 1] * slopes[i] <= 0f)
            {
                tangents[i] = 0f;
            }
            else
            {
                // Harmonic mean of the neighbouring slopes keeps each segment monotone.
                tangents[i] = 2f / ((1f / slopes[i - 1]) + (1f / slopes[i]));
            }
        }

        var keys = new CurveKey[n];
        for (var i = 0; i < n; i++)
        {
            keys[i] = new CurveKey(p[i].Time, p[i].Value, tangents[i], tangents[i]);
        }

        return new Curve(keys);
    }

    public CurveKey this[int index] => _keys[index];

    public float Evaluate(float time)
    {
        var keys = _keys;
        var n = keys.Length;
        if (n == 0 || float.IsNaN(time))
        {
            return n == 0 ? 0f : keys[0].Value;
        }

        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[n - 1].Time)
        {
            return keys[n - 1].Value;
        }

        var lo = 0;
        var hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = keys[lo];
        var b = keys[hi];
        var span = b.Time - a.Time;
        if (span < 1e-12f)
        {
            return b.Value;
        }

        var s = (time - a.Time) / span;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * a.Value) + (h10 * span * a.OutTangent) + (h01 * b.Value) + (h11 * span * b.InTangent);
    }

    private static CurveKey[] Sorted(CurveKey[]? keys)
    {
        if (keys is null || keys.Length == 0)
        {
            return [];
        }

        var copy = (CurveKey[])keys.Clone();
        Array.Sort(copy, static (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}
