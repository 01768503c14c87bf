/*
 * Uploads shapes to the GPU and owns them until Dispose. Get builds a shape through ShapeMeshes
 * the first time its kind and detail are asked for and serves it from the dictionary after that,
 * while Add uploads ready-made geometry and only remembers it for release. Callers must not unload
 * a mesh they were given.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Herdline.Desktop.Rendering;

/// <summary>GPU meshes of the built-in shapes, built on first use and kept for the window's life.</summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    readonly Dictionary<(MeshKind, int), Mesh> _meshes = new();
    readonly List<Mesh> _extra = new();

    public Mesh Get(MeshKind kind, int detail = 0)
    {
        if (!_meshes.TryGetValue((kind, detail), out var mesh)) _meshes[(kind, detail)] = mesh = Upload(ShapeMeshes.Build(kind, detail));
        return mesh;
    }

    /// <summary>Uploads geometry that is not one of the shapes (the sky, the shadow quad).</summary>
    public Mesh Add(MeshData data)
    {
        var mesh = Upload(data);
        _extra.Add(mesh);
        return mesh;
    }

    static Mesh Upload(MeshData data)
    {
        // The counts come first because the Alloc calls size their buffers from them.
        var mesh = new Mesh { VertexCount = data.Positions.Count, TriangleCount = data.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var positions = new Span<Vector3>(mesh.Vertices, mesh.VertexCount);
        var normals = new Span<Vector3>(mesh.Normals, mesh.VertexCount);
        var indices = new Span<ushort>(mesh.Indices, mesh.TriangleCount * 3);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
        }
        for (int i = 0; i < indices.Length; i++) indices[i] = data.Indices[i];
        // Writes the GPU buffer ids into the struct, so copies must be taken only afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Raylib.UnloadMesh(m);
        foreach (var m in _extra) Raylib.UnloadMesh(m);
        // Emptying both collections keeps a second Dispose from unloading the same meshes again.
        _meshes.Clear();
        _extra.Clear();
    }
}
