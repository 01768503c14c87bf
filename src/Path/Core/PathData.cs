using Engine;

namespace Vesk.PathGeneratorScripts.Core;

/// <summary>
/// Sits on the root of a level under construction and chains the pieces below it, end to start,
/// into one continuous path; then lets the extensions beside it recalculate what depends on it.
/// </summary>
[ContentType]
public class PathData : Component
{
    /// <summary>First piece; never moved by a rebuild.</summary>
    public PathComponent? startComponent;
    /// <summary>The pieces between start and end, in path order.</summary>
    public List<PathComponent> pathComponents = new();
    public PathComponent? endComponent;

    /// <summary>The extension components found on this object at the last rebuild.</summary>
    public IPathGeneratorExtension[] Extensions { get; private set; } = [];

    /// <summary>The valid start, every middle piece as stored, then the valid end.</summary>
    public List<PathComponent> AllComponents
    {
        get
        {
            var all = new List<PathComponent>(pathComponents.Count + 2);
            if (startComponent) all.Add(startComponent!);
            all.AddRange(pathComponents);
            if (endComponent) all.Add(endComponent!);
            return all;
        }
    }

    /// <summary>
    /// Re-chains the child pieces: from the start piece, each step joins the remaining piece whose
    /// start marker was authored nearest to the current end marker. Missing start or end pieces are
    /// chosen from the children; problems go to the log and leave what was reached so far. True when
    /// the path was chained to its end and the extensions recalculated.
    /// </summary>
    public bool RebuildPath()
    {
        var candidates = CollectCandidates();

        bool startEstablished = true;
        if (startComponent) candidates.Remove(startComponent!);
        else startEstablished = PromoteStart(candidates);

        bool endMissing = false;
        if (endComponent) candidates.Remove(endComponent!);
        else
        {
            Log.Info("End component is missing.");
            endMissing = true;
        }

        var markers = candidates.Select(c => c.startPoint!).ToList();

        if (!startEstablished)
        {
            Log.Info("Something went wrong in rebuilding the path");
            return false;
        }

        pathComponents.Clear();
        PathComponent current = startComponent!;
        while (candidates.Count > 0)
        {
            if (PathGeometry.FindClosest(current.endPoint!, markers, out int index) is null)
            {
                Log.Info("Can not find a suitable component. Aborting *__*");
                Log.Info("Something went wrong in rebuilding the path");
                return false;
            }
            PathComponent next = candidates[index];
            PathGenerator.ConcatComponents(current, next);
            pathComponents.Add(next);
            current = next;
            candidates.RemoveAt(index);
            markers.RemoveAt(index);
        }

        if (!endMissing) PathGenerator.ConcatComponents(current, endComponent);
        else if (pathComponents.Count > 0)
        {
            endComponent = pathComponents[^1];
            pathComponents.RemoveAt(pathComponents.Count - 1);
            Log.Info(endComponent.SceneObject.Name + " is assigned as the new end component");
        }
        else
        {
            // Only the start piece is left: the path is that one piece.
            Log.Warning("No piece is left to become the end component; the path ends with " + startComponent!.SceneObject.Name);
        }

        PopulateExtensions();
        RecalculateExtensions();
        return true;
    }

    List<PathComponent> CollectCandidates()
    {
        var candidates = new List<PathComponent>();
        foreach (var child in SceneObject.Children)
        {
            var piece = child.GetComponent<PathComponent>();
            if (piece is null) continue;
            if (piece) candidates.Add(piece);
            else Log.Warning(child.Name + " has missing references, is ignored");
        }
        return candidates;
    }

    bool PromoteStart(List<PathComponent> candidates)
    {
        int index = PathGeometry.IndexOfClosest(Vec3.Zero, candidates.Select(c => c.startPoint!.Position).ToList());
        if (index < 0)
        {
            Log.Warning("Can not find a suitable starting component. Aborting *__*");
            return false;
        }
        startComponent = candidates[index];
        candidates.RemoveAt(index);
        Log.Info("Start component is missing. " + startComponent.SceneObject.Name + " is updated as new start component");
        return true;
    }

    void PopulateExtensions() => Extensions = GetComponents<IPathGeneratorExtension>().ToArray();

    void RecalculateExtensions()
    {
        foreach (var extension in Extensions) extension.Recalculate(this);
    }
}
