using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The car the player drives on the test ground: the vehicle package's coupe, with a body and
/// wheels to look at, its sounds, tyre smoke and skid marks.
/// </summary>
public static class PlayerCar
{
    public const string Name = "PlayerCar";
    public static readonly Color Paint = new(0.82f, 0.09f, 0.07f);

    public static VehicleController Build(DriveTestLayout layout)
    {
        var bp = VehicleBlueprint.Coupe;
        var at = layout.Spawn + Vec.Up * 0.3f;
        var car = VehicleFactory.Create(Name, at, Rot.Euler(0f, layout.SpawnYaw, 0f), bp);
        var root = car.gameObject;
        root.tag = "Player";
        // Wheels stand on the ground and ramps, not on a cone lying in the road (the body still hits it).
        car.groundLayers = Physics.DefaultRaycastLayers & ~(1 << Props.ConeLayer);

        var look = TestCarLook.Coupe(Paint);
        look.width = bp.bodySize.X;
        look.length = bp.bodySize.Z;
        look.wheelbase = bp.wheelbase;
        look.track = bp.track;
        look.wheelRadius = bp.wheelRadius;
        TestCarModel.AddBody(root.transform, look);
        // A little further back and higher than the package's default, so a slide shows its angle.
        var framing = root.GetComponent<VehicleCameraConfig>();
        framing.distance = 6.6f;
        framing.height = 2.3f;
        // The bumper view sits over the bonnet, ahead of the windscreen.
        framing.hoodPosition = new Vector3(0f, 1.05f, 1.95f);
        foreach (var w in car.allWheels) TestCarModel.AddTyre(w.visual, look);

        root.AddComponent<VehicleAudio>().car = car;
        var fx = root.AddComponent<TyreEffects>();
        fx.car = car;
        fx.smokeLeft = Smoke("Smoke RL", root.transform, car.RearLeftWheel);
        fx.smokeRight = Smoke("Smoke RR", root.transform, car.RearRightWheel);
        return car;
    }

    /// <summary>A tyre-smoke emitter by a rear wheel: soft grey puffs that swell, drift up and fade, left behind in the world.</summary>
    static ParticleSystem Smoke(string name, Transform car, VehicleWheel wheel)
    {
        var go = new GameObject(name);
        go.transform.SetParent(car, false);
        var mount = wheel.transform.localPosition;
        go.transform.localPosition = new Vector3(mount.X, 0.15f, mount.Z);
        // The emitter's +z points up, so its hemisphere of puffs rises off the road.
        go.transform.localRotation = Rot.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = true;
        main.duration = 1f;
        main.maxParticles = 400;
        main.startLifetime = new MinMax(1.4f, 2.4f);
        main.startSpeed = new MinMax(0.6f, 1.8f);
        main.startSize = new MinMax(0.8f, 1.4f);
        main.startRotation = new MinMax(0f, 360f);
        main.startColor = new MinMaxColor(new Color(0.82f, 0.82f, 0.84f), new Color(0.93f, 0.93f, 0.95f));
        main.gravityModifier = -0.03f;
        main.drag = 0.7f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        ps.shape.radius = 0.3f;
        ps.emission.enabled = false;
        ps.emission.rateOverTime = 30f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new Gradient(
            new Gradient.Key(new Color(1f, 1f, 1f, 0.0f), 0f),
            new Gradient.Key(new Color(1f, 1f, 1f, 0.62f), 0.1f),
            new Gradient.Key(new Color(1f, 1f, 1f, 0.35f), 0.55f),
            new Gradient.Key(new Color(1f, 1f, 1f, 0f), 1f));
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.startMultiplier = 0.6f;
        ps.sizeOverLifetime.endMultiplier = 4f;
        return ps;
    }
}
