using Sideways.Engine;

namespace Sideways.Desktop;

// LEAD WIRES HERE: the script runner and the scene dump are written in
// src/Sideways.Engine/Automation. On merge, start the runner from Attach (it steps as an
// EngineSystem) and write the dump from BeforeExit.

/// <summary>Where --script and --dump-scene reach the automation code.</summary>
internal static class AutomationWiring
{
    public static string ScriptFile { get; private set; }
    public static string DumpSceneFile { get; private set; }

    /// <summary>Called once after the scenes are registered and before the first frame.</summary>
    public static void Attach(string scriptFile, string dumpSceneFile)
    {
        ScriptFile = scriptFile;
        DumpSceneFile = dumpSceneFile;
        if (scriptFile != null) Log.Info($"Automation script requested: {scriptFile} (runner not connected yet)");
        if (dumpSceneFile != null) Log.Info($"Scene dump requested: {dumpSceneFile} (dump not connected yet)");
    }

    /// <summary>Called once after the last frame, before the window closes.</summary>
    public static void BeforeExit() { }
}
