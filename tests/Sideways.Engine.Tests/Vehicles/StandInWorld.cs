using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Vehicles;

/// <summary>Steps the stand-in bodies after the cars' physics step and moves their objects.</summary>
sealed class StandInPhysics : EngineSystem
{
    public readonly List<(StandInBody body, Transform t)> bodies = new();

    public override void FixedStep(float dt)
    {
        foreach (var (b, t) in bodies)
        {
            // A teleport through the transform wins over the body's own state.
            b.Step(dt);
            t.SetPositionAndRotation(b.position, b.rotation);
        }
    }
}

static class StandInWorld
{
    /// <summary>A runtime car on the stand-in body: four wheels, the controller, a camera config.</summary>
    public static (VehicleController car, StandInBody body) Car(Vector3 at, float slope = 0f)
    {
        var phys = Runtime.GetOrAddSystem<StandInPhysics>();
        var root = new GameObject("Car");
        root.transform.position = at;
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2; int side = i % 2 == 0 ? -1 : 1;
            var w = new GameObject(front ? (side < 0 ? "FL" : "FR") : (side < 0 ? "RL" : "RR"));
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = new Vector3(0.78f * side, 0.45f, front ? 1.3f : -1.3f);
            var vw = w.AddComponent<VehicleWheel>();
            var vis = new GameObject("Visual");
            vis.transform.SetParent(w.transform, false);
            vw.visual = vis.transform;
        }
        var car = root.AddComponent<VehicleController>();
        root.AddComponent<VehicleCameraConfig>();
        var body = new StandInBody { position = at };
        body.Tilt(slope);
        car.UseBody(body, body);
        phys.bodies.Add((body, root.transform));
        return (car, body);
    }

    public static void Run(float seconds, Action perStep = null)
    {
        int steps = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < steps; i++)
        {
            perStep?.Invoke();
            Runtime.Step(0.02f);
        }
    }
}
