using BoidScripts;
using Engine;

namespace Game.Tests.crowd;

public class LeaderTrailTests
{
    // A leader that ran up the middle, then moved over to x 2 between z 10 and 14.
    static LeaderTrail SwervingTrail()
    {
        var trail = new LeaderTrail();
        for (float z = 0f; z <= 30f; z += 0.25f)
            trail.Record(new Vec3(Math.Clamp((z - 10f) * 0.5f, 0f, 2f), 0.7f, z));
        return trail;
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 0f)]      // on the trail: no pull
    [InlineData(-1f, 5f, 0f, 1f)]     // left of it: pulled right
    [InlineData(0f, 9f, 3f, 1f)]      // the trail turns ahead: pulled towards where it went
    [InlineData(2f, 20f, 0f, 0f)]
    [InlineData(3f, 20f, 0f, -1f)]
    public void Pulls_across_onto_the_trail_where_the_leader_ran(float x, float z, float ahead, float sign)
    {
        Assert.True(SwervingTrail().TryFindOffset(new Vec3(x, 0f, z), ahead, out var offset));
        Assert.Equal(sign, MathF.Abs(offset.X) < 0.05f ? 0f : MathF.Sign(offset.X));
        Assert.True(MathF.Abs(offset.Z) < 0.5f * MathF.Abs(offset.X) + 0.01f, $"pulls along the trail: {offset}");
    }

    [Theory]
    [InlineData(0f, -3f)]  // behind where the trail begins
    [InlineData(2f, 33f)]  // ahead of the leader
    public void Says_nothing_past_either_end(float x, float z) =>
        Assert.False(SwervingTrail().TryFindOffset(new Vec3(x, 0f, z), 0f, out _));

    [Fact]
    public void A_jump_through_a_portal_starts_it_afresh()
    {
        var trail = SwervingTrail();
        trail.Record(new Vec3(0f, 0f, 80f));
        Assert.Equal(1, trail.Count);
        Assert.False(trail.TryFindOffset(new Vec3(1f, 0f, 20f), 0f, out _));
    }
}
