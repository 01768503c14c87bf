using CharacterScripts;
using Engine;
using Engine.Rendering;
using Vesk;

namespace BoidScripts;

/// <summary>
/// Keeps a label over the crowd showing its size, the leader included, while a level is being
/// played; hidden in the menu and once the level is over. The label floats over the crowd a little
/// ahead of its middle (the way the camera looks), where the camera behind sees it clear of the
/// runners; in the end push it sits low over the back rows, under the roller in the picture.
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
    /// <summary>
    /// Height of the label above the back of the crowd in the end push. The camera looks down over the
    /// crowd at the roller there, so a label high over the crowd would sit on the roller's picture;
    /// low over the back rows it reads over the crowd itself.
    /// </summary>
    public float pushHeight = 1.1f;
    /// <summary>How far behind the leader (at the roller) the label floats in the end push at most: over the back rows of a small crowd, inside a large one.</summary>
    public float pushDepth = 4.5f;
    /// <summary>
    /// Rise over run of the push camera's sight down past the crowd to the roller's foot. A label this
    /// far behind the roller is kept low enough (with room for itself) to show under that line.
    /// </summary>
    public float pushSightSlope = 0.43f;
    /// <summary>Room the label needs above its point to stay clear of the roller: about half a badge.</summary>
    public float pushClearance = 0.6f;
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
        Vec3 target = character.EndSequenceStarted ? PushAnchor() : Anchor() + new Vec3(0f, height, 0f);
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

    // Across and up: the crowd's middle; along the road (the way the camera looks): towards its front.
    Vec3 Anchor()
    {
        var leader = character!.SceneObject.Position;
        var ahead = Ahead();
        var boids = character.Boid.Alive() && character.Boid.BoidsBrain.Alive() ? character.Boid.BoidsBrain.AllBoids : null;
        if (boids is null || boids.Count == 0) return leader;
        Vec3 sum = Vec3.Zero;
        float front = float.NegativeInfinity;
        int n = 0;
        var first = boids[0].Position;
        foreach (var boid in boids)
        {
            // One in the air on a portal trip is counted but does not pull the badge off the crowd.
            if (!boid.Alive() || (!boid.Enabled && !boid.IsLeader)) continue;
            var p = boid.Position;
            sum += p;
            front = MathF.Max(front, Vec3.Dot(p - first, ahead));
            n++;
        }
        if (n == 0) return leader;
        var middle = sum / n;
        float toFront = front - Vec3.Dot(middle - first, ahead);
        return middle + ahead * MathF.Min(toFront, frontLead);
    }

    // In the push: behind the leader (away from the camera's view, as the road may have turned) over the
    // back rows, or inside a deep crowd, as high as clears the roller.
    Vec3 PushAnchor()
    {
        var leader = character!.SceneObject.Position;
        var ahead = Ahead();
        var boids = character.Boid.Alive() && character.Boid.BoidsBrain.Alive() ? character.Boid.BoidsBrain.AllBoids : null;
        float back = 0f;
        if (boids is not null)
            foreach (var boid in boids)
                if (boid.Alive() && boid.Enabled) back = MathF.Min(back, Vec3.Dot(boid.Position - leader, ahead));
        float depth = Math.Clamp(-back, 1.5f, pushDepth);
        float up = Math.Clamp(pushSightSlope * depth - pushClearance, 0.3f, pushHeight);
        return leader - ahead * depth + new Vec3(0f, up, 0f);
    }

    // Along the ground the way the camera looks; straight down the road (+z) without a camera.
    static Vec3 Ahead()
    {
        var camera = GameManager.Instance?.camera;
        if (!camera.Alive()) return Vec3.UnitZ;
        var look = Vec3.Transform(Vec3.UnitZ, camera.SceneObject.Rotation) with { Y = 0f };
        return look.LengthSquared() > 1e-6f ? Vec3.Normalize(look) : Vec3.UnitZ;
    }
}
