namespace Sideways.Engine;

/// <summary>A set of the 32 object layers, one bit each. Layer names are a project setting.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;
    static readonly string[] names = new string[LayerCount];

    static LayerMask()
    {
        ResetNames();
        Runtime.RegisterReset(ResetNames);
    }

    int mask;
    public int value { get => mask; set => mask = value; }

    public LayerMask(int value) { mask = value; }

    public static implicit operator int(LayerMask m) => m.mask;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Contains(int layer) => (uint)layer < LayerCount && (mask & (1 << layer)) != 0;

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < LayerCount; i++) if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => (uint)layer < LayerCount ? names[layer] ?? "" : "";

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int m = 0;
        if (layerNames == null) return 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) m |= 1 << l;
        }
        return m;
    }

    /// <summary>Names a layer (the game registers its own layers at start-up).</summary>
    public static void SetLayerName(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), "Layers run from 0 to 31.");
        names[layer] = name ?? "";
    }

    /// <summary>Back to the built-in names only.</summary>
    public static void ResetNames()
    {
        Array.Fill(names, "");
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
    }

    public bool Equals(LayerMask o) => mask == o.mask;
    public override bool Equals(object obj) => obj is LayerMask m && m.mask == mask;
    public override int GetHashCode() => mask;
    public override string ToString() => $"LayerMask({mask:X8})";
}
