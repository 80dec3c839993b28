/*
 * Runs the built program as a separate process for the other tests. Run finds the program through
 * Dll, starts it with or without a display, reads both output streams and returns them with the
 * exit code and the time taken. Xvfb looks for xvfb-run on the PATH once, and the two attributes
 * use that result to skip tests that cannot run without it.
 */
using System.Diagnostics;
using Xunit;

namespace Sideways.Desktop.Tests;

/// <summary>Starts the built program (dotnet Sideways.dll) and collects what it printed.</summary>
public static class ProgramRunner
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr, TimeSpan Elapsed);

    /// <summary>
    /// The search runs on first use and its outcome is kept, a thrown exception included, so later
    /// callers see the same failure.
    /// </summary>
    static readonly Lazy<string> dll = new(FindProgram);

    /// <summary>The program's own output folder next to this test assembly's configuration.</summary>
    static string FindProgram()
    {
        var here = AppContext.BaseDirectory;
        var dir = new DirectoryInfo(here);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Sideways.sln"))) dir = dir.Parent;
        // The configuration is read from the test's own path, so a Release test run starts the
        // Release program; a path without a Release folder counts as Debug.
        string config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        if (dir != null)
        {
            var built = Path.Combine(dir.FullName, "src", "Sideways", "bin", config, "net10.0", "Sideways.dll");
            if (File.Exists(built)) return built;
        }
        // The project reference also copies the program here.
        var copied = Path.Combine(here, "Sideways.dll");
        if (File.Exists(copied)) return copied;
        throw new FileNotFoundException("The Sideways program was not built next to the tests.");
    }

    public static string Dll => dll.Value;

    /// <summary>
    /// With underXvfb set, Xvfb.Path must not be null, which the Xvfb attributes ensure by skipping
    /// the test. Running past the time limit fails the calling test instead of returning a result.
    /// </summary>
    public static Result Run(IEnumerable<string> args, bool underXvfb = false, bool withoutDisplay = false, int timeoutSeconds = 120,
        string display = null, IReadOnlyDictionary<string, string> environment = null)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (underXvfb)
        {
            psi.FileName = Xvfb.Path;
            // Lets xvfb-run pick a free server number, so runs at the same time do not collide.
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            // The screenshot tests expect 1280 x 720 pictures, so a change of screen size here
            // touches them too.
            psi.ArgumentList.Add("-screen 0 1280x720x24");
            psi.ArgumentList.Add("dotnet");
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (withoutDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        // Comes after the removal above, so withoutDisplay together with display leaves just the
        // given one.
        if (display != null) psi.Environment["DISPLAY"] = display;
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs. If one were left until after the wait, its
        // pipe could fill up and block the program until the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Under xvfb-run the program is a child of the started process, so the whole tree has
            // to go.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"The program did not finish within {timeoutSeconds} s.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result, clock.Elapsed);
    }

    public static string TempDir()
    {
        // A new GUID for each call keeps tests that run side by side out of each other's files.
        var d = Path.Combine(Path.GetTempPath(), "sideways-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Blank lines are dropped and a trailing carriage return is trimmed, so the count is of lines
    /// with text.
    /// </summary>
    public static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}

/// <summary>Where xvfb-run is, if anywhere.</summary>
public static class Xvfb
{
    public static readonly string Path = Find();

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none. System.IO.Path is written
    /// out because the field Path hides it in this class.
    /// </summary>
    static string Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(System.IO.Path.PathSeparator))
        {
            var p = System.IO.Path.Combine(dir, "xvfb-run");
            if (File.Exists(p)) return p;
        }
        return null;
    }
}

/// <summary>A test that needs an X server; skipped with the reason where xvfb-run is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit reads Skip from the attribute, so a reason set here keeps the test body from running
    /// at all.
    /// </summary>
    public XvfbFactAttribute()
    {
        if (Xvfb.Path == null) Skip = "xvfb-run is not installed, so no X server can be started here (apt-get install xvfb xauth).";
    }
}

/// <summary>A table of cases that each need an X server; skipped like <see cref="XvfbFactAttribute"/>.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (Xvfb.Path == null) Skip = "xvfb-run is not installed, so no X server can be started here (apt-get install xvfb xauth).";
    }
}
