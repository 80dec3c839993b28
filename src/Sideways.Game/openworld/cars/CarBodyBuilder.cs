/*
 * Turns a car's spec into four meshes: body, damaged body, brake lights and wheel. MeshesFor
 * builds the set on the first request for a spec and hands out the same set afterwards. BuildBody,
 * BuildBrakeLights and Dent each derive a Frame from the spec, so parts made separately still meet
 * at the same heights and widths. The body's parts go in turn into one MeshBuilder, whose current
 * slot and colour carry over from part to part. A method therefore picks its slot before adding
 * shapes and sets the colour back to white after tinting. Dent works on the finished body, so it
 * has to come after BuildBody.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The meshes of one car model, shared by every copy of it.</summary>
public sealed class CarMeshes
{
    public Mesh Body;
    /// <summary>
    /// Has the vertex count, vertex order and slots of Body, so the same list of materials fits
    /// both.
    /// </summary>
    public Mesh DamagedBody;
    public Mesh BrakeLights;
    /// <summary>
    /// Centred on its own origin rather than placed in the car's coordinates; slot 0 is the tyre
    /// and slot 1 the rim.
    /// </summary>
    public Mesh Wheel;
}

/// <summary>
/// Builds a car's body from its style's silhouette and its measurements: a lofted hull with the
/// wheel arches cut out of its lower half, a glasshouse (or cockpit, or load bed), bumpers, grille,
/// lamps, mirrors and the extras of the model. Coordinates are the car's own: origin on the ground
/// under its centre, +z to the nose, +x to the right.
/// </summary>
public static class CarBodyBuilder
{
    // Material slots of the body mesh.
    public const int PaintSlot = 0, AccentSlot = 1, GlassSlot = 2, TrimSlot = 3, LampSlot = 4;
    /// <summary>
    /// One more than the highest slot above; a new slot has to raise it too, since BuildBody
    /// selects SlotCount - 1 last.
    /// </summary>
    public const int SlotCount = 5;

    static readonly Color TrimDark = new(0.11f, 0.11f, 0.12f);
    static readonly Color Grille = new(0.05f, 0.05f, 0.06f);
    static readonly Color Plate = new(0.92f, 0.9f, 0.82f);
    static readonly Color Seat = new(0.16f, 0.12f, 0.1f);
    static readonly Color HeadLampColor = new(1f, 0.97f, 0.86f);
    static readonly Color Indicator = new(1f, 0.62f, 0.12f);

    /// <summary>
    /// Read and written only under the lock in MeshesFor, which locks on the dictionary itself.
    /// </summary>
    static readonly Dictionary<CarSpec, CarMeshes> cache = new();

    /// <summary>The meshes of a car, built once per spec and shared afterwards.</summary>
    public static CarMeshes MeshesFor(CarSpec spec)
    {
        // The lock is held for the whole build, so two threads asking for one spec get one set of
        // meshes; a request for another spec waits as well.
        lock (cache)
        {
            if (cache.TryGetValue(spec, out var m)) return m;
            var body = BuildBody(spec);
            m = new CarMeshes
            {
                Body = body,
                DamagedBody = Dent(body, spec),
                BrakeLights = BuildBrakeLights(spec),
                Wheel = BuildWheel(spec),
            };
            // Stored only once the four meshes exist, so an exception during a build leaves no
            // half-made entry and the next call starts again.
            cache[spec] = m;
            return m;
        }
    }

    /// <summary>Measurements every part of the body agrees on.</summary>
    readonly struct Frame
    {
        public readonly CarSpec spec;
        public readonly BodyProfile p;
        /// <summary>
        /// Length, width, height, half width and wheel radius, then the height of the sills and the
        /// highest level the seam between upper and lower hull may take.
        /// </summary>
        public readonly float L, W, H, hw, r, clearance, lowCap;

        public Frame(CarSpec s)
        {
            spec = s;
            p = BodyProfile.For(s.Style);
            L = s.Size.Length; W = s.Size.Width; H = s.Size.Height; hw = W * 0.5f;
            r = s.WheelRadius;
            // The sills rise with the wheel: a radius of 0.34 gives 0.143. Radii under about 0.286
            // get the floor of 0.12.
            clearance = MathF.Max(0.12f, r * 0.42f);
            // The hull's lower edge clears the top of the tyre, except where the body is too low for that.
            lowCap = 2f * r + 0.03f;
        }

        /// <summary>
        /// Takes z in car coordinates and divides by the length, because the profile works in
        /// fractions. On a sedan 4.5 long and 1.4 high, z = 0.99 is fraction 0.22, where the top is
        /// 0.61, so the result is 0.854.
        /// </summary>
        public float Top(float z) => p.TopAt(z / L) * H;
        public float Half(float z) => p.WidthAt(z / L) * hw;
        /// <summary>
        /// Leaves the upper hull at least 0.12 tall. With a radius of 0.34 the cap is 0.71, but at
        /// a sedan's nose 1.4 * 0.44 = 0.616 is the top, so the seam drops to 0.496.
        /// </summary>
        public float Low(float z) => MathF.Min(lowCap, Top(z) - 0.12f);
    }

    // ---- body ----

    static Mesh BuildBody(CarSpec spec)
    {
        var f = new Frame(spec);
        var b = new MeshBuilder();
        Hull(b, f);
        if (f.p.Open) Cockpit(b, f); else Glasshouse(b, f);
        if (f.p.HasBed) Bed(b, f);
        Details(b, f);
        AccentOverlays(b, f);
        b.SetSubMesh(SlotCount - 1);
        return b.Build(spec.Name + " Body");
    }

    /// <summary>
    /// Makes two lofts over one list of stations: the upper one keeps the full outline from tail to
    /// nose, the lower one steps inwards at the wheels. Cutting the arches only from the lower loft
    /// keeps the upper surface whole.
    /// </summary>
    static void Hull(MeshBuilder b, Frame f)
    {
        var s = f.spec;
        // An arch reaches 0.07 past the tyre in front and behind.
        float zoneHalf = f.r + 0.07f;
        float[] axles = { -s.HalfWheelbase, s.HalfWheelbase };
        // Half width of the body between the wheels, 0.03 inside the tyres' inner faces. A half
        // track of 0.76 and a wheel width of 0.22 give 0.62; the floor of 0.2 keeps a body there
        // when the track is very small.
        float narrow = MathF.Max(0.2f, s.HalfTrack - s.WheelWidth * 0.5f - 0.03f);

        // Station list: the silhouette's stations and the arch edges.
        var zs = new SortedSet<float>();
        // The sorted set puts the stations in rising z and drops exact duplicates, so arch edges
        // can be added below in any order.
        foreach (var st in f.p.Hull) zs.Add(st.z * f.L);
        // With a half wheelbase of 1.3 and a radius of 0.34 the edges fall at -1.71, -0.89, 0.89
        // and 1.71.
        foreach (var a in axles) { zs.Add(a - zoneHalf); zs.Add(a + zoneHalf); }

        // Upper hull: from just over the tyres up to the body's top line.
        var uz = new List<float>();
        var us = new List<Vector2[]>();
        foreach (var z in zs)
        {
            uz.Add(z);
            us.Add(ShapeKit.Section(f.Half(z), f.Low(z), f.Top(z), 0.07f));
        }
        b.SetSubMesh(PaintSlot);
        ShapeKit.Loft(b, uz, us);

        // Lower hull: down to the sills, pulled in to the tyres' inner faces at the arches.
        var lz = new List<float>();
        var ls = new List<Vector2[]>();
        // The margin of 1e-4 makes an arch's own edges count as outside, so they are left to the
        // edge test below.
        bool InArch(float z) { foreach (var a in axles) if (z > a - zoneHalf + 1e-4f && z < a + zoneHalf - 1e-4f) return true; return false; }
        foreach (var z in zs)
        {
            bool edge = false;
            // Compares with a tolerance because the stations are floats; a silhouette station this
            // close to an arch edge is treated as an edge too.
            foreach (var a in axles) if (MathF.Abs(z - (a - zoneHalf)) < 1e-4f || MathF.Abs(z - (a + zoneHalf)) < 1e-4f) edge = true;
            // Overlaps the upper hull by 0.002 so that no slit opens along the seam.
            float top = f.Low(z) + 0.002f;
            if (!edge)
            {
                lz.Add(z);
                ls.Add(ShapeKit.Section(InArch(z) ? narrow : f.Half(z), f.clearance, top, 0f));
                continue;
            }
            // An arch edge: the full outline and the pulled-in one at the same z, in driving order.
            bool entering = !InArch(z - 0.01f) && InArch(z + 0.01f);
            var full = ShapeKit.Section(f.Half(z), f.clearance, top, 0f);
            var thin = ShapeKit.Section(narrow, f.clearance, top, 0f);
            lz.Add(z); ls.Add(entering ? full : thin);
            lz.Add(z); ls.Add(entering ? thin : full);
        }
        b.SetSubMesh(s.Accent == AccentPattern.Skirts ? AccentSlot : PaintSlot);
        ShapeKit.Loft(b, lz, ls);

        // A dark floor between the arches so nothing shows through from the other side.
        b.SetSubMesh(TrimSlot).SetColor(TrimDark);
        // Reaches from 0.01 to 0.23 above the sills and stays 0.01 inside the narrow part on each
        // side, clear of the wheels.
        b.AddBox(new Vector3(0, f.clearance + 0.12f, 0), new Vector3(narrow * 2f - 0.02f, 0.22f, f.L * 0.9f));
        // The colour stays set in the builder, so without this the paint and glass added next
        // would come out dark.
        b.SetColor(Color.white);
    }

    static void Glasshouse(MeshBuilder b, Frame f)
    {
        var p = f.p;
        float zA = p.CabinRear * f.L, zB = p.RoofRear * f.L, zC = p.RoofFront * f.L, zD = p.CabinFront * f.L;
        float yA = f.Top(zA), yD = f.Top(zD), yR = f.H;
        // Takes the narrower end of the cabin, less 0.09, so the base stays on the hull at both
        // ends and leaves a shoulder beside the windows.
        float wb = MathF.Min(f.Half(zA), f.Half(zD)) - 0.09f;
        float wr = p.RoofWidth * f.hw;

        // Corners of the cabin, with s = -1 for the left and 1 for the right: A is the base at the
        // back, B the roof at the back, C the roof at the front and D the base at the front.
        Vector3 A(float s) => new(s * wb, yA, zA);
        Vector3 D(float s) => new(s * wb, yD, zD);
        Vector3 B(float s) => new(s * wr, yR, zB);
        Vector3 C(float s) => new(s * wr, yR, zC);

        b.SetSubMesh(f.spec.Accent == AccentPattern.Roof ? AccentSlot : PaintSlot);
        ShapeKit.Polygon(b, new[] { B(-1), B(1), C(1), C(-1) }, Vec.Up);
        b.SetSubMesh(PaintSlot);
        for (int s = -1; s <= 1; s += 2)
            ShapeKit.Polygon(b, new[] { A(s), D(s), C(s), B(s) }, new Vector3(s, 0, 0));

        b.SetSubMesh(GlassSlot);
        ShapeKit.Polygon(b, new[] { D(-1), D(1), C(1), C(-1) }, Vec.Forward + Vec.Up);
        // Leaves out the rear window only if its lower and upper edges nearly coincide in both z
        // and height, where the polygon would have next to no area.
        if (MathF.Abs(zB - zA) > 0.02f || MathF.Abs(yR - yA) > 0.02f)
            ShapeKit.Polygon(b, new[] { A(-1), A(1), B(1), B(-1) }, Vec.Back + Vec.Up);

        // Side windows laid just outside the side panels, leaving pillars of paint round them.
        for (int s = -1; s <= 1; s += 2)
        {
            // Lifts the glass 0.006 off the painted panel; in the same plane the two would flicker
            // through each other.
            var out6 = new Vector3(s * 0.006f, 0, 0);
            Vector3 a = A(s) + out6, d = D(s) + out6, c = C(s) + out6, bb = B(s) + out6;
            void Window(float u0, float u1)
            {
                ShapeKit.Polygon(b, new[]
                {
                    ShapeKit.Patch(a, d, c, bb, u0, 0.12f), ShapeKit.Patch(a, d, c, bb, u1, 0.12f),
                    ShapeKit.Patch(a, d, c, bb, u1, 0.9f), ShapeKit.Patch(a, d, c, bb, u0, 0.9f),
                }, new Vector3(s, 0, 0));
            }
            // Two doors get one long pane. Four doors get two, and the gap from 0.47 to 0.53 shows
            // the paint beneath as the middle pillar.
            if (f.p.FourDoors) { Window(0.08f, 0.47f); Window(0.53f, 0.93f); }
            else Window(0.08f, 0.93f);
        }

        // Mirrors at the foot of the windscreen pillars.
        b.SetSubMesh(f.spec.Accent == AccentPattern.None ? PaintSlot : AccentSlot);
        // The box is 0.14 wide and centred 0.09 out, so it starts 0.02 outside the cabin's base.
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * (wb + 0.09f), yD + 0.1f, zD - 0.1f), new Vector3(0.14f, 0.08f, 0.12f));
    }

    static void Cockpit(MeshBuilder b, Frame f)
    {
        var p = f.p;
        float zA = p.CabinRear * f.L, zD = p.CabinFront * f.L;
        float yD = f.Top(zD);
        float wb = f.Half(zD) - 0.1f;

        // Dark cockpit tub laid over the deck, two seats, the windscreen and a hoop behind each seat.
        b.SetSubMesh(TrimSlot).SetColor(Grille);
        // One flat sheet is enough because the roadster's top line stays at 0.62 from behind the
        // cabin to the windscreen. It lies 0.006 above the deck, which also covers stripes laid at
        // 0.004.
        ShapeKit.Polygon(b, new[]
        {
            new Vector3(-wb, f.Top(zA) + 0.006f, zA), new Vector3(wb, f.Top(zA) + 0.006f, zA),
            new Vector3(wb, f.Top(zD - 0.05f) + 0.006f, zD - 0.05f), new Vector3(-wb, f.Top(zD - 0.05f) + 0.006f, zD - 0.05f),
        }, Vec.Up);
        b.SetColor(Seat);
        // About a third of the way from the cabin's rear to the windscreen: with ends at -0.96 and
        // 0.4 the seats stand at -0.525.
        float seatZ = zA + (zD - zA) * 0.32f;
        var lean = Rot.Euler(-14f, 0, 0);
        for (int s = -1; s <= 1; s += 2)
        {
            float x = s * f.hw * 0.36f, top = f.Top(seatZ);
            b.AddBox(new Vector3(x, top + 0.2f, seatZ), new Vector3(0.46f, 0.42f, 0.1f), lean);
            b.AddBox(new Vector3(x, top + 0.47f, seatZ - 0.05f), new Vector3(0.24f, 0.14f, 0.1f), lean);
        }
        b.SetColor(Color.white);
        b.SetSubMesh(AccentSlot);
        // The hoops rise from the deck to 0.6 above it, a little over the headrests. They use the
        // accent slot whatever the accent pattern is.
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * f.hw * 0.36f, f.Top(seatZ) + 0.3f, seatZ - 0.16f), new Vector3(0.32f, 0.6f, 0.06f));

        b.SetSubMesh(GlassSlot);
        // Only Y and Z are used: the windscreen's upper edge, 0.3 above its base and 0.18 further
        // back.
        var top0 = new Vector3(0, yD + 0.3f, zD - 0.18f);
        ShapeKit.Polygon(b, new[]
        {
            new Vector3(-wb, yD, zD), new Vector3(wb, yD, zD),
            new Vector3(wb * 0.94f, top0.Y, top0.Z), new Vector3(-wb * 0.94f, top0.Y, top0.Z),
        }, Vec.Forward + Vec.Up);
        b.SetSubMesh(PaintSlot);
        for (int s = -1; s <= 1; s += 2)
            b.AddBox(new Vector3(s * (wb + 0.1f), yD + 0.1f, zD - 0.1f), new Vector3(0.14f, 0.08f, 0.12f));
    }

    /// <summary>
    /// Call it only when HasBed is true: otherwise BedFront is NaN and the corners reaching to z1
    /// would be NaN too.
    /// </summary>
    static void Bed(MeshBuilder b, Frame f)
    {
        float z0 = -f.L * 0.5f + 0.1f, z1 = f.p.BedFront * f.L - 0.04f;
        float w = f.Half(z0) - 0.1f;
        // The height at the tail serves the whole floor, since the pickup's top line is level at
        // 0.56 from the tail to just past the bed's front.
        float y = f.Top(z0) + 0.006f;
        b.SetSubMesh(TrimSlot).SetColor(new Color(0.15f, 0.14f, 0.13f));
        ShapeKit.Polygon(b, new[] { new Vector3(-w, y, z0), new Vector3(w, y, z0), new Vector3(w, y, z1), new Vector3(-w, y, z1) }, Vec.Up);
        // Ribs of the bed floor.
        b.SetColor(new Color(0.24f, 0.23f, 0.22f));
        for (int i = 1; i <= 4; i++)
        {
            // Dividing by 5 gives four ribs with equal gaps, also to the walls: a half width of
            // 0.85 puts them at -0.51, -0.17, 0.17 and 0.51.
            float x = -w + 2f * w * i / 5f;
            b.AddBox(new Vector3(x, y + 0.01f, (z0 + z1) * 0.5f), new Vector3(0.05f, 0.02f, z1 - z0 - 0.06f));
        }
        b.SetColor(Color.white);
    }

    static void Details(MeshBuilder b, Frame f)
    {
        var s = f.spec;
        float zf = f.L * 0.5f, zr = -zf;
        float noseTop = f.Top(zf), noseLow = f.Low(zf), noseHalf = f.Half(zf);
        float tailTop = f.Top(zr), tailHalf = f.Half(zr);

        // Bumpers and the grille.
        b.SetSubMesh(TrimSlot).SetColor(TrimDark);
        b.AddBox(new Vector3(0, f.clearance + 0.1f, zf + 0.02f), new Vector3(noseHalf * 2f - 0.04f, 0.18f, 0.14f));
        b.AddBox(new Vector3(0, f.clearance + 0.1f, zr - 0.02f), new Vector3(tailHalf * 2f - 0.04f, 0.18f, 0.14f));
        b.SetColor(Grille);
        // The grille ends below the nose's top edge and near the hull seam, but is at least 0.06
        // high, so a very low nose can't turn it upside down. A base of 0.363, a nose top of 0.616
        // and a seam at 0.496 give an upper edge of 0.516.
        float gy0 = f.clearance + 0.22f, gy1 = MathF.Max(gy0 + 0.06f, MathF.Min(noseTop - 0.1f, noseLow + 0.1f));
        float gw = noseHalf * (s.Style == BodyStyle.Muscle || s.Style == BodyStyle.Pickup ? 0.62f : 0.42f);
        ShapeKit.Polygon(b, new[] { new Vector3(-gw, gy0, zf + 0.004f), new Vector3(gw, gy0, zf + 0.004f), new Vector3(gw, gy1, zf + 0.004f), new Vector3(-gw, gy1, zf + 0.004f) }, Vec.Forward);
        b.SetColor(Plate);
        // The bumper's front face is at zf + 0.09, and the plate fills the next 0.01, so it sits
        // on the bumper.
        b.AddBox(new Vector3(0, f.clearance + 0.1f, zf + 0.095f), new Vector3(0.4f, 0.1f, 0.01f));
        // The plate hangs below the tail's top edge, but no lower than 0.3 above the sills, where
        // it clears the rear bumper.
        b.AddBox(new Vector3(0, MathF.Max(f.clearance + 0.3f, tailTop - 0.26f), zr - 0.006f), new Vector3(0.4f, 0.1f, 0.012f));
        b.SetColor(Color.white);

        // Head lamps with their indicators.
        var (lw, lh) = LampSize(s.HeadLamps);
        b.SetSubMesh(LampSlot);
        float ly = noseTop - lh * 0.5f - 0.05f;
        if (s.HeadLamps == LampStyle.Bar)
        {
            b.SetColor(HeadLampColor);
            b.AddBox(new Vector3(0, ly, zf), new Vector3(noseHalf * 1.8f, lh, 0.04f));
        }
        else
        {
            for (int side = -1; side <= 1; side += 2)
            {
                float lx = side * (noseHalf - lw * 0.5f - 0.07f);
                b.SetColor(HeadLampColor);
                b.AddBox(new Vector3(lx, ly, zf), new Vector3(lw, lh, 0.04f));
                b.SetColor(Indicator);
                // Subtracting side moves the indicator towards the car's centre, leaving a gap of
                // 0.02 to the lamp. Bar lamps take the other branch and have no separate
                // indicators.
                b.AddBox(new Vector3(lx - side * (lw * 0.5f + 0.05f), ly, zf), new Vector3(0.06f, MathF.Min(lh, 0.06f), 0.03f));
            }
        }
        b.SetColor(Color.white);

        // Spoiler: a lip on the roof of the tall cars, a wing on the boot of the rest.
        if (s.Spoiler)
        {
            b.SetSubMesh(s.Accent == AccentPattern.None ? PaintSlot : AccentSlot);
            // An open car has no roof to carry a lip, so it gets the wing even if its profile asks
            // for a roof spoiler.
            if (f.p.RoofSpoiler && !f.p.Open)
            {
                float zB = f.p.RoofRear * f.L;
                b.AddBox(new Vector3(0, f.H - 0.005f, zB - 0.08f), new Vector3(f.p.RoofWidth * f.hw * 2f, 0.04f, 0.22f), Rot.Euler(8f, 0, 0));
            }
            else
            {
                float wz = zr + 0.24f, deck = f.Top(wz);
                float lift = s.Style == BodyStyle.Supercar ? 0.3f : 0.2f;
                // The struts below are as tall as lift and centred at half of it, so they join
                // deck and wing. The end plates stand at 0.43 of the width, half the wing's 0.86;
                // change these figures together.
                b.AddBox(new Vector3(0, deck + lift, wz), new Vector3(f.W * 0.86f, 0.035f, 0.28f), Rot.Euler(-6f, 0, 0));
                for (int side = -1; side <= 1; side += 2)
                    b.AddBox(new Vector3(side * f.hw * 0.55f, deck + lift * 0.5f, wz + 0.02f), new Vector3(0.04f, lift, 0.12f));
                // End plates.
                for (int side = -1; side <= 1; side += 2)
                    b.AddBox(new Vector3(side * f.W * 0.43f, deck + lift, wz), new Vector3(0.02f, 0.12f, 0.3f));
            }
        }

        DoorSeams(b, f);

        if (f.p.HoodScoop)
        {
            // Halfway between the windscreen's base and the nose.
            float z = (f.p.CabinFront * f.L + zf) * 0.5f;
            b.SetSubMesh(TrimSlot).SetColor(TrimDark);
            b.AddBox(new Vector3(0, f.Top(z) + 0.04f, z), new Vector3(0.52f, 0.09f, 0.6f));
            b.SetColor(Color.white);
        }
    }

    /// <summary>Thin dark shut lines round the doors and a handle on each, laid on the body's sides.</summary>
    static void DoorSeams(MeshBuilder b, Frame f)
    {
        if (f.p.Open && f.spec.Style != BodyStyle.Roadster) return;
        float zA = f.p.CabinRear * f.L, zD = f.p.CabinFront * f.L;
        // Kept in order from front to back, because the handle loop takes each entry as the
        // leading edge of a door.
        var cuts = new List<float> { zD - 0.06f };
        // The rear cut must miss the wheel arch, so the more forward of two limits wins. With the
        // cabin's rear at -1.84, a half wheelbase of 1.25 and a radius of 0.32 the limits are
        // -1.74 and -0.78, and the cut is at -0.78. On a pickup the cab's back wall decides
        // instead.
        float rear = f.p.HasBed ? f.p.CabinRear * f.L + 0.05f : MathF.Max(zA + 0.1f, -f.spec.HalfWheelbase + f.r + 0.15f);
        if (f.p.FourDoors) cuts.Add((zD + rear) * 0.5f);
        cuts.Add(rear);
        b.SetSubMesh(TrimSlot).SetColor(new Color(0.06f, 0.06f, 0.07f));
        for (int side = -1; side <= 1; side += 2)
        {
            foreach (var z in cuts)
            {
                float x = side * (f.Half(z) + 0.004f), y0 = f.clearance + 0.08f, y1 = f.Top(z) - 0.09f;
                // Leaves out a line that would be 0.1 or less in height.
                if (y1 <= y0 + 0.1f) continue;
                ShapeKit.Polygon(b, new[] { new Vector3(x, y0, z - 0.008f), new Vector3(x, y0, z + 0.008f), new Vector3(x, y1, z + 0.008f), new Vector3(x, y1, z - 0.008f) }, new Vector3(side, 0, 0));
            }
            // Handles just behind the leading edge of each door.
            for (int k = 0; k + 1 < cuts.Count; k++)
            {
                // The loop stops one short because the last cut only closes the rearmost door: two
                // cuts give one handle a side, three give two.
                float z = cuts[k] - 0.22f;
                float y = f.Top(z) - 0.16f;
                b.AddBox(new Vector3(side * (f.Half(z) + 0.01f), y, z), new Vector3(0.02f, 0.035f, 0.16f));
            }
        }
        b.SetColor(Color.white);
    }

    /// <summary>Racing stripes along the top, or a bonnet in the accent colour.</summary>
    static void AccentOverlays(MeshBuilder b, Frame f)
    {
        var s = f.spec;
        if (s.Accent != AccentPattern.Stripes && s.Accent != AccentPattern.Hood) return;
        b.SetSubMesh(AccentSlot);
        float zA = f.p.CabinRear * f.L, zD = f.p.CabinFront * f.L;
        // The strips break at the cabin's ends and at the hull's stations. Between these the top
        // line is straight, so each flat strip follows it; one laid across a station would sink
        // into the body or float above it.
        var zs = new SortedSet<float> { -f.L * 0.5f + 0.01f, f.L * 0.5f - 0.01f, zA, zD };
        foreach (var st in f.p.Hull) if (MathF.Abs(st.z) < 0.499f) zs.Add(st.z * f.L);
        var list = new List<float>(zs);
        for (int i = 0; i + 1 < list.Count; i++)
        {
            float z0 = list[i], z1 = list[i + 1];
            float mid = (z0 + z1) * 0.5f;
            bool underCabin = mid > zA && mid < zD;
            // A strip's middle tells which region it belongs to, since the cabin's ends are always
            // breaks. Strips under a closed cabin are left out, except on cars with a bed.
            if (underCabin && !f.p.Open && !f.p.HasBed) continue;
            if (s.Accent == AccentPattern.Hood && mid < zD) continue;
            // Keeps the accent off the load bed: a pickup's first strip ends at fraction -0.09,
            // but its middle is near -0.29, behind the bed's front at -0.10.
            if (f.p.HasBed && mid < f.p.BedFront * f.L) continue;
            float y0 = f.Top(z0) + 0.004f, y1 = f.Top(z1) + 0.004f;
            if (s.Accent == AccentPattern.Hood)
            {
                float w0 = f.Half(z0) - 0.12f, w1 = f.Half(z1) - 0.12f;
                ShapeKit.Polygon(b, new[] { new Vector3(-w0, y0, z0), new Vector3(w0, y0, z0), new Vector3(w1, y1, z1), new Vector3(-w1, y1, z1) }, Vec.Up);
                continue;
            }
            for (int side = -1; side <= 1; side += 2)
            {
                // Each stripe is 0.16 wide, with 0.14 between the two. The roof stripes below
                // repeat these numbers so that the lines run on.
                float xa = side * 0.07f, xb = side * 0.23f;
                ShapeKit.Polygon(b, new[] { new Vector3(xa, y0, z0), new Vector3(xb, y0, z0), new Vector3(xb, y1, z1), new Vector3(xa, y1, z1) }, Vec.Up);
            }
        }
        if (s.Accent == AccentPattern.Stripes && !f.p.Open)
        {
            float zB = f.p.RoofRear * f.L, zC = f.p.RoofFront * f.L, y = f.H + 0.004f;
            for (int side = -1; side <= 1; side += 2)
            {
                float xa = side * 0.07f, xb = side * 0.23f;
                ShapeKit.Polygon(b, new[] { new Vector3(xa, y, zB), new Vector3(xb, y, zB), new Vector3(xb, y, zC), new Vector3(xa, y, zC) }, Vec.Up);
            }
        }
    }

    /// <summary>
    /// Full width and height of one lamp. Bar lamps fall to the last case, and their callers use
    /// only the height, taking the width from the body.
    /// </summary>
    static (float w, float h) LampSize(LampStyle s) => s switch
    {
        LampStyle.Round => (0.18f, 0.14f),
        LampStyle.Slim => (0.34f, 0.07f),
        LampStyle.Square => (0.24f, 0.15f),
        _ => (0.46f, 0.06f),
    };

    // ---- brake lights ----

    /// <summary>The tail lamps, a mesh of their own so the game can light them when braking.</summary>
    static Mesh BuildBrakeLights(CarSpec spec)
    {
        var f = new Frame(spec);
        var b = new MeshBuilder();
        float zr = -f.L * 0.5f, top = f.Top(zr), half = f.Half(zr);
        var (lw, lh) = LampSize(spec.TailLamps);
        float y = top - lh * 0.5f - 0.06f;
        if (spec.TailLamps == LampStyle.Bar)
            b.AddBox(new Vector3(0, y, zr), new Vector3(half * 1.84f, lh, 0.04f));
        else
            for (int side = -1; side <= 1; side += 2)
            {
                float x = side * (half - lw * 0.5f - 0.06f);
                b.AddBox(new Vector3(x, y, zr), new Vector3(lw, lh, 0.04f));
                // Round tail lamps come in pairs: the second box is set inwards by the lamp's
                // width plus 0.04, so lamps centred at 0.68 get partners at 0.46.
                if (spec.TailLamps == LampStyle.Round)
                    b.AddBox(new Vector3(x - side * (lw + 0.04f), y, zr), new Vector3(lw, lh, 0.04f));
            }
        return b.Build(spec.Name + " Brake Lights");
    }

    // ---- wheels ----

    /// <summary>A tyre (slot 0) and a rim with spokes on both faces (slot 1), rolling about x.</summary>
    static Mesh BuildWheel(CarSpec spec)
    {
        float r = spec.WheelRadius, w = spec.WheelWidth;
        // The quarter turn about z lays the cylinders along x, the axle's direction.
        var axis = Rot.AngleAxis(90f, Vec.Forward);
        var b = new MeshBuilder();
        b.SetSubMesh(0);
        b.AddCylinder(Vector3.Zero, r, w, 18, axis);
        b.SetSubMesh(1);
        // At least three spokes, which also keeps a count of zero out of the divisions below.
        int spokes = Math.Max(3, spec.RimSpokes);
        for (int face = -1; face <= 1; face += 2)
        {
            // The rim's layers step outwards from here, each outer face beyond the last, so the
            // smaller discs, spokes and hub aren't buried. Multiplying by face mirrors the steps
            // on the inner side.
            float x = face * (w * 0.5f + 0.004f);
            b.SetColor(new Color(0.32f, 0.32f, 0.34f));
            b.AddCylinder(new Vector3(x, 0, 0), r * 0.68f, 0.012f, 18, axis);
            b.SetColor(Color.white);
            b.AddCylinder(new Vector3(x + face * 0.006f, 0, 0), r * 0.68f * 0.95f, 0.004f, 18, axis);
            b.SetColor(new Color(0.2f, 0.2f, 0.21f));
            b.AddCylinder(new Vector3(x + face * 0.012f, 0, 0), r * 0.5f, 0.006f, 16, axis);
            b.SetColor(Color.white);
            // Spokes get thinner as their number grows: a radius of 0.34 gives 0.034 for five,
            // while ten would give 0.017 and are held at 0.025.
            float spokeWidth = MathF.Max(0.025f, r * 0.5f / spokes);
            for (int k = 0; k < spokes; k++)
            {
                var turn = Rot.AngleAxis(360f * k / spokes, Vec.Right);
                var radial = Vector3.Transform(Vec.Up, turn);
                // A spoke reaches from 0.05 to 0.55 of the wheel's radius; the hub cap added after
                // the loop hides the inner ends.
                b.AddBox(new Vector3(x + face * 0.016f, 0, 0) + radial * (r * 0.3f), new Vector3(0.014f, r * 0.5f, spokeWidth), turn);
            }
            b.AddCylinder(new Vector3(x + face * 0.02f, 0, 0), r * 0.12f, 0.02f, 10, axis);
        }
        return b.Build(spec.Name + " Wheel");
    }

    // ---- damage ----

    /// <summary>A wrecked copy of the body: the corners pushed in, the nose crumpled and the roof sagging.</summary>
    static Mesh Dent(Mesh body, CarSpec spec)
    {
        var f = new Frame(spec);
        // The fixed seed gives a spec the same dents on each build. The draws are made in
        // sequence, so adding or moving one changes the dents that follow.
        var rng = new Random(7919 * (spec.Index + 1));
        var dents = new (Vector3 c, float radius, float depth)[6];
        for (int i = 0; i < dents.Length; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            // Dents 0 and 1 hit the nose corners, 2 and 3 the tail corners, and the last two land
            // at random within 0.3 of the length from the middle. The sides alternate.
            float along = i < 2 ? 0.46f : i < 4 ? -0.44f : (float)(rng.NextDouble() - 0.5) * 0.6f;
            dents[i] = (new Vector3(side * f.hw, f.Top(along * f.L) * 0.8f, along * f.L),
                0.45f + (float)rng.NextDouble() * 0.35f, 0.06f + (float)rng.NextDouble() * 0.08f);
        }
        var src = body.vertices;
        var v = new Vector3[src.Length];
        for (int i = 0; i < src.Length; i++)
        {
            var p = src[i];
            var q = p;
            foreach (var (c, radius, depth) in dents)
            {
                // Measured from the untouched vertex, not from q, so overlapping dents add up the
                // same in any order.
                float d = Vector3.Distance(p, c);
                if (d >= radius) continue;
                // Falls from 1 at the dent's centre to 0 at its rim and is squared below, so the
                // edge blends in. Halfway out, a dent 0.10 deep has a strength of 0.025.
                float k = 1f - d / radius;
                // Sign gives 0 on the centre line, so vertices there are not pushed sideways.
                var inward = new Vector3(-MathF.Sign(p.X) * 0.7f, -0.3f, -MathF.Sign(p.Z) * 0.4f);
                q += inward * (depth * k * k);
            }
            // Nose pushed back and the roof pressed down a little.
            float nose = (p.Z - (f.L * 0.5f - 0.45f)) / 0.45f;
            // The push grows with the square over the last 0.45 of the length: 0.03 halfway and
            // 0.12 at the nose. The bumper's front, 0.09 further out, moves about 0.17.
            if (nose > 0f) q.Z -= 0.12f * nose * nose;
            // The sag is 0.05 on the centre line and fades to nothing at the car's full half
            // width.
            if (p.Y > f.H * 0.8f) q.Y -= 0.05f * (1f - MathF.Abs(p.X) / f.hw);
            v[i] = q;
        }
        var m = new Mesh(spec.Name + " Damaged Body");
        m.vertices = v;
        // Normals, uv, colours and triangles are taken over by index, which works only while v
        // keeps the body's vertex count and order. Shading therefore still follows the undented
        // surface.
        m.normals = body.normals;
        m.uv = body.uv;
        m.colors = body.colors;
        m.subMeshCount = body.subMeshCount;
        for (int s = 0; s < body.subMeshCount; s++) m.SetTriangles(body.GetTriangles(s), s);
        return m;
    }
}
