using CharacterScripts;
using Engine;
using Engine.Rendering;
using Vesk;

namespace BoidScripts;

/// <summary>
/// Keeps a label over the crowd showing its size, the leader included, while a level is being
/// played; hidden in the menu and once the level is over. The label floats over the crowd a little
/// ahead of its middle (levels run along +z), where the camera behind sees it clear of the runners.
/// </summary>
[ContentType]
public sealed class CrowdCounter : VeskBehaviour
{
    public Character? character;
    public WorldLabel? label;
    /// <summary>Height of the label above the crowd.</summary>
    public float height = 2.4f;
    /// <summary>How far ahead of the crowd's middle the label floats, at most up to its front.</summary>
    public float frontLead = 1.5f;
    /// <summary>How quickly the label catches up with the crowd, per second.</summary>
    public float followSharpness = 10f;
    /// <summary>How much larger the label grows per tenfold crowd: a crowd of hundreds reads bigger than one of a few.</summary>
    public float growthPerDecade = 0.3f;
    /// <summary>How much larger the label swells for a moment when the crowd grows.</summary>
    public float swell = 0.35f;
    /// <summary>Seconds a swell takes to settle.</summary>
    public float swellTime = 0.3f;

    int _shownCount = -1;
    bool _placed;
    float _baseSize = -1f;
    float _swelling;

    public bool Showing { get; private set; }

    /// <summary>Runners in the crowd: the leader and every follower.</summary>
    public int Count => character.Alive() ? character.FollowerCount + 1 : 0;

    protected override void Start() => Show(false);

    protected override void OnLevelInitialized() => Show(false);

    protected override void OnLevelStarted() => Show(true);

    protected override void OnLevelFinished(bool success) => Show(false);

    void Show(bool on)
    {
        Showing = on;
        _placed = false;
        if (label.Alive()) label.visible = on;
        if (on) Refresh(0f);
    }

    protected override void LateUpdate()
    {
        if (Showing) Refresh(Time.DeltaTime);
    }

    void Refresh(float deltaTime)
    {
        if (!label.Alive() || !character.Alive()) return;
        int count = Count;
        if (count != _shownCount)
        {
            if (_shownCount > 0 && count > _shownCount) _swelling = 1f;
            _shownCount = count;
            label.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Size(count, deltaTime);
        Vec3 target = Anchor() + new Vec3(0f, height, 0f);
        // The first placement snaps; after that the label eases after the crowd so it never jitters.
        Vec3 at = _placed ? Vec3.Lerp(SceneObject.Position, target, 1f - MathF.Exp(-followSharpness * deltaTime)) : target;
        _placed = true;
        SceneObject.Position = at;
    }

    void Size(int count, float deltaTime)
    {
        if (_baseSize < 0f) _baseSize = label!.size;
        _swelling = swellTime > 0f ? MathF.Max(0f, _swelling - deltaTime / swellTime) : 0f;
        float grown = 1f + growthPerDecade * MathF.Log10(Math.Max(1, count));
        label!.size = _baseSize * grown * (1f + swell * _swelling * _swelling);
    }

    // Across and up: the crowd's middle; along the road: its front.
    Vec3 Anchor()
    {
        var leader = character!.SceneObject.Position;
        var boids = character.Boid.Alive() && character.Boid.BoidsBrain.Alive() ? character.Boid.BoidsBrain.AllBoids : null;
        if (boids is null || boids.Count == 0) return leader;
        Vec3 sum = Vec3.Zero;
        float front = float.NegativeInfinity;
        int n = 0;
        foreach (var boid in boids)
        {
            // One in the air on a portal trip is counted but does not pull the badge off the crowd.
            if (!boid.Alive() || (!boid.Enabled && !boid.IsLeader)) continue;
            var p = boid.Position;
            sum += p;
            front = MathF.Max(front, p.Z);
            n++;
        }
        if (n == 0) return leader;
        var middle = sum / n;
        // Ahead of the middle, but never out over what the front presses on (the roller in the push).
        // In the push the front is at the roller: the badge stays over the crowd's middle.
        float lead = character.EndSequenceStarted ? 0f : frontLead;
        return middle with { Z = MathF.Min(front, middle.Z + lead) };
    }
}
