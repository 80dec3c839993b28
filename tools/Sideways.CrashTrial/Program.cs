/*
 * Reads the options, settles which game build to use, runs the trials and prints their problems.
 * The exit code is 0 for a clean result, 1 for problems, and 2 for an unknown option or no game
 * found.
 */
using System.Globalization;
using Sideways.CrashTrial;

// Usage: dotnet run --project tools/Sideways.CrashTrial -c Release -- [--trials N] [--seed S] [--data-dir DIR] [--game PATH/Sideways.dll] [--max-kill-seconds S]
var o = new TrialOptions();
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own i on, so in "--seed 7" the 7 is consumed as a value and not read as the
    // next option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--trials": o.Trials = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seed": o.Seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--data-dir": o.DataDir = Next(); break;
        case "--game": o.GameDll = Next(); break;
        case "--max-kill-seconds": o.MaxKillSeconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}; see the usage line at the top of Program.cs.");
            return 2;
    }
}
o.GameDll ??= FindGame();
if (o.GameDll == null)
{
    Console.Error.WriteLine("The game is not built: run dotnet build -c Release first, or name it with --game.");
    return 2;
}
var result = Trials.Run(o);
foreach (var p in result.Problems) Console.WriteLine(p);
return result.Clean ? 0 : 1;

static string FindGame()
{
    // Climbs from the tool's own folder, not the working directory, until a folder holds the
    // solution file.
    var dir = new DirectoryInfo(AppContext.BaseDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Sideways.sln"))) dir = dir.Parent;
    if (dir == null) return null;
    // Release is tried first, so it wins when both builds exist.
    foreach (var config in new[] { "Release", "Debug" })
    {
        var dll = Path.Combine(dir.FullName, "src", "Sideways", "bin", config, "net10.0", "Sideways.dll");
        if (File.Exists(dll)) return dll;
    }
    return null;
}
