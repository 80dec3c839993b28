using System.Globalization;

namespace Sideways.Engine;

/// <summary>Facts about the machine the game scales itself by.</summary>
public static class SystemInfo
{
    static int? overrideMb;
    static int measuredMb = -1;

    /// <summary>Physical memory in MB (MemTotal of /proc/meminfo, else what the runtime sees).</summary>
    public static int systemMemorySize
    {
        get
        {
            if (overrideMb is { } forced) return forced;
            if (measuredMb < 0) measuredMb = Measure();
            return measuredMb;
        }
    }

    /// <summary>Pretends the machine has this much memory (tests of memory tiers); null measures again.</summary>
    public static void OverrideMemorySize(int? mb) => overrideMb = mb;

    static int Measure()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                int mb = ParseMemTotalMb(File.ReadAllText("/proc/meminfo"));
                if (mb > 0) return mb;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Clamp(bytes / (1024 * 1024), 1, int.MaxValue);
    }

    /// <summary>The MemTotal line of a /proc/meminfo text in MB, or -1 when it has none.</summary>
    internal static int ParseMemTotalMb(string meminfo)
    {
        foreach (var raw in meminfo.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long amount)) return -1;
            string unit = parts.Length > 1 ? parts[1] : "kB";
            long mb = unit switch
            {
                "kB" => amount / 1024,
                "mB" or "MB" => amount,
                "B" => amount / (1024 * 1024),
                _ => -1,
            };
            return mb > 0 ? (int)Math.Min(mb, int.MaxValue) : -1;
        }
        return -1;
    }
}
