namespace Sandrift.Engine.Physics;

/// <summary>A set of layers as bits (bit n = layer n); converts to and from int.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The layer bits.</summary>
    public int value;

    public LayerMask(int value) { this.value = value; }

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int bits) => new(bits);

    /// <summary>The mask of the named layers; unknown names are logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int bits = 0;
        for (int i = 0; i < layerNames.Length; i++)
        {
            int layer = NameToLayer(layerNames[i]);
            if (layer < 0)
            {
                Log.Warning($"[LayerMask] Unknown layer name '{layerNames[i]}'");
                continue;
            }
            bits |= 1 << layer;
        }
        return bits;
    }

    /// <summary>The number of the named layer, or −1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName) => LayerSettings.Current.NameToLayer(layerName);

    /// <summary>The name of a layer number, or "" when it has none.</summary>
    public static string LayerToName(int layer) => LayerSettings.Current.LayerToName(layer);

    /// <summary>True when the mask holds the layer.</summary>
    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
