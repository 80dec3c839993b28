/*
 * Paints small square sprites in code, pixel by pixel, and keeps them for reuse. A public method
 * passes Cached a key and a shading function that maps a point to a colour; the function runs only
 * when the key is not in the cache. Points run from -1 to 1 on both axes, with +Y up. Most shapes
 * are signed distances, negative inside, which Cover turns into an edge-smoothed amount and Over
 * paints on the colour so far, so the order of the Over calls is the stacking order.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The item pictures, drawn from the same design the part is built from: a wheel face with its
/// spokes and lip, a spoiler's side view on a boot line, and swatches (a paint bead, a smoke puff,
/// a neon bar) drawn in white so the item tints them with the entry's colour.
/// </summary>
public static class Thumbnails
{
    public enum SwatchKind { Paint, Smoke, Neon }

    const int Size = 96;
    /// <summary>
    /// Keyed by a kind prefix plus a name, so a wheel and a spoiler of the same name stay apart,
    /// while two wheels of one name share a picture. A design changed after its first drawing keeps
    /// the old picture until the cache is cleared.
    /// </summary>
    static readonly Dictionary<string, Sprite> cache = new();

    static Thumbnails() => Runtime.RegisterReset(cache.Clear);

    public static Sprite Wheel(ChangableWheel w) =>
        Cached("W:" + w.Name, p => WheelPixel(w, p));

    public static Sprite Spoiler(ChangeSpoliers s) =>
        Cached("S:" + s.Name, p => SpoilerPixel(s, p));

    public static Sprite Swatch(SwatchKind kind) => Cached("C:" + kind, kind switch
    {
        SwatchKind.Smoke => SmokePixel,
        SwatchKind.Neon => NeonPixel,
        _ => PaintPixel,
    });

    /// <summary>A red "none" sign, for the choice of nothing.</summary>
    public static Sprite Off() => Cached("Off", p =>
    {
        var red = new Color(0.9f, 0.25f, 0.25f);
        var c = Over(Clear, red, Cover(MathF.Abs(p.Length() - 0.55f) - 0.09f));
        // Turning the sample point by 0.785 rad (45°) turns the bar. Its half length of 0.55
        // equals the ring's radius, so both ends finish inside the ring.
        var q = Vector2.Transform(p, Matrix3x2.CreateRotation(0.785f));
        return Over(c, red, Cover(Box(q, Vector2.Zero, new Vector2(0.55f, 0.08f))));
    });

    /// <summary>A padlock, for the items still locked.</summary>
    public static Sprite Lock() => Cached("Lock", p =>
    {
        var gold = new Color(1f, 0.82f, 0.25f);
        var c = Over(Clear, gold, Cover(Box(p, new Vector2(0f, -0.25f), new Vector2(0.6f, 0.45f))));
        // Distance to a ring of radius 0.38 and half width 0.1; it is painted only above y = 0.2,
        // the top edge of the body (-0.25 + 0.45).
        float shackle = MathF.Abs(Vector2.Distance(p, new Vector2(0f, 0.25f)) - 0.38f) - 0.1f;
        if (p.Y > 0.2f) c = Over(c, gold, Cover(shackle));
        else if (MathF.Abs(MathF.Abs(p.X) - 0.38f) < 0.1f && p.Y > 0f) c = Over(c, gold, 1f);
        return Over(c, new Color(0.15f, 0.1f, 0.02f), Cover(Vector2.Distance(p, new Vector2(0f, -0.2f)) - 0.12f));
    });

    static Sprite Cached(string key, Func<Vector2, Color> shade)
    {
        if (cache.TryGetValue(key, out var s)) return s;
        var tex = new Texture2D(Size, Size) { name = "Thumb " + key, repeat = false };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                tex.SetPixel(x, y, shade(new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f)));
        tex.Apply();
        s = new Sprite(tex) { name = tex.name };
        cache[key] = s;
        return s;
    }

    /// <summary>
    /// Converts a distance to pixels (the picture is 2 units wide) and fades over one pixel: 1 from
    /// half a pixel inside, 0.5 on the edge, 0 from half a pixel outside.
    /// </summary>
    static float Cover(float d) => Mathf.Clamp01(0.5f - d * Size * 0.5f);
    static readonly Color Clear = new(1f, 1f, 1f, 0f);

    /// <summary>
    /// Blends the colour by a, but alpha only ever grows, so a later layer cannot cut a hole in an
    /// earlier one.
    /// </summary>
    static Color Over(Color under, Color over, float a) => new(
        under.r + (over.r - under.r) * a, under.g + (over.g - under.g) * a, under.b + (over.b - under.b) * a,
        MathF.Max(under.a, a * over.a));

    /// <summary>
    /// Signed distance to an upright box with centre c and half extents: the first term is the
    /// distance outside, the second the negative depth to the nearest side.
    /// </summary>
    static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        var q = Vector2.Abs(p - c) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    static Color WheelPixel(ChangableWheel w, Vector2 p)
    {
        float r = p.Length();
        var tyre = new Color(0.1f, 0.1f, 0.11f);
        var c = Over(Clear, tyre, Cover(r - 0.95f));
        // Tread shading: a lighter band on the sidewall.
        c = Over(c, new Color(0.2f, 0.2f, 0.22f), Cover(MathF.Abs(r - 0.86f) - 0.03f));
        // Without spokes there is no design to follow (WheelModels.For returns null too), so fixed
        // sizes and greys and four spokes are used.
        float face = w.Spokes > 0 ? w.Face : 0.66f;
        var metal = w.Spokes > 0 ? w.MetalColor : new Color(0.78f, 0.8f, 0.83f);
        var dish = w.Spokes > 0 ? w.DishColor : new Color(0.3f, 0.31f, 0.33f);
        c = Over(c, dish, Cover(r - face));
        c = Over(c, metal, Cover(MathF.Abs(r - face) - 0.035f));
        // The lip fills the band from face * (1 - Lip) to face: with face 0.7 and Lip 0.2, a ring
        // at 0.63 with half width 0.07, so 0.56 to 0.7. The spokes end at its inner edge.
        if (w.Lip > 0f) c = Over(c, metal * 0.85f, Cover(MathF.Abs(r - face * (1f - w.Lip * 0.5f)) - w.Lip * face * 0.5f));
        int spokes = w.Spokes > 0 ? w.Spokes : 4;
        float inner = w.Lip > 0f ? face * (1f - w.Lip) : face * 0.96f;
        // Measured from straight up, so an untwisted wheel has a spoke at the top. The twist grows
        // with the radius, from none at the centre to the full angle at the spoke's end, which
        // curves the spokes.
        float angle = MathF.Atan2(p.X, p.Y) + w.Twist * MathF.PI / 180f * (r / MathF.Max(inner, 0.01f));
        float sector = MathF.PI * 2f / spokes;
        // Folds the angle onto the nearest spoke: with five spokes (72° apart), 100° rounds to
        // spoke 1 and leaves 28°.
        float a = angle - sector * MathF.Round(angle / sector);
        // Distance across the spoke at this radius.
        float across = MathF.Abs(MathF.Sin(a)) * r;
        float width = (w.Spokes > 0 ? w.SpokeWidth : 0.14f) * 0.5f;
        // The largest of the three limits wins, so a point must be within the width and the
        // length. The cosine matters for a single spoke, where the sine alone would also draw its
        // mirror image across the hub.
        float spoke = MathF.Max(across - width, MathF.Max(r - inner, -MathF.Cos(a)));
        var shiny = metal + new Color(0.12f, 0.12f, 0.12f, 0f) * MathF.Max(0f, p.Y);
        c = Over(c, shiny, Cover(spoke));
        c = Over(c, metal * 0.7f, Cover(r - 0.2f));
        c = Over(c, new Color(0.9f, 0.9f, 0.92f), Cover(r - 0.07f));
        return c;
    }

    static Color SpoilerPixel(ChangeSpoliers s, Vector2 p)
    {
        // A car's tail in side view, the spoiler on its boot.
        var body = new Color(0.42f, 0.45f, 0.5f);
        var c = Over(Clear, body, Cover(Box(p, new Vector2(-0.2f, -0.45f), new Vector2(0.75f, 0.2f))));
        c = Over(c, body * 0.85f, Cover(Box(p, new Vector2(-0.55f, -0.12f), new Vector2(0.4f, 0.16f))));
        var wing = new Color(0.95f, 0.96f, 0.98f);
        // The boot's upper surface lies at -0.45 + 0.2 = -0.25, and the spoiler's height is
        // measured from there: Height 0.2 puts the wing at 0.19.
        float h = s.Height * 2.2f, top = -0.25f;
        switch (s.Style)
        {
            case ChangeSpoliers.Shape.None:
                c = Over(c, new Color(0.85f, 0.25f, 0.25f), Cover(MathF.Abs(Vector2.Distance(p, new Vector2(0.2f, 0.3f)) - 0.3f) - 0.05f));
                c = Over(c, new Color(0.85f, 0.25f, 0.25f), Cover(Box(Vector2.Transform(p - new Vector2(0.2f, 0.3f), Matrix3x2.CreateRotation(0.785f)), Vector2.Zero, new Vector2(0.3f, 0.05f))));
                break;
            case ChangeSpoliers.Shape.Lip:
                c = Over(c, wing, Cover(Box(p, new Vector2(0.5f, top + 0.03f), new Vector2(0.06f, 0.04f))));
                break;
            case ChangeSpoliers.Shape.Ducktail:
                c = Over(c, wing, Cover(PrizeShapes.Triangle(p, new Vector2(0.3f, top), new Vector2(0.58f, top), new Vector2(0.58f, top + h))));
                break;
            default:
            {
                float y = top + h;
                float chord = s.Style == ChangeSpoliers.Shape.Gt ? 0.42f : 0.32f;
                c = Over(c, wing, Cover(Box(p, new Vector2(0.38f, y), new Vector2(chord * 0.5f, 0.035f))));
                if (s.Style == ChangeSpoliers.Shape.Twin) c = Over(c, wing, Cover(Box(p, new Vector2(0.36f, y - h * 0.45f), new Vector2(chord * 0.45f, 0.03f))));
                if (s.Style is ChangeSpoliers.Shape.Gt or ChangeSpoliers.Shape.Wing) c = Over(c, wing * 0.8f, Cover(Box(p, new Vector2(0.38f + chord * 0.5f, y + 0.02f), new Vector2(0.02f, 0.09f))));
                float standX = s.Style == ChangeSpoliers.Shape.Swan ? 0.4f : 0.3f;
                // A swan stand ends 0.06 above the wing's centre, past its half thickness of
                // 0.035, so it shows over the top; other stands stop at the centre.
                float standTop = s.Style == ChangeSpoliers.Shape.Swan ? y + 0.06f : y;
                c = Over(c, wing * 0.7f, Cover(Box(p, new Vector2(standX, (top + standTop) * 0.5f), new Vector2(0.025f, (standTop - top) * 0.5f))));
                break;
            }
        }
        return c;
    }

    static Color PaintPixel(Vector2 p)
    {
        float r = p.Length();
        // A lit bead: darker towards the lower right, a highlight at the upper left.
        float shade = 0.7f + 0.3f * Mathf.Clamp01(0.6f - 0.5f * (p.X - p.Y));
        var c = Over(Clear, new Color(shade, shade, shade), Cover(r - 0.8f));
        float hi = Mathf.Clamp01(1f - Vector2.Distance(p, new Vector2(-0.3f, 0.32f)) / 0.28f);
        return Over(c, Color.white, hi * hi);
    }

    static Color SmokePixel(Vector2 p)
    {
        // The minimum of three circle distances joins them into one puff.
        float d = MathF.Min(MathF.Min(Vector2.Distance(p, new Vector2(-0.35f, -0.2f)) - 0.38f, Vector2.Distance(p, new Vector2(0.3f, -0.15f)) - 0.42f),
            Vector2.Distance(p, new Vector2(0f, 0.25f)) - 0.45f);
        // Opacity rises from the outline inwards and is full at a depth of 0.25, in place of
        // Cover's one-pixel edge.
        float soft = Mathf.Clamp01(-d * 4f);
        return new Color(1f, 1f, 1f, soft * 0.95f);
    }

    static Color NeonPixel(Vector2 p)
    {
        float bar = Box(p, new Vector2(0f, -0.1f), new Vector2(0.7f, 0.06f));
        float glow = Mathf.Clamp01(1f - MathF.Max(bar, 0f) / 0.5f);
        // Squaring makes the glow drop quickly: 0.25 away from the bar it is 0.5 * 0.5 * 0.8 =
        // 0.2, and at 0.5 it is gone.
        var c = new Color(1f, 1f, 1f, glow * glow * 0.8f);
        return Over(c, Color.white, Cover(bar));
    }
}

/// <summary>
/// Gives the distance to a triangle, negative inside, in the form Thumbnails.Cover expects; the
/// ducktail spoiler is drawn with it.
/// </summary>
static class PrizeShapes
{
    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float e0 = Edge(p, a, b), e1 = Edge(p, b, c), e2 = Edge(p, c, a);
        // Either winding counts as inside.
        float inside = MathF.Min(e0, MathF.Min(e1, e2));
        float inside2 = MathF.Min(-e0, MathF.Min(-e1, -e2));
        return -MathF.Max(inside, inside2);
    }

    static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        // Unit length makes the result a true distance to the line through a and b, positive on
        // the left going from a to b. The two points must differ, as a zero vector normalises to
        // NaN.
        var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
        return -Vector2.Dot(p - a, n);
    }
}
