using System.Diagnostics.CodeAnalysis;
using Engine;
using Engine.Rendering;

namespace Vesk.PathGeneratorScripts.Core;

/// <summary>
/// Builds levels from a <see cref="PathGenerator"/>'s pools. Each level is a detached root named
/// prefix + number that carries a <see cref="PathData"/>; below it a start piece, a number of middle
/// pieces in [minPathCount, maxPathCount] taken from the ordinary pieces or the counted sets, and an
/// end piece (a bonus end piece when the number is a multiple of <c>bonusCycle</c>), each joined to
/// the previous one. Every random draw comes from <see cref="Rng"/>: seed it first and the same
/// configuration gives the same levels.
/// </summary>
public sealed class LevelGenerator(PathGenerator config)
{
    readonly Dictionary<PathGenerator.Pool, PoolPieces> _pieces = new(ReferenceEqualityComparer.Instance);

    public PathGenerator Config { get; } = config;

    /// <summary>
    /// Copies a piece's object (the template) into the level root (the parent) and returns the copy.
    /// Plain instantiation unless the caller wants copies that remember their files.
    /// </summary>
    public Func<SceneObject, SceneObject, SceneObject> CopyObject { get; init; } = (template, parent) => SceneObject.Instantiate(template, parent);

    /// <summary>
    /// Generates the levels of every selected pool, in order, numbered on from the start number
    /// (or from the sink's next free number when the start number is negative); each complete level
    /// goes to the sink. Pools that cannot make levels are reported and skipped.
    /// </summary>
    public List<GeneratedLevel> Generate(ILevelSink? sink = null)
    {
        int number = FirstNumber(sink);
        var levels = new List<GeneratedLevel>();
        foreach (var selected in Config.selectedPools ?? [])
        {
            if (selected is null) continue;
            var made = GenerateSelected(selected, number, sink);
            levels.AddRange(made);
            number += made.Count;
        }
        return levels;
    }

    /// <summary>The levels of one selected pool, numbered from <paramref name="firstNumber"/>.</summary>
    public List<GeneratedLevel> GenerateSelected(PathGenerator.SelectedPool selected, int firstNumber, ILevelSink? sink = null)
    {
        var levels = new List<GeneratedLevel>();
        var pools = Config.levelPools ?? [];
        if (selected.poolIndex < 0 || selected.poolIndex >= pools.Length || pools[selected.poolIndex] is null)
        {
            Log.Warning("Selected pool index " + selected.poolIndex + " matches no pool of " + pools.Length + "; its levels are skipped");
            return levels;
        }

        var pool = pools[selected.poolIndex];
        int number = firstNumber;
        for (int i = 0; i < selected.generateCount; i++)
        {
            var level = GenerateLevel(pool, number);
            if (level is null) break;
            sink?.Save(level);
            levels.Add(level);
            number++;
        }
        return levels;
    }

    /// <summary>One level from <paramref name="pool"/>; none, with a warning, when the pool lacks a usable start or end piece.</summary>
    public GeneratedLevel? GenerateLevel(PathGenerator.Pool pool, int number)
    {
        string name = Config.namePrefix + number;
        var pieces = PiecesOf(pool);
        bool bonus = IsBonusNumber(number);
        var ends = pieces.Ends;
        if (bonus)
        {
            if (pieces.BonusEnds.Count > 0) ends = pieces.BonusEnds;
            else Log.Warning("Pool '" + pool.name + "' has no usable bonus end piece; " + name + " ends with an ordinary end piece");
        }
        if (pieces.Starts.Count == 0 || ends.Count == 0)
        {
            Log.Warning("Pool '" + pool.name + "' has no usable " + (pieces.Starts.Count == 0 ? "start" : "end") + " piece; " + name + " is not generated");
            return null;
        }

        var root = SceneObject.CreateDetached(name);
        var pathData = root.AddComponent<PathData>();
        var hooks = Config.extensions?.Where(e => e is not null).ToArray() ?? [];
        foreach (var hook in hooks) hook.OnPreLevelGeneration(root);

        var sets = pool.pathSets ?? [];
        foreach (var set in sets)
        {
            set?.Reset();
            set?.SelectTargetCount();
        }

        var placed = new List<PlacedPiece>();
        PathComponent Place(PathComponent template, PieceKind kind, int setIndex)
        {
            var copy = CopyObject(template.SceneObject, root);
            Dress(copy, pool.materialSwaps);
            foreach (var marks in copy.GetComponentsInChildren<LaneMarks>(includeInactive: true))
                marks.taper = marks.funnel ? Config.lanes.taper : 0f;
            var piece = (PathComponent)copy.Components[IndexOf(template.SceneObject.Components, template)];
            if (placed.Count > 0) PathGenerator.ConcatComponents(placed[^1].Piece, piece);
            placed.Add(new PlacedPiece(piece, template, kind, setIndex));
            foreach (var hook in hooks) hook.OnPostPathGeneration(piece);
            return piece;
        }

        pathData.startComponent = Place(Pick(pieces.Starts), PieceKind.Start, -1);

        int count = Rng.Range(Math.Max(0, pool.minPathCount), Math.Max(pool.minPathCount, pool.maxPathCount) + 1);
        for (int slot = 0; slot < count; slot++)
        {
            if (!TryChooseMiddle(pool, pieces, out var template, out int setIndex))
            {
                Log.Warning("Pool '" + pool.name + "' ran out of pieces for " + name + " after " + slot + " of " + count);
                break;
            }
            pathData.pathComponents.Add(Place(template, setIndex < 0 ? PieceKind.Ordinary : PieceKind.Counted, setIndex));
            for (int j = 0; j < sets.Length; j++) sets[j]?.UpdateTargetRepeatBlocks(j, setIndex);
        }

        bool bonusEnd = bonus && ends == pieces.BonusEnds;
        pathData.endComponent = Place(Pick(ends), bonusEnd ? PieceKind.BonusEnd : PieceKind.End, -1);
        (pool.crowd ?? new CrowdPlan()).Apply(placed.Select(p => p.Piece));

        foreach (var hook in hooks) hook.OnPostLevelGeneration(pathData);
        return new GeneratedLevel(root, name, number, bonusEnd, Config.savePath, pathData, placed);
    }

    static void Dress(SceneObject piece, PathGenerator.MaterialSwap[]? swaps)
    {
        if (swaps is not { Length: > 0 }) return;
        foreach (var o in piece.GetSubtree())
            foreach (var renderer in o.GetComponents<MeshRenderer>())
                foreach (var swap in swaps)
                    if (swap?.from is not null && ReferenceEquals(renderer.material, swap.from))
                    {
                        renderer.material = swap.to;
                        break;
                    }
    }

    /// <summary>Whether the level with this number ends with a bonus end piece.</summary>
    public bool IsBonusNumber(int number) => Config.bonusCycle > 0 && number > 0 && number % Config.bonusCycle == 0;

    int FirstNumber(ILevelSink? sink) =>
        Config.levelStartNumber >= 0 ? Config.levelStartNumber : sink?.NextFreeNumber(Config.savePath, Config.namePrefix) ?? 1;

    PoolPieces PiecesOf(PathGenerator.Pool pool)
    {
        if (!_pieces.TryGetValue(pool, out var pieces)) _pieces[pool] = pieces = new PoolPieces(pool);
        return pieces;
    }

    // A counted piece with the pool's chance (when a set is ready), else an ordinary one; with no
    // ordinary pieces a ready set still serves.
    bool TryChooseMiddle(PathGenerator.Pool pool, PoolPieces pieces, out PathComponent template, out int setIndex)
    {
        var sets = pool.pathSets ?? [];
        bool wantCounted = sets.Length > 0 && Roll(pool.chanceToPickFromCounted);
        if ((wantCounted || pieces.Ordinary.Count == 0) && TryPickCounted(sets, pieces, out template, out setIndex)) return true;
        setIndex = -1;
        if (pieces.Ordinary.Count > 0)
        {
            template = Pick(pieces.Ordinary);
            return true;
        }
        template = null!;
        return false;
    }

    static bool TryPickCounted(PathGenerator.CountedPaths[] sets, PoolPieces pieces, out PathComponent template, out int setIndex)
    {
        template = null!;
        setIndex = ChooseReadySet(sets);
        if (setIndex < 0) return false;
        var picked = sets[setIndex].PickPath();
        if (!pieces.IsUsable(picked))
        {
            setIndex = -1;
            return false;
        }
        template = picked!;
        return true;
    }

    // Among the sets ready to give a piece, each is chosen in proportion to its chance.
    static int ChooseReadySet(PathGenerator.CountedPaths[] sets)
    {
        float total = 0f;
        foreach (var set in sets)
            if (Ready(set)) total += set.chance;
        if (total <= 0f) return -1;

        float x = Rng.Range(0f, total);
        int last = -1;
        for (int i = 0; i < sets.Length; i++)
        {
            if (!Ready(sets[i])) continue;
            last = i;
            x -= sets[i].chance;
            if (x < 0f) return i;
        }
        return last;
    }

    static bool Ready([NotNullWhen(true)] PathGenerator.CountedPaths? set) => set is not null && set.CanPick && set.chance > 0f;

    static bool Roll(float chance) => Rng.Value < chance || chance >= 1f;

    static T Pick<T>(List<T> list) => list[Rng.Range(0, list.Count)];

    static int IndexOf(IReadOnlyList<Component> components, Component c)
    {
        for (int i = 0; i < components.Count; i++)
            if (ReferenceEquals(components[i], c)) return i;
        return -1;
    }
}
