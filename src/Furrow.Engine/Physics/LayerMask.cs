namespace Furrow.Engine;

/// <summary>
/// A bit mask of layers (bit i = layer i), and the process-wide table of layer names. Layers are looked up by
/// name; the table starts with the engine's built-in names and "Ground", and content may define more.
/// </summary>
public struct LayerMask
{
    public const int LayerCount = 32;

    /// <summary>The layer the ground meshes of fields live on.</summary>
    public const int GroundLayer = 8;

    private static readonly string[] s_names = CreateDefaultNames();

    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask mask) => mask.value;
    public static implicit operator LayerMask(int value) => new(value);

    private static string[] CreateDefaultNames()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[GroundLayer] = "Ground";
        return names;
    }

    private static bool IsBuiltIn(int index) => index is 0 or 1 or 2 or 4 or 5;

    /// <summary>The index of a named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        for (int i = 0; i < LayerCount; i++)
            if (s_names[i] == layerName) return i;
        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed or out-of-range index.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? s_names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[]? layerNames)
    {
        int mask = 0;
        if (layerNames is null) return 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// Names a layer (content does this for layers such as "Nature"). Built-in layers keep their names, and a name
    /// lives on one layer only; refusals are logged and return false. Defining the same pair again is harmless.
    /// </summary>
    public static bool Define(int index, string layerName)
    {
        if ((uint)index >= LayerCount || string.IsNullOrWhiteSpace(layerName))
        {
            Debug.LogWarning($"Layer {index} '{layerName}' refused: index must be 0..31 and the name not empty");
            return false;
        }
        if (s_names[index] == layerName) return true;
        if (IsBuiltIn(index))
        {
            Debug.LogWarning($"Layer {index} is the built-in '{s_names[index]}' and cannot be renamed to '{layerName}'");
            return false;
        }
        int existing = NameToLayer(layerName);
        if (existing >= 0)
        {
            Debug.LogWarning($"Layer name '{layerName}' is already layer {existing}");
            return false;
        }
        s_names[index] = layerName;
        return true;
    }

    /// <summary>The bit of a layer, 0 for an index outside 0..31 (such an object matches no mask).</summary>
    internal static int Bit(int layer) => (uint)layer < LayerCount ? 1 << layer : 0;

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
