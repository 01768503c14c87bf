using System.Numerics;

namespace Herdline.Desktop.Rendering;

/// <summary>Triangles of one shape in render space, counter-clockwise seen from outside.</summary>
public sealed class MeshData
{
    public List<Vector3> Positions { get; } = new();
    public List<Vector3> Normals { get; } = new();
    public List<ushort> Indices { get; } = new();

    /// <summary>
    /// Triangles that AddTriangle skipped leave no indices, so they are not counted.
    /// </summary>
    public int TriangleCount => Indices.Count / 3;

    public ushort AddVertex(Vector3 position, Vector3 normal)
    {
        // Indices are 16-bit: at most 65535 vertices fit, the last at index 65534, so the casts to
        // ushort here and in AddLathe cannot wrap.
        if (Positions.Count >= ushort.MaxValue) throw new InvalidOperationException("Mesh has too many vertices.");
        Positions.Add(position);
        Normals.Add(Vector3.Normalize(normal));
        return (ushort)(Positions.Count - 1);
    }

    /// <summary>Adds a triangle wound so that it faces the way its vertex normals point; degenerate ones are skipped.</summary>
    public void AddTriangle(ushort a, ushort b, ushort c)
    {
        // The cross product is twice the triangle's area long, so slivers and triangles with
        // coinciding corners fall under the limit.
        Vector3 face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (face.LengthSquared() < 1e-14f) return;
        Vector3 normal = Normals[a] + Normals[b] + Normals[c];
        // With normals up, the corners (0,0,0), (1,0,0), (0,0,1) give a face of (0,-1,0); the dot
        // product is negative, so b and c swap.
        if (Vector3.Dot(face, normal) < 0f) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>A flat convex polygon with one normal.</summary>
    public void AddFace(Vector3 normal, params ReadOnlySpan<Vector3> corners)
    {
        // A fan from the first corner: four corners give triangles 0-1-2 and 0-2-3. Corners must
        // run in order round the edge, and fewer than two throw.
        ushort first = AddVertex(corners[0], normal);
        ushort previous = AddVertex(corners[1], normal);
        for (int i = 2; i < corners.Length; i++)
        {
            ushort next = AddVertex(corners[i], normal);
            AddTriangle(first, previous, next);
            previous = next;
        }
    }

    /// <param name="faces">Which faces to add, one bit each in the order +x, -x, +y, -y, +z, -z; all by default.</param>
    public void AddBox(Vector3 center, Vector3 size, int faces = 63)
    {
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        if ((faces & 1) != 0) AddFace(Vector3.UnitX, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));
        if ((faces & 2) != 0) AddFace(-Vector3.UnitX, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1));
        if ((faces & 4) != 0) AddFace(Vector3.UnitY, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));
        if ((faces & 8) != 0) AddFace(-Vector3.UnitY, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
        if ((faces & 16) != 0) AddFace(Vector3.UnitZ, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        if ((faces & 32) != 0) AddFace(-Vector3.UnitZ, P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1));
    }

    /// <summary>
    /// Revolves profiles about the y axis. Each strip is a run of (radius, height, normal radius,
    /// normal height) points; a break between strips makes a hard edge.
    /// </summary>
    public void AddLathe(int segments, params ReadOnlySpan<Vector4[]> strips)
    {
        foreach (var strip in strips)
        {
            int baseIndex = Positions.Count;
            for (int j = 0; j < strip.Length; j++)
            {
                var p = strip[j];
                // The ring's first point is repeated at the full turn, so the last column can use
                // i + 1 without wrapping round.
                for (int i = 0; i <= segments; i++)
                {
                    float a = i * MathF.Tau / segments;
                    float cos = MathF.Cos(a), sin = MathF.Sin(a);
                    AddVertex(new Vector3(p.X * cos, p.Y, p.X * sin), new Vector3(p.Z * cos, p.W, p.Z * sin));
                }
            }
            int row = segments + 1;
            for (int j = 0; j + 1 < strip.Length; j++)
            {
                for (int i = 0; i < segments; i++)
                {
                    // With 16 segments a row is 17 long: from base 0, j = 1 and i = 2 give a = 19,
                    // b = 20, c = 36, d = 37.
                    ushort a = (ushort)(baseIndex + j * row + i), b = (ushort)(a + 1);
                    ushort c = (ushort)(a + row), d = (ushort)(c + 1);
                    AddTriangle(a, c, b);
                    AddTriangle(b, c, d);
                }
            }
        }
    }

    /// <summary>Turns every vertex added from <paramref name="fromVertex"/> on.</summary>
    public void Rotate(Quaternion rotation, int fromVertex = 0)
    {
        // Normals turn with the positions, so the stored winding still fits them. The quaternion
        // must be of unit length.
        for (int i = fromVertex; i < Positions.Count; i++)
        {
            Positions[i] = Vector3.Transform(Positions[i], rotation);
            Normals[i] = Vector3.Transform(Normals[i], rotation);
        }
    }

    public (Vector3 Min, Vector3 Max) Extent()
    {
        // Starts inside out so that the first point sets both ends; an empty mesh returns a
        // minimum above its maximum.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
