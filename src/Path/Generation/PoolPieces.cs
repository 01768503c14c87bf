/*
 * Sorts out a pool's templates once, in the constructor, so LevelGenerator can draw from the lists
 * without testing each piece again. It keeps one instance per pool, so later changes to the pool's
 * arrays go unnoticed.
 */
using Engine;

namespace Vesk.PathGeneratorScripts.Core;

/// <summary>A pool's templates that can be copied and joined; the others are reported once and left out.</summary>
internal sealed class PoolPieces
{
    /// <summary>
    /// Also holds the templates of the counted sets, which appear in none of the lists;
    /// LevelGenerator asks IsUsable after a set has picked one.
    /// </summary>
    readonly HashSet<PathComponent> _usable = new(ReferenceEqualityComparer.Instance);

    public List<PathComponent> Starts { get; }
    public List<PathComponent> Ordinary { get; }
    public List<PathComponent> Ends { get; }
    public List<PathComponent> BonusEnds { get; }

    public PoolPieces(PathGenerator.Pool pool)
    {
        Starts = Filter(pool, pool.startPaths, nameof(pool.startPaths));
        Ordinary = Filter(pool, pool.paths, nameof(pool.paths));
        Ends = Filter(pool, pool.endPaths, nameof(pool.endPaths));
        BonusEnds = Filter(pool, pool.bonusEndPaths, nameof(pool.bonusEndPaths));
        // Run for its warnings and for filling _usable; the returned list is not needed.
        foreach (var set in pool.pathSets ?? [])
            if (set is not null) Filter(pool, set.paths, "pathSets '" + set.name + "'");
    }

    public bool IsUsable(PathComponent? template) => template is not null && _usable.Contains(template);

    List<PathComponent> Filter(PathGenerator.Pool pool, PathComponent[]? templates, string listName)
    {
        // Duplicates stay in, so a template entered twice fills two of the slots a pick draws
        // from.
        var list = new List<PathComponent>();
        foreach (var template in templates ?? [])
        {
            // The order matters: later branches read the template's SceneObject, and the marker
            // tests rely on missing references having been turned away.
            if (!template.Alive() || !template.IsAttached)
                Log.Warning("Pool '" + pool.name + "' has an empty entry in " + listName + ", which is ignored");
            else if (!template)
                Log.Warning(template.SceneObject.Name + " has missing references, is ignored");
            else if (!Inside(template.startPoint!, template.SceneObject) || !Inside(template.endPoint!, template.SceneObject))
                Log.Warning(template.SceneObject.Name + " has markers outside the piece, is ignored");
            else
            {
                list.Add(template);
                _usable.Add(template);
            }
        }
        return list;
    }

    // A copy only carries markers that belong to the copied subtree.
    static bool Inside(SceneObject marker, SceneObject piece)
    {
        // Climbs from the marker through its parents; a marker that is the piece itself counts as
        // inside.
        for (SceneObject? o = marker; o is not null; o = o.Parent)
            if (o == piece) return true;
        return false;
    }
}
