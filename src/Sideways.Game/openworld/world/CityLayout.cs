using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A position on the ground and a heading (degrees about up, 0 facing +z).</summary>
public readonly record struct Pose(Vector3 Position, float Yaw)
{
    public Quaternion Rotation => Rot.Euler(0, Yaw, 0);
    public Vector3 Forward => Vector3.Transform(Vec.Forward, Rotation);
}

/// <summary>An axis-aligned rectangle on the ground plane (x, z).</summary>
public readonly record struct Area(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector2 Center => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    public bool Overlaps(Area o) => o.MinX < MaxX && o.MaxX > MinX && o.MinZ < MaxZ && o.MaxZ > MinZ;
    public Area Inset(float d) => new(MinX + d, MinZ + d, MaxX - d, MaxZ - d);
    public static Area Around(float x, float z, float halfX, float halfZ) => new(x - halfX, z - halfZ, x + halfX, z + halfZ);
}

public enum RoadKind { Street, Avenue, Ring, Coastal }

/// <summary>
/// A road between two nodes, in the shape the traffic package reads: lanes each way (driven on
/// the right), lane width, speed limit, optional bend points.
/// </summary>
public sealed record RoadSpec(int From, int To, int LanesPerDirection, float LaneWidth, float SpeedLimit, RoadKind Kind, Vector3[] Via, bool OneWay = false)
{
    /// <summary>Half the width of the driven lanes together.</summary>
    public float HalfWidth => LaneWidth * LanesPerDirection * (OneWay ? 0.5f : 1f);
    /// <summary>Half the width of the surfaced strip: the lanes and a shoulder.</summary>
    public float SurfaceHalfWidth => HalfWidth + 1f;
}

public enum BuildingStyle { Tower, Midrise, House, Warehouse, Containers, Garage }

/// <summary>One building: its ground footprint, height and look. Footprints are axis-aligned.</summary>
public sealed record BuildingSpec(Area Footprint, float Height, BuildingStyle Style, Color Wall, Color Roof, float BaseHeight = 0f);

public enum BlockSurface { Paving, Grass }

/// <summary>A raised city block with a kerb: pavement round the edge and what stands on it.</summary>
/// <summary>A city block: buildings on a raised slab with a kerb, or (not raised) standing straight on the ground.</summary>
public sealed record BlockSpec(Area Area, BlockSurface Surface, List<BuildingSpec> Buildings, string Name = "", bool Raised = true, float Pavement = -1f);

public enum LotSurface { Asphalt, Concrete, Sand, Grass }

/// <summary>An open surface flush with the road: drift lots, the garage forecourt, the beach.</summary>
public sealed record LotSpec(Area Area, LotSurface Surface, string Name, bool Markings = false);

public enum PropKind { StreetLight, Tree, Palm, Bench, Cone, Barrier, Floodlight, Bollard }

public readonly record struct PropSpec(PropKind Kind, Vector3 Position, float Yaw, float Scale = 1f);

/// <summary>A box volume: its centre and full size.</summary>
public readonly record struct Volume(Vector3 Center, Vector3 Size)
{
    public Vector3 Min => Center - Size * 0.5f;
    public Vector3 Max => Center + Size * 0.5f;

    /// <summary>Straight-line distance from a point to the box (0 inside).</summary>
    public float DistanceTo(Vector3 p)
    {
        var d = Vector3.Max(Vector3.Max(Min - p, p - Max), Vector3.Zero);
        return d.Length();
    }
}

/// <summary>A jump ramp: it rises along its heading from the pose.</summary>
public readonly record struct RampSpec(Pose Pose, float Length, float Width, float Height);

/// <summary>
/// What the open-world city is made of, as plain data: the road graph, blocks with their buildings,
/// open lots, props, the sea with its trigger volumes and recovery points, ramps, parking bays and
/// the start area. <see cref="CityBuilder"/> turns it into scene objects.
/// </summary>
public sealed class CityLayout
{
    public Area Island;
    /// <summary>Height of the sea's surface; the land's top is at 0.</summary>
    public float SeaLevel = -1.2f;
    public float KerbHeight = 0.15f;
    /// <summary>Width of the pavement round a block.</summary>
    public float PavementWidth = 4f;

    public readonly List<Vector3> Nodes = new();
    public readonly List<RoadSpec> Roads = new();
    public readonly List<BlockSpec> Blocks = new();
    public readonly List<LotSpec> Lots = new();
    public readonly List<PropSpec> Props = new();
    /// <summary>Avenue street lights standing on their own (not baked into the city), so a car can knock them down.</summary>
    public readonly List<PropSpec> LooseLamps = new();
    public readonly List<Volume> WaterTriggers = new();
    /// <summary>Where a car or the character is put back after falling into the sea.</summary>
    public readonly List<Pose> RecoveryPoints = new();
    public readonly List<RampSpec> Ramps = new();
    /// <summary>Bays for the parked copies of the catalogue's cars, in catalogue order.</summary>
    public readonly List<Pose> ParkingSpots = new();
    /// <summary>Paved strips along the sea front (the promenade), raised like pavements.</summary>
    public readonly List<(Vector3[] line, float halfWidth)> Promenades = new();
    public Pose CarPos;
    public Pose TpsSpawn;
    public Area GarageArea;

    public int AddNode(float x, float z) { Nodes.Add(new Vector3(x, 0, z)); return Nodes.Count - 1; }

    /// <summary>Every building of every block.</summary>
    public IEnumerable<BuildingSpec> Buildings
    {
        get { foreach (var b in Blocks) foreach (var s in b.Buildings) yield return s; }
    }

    /// <summary>A road's centre line from its first node through its bend points to its last.</summary>
    public Vector3[] CentreLine(RoadSpec r)
    {
        var pts = new Vector3[r.Via.Length + 2];
        pts[0] = Nodes[r.From];
        r.Via.CopyTo(pts, 1);
        pts[^1] = Nodes[r.To];
        return pts;
    }

    /// <summary>The top of the ground at a place: on a raised block or promenade, the kerb's height.</summary>
    public float GroundHeight(float x, float z)
    {
        foreach (var b in Blocks) if (b.Raised && b.Area.Contains(x, z)) return KerbHeight;
        foreach (var (line, half) in Promenades)
            if (CityGeometry.DistanceToPolyline(new Vector2(x, z), line) <= half) return KerbHeight;
        return 0f;
    }

    /// <summary>The standard city of the game.</summary>
    public static CityLayout CreateDefault() => CityPlanner.Plan(20240611);
}
