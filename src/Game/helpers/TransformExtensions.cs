/*
 * Linear searches for the object nearest to a given one. The list and array overloads share
 * Closest, which also reports the index, while the sequence overload keeps its own loop because it
 * has no index to give. An empty input yields null.
 */
using Engine;

namespace Vesk.Helpers;

/// <summary>Nearest scene object by world position; the first of equally near ones wins.</summary>
public static class TransformExtensions
{
    public static SceneObject? FindClosest(this SceneObject point, IEnumerable<SceneObject> objects)
    {
        float best = float.PositiveInfinity;
        SceneObject? result = null;
        foreach (var o in objects)
        {
            // Squared lengths order the same way as lengths and spare the square root: distances 3
            // and 4 compare as 9 and 16.
            float d = (point.Position - o.Position).LengthSquared();
            // The strict comparison keeps the earlier of two equal distances.
            if (d < best) { best = d; result = o; }
        }
        return result;
    }

    public static SceneObject? FindClosest(this SceneObject point, List<SceneObject> objects, out int index) => Closest(point, objects, out index);

    public static SceneObject? FindClosest(this SceneObject point, List<SceneObject> objects) => FindClosest(point, objects, out _);

    public static SceneObject? FindClosest(this SceneObject point, SceneObject[] objects, out int index) => Closest(point, objects, out index);

    public static SceneObject? FindClosest(this SceneObject point, SceneObject[] objects) => FindClosest(point, objects, out _);

    /// <summary>Index 0 when there is none.</summary>
    static SceneObject? Closest(SceneObject point, IReadOnlyList<SceneObject> objects, out int index)
    {
        float best = float.PositiveInfinity;
        SceneObject? result = null;
        // Index 0 is also a valid hit, so callers must test the returned object for null before
        // using the index.
        index = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            float d = (point.Position - objects[i].Position).LengthSquared();
            if (d < best) { best = d; result = objects[i]; index = i; }
        }
        return result;
    }
}
