namespace Engine;

/// <summary>List helpers on the shared random generator.</summary>
public static class ListUtility
{
    /// <summary>A uniformly drawn element; the list must not be empty.</summary>
    public static T RandomElement<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0) throw new ArgumentException("Cannot pick a random element of an empty list.", nameof(list));
        return list[Rng.Range(0, list.Count)];
    }

    public static T RandomElement<T>(this List<T> list) => RandomElement((IReadOnlyList<T>)list);

    public static T RandomElement<T>(this T[] array) => RandomElement((IReadOnlyList<T>)array);
}
