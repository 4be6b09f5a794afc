/*
 * Upload turns a mesh into a vertex array by one of two routes, chosen by vertex count:
 * UploadIndexed keeps shared vertices and 16-bit indices, UploadExpanded writes out a vertex for
 * each index. Both fill _ranges, and Draw reads it together with _indexed to pick the matching
 * draw call. Release frees the GPU objects and zeroes their handles, which makes it fit for both
 * replacing and disposing. Calls need the thread that holds the OpenGL context.
 */
using System.Numerics;
using Raylib_cs;

namespace Hush.Engine.RaylibBackend.Rendering;

/// <summary>
/// One of our meshes on the GPU: a vertex array with positions, uvs, normals and colours at the
/// attribute locations raylib binds by name (0 to 3), and the submeshes as ranges of one index
/// buffer. Meshes beyond 16-bit indices are uploaded as plain triangle lists, submesh after submesh.
/// </summary>
internal sealed unsafe class GpuMesh : IDisposable
{
    private const uint PositionLocation = 0;
    private const uint UvLocation = 1;
    private const uint NormalLocation = 2;
    private const uint ColorLocation = 3;

    /// <summary>
    /// Slots 0 to 3 hold the vertex attributes and slot 4 the indices; zero means nothing is loaded
    /// there.
    /// </summary>
    private readonly uint[] _buffers = new uint[5];
    /// <summary>
    /// Offsets and counts are in indices when _indexed is set, otherwise in vertices.
    /// </summary>
    private (int Offset, int Count)[] _ranges = Array.Empty<(int, int)>();
    private uint _vao;
    private bool _indexed;

    /// <summary>
    /// The mesh's version at the last upload, or -1 before the first, so a caller can tell when the
    /// copy is out of date.
    /// </summary>
    public int Version { get; private set; } = -1;

    public int LastUsedFrame { get; set; }

    public int SubMeshCount => _ranges.Length;

    /// <summary>Uploads the mesh as it is now, replacing what was there.</summary>
    public void Upload(Mesh mesh)
    {
        // The old handles must go first, as the new ones overwrite them and the old buffers could
        // then no longer be freed.
        Release();
        Version = mesh.Version;
        var n = mesh.VertexCount;
        _ranges = new (int, int)[mesh.SubMeshCount];
        if (n == 0)
        {
            return;
        }

        // 65,536 vertices still fit, because the highest index is then 65,535; one more takes the
        // expanded route.
        _indexed = n <= ushort.MaxValue + 1;
        _vao = Rlgl.LoadVertexArray();
        // The array records the attribute layout and index buffer set while it is bound, so it
        // stays bound during the upload.
        Rlgl.EnableVertexArray(_vao);
        if (_indexed)
        {
            UploadIndexed(mesh);
        }
        else
        {
            UploadExpanded(mesh);
        }

        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws one submesh with whatever program and state are bound.</summary>
    public void Draw(int submesh)
    {
        // The array handle is zero for an empty or released mesh. The casts turn a negative
        // submesh into a huge number, so one comparison covers both ends.
        if (_vao == 0 || (uint)submesh >= (uint)_ranges.Length)
        {
            return;
        }

        var (offset, count) = _ranges[submesh];
        if (count == 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(_vao);
        if (_indexed)
        {
            Rlgl.DrawVertexArrayElements(offset, count, null);
        }
        else
        {
            Rlgl.DrawVertexArray(offset, count);
        }
    }

    public void Dispose() => Release();

    private void UploadIndexed(Mesh mesh)
    {
        var n = mesh.VertexCount;
        Attribute(0, PositionLocation, mesh.Positions, 3);
        Attribute(1, UvLocation, mesh.Uvs, 2);
        Attribute(2, NormalLocation, mesh.Normals, 3);
        // Colours that do not match the vertex count are replaced by white, so the shader has a
        // value for each vertex.
        var colors = mesh.Colors.Length == n ? mesh.Colors : WhiteColors(n);
        Attribute(3, ColorLocation, colors, 4);

        var total = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            total += mesh.GetIndices(s).Length;
        }

        // At least one element, since fixed gives a null pointer for an empty array.
        var indices = new ushort[Math.Max(total, 1)];
        var at = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndices(s);
            // Submeshes of 6 and 3 indices get the ranges (0, 6) and (6, 3).
            _ranges[s] = (at, tris.Length);
            for (var i = 0; i < tris.Length; i++)
            {
                indices[at++] = (ushort)tris[i];
            }
        }

        fixed (ushort* p = indices)
        {
            _buffers[4] = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        }
    }

    /// <summary>
    /// Shared vertices are copied for each use: 100,000 vertices used by 300,000 indices become
    /// 300,000 vertices, drawn in order without an index buffer.
    /// </summary>
    private void UploadExpanded(Mesh mesh)
    {
        var total = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            total += mesh.GetIndices(s).Length;
        }

        var positions = new Vector3[total];
        var uvs = new Vector2[total];
        var normals = new Vector3[total];
        var colors = new Color[total];
        var hasColors = mesh.Colors.Length == mesh.VertexCount;
        var at = 0;
        for (var s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetIndices(s);
            _ranges[s] = (at, tris.Length);
            foreach (var i in tris)
            {
                positions[at] = mesh.Positions[i];
                uvs[at] = mesh.Uvs[i];
                normals[at] = mesh.Normals[i];
                colors[at] = hasColors ? mesh.Colors[i] : Color.White;
                at++;
            }
        }

        Attribute<Vector3>(0, PositionLocation, positions, 3);
        Attribute<Vector2>(1, UvLocation, uvs, 2);
        Attribute<Vector3>(2, NormalLocation, normals, 3);
        Attribute<Color>(3, ColorLocation, colors, 4);
    }

    /// <summary>
    /// The vertex array must be bound. T has to be exactly the given number of floats, because a
    /// stride of 0 means tightly packed. Empty data leaves the slot at zero and the attribute off.
    /// </summary>
    private void Attribute<T>(int slot, uint location, ReadOnlySpan<T> data, int components)
        where T : unmanaged
    {
        if (data.IsEmpty)
        {
            return;
        }

        fixed (T* p = data)
        {
            _buffers[slot] = Rlgl.LoadVertexBuffer(p, data.Length * sizeof(T), false);
        }

        Rlgl.SetVertexAttribute(location, components, Rlgl.FLOAT, false, 0, 0);
        Rlgl.EnableVertexAttribute(location);
    }

    private static Color[] WhiteColors(int n)
    {
        var colors = new Color[n];
        Array.Fill(colors, Color.White);
        return colors;
    }

    /// <summary>
    /// Zeroing each handle makes a second call harmless and turns a later Draw into a no-op.
    /// </summary>
    private void Release()
    {
        for (var i = 0; i < _buffers.Length; i++)
        {
            if (_buffers[i] != 0)
            {
                Rlgl.UnloadVertexBuffer(_buffers[i]);
                _buffers[i] = 0;
            }
        }

        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            _vao = 0;
        }
    }
}
