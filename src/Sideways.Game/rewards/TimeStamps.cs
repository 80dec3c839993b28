using System.Globalization;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Stored reward times: written in one culture-independent form, read back in that form or in the
/// culture's own form older saves used. A stamp that cannot be read, or that lies ahead of the
/// clock because the clock was set back, counts as now: never a crash, never a stream of free rewards.
/// </summary>
public static class TimeStamps
{
    const string Format = "yyyy-MM-dd'T'HH:mm:ss.FFFFFFF";

    public static string Write(DateTime time) => time.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>The stored time, or <paramref name="now"/> with a log line when it cannot be trusted; <paramref name="repaired"/> says which.</summary>
    public static DateTime Read(string text, DateTime now, string what, out bool repaired)
    {
        repaired = false;
        if (!TryParse(text, out var time))
        {
            Log.Warn($"{what}: the stored time \"{Shorten(text)}\" cannot be read; counting from now.");
            repaired = true;
            return now;
        }
        if (time > now)
        {
            Log.Warn($"{what}: the stored time {Write(time)} is ahead of the clock ({Write(now)}); counting from now.");
            repaired = true;
            return now;
        }
        return time;
    }

    public static bool TryParse(string text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text) || text.Length > 64) return false;
        return DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out time)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out time)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
    }

    static string Shorten(string text) => text == null ? "" : text.Length <= 40 ? text : text[..40] + "...";
}
