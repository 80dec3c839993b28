using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sideways.Engine;

namespace Sideways.Game;

public enum MissionKind { Drift, Checkpoints, MegaRamp, Parking, SlowMo, Marker, Smoke }

public enum RampPieceKind { Deck, Kicker, Gap }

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
public sealed class MissionRow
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

/// <summary>
/// The missions table (content/missions.json): shipped beside the program and built in, so a missing
/// or broken file logs one line and the built-in levels are used.
/// </summary>
public static class MissionTable
{
    public const string File = "missions.json";
    const long MaxBytes = 4 << 20;

    static readonly JsonSerializerOptions options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    static MissionRow[] cached;

    /// <summary>The shipped rows, read once.</summary>
    public static MissionRow[] Rows => cached ??= Load(Path.Combine(AppContext.BaseDirectory, "content"));

    public static MissionRow[] Load(string folder)
    {
        MissionRow[] rows = null;
        string path = Path.Combine(folder, File);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) Log.Warn($"Content file {File} is missing from {folder}; using the built-in table.");
            else if (info.Length > MaxBytes) Log.Warn($"Content file {File} is larger than any table should be; using the built-in table.");
            else rows = Parse(System.IO.File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"Content file {File} could not be read ({e.Message}); using the built-in table.");
        }
        rows ??= Parse(BuiltIn());
        foreach (var p in Problems(rows)) Log.Warn($"Content {File}: {p}");
        return rows;
    }

    public static MissionRow[] Parse(string json)
        => JsonSerializer.Deserialize<MissionRow[]>(json, options) ?? throw new JsonException("the file holds no table");

    /// <summary>Everything wrong with the table: empty or repeated names and each row's own checks.</summary>
    public static List<string> Problems(IReadOnlyList<MissionRow> rows)
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r is null) { problems.Add($"row {i} is empty"); continue; }
            if (string.IsNullOrWhiteSpace(r.Name)) problems.Add($"row {i} has no name");
            else if (!seen.Add(r.Name)) problems.Add($"the name \"{r.Name}\" is used twice");
            int before = problems.Count;
            r.Check(problems);
            for (int k = before; k < problems.Count; k++) problems[k] = $"{r.Name}: {problems[k]}";
        }
        return problems;
    }

    static string BuiltIn()
    {
        using var s = typeof(MissionTable).Assembly.GetManifestResourceStream("content/" + File)
            ?? throw new InvalidOperationException($"No built-in content table {File}.");
        using var reader = new StreamReader(s);
        return reader.ReadToEnd();
    }

    public static IEnumerable<MissionRow> OfKind(IEnumerable<MissionRow> rows, MissionKind kind) => rows.Where(r => r.Kind == kind);
}
