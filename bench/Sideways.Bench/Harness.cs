using System.Diagnostics;
using System.Globalization;

namespace Sideways.Bench;

/// <summary>One benchmark: sets up its own scene and reports name=value lines.</summary>
public interface IBenchmark
{
    string Name { get; }
    void Run(Report report);
}

/// <summary>Prints results as name=value, one per line, with invariant number formatting.</summary>
public sealed class Report
{
    public void Add(string name, double value, string format = "0.####")
        => Console.WriteLine($"{name}={value.ToString(format, CultureInfo.InvariantCulture)}");

    public void Add(string name, string value) => Console.WriteLine($"{name}={value}");
}

/// <summary>Plain stopwatch timing of single calls.</summary>
public static class Timing
{
    /// <summary>Times <paramref name="iterations"/> single calls of <paramref name="action"/> into <paramref name="into"/> (milliseconds).</summary>
    public static void Sample(Action action, int iterations, List<double> into)
    {
        double tickMs = 1000.0 / Stopwatch.Frequency;
        for (int i = 0; i < iterations; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            action();
            long t1 = Stopwatch.GetTimestamp();
            into.Add((t1 - t0) * tickMs);
        }
    }

    public static void Warm(Action action, int iterations)
    {
        for (int i = 0; i < iterations; i++) action();
    }

    /// <summary>
    /// A fixed number of calls in a few rounds with pauses between, in which the JIT finishes its
    /// second tier. For scenes whose state moves on with each call: a warm-up by wall time would
    /// leave a quicker build further into the game when the measuring starts.
    /// </summary>
    public static void WarmInRounds(Action action, int calls, int rounds = 3, int pauseMs = 400)
    {
        for (int r = 0; r < rounds; r++)
        {
            Warm(action, calls / rounds);
            Thread.Sleep(pauseMs);
        }
    }

    /// <summary>At least <paramref name="minIterations"/> calls and at least <paramref name="minSeconds"/> of them.</summary>
    public static void WarmFor(Action action, int minIterations, double minSeconds)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < minIterations || sw.Elapsed.TotalSeconds < minSeconds; i++) action();
    }

    public static double Percentile(List<double> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        var a = samples.ToArray();
        Array.Sort(a);
        return a[Math.Min(a.Length - 1, (int)(a.Length * p))];
    }

    public static double Median(List<double> samples)
    {
        if (samples.Count == 0) return double.NaN;
        var copy = samples.ToArray();
        Array.Sort(copy);
        int n = copy.Length;
        return n % 2 == 1 ? copy[n / 2] : 0.5 * (copy[n / 2 - 1] + copy[n / 2]);
    }
}
