using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

public enum MissionKind { Drift, Checkpoints, MegaRamp, Parking, SlowMo, Marker, Smoke }

public enum RampPieceKind { Deck, Kicker, Gap, Boost }

/// <summary>One stretch of a mega-ramp course, laid after the one before it.</summary>
public sealed class RampPiece
{
    public RampPieceKind Kind { get; set; }
    public float Length { get; set; }
    /// <summary>How high a kicker lifts the car at its lip.</summary>
    public float Height { get; set; }
    /// <summary>How far a gap moves the next piece up (negative: down).</summary>
    public float Rise { get; set; }
}

/// <summary>One mission level or free-roam goal of the missions table.</summary>
public sealed class MissionRow : IContentRow
{
    public string Name { get; set; } = "";
    public MissionKind Kind { get; set; }
    /// <summary>[x, y, z, heading].</summary>
    public float[] Spawn { get; set; } = Array.Empty<float>();
    public float Time { get; set; }
    public int Reward { get; set; }
    public float Points { get; set; }
    public bool Traffic { get; set; }
    public bool PauseFuelAndDamage { get; set; } = true;
    public float[][] Route { get; set; } = Array.Empty<float[]>();
    public RampPiece[] Pieces { get; set; } = Array.Empty<RampPiece>();
    public float[] After { get; set; } = Array.Empty<float>();
    public float[] Size { get; set; } = Array.Empty<float>();

    public Vector3 SpawnPoint => Spawn.Length >= 3 ? new Vector3(Spawn[0], Spawn[1], Spawn[2]) : Vector3.Zero;
    public float SpawnYaw => Spawn.Length >= 4 ? Spawn[3] : 0f;
    public Vector3 AfterPoint => After.Length >= 3 ? new Vector3(After[0], After[1], After[2]) : SpawnPoint;
    public float AfterYaw => After.Length >= 4 ? After[3] : SpawnYaw;
    public Vector3 RoutePoint(int i) => new(Route[i][0], Route[i][1], Route[i][2]);
    public Vector3 Extent => Size.Length >= 3 ? new Vector3(Size[0], Size[1], Size[2]) : new Vector3(10f, 4f, 10f);

    /// <summary>Adds a sentence to <paramref name="problems"/> for every value that cannot make a course.</summary>
    public void Check(List<string> problems)
    {
        if (Spawn.Length != 4) problems.Add("spawn needs x, y, z and a heading");
        bool timed = Kind is MissionKind.Drift or MissionKind.Checkpoints or MissionKind.MegaRamp;
        if (timed)
        {
            if (!(Time >= 10f && Time <= 600f)) problems.Add($"time {Time} is outside 10..600 s");
            if (Reward < 3 || Reward > 100000) problems.Add($"reward {Reward} is outside 3..100000");
            if (After.Length != 4) problems.Add("after needs x, y, z and a heading");
        }
        if (Kind == MissionKind.Drift && !(Points > 0f && Points <= 1e6f)) problems.Add($"points {Points} is outside 1..1000000");
        if (Kind is MissionKind.Drift or MissionKind.Checkpoints)
        {
            if (Route.Length < 2) problems.Add("a route needs at least 2 points");
            foreach (var p in Route) if (p.Length != 3) { problems.Add("every route point needs x, y and z"); break; }
        }
        if (Kind == MissionKind.MegaRamp)
        {
            if (Pieces.Length == 0 || Pieces[0].Kind != RampPieceKind.Deck) problems.Add("a ramp course starts with a deck");
            if (Pieces.Length > 0 && Pieces[^1].Kind != RampPieceKind.Deck) problems.Add("a ramp course ends on a deck");
            foreach (var piece in Pieces)
                if (!(piece.Length > 0f && piece.Length <= 400f)) { problems.Add($"a piece of length {piece.Length} m"); break; }
        }
        if (Kind is MissionKind.SlowMo or MissionKind.Smoke && Size.Length != 3) problems.Add("a zone needs its size");
    }
}

/// <summary>The missions table (content/missions.json), read through the game's content loader.</summary>
public static class MissionTable
{
    public const string File = "missions.json";

    static MissionRow[] cached;

    /// <summary>The shipped rows, read once.</summary>
    public static MissionRow[] Rows => cached ??= Content.Load<MissionRow>(File);

    /// <summary>The rows from another folder (a test's, a modded copy); a missing or broken file gives the built-in rows.</summary>
    public static MissionRow[] Load(string folder) => Content.Load<MissionRow>(File, folder);

    public static List<string> Problems(IReadOnlyList<MissionRow> rows) => Content.Problems(rows);

    public static IEnumerable<MissionRow> OfKind(IEnumerable<MissionRow> rows, MissionKind kind) => rows.Where(r => r.Kind == kind);
}
