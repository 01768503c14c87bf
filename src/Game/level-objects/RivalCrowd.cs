using BoidScripts;
using CharacterScripts;
using Engine;
using Engine.Rendering;

/// <summary>
/// A crowd of runners of another colour standing on the road, with its own count badge. When our
/// crowd comes near they charge, and members fight one for one: each meeting takes one of ours (the
/// member met, or the one nearest to it when the leader is met) and one of theirs, until a side is
/// empty. The leader meeting rivals with no crowd left loses the level. Rivals never join.
/// </summary>
[ContentType]
public sealed class RivalCrowd : Component
{
    public int count = 10;
    public SceneObject? runnerTemplate;
    public WorldLabel? badge;
    /// <summary>Width of the block the rivals stand in, across the road.</summary>
    public float width = 4.8f;
    public float spacing = 0.6f;
    /// <summary>How close, along the road, our nearest runner must come before the rivals charge.</summary>
    public float engageDistance = 6f;
    public float chargeSpeed = 3.5f;
    /// <summary>How close a rival and one of ours must come to meet.</summary>
    public float reach = 0.6f;
    /// <summary>Height of the badge over the front of the block.</summary>
    public float badgeHeight = 2.6f;

    readonly List<RivalRunner> _rivals = new();
    readonly List<Vec3> _members = new();
    CountPop? _pop;
    int _taken;

    /// <summary>Rivals still standing.</summary>
    public int Remaining => _rivals.Count;

    public bool Engaged { get; private set; }

    /// <summary>Meetings so far: as many of ours as of theirs.</summary>
    public int Clashes => _taken;

    protected override void Start() => Spawn();

    void Spawn()
    {
        if (!runnerTemplate.Alive() || count <= 0) return;
        int perRow = Math.Max(1, (int)MathF.Floor(width / spacing) + 1);
        var forward = SceneObject.Forward;
        var right = SceneObject.Right;
        // Facing back down the road, towards the crowd that comes.
        var facing = Quat.LookRotation(-forward, Vec3.UnitY);
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, column = i % perRow;
            int inRow = Math.Min(perRow, count - row * perRow);
            // Each row centred, the odd ones staggered half a place, so the block reads as a crowd.
            float x = (column - (inRow - 1) * 0.5f) * spacing + (row % 2 == 1 ? spacing * 0.25f : 0f);
            var at = SceneObject.Position + right * x + forward * (row * spacing);
            var rival = SceneObject.Instantiate(runnerTemplate, at, facing, SceneObject).GetComponent<RivalRunner>();
            if (rival is not null) _rivals.Add(rival);
        }
        RefreshBadge();
    }

    protected override void Update()
    {
        if (_rivals.Count == 0) return;
        var leader = GameManager.Instance?.Character;
        if (!leader.Alive() || leader.Won || leader.Lost || !leader.Boid.Alive() || !leader.Boid.BoidsBrain.Alive()) return;
        RefreshMembers(leader);
        if (!Engaged)
        {
            float front = Vec3.Dot(_rivals[0].SceneObject.Position - SceneObject.Position, SceneObject.Forward);
            float along = Vec3.Dot(leader.SceneObject.Position - SceneObject.Position, SceneObject.Forward);
            if (along < front - engageDistance) return;
            Engaged = true;
        }
        Fight(leader, Time.DeltaTime);
        RefreshBadge();
    }

    void Fight(Character leader, float deltaTime)
    {
        float step = chargeSpeed * deltaTime;
        float reachSquared = reach * reach;
        for (int i = _rivals.Count - 1; i >= 0 && !leader.Lost; i--)
        {
            var rival = _rivals[i];
            if (!rival.Alive() || rival.Gone)
            {
                _rivals.RemoveAt(i);
                continue;
            }
            var at = rival.SceneObject.Position;
            int nearest = NearestMember(at, out float distanceSquared);
            if (nearest < 0) return;
            var target = _members[nearest];
            if (distanceSquared > reachSquared)
            {
                var to = (target - at) with { Y = 0f };
                float length = to.Length();
                if (length > 1e-4f)
                {
                    rival.SceneObject.Position = at + to * (MathF.Min(step, length) / length);
                    rival.SceneObject.Rotation = Quat.LookRotation(to / length, Vec3.UnitY);
                }
                rival.Run(chargeSpeed);
                continue;
            }
            if (Meet(leader, rival, target)) _rivals.RemoveAt(i);
        }
    }

    // One of theirs for one of ours; the leader met with no crowd left is beaten.
    bool Meet(Character leader, RivalRunner rival, Vec3 member)
    {
        if (!leader.SpendNearest(member))
        {
            leader.Lose();
            return false;
        }
        rival.Clash();
        _taken++;
        ShowPop(member);
        // The member met is gone: it must not be met again this frame.
        RefreshMembers(leader);
        return true;
    }

    void RefreshMembers(Character leader)
    {
        _members.Clear();
        foreach (var boid in leader.Boid!.BoidsBrain!.AllBoids)
            if (boid.Alive()) _members.Add(boid.Position);
    }

    int NearestMember(Vec3 at, out float distanceSquared)
    {
        int best = -1;
        distanceSquared = float.PositiveInfinity;
        for (int i = 0; i < _members.Count; i++)
        {
            float d = Vec3.DistanceSquared(_members[i] with { Y = at.Y }, at);
            if (d < distanceSquared) (best, distanceSquared) = (i, d);
        }
        return best;
    }

    void ShowPop(Vec3 at)
    {
        // Above the badge, so the count of the fallen and the count left both read.
        var where = at + new Vec3(0f, badgeHeight + 1f, 0f);
        if (_pop.Alive()) _pop.Restart(-_taken, where);
        else _pop = CountPop.Show(-_taken, where, SceneObject.Parent ?? SceneObject);
    }

    // Over the front of the block, on its middle line.
    void RefreshBadge()
    {
        if (!badge.Alive()) return;
        badge.visible = _rivals.Count > 0;
        badge.text = _rivals.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float front = float.PositiveInfinity;
        foreach (var rival in _rivals)
            if (rival.Alive()) front = MathF.Min(front, Vec3.Dot(rival.SceneObject.Position - SceneObject.Position, SceneObject.Forward));
        if (float.IsInfinity(front)) front = 0f;
        badge.SceneObject.Position = SceneObject.Position + SceneObject.Forward * front + new Vec3(0f, badgeHeight, 0f);
    }
}
