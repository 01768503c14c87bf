using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.Content;

namespace Vesk.PathGeneratorScripts.Core;

/// <summary>
/// A pool's figures for the crowd's sums: the runner gates' operations and the rival crowds' sizes.
/// Once a level's pieces are placed, the plan follows the crowd along them, twice: a player who
/// takes the better side of every pair and one who takes the worse. A pair gets one side clearly
/// better than the other (never two that leave the crowd alike); a rival crowd is sized between
/// the two crowds, so that the better gates are needed to get past it. Gates and rivals are game
/// types the tool does not know, so their fields are set raw.
/// </summary>
public sealed class CrowdPlan
{
    /// <summary>Sums for the better side of a pair and for single gates: "+10", "x2".</summary>
    public string[] gains = ["+5", "+10", "x2"];
    /// <summary>Sums for the worse side of a pair: "-5", "/2", or a small gain.</summary>
    public string[] losses = ["-3", "/2", "+2"];
    /// <summary>The better side leaves at least this many times the crowd the worse side does.</summary>
    public float margin = 1.5f;
    /// <summary>Where between the worse crowd (0) and the better one (1) a rival crowd's size lies.</summary>
    public float rivalShare = 0.45f;
    public int minRivals = 3;
    /// <summary>A rival crowd where the better crowd is expected to be smaller than this stands empty: hazards may have taken it all.</summary>
    public int minCrowdForRivals = 15;
    /// <summary>Share of a piece's idle runners the crowd is expected to pick up.</summary>
    public float joinShare = 0.8f;
    /// <summary>Share of the crowd expected to die in a piece with moving hazards.</summary>
    public float hazardLoss = 0.5f;
    /// <summary>Share of the crowd expected to die in a piece whose hazards stand still.</summary>
    public float stillHazardLoss = 0.15f;
    /// <summary>The largest crowd this pool's gates grow a crowd to; written on every gate.</summary>
    public int crowdLimit = 400;

    public const string GateType = "RunnerGate";
    public const string RivalsType = "RivalCrowd";

    /// <summary>Sets the sums of the runner gates and the sizes of the rival crowds of a level's pieces, in path order.</summary>
    public void Apply(IEnumerable<PathComponent> pieces)
    {
        float better = 1f, worse = 1f;
        foreach (var piece in pieces)
        {
            var raws = piece.GetComponentsInChildren<RawComponent>(includeInactive: true);
            int runners = raws.Count(r => r.TypeName == "Follower");
            bool hazard = raws.Any(r => r.TypeName == "Obstacle" && r.Get("type")?.text != "EndObstacle");
            better += joinShare * runners;
            worse += joinShare * runners;
            if (hazard)
            {
                float loss = piece.GetComponentsInChildren<Animator>(includeInactive: true).Count > 0 ? hazardLoss : stillHazardLoss;
                better -= better * loss;
                worse -= worse * loss;
            }
            var gates = raws.Where(r => r.TypeName == GateType).ToList();
            if (gates.Count >= 2) PlacePair(gates[0], gates[1], ref better, ref worse);
            else if (gates.Count == 1)
            {
                var gain = Pick(gains);
                Set(gates[0], gain);
                better = Outcome(gain, better);
            }
            foreach (var rivals in raws.Where(r => r.TypeName == RivalsType))
            {
                int size = Math.Max(minRivals, (int)MathF.Round(worse + (better - worse) * rivalShare));
                // Never more than a third of the better crowd: hazards on the way take more than planned at times.
                size = better < minCrowdForRivals ? 0 : Math.Max(1, Math.Min(size, (int)(better / 3f)));
                rivals.Set("count", RawValue.OfNumber(size));
                if (size == 0) continue;
                better = MathF.Max(1f, better - size);
                worse = MathF.Max(1f, worse - size);
            }
        }
    }

    // The better sum on a random side; the pair's sides are told apart by where they stand.
    void PlacePair(RawComponent first, RawComponent second, ref float better, ref float worse)
    {
        (string Good, string Bad) choice = (Best(gains, better), Worst(losses, better));
        for (int attempt = 0; attempt < 12; attempt++)
        {
            var good = Pick(gains);
            var bad = Pick(losses);
            if (Outcome(good, better) >= margin * Outcome(bad, better) && Outcome(good, better) > better)
            {
                choice = (good, bad);
                break;
            }
        }
        bool goodFirst = Rng.Value < 0.5f;
        Set(goodFirst ? first : second, choice.Good);
        Set(goodFirst ? second : first, choice.Bad);
        better = Outcome(choice.Good, better);
        worse = Outcome(choice.Bad, worse);
    }

    string Best(string[] sums, float crowd) => sums.OrderByDescending(s => Outcome(s, crowd)).First();
    string Worst(string[] sums, float crowd) => sums.OrderBy(s => Outcome(s, crowd)).First();

    static string Pick(string[] sums) => sums[Rng.Range(0, sums.Length)];

    /// <summary>The crowd a sum leaves, with the game's rounding (down, never below the leader alone) and its limit.</summary>
    public float Outcome(string sum, float crowd)
    {
        var (operation, amount) = Parse(sum);
        int c = Math.Max(1, (int)MathF.Round(crowd));
        long result = operation switch
        {
            "Add" => (long)c + amount,
            "Multiply" => (long)c * amount,
            "Subtract" => (long)c - amount,
            _ => amount == 0 ? c : c / amount,
        };
        return Math.Clamp(result, 1, Math.Max(c, crowdLimit));
    }

    void Set(RawComponent gate, string sum)
    {
        var (operation, amount) = Parse(sum);
        gate.Set("operation", RawValue.OfString(operation));
        gate.Set("amount", RawValue.OfNumber(amount));
        gate.Set("crowdLimit", RawValue.OfNumber(crowdLimit));
    }

    /// <summary>"+10" as (Add, 10), "x2" (Multiply), "-5" (Subtract), "/3" (Divide); a bad sum throws, naming it.</summary>
    public static (string Operation, int Amount) Parse(string sum)
    {
        string operation = sum.Length > 0 ? sum[0] switch
        {
            '+' => "Add",
            'x' or 'X' => "Multiply",
            '-' => "Subtract",
            '/' => "Divide",
            _ => "",
        } : "";
        if (operation.Length == 0 || !int.TryParse(sum.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out int amount) || amount < 1)
            throw new FormatException($"'{sum}' is not a gate sum (+N, xN, -N or /N with N of 1 or more)");
        return (operation, amount);
    }
}
