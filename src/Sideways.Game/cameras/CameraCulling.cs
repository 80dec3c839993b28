using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Draw distances for traffic (layer 11), trigger volumes (13) and people (14) by how much memory the machine has.</summary>
public static class CullTiers
{
    public const int TrafficLayer = 11, TriggerLayer = 13, CharacterLayer = 14;

    public readonly record struct Tier(float Traffic, float Triggers, float Characters, float FarClip);

    /// <summary>The world camera's tier for <paramref name="memoryMb"/>.</summary>
    public static Tier World(int memoryMb) => memoryMb switch
    {
        < 2048 => new(100, 50, 40, 150),
        < 4096 => new(150, 70, 50, 180),
        < 6144 => new(200, 100, 50, 250),
        < 8192 => new(300, 150, 150, 400),
        _ => new(350, 150, 200, 550),
    };

    /// <summary>The cut-scene camera's tier: it sees less in the middle range, and 500 m in a cut-scene proper.</summary>
    public static Tier Cutscene(int memoryMb, bool cutscene)
    {
        var t = memoryMb switch
        {
            < 2048 => new Tier(100, 50, 40, 150),
            < 4096 => new Tier(150, 70, 50, 200),
            < 8192 => new Tier(200, 100, 50, 250),
            _ => new Tier(300, 150, 200, 450),
        };
        return cutscene ? t with { FarClip = 500 } : t;
    }

    public static void Apply(Camera camera, Tier tier)
    {
        if (!camera) return;
        camera.farClipPlane = tier.FarClip;
        var d = new float[32];
        d[TrafficLayer] = tier.Traffic;
        d[TriggerLayer] = tier.Triggers;
        d[CharacterLayer] = tier.Characters;
        camera.layerCullDistances = d;
    }
}

/// <summary>Sets its camera's draw distances once, by the machine's memory.</summary>
public class CameraCullDistance : Behaviour
{
    protected override void Start() => CullTiers.Apply(GetComponent<Camera>(), CullTiers.World(SystemInfo.systemMemorySize));
}

/// <summary>The same for a cut-scene camera.</summary>
public class CameraCullCutscene : Behaviour
{
    public bool CutsceneCamera;

    protected override void Start()
        => CullTiers.Apply(GetComponent<Camera>(), CullTiers.Cutscene(SystemInfo.systemMemorySize, CutsceneCamera));
}
