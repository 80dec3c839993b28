namespace Sideways.Engine;

/// <summary>
/// The local wall clock. Everything that waits in real days (free spins, the daily calendar) reads
/// it here, so tests and scripts can set or move it instead of waiting.
/// </summary>
public static class WallClock
{
    static Func<DateTime> source;
    static TimeSpan offset;

    static WallClock() => Runtime.RegisterReset(Reset);

    public static DateTime Now => (source != null ? source() : DateTime.Now) + offset;

    /// <summary>Reads the time from <paramref name="now"/> from here on; null goes back to the system clock.</summary>
    public static void Set(Func<DateTime> now) => source = now;

    /// <summary>Moves the clock forward (or back, with a negative span) from wherever it reads.</summary>
    public static void Advance(TimeSpan by) => offset += by;

    public static void Reset()
    {
        source = null;
        offset = TimeSpan.Zero;
    }
}
