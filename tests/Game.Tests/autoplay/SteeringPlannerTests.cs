/*
 * Checks the autoplayer's steering planner by handing it a situation and a list of sights and
 * judging the lane it returns. Most scenarios are rows of one table, each giving a range the lane
 * must fall in, so equally good answers pass. ChooseLane must run before ShouldWait is read,
 * because the wait flag is the outcome of the last choice. xUnit builds a new instance of the
 * class for each row, so no planner state passes between rows.
 */
using Vesk.Autoplay;

namespace Game.Tests.Autoplay;

public class SteeringPlannerTests
{
    readonly SteeringPlanner _planner = new();

    /// <summary>
    /// Takes the lateral bounds first, whereas Sight takes the along bounds first, so the pairs
    /// swap places here.
    /// </summary>
    static Sight Obstacle(float lateralMin, float lateralMax, float alongMin, float alongMax) =>
        new(SightKind.Obstacle, alongMin, alongMax, lateralMin, lateralMax);

    static Sight Runner(float along, float lateral) => Sight.At(SightKind.Runner, along, lateral, 0.3f, 0.3f);

    /// <summary>
    /// The gate is 0.6 deep around its along position: one at 10 spans 9.7 to 10.3.
    /// </summary>
    static Sight Gate(float lateralMin, float lateralMax, float along, float factor) =>
        new(SightKind.Gate, along - 0.3f, along + 0.3f, lateralMin, lateralMax, factor);

    /// <summary>
    /// The value is the logarithm of the crowd ratio, so its sign separates gain from loss: 10 to
    /// 30 gives about 1.10, 10 to 5 about -0.69, and an unchanged crowd 0.
    /// </summary>
    static Sight RunnerGate(float lateralMin, float lateralMax, float along, float after, float before) =>
        new(SightKind.RunnerGate, along - 0.3f, along + 0.3f, lateralMin, lateralMax, MathF.Log(after / before));

    // Bounds on the chosen lane; "either side" cases bound its distance from the centre line.
    public static TheoryData<string, SteeringSituation, Sight[], float, float, bool> Cases => new()
    {
        { "an empty road keeps the lane", new(0f, 1f, 5f, PreviousTarget: 1f), [], 1f, 1f, false },
        { "a block ahead in the middle is passed beside it", new(0f, 0f, 5f), [Obstacle(-1f, 1f, 10f, 11f)], 1.75f, 4.7f, true },
        { "idle runners to the right are run into", new(0f, 0f, 5f), [Runner(8f, 3f), Runner(9f, 3.2f), Runner(8.5f, 2.8f)], 2.6f, 3.4f, false },
        { "runners behind a block are not worth hitting it", new(0f, 0f, 5f), [Obstacle(-1f, 1f, 6f, 7f), Runner(8f, 0f), Runner(8.5f, 0.2f)], 1.75f, 4.7f, true },
        { "of two gates the higher factor is taken", new(0f, -2f, 5f, PreviousTarget: -2f), [Gate(-4.4f, 0f, 10f, 2f), Gate(0f, 4.4f, 10f, 5f)], 0.35f, 4.05f, false },
        { "a gate lower than the multiplier held is kept off", new(0f, 2f, 5f, Multiplier: 3f, PreviousTarget: 2f), [Gate(0f, 4.4f, 8f, 2f)], -4.7f, -0.2f, false },
        { "of a runner gate pair the side leaving the larger crowd is taken", new(0f, 2f, 2.5f, PreviousTarget: 2f, Crowd: 10), [RunnerGate(-4.7f, -0.3f, 10f, 30f, 10f), RunnerGate(0.3f, 4.7f, 10f, 20f, 10f)], -2.2f, -0.65f, false },
        { "a pair of a gain and a loss is taken on the gain side", new(0f, -2f, 2.5f, PreviousTarget: -2f, Crowd: 10), [RunnerGate(-4.7f, -0.3f, 10f, 5f, 10f), RunnerGate(0.3f, 4.7f, 10f, 15f, 10f)], 0.65f, 2.2f, false },
        { "a single gate that takes runners away is kept off", new(0f, 0f, 2.5f, Crowd: 10), [RunnerGate(-2.2f, 0.5f, 10f, 5f, 10f)], 1f, 2.2f, false },
        { "a portal ahead is run into", new(0f, 0f, 5f), [Sight.At(SightKind.Portal, 12f, -3f, 1.1f, 0.6f)], -3.8f, -2.2f, false },
        { "a block alongside is not crossed to reach runners", new(5f, -3f, 5f, PreviousTarget: -3f), [Obstacle(-1f, 1f, 4f, 8f), Runner(9f, 3f), Runner(9.5f, 3f), Runner(10f, 3f)], -4.7f, -1.75f, false },
        { "a large crowd keeps further from a block", new(0f, 0f, 5f, CrowdSpread: 1.5f), [Obstacle(-1f, 1f, 10f, 11f)], 3.2f, 4.7f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Picks_a_lane_that_suits_what_lies_ahead(string why, SteeringSituation situation, Sight[] sights, float min, float max, bool eitherSide)
    {
        float lane = _planner.ChooseLane(situation, sights);
        // A block centred on the road can be passed on either side, so -2 and 2 must both count as
        // 2 from the centre.
        if (eitherSide) lane = MathF.Abs(lane);
        // The small slack keeps rounding from failing a row whose bounds are equal, such as the
        // empty road with 1 and 1.
        Assert.True(lane >= min - 1e-4f && lane <= max + 1e-4f, $"{why}: lane {lane} is not within [{min}, {max}]");
    }

    [Fact]
    public void Lanes_stay_on_the_road()
    {
        // The runner stands at 9, beyond the road's half width of 5, so heading straight for it
        // would leave the road.
        var lane = _planner.ChooseLane(new SteeringSituation(0f, 0f, 5f), [Runner(6f, 9f)]);
        Assert.InRange(lane, 0f, 5f - _planner.EdgeMargin);
    }

    [Theory]
    [InlineData(SightKind.Obstacle, 1f, 5f, true)]
    [InlineData(SightKind.Obstacle, 0f, 5f, false)]
    [InlineData(SightKind.Obstacle, 1f, 14f, false)]
    public void Waits_only_for_a_moving_obstacle_across_every_way_a_few_steps_ahead(SightKind kind, float moving, float ahead, bool waits)
    {
        // The sight spans -3.5 to 3.5 on a road of half width 2.5, so no lane gets round it. Only
        // its movement and its distance differ between the rows.
        _planner.ChooseLane(new SteeringSituation(0f, 0f, 2.5f), [new Sight(kind, ahead - 0.6f, ahead + 0.6f, -3.5f, 3.5f, moving)]);
        Assert.Equal(waits, _planner.ShouldWait);
    }
}
