namespace Engine.Content;

/// <summary>Names of the object layers (0-31), so content files can write "layer": "Obstacle".</summary>
public static class LayerNames
{
    public const int Count = 32;

    static readonly object s_lock = new();
    static readonly string?[] s_names = new string?[Count];

    static LayerNames() => s_names[0] = "Default";

    /// <summary>Names a layer; a name belongs to one layer only.</summary>
    public static void Define(int layer, string name)
    {
        if (layer < 0 || layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), $"Layers are 0 to {Count - 1}.");
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A layer name cannot be empty.", nameof(name));
        lock (s_lock)
        {
            int other = Array.IndexOf(s_names, name);
            if (other >= 0 && other != layer) throw new InvalidOperationException($"Layer name '{name}' already names layer {other}.");
            s_names[layer] = name;
        }
    }

    /// <summary>
    /// Gives a name the game defines, but this program does not, the highest unnamed layer for the
    /// rest of the run, so files read with it write it back by name. -1 when every layer is named.
    /// </summary>
    internal static int ReserveUnknown(string name)
    {
        lock (s_lock)
        {
            int existing = Array.IndexOf(s_names, name);
            if (existing >= 0) return existing;
            for (int layer = Count - 1; layer > 0; layer--)
            {
                if (s_names[layer] is not null) continue;
                s_names[layer] = name;
                return layer;
            }
            return -1;
        }
    }

    public static string? NameOf(int layer)
    {
        if (layer < 0 || layer >= Count) return null;
        lock (s_lock) return s_names[layer];
    }

    public static bool TryGetLayer(string name, out int layer)
    {
        lock (s_lock) layer = Array.IndexOf(s_names, name);
        return layer >= 0;
    }
}
