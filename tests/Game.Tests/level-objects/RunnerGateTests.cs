/*
 * Checks the arithmetic gates at three levels: the bare sum in CrowdArithmetic, the text on the
 * gate, and the effect on a live crowd. Crowd size includes the leader, so a crowd of 4 is grown
 * with 3 followers. The scene tests place a gate template, set its operation and amount, and then
 * either step, run the leader through, or call Apply directly.
 */
using Engine;

namespace Game.Tests.level_objects;

public class RunnerGateTests
{
    /// <summary>
    /// Crowds are whole and are held at 1 or more: 7 / 2 gives 3, 2 / 3 would round down to 0 but
    /// gives 1, and 3 - 5 gives 1. Dividing by 0 leaves the crowd of 6 unchanged.
    /// </summary>
    [Theory]
    [InlineData(GateOperation.Add, 10, 1, 11)]
    [InlineData(GateOperation.Add, 5, 12, 17)]
    [InlineData(GateOperation.Multiply, 3, 4, 12)]
    [InlineData(GateOperation.Multiply, 2, 1, 2)]
    [InlineData(GateOperation.Subtract, 5, 8, 3)]
    [InlineData(GateOperation.Subtract, 5, 3, 1)]
    [InlineData(GateOperation.Subtract, 1, 1, 1)]
    [InlineData(GateOperation.Divide, 2, 7, 3)]
    [InlineData(GateOperation.Divide, 2, 8, 4)]
    [InlineData(GateOperation.Divide, 3, 2, 1)]
    [InlineData(GateOperation.Divide, 3, 1, 1)]
    [InlineData(GateOperation.Divide, 0, 6, 6)]
    public void Each_sum_gives_the_crowd_it_names_rounding_down_and_never_losing_the_leader(GateOperation operation, int amount, int crowd, int expected) =>
        Assert.Equal(expected, CrowdArithmetic.Result(operation, amount, crowd));

    [Theory]
    [InlineData(GateOperation.Add, 10, "+10")]
    [InlineData(GateOperation.Multiply, 2, "x2")]
    [InlineData(GateOperation.Subtract, 5, "-5")]
    [InlineData(GateOperation.Divide, 3, "/3")]
    public void The_sum_is_written_on_the_gate(GateOperation operation, int amount, string text)
    {
        using var scene = new CrowdArithmeticScene();
        var gate = scene.Place<RunnerGate>("templates/level-objects/gates/runner-gate.json", new Vec3(0, 0, 30));
        gate.operation = operation;
        gate.amount = amount;
        // The label is read only after a step, once the gate has had the chance to write the
        // values set above.
        scene.Level.Game.Step();
        Assert.Equal(text, gate.label!.text);
    }

    [Theory]
    [InlineData(GateOperation.Add, 10, 1, 11)]
    [InlineData(GateOperation.Multiply, 3, 4, 12)]
    [InlineData(GateOperation.Multiply, 2, 1, 2)]
    [InlineData(GateOperation.Subtract, 5, 8, 3)]
    [InlineData(GateOperation.Subtract, 4, 1, 1)]
    [InlineData(GateOperation.Divide, 2, 7, 3)]
    [InlineData(GateOperation.Divide, 2, 1, 1)]
    public void The_leader_passing_applies_the_sum_once_to_the_crowd(GateOperation operation, int amount, int crowd, int expected)
    {
        using var scene = new CrowdArithmeticScene();
        var members = scene.Grow(crowd - 1);
        var leader = CrowdArithmeticScene.Leader;
        Assert.Equal(crowd, leader.CrowdSize);
        var gate = scene.Place<RunnerGate>("templates/level-objects/gates/runner-gate.json", new Vec3(0, 0, 3));
        gate.operation = operation;
        gate.amount = amount;
        scene.RunOn(5f);

        Assert.True(gate.applied);
        Assert.Equal(expected, leader.CrowdSize);
        // Change is what really happened to the crowd, not the gate's amount: 8 less 5 gives -5,
        // but 1 less 4 stays at 1 and gives 0.
        Assert.Equal(expected - crowd, gate.Change);
        // Those taken away are spent, not lost to hazards; new runners count as joined.
        Assert.Equal(Math.Max(0, crowd - expected), leader.Tally.Spent);
        Assert.Equal(0, leader.Tally.Lost);
        // Joined already holds the grown followers, so a crowd of 4 times 3 ends at 3 + 8 = 11
        // joined, while a subtraction leaves it as it was.
        Assert.Equal(crowd - 1 + Math.Max(0, expected - crowd), leader.Tally.Joined);
        Assert.Equal(Math.Max(0, crowd - expected), members.Count(m => m.Died));

        // Running back through it changes nothing.
        leader.SceneObject.Position = gate.SceneObject.Position - new Vec3(0, 0, 2);
        scene.RunOn(4f);
        Assert.Equal(expected, leader.CrowdSize);
        Assert.Empty(scene.Level.Problems);
    }

    [Fact]
    public void Runners_taken_away_are_the_farthest_from_the_leader()
    {
        using var scene = new CrowdArithmeticScene();
        var members = scene.Grow(12);
        var gate = scene.Place<RunnerGate>("templates/level-objects/gates/runner-gate.json", new Vec3(0, 0, 0.8f));
        gate.operation = GateOperation.Subtract;
        gate.amount = 4;
        var leader = CrowdArithmeticScene.Leader;
        var at = leader.SceneObject.Position;
        // The expected four are picked before the gate acts, by distance from the leader. Both
        // sides are compared as sets, since the order of removal doesn't matter.
        var farthest = members.OrderByDescending(m => Vec3.Distance(m.SceneObject.Position, at)).Take(4).ToHashSet();
        // Apply is called directly, without a run, so the crowd can't shift between the measuring
        // and the removal.
        gate.Apply(leader);
        Assert.Equal(farthest, members.Where(m => m.Died).ToHashSet());
        // 12 followers and the leader make 13, less 4.
        Assert.Equal(9, leader.CrowdSize);
    }

    [Theory]
    [InlineData(-2f, "Left")]
    [InlineData(2f, "Right")]
    [InlineData(-0.1f, "Left")]
    [InlineData(0.1f, "Right")]
    public void Of_a_pair_only_the_side_the_leader_is_on_applies(float lateral, string taken)
    {
        using var scene = new CrowdArithmeticScene();
        scene.Grow(3);
        var leader = CrowdArithmeticScene.Leader;
        // The pair stands centred on X 0, 3 units ahead of the leader. The leader is then moved
        // sideways, so the sign of its X decides the side, even at 0.1 from the middle.
        var pair = scene.Level.Place("templates/level-objects/gates/runner-gate-pair.json", leader.SceneObject.Position with { X = 0f, Y = 0f } + new Vec3(0, 0, 3));
        var left = pair.Find("Left")!.GetComponent<RunnerGate>()!;
        var right = pair.Find("Right")!.GetComponent<RunnerGate>()!;
        (left.operation, left.amount) = (GateOperation.Multiply, 3);
        (right.operation, right.amount) = (GateOperation.Add, 2);
        leader.SceneObject.Position = leader.SceneObject.Position with { X = lateral };
        scene.RunOn(5f);

        // Both gates end up applied although one alone changes the crowd; the side not taken is
        // used up with a Change of 0.
        Assert.True(left.applied && right.applied);
        var (chosen, other) = taken == "Left" ? (left, right) : (right, left);
        Assert.NotEqual(0, chosen.Change);
        Assert.Equal(0, other.Change);
        // The crowd is 3 followers and the leader: 4 x 3 = 12 on the left, 4 + 2 = 6 on the right.
        Assert.Equal(taken == "Left" ? 12 : 6, leader.CrowdSize);
    }
}
