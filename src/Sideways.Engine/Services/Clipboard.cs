namespace Sideways.Engine;

/// <summary>
/// The desktop's clipboard. The host puts its own writer here (the window's clipboard); without
/// one (headless runs, tests that do not set a recorder) nothing is copied and callers are told so.
/// </summary>
public static class Clipboard
{
    /// <summary>Writes text to the clipboard; returns whether it got there.</summary>
    public static Func<string, bool> Writer { get; set; }

    static Clipboard() => Runtime.RegisterReset(() => Writer = null);

    public static bool Available => Writer != null;

    /// <summary>Copies <paramref name="text"/>; false (with one log line) when there is no clipboard or it refused.</summary>
    public static bool SetText(string text)
    {
        if (text == null) return false;
        var writer = Writer;
        if (writer == null)
        {
            Log.Warn("There is no clipboard in this run; nothing was copied");
            return false;
        }
        try
        {
            if (writer(text)) return true;
            Log.Warn("The clipboard refused the text");
        }
        catch (Exception e)
        {
            Log.Warn($"Could not copy to the clipboard: {e.Message}");
        }
        return false;
    }
}
