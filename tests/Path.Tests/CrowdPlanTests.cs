/*
 * Checks how CrowdPlan.Apply goes through a list of pieces with an expected crowd and writes sums
 * into the gates and head counts into the rivals. The tests build pieces from raw components, call
 * Apply, read the written fields back as text and feed the sums to Outcome to see what crowd a
 * gate leaves. Rng is shared static state, so it is seeded before Apply where the result depends
 * on the draws. The last two tests run GeneratorCheck over a configuration instead and expect the
 * path of the bad field.
 */
using Engine;
using Engine.Content;
using Vesk.PathGeneratorScripts.Core;

namespace Path.Tests;

public class CrowdPlanTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    // A piece holding raw game components, as the tool reads the game's templates.
    static PathComponent Piece(string name, params (string Type, int Count)[] contents)
    {
        var piece = Pieces.Straight(name, 10);
        foreach (var (type, count) in contents)
            for (int i = 0; i < count; i++)
            {
                var o = new SceneObject($"{type} {i}");
                o.SetParent(piece.SceneObject);
                o.AddComponent(new RawComponent(type));
            }
        return piece;
    }

    static (string Operation, int Amount) SumOf(RawComponent gate) =>
        (gate.Get("operation")!.text, (int)double.Parse(gate.Get("amount")!.text, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Writes a gate's fields in the notation Outcome reads, so Multiply with 3 becomes x3; an
    /// operation other than the three named is taken as a division.
    /// </summary>
    static string Text((string Operation, int Amount) sum) =>
        (sum.Operation switch { "Add" => "+", "Multiply" => "x", "Subtract" => "-", _ => "/" }) + sum.Amount;

    [Fact]
    public void A_pair_always_has_one_clearly_better_side_and_either_side_may_be_it()
    {
        // There is a +2 among the losses: the worse side may gain too, as long as the better one
        // leaves at least 1.5 times as much.
        var plan = new CrowdPlan { gains = ["+10", "x2", "x3"], losses = ["-5", "/2", "+2"], margin = 1.5f };
        var betterSides = new HashSet<int>();
        for (int seed = 1; seed <= 30; seed++)
        {
            Rng.Seed(seed);
            var runners = Piece("Runners", ("Follower", 12));
            var pair = Piece("Pair", (CrowdPlan.GateType, 2));
            plan.Apply([runners, pair]);
            var gates = pair.GetComponentsInChildren<RawComponent>().Where(r => r.TypeName == CrowdPlan.GateType).ToList();
            // One runner to begin with, plus the share of the 12 followers expected to join.
            float crowd = 1 + plan.joinShare * 12;
            float[] after = gates.Select(g => plan.Outcome(Text(SumOf(g)), crowd)).ToArray();
            int better = after[0] > after[1] ? 0 : 1;
            // Collected over all seeds, since the last assertion needs both sides to have been the
            // better one at least once.
            betterSides.Add(better);
            Assert.True(after[better] >= plan.margin * after[1 - better], $"seed {seed}: {after[0]} against {after[1]}");
            Assert.True(after[better] > crowd);
        }
        Assert.Equal([0, 1], betterSides.Order());
    }

    [Fact]
    public void A_rival_crowd_is_more_than_the_worse_choice_leaves_and_less_than_the_better_one()
    {
        var plan = new CrowdPlan { gains = ["x3"], losses = ["/2"], rivalShare = 0.3f, minRivals = 2, minCrowdForRivals = 10 };
        Rng.Seed(4);
        var rivals = Piece("Rivals", (CrowdPlan.RivalsType, 1));
        // The 9 expected before the pair is under the 10 that rivals need, so the plan has to
        // judge by the crowd after the gates. The count must lie strictly between 4 and 27, hence
        // 5 to 26 below.
        plan.Apply([Piece("Runners", ("Follower", 10)), Piece("Pair", (CrowdPlan.GateType, 2)), rivals]);
        // 1 + 8 expected: x3 leaves 27, /2 leaves 4.
        int count = (int)double.Parse(rivals.GetComponentInChildren<RawComponent>()!.Get("count")!.text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(count, 5, 26);
    }

    [Fact]
    public void Rivals_stand_empty_where_the_crowd_is_expected_to_be_too_small()
    {
        var plan = new CrowdPlan { minCrowdForRivals = 15 };
        var rivals = Piece("Rivals", (CrowdPlan.RivalsType, 1));
        // Even if all 4 followers join, the crowd is 5 and no gate grows it, so it stays under 15.
        // The count is written as 0 rather than left out.
        plan.Apply([Piece("Runners", ("Follower", 4)), rivals]);
        Assert.Equal("0", rivals.GetComponentInChildren<RawComponent>()!.Get("count")!.text);
    }

    // A hazard piece as the game's templates make them: a slider's animator drives the obstacle
    // from above it, a wall's only plays its contact animation on the model below it.
    static PathComponent Hazard(string name, bool moving)
    {
        var piece = Pieces.Straight(name, 10);
        var holder = new SceneObject(name + " holder");
        holder.SetParent(piece.SceneObject);
        var obstacle = new SceneObject(name + " obstacle");
        obstacle.SetParent(holder);
        obstacle.AddComponent(new RawComponent("Obstacle"));
        var model = new SceneObject(name + " model");
        model.SetParent(obstacle);
        // Both kinds of hazard carry this animator, so finding one somewhere in the piece does not
        // show that the obstacle moves; only one above the obstacle does.
        model.AddComponent<Engine.Animation.Animator>();
        if (moving) holder.AddComponent<Engine.Animation.Animator>();
        return piece;
    }

    static float GrownTo(CrowdPlan plan, PathComponent gate, float crowd)
    {
        // Takes the first raw component, so the piece must hold a single gate.
        var g = gate.GetComponentInChildren<RawComponent>()!;
        return plan.Outcome(Text(SumOf(g)), crowd);
    }

    [Theory]
    [InlineData("a slider after the gate", true, true, 60)]
    [InlineData("only a wall after the gate", false, true, 0)]
    [InlineData("the slider passed before the gate", true, false, 0)]
    public void Gates_grow_the_crowd_within_the_bound_only_while_a_moving_hazard_lies_ahead(string why, bool moving, bool hazardAhead, int bound)
    {
        // Both losses are 0 so that a hazard in front of the gate leaves the expected crowd alone.
        // With 0.8 of the 40 joining, the crowd is 33 and x5 would make it 165. That is over the
        // bound of 60, so the gate must get another sum while the slider lies ahead.
        var plan = new CrowdPlan { gains = ["x5"], sweptCrowd = 60, hazardLoss = 0f, stillHazardLoss = 0f };
        Rng.Seed(2);
        var gate = Piece("Gate", (CrowdPlan.GateType, 1));
        var hazard = Hazard("Hazard", moving);
        PathComponent[] pieces = hazardAhead
            ? [Piece("Runners", ("Follower", 40)), gate, hazard]
            : [Piece("Runners", ("Follower", 40)), hazard, gate];
        plan.Apply(pieces);
        float crowd = 1 + plan.joinShare * 40;
        float grown = GrownTo(plan, gate, crowd);
        Assert.True(grown > crowd, why);
        if (bound > 0) Assert.True(grown <= bound, $"{why}: grows {crowd} to {grown}");
        else Assert.Equal(plan.Outcome("x5", crowd), grown);
    }

    [Fact]
    public void The_plan_draws_the_same_numbers_whatever_its_figures_so_later_levels_keep_their_pieces()
    {
        float After(CrowdPlan plan)
        {
            Rng.Seed(11);
            plan.Apply([Piece("Runners", ("Follower", 20)), Piece("Pair", (CrowdPlan.GateType, 2)), Hazard("Slider", true),
                Piece("Pair", (CrowdPlan.GateType, 2)), Piece("Gate", (CrowdPlan.GateType, 1))]);
            // The next value is the same only if the plan took the same draws from Rng, so it
            // stands for how far the plan moved the sequence on.
            return Rng.Value;
        }
        float plain = After(new CrowdPlan { gains = ["+2", "x3"], losses = ["-1", "/2"], margin = 2f });
        Assert.Equal(plain, After(new CrowdPlan { gains = ["+2", "x3"], losses = ["-1", "/2"], margin = 2f, joinShare = 0.1f, hazardLoss = 0.9f, sweptCrowd = 5 }));
    }

    static int Number(RawComponent raw, string field) =>
        (int)double.Parse(raw.Get(field)!.text, System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(2, 1)]
    [InlineData(40, 3)]
    [InlineData(70, 8)]
    public void A_trial_fills_the_better_gate_s_crowd_exactly_and_its_rival_beats_the_other_gate(int runners, int seed)
    {
        var plan = new CrowdPlan { gains = ["x4"], losses = ["-20", "/3"], trialCrowd = 80, trialRivals = 0.75f, crowdLimit = 420 };
        Rng.Seed(seed);
        var trial = Piece("Trial", (CrowdPlan.GateType, 2), (CrowdPlan.RivalsType, 1));
        plan.Apply([Piece("Runners", ("Follower", runners)), trial]);
        var raws = trial.GetComponentsInChildren<RawComponent>().ToList();
        var gates = raws.Where(r => r.TypeName == CrowdPlan.GateType).ToList();
        int rivals = Number(raws.Single(r => r.TypeName == CrowdPlan.RivalsType), "count");
        // 80 * 0.75, however many runners came before.
        Assert.Equal(60, rivals);
        // Whatever crowd the plan expected, every crowd up to the fill leaves the better gate at it exactly.
        foreach (int crowd in new[] { 1, 25, 60, 80 })
        {
            // The gate's own limit, as the game applies it.
            var after = gates.Select(g => (int)new CrowdPlan { crowdLimit = Number(g, "crowdLimit") }.Outcome(Text(SumOf(g)), crowd)).ToList();
            // A gain that takes a single runner to 80 overshoots when 80 runners pass it, so the
            // gate's own crowdLimit has to cut the result to 80.
            Assert.Contains(80, after);
            // Strictly fewer than 60 must be left: from 80, -20 would leave 60 and fail, while /3
            // leaves 26.
            Assert.True(after.Min() < rivals, $"from {crowd}: the worse gate leaves {after.Min()}, not beaten by {rivals}");
        }
    }

    [Theory]
    [InlineData("gains", "x0", "levelPools[0].crowd.gains[1]")]
    [InlineData("losses", "*2", "levelPools[0].crowd.losses[1]")]
    [InlineData("losses", "", "levelPools[0].crowd.losses[1]")]
    public void A_sum_that_is_not_one_is_named_by_its_field(string list, string bad, string field)
    {
        var plan = new CrowdPlan();
        // The bad sum stands second, so the reported path has to carry index 1. The other list
        // keeps its defaults, which must pass the check.
        if (list == "gains") plan.gains = ["+2", bad];
        else plan.losses = ["-2", bad];
        var config = new PathGenerator { levelPools = [new PathGenerator.Pool { crowd = plan }] };
        var problem = GeneratorCheck.Find(config);
        Assert.Equal(field, problem?.Field);
    }

    [Theory]
    [InlineData(-1, 0.5f, "levelPools[0].crowd.trialCrowd")]
    [InlineData(500, 0.5f, "levelPools[0].crowd.trialCrowd")]
    [InlineData(80, 1.5f, "levelPools[0].crowd.trialRivals")]
    public void A_bad_trial_figure_is_named_by_its_field(int crowd, float rivals, string field)
    {
        // Each row breaks one figure: a crowd below 0, one above the crowdLimit of 420, and a
        // rival share above 1.
        var config = new PathGenerator { levelPools = [new PathGenerator.Pool { crowd = new CrowdPlan { trialCrowd = crowd, trialRivals = rivals, crowdLimit = 420 } }] };
        Assert.Equal(field, GeneratorCheck.Find(config)?.Field);
    }
}
