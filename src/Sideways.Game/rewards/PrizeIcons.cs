/*
 * Paints the prize sprites pixel by pixel on first request and keeps them for reuse. For looks in
 * the cache, and on a miss Paint picks one shading function and runs it over the whole texture.
 * Such a function measures signed distances to simple shapes, lets Cover turn them into opacity
 * with an edge about one pixel wide, and stacks the layers with Over, later ones on top. Shapes
 * are placed in a square from -1 to 1 with y up, so 0.02 is roughly one pixel.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The prize pictures, drawn once from a few shapes: a coin, a free-spin arrow, a duck, a first-aid
/// kit, a nitro bottle and a spanner. Each is a 96-pixel sprite with soft edges.
/// </summary>
public static class PrizeIcons
{
    const int Size = 96;
    static readonly Dictionary<RewardType, Sprite> cache = new();

    /// <summary>
    /// Callers share one sprite per type, so changing a returned sprite changes it wherever it is
    /// shown. A type without a picture of its own gets the spanner, cached under its own key.
    /// </summary>
    public static Sprite For(RewardType type)
    {
        if (cache.TryGetValue(type, out var s)) return s;
        s = new Sprite(Paint(type)) { name = "Prize" + type };
        cache[type] = s;
        return s;
    }

    delegate Color Shader(Vector2 p);

    static Texture2D Paint(RewardType type)
    {
        Shader shade = type switch
        {
            RewardType.Coin => Coin,
            RewardType.FreeSpin => Spin,
            RewardType.Duck => Duck,
            RewardType.Healthkit => Kit,
            RewardType.Nos => Bottle,
            _ => Spanner,
        };
        var tex = new Texture2D(Size, Size) { name = "PrizeIcon" + type, repeat = false };
        // Samples are taken at pixel centres, so x = 0 maps to about -0.99 and x = 95 to 0.99,
        // symmetric about the middle.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // -1..1 with y up.
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, (y + 0.5f) / Size * 2f - 1f);
                tex.SetPixel(x, y, shade(p));
            }
        tex.Apply();
        return tex;
    }

    // ---- shape helpers: coverage 0..1 from a signed distance (negative inside) ----

    static float Cover(float d) => Mathf.Clamp01(0.5f - d * Size * 0.5f);
    static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The half size includes the rounding: the box is shrunk by round, measured, then grown back.
    /// With half 0.82 by 0.70 and round 0.18, the point (0.82, 0) gives 0.18 - 0.18 = 0, exactly on
    /// the edge, while the corner (0.82, 0.70) gives 0.25 - 0.18 and lies outside. Keep round
    /// within the smaller half.
    /// </summary>
    static float Box(Vector2 p, Vector2 c, Vector2 half, float round = 0f)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    /// <summary>
    /// Corners must run counter-clockwise, because Edge is positive to the left of its line; the
    /// smallest of the three, negated, is then negative inside.
    /// </summary>
    static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // Inside when on the same side of all three edges; distance to the nearest edge outside.
        float e0 = Edge(p, a, b), e1 = Edge(p, b, c), e2 = Edge(p, c, a);
        return -MathF.Min(e0, MathF.Min(e1, e2));
    }

    static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        // The normal points to the right of a towards b, and the minus below flips the sign. For a
        // = (0, 0) and b = (1, 0), the point (0, 1) gives +1. The two points must differ, or there
        // is no direction to normalize.
        var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
        return -Vector2.Dot(p - a, n);
    }

    /// <summary>
    /// Colour moves towards the new layer by a, but alpha only stays or rises, so a layer can never
    /// cut a hole.
    /// </summary>
    static Color Over(Color under, Color over, float a) => new(
        under.r + (over.r - under.r) * a, under.g + (over.g - under.g) * a, under.b + (over.b - under.b) * a,
        MathF.Max(under.a, a * over.a));

    /// <summary>
    /// White rather than black under the zero alpha, so soft outer edges blend towards white.
    /// </summary>
    static readonly Color Clear = new(1f, 1f, 1f, 0f);

    // ---- the icons ----

    static Color Coin(Vector2 p)
    {
        var c = Over(Clear, new Color(0.80f, 0.55f, 0.08f), Cover(Circle(p, Vector2.Zero, 0.92f)));
        c = Over(c, new Color(1f, 0.80f, 0.22f), Cover(Circle(p, Vector2.Zero, 0.78f)));
        // A shine across the top left and an embossed inner ring.
        c = Over(c, new Color(1f, 0.93f, 0.60f), 0.6f * Cover(Circle(p, new Vector2(-0.28f, 0.30f), 0.22f)));
        // Taking the absolute distance turns a disc into a ring: radius 0.60 and half width 0.04
        // cover 0.56 to 0.64.
        c = Over(c, new Color(0.86f, 0.60f, 0.10f), Cover(MathF.Abs(Circle(p, Vector2.Zero, 0.60f)) - 0.04f));
        return c;
    }

    static Color Spin(Vector2 p)
    {
        float ring = MathF.Abs(Circle(p, Vector2.Zero, 0.62f)) - 0.14f;
        // A gap at the top right where the arrow head sits.
        float ang = MathF.Atan2(p.Y, p.X);
        // Between 0.25 and 1.25 radians, about 14 to 72 degrees, the distance is raised to at
        // least 0.2, far enough outside for Cover to return 0.
        if (ang > 0.25f && ang < 1.25f) ring = MathF.Max(ring, 0.2f);
        var c = Over(Clear, new Color(0.25f, 0.85f, 0.40f), Cover(ring));
        c = Over(c, new Color(0.25f, 0.85f, 0.40f), Cover(Triangle(p, new Vector2(0.30f, 0.78f), new Vector2(0.72f, 0.18f), new Vector2(0.95f, 0.70f))));
        return Over(c, Color.white, Cover(Circle(p, Vector2.Zero, 0.16f)));
    }

    static Color Duck(Vector2 p)
    {
        var yellow = new Color(1f, 0.86f, 0.20f);
        float body = Box(p, new Vector2(0.05f, -0.35f), new Vector2(0.70f, 0.30f), 0.28f);
        var c = Over(Clear, yellow, Cover(body));
        // The head's lowest point, 0.25 - 0.34 = -0.09, dips below the body's top at -0.05, so the
        // two yellow shapes join without a seam.
        c = Over(c, yellow, Cover(Circle(p, new Vector2(-0.30f, 0.25f), 0.34f)));
        c = Over(c, new Color(1f, 0.50f, 0.10f), Cover(Triangle(p, new Vector2(-0.62f, 0.30f), new Vector2(-0.62f, 0.12f), new Vector2(-0.92f, 0.20f))));
        c = Over(c, new Color(0.10f, 0.10f, 0.12f), Cover(Circle(p, new Vector2(-0.38f, 0.34f), 0.06f)));
        return Over(c, new Color(0.95f, 0.72f, 0.12f), Cover(Box(p, new Vector2(0.22f, -0.28f), new Vector2(0.30f, 0.10f), 0.10f)));
    }

    static Color Kit(Vector2 p)
    {
        var c = Over(Clear, new Color(0.96f, 0.96f, 0.96f), Cover(Box(p, Vector2.Zero, new Vector2(0.82f, 0.70f), 0.18f)));
        c = Over(c, new Color(0.85f, 0.12f, 0.14f), Cover(Box(p, Vector2.Zero, new Vector2(0.16f, 0.48f))));
        c = Over(c, new Color(0.85f, 0.12f, 0.14f), Cover(Box(p, Vector2.Zero, new Vector2(0.48f, 0.16f))));
        return Over(c, new Color(0.55f, 0.55f, 0.58f), Cover(Box(p, new Vector2(0f, 0.80f), new Vector2(0.26f, 0.08f), 0.06f)));
    }

    static Color Bottle(Vector2 p)
    {
        var c = Over(Clear, new Color(0.15f, 0.45f, 0.95f), Cover(Box(p, new Vector2(0f, -0.15f), new Vector2(0.34f, 0.68f), 0.30f)));
        // The factor 0.7 lets the blue show through the highlight; the bottle stays opaque because
        // Over keeps the higher alpha.
        c = Over(c, new Color(0.55f, 0.80f, 1f), 0.7f * Cover(Box(p, new Vector2(-0.14f, -0.10f), new Vector2(0.06f, 0.45f), 0.05f)));
        c = Over(c, new Color(0.80f, 0.82f, 0.86f), Cover(Box(p, new Vector2(0f, 0.68f), new Vector2(0.16f, 0.16f), 0.04f)));
        // The band is 0.02 wider than the bottle on either side, so it fully wraps the outline.
        return Over(c, new Color(1f, 0.55f, 0.10f), Cover(Box(p, new Vector2(0f, -0.15f), new Vector2(0.36f, 0.10f))));
    }

    static Color Spanner(Vector2 p)
    {
        var grey = new Color(0.72f, 0.74f, 0.78f);
        // The sample point is turned, not the shape: the spanner is described upright in r and
        // appears leaning left, its head near (-0.37, 0.37).
        var r = Vector2.Transform(p, Matrix3x2.CreateRotation(-0.785f));
        var c = Over(Clear, grey, Cover(Box(r, new Vector2(0f, -0.20f), new Vector2(0.13f, 0.62f), 0.10f)));
        c = Over(c, grey, Cover(Circle(r, new Vector2(0f, 0.52f), 0.32f)));
        // The jaw's opening is cut out of the head.
        float jaw = Cover(Box(r, new Vector2(0f, 0.70f), new Vector2(0.12f, 0.24f)));
        // The opening lowers alpha directly, since Over cannot make a covered pixel transparent.
        return new Color(c.r, c.g, c.b, c.a * (1f - jaw));
    }
}
