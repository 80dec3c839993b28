namespace Sideways.Game;

/// <summary>
/// The silhouette of a body style as fractions: stations along the car (z from -0.5 at the tail to
/// 0.5 at the nose) with the height of the body's top (fraction of the roof height) and its half
/// width (fraction of half the car's width), and where the glasshouse sits.
/// </summary>
public sealed class BodyProfile
{
    public (float z, float top, float width)[] Hull;
    /// <summary>Glasshouse: base at the back, roof back, roof front, base at the front (z fractions).</summary>
    public float CabinRear, RoofRear, RoofFront, CabinFront;
    /// <summary>Roof half width as a fraction of half the car's width.</summary>
    public float RoofWidth = 0.76f;
    public bool FourDoors;
    /// <summary>No roof: a windscreen and a cockpit.</summary>
    public bool Open;
    /// <summary>An open load bed behind the cab, from the tail to this z fraction.</summary>
    public float BedFront = float.NaN;
    /// <summary>A raised scoop on the bonnet.</summary>
    public bool HoodScoop;
    /// <summary>The spoiler is a lip on the roof's trailing edge instead of a wing on the boot.</summary>
    public bool RoofSpoiler;

    public bool HasBed => !float.IsNaN(BedFront);

    public static BodyProfile For(BodyStyle style) => style switch
    {
        BodyStyle.Hatchback => new()
        {
            Hull = new[] { (-0.5f, 0.60f, 0.90f), (-0.47f, 0.64f, 0.98f), (0.22f, 0.62f, 1f), (0.40f, 0.56f, 0.98f), (0.5f, 0.46f, 0.88f) },
            CabinRear = -0.46f, RoofRear = -0.40f, RoofFront = 0.06f, CabinFront = 0.22f, RoofWidth = 0.80f, RoofSpoiler = true,
        },
        BodyStyle.Coupe => new()
        {
            Hull = new[] { (-0.5f, 0.54f, 0.90f), (-0.46f, 0.60f, 0.98f), (-0.30f, 0.60f, 1f), (0.26f, 0.58f, 1f), (0.42f, 0.48f, 0.97f), (0.5f, 0.38f, 0.86f) },
            CabinRear = -0.34f, RoofRear = -0.14f, RoofFront = 0.08f, CabinFront = 0.26f, RoofWidth = 0.72f,
        },
        BodyStyle.Sedan => new()
        {
            Hull = new[] { (-0.5f, 0.58f, 0.92f), (-0.46f, 0.64f, 0.98f), (-0.30f, 0.64f, 1f), (0.22f, 0.61f, 1f), (0.42f, 0.55f, 0.97f), (0.5f, 0.44f, 0.88f) },
            CabinRear = -0.30f, RoofRear = -0.17f, RoofFront = 0.10f, CabinFront = 0.22f, RoofWidth = 0.78f, FourDoors = true,
        },
        BodyStyle.Wagon => new()
        {
            Hull = new[] { (-0.5f, 0.60f, 0.92f), (-0.47f, 0.63f, 0.98f), (0.22f, 0.61f, 1f), (0.42f, 0.55f, 0.97f), (0.5f, 0.44f, 0.88f) },
            CabinRear = -0.47f, RoofRear = -0.45f, RoofFront = 0.10f, CabinFront = 0.22f, RoofWidth = 0.80f, FourDoors = true, RoofSpoiler = true,
        },
        BodyStyle.Muscle => new()
        {
            Hull = new[] { (-0.5f, 0.58f, 0.94f), (-0.47f, 0.64f, 0.99f), (-0.28f, 0.64f, 1f), (0.14f, 0.62f, 1f), (0.44f, 0.60f, 0.98f), (0.5f, 0.50f, 0.92f) },
            CabinRear = -0.28f, RoofRear = -0.16f, RoofFront = 0.04f, CabinFront = 0.14f, RoofWidth = 0.76f, HoodScoop = true,
        },
        BodyStyle.Roadster => new()
        {
            Hull = new[] { (-0.5f, 0.56f, 0.90f), (-0.46f, 0.62f, 0.98f), (0.10f, 0.62f, 1f), (0.40f, 0.55f, 0.97f), (0.5f, 0.42f, 0.86f) },
            CabinRear = -0.24f, RoofRear = -0.2f, RoofFront = 0.0f, CabinFront = 0.10f, RoofWidth = 0.80f, Open = true,
        },
        BodyStyle.Pickup => new()
        {
            Hull = new[] { (-0.5f, 0.56f, 0.97f), (-0.09f, 0.56f, 1f), (-0.08f, 0.58f, 1f), (0.26f, 0.58f, 1f), (0.44f, 0.56f, 0.98f), (0.5f, 0.50f, 0.94f) },
            CabinRear = -0.08f, RoofRear = -0.06f, RoofFront = 0.16f, CabinFront = 0.26f, RoofWidth = 0.86f, BedFront = -0.10f,
        },
        BodyStyle.Van => new()
        {
            Hull = new[] { (-0.5f, 0.50f, 0.96f), (0.36f, 0.50f, 1f), (0.46f, 0.44f, 0.98f), (0.5f, 0.36f, 0.94f) },
            CabinRear = -0.495f, RoofRear = -0.485f, RoofFront = 0.26f, CabinFront = 0.38f, RoofWidth = 0.90f, FourDoors = true, RoofSpoiler = true,
        },
        BodyStyle.Suv => new()
        {
            Hull = new[] { (-0.5f, 0.56f, 0.94f), (-0.47f, 0.60f, 0.99f), (0.24f, 0.58f, 1f), (0.44f, 0.54f, 0.98f), (0.5f, 0.46f, 0.92f) },
            CabinRear = -0.47f, RoofRear = -0.44f, RoofFront = 0.10f, CabinFront = 0.24f, RoofWidth = 0.84f, FourDoors = true, RoofSpoiler = true,
        },
        _ => new()
        {
            Hull = new[] { (-0.5f, 0.60f, 0.94f), (-0.46f, 0.66f, 1f), (-0.20f, 0.66f, 1f), (0.30f, 0.50f, 1f), (0.44f, 0.36f, 0.96f), (0.5f, 0.28f, 0.86f) },
            CabinRear = -0.22f, RoofRear = -0.06f, RoofFront = 0.12f, CabinFront = 0.30f, RoofWidth = 0.66f,
        },
    };

    /// <summary>Top height (fraction) of the hull at a z fraction, linear between stations.</summary>
    public float TopAt(float z) => Sample(z, 1);
    public float WidthAt(float z) => Sample(z, 2);

    float Sample(float z, int which)
    {
        var h = Hull;
        if (z <= h[0].z) return Pick(h[0], which);
        for (int i = 1; i < h.Length; i++)
        {
            if (z > h[i].z) continue;
            float span = h[i].z - h[i - 1].z;
            float t = span > 1e-6f ? (z - h[i - 1].z) / span : 1f;
            return Pick(h[i - 1], which) + (Pick(h[i], which) - Pick(h[i - 1], which)) * t;
        }
        return Pick(h[^1], which);
    }

    static float Pick((float z, float top, float width) s, int which) => which == 1 ? s.top : s.width;
}
