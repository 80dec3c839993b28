using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The cars of the game, in catalogue order. The starter is free; prices rise towards the
/// supercars at the end. Every car is rear- or all-wheel driven with a rear axle that lets go a
/// little before the front, so all of them drift, each in its own way: light and twitchy, heavy and
/// lazy, or fast and sharp.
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

    sealed record Row(string Name, int Price, BodyStyle Style, string Body, string Accent, AccentPattern Pattern,
        float Mass, float Torque, float Kw, float Vmax, DriveType Drive, float GripF, float GripR, float Lock,
        int Health, LampStyle Head, LampStyle Tail, bool Spoiler, int Spokes, string Rim,
        float LenK = 1f, float WidK = 1f, float HeiK = 1f, float WheelK = 1f, string Glass = "#1E2A33");

    // Name, price, style, body, accent, pattern, mass kg, torque Nm, power kW, top km/h, drive,
    // lateral grip front / rear, steering lock °, health, lamps, spoiler, spokes, rim colour, size tweaks.
    static readonly Row[] rows =
    {
        new("Pip Hatch", 0, BodyStyle.Hatchback, "#E8C547", "#2B2B2B", AccentPattern.Roof,
            1020, 190, 96, 178, DriveType.RWD, 1.10f, 1.00f, 42, 100, LampStyle.Round, LampStyle.Square, false, 4, "#C9CDD2"),
        new("Kestrel GT", 2500, BodyStyle.Coupe, "#C8372D", "#F2F2F2", AccentPattern.Stripes,
            1180, 260, 138, 204, DriveType.RWD, 1.12f, 1.00f, 44, 110, LampStyle.Slim, LampStyle.Bar, false, 5, "#C2C6CA"),
        new("Dune Wagon", 5000, BodyStyle.Wagon, "#7A8F6A", "#3C3A36", AccentPattern.Skirts,
            1420, 300, 150, 196, DriveType.RWD, 1.08f, 0.98f, 40, 130, LampStyle.Square, LampStyle.Square, false, 6, "#B9BCC0"),
        new("Breeze Roadster", 7500, BodyStyle.Roadster, "#4FA3D9", "#F4EFE6", AccentPattern.Hood,
            1010, 230, 128, 206, DriveType.RWD, 1.15f, 1.02f, 45, 95, LampStyle.Round, LampStyle.Round, false, 7, "#D8D8D8"),
        new("Boulder Pickup", 10000, BodyStyle.Pickup, "#9B4A2C", "#1F1F1F", AccentPattern.Skirts,
            1880, 480, 205, 182, DriveType.RWD, 1.05f, 0.94f, 40, 170, LampStyle.Square, LampStyle.Square, false, 6, "#9A9EA2"),
        new("Harbor Sedan", 12500, BodyStyle.Sedan, "#2F4B7C", "#C0C4CA", AccentPattern.None,
            1460, 340, 172, 214, DriveType.RWD, 1.10f, 1.00f, 41, 130, LampStyle.Slim, LampStyle.Bar, false, 10, "#C7C9CC"),
        new("Vireo Coupe", 15000, BodyStyle.Coupe, "#3FA66B", "#121212", AccentPattern.Hood,
            1230, 310, 168, 222, DriveType.RWD, 1.14f, 1.01f, 46, 115, LampStyle.Square, LampStyle.Slim, true, 6, "#E2B33C",
            LenK: 0.97f),
        new("Thunderhoof V8", 20000, BodyStyle.Muscle, "#1B1B1D", "#E0A526", AccentPattern.Stripes,
            1620, 560, 280, 238, DriveType.RWD, 1.06f, 0.95f, 42, 150, LampStyle.Round, LampStyle.Bar, false, 5, "#B8BABD"),
        new("Nightjar S", 25000, BodyStyle.Coupe, "#5B2A86", "#E6E6E6", AccentPattern.Skirts,
            1260, 380, 215, 242, DriveType.RWD, 1.16f, 1.04f, 48, 120, LampStyle.Slim, LampStyle.Slim, true, 5, "#DADADD",
            WidK: 1.03f, HeiK: 0.96f),
        new("Ember RS", 30000, BodyStyle.Hatchback, "#F26B1D", "#101010", AccentPattern.Roof,
            1240, 400, 230, 236, DriveType.AWD, 1.18f, 1.07f, 44, 120, LampStyle.Slim, LampStyle.Square, true, 10, "#E2E2E2",
            WidK: 1.04f, WheelK: 1.06f),
        new("Rook V8", 35000, BodyStyle.Muscle, "#7D1E2B", "#191919", AccentPattern.Hood,
            1650, 620, 310, 248, DriveType.RWD, 1.07f, 0.96f, 43, 155, LampStyle.Square, LampStyle.Bar, true, 6, "#2A2A2C"),
        new("Skiff Van", 40000, BodyStyle.Van, "#EDEDE8", "#2C6FB5", AccentPattern.Stripes,
            1780, 450, 220, 196, DriveType.RWD, 1.04f, 0.93f, 40, 180, LampStyle.Square, LampStyle.Square, false, 5, "#C4C6C9"),
        new("Gale Roadster R", 50000, BodyStyle.Roadster, "#C9D6DF", "#B0202C", AccentPattern.Stripes,
            1060, 330, 190, 238, DriveType.RWD, 1.18f, 1.05f, 50, 100, LampStyle.Slim, LampStyle.Round, true, 12, "#8F9398"),
        new("Basalt Trail", 60000, BodyStyle.Suv, "#4A4F55", "#D8A12E", AccentPattern.Skirts,
            1950, 560, 260, 210, DriveType.AWD, 1.10f, 1.01f, 40, 190, LampStyle.Square, LampStyle.Slim, false, 6, "#1E1E1F"),
        new("Slipstream GT", 70000, BodyStyle.Coupe, "#0F8C8C", "#F5F5F5", AccentPattern.Stripes,
            1320, 470, 290, 262, DriveType.RWD, 1.20f, 1.07f, 52, 125, LampStyle.Bar, LampStyle.Bar, true, 5, "#D0D3D6",
            LenK: 1.05f, WidK: 1.03f, HeiK: 0.94f),
        new("Hammerhead SS", 80000, BodyStyle.Muscle, "#2A6FDB", "#FFFFFF", AccentPattern.Stripes,
            1690, 700, 370, 266, DriveType.RWD, 1.09f, 0.97f, 45, 160, LampStyle.Round, LampStyle.Round, true, 5, "#B7BBC0",
            LenK: 1.02f),
        new("Halcyon RS", 90000, BodyStyle.Sedan, "#B7B9BC", "#C4161C", AccentPattern.Skirts,
            1560, 560, 330, 268, DriveType.AWD, 1.20f, 1.10f, 46, 150, LampStyle.Bar, LampStyle.Bar, true, 10, "#2B2D30"),
        new("Whiptail R", 100000, BodyStyle.Roadster, "#A3D14A", "#1A1A1A", AccentPattern.Hood,
            1100, 420, 260, 258, DriveType.RWD, 1.22f, 1.08f, 54, 105, LampStyle.Slim, LampStyle.Slim, true, 6, "#151515",
            WidK: 1.04f),
        new("Sidewinder X", 120000, BodyStyle.Supercar, "#E32636", "#111111", AccentPattern.Roof,
            1380, 560, 400, 296, DriveType.RWD, 1.24f, 1.11f, 50, 140, LampStyle.Slim, LampStyle.Bar, true, 5, "#181818"),
        new("Nimbus Tourer", 140000, BodyStyle.Wagon, "#1E3B2F", "#C9A56B", AccentPattern.Roof,
            1640, 600, 380, 280, DriveType.AWD, 1.20f, 1.10f, 46, 155, LampStyle.Bar, LampStyle.Slim, true, 12, "#C9A56B",
            HeiK: 0.97f, WheelK: 1.05f),
        new("Fenrir V12", 160000, BodyStyle.Supercar, "#F2F2F0", "#1C5FD6", AccentPattern.Stripes,
            1450, 680, 480, 312, DriveType.RWD, 1.26f, 1.12f, 52, 145, LampStyle.Bar, LampStyle.Bar, true, 6, "#0E0E0F",
            LenK: 1.03f),
        new("Pyre LX", 180000, BodyStyle.Supercar, "#F5A300", "#141414", AccentPattern.Hood,
            1420, 650, 470, 318, DriveType.RWD, 1.27f, 1.13f, 55, 140, LampStyle.Slim, LampStyle.Slim, true, 10, "#2A2A2A",
            WidK: 1.02f, HeiK: 0.97f),
        new("Obsidian Apex", 200000, BodyStyle.Supercar, "#121214", "#18E0B8", AccentPattern.Skirts,
            1490, 820, 590, 340, DriveType.AWD, 1.30f, 1.18f, 50, 160, LampStyle.Bar, LampStyle.Bar, true, 5, "#18E0B8",
            LenK: 1.06f, WidK: 1.04f, HeiK: 0.95f, WheelK: 1.04f),
    };

    static CarSpec[] Build()
    {
        var list = new CarSpec[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            float wheel = BaseWheel(r.Style) * r.WheelK;
            list[i] = new CarSpec
            {
                Index = i,
                Name = r.Name,
                Price = r.Price,
                UnlockedByDefault = r.Price == 0,
                // A video is worth about 5000 of cash, with a cap so no car needs an evening of adverts.
                VideosToUnlock = r.Price == 0 ? 0 : Math.Clamp((r.Price + 4999) / 5000, 1, 12),
                Style = r.Style,
                Size = BaseSize(r.Style).Scaled(r.LenK, r.WidK, r.HeiK),
                Colors = new CarColors(Hex(r.Body), Hex(r.Accent), Hex(r.Glass), Hex(r.Rim)),
                Accent = r.Pattern,
                WheelRadius = wheel,
                WheelWidth = wheel * (r.Style == BodyStyle.Supercar || r.Style == BodyStyle.Muscle ? 0.78f : 0.68f),
                RimSpokes = r.Spokes,
                HeadLamps = r.Head,
                TailLamps = r.Tail,
                Spoiler = r.Spoiler,
                Handling = new CarHandling(r.Mass, r.Torque, r.Kw, r.Vmax, r.Drive, r.GripF, r.GripR, r.Lock),
                Health = r.Health,
                SuspensionTravel = r.Style is BodyStyle.Pickup or BodyStyle.Suv or BodyStyle.Van ? 0.24f : r.Style == BodyStyle.Supercar ? 0.14f : 0.18f,
            };
        }
        return list;
    }
}
