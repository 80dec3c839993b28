using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The ten drift levels, one small builder each. The city ones use the places it has room for
/// (the airfield, the harbour apron, the coast road, downtown's avenues); the two hill courses
/// are laid on their own ground east of the island, out of sight of the city.
/// </summary>
public static class LevelCourses
{
    public const int Count = 10;

    /// <summary>Points to bank before each level's finish line counts, rising level to level.</summary>
    // Set from the levels benchmark's drifter with the starting car: every course is made of bends
    // of about 100 m radius or more (a slide only scores over 80 km/h, which that car holds only on
    // bends that wide), and each target is won within three laps (levels 1, 6 and 10 on lap 2), with
    // 4 to 30 % to spare. Faster cars and a better driver win them sooner. The last is
    // 9500, not the 35000 of the original final line: three laps of the longest course the island
    // has room for bank about 11800.
    public static readonly int[] Targets = { 3000, 3500, 4000, 4200, 4500, 5500, 5800, 8000, 8500, 9500 };

    static readonly Func<LevelCourseSpec>[] builders =
    {
        RingCourse, FigureOfEight, Hairpins, CoastSweeper, HarbourContainers,
        SwitchbackDownhill, AirfieldRunway, NightRun, HillTouge, GrandFinal,
    };

    static LevelCourseSpec[] cache;

    /// <summary>The course of level <paramref name="level"/> (0-based), built once.</summary>
    public static LevelCourseSpec Get(int level)
    {
        cache ??= new LevelCourseSpec[Count];
        level = Math.Clamp(level, 0, Count - 1);
        if (cache[level] == null)
        {
            var spec = builders[level]();
            spec.Target = Targets[level];
            cache[level] = spec;
        }
        return cache[level];
    }

    // ---- looks ----

    static Color C(float r, float g, float b) => new(r, g, b);

    static readonly LevelLook Afternoon = new("afternoon", 24f, 218f, C(1f, 0.86f, 0.66f), 1.25f, C(0.5f, 0.55f, 0.68f), C(0.4f, 0.33f, 0.27f),
        C(0.3f, 0.5f, 0.82f), C(0.97f, 0.82f, 0.68f), C(0.2f, 0.36f, 0.44f), C(0.97f, 0.82f, 0.68f), 220f, 1000f);
    static readonly LevelLook Morning = new("morning", 16f, 95f, C(1f, 0.93f, 0.82f), 1.15f, C(0.52f, 0.6f, 0.72f), C(0.36f, 0.34f, 0.3f),
        C(0.38f, 0.6f, 0.9f), C(0.86f, 0.9f, 0.95f), C(0.25f, 0.35f, 0.42f), C(0.82f, 0.88f, 0.94f), 180f, 900f, Clouds: 0.2f);
    static readonly LevelLook Dusk = new("dusk", 6f, 280f, C(1f, 0.55f, 0.35f), 0.9f, C(0.42f, 0.36f, 0.55f), C(0.28f, 0.22f, 0.24f),
        C(0.16f, 0.18f, 0.42f), C(0.98f, 0.56f, 0.42f), C(0.15f, 0.16f, 0.25f), C(0.72f, 0.46f, 0.46f), 160f, 800f, Lamps: false, Clouds: 0.5f);
    static readonly LevelLook GoldenHour = new("golden hour", 11f, 250f, C(1f, 0.74f, 0.42f), 1.2f, C(0.52f, 0.47f, 0.5f), C(0.42f, 0.3f, 0.2f),
        C(0.28f, 0.42f, 0.72f), C(1f, 0.72f, 0.45f), C(0.22f, 0.3f, 0.36f), C(1f, 0.76f, 0.52f), 200f, 1000f);
    static readonly LevelLook Overcast = new("overcast", 40f, 200f, C(0.86f, 0.88f, 0.92f), 0.65f, C(0.62f, 0.64f, 0.68f), C(0.4f, 0.4f, 0.4f),
        C(0.5f, 0.54f, 0.6f), C(0.74f, 0.76f, 0.78f), C(0.35f, 0.37f, 0.4f), C(0.7f, 0.72f, 0.75f), 90f, 560f, Clouds: 0.9f);
    static readonly LevelLook MountainMist = new("mountain mist", 20f, 120f, C(0.98f, 0.95f, 0.86f), 1f, C(0.55f, 0.62f, 0.66f), C(0.3f, 0.36f, 0.28f),
        C(0.45f, 0.62f, 0.8f), C(0.82f, 0.88f, 0.88f), C(0.3f, 0.4f, 0.36f), C(0.8f, 0.86f, 0.86f), 60f, 480f, Clouds: 0.55f);
    static readonly LevelLook Noon = new("noon", 62f, 180f, C(1f, 0.98f, 0.94f), 1.35f, C(0.5f, 0.56f, 0.66f), C(0.42f, 0.38f, 0.32f),
        C(0.2f, 0.45f, 0.9f), C(0.72f, 0.84f, 0.96f), C(0.25f, 0.35f, 0.42f), C(0.78f, 0.86f, 0.95f), 300f, 1300f, Clouds: 0.15f);
    static readonly LevelLook Night = new("night", 30f, 320f, C(0.55f, 0.65f, 0.95f), 0.22f, C(0.12f, 0.14f, 0.24f), C(0.06f, 0.06f, 0.08f),
        C(0.01f, 0.02f, 0.06f), C(0.08f, 0.1f, 0.2f), C(0.02f, 0.02f, 0.04f), C(0.05f, 0.06f, 0.12f), 90f, 600f, Lamps: true, Clouds: 0.25f);
    static readonly LevelLook Sunset = new("sunset", 3f, 265f, C(1f, 0.42f, 0.22f), 1.05f, C(0.46f, 0.34f, 0.38f), C(0.3f, 0.2f, 0.16f),
        C(0.22f, 0.16f, 0.36f), C(1f, 0.46f, 0.26f), C(0.18f, 0.14f, 0.18f), C(0.9f, 0.45f, 0.3f), 120f, 700f, Clouds: 0.45f);
    static readonly LevelLook BlueHour = new("blue hour", 4f, 300f, C(0.7f, 0.62f, 0.9f), 0.45f, C(0.26f, 0.3f, 0.46f), C(0.12f, 0.12f, 0.16f),
        C(0.06f, 0.1f, 0.3f), C(0.44f, 0.36f, 0.6f), C(0.06f, 0.07f, 0.12f), C(0.3f, 0.28f, 0.46f), 140f, 800f, Lamps: true, Clouds: 0.3f);

    static Vector2 V(float x, float z) => new(x, z);

    static Vector3[] OnGround(Vector2[] flat)
    {
        var line = new Vector3[flat.Length];
        for (int i = 0; i < flat.Length; i++) line[i] = new Vector3(flat[i].X, 0f, flat[i].Y);
        return line;
    }

    // ---- 1: rings round the airfield's drift circle ----

    static LevelCourseSpec RingCourse() => new()
    {
        Title = "RING COURSE", Place = "Airfield",
        Line = OnGround(CoursePath.Curve(t => V(-497f + 120f * MathF.Cos(-t), 44f + 120f * MathF.Sin(-t)), 160)),
        HalfWidth = 10f, Rings = 10, Look = Afternoon, EdgeSpacing = 8f,
        Decos = Flags(V(-497f, 44f), 6, 14f, new Color(1f, 0.55f, 0.1f)),
    };

    // ---- 2: a figure of eight on the airfield ----

    // The starting car only holds a scoring slide on bends of about 100 m, and the harbour apron
    // has no room for two loops that wide: the eight is laid across the airfield instead.
    static LevelCourseSpec FigureOfEight() => new()
    {
        Title = "FIGURE OF EIGHT", Place = "Airfield",
        Line = OnGround(Sweepers(V(-310f, 90f), new Bend[] { new(V(-406f, 91f), 96f, 1), new(V(-574f, -21f), 96f, -1) })),
        HalfWidth = 8f, Look = Morning, EdgeSpacing = 7f,
        Decos = TyresAt(V(-406f, 91f), V(-574f, -21f)),
    };

    // ---- 3: wide hairpins on the airfield's west side ----

    // Two hairpins of 100 m joined by a waist, so each turns past a half circle.
    static LevelCourseSpec Hairpins() => new()
    {
        Title = "TIGHT HAIRPINS", Place = "Airfield west",
        Line = OnGround(Sweepers(V(-434.4f, -29.9f), new Bend[]
        {
            new(V(-369.3f, -105.8f), 100f, -1), new(V(-429.3f, 87.1f), 100f, 1), new(V(-610.7f, 175.8f), 100f, -1), new(V(-550.7f, -17.1f), 100f, 1),
        })),
        HalfWidth = 6.5f, Look = Dusk, EdgeSpacing = 6f, Edge = EdgeStyle.Cones,
        Decos = TyresAt(V(-429.3f, 87.1f), V(-550.7f, -17.1f), V(-490f, 35f)),
    };

    // ---- 4: along the coast road and up round the airfield in four wide sweepers ----

    // The city leaves no room for 100 m bends between the coast road and the avenues, so the
    // course climbs off the coast road into the airfield, where it has the room.
    static LevelCourseSpec CoastSweeper() => new()
    {
        Title = "COAST SWEEPER", Place = "Coast road",
        // Onto the road and off it between its lamps.
        Line = OnGround(Sweepers(V(-488f, -148f), new Bend[]
        {
            new(V(-530f, -50f), 100f, -1), new(V(-530f, 25f), 100f, -1), new(V(-445f, 25f), 100f, -1), new(V(-445f, -46f), 100f, -1),
        })),
        HalfWidth = 7f, Look = GoldenHour, EdgeSpacing = 14f,
    };

    /// <summary>One bend of a sweeper course: a circle driven to the left (turn 1) or to the right (-1).</summary>
    readonly record struct Bend(Vector2 Centre, float Radius, int Turn);

    /// <summary>
    /// A closed loop round the bends in order, each joined to the next by the straight that touches
    /// both, starting at the point of the loop nearest <paramref name="start"/>.
    /// </summary>
    static Vector2[] Sweepers(Vector2 start, Bend[] bends)
    {
        int n = bends.Length;
        var leave = new Vector2[n];
        var arrive = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var a = bends[i];
            var b = bends[(i + 1) % n];
            float ka = a.Turn * a.Radius, kb = b.Turn * b.Radius;
            var d = b.Centre - a.Centre;
            float gap = kb - ka;
            float t = MathF.Sqrt(MathF.Max(0f, d.LengthSquared() - gap * gap));
            var dir = (d * t - new Vector2(-d.Y, d.X) * gap) / d.LengthSquared();
            var left = new Vector2(-dir.Y, dir.X);
            leave[i] = a.Centre - left * ka;
            arrive[(i + 1) % n] = b.Centre - left * kb;
        }
        var pts = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            var c = bends[i];
            float from = MathF.Atan2(arrive[i].Y - c.Centre.Y, arrive[i].X - c.Centre.X);
            float to = MathF.Atan2(leave[i].Y - c.Centre.Y, leave[i].X - c.Centre.X);
            float sweep = (to - from) * c.Turn;
            while (sweep < 0f) sweep += MathF.Tau;
            while (sweep >= MathF.Tau) sweep -= MathF.Tau;
            int steps = Math.Max(1, (int)MathF.Ceiling(sweep * c.Radius / 2f));
            for (int s = 0; s <= steps; s++)
            {
                float ang = from + c.Turn * sweep * s / steps;
                pts.Add(c.Centre + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * c.Radius);
            }
        }
        pts.Add(pts[0]);
        var even = CoursePath.Resample(pts, 3f);
        int first = 0;
        for (int i = 1; i < even.Length; i++)
            if (Vector2.DistanceSquared(even[i], start) < Vector2.DistanceSquared(even[first], start)) first = i;
        var loop = new Vector2[even.Length];
        for (int i = 0; i < even.Length; i++) loop[i] = even[(first + i) % even.Length];
        return loop;
    }

    // ---- 5: round the container stacks of the harbour ----

    static LevelCourseSpec HarbourContainers()
    {
        var spec = new LevelCourseSpec
        {
            Title = "HARBOUR CONTAINERS", Place = "Harbour",
            // One long sweeper round the yard, as wide as the apron between the quay blocks allows.
            Line = OnGround(CoursePath.Curve(t => V(420f + 110f * MathF.Cos(-t), -17f + 115f * MathF.Sin(-t)), 200)),
            HalfWidth = 8f, Look = Overcast, Edge = EdgeStyle.Cones, InnerEdge = EdgeStyle.Containers, EdgeSpacing = 8f,
        };
        // Stacks in the yard inside the loop, clear of the apron's old ramp.
        var colours = new[] { C(0.75f, 0.22f, 0.17f), C(0.18f, 0.52f, 0.76f), C(0.95f, 0.61f, 0.07f), C(0.15f, 0.68f, 0.38f), C(0.55f, 0.27f, 0.68f) };
        int k = 0;
        for (float z = -70f; z <= 30f; z += 20f)
            for (float x = 360f; x <= 430f; x += 16f)
                spec.Decos.Add(new Deco(DecoKind.Container, new Vector3(x, 0f, z), 90f, colours[k++ % colours.Length]));
        return spec;
    }

    // ---- 6: down a hillside in switchbacks, and back up the other side ----

    static LevelCourseSpec SwitchbackDownhill()
    {
        var centre = V(1500f, 100f);
        // A long gentle slope, so the climb back still lets the car reach sliding pace.
        Func<float, float, float> height = (u, v) => 0.05f * (420f - v) + 2.5f * MathF.Sin(u / 37f);
        // Across the top, down the slope in wide switchbacks, and back up in two more; every bend
        // is a sweeper of 110 m, wide enough to hold a slide over scoring pace.
        var flat = CoursePath.Rounded(new[]
        {
            V(225f, -415f), V(-225f, -415f), V(-225f, -185f), V(-85f, 5f), V(-225f, 205f), V(-135f, 415f), V(115f, 415f),
            V(225f, 225f), V(95f, 25f), V(225f, -165f),
        }, 160f);
        return new LevelCourseSpec
        {
            Title = "SWITCHBACK DOWNHILL", Place = "The hills",
            Line = OnHills(flat, centre, height), HalfWidth = 8f, Edge = EdgeStyle.Barriers, InnerEdge = EdgeStyle.Barriers, EdgeSpacing = 6f,
            Look = MountainMist, Hills = new HillSpec(centre, 900f, height, C(0.36f, 0.5f, 0.28f)),
            Decos = Trees(centre, flat, height, 320, 7, 9f, 440f),
        };
    }

    // ---- 7: the airfield's runway and taxiways ----

    static LevelCourseSpec AirfieldRunway()
    {
        var spec = new LevelCourseSpec
        {
            Title = "RUNWAY AND TAXIWAYS", Place = "Airfield",
            // Round the whole apron in one wide oval, clear of the hangars' posts inside it.
            Line = OnGround(CoursePath.Curve(t => V(-497f + 170f * MathF.Cos(-t), 35f + 150f * MathF.Sin(-t)), 240)),
            HalfWidth = 9f, Look = Noon, EdgeSpacing = 12f,
        };
        // Marshal flags a little outside the runway side of the oval.
        for (float x = -600f; x <= -400f; x += 50f)
        {
            float u = (x + 497f) / 170f;
            spec.Decos.Add(new Deco(DecoKind.Flag, new Vector3(x, 0f, 35f - 150f * MathF.Sqrt(1f - u * u) - 18f), 0f, C(1f, 0.45f, 0.1f)));
        }
        return spec;
    }

    // ---- 8: a night run on the lamp-lit flats east of the island ----

    static LevelCourseSpec NightRun()
    {
        // Downtown's blocks leave no room for a bend a car can slide round at 80 km/h, so the night
        // run has a lot of its own: a block's four corners with the avenues between weaving left and
        // right, every bend 155 m round, guard rails on both sides.
        var centre = V(2650f, 100f);
        Func<float, float, float> height = (u, v) => 0.6f;
        var flat = SwingingArcs(155f,
            new[] { 30f, 10f, 10f, 10f, 10f, 10f, 30f, 10f, 10f, 10f, 10f, 10f },
            new[] { 90f, -60f, 60f, -60f, 60f, 90f, 90f, -60f, 60f, -60f, 60f, 90f });
        var spec = new LevelCourseSpec
        {
            Title = "NIGHT RUN", Place = "The hills",
            Line = OnHills(flat, centre, height), HalfWidth = 12f, Look = Night, Edge = EdgeStyle.Barriers, InnerEdge = EdgeStyle.Barriers, EdgeSpacing = 6f,
            Hills = new HillSpec(centre, 980f, height, C(0.16f, 0.17f, 0.2f)),
        };
        Lamps(spec, 45f, C(1f, 0.78f, 0.45f), inside: true);
        return spec;
    }

    // ---- 9: a touge through wooded hills ----

    static LevelCourseSpec HillTouge()
    {
        var centre = V(1500f, 900f);
        Func<float, float, float> height = (u, v) => 9f * MathF.Sin(u / 62f) * MathF.Cos(v / 80f) + 5f * MathF.Sin((u + v) / 47f) + 14f;
        // Round the hill in six wide hairpins of 125 m, each eased out through a bend the other way.
        var flat = SwingingArcs(125f, Enumerable.Repeat(10f, 12).ToArray(), Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? 120f : -60f).ToArray());
        return new LevelCourseSpec
        {
            Title = "HILL TOUGE", Place = "The hills",
            Line = OnHills(flat, centre, height), HalfWidth = 10f, Edge = EdgeStyle.Barriers, InnerEdge = EdgeStyle.Barriers, EdgeSpacing = 6f,
            Look = Sunset, Hills = new HillSpec(centre, 900f, height, C(0.3f, 0.42f, 0.22f)),
            Decos = Trees(centre, flat, height, 320, 11, 9f, 435f),
        };
    }

    // ---- 10: the final: a long coast-hill loop of sweepers at blue hour ----

    static LevelCourseSpec GrandFinal()
    {
        // The longest course the cap allows: twelve 185 m sweepers one way and the other round a
        // loop of rolling ground south-east of the island, lit like the city's avenues.
        var centre = V(1500f, -800f);
        Func<float, float, float> height = (u, v) => 6f * MathF.Sin(u / 90f) * MathF.Cos(v / 110f) + 3f * MathF.Sin((u - v) / 70f) + 10f;
        var flat = SwingingArcs(185f, Enumerable.Repeat(12f, 12).ToArray(), Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? 90f : -30f).ToArray());
        var spec = new LevelCourseSpec
        {
            Title = "GRAND FINAL", Place = "The hills",
            Line = OnHills(flat, centre, height), HalfWidth = 12f, Look = BlueHour, Edge = EdgeStyle.Barriers, InnerEdge = EdgeStyle.Barriers, EdgeSpacing = 6f,
            Hills = new HillSpec(centre, 900f, height, C(0.28f, 0.4f, 0.26f)),
            Decos = Trees(centre, flat, height, 160, 23, 12f, 435f),
        };
        Lamps(spec, 60f, C(0.7f, 0.85f, 1f), inside: true);
        return spec;
    }

    /// <summary>
    /// A closed loop of arcs of one radius, each after its straight, centred on the origin; turns in
    /// degrees, positive towards +z. The straights must close the loop.
    /// </summary>
    static Vector2[] SwingingArcs(float radius, float[] straights, float[] turns)
    {
        var pts = new List<Vector2>();
        var p = Vector2.Zero;
        float h = 0f;
        for (int k = 0; k < turns.Length; k++)
        {
            var d = new Vector2(MathF.Cos(h), MathF.Sin(h));
            pts.Add(p);
            p += d * straights[k];
            float th = turns[k] * MathF.PI / 180f;
            var c = p + new Vector2(-d.Y, d.X) * radius * MathF.Sign(th);
            float a0 = MathF.Atan2(p.Y - c.Y, p.X - c.X);
            int m = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(th) * radius / 2f));
            for (int i = 0; i < m; i++) pts.Add(c + new Vector2(MathF.Cos(a0 + th * i / m), MathF.Sin(a0 + th * i / m)) * radius);
            p = c + new Vector2(MathF.Cos(a0 + th), MathF.Sin(a0 + th)) * radius;
            h += th;
        }
        pts.Add(pts[0]);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var q in pts) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
        var mid = (min + max) * 0.5f;
        for (int i = 0; i < pts.Count; i++) pts[i] -= mid;
        return CoursePath.Resample(pts, 3f);
    }

    // ---- dressing ----

    static List<Deco> Flags(Vector2 centre, int count, float radius, Color colour)
    {
        var list = new List<Deco>();
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            list.Add(new Deco(DecoKind.Flag, new Vector3(centre.X + MathF.Cos(a) * radius, 0f, centre.Y + MathF.Sin(a) * radius), 0f, colour));
        }
        return list;
    }

    static List<Deco> TyresAt(params Vector2[] at)
    {
        var list = new List<Deco>();
        foreach (var p in at) list.Add(new Deco(DecoKind.TyreStack, new Vector3(p.X, 0f, p.Y), 0f, Color.white));
        return list;
    }

    /// <summary>
    /// Lamps beside the line every <paramref name="spacing"/> metres, on its right; with
    /// <paramref name="inside"/>, on the inside of each bend, clear of a car sliding wide.
    /// </summary>
    static void Lamps(LevelCourseSpec spec, float spacing, Color colour, bool inside = false)
    {
        var flat = spec.FlatLine();
        float step = Vector2.Distance(flat[0], flat[1]);
        int every = Math.Max(1, (int)(spacing / step));
        int n = flat.Length;
        for (int i = every / 2; i < n; i += every)
        {
            var d = CoursePath.Direction(flat, i);
            var side = new Vector2(d.Y, -d.X);
            if (inside)
            {
                var a = CoursePath.Direction(flat, (i - 4 + n) % n);
                var b = CoursePath.Direction(flat, (i + 4) % n);
                if (a.X * b.Y - a.Y * b.X > 0f) side = -side;
            }
            var p = flat[i] + side * (spec.HalfWidth + 1.6f);
            if (CoursePath.DistanceTo(flat, p) < spec.HalfWidth + 1f) p = flat[i] - side * (spec.HalfWidth + 1.6f);
            // On hill ground the verge sits just under the road.
            float y = spec.Hills != null ? spec.Line[i].Y - 0.25f : 0f;
            spec.Decos.Add(new Deco(DecoKind.Lamp, new Vector3(p.X, y, p.Y), 0f, colour));
        }
    }

    /// <summary>The line lifted onto the hills, its height smoothed along it so the road has no sudden steps.</summary>
    static Vector3[] OnHills(Vector2[] flat, Vector2 centre, Func<float, float, float> height)
    {
        int n = flat.Length;
        var raw = new float[n];
        for (int i = 0; i < n; i++) raw[i] = height(flat[i].X, flat[i].Y);
        var line = new Vector3[n];
        const int half = 6;
        for (int i = 0; i < n; i++)
        {
            float sum = 0f;
            for (int k = -half; k <= half; k++) sum += raw[(i + k + n) % n];
            line[i] = new Vector3(centre.X + flat[i].X, sum / (2 * half + 1), centre.Y + flat[i].Y);
        }
        return line;
    }

    /// <summary>Trees scattered on the hills, kept well off the road.</summary>
    static List<Deco> Trees(Vector2 centre, Vector2[] flat, Func<float, float, float> height, int count, int seed, float clearance, float spread)
    {
        var rng = new Random(seed);
        var list = new List<Deco>();
        for (int tries = 0; list.Count < count && tries < count * 8; tries++)
        {
            var p = new Vector2(((float)rng.NextDouble() * 2f - 1f) * spread, ((float)rng.NextDouble() * 2f - 1f) * spread);
            if (CoursePath.DistanceTo(flat, p) < clearance + 8f) continue;
            float shade = 0.8f + 0.3f * (float)rng.NextDouble();
            list.Add(new Deco(DecoKind.Tree, new Vector3(centre.X + p.X, height(p.X, p.Y) - 0.3f, centre.Y + p.Y), (float)rng.NextDouble() * 360f,
                new Color(0.3f * shade, 0.5f * shade, 0.25f * shade)));
        }
        return list;
    }
}
