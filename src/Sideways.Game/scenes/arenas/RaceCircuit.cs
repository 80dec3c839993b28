using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The race track: a closed circuit of long straights, a hairpin, a fast sweeper, a right-hander and an S-bend,
/// as one loop of points (the racing line the opponents follow) painted as a road with barriers.
/// </summary>
public static class RaceCircuit
{
    public const float HalfWidth = 6f;
    public const int Laps = 3;

    /// <summary>The circuit's centre line, a closed loop, anticlockwise seen from above, starting on the main straight.</summary>
    public static Vector3[] Line()
    {
        var pts = new List<Vector3>();
        // Main straight along +x.
        Straight(pts, new Vector2(-110, -120), new Vector2(150, -120), 12);
        // Fast sweeper up the east side.
        Arc(pts, new Vector2(150, -40), 80f, -90f, 0f, 10);
        Straight(pts, new Vector2(230, -40), new Vector2(230, 60), 5);
        // Hairpin at the north-east, then a right-hander onto the back straight: the hairpin
        // leaves heading south, and a square corner there would put the straight's barriers
        // across the hairpin's exit.
        Arc(pts, new Vector2(195, 60), 35f, 0f, 180f, 14);
        Arc(pts, new Vector2(120, 60), 40f, 0f, -90f, 8);
        // Back straight west, with an S-bend in the middle.
        Straight(pts, new Vector2(120, 20), new Vector2(60, 20), 4);
        SBend(pts, new Vector2(60, 20), new Vector2(-40, 100), 12);
        Straight(pts, new Vector2(-40, 100), new Vector2(-110, 100), 4);
        // Long left-hander down the west side back to the start.
        Arc(pts, new Vector2(-110, -10), 110f, 90f, 270f, 18);
        // Drop consecutive duplicates.
        var clean = new List<Vector3>();
        foreach (var p in pts)
            if (clean.Count == 0 || Vector3.Distance(clean[^1], p) > 0.5f) clean.Add(p);
        if (Vector3.Distance(clean[0], clean[^1]) < 0.5f) clean.RemoveAt(clean.Count - 1);
        return clean.ToArray();
    }

    static void Straight(List<Vector3> pts, Vector2 a, Vector2 b, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            pts.Add(new Vector3(p.X, 0f, p.Y));
        }
    }

    static void Arc(List<Vector3> pts, Vector2 centre, float r, float fromDeg, float toDeg, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / MathF.Max(1, steps)) * Mathf.Deg2Rad;
            pts.Add(new Vector3(centre.X + MathF.Cos(a) * r, 0f, centre.Y + MathF.Sin(a) * r));
        }
    }

    static void SBend(List<Vector3> pts, Vector2 a, Vector2 b, int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float s = t * t * (3f - 2f * t);
            pts.Add(new Vector3(a.X + (b.X - a.X) * t, 0f, a.Y + (b.Y - a.Y) * s));
        }
    }

    /// <summary>The venue: land, the circuit as a one-way road, barriers on both edges, the grid on the main straight.</summary>
    public static CityLayout Layout()
    {
        var line = Line();
        var c = new CityLayout { Island = new Area(-420, -380, 480, 380) };
        // One road whose two ends meet on the main straight: the loop is closed without a junction plate.
        int a = c.AddNode(line[0].X, line[0].Z);
        int b = c.AddNode(line[0].X, line[0].Z);
        var via = new Vector3[line.Length];
        Array.Copy(line, 1, via, 0, line.Length - 1);
        via[^1] = Vector3.Lerp(line[^1], line[0], 0.5f);
        c.Roads.Add(new RoadSpec(a, b, 2, HalfWidth, 120f, RoadKind.Ring, via, OneWay: true));
        Barriers(c, line);
        c.Props.Add(new PropSpec(PropKind.Floodlight, new Vector3(-40, 0, -134), 0f));
        c.Props.Add(new PropSpec(PropKind.Floodlight, new Vector3(40, 0, -134), 0f));
        var grid = Grid(line, 0);
        c.CarPos = grid;
        c.TpsSpawn = new Pose(grid.Position + new Vector3(-6f, 0f, -9f), 90f);
        c.RecoveryPoints.Add(grid);
        return c;
    }

    static void Barriers(CityLayout c, Vector3[] line)
    {
        float edge = HalfWidth + 1f + 3.5f;
        int n = line.Length;
        for (int i = 0; i < n; i++)
        {
            var p = line[i];
            var q = line[(i + 1) % n];
            float len = Vector3.Distance(p, q);
            var dir = (q - p) / MathF.Max(len, 1e-3f);
            var side = new Vector3(dir.Z, 0f, -dir.X);
            float yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
            for (float d = 0f; d < len; d += 3f)
            {
                var at = p + dir * d;
                c.Props.Add(new PropSpec(PropKind.Barrier, at + side * edge, yaw));
                c.Props.Add(new PropSpec(PropKind.Barrier, at - side * edge, yaw));
            }
        }
    }

    /// <summary>Grid slot <paramref name="slot"/> behind the start line: two abreast, staggered.</summary>
    public static Pose Grid(Vector3[] line, int slot)
    {
        var start = line[0];
        var dir = Vector3.Normalize(line[1] - line[0]);
        var side = new Vector3(dir.Z, 0f, -dir.X);
        var at = start - dir * (8f + slot * 7f) + side * (slot % 2 == 0 ? -2.8f : 2.8f);
        at.Y = 0.05f;
        return new Pose(at, MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg);
    }
}
