namespace Sideways.Engine;

internal enum PrefKind : byte { Int = 1, Float = 2, String = 3 }

/// <summary>One typed preference value as the stores keep it in memory.</summary>
internal readonly struct PrefValue
{
    public readonly PrefKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string Text;

    PrefValue(PrefKind kind, int i, float f, string s) { Kind = kind; Int = i; Float = f; Text = s; }

    public static PrefValue Of(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue Of(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue Of(string v) => new(PrefKind.String, 0, 0f, v ?? "");

    /// <summary>Same type and same bits (so a rewrite of an unchanged value can be skipped).</summary>
    public bool SameAs(in PrefValue other) => Kind == other.Kind && Kind switch
    {
        PrefKind.Int => Int == other.Int,
        PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        _ => string.Equals(Text, other.Text, StringComparison.Ordinal),
    };
}
