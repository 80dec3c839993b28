using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Tests.Vehicle;

/// <summary>
/// A catalogue car on a big flat pad (with an optional kerb across it), stepped by the real
/// runtime and physics, driven by setting its pedals and wheel each step as a player's hands would.
/// </summary>
internal sealed class HandlingRig : System.IDisposable
{
    public readonly VehicleController Car;
    public readonly CarSpec Spec;
    public float Time;

    public HandlingRig(string carName, float startZ = -3800f)
    {
        Runtime.Reset();
        var ground = new GameObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -1f, 0f);
        box.size = new Vector3(8000f, 2f, 8000f);
        int index = CarCatalog.IndexOf(carName);
        Spec = CarCatalog.Get(index);
        var template = CarFactory.BuildTemplate(Spec);
        var go = EngineObject.Instantiate(template, new Vector3(0f, 0.6f, startZ), Quaternion.Identity);
        Car = go.GetComponent<VehicleController>();
        Run(1f);
    }

    public static string Weakest => "Pip Hatch";

    /// <summary>A kerb across the pad <paramref name="ahead"/> metres in front of the car: a step up onto a raised slab.</summary>
    public void AddKerb(float ahead, float height)
    {
        float z = Car.transform.position.Z + ahead;
        var kerb = new GameObject("Kerb");
        var k = kerb.AddComponent<BoxCollider>();
        k.center = new Vector3(0f, height - 1f, z + 1000f);
        k.size = new Vector3(8000f, 2f, 2000f);
    }

    public void Run(float seconds, System.Action perStep = null)
    {
        int steps = (int)System.MathF.Round(seconds / Frames.Dt);
        for (int i = 0; i < steps; i++)
        {
            perStep?.Invoke();
            Frames.Step();
            Time += Frames.Dt;
        }
    }

    /// <summary>Full throttle in a straight line until the car reaches <paramref name="kmh"/>; false if it never does.</summary>
    public bool SpeedUpTo(float kmh, float timeout = 40f)
    {
        float t = 0f;
        while (Car.speed < kmh && t < timeout)
        {
            Car.gasInput = 1f; Car.steerInput = 0f; Car.brakeInput = 0f; Car.handbrakeInput = 0f;
            Run(Frames.Dt);
            t += Frames.Dt;
        }
        return Car.speed >= kmh;
    }

    /// <summary>
    /// The standard flick: half a second of handbrake with the wheel full left and the throttle
    /// down, then throttle held and counter-steer the way a drifter does, more opposite lock the
    /// wider the tail swings. Returns the seconds spent above 30 degrees and 80 km/h.
    /// </summary>
    public float FlickAndCounterSteer(float seconds, out float widest, out float slowestWhileHeld, float steerScale = 1f, System.Action trace = null)
    {
        float t = 0f, held = 0f, wide = 0f, slow = float.MaxValue;
        Run(seconds, () =>
        {
            Car.gasInput = 1f;
            if (t < 0.5f) { Car.handbrakeInput = 1f; Car.steerInput = -1f; }
            else
            {
                Car.handbrakeInput = 0f;
                float a = Car.signedDriftAngle;
                Car.steerInput = MathF.Sign(a) * Mathf.Clamp01((MathF.Abs(a) - 10f) / 15f) * steerScale;
            }
            if (t > 0.5f)
            {
                wide = MathF.Max(wide, Car.driftAngle);
                if (Car.driftAngle > 30f && Car.speed > 80f) { held += Frames.Dt; slow = MathF.Min(slow, Car.speed); }
            }
            trace?.Invoke();
            t += Frames.Dt;
        });
        widest = wide;
        slowestWhileHeld = slow;
        return held;
    }

    public void Dispose() => Runtime.Reset();
}
