namespace Serplex.Engine;

/// <summary>The layer names table (layers 0..31) and masks built from names.</summary>
public static class LayerMask
{
    private static readonly string?[] names = new string?[32];

    static LayerMask()
    {
        Defaults();
        EngineStatics.Register(Defaults);
    }

    private static void Defaults()
    {
        Array.Clear(names);
        names[0] = "Default"; names[1] = "TransparentFX"; names[2] = "Ignore Raycast"; names[4] = "Water"; names[5] = "UI";
    }

    /// <summary>Name of a layer, or "" for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < 32 ? names[layer] ?? "" : "";

    /// <summary>Layer of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(names, name);
    }

    /// <summary>Names a layer (e.g. "snake1"); null or "" clears the name.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run 0..31");
        names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>Mask with the bit of every named layer set; unknown names are left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames) { int l = NameToLayer(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}
