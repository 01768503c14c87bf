using System.Numerics;
using Engine.Rendering;

namespace Herdline.Desktop.Rendering;

/// <summary>
/// Low-poly geometry of the built-in shapes at the sizes <see cref="MeshShapes"/> declares. Kept
/// small: a software rasteriser pays per triangle, and a crowd has a thousand runners.
/// </summary>
public static class ShapeMeshes
{
    /// <summary>Levels of detail: 0 for shapes seen large, <see cref="LeastDetail"/> for small, far ones.</summary>
    public const int LeastDetail = 2;

    /// <summary>
    /// The level past <see cref="LeastDetail"/> of the shapes that have one: a flat card drawn turned to
    /// the eye (see <see cref="DrawList.TurnedToCard"/>). A vertex costs a software rasteriser far more
    /// than a triangle, and a limb that is a few pixels wide looks the same as a card of six.
    /// </summary>
    public const int Card = LeastDetail + 1;

    /// <summary>
    /// The silhouette's level drawn as one card of four vertices: the fragment shader cuts the body's
    /// outline out of it and colours its three parts (<see cref="SilhouetteOutline"/>), so a far runner
    /// costs one instance instead of three and 4 vertices instead of 26.
    /// </summary>
    public const int OutlineCard = 1;

    /// <summary>
    /// A box's levels from <see cref="VisibleFaces"/> + 1 to + 63 hold only the faces in the mask
    /// (<see cref="FaceMask"/>): half a box's vertices are on faces turned away from the eye, which
    /// the rasteriser transforms before it throws them away.
    /// </summary>
    public const int VisibleFaces = 64;

    /// <summary>The mask bit of a box's face in the order the box is built: +x, -x, +y, -y, +z, -z (render space).</summary>
    public static int FaceMask(int axis, bool positive) => 1 << (axis * 2 + (positive ? 0 : 1));

    /// <summary>Whether the shape has a <see cref="Card"/> level; a sphere's card faces the eye, a capsule's turns about its length.</summary>
    public static bool HasCard(MeshKind kind) => kind is MeshKind.Sphere or MeshKind.Capsule;

    /// <summary>Whether the shape has coarser versions worth drawing when it is small on screen.</summary>
    public static bool HasDetailLevels(MeshKind kind) =>
        kind is MeshKind.Sphere or MeshKind.Capsule or MeshKind.Cylinder or MeshKind.Cone or MeshKind.Torus
            or MeshKind.Ring or MeshKind.Coin or MeshKind.Roller or MeshKind.Figure;

    // Segments around and rings per half sphere, by detail level.
    static int Around(int full, int detail) => detail switch { 0 => full, 1 => Math.Max(6, full * 2 / 3), _ => Math.Max(5, full / 2) };
    /// <summary>
    /// The floor of 1 matters because Dome divides by this count. A sphere's 5 rings become 3 and
    /// then 1, a capsule's 3 become 2 and then 1.
    /// </summary>
    static int Rings(int full, int detail) => detail switch { 0 => full, 1 => Math.Max(2, full * 2 / 3), _ => Math.Max(1, full / 3) };

    /// <summary>The whole shape, all its parts together.</summary>
    public static MeshData Build(MeshKind kind, int detail = 0) => BuildPart(kind, detail, part: -1);

    /// <summary>One part of the shape (see <see cref="MeshShapes.PartCount"/>); -1 for all of them.</summary>
    public static MeshData BuildPart(MeshKind kind, int detail, int part)
    {
        if (kind == MeshKind.Silhouette && detail >= OutlineCard)
        {
            var card = new MeshData();
            AddOutlineCard(card);
            return card;
        }
        if (kind == MeshKind.Box && detail > VisibleFaces && detail < VisibleFaces + 64)
        {
            var faces = new MeshData();
            faces.AddBox(Vector3.Zero, Vector3.One, detail - VisibleFaces);
            return faces;
        }
        detail = !HasDetailLevels(kind) ? 0 : detail >= Card && HasCard(kind) ? Card : Math.Clamp(detail, 0, LeastDetail);
        var m = new MeshData();
        if (detail == Card)
        {
            if (kind == MeshKind.Sphere) AddSphereCard(m);
            else AddCapsuleCard(m);
            return m;
        }
        switch (kind)
        {
            case MeshKind.Box: m.AddBox(Vector3.Zero, Vector3.One); break;
            case MeshKind.Sphere: m.AddLathe(Around(12, detail), Dome(0.5f, 0f, 0f, Rings(5, detail), top: true, bottom: true)); break;
            case MeshKind.Capsule:
                {
                    int rings = Rings(3, detail);
                    m.AddLathe(Around(10, detail), [.. Dome(0.5f, 0.5f, 0.5f, rings, top: true, bottom: false), .. Dome(0.5f, -0.5f, -0.5f, rings, top: false, bottom: true)]);
                    break;
                }
            case MeshKind.Cylinder: AddCylinder(m, 0.5f, 0.5f, Around(14, detail)); break;
            case MeshKind.Cone:
                {
                    var side = Vector2.Normalize(new Vector2(1f, 0.5f));
                    m.AddLathe(Around(14, detail),
                        [new(0f, 0.5f, side.X, side.Y), new(0.5f, -0.5f, side.X, side.Y)],
                        [new(0.5f, -0.5f, 0f, -1f), new(0f, -0.5f, 0f, -1f)]);
                    break;
                }
            case MeshKind.Torus:
                m.AddLathe(Around(32, detail), Tube(0.4f, 0.1f, Around(8, detail)));
                m.Rotate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
                break;
            case MeshKind.Ring:
                {
                    const float h = 0.025f, outer = 0.5f, inner = 0.35f;
                    m.AddLathe(Around(40, detail),
                        [new(outer, h, 1f, 0f), new(outer, -h, 1f, 0f)],
                        [new(inner, h, 0f, 1f), new(outer, h, 0f, 1f)],
                        [new(inner, -h, -1f, 0f), new(inner, h, -1f, 0f)],
                        [new(outer, -h, 0f, -1f), new(inner, -h, 0f, -1f)]);
                    break;
                }
            case MeshKind.Arch:
                m.AddBox(new Vector3(-0.44f, 0f, 0f), new Vector3(0.12f, 1f, 0.2f));
                m.AddBox(new Vector3(0.44f, 0f, 0f), new Vector3(0.12f, 1f, 0.2f));
                m.AddBox(new Vector3(0f, 0.44f, 0f), new Vector3(0.76f, 0.12f, 0.2f));
                break;
            case MeshKind.Coin:
                AddCylinder(m, 0.5f, 0.06f, Around(16, detail));
                m.Rotate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
                break;
            case MeshKind.Roller:
                AddCylinder(m, 0.5f, 0.5f, Around(16, detail));
                m.Rotate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
                break;
            case MeshKind.Gem: AddGem(m); break;
            case MeshKind.Wedge: AddWedge(m); break;
            case MeshKind.Figure: AddFigure(m, part, detail); break;
            case MeshKind.Silhouette: AddSilhouette(m, part); break;
            case MeshKind.Plane:
                m.AddFace(Vector3.UnitY, new(-0.5f, 0f, -0.5f), new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(0.5f, 0f, -0.5f));
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "No geometry for this shape.");
        }
        return m;
    }

    // Half a sphere (or a whole one) as lathe points from the top down, centred at (0, yTop) / (0, yBottom).
    static Vector4[] Dome(float r, float yTop, float yBottom, int ringsPerHalf, bool top, bool bottom)
    {
        var points = new List<Vector4>();
        if (top)
            for (int k = 0; k <= ringsPerHalf; k++)
            {
                float phi = k * MathF.PI / 2f / ringsPerHalf;
                points.Add(new Vector4(r * MathF.Sin(phi), yTop + r * MathF.Cos(phi), MathF.Sin(phi), MathF.Cos(phi)));
            }
        // When both halves share a centre, the lower one starts at k = 1, because the upper one
        // has already added the equator. With centres apart, or no upper half, the equator point
        // is needed and k starts at 0.
        if (bottom)
            for (int k = top && yTop == yBottom ? 1 : 0; k <= ringsPerHalf; k++)
            {
                float phi = MathF.PI / 2f + k * MathF.PI / 2f / ringsPerHalf;
                points.Add(new Vector4(r * MathF.Sin(phi), yBottom + r * MathF.Cos(phi), MathF.Sin(phi), MathF.Cos(phi)));
            }
        return points.ToArray();
    }

    static Vector4[] Tube(float major, float minor, int sides)
    {
        // One point more than there are sides: the last falls on the first again and closes the
        // tube.
        var points = new Vector4[sides + 1];
        for (int k = 0; k <= sides; k++)
        {
            float a = k * MathF.Tau / sides;
            points[k] = new Vector4(major + minor * MathF.Cos(a), minor * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a));
        }
        return points;
    }

    /// <summary>
    /// The wall and the two caps are separate profiles, so a rim point occurs once with a sideways
    /// normal and once with a vertical one, giving a hard edge.
    /// </summary>
    static void AddCylinder(MeshData m, float radius, float halfHeight, int segments) =>
        m.AddLathe(segments,
            [new(radius, halfHeight, 1f, 0f), new(radius, -halfHeight, 1f, 0f)],
            [new(0f, halfHeight, 0f, 1f), new(radius, halfHeight, 0f, 1f)],
            [new(radius, -halfHeight, 0f, -1f), new(0f, -halfHeight, 0f, -1f)]);

    static void AddGem(MeshData m)
    {
        const int sides = 6;
        const float girdle = 0.15f, radius = 0.4f;
        var topApex = new Vector3(0f, 0.5f, 0f);
        var bottomApex = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = new Vector3(radius * MathF.Cos(a0), girdle, radius * MathF.Sin(a0));
            var p1 = new Vector3(radius * MathF.Cos(a1), girdle, radius * MathF.Sin(a1));
            // For this corner order the cross product points into the gem, so Outward turns it
            // round; for the lower faces below it already points out.
            m.AddFace(Outward(topApex, p0, p1), topApex, p0, p1);
            m.AddFace(Outward(bottomApex, p0, p1), bottomApex, p1, p0);
        }
    }

    /// <summary>
    /// Flips the face normal when it points towards the origin, judged by the triangle's middle.
    /// This works only for shapes that surround the origin, and the corners must not lie on one
    /// line, or the normal is NaN.
    /// </summary>
    static Vector3 Outward(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        return Vector3.Dot(n, (a + b + c) / 3f) < 0f ? -n : n;
    }

    // The jointed runner's outline standing still, in its own units (1.88 tall), scaled to 1 high,
    // in as few triangles as reads as a person: no faces that only the ground or the body sees.
    static void AddFigure(MeshData m, int part, int detail)
    {
        const float tall = 1.88f;
        void Block(float x, float bottom, float top, float width, float depth, bool lid)
        {
            // Takes corner signs of -1 or 1. Heights are measured from the feet, so the torso's
            // top at 1.53 becomes 1.53 / 1.88 - 0.5, about 0.31.
            Vector3 P(float sx, float sy, float sz) =>
                new Vector3(x + sx * width * 0.5f, sy > 0f ? top : bottom, sz * depth * 0.5f) / tall - new Vector3(0f, 0.5f, 0f);
            m.AddFace(Vector3.UnitX, P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));
            m.AddFace(-Vector3.UnitX, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1));
            m.AddFace(Vector3.UnitZ, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
            m.AddFace(-Vector3.UnitZ, P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1));
            if (lid) m.AddFace(Vector3.UnitY, P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));
        }
        if (part is 0 or -1) Block(0f, 0.87f, 1.53f, 0.4f, 0.24f, lid: true);
        // The legs reach 0.9 while the torso starts at 0.87, so their open tops are hidden inside
        // it.
        if (part is 1 or -1)
        {
            Block(-0.1f, 0f, 0.9f, 0.15f, 0.15f, lid: false);
            Block(0.1f, 0f, 0.9f, 0.15f, 0.15f, lid: false);
        }
        if (part is 2 or -1)
        {
            Block(-0.265f, 1.06f, 1.5f, 0.11f, 0.11f, lid: detail == 0);
            Block(0.265f, 1.06f, 1.5f, 0.11f, 0.11f, lid: detail == 0);
            // Marks where the head's vertices begin, so that the lift below leaves the arms where
            // they are.
            int first = m.Positions.Count;
            // Three bands close up: a head of two cones reads as a point from above.
            int bands = detail == 0 ? 3 : 2;
            // Scaled here because the head does not go through P. Its centre at 1.72 plus 0.16
            // gives the full height of 1.88.
            float r = 0.16f / tall;
            var head = new Vector4[bands + 1];
            for (int k = 0; k <= bands; k++)
            {
                float phi = k * MathF.PI / bands;
                head[k] = new Vector4(r * MathF.Sin(phi), r * MathF.Cos(phi), MathF.Sin(phi), MathF.Cos(phi));
            }
            m.AddLathe(6, head);
            for (int i = first; i < m.Positions.Count; i++) m.Positions[i] += new Vector3(0f, 1.72f / tall - 0.5f, 0f);
        }
    }

    // The figure's outline as seen from behind, flat and facing -z (towards the camera once turned),
    // with its sides' normals bent outwards so light falls across it as across the round body.
    static void AddSilhouette(MeshData m, int part)
    {
        // Part numbers, height and the panels' measures match the blocks in AddFigure; change both
        // together, or the outline shifts when one shape stands in for the other.
        const float tall = 1.88f;
        static Vector3 P(float x, float y) => new Vector3(x, y, 0f) / tall - new Vector3(0f, 0.5f, 0f);
        var left = Vector3.Normalize(new Vector3(-0.6f, 0f, -1f));
        var right = Vector3.Normalize(new Vector3(0.6f, 0f, -1f));
        void Panel(float x, float bottom, float top, float width)
        {
            float x0 = x - width * 0.5f, x1 = x + width * 0.5f;
            // The two triangles share their corners, so the normal swings from left to right
            // across the panel. The corner order makes both face -z.
            ushort a = m.AddVertex(P(x0, bottom), left), b = m.AddVertex(P(x0, top), left);
            ushort c = m.AddVertex(P(x1, top), right), d = m.AddVertex(P(x1, bottom), right);
            m.AddTriangle(a, b, c);
            m.AddTriangle(a, c, d);
        }
        if (part is 0 or -1) Panel(0f, 0.87f, 1.53f, 0.4f);
        if (part is 1 or -1)
        {
            Panel(-0.1f, 0f, 0.9f, 0.15f);
            Panel(0.1f, 0f, 0.9f, 0.15f);
        }
        if (part is 2 or -1)
        {
            Panel(-0.265f, 1.06f, 1.5f, 0.11f);
            Panel(0.265f, 1.06f, 1.5f, 0.11f);
            // A hexagonal head: four triangles.
            const float r = 0.125f, cy = 1.70f;
            Span<ushort> rim = stackalloc ushort[6];
            for (int k = 0; k < 6; k++)
            {
                float a = k * MathF.Tau / 6f;
                float sx = MathF.Sin(a), cyk = MathF.Cos(a);
                rim[k] = m.AddVertex(P(r * sx, cy + r * cyk), Vector3.Normalize(new Vector3(0.6f * sx, 0.3f * cyk, -1f)));
            }
            // A fan from the top corner; the rim runs the same way round as the panels, so the
            // head faces -z too.
            for (int k = 1; k < 5; k++) m.AddTriangle(rim[0], rim[k], rim[k + 1]);
        }
    }

    /// <summary>
    /// The outline card's figure in the jointed runner's own units (feet at 0, 1.88 tall): the same
    /// panels as the silhouette mesh and a round head of the jointed head's size. The outline shader
    /// reads these; keep the two in step.
    /// </summary>
    public static class SilhouetteOutline
    {
        public const float Tall = 1.88f;
        public const float HalfWidth = 0.32f;
        public const float HeadY = 1.70f, HeadRadius = 0.125f;
        public const float Top = HeadY + HeadRadius;
    }

    // The card covering the outline, facing -z; its normals are the shader's to make.
    static void AddOutlineCard(MeshData m)
    {
        const float t = SilhouetteOutline.Tall, w = SilhouetteOutline.HalfWidth;
        Vector3 P(float x, float y) => new Vector3(x, y, 0f) / t - new Vector3(0f, 0.5f, 0f);
        ushort a = m.AddVertex(P(-w, 0f), -Vector3.UnitZ), b = m.AddVertex(P(-w, SilhouetteOutline.Top), -Vector3.UnitZ);
        ushort c = m.AddVertex(P(w, SilhouetteOutline.Top), -Vector3.UnitZ), d = m.AddVertex(P(w, 0f), -Vector3.UnitZ);
        m.AddTriangle(a, b, c);
        m.AddTriangle(a, c, d);
    }

    // A hexagon facing -z: a centre and six rim points, the rim's normals bent outwards so light
    // falls across it as across the ball. Its corners reach a little past the ball's radius so the
    // card covers about the ball's disc.
    static void AddSphereCard(MeshData m)
    {
        const float r = 0.5f * 1.05f;
        ushort centre = m.AddVertex(Vector3.Zero, -Vector3.UnitZ);
        Span<ushort> rim = stackalloc ushort[6];
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.Tau / 6f;
            float sx = MathF.Sin(a), cy = MathF.Cos(a);
            rim[k] = m.AddVertex(new Vector3(r * sx, r * cy, 0f), new Vector3(sx, cy, -0.35f));
        }
        for (int k = 0; k < 6; k++) m.AddTriangle(centre, rim[k], rim[(k + 1) % 6]);
    }

    // The capsule's outline from the side, facing -z: its sides at the cylinder's ends and a point at
    // each cap's tip, whose normals lean along the length the way the caps curve.
    static void AddCapsuleCard(MeshData m)
    {
        var left = Vector3.Normalize(new Vector3(-1f, 0f, -0.3f));
        var right = Vector3.Normalize(new Vector3(1f, 0f, -0.3f));
        ushort leftBottom = m.AddVertex(new Vector3(-0.5f, -0.5f, 0f), left);
        ushort leftTop = m.AddVertex(new Vector3(-0.5f, 0.5f, 0f), left);
        ushort rightBottom = m.AddVertex(new Vector3(0.5f, -0.5f, 0f), right);
        ushort rightTop = m.AddVertex(new Vector3(0.5f, 0.5f, 0f), right);
        ushort bottom = m.AddVertex(new Vector3(0f, -1f, 0f), new Vector3(0f, -0.7f, -1f));
        ushort top = m.AddVertex(new Vector3(0f, 1f, 0f), new Vector3(0f, 0.7f, -1f));
        m.AddTriangle(leftBottom, bottom, top);
        m.AddTriangle(leftBottom, top, leftTop);
        m.AddTriangle(bottom, rightBottom, rightTop);
        m.AddTriangle(bottom, rightTop, top);
    }

    static void AddWedge(MeshData m)
    {
        Vector3 P(float x, float y, float z) => new(x * 0.5f, y * 0.5f, z * 0.5f);
        m.AddFace(-Vector3.UnitY, P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1));
        m.AddFace(Vector3.UnitZ, P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1));
        // The ramp climbs from the low edge at z = -0.5 to the top of the upright face at z = 0.5,
        // hence a normal leaning equally up and towards -z.
        m.AddFace(Vector3.Normalize(new Vector3(0f, 1f, -1f)), P(-1, -1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, -1, -1));
        m.AddFace(Vector3.UnitX, P(1, -1, -1), P(1, 1, 1), P(1, -1, 1));
        m.AddFace(-Vector3.UnitX, P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1));
    }
}
