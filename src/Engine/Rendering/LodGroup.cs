namespace Engine.Rendering;

/// <summary>One way of drawing a <see cref="LodGroup"/>: the mesh renderers under a root, used down to a screen size.</summary>
public sealed class LodLevel
{
    /// <summary>Its renderers are this object's and its descendants'.</summary>
    public SceneObject? root;
    /// <summary>Smallest share of the screen's height the group may fill for this level to be drawn.</summary>
    public float screenHeight;
}

/// <summary>
/// Draws an object one of several ways by how large it looks: a jointed runner close up, a single
/// low-poly stand-in once it is small. Levels go from most to least detailed; a group smaller
/// than the last level's size is not drawn. A renderer belongs to the first level whose root
/// holds it; renderers added under the roots after the group is enabled are not part of it.
/// </summary>
[ContentType]
public sealed class LodGroup : Component
{
    public LodLevel[] levels = [];
    /// <summary>Height of the object the group measures (before its scale), e.g. a runner's height.</summary>
    public float size = 1f;
    /// <summary>Middle of the measured object, local to the group's object.</summary>
    public Vec3 center;

    readonly List<MeshRenderer> _members = new();

    public Vec3 WorldCenter => Vec3.Transform(center, SceneObject.LocalToWorld);

    /// <summary>The measured height in world units.</summary>
    public float WorldSize => size * MathF.Abs(SceneObject.LossyScale.Y);

    /// <summary>The level to draw at this share of the screen's height, or -1 for none.</summary>
    public int LevelFor(float screenShare)
    {
        var all = levels ?? [];
        for (int i = 0; i < all.Length; i++)
            if (all[i] is not null && screenShare >= all[i].screenHeight) return i;
        return -1;
    }

    /// <summary>How much of the screen's height the measured object fills as this camera sees it.</summary>
    public float ScreenShare(Camera camera)
    {
        if (camera.orthographic) return WorldSize / MathF.Max(1e-4f, 2f * camera.orthographicSize);
        float depth = camera.WorldToScreenPoint(WorldCenter).Z;
        return ScreenShare(WorldSize, depth, camera.fieldOfView);
    }

    /// <summary>The share of the screen's height an object of this height fills at this depth.</summary>
    public static float ScreenShare(float height, float depth, float fieldOfView)
    {
        float halfSlope = MathF.Tan(MathUtil.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathUtil.Deg2Rad);
        return height / (2f * halfSlope * MathF.Max(1e-3f, depth));
    }

    protected override void OnEnable()
    {
        var all = levels ?? [];
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i]?.root is not { } root || !root.Alive()) continue;
            foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r.LodGroup is not null) continue;
                r.LodGroup = this;
                r.LodLevel = i;
                _members.Add(r);
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var r in _members)
            if (r.LodGroup == this) r.LodGroup = null;
        _members.Clear();
    }
}
