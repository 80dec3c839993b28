using System.Numerics;
using Sideways.Engine;
using Sideways.Game;

namespace Sideways.Bench;

/// <summary>
/// How long the default car holds a drift after the standard flick: up to 100 km/h on a flat pad,
/// half a second of handbrake with the wheel full left and the throttle down, then throttle held
/// and opposite lock as the tail swings (more the wider it goes). Reports the seconds spent above
/// 30 degrees and 80 km/h, the drift scorer's thresholds, over the next six seconds.
/// </summary>
public sealed class DriftHoldBenchmark : IBenchmark
{
    public string Name => "drift";

    public void Run(Report report)
    {
        using var host = new HeadlessHost();
        Physics.ResetSettings();
        VehicleSettings.ResetToDefaults();
        var ground = new GameObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -1f, 0f);
        box.size = new Vector3(8000f, 2f, 8000f);
        // The car a fresh profile drives: the catalogue's first.
        var spec = CarCatalog.Get(0);
        var car = EngineObject.Instantiate(CarFactory.BuildTemplate(spec), new Vector3(0f, 0.6f, -3800f), Quaternion.Identity)
            .GetComponent<VehicleController>();
        const float dt = 0.02f;
        void Step() { Input.BeginFrame(); Runtime.Step(dt); }
        for (int i = 0; i < 50; i++) Step();
        for (int i = 0; i < 3000 && car.speed < 100f; i++) { car.gasInput = 1f; Step(); }

        float held = 0f, t = 0f;
        while (t < 6.5f)
        {
            car.gasInput = 1f;
            if (t < 0.5f) { car.handbrakeInput = 1f; car.steerInput = -1f; }
            else
            {
                car.handbrakeInput = 0f;
                car.steerInput = MathF.Sign(car.signedDriftAngle) * Mathf.Clamp01((car.driftAngle - 10f) / 15f);
            }
            Step();
            if (t > 0.5f && car.driftAngle > 30f && car.speed > 80f) held += dt;
            t += dt;
        }
        report.Add("drift_hold_s", held, "0.00");
    }
}
