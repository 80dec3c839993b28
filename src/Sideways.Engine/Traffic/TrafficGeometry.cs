using System.Numerics;

namespace Sideways.Engine;

/// <summary>Footprints of cars on the ground plane, as boxes turned about the vertical.</summary>
public static class TrafficGeometry
{
    /// <summary>
    /// Whether two ground footprints overlap: centres, forward directions (only x and z count),
    /// half widths and half lengths, each grown by <paramref name="margin"/>.
    /// </summary>
    public static bool FootprintsOverlap(Vector3 c1, Vector3 f1, float hw1, float hl1,
                                         Vector3 c2, Vector3 f2, float hw2, float hl2, float margin = 0f)
    {
        Vector2 a = new(c1.X, c1.Z), b = new(c2.X, c2.Z);
        Vector2 fa = Flat(f1), fb = Flat(f2);
        Vector2 ra = new(fa.Y, -fa.X), rb = new(fb.Y, -fb.X);
        hw1 += margin; hl1 += margin; hw2 += margin; hl2 += margin;
        Vector2 d = b - a;
        return !Separated(fa, d, fa, ra, hl1, hw1, fb, rb, hl2, hw2)
            && !Separated(ra, d, fa, ra, hl1, hw1, fb, rb, hl2, hw2)
            && !Separated(fb, d, fa, ra, hl1, hw1, fb, rb, hl2, hw2)
            && !Separated(rb, d, fa, ra, hl1, hw1, fb, rb, hl2, hw2);
    }

    static bool Separated(Vector2 axis, Vector2 d, Vector2 fa, Vector2 ra, float hla, float hwa, Vector2 fb, Vector2 rb, float hlb, float hwb)
    {
        float pa = hla * MathF.Abs(Vector2.Dot(fa, axis)) + hwa * MathF.Abs(Vector2.Dot(ra, axis));
        float pb = hlb * MathF.Abs(Vector2.Dot(fb, axis)) + hwb * MathF.Abs(Vector2.Dot(rb, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > pa + pb;
    }

    static Vector2 Flat(Vector3 f)
    {
        var v = new Vector2(f.X, f.Z);
        float m = v.Length();
        return m > 1e-6f ? v / m : new Vector2(0, 1);
    }
}
