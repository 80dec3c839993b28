namespace Sideways.Engine;

/// <summary>
/// Files the player drops onto the window. The desktop host reports each dropped path here; the
/// game listens while a screen that takes files is up. Paths are passed as given, unchecked.
/// </summary>
public static class FileDrop
{
    static readonly List<Action<string>> listeners = new();

    static FileDrop() => Runtime.RegisterReset(() => listeners.Clear());

    public static void Listen(Action<string> listener)
    {
        if (listener != null && !listeners.Contains(listener)) listeners.Add(listener);
    }

    public static void Unlisten(Action<string> listener) => listeners.Remove(listener);

    /// <summary>Hands <paramref name="path"/> to every listener; true when someone took it.</summary>
    public static bool Notify(string path)
    {
        if (string.IsNullOrEmpty(path) || listeners.Count == 0) return false;
        foreach (var l in listeners.ToArray())
        {
            try { l(path); }
            catch (Exception e) { Log.Error($"A dropped file's handler failed: {e.Message}"); }
        }
        return true;
    }
}
