/*
 * Starts the program with input it cannot use and checks how it ends. The rows of BadOptions name
 * a folder only as {dir}; the first theory fills in the one built by Prepared, which holds a plain
 * file, two scripts with huge waits and, except on Windows, a named pipe. The second theory puts a
 * pipe where a data file belongs and expects a normal run instead of a refusal. Both give the run
 * a limit of 60 seconds.
 */
using Xunit;

namespace Sideways.Desktop.Tests;

/// <summary>
/// Options, scripts and data files that cannot work: one clear sentence, a non-zero exit, no stack
/// trace, no crash file in the temporary folder, and never a run that does not end.
/// </summary>
public class BadInputTests
{
    /// <summary>
    /// Each row is a label for the failure message, the expected exit code and the arguments. Code
    /// 2 goes with a refused option, 3 with a script that cannot be carried out.
    /// </summary>
    public static TheoryData<string, int, string[]> BadOptions() => new()
    {
        { "empty data folder", 2, new[] { "--headless", "--frames", "5", "--data-dir", "" } },
        { "data folder is a file", 2, new[] { "--headless", "--frames", "5", "--data-dir", "{dir}/a-file" } },
        { "screenshot into a folder", 2, new[] { "--frames", "5", "--data-dir", "{dir}", "--screenshot", "{dir}" } },
        { "screenshot below a file", 2, new[] { "--frames", "5", "--data-dir", "{dir}", "--screenshot", "{dir}/a-file/shot.png" } },
        { "screenshot with no name", 2, new[] { "--frames", "5", "--data-dir", "{dir}", "--screenshot", " " } },
        { "dump into a folder", 2, new[] { "--headless", "--frames", "5", "--data-dir", "{dir}", "--dump-scene", "{dir}" } },
        { "dump below a file", 2, new[] { "--headless", "--frames", "5", "--data-dir", "{dir}", "--dump-scene", "{dir}/a-file/dump.json" } },
        { "dump into a pipe", 2, new[] { "--headless", "--frames", "5", "--data-dir", "{dir}", "--dump-scene", "{dir}/a-pipe" } },
        { "tiny fixed step", 2, new[] { "--headless", "--frames", "5", "--data-dir", "{dir}", "--fixed-dt", "1e-30" } },
        { "huge fixed step", 2, new[] { "--headless", "--frames", "5", "--data-dir", "{dir}", "--fixed-dt", "5" } },
        { "endless wait", 3, new[] { "--headless", "--data-dir", "{dir}", "--script", "{dir}/wait.txt" } },
        { "endless game wait", 3, new[] { "--headless", "--data-dir", "{dir}", "--script", "{dir}/wait-game.txt" } },
        { "script is a pipe", 3, new[] { "--headless", "--data-dir", "{dir}", "--script", "{dir}/a-pipe" } },
        { "script is a folder", 3, new[] { "--headless", "--data-dir", "{dir}", "--script", "{dir}" } },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_option_or_script_gets_one_sentence_and_a_non_zero_exit(string what, int exitCode, string[] args)
    {
        string dir = Prepared();
        string temp = ProgramRunner.TempDir();
        // TMPDIR points at an empty folder of the test's own, since the crash file goes to the
        // temporary folder. Screenshot rows are not run with the display taken away.
        var r = ProgramRunner.Run(args.Select(a => a.Replace("{dir}", dir)), withoutDisplay: !args.Contains("--screenshot"),
            timeoutSeconds: 60, environment: new Dictionary<string, string> { ["TMPDIR"] = temp });

        Assert.True(exitCode == r.ExitCode, $"{what}: exit {r.ExitCode}, stderr: {r.Stderr}");
        var lines = ProgramRunner.Lines(r.Stderr);
        Assert.Single(lines);
        // Matches an indented line starting with "at", the shape of a .NET stack trace line.
        Assert.DoesNotMatch(@"(?m)^\s+at \S", r.Stderr);
        Assert.DoesNotContain("Exception", r.Stderr);
        // A crash file written before there was a log would show up here.
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }

    public static TheoryData<string> SpecialDataFiles() => new() { "prefs.key", "events.jsonl", "sideways.log", "prefs.db", "prefs.db-wal" };

    [Theory]
    [MemberData(nameof(SpecialDataFiles))]
    public void A_pipe_in_the_data_folder_does_not_hang_the_start(string name)
    {
        // MakeFifo needs the mkfifo command, which Windows lacks.
        if (OperatingSystem.IsWindows()) return;
        string dir = ProgramRunner.TempDir();
        MakeFifo(Path.Combine(dir, name));
        var r = ProgramRunner.Run(new[] { "--headless", "--frames", "30", "--data-dir", dir, "--scene", "PlayScene" }, withoutDisplay: true, timeoutSeconds: 60);
        Assert.Equal(0, r.ExitCode);
        Assert.DoesNotContain("Exception", r.Stderr);
        // When the log itself is the pipe, reading it here could block, so the message is looked
        // for on standard error.
        string log = name == "sideways.log" ? r.Stderr : File.ReadAllText(Path.Combine(dir, "sideways.log"));
        // A headless run logs no events; the event log's own tests cover its pipe.
        if (name != "events.jsonl") Assert.Contains("not a regular file", log);
    }

    static string Prepared()
    {
        string dir = ProgramRunner.TempDir();
        File.WriteAllText(Path.Combine(dir, "a-file"), "x");
        // The rows using these scripts pass no --frames, so no frame limit ends the run for them;
        // the program has to refuse the wait.
        File.WriteAllText(Path.Combine(dir, "wait.txt"), "wait 1e9\n");
        File.WriteAllText(Path.Combine(dir, "wait-game.txt"), "wait-game 100000\n");
        if (!OperatingSystem.IsWindows()) MakeFifo(Path.Combine(dir, "a-pipe"));
        return dir;
    }

    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        // Without this check a failed mkfifo would leave no pipe, and the tests would be trying a
        // missing file instead.
        Assert.Equal(0, p.ExitCode);
    }
}
