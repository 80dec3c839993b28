/*
 * Returns the result of RunChild when the first argument is the render benchmark's child flag, and
 * otherwise runs the chosen benchmarks in list order into one report.
 */
using Sideways.Bench;

if (args.Length > 0 && args[0] == RenderFrameBenchmark.ChildFlag) return RenderFrameBenchmark.RunChild(args);

// Runs the benchmarks (all, or those whose names contain an argument) and prints name=value lines.
var all = new IBenchmark[]
{
    new PhysicsStepBenchmark(),
    new JointStepBenchmark(),
    new OpenWorldFrameBenchmark(),
    new SimStepBenchmark(),
    new DriftHoldBenchmark(),
    new GarageFrameBenchmark(),
    new ArabicMenuBenchmark(),
    new SettingsFrameBenchmark(),
    new AdsFrameBenchmark(),
    new MissionFrameBenchmark(),
    new LevelFrameBenchmark(),
    new CustomisationScrollBenchmark(),
    new RaceFrameBenchmark(),
    new VenueFrameBenchmark(),
    new RenderFrameBenchmark(),
};

var report = new Report();
foreach (var b in all)
{
    // Case is ignored and one matching argument is enough; if nothing matches, nothing runs and
    // the exit code is still 0.
    if (args.Length > 0 && !args.Any(a => b.Name.Contains(a, StringComparison.OrdinalIgnoreCase))) continue;
    b.Run(report);
}
return 0;
