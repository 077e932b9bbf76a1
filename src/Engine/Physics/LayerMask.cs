namespace BoltBarrage.Engine;

/// <summary>
/// Names of the 32 object layers and masks built from them. A mask is an int with bit n set for
/// layer n. Layer 0 is "Default"; the game registers the rest at start. A new host starts the
/// table clean.
/// </summary>
public static class LayerMask
{
    public const int Everything = ~0;
    public const int Nothing = 0;
    public const int LayerCount = 32;
    public const string DefaultName = "Default";

    private static readonly string?[] sNames = new string?[LayerCount];

    static LayerMask()
    {
        Reset();
        EngineHost.HostStarted += static _ => Reset();
    }

    /// <summary>Names a layer; a name may label only one layer.</summary>
    public static void Register(string name, int layer)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, LayerCount);
        var existing = NameToLayer(name);
        if (existing >= 0 && existing != layer)
        {
            throw new ArgumentException($"Layer name '{name}' already names layer {existing}.", nameof(name));
        }

        sNames[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < LayerCount; i++)
        {
            if (string.Equals(sNames[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public static string? LayerToName(int layer) => (uint)layer < LayerCount ? sNames[layer] : null;

    /// <summary>The mask of the named layers. An unknown name throws, since it would silently mask nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                throw new ArgumentException($"No layer is named '{name}'.", nameof(names));
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>The mask of one layer (empty for a layer outside 0..31).</summary>
    public static int MaskOf(int layer) => (uint)layer < LayerCount ? 1 << layer : 0;

    public static bool Contains(int mask, int layer) => (mask & MaskOf(layer)) != 0;

    private static void Reset()
    {
        Array.Clear(sNames);
        sNames[0] = DefaultName;
    }
}
