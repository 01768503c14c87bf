using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;

namespace Herdline.Desktop.Rendering;

/// <summary>
/// Draws a batch of small shapes (a few vertices each: far limbs' cards, runners' boxes) as one mesh
/// whose vertices are placed here, instead of one instance per shape: a software rasteriser spends
/// about a microsecond on each instance before its first vertex, more than the shape's vertices cost.
/// One set of vertex buffers per batch, grown when a batch outgrows it and kept for the window's life.
/// </summary>
internal sealed unsafe class MergedBatches : IDisposable
{
    /// <summary>Shapes of at most this many vertices are merged; larger ones pay little per instance by comparison.</summary>
    public const int MaxShapeVertices = 16;

    // 16-bit indices: a chunk holds at most this many vertices.
    const int MaxChunkVertices = 65535;

    sealed class Chunk
    {
        public Mesh Mesh;
        public int Capacity; // shapes
    }

    readonly record struct Key(MeshKind Mesh, int Detail, int Part, Engine.Rendering.Material Material);

    readonly Dictionary<(MeshKind, int, int), MeshData> _shapes = new();
    readonly Dictionary<Key, List<Chunk>> _chunks = new();
    Vector3[] _positions = new Vector3[1024];
    Vector3[] _normals = new Vector3[1024];

    /// <summary>Whether the batch is worth drawing here: several shapes of a few vertices each.</summary>
    public bool Merges(Batch batch) => batch.Part >= 0 && batch.Transforms.Count > 1 && ShapeOf(batch.Mesh, batch.Detail, batch.Part).Positions.Count <= MaxShapeVertices;

    /// <summary>The shape's geometry as the mesh library builds it.</summary>
    MeshData ShapeOf(MeshKind kind, int detail, int part)
    {
        if (!_shapes.TryGetValue((kind, detail, part), out var data))
            _shapes[(kind, detail, part)] = data = MeshShapes.PartCount(kind) > 1 ? ShapeMeshes.BuildPart(kind, detail, part) : ShapeMeshes.Build(kind, detail);
        return data;
    }

    /// <summary>Draws every placement of the batch with the material's shader; returns the triangles drawn.</summary>
    public int Draw(Batch batch, Raylib_cs.Material material)
    {
        var shape = ShapeOf(batch.Mesh, batch.Detail, batch.Part);
        int perShape = shape.Positions.Count;
        int total = batch.Transforms.Count;
        int perChunk = MaxChunkVertices / perShape;
        var key = new Key(batch.Mesh, batch.Detail, batch.Part, batch.Material);
        if (!_chunks.TryGetValue(key, out var chunks)) _chunks[key] = chunks = new List<Chunk>();
        var transforms = CollectionsMarshal.AsSpan(batch.Transforms);
        for (int start = 0, c = 0; start < total; start += perChunk, c++)
        {
            int count = Math.Min(perChunk, total - start);
            if (c == chunks.Count) chunks.Add(new Chunk());
            var chunk = chunks[c];
            if (chunk.Capacity < count) Grow(chunk, shape, Math.Min(perChunk, Math.Max(64, (int)BitOperations.RoundUpToPowerOf2((uint)count))));
            int vertices = count * perShape;
            Place(shape, transforms.Slice(start, count));
            fixed (Vector3* p = _positions) Raylib.UpdateMeshBuffer(chunk.Mesh, 0, p, vertices * sizeof(Vector3), 0);
            fixed (Vector3* n = _normals) Raylib.UpdateMeshBuffer(chunk.Mesh, 2, n, vertices * sizeof(Vector3), 0);
            var drawn = chunk.Mesh;
            drawn.VertexCount = vertices;
            drawn.TriangleCount = count * shape.TriangleCount;
            // The vertices are in render space already.
            Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
        }
        return total * shape.TriangleCount;
    }

    void Place(MeshData shape, ReadOnlySpan<Matrix4x4> transforms)
    {
        int needed = transforms.Length * shape.Positions.Count;
        if (_positions.Length < needed)
        {
            int size = (int)BitOperations.RoundUpToPowerOf2((uint)needed);
            _positions = new Vector3[size];
            _normals = new Vector3[size];
        }
        PlaceVertices(shape, transforms, _positions, _normals);
    }

    /// <summary>
    /// Each shape's vertices and normals in render space as the instanced shaders place them, one
    /// shape after another in the placements' order (so the nearest are still drawn first). The
    /// placements are laid out for the shader (<see cref="RenderSpace.ForShader"/>); normals are
    /// left unnormalised, as the vertex shader normalises them.
    /// </summary>
    public static void PlaceVertices(MeshData shape, ReadOnlySpan<Matrix4x4> transforms, Span<Vector3> positions, Span<Vector3> normals)
    {
        var localPositions = CollectionsMarshal.AsSpan(shape.Positions);
        var localNormals = CollectionsMarshal.AsSpan(shape.Normals);
        int v = 0;
        for (int i = 0; i < transforms.Length; i++)
        {
            // The shader's columns are the placement's axes.
            ref readonly var m = ref transforms[i];
            var x = new Vector3(m.M11, m.M21, m.M31);
            var y = new Vector3(m.M12, m.M22, m.M32);
            var z = new Vector3(m.M13, m.M23, m.M33);
            var at = new Vector3(m.M14, m.M24, m.M34);
            // The inverse transpose of rotation times scale: each axis over its squared length.
            var nx = x / MathF.Max(x.LengthSquared(), 1e-8f);
            var ny = y / MathF.Max(y.LengthSquared(), 1e-8f);
            var nz = z / MathF.Max(z.LengthSquared(), 1e-8f);
            for (int k = 0; k < localPositions.Length; k++, v++)
            {
                Vector3 p = localPositions[k], n = localNormals[k];
                positions[v] = at + x * p.X + y * p.Y + z * p.Z;
                normals[v] = nx * n.X + ny * n.Y + nz * n.Z;
            }
        }
    }

    static void Grow(Chunk chunk, MeshData shape, int capacity)
    {
        if (chunk.Capacity > 0) Raylib.UnloadMesh(chunk.Mesh);
        int perShape = shape.Positions.Count;
        var mesh = new Mesh { VertexCount = capacity * perShape, TriangleCount = capacity * shape.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var indices = new Span<ushort>(mesh.Indices, mesh.TriangleCount * 3);
        var local = CollectionsMarshal.AsSpan(shape.Indices);
        for (int i = 0, o = 0; i < capacity; i++)
            for (int k = 0; k < local.Length; k++) indices[o++] = (ushort)(local[k] + i * perShape);
        Raylib.UploadMesh(ref mesh, true);
        chunk.Mesh = mesh;
        chunk.Capacity = capacity;
    }

    public void Dispose()
    {
        foreach (var chunks in _chunks.Values)
            foreach (var chunk in chunks)
                if (chunk.Capacity > 0) Raylib.UnloadMesh(chunk.Mesh);
        _chunks.Clear();
    }
}
