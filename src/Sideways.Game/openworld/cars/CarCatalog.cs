using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The cars of the game, in catalogue order. The starter is free; prices rise towards the
/// supercars at the end. Every car is rear- or all-wheel driven with a rear axle that lets go a
/// little before the front, so all of them drift, each in its own way: light and twitchy, heavy and
/// lazy, or fast and sharp. The cars themselves are content ("content/cars.json"); what follows
/// from a body style (measurements, wheels, travel) is worked out here.
/// </summary>
public static class CarCatalog
{
    static CarSpec[] cars;

    public static IReadOnlyList<CarSpec> All => cars ??= Build();
    public static int Count => All.Count;
    public static CarSpec Get(int index) => All[index];

    /// <summary>The catalogue index of a car by its name, with or without the "(Clone)" of a copy; -1 when unknown.</summary>
    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        if (name.EndsWith("(Clone)", StringComparison.Ordinal)) name = name[..^7];
        var all = All;
        for (int i = 0; i < all.Count; i++) if (all[i].Name == name) return i;
        return -1;
    }

    // Style defaults: measurements, wheel, travel.
    static CarDimensions BaseSize(BodyStyle s) => s switch
    {
        BodyStyle.Hatchback => new(3.95f, 1.76f, 1.44f, 2.48f, 1.50f),
        BodyStyle.Coupe => new(4.40f, 1.82f, 1.30f, 2.62f, 1.56f),
        BodyStyle.Sedan => new(4.72f, 1.83f, 1.42f, 2.80f, 1.56f),
        BodyStyle.Wagon => new(4.75f, 1.82f, 1.48f, 2.80f, 1.55f),
        BodyStyle.Muscle => new(4.85f, 1.92f, 1.34f, 2.86f, 1.62f),
        BodyStyle.Roadster => new(4.05f, 1.76f, 1.22f, 2.42f, 1.50f),
        BodyStyle.Pickup => new(5.25f, 1.96f, 1.80f, 3.20f, 1.68f),
        BodyStyle.Van => new(4.90f, 1.96f, 1.95f, 3.00f, 1.70f),
        BodyStyle.Suv => new(4.70f, 1.92f, 1.72f, 2.82f, 1.64f),
        _ => new(4.55f, 2.00f, 1.14f, 2.66f, 1.70f),
    };

    static float BaseWheel(BodyStyle s) => s switch
    {
        BodyStyle.Hatchback or BodyStyle.Roadster => 0.31f,
        BodyStyle.Pickup or BodyStyle.Suv => 0.40f,
        BodyStyle.Van => 0.36f,
        BodyStyle.Supercar or BodyStyle.Muscle => 0.35f,
        _ => 0.33f,
    };

    static Color Hex(string s) => Color.TryParseHtml(s, out var c) ? c : Color.white;

    public const string File = "cars.json";

    static CarSpec[] Build() => Build(Content.Load<CarRow>(File));

    internal static CarSpec[] Build(IReadOnlyList<CarRow> rows)
    {
        var list = new CarSpec[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            float wheel = BaseWheel(r.Style) * r.WheelScale;
            list[i] = new CarSpec
            {
                Index = i,
                Name = r.Name,
                Price = r.Price,
                UnlockedByDefault = r.Price == 0,
                // A video is worth about 5000 of cash, with a cap so no car needs an evening of adverts.
                VideosToUnlock = r.Price == 0 ? 0 : Math.Clamp((r.Price + 4999) / 5000, 1, 12),
                Style = r.Style,
                Size = BaseSize(r.Style).Scaled(r.LengthScale, r.WidthScale, r.HeightScale),
                Colors = new CarColors(Hex(r.Body), Hex(r.Accent), Hex(r.Glass), Hex(r.Rim)),
                Accent = r.Pattern,
                WheelRadius = wheel,
                WheelWidth = wheel * (r.Style == BodyStyle.Supercar || r.Style == BodyStyle.Muscle ? 0.78f : 0.68f),
                RimSpokes = r.RimSpokes,
                HeadLamps = r.HeadLamps,
                TailLamps = r.TailLamps,
                Spoiler = r.Spoiler,
                Handling = new CarHandling(r.MassKg, r.TorqueNm, r.PowerKw, r.TopSpeedKmh, r.Drive, r.GripFront, r.GripRear, r.SteeringLockDeg),
                Health = r.Health,
                SuspensionTravel = r.Style is BodyStyle.Pickup or BodyStyle.Suv or BodyStyle.Van ? 0.24f : r.Style == BodyStyle.Supercar ? 0.14f : 0.18f,
            };
        }
        return list;
    }
}
