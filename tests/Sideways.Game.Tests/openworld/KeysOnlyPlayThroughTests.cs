using System.Linq;
using System.Numerics;
using Sideways.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Sideways.Game.Tests.OpenWorld;

/// <summary>
/// The open world's first minute played with the keyboard alone, as a new player would: the
/// intro, the objective, the walk to the car, in, out to the harbour apron the objective points
/// at, and a drift that banks points, for cars across the catalogue's range of power.
/// </summary>
public class KeysOnlyPlayThroughTests : GameTestBase
{
    readonly HeadlessHost host;
    readonly ITestOutputHelper output;

    public KeysOnlyPlayThroughTests(ITestOutputHelper output)
    {
        this.output = output;
        host = StartHost();
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.2f; n.FillRate = 1f; n.RewardedSeconds = 2f; n.Seed = 3; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        SceneManager.RegisterAlias(SceneNames.OpenWorldNew, SceneNames.PlayScene);
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => { });
    }

    public override void Dispose()
    {
        TestDriver.ReleaseAll();
        base.Dispose();
    }

    /// <summary>The weakest car, one from the middle of the power range and the most powerful.</summary>
    public static IEnumerable<object[]> Cars()
    {
        var byPower = CarCatalog.All.OrderBy(c => c.Handling.PowerKw).ToList();
        yield return new object[] { byPower[0].Name };
        yield return new object[] { byPower[byPower.Count / 2].Name };
        yield return new object[] { byPower[^1].Name };
    }

    /// <summary>Notes the game time at which the drift scorer first banks points, and whether the rear tyres smoked.</summary>
    sealed class BankWatch : Behaviour
    {
        public float at = -1f;
        public bool smoked;
        public ParticleSystem smoke;
        protected override void Update()
        {
            var s = ScoreManager.instance;
            if (at < 0f && s && s.TotalScoreCounter > 0) at = Time.time;
            if (smoke && smoke.emission.enabled) smoked = true;
        }
    }

    /// <summary>Walks with W, A, S and D towards a point, whichever keys point nearest to it from the camera; false on timeout.</summary>
    bool WalkWithKeys(Transform camera, Transform walker, Vector3 target, Func<bool> done, float timeout)
    {
        bool ok = host.RunUntil(() =>
        {
            if (done()) return true;
            var d = new Vector2(target.X - walker.position.X, target.Z - walker.position.Z);
            if (d.LengthSquared() > 1e-4f) d = Vector2.Normalize(d);
            var f = new Vector2(camera.forward.X, camera.forward.Z);
            f = f.LengthSquared() > 1e-6f ? Vector2.Normalize(f) : Vector2.UnitY;
            var r = new Vector2(f.Y, -f.X);
            float ahead = Vector2.Dot(d, f), side = Vector2.Dot(d, r);
            Input.SetKey(Key.W, ahead > 0.38f);
            Input.SetKey(Key.S, ahead < -0.38f);
            Input.SetKey(Key.D, side > 0.38f);
            Input.SetKey(Key.A, side < -0.38f);
            return false;
        }, timeout);
        TestDriver.ReleaseAll();
        return ok;
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void From_the_start_to_banked_drift_points_with_keys_only(string carName)
    {
        GameServices.Ensure();
        host.Step();
        SharedObject.Instance.CarIndex = CarCatalog.IndexOf(carName);
        SceneManager.LoadScene(SceneNames.OpenWorldNew);
        host.Step(2);
        var world = ScenesController.Instance;
        float start = Time.time;
        var watch = new GameObject("BankWatch").AddComponent<BankWatch>();
        var network = AdsManager.Instance.network;

        // The intro: Tab skips it for a video; once the video has paid, Enter closes it.
        host.RunFor(1f);
        host.Tap(Key.Tab);
        Assert.True(host.RunUntil(() => network.IsShowing, 3f), "Tab did not skip the intro");
        Assert.True(host.RunUntil(() => host.TextOf("AdCloseBtn") == "CLOSE", 6f), "the video never paid out");
        Assert.Equal("AdCloseBtn", EventSystem.focusedSelectable?.name);
        host.Tap(Key.Enter);
        Assert.False(network.IsShowing);

        // The objective points at the harbour apron; Enter confirms it.
        // (once the advert's "back to the game" panel has gone, as a player would see it go).
        Assert.True(host.RunUntil(() => host.IsShown("StartObjectivePanel") && !host.IsShown("LoadingAdPanel"), 5f));
        Assert.Contains("harbour apron", host.TextOf("ObjectiveText"));
        host.Tap(Key.Enter);
        Assert.False(host.IsShown("StartObjectivePanel"));

        // Walk to the car and get in with E.
        var car = world.GarageComeCar;
        var walker = world.TpsCharacter.transform;
        var cam = world.TpsCharacter.GetComponent<ThirdPersonController>().cameraTransform;
        Assert.True(WalkWithKeys(cam, walker, car.transform.position, () => host.IsShown("CarEnterButton"), 15f), "never reached the car");
        output.WriteLine($"at the car {Time.time - start:F1} s after the start");
        host.Tap(Key.E);
        Assert.True(world.CarDriving);
        host.RunFor(1.2f);
        var vc = car.GetComponent<VehicleController>();
        Assert.Equal(1, vc.direction);
        watch.smoke = car.transform.Find(CarFactory.WheelNames[2]).Find(CarFactory.SmokeNames[0]).GetComponent<ParticleSystem>();

        // Straight ahead onto the apron, then laps of drifting there until a combo is banked.
        Assert.True(DriftZone.TryFind(CityLayout.CreateDefault(), out var apron));
        var driver = new TestDriver(host);
        var scorer = ScoreManager.instance;
        Assert.True(driver.DriveVia(vc, new[] { new Vector2(apron.MinX - 12f, -60f) }, 40f, 12f, 20f), "never reached the apron");
        output.WriteLine($"on the apron {Time.time - start:F1} s after the start");
        driver.DriftLaps(vc, apron, 90f, 60f - (Time.time - start), () => scorer.TotalScoreCounter > 0);
        // A combo banks once the car has run straight for a moment.
        host.RunUntil(() => scorer.TotalScoreCounter > 0, MathF.Max(0.1f, 60f - (Time.time - start)));
        float banked = watch.at < 0f ? -1f : watch.at - start;
        output.WriteLine($"{carName}: banked {scorer.TotalScoreCounter} drift points {banked:F1} s after the start");
        Assert.True(scorer.TotalScoreCounter > 0, $"{carName} banked no drift points within 60 s");
        Assert.InRange(banked, 0f, 60f);
        Assert.True(watch.smoked, "the rear tyres never smoked");

        // Esc pauses with RESUME focused; the arrows reach END RUN; the gamepad's B resumes.
        TestDriver.ReleaseAll();
        host.Tap(Key.Escape);
        Assert.True(host.IsShown("PauseMenu"));
        Assert.Equal("ResumeButton", EventSystem.focusedSelectable?.name);
        host.Tap(Key.Down);
        Assert.Equal("EndRunButton", EventSystem.focusedSelectable?.name);
        Input.SetGamepadButton(GamepadButton.East, true); host.Step();
        Input.SetGamepadButton(GamepadButton.East, false); host.Step();
        Assert.False(host.IsShown("PauseMenu"));
    }
}
