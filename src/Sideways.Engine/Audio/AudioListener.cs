namespace Sideways.Engine;

/// <summary>
/// The ears of the scene (one per camera rig, switched with it) and the two global switches:
/// the master volume and the global pause.
/// </summary>
public sealed class AudioListener : Behaviour
{
    static float masterVolume = 1f;

    static AudioListener() => Runtime.RegisterReset(ResetGlobals);

    /// <summary>Master volume, 0..1, applied to every source except those that ignore it.</summary>
    public static float volume
    {
        get => masterVolume;
        set => masterVolume = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    /// <summary>Holds every source where it is, except those marked to ignore the pause.</summary>
    public static bool pause { get; set; }

    internal static void ResetGlobals()
    {
        masterVolume = 1f;
        pause = false;
    }
}
