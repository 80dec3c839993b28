namespace Sideways.Engine;

/// <summary>The plain key-value preference store (values in the open); the calls are <see cref="PrefStore{TStore}"/>'s.</summary>
public sealed class Prefs : PrefStore<Prefs>, IPrefTableChoice
{
    Prefs() { }

    static bool IPrefTableChoice.Encrypted => false;

    /// <summary>
    /// Every Set is already saved when it returns; this retries any change a failed write
    /// left in memory (a locked or full disk), so callers that save explicitly get that much.
    /// </summary>
    public static void Save()
    {
        lock (PrefsStorage.Gate)
        {
            PrefsStorage.EnsureOpen();
            PrefsStorage.Flush();
        }
    }
}
