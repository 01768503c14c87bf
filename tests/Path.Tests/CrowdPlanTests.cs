/*
 * Checks how CrowdPlan fills in gates and rivals along a path, and that GeneratorCheck names a
 * malformed sum. Pieces carry raw components by type name. Apply walks the pieces in order,
 * estimates the crowd and writes the chosen values into the components' fields, which the tests
 * read back as text. Random choices come from the shared Rng, so tests that depend on them seed it
 * or repeat over many seeds.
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
    /// Turns a gate's fields back into the notation the plan itself reads, such as "x3", so that
    /// Outcome can work out the result.
    /// </summary>
    static string Text((string Operation, int Amount) sum) =>
        (sum.Operation switch { "Add" => "+", "Multiply" => "x", "Subtract" => "-", _ => "/" }) + sum.Amount;

    [Fact]
    public void A_pair_always_has_one_clearly_better_side_and_either_side_may_be_it()
    {
        var plan = new CrowdPlan { gains = ["+10", "x2", "x3"], losses = ["-5", "/2", "+2"], margin = 1.5f };
        var betterSides = new HashSet<int>();
        // One seed cannot show that the better gate changes sides, so 30 are tried and the sides
        // seen are collected.
        for (int seed = 1; seed <= 30; seed++)
        {
            Rng.Seed(seed);
            var runners = Piece("Runners", ("Follower", 12));
            var pair = Piece("Pair", (CrowdPlan.GateType, 2));
            plan.Apply([runners, pair]);
            var gates = pair.GetComponentsInChildren<RawComponent>().Where(r => r.TypeName == CrowdPlan.GateType).ToList();
            // The estimate starts from one runner and adds the expected share of the 12 followers,
            // as the pieces before the pair would.
            float crowd = 1 + plan.joinShare * 12;
            float[] after = gates.Select(g => plan.Outcome(Text(SumOf(g)), crowd)).ToArray();
            int better = after[0] > after[1] ? 0 : 1;
            betterSides.Add(better);
            Assert.True(after[better] >= plan.margin * after[1 - better], $"seed {seed}: {after[0]} against {after[1]}");
            // The losses include "+2", so the worse gate may still enlarge the crowd. The better
            // one has to enlarge it and also lead by the margin.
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
        plan.Apply([Piece("Runners", ("Follower", 10)), Piece("Pair", (CrowdPlan.GateType, 2)), rivals]);
        // 1 + 8 expected: x3 leaves 27, /2 leaves 4.
        int count = (int)double.Parse(rivals.GetComponentInChildren<RawComponent>()!.Get("count")!.text, System.Globalization.CultureInfo.InvariantCulture);
        // 5 and 26 are the whole numbers just inside the two outcomes, so the worse gate loses to
        // the rivals and the better one beats them.
        Assert.InRange(count, 5, 26);
    }

    [Fact]
    public void Rivals_stand_empty_where_the_crowd_is_expected_to_be_too_small()
    {
        var plan = new CrowdPlan { minCrowdForRivals = 15 };
        var rivals = Piece("Rivals", (CrowdPlan.RivalsType, 1));
        // Even if all four followers joined, the crowd would be 5, below the minimum of 15. The
        // count is then written as 0 and not left unset.
        plan.Apply([Piece("Runners", ("Follower", 4)), rivals]);
        Assert.Equal("0", rivals.GetComponentInChildren<RawComponent>()!.Get("count")!.text);
    }

    [Theory]
    [InlineData("gains", "x0", "levelPools[0].crowd.gains[1]")]
    [InlineData("losses", "*2", "levelPools[0].crowd.losses[1]")]
    [InlineData("losses", "", "levelPools[0].crowd.losses[1]")]
    public void A_sum_that_is_not_one_is_named_by_its_field(string list, string bad, string field)
    {
        var plan = new CrowdPlan();
        // The bad sum follows a good one, so the reported field has to carry the index of the
        // failing entry, 1, and not just the list's name.
        if (list == "gains") plan.gains = ["+2", bad];
        else plan.losses = ["-2", bad];
        var config = new PathGenerator { levelPools = [new PathGenerator.Pool { crowd = plan }] };
        var problem = GeneratorCheck.Find(config);
        Assert.Equal(field, problem?.Field);
    }
}
