using System.CommandLine;
using System.Globalization;

namespace Sideways.Desktop;

/// <summary>What the player (or a test) asked for on the command line.</summary>
public sealed class LaunchOptions
{
    public string DataDir;
    public string Scene;
    public int? Frames;
    public string Screenshot;
    public float? FixedDt;
    public bool Headless;
    /// <summary>Null: vsync. 0: as fast as possible. N: at most N frames a second.</summary>
    public int? Fps;
    public bool Verbose;
    public string Script;
    public string DumpScene;
    public string AdsConfig;
}

public static class CommandLineParser
{
    public const int BadUsage = 2;

    /// <summary>
    /// Parses the arguments. Returns null with <paramref name="exitCode"/> set when the program
    /// should stop at once: after --help or --version (0), or on a bad option (2, with one sentence
    /// written to <paramref name="error"/>).
    /// </summary>
    public static LaunchOptions Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        var dataDir = new Option<string>("--data-dir") { Description = "Keep saves and logs in DIR.", HelpName = "DIR" };
        var scene = new Option<string>("--scene") { Description = "Start in the scene NAME instead of the first one.", HelpName = "NAME" };
        var frames = IntOption("--frames", "Exit after N frames.", "N", 1);
        var screenshot = new Option<string>("--screenshot") { Description = "Write a PNG of the last frame to FILE before exiting.", HelpName = "FILE" };
        var fixedDt = new Option<float?>("--fixed-dt")
        {
            Description = "Advance the game clock by exactly S seconds every frame.",
            HelpName = "S",
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0f && float.IsFinite(v)) return v;
                r.AddError($"--fixed-dt needs a number of seconds above 0, not '{text}'");
                return null;
            },
        };
        var headless = new Option<bool>("--headless") { Description = "Run without a window or audio (the same frame loop, nothing drawn)." };
        var fps = IntOption("--fps", "Cap the frame rate at N frames a second (0 = unlimited; vsync otherwise).", "N", 0);
        var verbose = new Option<bool>("--verbose") { Description = "Also print the log to the console." };
        var script = new Option<string>("--script") { Description = "Run the automation script FILE.", HelpName = "FILE" };
        var dump = new Option<string>("--dump-scene") { Description = "Write the loaded scenes' object trees as JSON to FILE at exit.", HelpName = "FILE" };
        var adsConfig = new Option<string>("--ads-config") { Description = "Use the advert network settings in FILE instead of the shipped ones.", HelpName = "FILE" };

        var root = new RootCommand("Sideways: an open-world drift game.")
        {
            dataDir, scene, frames, screenshot, fixedDt, headless, fps, verbose, script, dump, adsConfig,
        };
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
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
        };
        if (o.Headless && o.Screenshot != null)
        {
            error.WriteLine("--screenshot needs a window, so it cannot be combined with --headless.");
            exitCode = BadUsage;
            return null;
        }
        return o;
    }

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
        var m = (message ?? "That option is not understood").Replace('\n', ' ').Trim().TrimEnd('.');
        return m + " (see --help).";
    }
}
