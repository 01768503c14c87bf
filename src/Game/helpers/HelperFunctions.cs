using Engine;

namespace Vesk.Helpers;

/// <summary>Small shared helpers: delayed destruction, list helpers.</summary>
public static partial class HelperFunctions
{
    /// <summary>Destroys the object after this much wall-clock time; returns at once.</summary>
    public static void DestroyAfterSeconds(SceneObject gameObject, float duration)
    {
        // A plain callback, not an async method: nothing outside the frame loop waits on it.
        Runtime.CurrentOrNull?.GetSystem<RealTimeDelays>().After(duration, () =>
        {
            if (Application.IsPlaying && gameObject.Alive()) EngineObject.Destroy(gameObject);
        });
    }

    /// <summary>Removes in constant time by moving the last element into the gap; order is not kept.</summary>
    public static void RemoveAtFast<T>(List<T> list, int index)
    {
        int last = list.Count - 1;
        list[index] = list[last];
        list.RemoveAt(last);
    }

    public static T GetRandomElement<T>(T[] arr) => arr[Rng.Range(0, arr.Length)];

    public static T GetRandomElement<T>(List<T> list) => list[Rng.Range(0, list.Count)];

    /// <summary>Fisher-Yates, front to back, on the shared random generator.</summary>
    public static void Shuffle<T>(T[] arr)
    {
        for (int k = 0; k < arr.Length - 1; k++)
        {
            int j = Rng.Range(k, arr.Length);
            (arr[k], arr[j]) = (arr[j], arr[k]);
        }
    }

    public static void Shuffle<T>(List<T> list)
    {
        for (int k = 0; k < list.Count - 1; k++)
        {
            int j = Rng.Range(k, list.Count);
            (list[k], list[j]) = (list[j], list[k]);
        }
    }
}
