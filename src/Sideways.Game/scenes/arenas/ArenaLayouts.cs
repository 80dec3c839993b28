using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The closed venues of the drift and stunt modes, laid out like a small city: a drift arena of
/// marked asphalt walled in by shipping containers, and a concrete stunt park of ramps and kickers.
/// </summary>
public static class ArenaLayouts
{
    static readonly Color[] containerColours =
    {
        new(0.72f, 0.20f, 0.16f), new(0.16f, 0.36f, 0.62f), new(0.85f, 0.55f, 0.12f), new(0.22f, 0.48f, 0.30f), new(0.55f, 0.56f, 0.58f),
    };

    /// <summary>A 280 by 200 m lot with a figure of eight and a slalom in cones, floodlit corners.</summary>
    public static CityLayout DriftArena()
    {
        // Its own painted layout (BuildDriftMarkings) instead of the generic lot's rings.
        var c = Venue(new Area(-140, -100, 140, 100), LotSurface.Asphalt, "Drift arena", markings: false);
        ConeRing(c, new Vector2(-45, 10), 24f, 18);
        ConeRing(c, new Vector2(45, 10), 24f, 18);
        for (int i = 0; i < 8; i++) c.Props.Add(new PropSpec(PropKind.Cone, new Vector3(-70 + i * 20, 0, -55), 0f));
        c.CarPos = new Pose(new Vector3(0, 0.05f, -78), 0f);
        c.TpsSpawn = new Pose(new Vector3(-5.5f, 0f, -80), 0f);
        c.RecoveryPoints.Add(c.CarPos);
        return c;
    }

    /// <summary>
    /// The drift arena's painted layout over its lot: a lane round each cone ring (the figure of
    /// eight), a red and white apex band on each, the slalom's gates and the start box.
    /// </summary>
    public static GameObject BuildDriftMarkings()
    {
        var b = new MeshBuilder();
        const float y = 0.05f;
        var white = new Color(0.92f, 0.92f, 0.9f);
        var red = new Color(0.85f, 0.15f, 0.12f);
        foreach (var cx in new[] { -45f, 45f })
        {
            var c = new Vector2(cx, 10f);
            PaintRing(b, c, 32f, 0.4f, white, 64, 1f);
            PaintRing(b, c, 16f, 0.4f, white, 48, 1f);
            // The apex band: red and white blocks just inside the cones.
            for (int i = 0; i < 36; i++)
            {
                b.SetColor(i % 2 == 0 ? red : white);
                float a0 = MathF.Tau * i / 36, a1 = MathF.Tau * (i + 1) / 36;
                Band(b, c, 20.5f, 22.5f, a0, a1, y);
            }
        }
        // Slalom gates either side of the cone line, and arrows along it.
        b.SetColor(white);
        for (int i = 0; i < 8; i++)
        {
            float x = -70 + i * 20;
            b.AddBox(new Vector3(x, y, -55f + (i % 2 == 0 ? 4f : -4f)), new Vector3(3f, 0.02f, 0.4f));
        }
        // The yellow border line, and the start box around the car's spot.
        b.SetColor(new Color(0.95f, 0.78f, 0.15f));
        foreach (var (cx, cz, w, d) in new[] { (0f, -98f, 277f, 0.3f), (0f, 98f, 277f, 0.3f), (-138.5f, 0f, 0.3f, 196f), (138.5f, 0f, 0.3f, 196f) })
            b.AddBox(new Vector3(cx, y, cz), new Vector3(w, 0.02f, d));
        b.SetColor(white);
        foreach (var (cx, cz, w, d) in new[] { (0f, -72f, 12f, 0.4f), (0f, -84f, 12f, 0.4f), (-6f, -78f, 0.4f, 12f), (6f, -78f, 0.4f, 12f) })
            b.AddBox(new Vector3(cx, y, cz), new Vector3(w, 0.02f, d));
        var go = new GameObject("DriftMarkings") { layer = GameLayers.Ground };
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.Build("DriftMarkings");
        r.material = new Material("Paint", Color.white) { glossiness = 0.1f };
        r.castShadows = false;
        return go;
    }

    static void PaintRing(MeshBuilder b, Vector2 c, float radius, float width, Color col, int segments, float dash)
    {
        b.SetColor(col);
        for (int i = 0; i < segments; i++)
        {
            if (dash < 1f && i % 2 == 1) continue;
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Band(b, c, radius - width * 0.5f, radius + width * 0.5f, a0, a1, 0.05f);
        }
    }

    static void Band(MeshBuilder b, Vector2 c, float r0, float r1, float a0, float a1, float y)
    {
        var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
        var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
        Vector3 P(Vector2 d, float r) => new(c.X + d.X * r, y, c.Y + d.Y * r);
        b.AddQuad(P(d0, r0), P(d1, r0), P(d1, r1), P(d0, r1), Vec.Up);
    }

    /// <summary>A 300 m square of concrete with kickers, a big jump, a pair of facing ramps and a table-top.</summary>
    public static CityLayout StuntPark()
    {
        var c = Venue(new Area(-150, -150, 150, 150), LotSurface.Concrete, "Stunt park");
        c.Ramps.Add(new RampSpec(new Pose(new Vector3(0, 0, -60), 0f), 14f, 8f, 2.2f));
        c.Ramps.Add(new RampSpec(new Pose(new Vector3(0, 0, 40), 0f), 22f, 10f, 4.5f));
        c.Ramps.Add(new RampSpec(new Pose(new Vector3(-80, 0, -20), 90f), 10f, 6f, 1.4f));
        c.Ramps.Add(new RampSpec(new Pose(new Vector3(80, 0, -20), -90f), 10f, 6f, 1.4f));
        // Facing pair: up one, fly, land on the other's back.
        c.Ramps.Add(new RampSpec(new Pose(new Vector3(-70, 0, 85), 90f), 12f, 8f, 2.6f));
        c.Ramps.Add(new RampSpec(new Pose(new Vector3(-20, 0, 85), -90f), 12f, 8f, 2.6f));
        c.Ramps.Add(new RampSpec(new Pose(new Vector3(90, 0, 80), 180f), 16f, 9f, 3.2f));
        for (int i = 0; i < 6; i++) c.Props.Add(new PropSpec(PropKind.Cone, new Vector3(-4 + i % 2 * 8, 0, -80 + i / 2 * 4f), 0f));
        // Cones either side of the loop's run-up, lined up on its slant.
        var side = new Vector3(LoopHeading.Z, 0f, -LoopHeading.X);
        for (int i = 0; i < 8; i++)
            for (int s = -1; s <= 1; s += 2)
                c.Props.Add(new PropSpec(PropKind.Cone, LoopPad - LoopHeading * (36f - i * 8f) + side * (s * (LoopWidth * 0.5f + 1f)), LoopYaw));
        c.CarPos = new Pose(new Vector3(0, 0.05f, -120), 0f);
        c.TpsSpawn = new Pose(new Vector3(-5.5f, 0f, -122), 0f);
        c.RecoveryPoints.Add(c.CarPos);
        return c;
    }

    /// <summary>Where the stunt park's loop starts (its entry, heading +z) and the boost pad before it.</summary>
    public static readonly Vector3 LoopEntry = new(-118f, 0f, -45f);
    public const float LoopLength = 76f, LoopShift = 11f, LoopWidth = 6.5f, LoopPadBack = 28f;
    /// <summary>The heading of the loop's approach and exit, degrees.</summary>
    public static float LoopYaw => StuntPieces.LoopYaw(LoopLength, LoopShift);
    public static Vector3 LoopHeading => new(MathF.Sin(LoopYaw * Mathf.Deg2Rad), 0f, MathF.Cos(LoopYaw * Mathf.Deg2Rad));
    /// <summary>Height of the loop's top above the lot.</summary>
    public static float LoopHeight
    {
        get
        {
            float top = 0f;
            foreach (var p in StuntPieces.LoopLine(LoopLength, LoopShift, LoopWidth, 96).Points) top = MathF.Max(top, p.Y);
            return top;
        }
    }
    public static Vector3 LoopPad => LoopEntry - LoopHeading * LoopPadBack;

    /// <summary>The half-pipe runs along z between its two walls, its floor centred on x.</summary>
    public const float HalfPipeX = 105f, HalfPipeZ0 = -95f, HalfPipeZ1 = -15f, HalfPipeFloor = 10f, HalfPipeRadius = 7f, HalfPipeLip = 86f, HalfPipeEndRamp = 14f;

    public static float HalfPipeLipHeight => HalfPipeRadius * (1f - MathF.Cos(HalfPipeLip * Mathf.Deg2Rad));

    /// <summary>The loop, its boost pad and the half-pipe of the stunt park, under one root.</summary>
    public static GameObject BuildStuntPieces()
    {
        var root = new GameObject("StuntPieces") { layer = GameLayers.Ground };
        var material = new Material("Stunt", Color.white) { glossiness = 0.35f };
        var deck = new Color(0.30f, 0.31f, 0.34f);
        var loop = StuntPieces.LoopLine(LoopLength, LoopShift, LoopWidth, 96);
        var loopObject = StuntPieces.Build(root.transform, "Loop", new Pose(LoopEntry, 0f), loop, material, deck, new Color(0.96f, 0.74f, 0.12f), rails: true);
        loopObject.AddComponent<LoopGuide>().strip = loop;

        var pad = new GameObject("BoostPad") { layer = GameLayers.Triggers };
        pad.transform.SetParent(root.transform, false);
        pad.transform.SetPositionAndRotation(LoopPad + new Vector3(0f, 0.6f, 0f), Rot.Euler(0f, LoopYaw, 0f));
        var box = pad.AddComponent<BoxCollider>();
        box.size = new Vector3(LoopWidth, 1.2f, 6f);
        box.isTrigger = true;
        pad.AddComponent<BoostPad>();
        var arrows = new MeshBuilder();
        arrows.SetColor(new Color(0.15f, 0.85f, 0.45f));
        arrows.AddBox(new Vector3(0f, -0.57f, 0f), new Vector3(LoopWidth, 0.04f, 6f));
        arrows.SetColor(Color.white);
        for (int i = 0; i < 3; i++)
            for (int s = -1; s <= 1; s += 2)
                arrows.AddBox(new Vector3(s * 0.9f, -0.54f, -1.8f + i * 1.8f), new Vector3(2.2f, 0.03f, 0.4f), Rot.Euler(0f, -s * 35f, 0f));
        var padRenderer = pad.AddComponent<MeshRenderer>();
        padRenderer.mesh = arrows.Build("BoostPad");
        padRenderer.material = material;

        float length = HalfPipeZ1 - HalfPipeZ0;
        var pipe = new GameObject("HalfPipe") { layer = GameLayers.Ground };
        pipe.transform.SetParent(root.transform, false);
        pipe.transform.position = new Vector3(HalfPipeX, 0f, (HalfPipeZ0 + HalfPipeZ1) * 0.5f);
        float half = HalfPipeFloor * 0.5f, top = HalfPipeRadius * (1f - MathF.Cos(HalfPipeLip * Mathf.Deg2Rad));
        float reach = half + HalfPipeRadius * MathF.Sin(HalfPipeLip * Mathf.Deg2Rad);
        for (int side = -1; side <= 1; side += 2)
        {
            var wall = StuntPieces.WallLine(side * half, side, HalfPipeRadius, HalfPipeLip, length, 28);
            StuntPieces.Build(pipe.transform, side < 0 ? "HalfPipeWallWest" : "HalfPipeWallEast", new Pose(pipe.transform.position, 0f), wall, material,
                new Color(0.20f, 0.42f, 0.70f), new Color(0.24f, 0.48f, 0.78f), rails: false);
            // The deck along the top and the wall's back down to the ground.
            StuntPieces.Block(pipe, new Vector3(side * (reach + 2f), top - 0.4f, 0f), new Vector3(4f, 0.8f, length), material, new Color(0.55f, 0.56f, 0.58f));
            StuntPieces.Block(pipe, new Vector3(side * (reach + 3.8f), top * 0.5f, 0f), new Vector3(0.4f, top, length), material, new Color(0.45f, 0.46f, 0.48f));
            // A ramp down from each end of the deck: a car that rides out along the top rolls off it.
            for (int end = -1; end <= 1; end += 2)
                StuntPieces.Wedge(pipe, new Vector3(side * (reach + 2f), top * 0.5f, end * (length + HalfPipeEndRamp) * 0.5f), new Vector3(4f, top, HalfPipeEndRamp), end > 0 ? 180f : 0f, material, new Color(0.55f, 0.56f, 0.58f));
        }
        return root;
    }

    /// <summary>Land with a lot in the middle, container walls all round it and floodlights at the corners.</summary>
    static CityLayout Venue(Area lot, LotSurface surface, string name, bool markings = true)
    {
        var c = new CityLayout { Island = new Area(lot.MinX - 160, lot.MinZ - 160, lot.MaxX + 160, lot.MaxZ + 160) };
        c.Lots.Add(new LotSpec(lot, surface, name, Markings: markings));
        var rng = new Random(77);
        const float len = 12.2f, depth = 2.44f;
        // Along the north and south edges the containers lie end to end; east and west, side by side.
        var walls = new List<BuildingSpec>();
        for (float x = lot.MinX; x < lot.MaxX - 0.1f; x += len)
        {
            float x1 = MathF.Min(x + len, lot.MaxX);
            walls.Add(Container(new Area(x, lot.MaxZ, x1, lot.MaxZ + depth), rng));
            walls.Add(Container(new Area(x, lot.MinZ - depth, x1, lot.MinZ), rng));
        }
        for (float z = lot.MinZ - depth; z < lot.MaxZ + depth - 0.1f; z += len)
        {
            float z1 = MathF.Min(z + len, lot.MaxZ + depth);
            walls.Add(Container(new Area(lot.MaxX, z, lot.MaxX + depth, z1), rng));
            walls.Add(Container(new Area(lot.MinX - depth, z, lot.MinX, z1), rng));
        }
        c.Blocks.Add(new BlockSpec(new Area(lot.MinX - depth, lot.MinZ - depth, lot.MaxX + depth, lot.MaxZ + depth), BlockSurface.Paving, walls, name + " walls", Raised: false, Pavement: 0f));
        foreach (var (x, z) in new[] { (lot.MinX + 4, lot.MinZ + 4), (lot.MaxX - 4, lot.MinZ + 4), (lot.MinX + 4, lot.MaxZ - 4), (lot.MaxX - 4, lot.MaxZ - 4) })
            c.Props.Add(new PropSpec(PropKind.Floodlight, new Vector3(x, 0, z), 0f));
        return c;
    }

    static BuildingSpec Container(Area a, Random rng)
        => new(a, 2.6f, BuildingStyle.Containers, containerColours[rng.Next(containerColours.Length)], new Color(0.33f, 0.33f, 0.33f));

    static void ConeRing(CityLayout c, Vector2 centre, float radius, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.PI * 2f / count;
            c.Props.Add(new PropSpec(PropKind.Cone, new Vector3(centre.X + MathF.Cos(a) * radius, 0, centre.Y + MathF.Sin(a) * radius), 0f));
        }
    }
}
