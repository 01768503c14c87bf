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
/// the two crowds, so that the better gates are needed to get past it. While a sweeping hazard
/// lies ahead the gates keep the crowd to a size that can be steered through its gap. Gates and
/// rivals are game types the tool does not know, so their fields are set raw.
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
    /// <summary>The largest share of the better crowd a rival crowd takes: hazards on the way take more than planned at times.</summary>
    public float rivalCap = 1f / 3f;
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
    /// <summary>
    /// The largest crowd the gates may grow while a moving hazard still lies ahead in the level (0:
    /// no such bound), shared among the sweeping obstacles of the piece that has the most. A crowd
    /// much wider than the gap a sweeping hazard leaves cannot be steered through it whole, so the
    /// big gains wait until the last of them is passed.
    /// </summary>
    public int sweptCrowd;
    /// <summary>How much larger than planned the crowd at a gate may be when the bound is checked: a gain multiplies the plan's error too.</summary>
    public float crowdSlack = 1.5f;
    /// <summary>
    /// The crowd a trial's better gate fills up to (0: trials off). A trial is a piece holding both
    /// gates and a rival crowd: the gate's limit makes the crowd known exactly there, so the rival
    /// can be sized to beat any run that took the other gate of the pair.
    /// </summary>
    public int trialCrowd;
    /// <summary>The share of <see cref="trialCrowd"/> a trial's rival crowd takes.</summary>
    public float trialRivals = 0.75f;

    public const string GateType = "RunnerGate";
    public const string RivalsType = "RivalCrowd";

    /// <summary>Sets the sums of the runner gates and the sizes of the rival crowds of a level's pieces, in path order.</summary>
    public void Apply(IEnumerable<PathComponent> pieces)
    {
        var list = pieces.ToList();
        // The bound at each piece: the tightest any moving hazard still ahead sets.
        var bounds = new float[list.Count];
        float ahead = 0f;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            bounds[i] = ahead;
            int sweepers = sweptCrowd > 0 ? Sweepers(list[i]) : 0;
            if (sweepers > 0) ahead = ahead > 0f ? MathF.Min(ahead, sweptCrowd / (float)sweepers) : sweptCrowd / (float)sweepers;
        }
        float better = 1f, worse = 1f;
        for (int index = 0; index < list.Count; index++)
        {
            var piece = list[index];
            var raws = piece.GetComponentsInChildren<RawComponent>(includeInactive: true);
            int runners = raws.Count(r => r.TypeName == "Follower");
            var hazard = HazardOf(piece);
            better += joinShare * runners;
            worse += joinShare * runners;
            if (hazard != Hazard.None)
            {
                float loss = hazard == Hazard.Moving ? hazardLoss : stillHazardLoss;
                better -= better * loss;
                worse -= worse * loss;
            }
            float cap = bounds[index];
            var gates = raws.Where(r => r.TypeName == GateType).ToList();
            if (trialCrowd > 0 && gates.Count > 0 && raws.Any(r => r.TypeName == RivalsType))
            {
                Trial(gates, raws.Where(r => r.TypeName == RivalsType), ref better, ref worse);
                continue;
            }
            if (gates.Count >= 2) PlacePair(gates[0], gates[1], cap, ref better, ref worse);
            else if (gates.Count == 1)
            {
                var gain = Capped(Pick(gains), better, cap);
                Set(gates[0], gain);
                better = Outcome(gain, better);
            }
            foreach (var rivals in raws.Where(r => r.TypeName == RivalsType))
            {
                int size = Math.Max(minRivals, (int)MathF.Round(worse + (better - worse) * rivalShare));
                size = better < minCrowdForRivals ? 0 : Math.Max(1, Math.Min(size, (int)(better * rivalCap)));
                rivals.Set("count", RawValue.OfNumber(size));
                if (size == 0) continue;
                better = MathF.Max(1f, better - size);
                worse = MathF.Max(1f, worse - size);
            }
        }
    }

    // The better gate fills the crowd to the trial's size, the other of a pair leaves the least any loss does; the rival beats whoever took that one.
    void Trial(List<RawComponent> gates, IEnumerable<RawComponent> rivals, ref float better, ref float worse)
    {
        string fill = "+" + trialCrowd.ToString(CultureInfo.InvariantCulture);
        int good = gates.Count >= 2 && Rng.Value < 0.5f ? 1 : 0;
        // The loss that leaves least of a crowd as large as the fill: the crowd there may be anything up to it.
        string loss = Worst(losses, trialCrowd);
        for (int i = 0; i < gates.Count; i++) Set(gates[i], i == good ? fill : loss, trialCrowd);
        worse = gates.Count >= 2 ? Outcome(loss, better) : trialCrowd;
        better = MathF.Max(better, trialCrowd);
        int size = Math.Max(1, (int)MathF.Round(trialCrowd * trialRivals));
        foreach (var r in rivals)
        {
            r.Set("count", RawValue.OfNumber(size));
            better = MathF.Max(1f, better - size);
            worse = MathF.Max(1f, worse - size);
        }
    }

    enum Hazard { None, Still, Moving }

    // A hazard moves when an animator drives it (on it or above it in the piece); one below it only plays its contact animation.
    static Hazard HazardOf(PathComponent piece)
    {
        var hazard = Hazard.None;
        foreach (var raw in piece.GetComponentsInChildren<RawComponent>(includeInactive: true))
        {
            if (raw.TypeName != "Obstacle" || raw.Get("type")?.text == "EndObstacle") continue;
            hazard = Hazard.Still;
            if (Driven(raw.SceneObject, piece)) return Hazard.Moving;
        }
        return hazard;
    }

    // Moving obstacles of a piece that sweep (timed spikes count as one among them): 0 without any.
    static int Sweepers(PathComponent piece)
    {
        if (HazardOf(piece) != Hazard.Moving) return 0;
        int sweeping = piece.GetComponentsInChildren<RawComponent>(includeInactive: true)
            .Count(r => r.TypeName == "Obstacle" && r.Get("type")?.text == "Kill" && Driven(r.SceneObject, piece));
        return Math.Max(1, sweeping);
    }

    static bool Driven(SceneObject obstacle, PathComponent piece)
    {
        for (var o = obstacle; o is not null; o = o == piece.SceneObject ? null : o.Parent)
            if (o.GetComponent<Animator>() is not null) return true;
        return false;
    }

    // Within the bound the drawn gain stands; past it, the best gain that keeps within, else a small addition up to it.
    string Capped(string gain, float crowd, float cap)
    {
        if (cap <= 0f) return gain;
        float feared = crowd * crowdSlack;
        if (Outcome(gain, feared) <= cap) return gain;
        var within = gains.Where(g => Outcome(g, feared) <= cap && Outcome(g, crowd) > crowd).ToList();
        if (within.Count > 0) return Best(within.ToArray(), crowd);
        int c = Math.Max(1, (int)MathF.Round(feared));
        return "+" + Math.Max(2, (int)cap - c).ToString(CultureInfo.InvariantCulture);
    }

    const int Attempts = 14;

    // The better sum on a random side; the pair's sides are told apart by where they stand.
    void PlacePair(RawComponent first, RawComponent second, float cap, ref float better, ref float worse)
    {
        (string Good, string Bad) choice = (Best(gains, better), Worst(losses, better));
        // Every attempt is drawn whichever is taken, so the plan's figures never shift the pieces of the levels after.
        bool found = false;
        for (int attempt = 0; attempt < Attempts; attempt++)
        {
            var good = Pick(gains);
            var bad = Pick(losses);
            if (!found && Outcome(good, better) >= margin * Outcome(bad, better) && Outcome(good, better) > better)
            {
                choice = (good, bad);
                found = true;
            }
        }
        if (cap > 0f && Outcome(choice.Good, better * crowdSlack) > cap)
        {
            choice.Good = Capped(choice.Good, better, cap);
            // A bounded gain still leaves the worse side clearly worse.
            if (Outcome(choice.Good, better) < margin * Outcome(choice.Bad, better)) choice.Bad = Worst(losses, better);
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

    void Set(RawComponent gate, string sum) => Set(gate, sum, crowdLimit);

    static void Set(RawComponent gate, string sum, int limit)
    {
        var (operation, amount) = Parse(sum);
        gate.Set("operation", RawValue.OfString(operation));
        gate.Set("amount", RawValue.OfNumber(amount));
        gate.Set("crowdLimit", RawValue.OfNumber(limit));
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
