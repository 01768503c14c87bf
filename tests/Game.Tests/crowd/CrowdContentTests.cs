/*
 * Loads the boid parameter sets and the brain template as shipped and checks the values the
 * flocking code leans on. The sets come from CrowdRun.SettingsFiles, the same list the simulated
 * crowds use, and are picked out by casting a BoidState to an index. xUnit builds the class anew
 * for each test, so each gets its own GameHost and disposes it.
 */
using BoidScripts;
using Engine.Content;
using Engine.Physics;

namespace Game.Tests.crowd;

/// <summary>The flock's parameter sets and behaviours as the game ships them.</summary>
public class CrowdContentTests : IDisposable
{
    readonly GameHost _game = new();
    readonly ContentLibrary _library = new(ContentRoot.Locate());
    public void Dispose() => _game.Dispose();

    [Fact]
    public void There_is_a_set_for_every_state_in_state_order()
    {
        // Equal counts alone don't prove the order; the indexed checks further down tie two places
        // in the list to their states.
        Assert.Equal(Enum.GetValues<BoidState>().Length, CrowdRun.SettingsFiles.Length);
        var sets = CrowdRun.SettingsFiles.Select(_library.LoadAsset<BoidSettings>).ToArray();
        Assert.All(sets, s =>
        {
            Assert.Equal(LayerMask.GetMask("Obstacle"), s.obstacleMask);
            Assert.True(s.lockY, $"{s.Name} lets runners move vertically");
            Assert.True(s.xRestriction.X < s.xRestriction.Y, $"{s.Name} has an empty x range");
        });
        Assert.True(sets[(int)BoidState.MovingToTarget].goToTargetWeight > 0f);
        Assert.Equal(0f, sets[(int)BoidState.HasWon].maxSpeed);
        // A stale avoidance flag must not freeze a boid in a set that never avoids.
        Assert.All(sets.Where(s => s.avoidCollisionWeight == 0f), s => Assert.False(s.avoidCollisionOverride, s.Name));
    }

    [Fact]
    public void The_brain_template_wires_every_behaviour()
    {
        var brain = _library.LoadTemplate("templates/crowd/boids-brain.json").GetComponent<BoidsBrain>()!;
        Assert.True(brain.simulate);
        Assert.NotNull(brain.followLeaderBehaviour);
        Assert.NotNull(brain.alignWithLeaderBehaviour);
        Assert.NotNull(brain.avoidCollisionBehaviour);
        // The sequences are compared element by element, so reordering the template's behaviours
        // fails as surely as dropping one.
        Assert.Equal(
            [typeof(AlignmentBehaviour), typeof(CohesionBehaviour), typeof(SeparationBehaviour), typeof(GoToTargetBehaviour), typeof(FollowTrailBehaviour), typeof(RestrictPositionBehaviour), typeof(PressBehaviour)],
            brain.boidBehaviours.Select(b => b!.GetType()));
    }
}
