/*
 * Turns the command line into a LaunchOptions, or into an exit code and a message when the program
 * should not start. Parse declares the options, lets System.CommandLine read the arguments, and
 * deals in turn with syntax errors, help or version, and problems that only show once the values
 * are known. Number options carry their own range checks as custom parsers, whose errors join the
 * library's. Output files are tested by OutputProblem, which touches the disk and may create
 * folders.
 */
using System.CommandLine;
using System.Globalization;

namespace Sideways.Desktop;

/// <summary>What the player (or a test) asked for on the command line.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Text and number options stay null when not given, which Parse relies on to tell an absent
    /// option from an empty one; switches are then false.
    /// </summary>
    public string DataDir;
    public string Scene;
    public int? Frames;
    public string Screenshot;
    /// <summary>
    /// Seconds per frame, within MinFixedDt and MaxFixedDt when it comes from Parse.
    /// </summary>
    public float? FixedDt;
    public bool Headless;
    /// <summary>Null: vsync. 0: as fast as possible. N: at most N frames a second.</summary>
    public int? Fps;
    public bool Verbose;
    public string Script;
    public string DumpScene;
    public string AdsConfig;
    public bool CheckSaves;
    /// <summary>A drift level (1 to 10) to start in the level mode, straight into the gameplay scene.</summary>
    public int? Level;
}

/// <summary>
/// Holds no state between calls: the options are built anew in each Parse, and messages go to the
/// writers passed in.
/// </summary>
public static class CommandLineParser
{
    public const int BadUsage = 2;
    /// <summary>
    /// Both bounds are inclusive, and the error message prints them too, so changing them here
    /// keeps check and text in step.
    /// </summary>
    public const float MinFixedDt = 0.0001f, MaxFixedDt = 1f;

    /// <summary>
    /// Parses the arguments. Returns null with <paramref name="exitCode"/> set when the program
    /// should stop at once: after --help or --version (0), or on a bad option (2, with one sentence
    /// written to <paramref name="error"/>).
    /// </summary>
    public static LaunchOptions Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        // Stays 0 on success as well as after --help, so a caller must test the result for null
        // rather than the exit code to know whether to go on.
        exitCode = 0;
        var dataDir = new Option<string>("--data-dir") { Description = "Keep saves and logs in DIR.", HelpName = "DIR" };
        var scene = new Option<string>("--scene") { Description = "Start in the scene NAME instead of the first one.", HelpName = "NAME" };
        // The minimum of 1 refuses --frames 0, while --fps below takes 0 because there it means
        // unlimited.
        var frames = IntOption("--frames", "Exit after N frames.", "N", 1);
        var screenshot = new Option<string>("--screenshot") { Description = "Write a PNG of the last frame to FILE before exiting.", HelpName = "FILE" };
        var fixedDt = new Option<float?>("--fixed-dt")
        {
            Description = "Advance the game clock by exactly S seconds every frame.",
            HelpName = "S",
            CustomParser = r =>
            {
                // The invariant culture makes 0.016 read the same on a system that writes decimals
                // with a comma. NaN parses as a float but fails both range comparisons, so it is
                // refused as well.
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // Below a tenth of a millisecond the game clock would barely move and timed steps never end.
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= MinFixedDt && v <= MaxFixedDt) return v;
                r.AddError($"--fixed-dt needs a number of seconds from {MinFixedDt.ToString(CultureInfo.InvariantCulture)} to {MaxFixedDt.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
                return null;
            },
        };
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio (the same frame loop, nothing drawn)." };
        var fps = IntOption("--fps", "Cap the frame rate at N frames a second (0 = unlimited; vsync otherwise).", "N", 0);
        var verbose = new Option<bool>("--verbose") { Description = "Also print the log to the console." };
        var script = new Option<string>("--script") { Description = "Run the automation script FILE.", HelpName = "FILE" };
        var checkSaves = new Option<bool>("--check-saves") { Description = "Open the saves as a start does, repair what is damaged, say what they hold and exit (1 when anything was wrong)." };
        var dump = new Option<string>("--dump-scene") { Description = "Write the loaded scenes' object trees as JSON to FILE at exit.", HelpName = "FILE" };
        var level = new Option<int?>("--level")
        {
            Description = "Start drift level N (1 to 10) of the level mode in the gameplay scene.",
            HelpName = "N",
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // Text that is no whole number and numbers outside the range, such as 0 or 11, end
                // in the same error.
                if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 1 && v <= 10) return v;
                // The added error is what stops the run; the null returned after it never reaches
                // a LaunchOptions, because Parse leaves at the first error.
                r.AddError($"--level needs a level number from 1 to 10, not '{text}'");
                return null;
            },
        };
        var adsConfig = new Option<string>("--ads-config") { Description = "Use the advert network settings in FILE instead of the shipped ones.", HelpName = "FILE" };

        // A new option has to be declared above, listed here so that the parser knows it, and
        // copied into LaunchOptions below.
        var root = new RootCommand("Sideways: an open-world drift game.")
        {
            dataDir, scene, frames, screenshot, fixedDt, headless, fps, verbose, script, dump, checkSaves, adsConfig, level,
        };
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            // Only the first error is shown, which keeps the output to one sentence however many
            // options are wrong.
            error.WriteLine(OneSentence(result.Errors[0].Message));
            exitCode = BadUsage;
            return null;
        }
        if (result.Action != null)
        {
            // --help or --version: let the parser print its page.
            exitCode = result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        var o = new LaunchOptions
        {
            DataDir = result.GetValue(dataDir),
            Scene = result.GetValue(scene),
            Frames = result.GetValue(frames),
            Screenshot = result.GetValue(screenshot),
            FixedDt = result.GetValue(fixedDt),
            Headless = result.GetValue(headless),
            Fps = result.GetValue(fps),
            Verbose = result.GetValue(verbose),
            Script = result.GetValue(script),
            DumpScene = result.GetValue(dump),
            AdsConfig = result.GetValue(adsConfig),
            CheckSaves = result.GetValue(checkSaves),
            Level = result.GetValue(level),
        };
        // The first problem found wins. The checks that touch the disk most come last, so a plain
        // clash of options is reported before any folder is created. --dump-scene is probed only
        // if --screenshot passed, and a folder made for the first remains even when the second
        // fails.
        string problem = o.Headless && o.Screenshot != null ? "--screenshot needs a window, so it cannot be combined with --headless."
            : o.DataDir != null && string.IsNullOrWhiteSpace(o.DataDir) ? "--data-dir needs the path of a folder, not an empty text."
            : o.DataDir != null && File.Exists(o.DataDir) ? $"--data-dir {o.DataDir} is a file; it needs a folder."
            : OutputProblem("--screenshot", o.Screenshot) ?? OutputProblem("--dump-scene", o.DumpScene);
        if (problem != null)
        {
            error.WriteLine(problem);
            exitCode = BadUsage;
            return null;
        }
        return o;
    }

    /// <summary>
    /// Why the file an option names cannot be written, or null. Checked before the run so that a
    /// long run does not end in a failure it could have told at once.
    /// </summary>
    internal static string OutputProblem(string option, string file)
    {
        // Null means the option was not given, so there is nothing to check; an empty or blank
        // name is an error.
        if (file == null) return null;
        if (string.IsNullOrWhiteSpace(file)) return $"{option} needs a file name.";
        string path, dir;
        try
        {
            // A relative name is resolved against the current directory, and the later messages
            // show the full path so the player sees where the file would go.
            path = Path.GetFullPath(file);
            dir = Path.GetDirectoryName(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{option} '{file}' is not a usable file name.";
        }
        if (Directory.Exists(path)) return $"{option} {path} is a folder; it needs a file name.";
        // Special and regular files are settled inside the switch; any other kind falls through to
        // the folder test below.
        switch (Sideways.Engine.DataFile.Probe(path, out _))
        {
            case Sideways.Engine.DataFile.Kind.Special: return $"{option} {path} is not a regular file.";
            case Sideways.Engine.DataFile.Kind.Regular:
                // Opening for writing without truncating proves access and leaves the contents as
                // they are. The wide sharing mode lets the test pass while another program has the
                // file open, if that program shares it too.
                try { using (new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { } return null; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{option} {path} cannot be written."; }
        }
        // Declared outside the try so that the finally block can remove the file on both the
        // success and the failure path.
        string probe = null;
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Writes a throwaway file beside the target instead of the target itself, so a run
            // that ends early leaves no empty output. The random name together with CreateNew
            // keeps it from overwriting anything.
            probe = Path.Combine(dir ?? ".", $".sideways-probe-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"{option} {path} cannot be written (its folder cannot be created or written).";
        }
        finally
        {
            // Null here means creating the folder already failed. A failed delete is swallowed so
            // that it does not replace the answer being returned.
            if (probe != null) try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Builds a whole-number option that accepts min and above. A number too large for an int, such
    /// as 3000000000, fails TryParse and gets the same message as a word would.
    /// </summary>
    static Option<int?> IntOption(string name, string description, string helpName, int min) => new(name)
    {
        Description = description,
        HelpName = helpName,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min) return v;
            r.AddError($"{name} needs a whole number of at least {min}, not '{text}'");
            return null;
        },
    };

    /// <summary>The parser's message as one sentence that points at --help.</summary>
    static string OneSentence(string message)
    {
        // Line breaks become spaces before trimming, so a full stop followed by a newline is still
        // found at the end and removed: "Bad value.\n" becomes "Bad value (see --help)."
        var m = (message ?? "That option is not understood").Replace('\n', ' ').Trim().TrimEnd('.');
        return m + " (see --help).";
    }
}
