using System.Globalization;

namespace Sideways.Game;

/// <summary>The mission manager's arithmetic, apart from the scene so it can be checked on its own.</summary>
public static class MissionRules
{
    /// <summary>The replay flag value that marks an aborted or failed level to come back first.</summary>
    public const int ReplayMark = 5;

    /// <summary>
    /// The level to run next. A stored index past the end, or a scan already under way
    /// (<paramref name="remembered"/>), looks for the first level flagged for replay; none found
    /// starts over at level 0 and ends the scan.
    /// </summary>
    public static int ChooseLevel(int stored, int count, Func<int, int> replayFlag, ref bool remembered)
    {
        if (count <= 0) return 0;
        if (stored < 0) stored = 0;
        if (stored < count && !remembered) return stored;
        for (int i = 0; i < count; i++)
        {
            if (replayFlag(i) != ReplayMark) continue;
            remembered = true;
            return i;
        }
        remembered = false;
        return 0;
    }

    /// <summary>Remaining time as two-digit minutes and seconds ("01:30").</summary>
    public static string Clock(float t)
    {
        if (t < 0f) t = 0f;
        int minutes = (int)MathF.Floor(t / 60f % 60f);
        int seconds = (int)MathF.Floor(t % 60f);
        return minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The auto-accept countdown in whole seconds, no leading zero.</summary>
    public static string WholeSeconds(float t)
        => ((int)MathF.Floor(MathF.Max(0f, t) % 60f)).ToString(CultureInfo.InvariantCulture);

    /// <summary>A number in its shortest decimal text: 5000, 60, 7.5.</summary>
    public static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A reward as shown: a third as time reward, the rest as completion reward.</summary>
    public static (int time, int completion) Split(int amount) => (amount / 3, amount - amount / 3);

    /// <summary>How hard the car is braked at the end of a won level, by its speed in km/h.</summary>
    public static float VictoryDrag(float kmh)
        => kmh <= 20f ? 0.3f : kmh <= 80f ? 0.4f : kmh <= 100f ? 1f : 1.3f;

    public static string DriftObjective(float points, float seconds)
        => "ACHIEVE " + Number(points) + " DRIFT POINTS WITHIN " + Number(seconds) + " SECONDS TO COMPLETE THE MISSION.";

    public const string MegaRampObjective = "AVOID FALLING OFF RAMPS OR WASTING TIME, AS SPEED MATTERS.";

    public static string CheckpointObjective(float seconds)
        => "REACH ALL CHECKPOINTS WITHIN " + Number(seconds) + " SECONDS TO COMPLETE THE MISSION.";
}
