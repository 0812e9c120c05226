namespace BrickVolley.Engine.Core;

/// <summary>
/// Names for the 32 object layers, kept per engine. Layer 0 is "Default"; the game names the rest
/// (for example the wall volumes that the aiming rays look for).
/// </summary>
public sealed class LayerNames
{
    public const int Count = 32;

    private readonly string?[] names = new string?[Count];

    public LayerNames() => names[0] = "Default";

    /// <summary>Gives layer <paramref name="layer"/> a name; names must be unique.</summary>
    public void Define(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        names[layer] = name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public int NameToLayer(string name) => Array.IndexOf(names, name);

    public string? LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : null;

    /// <summary>A bit mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params ReadOnlySpan<string> layerNames)
    {
        var mask = 0;
        foreach (var name in layerNames)
        {
            var layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }
}
