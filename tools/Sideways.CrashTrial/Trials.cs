using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Sideways.CrashTrial;

public sealed class TrialOptions
{
    public int Trials = 20;
    public int Seed = Environment.TickCount;
    /// <summary>The built game (Sideways.dll).</summary>
    public string GameDll;
    /// <summary>The data folder the trials share; a fresh temporary one when null.</summary>
    public string DataDir;
    /// <summary>Kills fall at a random moment in this many seconds after the game starts.</summary>
    public double MaxKillSeconds = 5;
    public int RoundsPerRun = 3;
    public TextWriter Output = Console.Out;
}

public sealed class TrialResult
{
    public int Trials, Kills, EndedBeforeKill, Snapshots, ValuesChecked, WrittenBeforeKills, Losses, IntegrityFailures, FailedChecks, Repairs;
    public readonly List<string> Problems = new();

    public bool Clean => Losses == 0 && IntegrityFailures == 0 && FailedChecks == 0 && Repairs == 0;

    public override string ToString() =>
        $"trials={Trials} kills={Kills} ended-before-kill={EndedBeforeKill} snapshots={Snapshots} values-checked={ValuesChecked} "
        + $"written-in-killed-runs={WrittenBeforeKills} "
        + $"losses={Losses} integrity-failures={IntegrityFailures} failed-checks={FailedChecks} repairs={Repairs}";
}

/// <summary>
/// Plays the real game on one data folder and kills it with SIGKILL at random moments. Just before
/// each kill the game is frozen (SIGSTOP) and every row its files hold is read from a copy (every
/// finished save, and a save in flight whose journal frames are complete); after the kill, the
/// game's own start-up check opens the files the kill left, and every one of those rows must still
/// be there, byte for byte, in a database whose integrity check passes.
/// </summary>
public static class Trials
{
    const int SigKill = 9, SigStop = 19, SigCont = 18;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    public static TrialResult Run(TrialOptions o)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("The crash trials send Linux signals.");
        string folder = o.DataDir ?? Path.Combine(Path.GetTempPath(), "sideways-crash-trial-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var rng = new Random(o.Seed);
        var result = new TrialResult();
        o.Output.WriteLine($"crash trials: {o.Trials} on {folder} (seed {o.Seed})");
        for (int t = 1; t <= o.Trials; t++)
        {
            result.Trials++;
            var before = Snapshot.Take(folder, false) ?? new Snapshot();
            bool firstRun = !before.Rows.ContainsKey("p:PrivacyPolicy");
            string script = Path.Combine(folder, "trial-script.txt");
            File.WriteAllText(script, PlayScript.Build(firstRun, o.RoundsPerRun));

            double killAt = 0.15 + rng.NextDouble() * o.MaxKillSeconds;
            using var game = Start(o.GameDll, "--headless", "--fps", "0", "--fixed-dt", "0.02", "--data-dir", folder, "--script", script);
            string line;
            if (game.WaitForExit(TimeSpan.FromSeconds(killAt)))
            {
                result.EndedBeforeKill++;
                line = $"ended by itself (exit {game.ExitCode}) before {killAt:0.00} s";
                Check(o, folder, null, result, t, line);
                continue;
            }
            // Frozen, the game writes nothing more: what its files hold now is what the kill leaves,
            // every finished save and at most one save in flight.
            kill(game.Id, SigStop);
            WaitUntilStopped(game.Id);
            var committed = Snapshot.TakeDurable(folder);
            kill(game.Id, SigKill);
            kill(game.Id, SigCont);
            game.WaitForExit();
            result.Kills++;
            // Rows the killed run committed: the trial means something only if the run was saving.
            int written = committed == null ? 0 : before.LostIn(committed).Count + committed.Rows.Keys.Count(k => !before.Rows.ContainsKey(k));
            result.WrittenBeforeKills += written;
            line = $"killed at {killAt:0.00} s after writing {written} rows";
            Check(o, folder, committed, result, t, line);
        }
        o.Output.WriteLine($"crash trials done: {result}");
        return result;
    }

    /// <summary>A signal is delivered a moment after it is sent: read nothing until every thread has stopped.</summary>
    static void WaitUntilStopped(int pid)
    {
        var until = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < until)
        {
            bool running = false;
            try
            {
                foreach (var task in Directory.GetDirectories($"/proc/{pid}/task"))
                {
                    // "pid (name) S ...": the state follows the closing parenthesis of the name.
                    string stat = File.ReadAllText(Path.Combine(task, "stat"));
                    char state = stat[stat.LastIndexOf(')') + 2];
                    if (state != 'T' && state != 't' && state != 'Z' && state != 'X') { running = true; break; }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }  // gone already
            if (!running) return;
            Thread.Sleep(1);
        }
    }

    static void Check(TrialOptions o, string folder, Snapshot committed, TrialResult result, int t, string what)
    {
        // The game's own start opens what the kill left: journal checks, repairs and all.
        using var check = Start(o.GameDll, "--data-dir", folder, "--check-saves");
        string said = check.StandardOutput.ReadToEnd().Trim();
        check.WaitForExit();
        if (check.ExitCode != 0)
        {
            bool repaired = check.ExitCode == 1;
            if (repaired) result.Repairs++; else result.FailedChecks++;
            result.Problems.Add($"trial {t}: the check said (exit {check.ExitCode}): {said} {check.StandardError.ReadToEnd().Trim()}");
        }
        var after = Snapshot.Take(folder, true) ?? new Snapshot { Integrity = "busy" };
        if (after.Integrity != "ok")
        {
            result.IntegrityFailures++;
            result.Problems.Add($"trial {t}: integrity check: {after.Integrity}");
        }
        string detail = "";
        if (committed != null)
        {
            result.Snapshots++;
            result.ValuesChecked += committed.Rows.Count;
            var lost = committed.LostIn(after);
            result.Losses += lost.Count;
            if (lost.Count > 0)
                result.Problems.Add($"trial {t}: lost " + string.Join(", ", lost.Select(k =>
                    $"{k} (committed {committed.Rows[k]}, now {(after.Rows.TryGetValue(k, out var v) ? v : "absent")})")));
            detail = $", {committed.Rows.Count} committed rows, {lost.Count} lost";
        }
        o.Output.WriteLine($"trial {t}: {what}{detail}; integrity {after.Integrity}; check exit {check.ExitCode}");
    }

    static Process Start(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        var p = Process.Start(psi)!;
        // Drained as it runs, so a chatty game never blocks on a full pipe.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }
}
