using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Tests.Vehicle;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Game.Tests.Missions;

/// <summary>The whole chain with the real car: keys press the on-screen controls, the car drifts, the scorer pays.</summary>
public class DriftWithTheRealCarTests : GameTestBase
{
    readonly ITestOutputHelper output;

    public DriftWithTheRealCarTests(ITestOutputHelper output)
    {
        this.output = output;
        VehicleSettings.Instance.controllerType = VehicleSettings.ControllerType.Mobile;
    }

    [Fact]
    public void HandbrakeAndSteerAtSpeedBanksDriftPointsAndPaysCashIntoTheProfile()
    {
        var ground = new GameObject("Ground") { layer = 8 };
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -1f, 0f);
        box.size = new Vector3(8000f, 2f, 8000f);

        var hud = ControlsRig.Build(withCar: false);
        hud.mb.gameObject.AddComponent<KeyboardControls>();
        var car = VehicleFactory.Create("PlayerCar", Vector3.Zero, Quaternion.Identity);
        VehicleSceneRegistry.Instance.activePlayerVehicle = car;
        var sensor = car.gameObject.AddComponent<CheckIsGrounded>();
        sensor.groundLayer = new LayerMask(1 << 8);

        var profile = new GameObject("profile").AddComponent<PlayerInventory>();
        profile.UpdateCash(0);
        int cash = profile.GetCash();

        var canvas = hud.canvas.transform;
        var sm = new GameObject("ScoreManager").AddComponent<ScoreManager>();
        sm.PlayerCar = car.gameObject;
        sm.carController = car;
        sm.checkGrounded = sensor;
        sm.TotalScoreText = Ui.Text("total", canvas, "000");
        sm.ScoreText = Ui.Text("combo", canvas, "");
        sm.ScoreBG = Ui.Element("comboBG", canvas).gameObject;

        float t = 0f, entry = -1f, drifting = 0f, top = 0f;
        int frames = (int)(30f / Frames.Dt);
        for (int i = 0; i < frames; i++)
        {
            if (entry < 0f && car.speed > 95f) entry = t;
            float e = entry < 0f ? -1f : t - entry;
            // Thrown in with Space and A, held on opposite lock with D and the throttle, ended by lifting off.
            Input.SetKey(Key.W, e < 5f);
            Input.SetKey(Key.Space, e >= 0f && e < 0.5f);
            Input.SetKey(Key.A, e >= 0f && e < 0.5f);
            Input.SetKey(Key.D, e >= 0.5f && e < 6f);
            Frames.Step();
            if (sm.isDrifting) drifting += Frames.Dt;
            top = System.MathF.Max(top, sm.ScoreCounter);
            t += Frames.Dt;
        }
        output.WriteLine($"entered at {entry:F1} s; drifted {drifting:F2} s; combo peaked at {top:F0}; banked {sm.TotalScoreCounter}, paid {profile.GetCash() - cash}");
        Assert.True(entry > 0f, "never reached 95 km/h");
        Assert.True(drifting >= 1f, $"drifted only {drifting:F2} s");
        Assert.True(sm.TotalScoreCounter >= 100, $"banked {sm.TotalScoreCounter}");
        Assert.Equal(0f, sm.ScoreCounter); // long banked: the car is coasting
        Assert.Equal(sm.TotalScoreCounter.ToString(), sm.TotalScoreText.text);
        // A tenth of the raw points, the multiplier left out (it stayed 1: no fill bar in this HUD).
        Assert.Equal(cash + sm.TotalScoreCounter / 10, profile.GetCash());
    }
}
