using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A speed camera's place on a road: where it stands, which way the road runs, what it asks and pays.</summary>
public readonly record struct CameraSpot(Vector3 Position, Vector3 Along, float RoadHalfWidth, int RequiredSpeed, int Reward, RoadKind Road);

/// <summary>
/// Where the side activities go in a city: speed cameras on the coast road and the avenues, coins
/// and bonus pickups in the driving lanes of the streets and across the drift lots, briefcases in
/// the far corners of the lots. Worked out from the layout, so a new city gets them too.
/// </summary>
public static class ActivityContent
{
    /// <summary>What each kind of road's camera asks (km/h) and pays.</summary>
    public static (int speed, int reward) CameraRule(RoadKind kind) => kind switch
    {
        RoadKind.Coastal => (120, 1500),
        RoadKind.Ring => (110, 1000),
        _ => (90, 750),
    };

    public const int CamerasPerKind = 2;

    public static List<CameraSpot> SpeedCameras(CityLayout c)
    {
        var spots = new List<CameraSpot>();
        foreach (var kind in new[] { RoadKind.Coastal, RoadKind.Avenue })
        {
            // The longest straight stretches of that kind: room to get up to speed.
            var stretches = new List<(float len, Vector3 a, Vector3 b, RoadSpec road)>();
            foreach (var r in c.Roads)
            {
                if (r.Kind != kind) continue;
                var line = c.CentreLine(r);
                for (int i = 0; i + 1 < line.Length; i++)
                    stretches.Add((Vector3.Distance(line[i], line[i + 1]), line[i], line[i + 1], r));
            }
            stretches.Sort((x, y) => y.len.CompareTo(x.len));
            var (speed, reward) = CameraRule(kind);
            int taken = 0;
            foreach (var s in stretches)
            {
                if (taken == CamerasPerKind) break;
                // Two thirds along: a run-up before, and space to brake after.
                var at = Vector3.Lerp(s.a, s.b, 0.66f);
                bool near = false;
                foreach (var other in spots) near |= Vector3.Distance(other.Position, at) < 150f;
                if (near) continue;
                spots.Add(new CameraSpot(at, Vector3.Normalize(s.b - s.a), s.road.SurfaceHalfWidth, speed, reward, kind));
                taken++;
            }
        }
        return spots;
    }

    /// <summary>Coins in the right-hand lane of the streets, a few to a stretch, and rows across the drift lots.</summary>
    public static List<Vector3> Coins(CityLayout c, int max = 28)
    {
        var list = new List<Vector3>();
        // A row on the forecourt in front of the garage car: the first thing the player drives through.
        for (int k = 0; k < 3; k++) list.Add(c.CarPos.Position + c.CarPos.Forward * (24f + 6f * k));
        foreach (var r in c.Roads)
        {
            if (r.Kind != RoadKind.Street && r.Kind != RoadKind.Avenue) continue;
            var line = c.CentreLine(r);
            for (int i = 0; i + 1 < line.Length && list.Count < max; i++)
            {
                var a = line[i];
                var b = line[i + 1];
                if (Vector3.Distance(a, b) < 60f) continue;
                var along = Vector3.Normalize(b - a);
                var right = new Vector3(along.Z, 0f, -along.X);
                var lane = right * (r.OneWay ? 0f : r.LaneWidth * 0.5f);
                for (int k = 0; k < 3; k++) list.Add(Vector3.Lerp(a, b, 0.42f + 0.06f * k) + lane);
            }
            if (list.Count >= max) break;
        }
        return list;
    }

    /// <summary>Fuel, cash and nitro pickups, one of each on several streets and in the middle of each lot.</summary>
    public static List<(Vector3 at, PickupKind kind)> Bonuses(CityLayout c, int max = 12)
    {
        var list = new List<(Vector3, PickupKind)>();
        int n = 0;
        foreach (var r in c.Roads)
        {
            if (list.Count >= max) break;
            if (r.Kind != RoadKind.Street) continue;
            var line = c.CentreLine(r);
            if (line.Length < 2 || Vector3.Distance(line[0], line[1]) < 50f) continue;
            var along = Vector3.Normalize(line[1] - line[0]);
            var right = new Vector3(along.Z, 0f, -along.X);
            list.Add((Vector3.Lerp(line[0], line[1], 0.22f) + right * (r.OneWay ? 0f : r.LaneWidth * 0.5f), (PickupKind)(n++ % 3)));
        }
        foreach (var lot in c.Lots)
        {
            if (list.Count >= max) break;
            if (lot.Surface != LotSurface.Asphalt && lot.Surface != LotSurface.Concrete) continue;
            var m = lot.Area.Center;
            list.Add((new Vector3(m.X, 0f, m.Y), (PickupKind)(n++ % 3)));
        }
        return list;
    }

    /// <summary>Briefcases in a far corner of the larger lots, where only an explorer drives.</summary>
    public static List<Vector3> Briefcases(CityLayout c, int max = 3)
    {
        var list = new List<Vector3>();
        int corner = 0;
        foreach (var lot in c.Lots)
        {
            if (list.Count >= max) break;
            if (lot.Area.Width < 30f || lot.Area.Depth < 30f) continue;
            var a = lot.Area.Inset(5f);
            var p = (corner++ % 4) switch
            {
                0 => new Vector3(a.MinX, 0f, a.MinZ),
                1 => new Vector3(a.MaxX, 0f, a.MaxZ),
                2 => new Vector3(a.MinX, 0f, a.MaxZ),
                _ => new Vector3(a.MaxX, 0f, a.MinZ),
            };
            list.Add(p);
        }
        return list;
    }
}
