/*
 * Sets up a ground slab and factory-built cars and advances the runtime in 0.02 s steps. Run calls
 * perStep before each step, so whatever it sets is in place when that step runs.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Vehicles;

/// <summary>A flat (or tilted) endless road and cars on it, stepped by the real runtime and physics.</summary>
static class TestTrack
{
    public static GameObject Ground(float slopeDegrees = 0f, float size = 8000f)
    {
        var g = new GameObject("Ground");
        g.transform.rotation = Rot.Euler(slopeDegrees, 0f, 0f);
        var box = g.AddComponent<BoxCollider>();
        // Two units thick and centred one below the origin, so the top face passes through the
        // origin at any slope.
        box.center = new Vector3(0f, -1f, 0f);
        box.size = new Vector3(size, 2f, size);
        return g;
    }

    public static VehicleController Car(Vector3 at, float yaw = 0f, float slopeDegrees = 0f)
        => VehicleFactory.Create("Car", at, Rot.Euler(slopeDegrees, yaw, 0f));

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
