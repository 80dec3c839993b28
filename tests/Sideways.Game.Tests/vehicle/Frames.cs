using Sideways.Engine;

namespace Sideways.Game.Tests;

/// <summary>Frames the way the desktop loop runs them: input first, then the runtime step.</summary>
internal static class Frames
{
    public const float Dt = 0.02f;

    public static void Step(int count = 1, float dt = Dt)
    {
        for (int i = 0; i < count; i++) { Input.BeginFrame(); Runtime.Step(dt); }
    }

    public static void Run(float seconds, float dt = Dt)
    {
        int n = (int)System.MathF.Round(seconds / dt);
        Step(n, dt);
    }
}
