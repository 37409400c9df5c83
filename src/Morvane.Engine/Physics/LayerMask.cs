namespace Morvane.Engine;

/// <summary>
/// A set of object layers (bit n = layer n, 0..31) and the world's table of layer names.
/// Converts to and from int, so masks can be stored as plain ints.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>True when the mask holds <paramref name="layer"/>. Layers outside 0..31 are in no mask.</summary>
    public readonly bool Contains(int layer) => Includes(value, layer);

    internal static bool Includes(int mask, int layer) => (uint)layer < LayerCount && ((mask >> layer) & 1) != 0;

    static readonly StaticSlot<string[]> names = new(DefaultNames);

    static string[] DefaultNames()
    {
        var n = new string[LayerCount];
        Array.Fill(n, "");
        n[0] = "Default";
        n[1] = "TransparentFX";
        n[Physics.IgnoreRaycastLayer] = "Ignore Raycast";
        n[4] = "Water";
        n[5] = "UI";
        return n;
    }

    /// <summary>Names a layer for this world (scene builders declare the game's layers this way).</summary>
    public static void SetLayerName(int layer, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        var table = names.Value;
        for (int i = 0; i < LayerCount; i++)
            if (i != layer && name.Length > 0 && table[i] == name)
                throw new ArgumentException($"Layer name \"{name}\" is already used by layer {i}.", nameof(name));
        table[layer] = name;
    }

    /// <summary>Layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        var table = names.Value;
        for (int i = 0; i < LayerCount; i++) if (table[i] == layerName) return i;
        return -1;
    }

    /// <summary>Name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? names.Value[layer] : "";

    /// <summary>Mask of the named layers. An unknown name adds nothing and is reported, since it is always a typo.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int layer = NameToLayer(n);
            if (layer < 0)
            {
                Log.Warning($"Layer \"{n}\" is not defined; it adds nothing to the mask.");
                continue;
            }
            mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Equals(LayerMask other) => value == other.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
