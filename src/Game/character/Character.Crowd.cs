using BoidScripts;
using Engine;

namespace CharacterScripts;

// The leader's crowd changed wholesale: runners made at a gate, members spent at gates and on rivals.
public sealed partial class Character
{
    bool _spending;

    /// <summary>Runners in the crowd as its counter counts them: the leader and every follower.</summary>
    public int CrowdSize => FollowerCount + 1;

    /// <summary>
    /// Makes <paramref name="count"/> runners from <paramref name="template"/> scattered around
    /// <paramref name="at"/>, under <paramref name="parent"/>, and has them all join the crowd at once.
    /// </summary>
    public int AddRunners(SceneObject? template, int count, Vec3 at, float spread, SceneObject? parent)
    {
        if (!template.Alive() || count <= 0 || !Boid.Alive() || !Boid.BoidsBrain.Alive()) return 0;
        int added = 0;
        for (int i = 0; i < count; i++)
        {
            // A golden-angle spiral fills a disc evenly, so a big burst does not pile up in one place.
            float r = spread * MathF.Sqrt((i + 0.5f) / count);
            float a = i * 2.39996323f;
            var position = at + new Vec3(r * MathF.Cos(a), 0f, r * MathF.Sin(a) * 0.6f);
            var runner = SceneObject.Instantiate(template, position, SceneObject.Rotation, parent);
            var follower = runner.GetComponent<Follower>();
            if (follower is null)
            {
                Destroy(runner);
                continue;
            }
            follower.StartFollow(Boid.BoidsBrain, this);
            added++;
        }
        return added;
    }

    /// <summary>Spends the <paramref name="count"/> members farthest from the leader, each with its death effect.</summary>
    public int SpendFarthest(int count)
    {
        if (count <= 0) return 0;
        var members = GetAllFollowers();
        var leader = SceneObject.Position;
        members.Sort((a, b) => Vec3.DistanceSquared(b.SceneObject.Position, leader).CompareTo(Vec3.DistanceSquared(a.SceneObject.Position, leader)));
        int spent = 0;
        foreach (var member in members)
        {
            if (spent == count) break;
            if (Spend(member)) spent++;
        }
        return spent;
    }

    /// <summary>Spends the member nearest to <paramref name="point"/>; false when the leader has none.</summary>
    public bool SpendNearest(Vec3 point)
    {
        Follower? nearest = null;
        float best = float.PositiveInfinity;
        foreach (var member in GetAllFollowers())
        {
            float d = Vec3.DistanceSquared(member.SceneObject.Position, point);
            if (d < best) (nearest, best) = (member, d);
        }
        return nearest is not null && Spend(nearest);
    }

    /// <summary>Removes one member, as a death, counted as spent rather than lost.</summary>
    public bool Spend(Follower member)
    {
        if (member.Died || member.Character != this) return false;
        _spending = true;
        try
        {
            member.Die();
        }
        finally
        {
            _spending = false;
        }
        return true;
    }
}
