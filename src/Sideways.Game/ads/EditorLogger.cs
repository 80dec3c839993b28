/*
 * Gates the advert layer's messages behind one shared switch and passes them to the engine log at
 * debug, warning or error level.
 */
using Sideways.Engine;
using Runtime = Sideways.Engine.Runtime;

namespace Sideways.Game;

/// <summary>The advert layer's debug lines: debug level in the log, and a switch to silence them.</summary>
public static class EditorLogger
{
    public static bool isLoggingEnabled = true;

    /// <summary>
    /// The registered reset turns logging back on, so a run that silenced it does not leave the
    /// next one silent.
    /// </summary>
    static EditorLogger() => Runtime.RegisterReset(() => isLoggingEnabled = true);
    public static bool IsLoggingEnabled => isLoggingEnabled;

    public static void ToggleLogging(bool enable) => isLoggingEnabled = enable;

    public static void Log(string message, Color? colour = null)
    {
        if (isLoggingEnabled) Engine.Log.Debug(message);
    }

    public static void LogWarning(string message, Color? colour = null)
    {
        if (isLoggingEnabled) Engine.Log.Warn(message);
    }

    public static void LogError(string message, Color? colour = null)
    {
        if (isLoggingEnabled) Engine.Log.Error(message);
    }
}
