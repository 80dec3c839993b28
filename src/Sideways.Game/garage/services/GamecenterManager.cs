using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The leaderboard service, kept on this computer: the player "signs in" as the profile's name,
/// every run's score is posted to a file in the data folder, and the view lists the best runs.
/// The component sits on its own view panel, which it hides when it is created.
/// </summary>
public sealed class GamecenterManager : Behaviour
{
    static readonly FirstWins<GamecenterManager> single = new();
    public static GamecenterManager instance => single.Current;

    public GameObject LeaderboardButton;
    public bool loginSuccessful;
    public string leaderboardID = LocalLeaderboard.DefaultBoard;
    /// <summary>The second provider's id for the same board (kept as configuration).</summary>
    public string leaderboardIDGooglePlay = "CgkI_sideways_best_drift";
    public GameObject EnvGarage;
    /// <summary>The view's rows, best first: rank and name, score, date.</summary>
    public Text[] RowNames = Array.Empty<Text>(), RowScores = Array.Empty<Text>(), RowDates = Array.Empty<Text>();
    public Text EmptyText, PlayerText;

    protected override void Awake()
    {
        if (!single.Claim(this)) return;
        AuthenticateUser();
        gameObject.SetActive(false);
    }

    protected override void OnDestroy() => single.Release(this);

    protected override void Start()
    {
        if (EnvGarage) EnvGarage.SetActive(true);
    }

    protected override void OnEnable() => Fill();

    /// <summary>Signs in as the profile's player; there is no account beyond this computer.</summary>
    public void AuthenticateUser() => loginSuccessful = true;

    public void ShowLeaderboard()
    {
        if (!loginSuccessful) AuthenticateUser();
        gameObject.SetActive(true);
        Fill();
    }

    public void CloseLeaderboard() => gameObject.SetActive(false);

    public bool IsOpen => gameObject.activeSelf;

    /// <summary>Posts a run's score under the player's name; zero and less are not runs worth listing.</summary>
    public void PostScoreOnLeaderboard(int score) => Post(score, leaderboardID);

    /// <summary>The same post with no manager in the scene (the open world posts this way).</summary>
    public static bool Post(int score, string board = LocalLeaderboard.DefaultBoard)
    {
        if (score <= 0) return false;
        return LocalLeaderboard.Add(board, PlayerName(), score, WallClock.Now);
    }

    /// <summary>The rate prompt of the game services has no desktop counterpart; the rate-us panel asks instead.</summary>
    public void InitRateUs() { }

    static string PlayerName()
    {
        string name = Prefs.GetString(PrefKeys.UserName, "").Trim();
        return name.Length == 0 || name == "ENTER NAME" ? "YOU" : name;
    }

    void Fill()
    {
        var rows = LocalLeaderboard.Read(leaderboardID);
        for (int i = 0; i < RowNames.Length; i++)
        {
            bool has = i < rows.Count;
            if (RowNames[i]) RowNames[i].text = has ? $"{i + 1}.  {rows[i].Name}" : "";
            if (i < RowScores.Length && RowScores[i]) RowScores[i].text = has ? rows[i].Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) : "";
            if (i < RowDates.Length && RowDates[i]) RowDates[i].text = has ? rows[i].When.ToString("d MMM yyyy", System.Globalization.CultureInfo.InvariantCulture) : "";
        }
        if (EmptyText) EmptyText.gameObject.SetActive(rows.Count == 0);
        if (PlayerText) PlayerText.text = "SIGNED IN AS " + PlayerName();
    }
}

/// <summary>Posts the open world's run scores to the leaderboard when a run ends.</summary>
public sealed class LeaderboardPoster : Behaviour, IRunListener
{
    void IRunListener.OnRunEnded(int score)
    {
        var manager = GamecenterManager.instance;
        if (manager) manager.PostScoreOnLeaderboard(score);
        else GamecenterManager.Post(score);
    }
}

/// <summary>
/// The best scores of a board, in "leaderboard.json" in the data folder: written whole, read
/// leniently (a damaged entry is skipped, a damaged file is logged, kept aside and starts empty).
/// </summary>
public static class LocalLeaderboard
{
    public const string FileName = "leaderboard.json";
    public const string DefaultBoard = "sideways_best_drift";
    public const int Keep = 10;
    const int MaxName = 24;

    public readonly record struct Entry(string Name, int Score, DateTime When);

    static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static List<Entry> Read(string board)
    {
        var all = ReadAll(out _);
        return all.TryGetValue(board ?? DefaultBoard, out var list) ? list : new List<Entry>();
    }

    /// <summary>Adds a score; false when it did not make the board or could not be saved.</summary>
    public static bool Add(string board, string name, int score, DateTime when)
    {
        board ??= DefaultBoard;
        var all = ReadAll(out bool damaged);
        // A file we could not read is kept beside the new one rather than written over.
        if (damaged) KeepAside();
        if (!all.TryGetValue(board, out var list)) all[board] = list = new List<Entry>();
        name = Clean(name);
        list.Add(new Entry(name, score, when));
        // Best first; an equal score keeps the earlier run ahead.
        list.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.When.CompareTo(b.When));
        bool made = list.IndexOf(new Entry(name, score, when)) < Keep;
        if (list.Count > Keep) list.RemoveRange(Keep, list.Count - Keep);
        if (!made) return false;
        return SaveFiles.WriteWhole(FilePath, w =>
        {
            w.WriteStartObject();
            foreach (var (id, entries) in all)
            {
                w.WriteStartArray(id);
                foreach (var e in entries)
                {
                    w.WriteStartObject();
                    w.WriteString("name", e.Name);
                    w.WriteNumber("score", e.Score);
                    w.WriteString("when", TimeStamps.Write(e.When));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        });
    }

    static void KeepAside()
    {
        string kept = FilePath + ".damaged";
        try
        {
            File.Move(FilePath, kept, true);
            Log.Warn($"{FileName} could not be read; it is kept as {Path.GetFileName(kept)} and a new board starts.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{FileName} could not be read or moved aside ({e.Message}).");
        }
    }

    static Dictionary<string, List<Entry>> ReadAll(out bool damaged)
    {
        var all = new Dictionary<string, List<Entry>>();
        using var doc = SaveFiles.Read(FilePath);
        damaged = doc == null && File.Exists(FilePath);
        if (doc == null) return all;
        int skipped = 0;
        foreach (var board in doc.RootElement.EnumerateObject())
        {
            if (board.Value.ValueKind != JsonValueKind.Array) { skipped++; continue; }
            var list = new List<Entry>();
            foreach (var e in board.Value.EnumerateArray())
            {
                int? score = SaveFiles.Int(e, "score");
                if (score is not > 0 || e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String
                    || !e.TryGetProperty("when", out var t) || t.ValueKind != JsonValueKind.String
                    || !TimeStamps.TryParse(t.GetString(), out var when))
                {
                    skipped++;
                    continue;
                }
                list.Add(new Entry(Clean(n.GetString()), score.Value, when));
            }
            list.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.When.CompareTo(b.When));
            if (list.Count > Keep) list.RemoveRange(Keep, list.Count - Keep);
            all[board.Name] = list;
        }
        if (skipped > 0) Log.Warn($"{FileName}: {skipped} damaged entries were skipped; the rest of the board is kept.");
        return all;
    }

    static string Clean(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "YOU";
        var b = new System.Text.StringBuilder();
        foreach (char c in name.Trim()) if (!char.IsControl(c) && b.Length < MaxName) b.Append(c);
        return b.Length == 0 ? "YOU" : b.ToString();
    }
}
