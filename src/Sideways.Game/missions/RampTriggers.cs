using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The finish of a mega-ramp course: anything arriving completes the level (once).</summary>
public sealed class VicToryTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (LevelManager.Instance) LevelManager.Instance.VictoryTigger();
    }
}

/// <summary>A fall zone under a ramp course: the car goes back to the nearest respawn point.</summary>
public sealed class defeatTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (Entrant.IsPlayer(other) && LevelManager.Instance) LevelManager.Instance.RespawnCar();
    }
}

/// <summary>An open-world ramp's landing: completes the free-roam goal with fireworks.</summary>
public sealed class EnvRampTrigger : Behaviour
{
    public ParticleSystem[] FIreWorks = Array.Empty<ParticleSystem>();

    protected override void OnTriggerEnter(Collider other)
    {
        var lm = LevelManager.Instance;
        if (!lm || lm.EnvMissionRunning || lm.CurrentMissionType != LevelManager.MissionTypes.OpenWorld) return;
        if (!Entrant.IsPlayer(other)) return;
        lm.VictoryTigger();
        lm.HandleFireworks(FIreWorks, LevelManager.FireworksSeconds);
    }
}

/// <summary>A ramp's lip: the chase camera's boost effect for the jump.</summary>
public sealed class rampJump : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!Entrant.IsPlayer(other)) return;
        var world = ScenesController.Instance;
        var chase = world && world.KvcCamera ? world.KvcCamera.GetComponent<VehicleCamera>() : null;
        if (chase) chase.ActiveFakeNos();
    }
}

/// <summary>Scrolls a ramp's chevrons along it, every frame after everything else moved.</summary>
public sealed class RampMission : Behaviour
{
    public Renderer renderer;
    public float val = 0.01f;

    protected override void LateUpdate()
    {
        var m = renderer ? renderer.material : null;
        if (m == null) return;
        var o = m.mainTextureOffset;
        m.mainTextureOffset = new System.Numerics.Vector2(o.X, o.Y - val);
    }
}
