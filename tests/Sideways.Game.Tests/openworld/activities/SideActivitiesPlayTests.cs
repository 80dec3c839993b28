/*
 * Plays the open world's side activities from start to finish on a headless host and checks what
 * the screen, the physics and the profile show afterwards. The base class prepares the host, the
 * adverts and the scenes. A test then calls IntoTheCar, which loads the scene and seats the
 * player, before it reads the scene's singletons. Launch sets the car's place and speed, host
 * calls advance simulated time and press keys, and CloseAdvert clears the advert that stands
 * between paying and carrying on. Cash is read back from the profile, so a payment counts only
 * once it has left the on-screen queue.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld.Activities;

/// <summary>The real open world through the headless host, with the player put in the garage car.</summary>
public abstract class RealOpenWorld : GameTestBase
{
    protected readonly HeadlessHost host;

    /// <summary>
    /// The adverts are set up before IntoTheCar loads the scene. A fill rate of 1 with a fixed seed
    /// and a 0.2 s load keeps them prompt and repeatable, and the 2 s rewarded length is what the
    /// 2.2 s wait in CloseAdvert has to outlast.
    /// </summary>
    protected RealOpenWorld()
    {
        host = StartHost();
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.2f; n.FillRate = 1f; n.RewardedSeconds = 2f; n.Seed = 3; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        // An empty builder lets the scene be loaded by name without building anything.
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => { });
        LoadScene.SceneName = SceneNames.PlayScene;
    }

    protected static ScenesController World => ScenesController.Instance;
    protected static int Cash => PlayerInventory.Instance.GetCash();
    protected HouseAdNetwork Network => AdsManager.Instance.network;

    /// <summary>Loads the scene, confirms the objective and gets into the garage car with <paramref name="startCash"/> in the profile.</summary>
    protected VehicleController IntoTheCar(int startCash)
    {
        SceneManager.LoadScene(SceneNames.PlayScene);
        host.Step(2);
        // The Enter that follows confirms the objective, so it must wait until the panel is really
        // up; the load may take up to 15 simulated seconds.
        Assert.True(host.RunUntil(() => host.IsShown("StartObjectivePanel"), 15f));
        host.Tap(Key.Enter);
        // The garage car is named as the car to enter and its button switched on by hand, which
        // saves walking up to it. The step before E gives the game a frame with the button
        // showing.
        World.tempCar = World.GarageComeCar;
        World.CarEnterButton.SetActive(true);
        host.Step();
        host.Tap(Key.E);
        Assert.True(World.CarDriving);
        host.RunFor(1.5f);
        // Written last, so that whatever loading and getting in did to the cash, the test starts
        // from exactly startCash.
        EncryptedPrefs.SetInt(PrefKeys.Coins, startCash);
        return World.tempCar.GetComponent<VehicleController>();
    }

    /// <summary>Puts the car at <paramref name="at"/> heading along <paramref name="along"/> at <paramref name="kmh"/>.</summary>
    protected static void Launch(VehicleController car, Vector3 at, Vector3 along, float kmh)
    {
        // Measured from +Z towards +X: a heading of (0, 0, 1) gives 0 degrees and (1, 0, 0) gives
        // 90.
        float yaw = MathF.Atan2(along.X, along.Z) * Mathf.Rad2Deg;
        car.Teleport(at + new Vector3(0f, 0.6f, 0f), Rot.Euler(0f, yaw, 0f));
        // The heading must have length 1, because it is scaled straight into metres per second: 60
        // km/h becomes 16.7 m/s. It is set after the teleport so that the launch speed is the last
        // word.
        car.rigid.velocity = along * (kmh / 3.6f);
    }

    /// <summary>Closes a full-screen advert the flow put up, as the player would.</summary>
    protected void CloseAdvert(bool watchToTheEnd = false)
    {
        Assert.True(host.RunUntil(() => Network.IsShowing, 5f), "no advert came up");
        // A rewarded video pays only when it has run its length.
        if (watchToTheEnd) host.RunFor(2.2f);
        // The close button is waited for separately, because the advert can be showing before it
        // may be closed.
        Assert.True(host.RunUntil(() => host.IsShown("AdCloseBtn"), 5f));
        host.Click("AdCloseBtn");
        host.RunFor(0.3f);
    }

    protected static Vector3 ApronCentre()
    {
        // The lot is looked up by its exact name, so renaming it in the city layout breaks the
        // tests that need open ground. Its plan is flat: the plan's Y becomes the world's Z, at
        // height 0.
        var lot = CityLayout.CreateDefault().Lots.Find(l => l.Name == "Harbour apron");
        return new Vector3(lot.Area.Center.X, 0f, lot.Area.Center.Y);
    }
}

/// <summary>
/// The open world's side activities through the real scene and the headless host: the car is put
/// where each activity is and driven into it; every cash change is checked against the profile.
/// </summary>
public class SideActivitiesPlayTests : RealOpenWorld
{
    /// <summary>
    /// Two passes at the same camera: 30 over the required speed must show the capture and pay
    /// once, 40 under it must show only the notice. The second pass starts from the cash the first
    /// one left, so the same total at the end proves that it paid nothing.
    /// </summary>
    [Fact]
    public void Speed_camera_pays_a_fast_pass_through_the_queue_and_tells_a_slow_one_it_was_too_slow()
    {
        var car = IntoTheCar(2000);
        var cam = EngineObject.FindObjectsOfType<SpeedCamera>()[0];
        var along = cam.transform.forward;
        float fast = cam.RequiredSpeed + 30f;

        // Starting 12 m short of the camera on its own forward axis makes the car cross it in the
        // direction it faces.
        Launch(car, cam.transform.position - along * 12f, along, fast);
        Assert.True(host.RunUntil(() => host.IsShown("SpedCaptureImage"), 3f), "the camera did not catch the car");
        var side = SideActivities.Instance;
        int caught = int.Parse(host.TextOf("SpeedCapturedTxt"));
        // The caught speed is whatever the car does at the moment of capture, so it is held to a
        // range: not below the limit, and at most 5 above the launch speed.
        Assert.InRange(caught, cam.RequiredSpeed, (int)fast + 5);
        Assert.Equal(cam.RequiredSpeed.ToString(), host.TextOf("CaptrPnlreqspeed"));
        Assert.Equal(cam.RewardCash.ToString(), host.TextOf("CaptrPnlrewtxt"));
        Assert.True(side.BlocksOffers);
        host.RunFor(0.6f);
        Assert.Equal(SideActivities.CaptureSlowScale, Time.timeScale, 3);

        host.Tap(Key.Enter);
        Assert.False(host.IsShown("SpedCaptureImage"));
        CloseAdvert();
        Assert.Equal(1f, Time.timeScale);
        // The reward is not in the profile yet, although the capture and the advert are both
        // closed; it still has to pass through the cash queue.
        Assert.Equal(2000, Cash);
        // Two seconds to the queue, one second in it, then paid once.
        host.RunFor(3.2f);
        Assert.Equal(2000 + cam.RewardCash, Cash);
        // Two more seconds would let a second payment through if the reward had been queued twice.
        host.RunFor(2f);
        Assert.Equal(2000 + cam.RewardCash, Cash);

        Launch(car, cam.transform.position - along * 12f, along, cam.RequiredSpeed - 40f);
        Assert.True(host.RunUntil(() => host.IsShown("speedTooLowPnl"), 3f), "no too-slow notice");
        Assert.Contains(cam.RequiredSpeed.ToString(), host.TextOf("lowSpeedTxt"));
        Assert.False(host.IsShown("SpedCaptureImage"));
        host.RunFor(3f);
        Assert.Equal(2000 + cam.RewardCash, Cash);
    }

    [Fact]
    public void A_coin_pays_once_half_a_second_after_contact_and_is_back_five_seconds_later()
    {
        var car = IntoTheCar(0);
        var coin = EngineObject.FindObjectsOfType<CoinTrigger>()[0];
        var coinGo = coin.gameObject;
        var at = coinGo.transform.position;

        // 30 km/h is 8.3 m/s, so the 6 m to the coin take about 0.7 s, well inside the limit of 2
        // s.
        Launch(car, at - Vec.Forward * 6f, Vec.Forward, 30f);
        Assert.True(host.RunUntil(() => !coinGo.activeSelf, 2f), "the car did not pick the coin up");
        float taken = Time.realtimeSinceStartup;
        car.rigid.velocity = Vector3.Zero;
        // The car is moved away so that it cannot pick the coin up again when it returns, which
        // would spoil the last cash check.
        car.Teleport(at + new Vector3(30f, 0.6f, 30f), Quaternion.Identity);
        Assert.True(host.RunUntil(() => host.IsShown("CashAnim"), 1f));
        Assert.Equal("+1000", host.TextOf("CashAnimText"));
        host.RunUntil(() => Cash > 0, 3f);
        float paidAfter = Time.realtimeSinceStartup - taken;
        // Half a second until the gain is shown plus one second in the cash queue makes 1.5 s from
        // contact, with a little room for step length.
        Assert.InRange(paidAfter, 1.4f, 1.7f);
        Assert.Equal(1000, Cash);
        Assert.False(coinGo.activeSelf);
        host.RunUntil(() => coinGo.activeSelf, 5f);
        // Measured from contact and not from payment. It also catches a coin that never came back,
        // since the wait above gives up only after about 6.5 s.
        Assert.InRange(Time.realtimeSinceStartup - taken, 4.9f, 5.2f);
        Assert.Equal(1000, Cash);
    }

    [Fact]
    public void A_placed_ramp_stands_ahead_along_the_motion_and_throws_the_car_into_the_air()
    {
        var car = IntoTheCar(0);
        var side = SideActivities.Instance;
        Assert.Equal("2", host.TextOf("RampRemText"));
        // The harbour apron is open ground: room to run up to a ramp.
        var apron = ApronCentre();
        Launch(car, apron - Vec.Right * 40f, Vec.Right, 60f);
        host.Step(3);
        // Read just before the key press, because the ramp's distance is judged from where the car
        // was at that moment.
        var start = car.transform.position;
        host.Tap(Key.Q);
        var ramp = side.InstantiatedRamp;
        Assert.NotNull(ramp);
        Assert.True(ramp.activeSelf);
        var offset = ramp.transform.position - start;
        // The ramp goes 18 m ahead, and the moving car gains some ground between the reading and
        // the placing, hence the range. The car drives along X, so the Z offset must stay near
        // zero.
        Assert.InRange(offset.X, 17f, 20f);
        Assert.InRange(MathF.Abs(offset.Z), 0f, 0.5f);
        Assert.Equal("1", host.TextOf("RampRemText"));
        Assert.False(side.RampBtn.interactable);

        float groundY = start.Y, highest = groundY;
        Input.SetKey(Key.W, true);
        // The condition doubles as the sampler: each time it is evaluated it records the car's
        // height, until the car is 15 m past the ramp or 4 s are up.
        host.RunUntil(() =>
        {
            highest = MathF.Max(highest, car.transform.position.Y);
            return car.transform.position.X > ramp.transform.position.X + 15f;
        }, 4f);
        Input.SetKey(Key.W, false);
        Assert.True(highest > groundY + 1.2f, $"the car rose only {highest - groundY:0.00} m");

        // Five seconds of cool-down, then the ramp goes and the button is back.
        host.RunUntil(() => side.RampBtn.interactable, 6f);
        Assert.False(ramp.activeSelf);
        Assert.Equal(1f, side.rampFillImage.fillAmount);
    }

    [Fact]
    public void Crashing_wrecks_the_car_and_a_cash_repair_puts_it_back_on_the_road()
    {
        var car = IntoTheCar(2000);
        var health = HealthManager.Instance;
        var bodies = car.GetComponent<CarBodiesHolder>();
        // A concrete block on the apron to drive into, again and again.
        var apron = ApronCentre();
        var wall = new GameObject("TestWall");
        wall.transform.position = apron + new Vector3(0f, 1.5f, 0f);
        // The block is 3 m high and centred at 1.5 m, so it stands on the ground. It is 2 m thick
        // along the car's path and 20 m wide, too wide to slip past.
        wall.AddComponent<BoxCollider>().size = new Vector3(2f, 3f, 20f);

        int hits = 0;
        // The cap of 20 ends the loop when the panel never comes, and the count below then fails.
        while (!host.IsShown("RepairPanel") && hits < 20)
        {
            float before = health.Health;
            Launch(car, apron - Vec.Right * 9f, Vec.Right, 35f);
            host.RunUntil(() => health.Health < before, 2f);
            if (health.Health < before) hits++;
            // Damage is taken at most once in two seconds, so each run waits that out before the
            // next. The wait also gives the repair panel time to appear after the last hit.
            host.RunFor(2.1f);
        }
        Assert.Equal(13, hits);
        Assert.True(bodies.DamagedBody.activeSelf);
        Assert.False(bodies.NormalBody.activeSelf);
        Assert.True(bodies.Smoke.activeSelf);
        Assert.False(car.canControl);
        Assert.True(health.BlocksOffers);

        host.Tap(Key.Enter);
        Assert.Equal(2000 - RefillPages.Price, Cash);
        Assert.True(host.IsShown("Second"));
        // Paying leads to a second page and an advert before the continue button; the car counts
        // as repaired here only after that button is pressed.
        CloseAdvert();
        Assert.True(host.RunUntil(() => host.IsShown("ContinueBtn"), 3f));
        host.Tap(Key.Enter);
        Assert.False(host.IsShown("RepairPanel"));
        Assert.Equal(1f, health.Health);
        Assert.True(bodies.NormalBody.activeSelf);
        Assert.False(bodies.DamagedBody.activeSelf);
        Assert.False(bodies.Smoke.activeSelf);
        Assert.True(car.canControl);
        Assert.Equal(2000 - RefillPages.Price, Cash);
    }

    [Fact]
    public void Nitro_burns_its_charges_down_to_the_video_which_gives_two_more()
    {
        var car = IntoTheCar(0);
        var nos = nosController._instance;
        Assert.Equal("2", host.TextOf("nosvalue"));
        var apron = ApronCentre();
        for (int burn = 1; burn <= 2; burn++)
        {
            // The reservoir runs from 0 to 100 while the controller's levels are fractions, hence
            // the division. Each burn has to wait for it to fill up again.
            host.RunUntil(() => car.NoS / 100f > nosController.ReadyLevel, 20f);
            Launch(car, apron - Vec.Right * 60f, Vec.Right, 20f);
            host.Tap(Key.LeftShift);
            Assert.True(nos.Burning, "burn " + burn + " did not start");
            Assert.True(host.RunUntil(() => car.boosting, 1f));
            host.RunFor(0.5f);
            // Letting go of the key does not end it: only the empty reservoir does.
            Assert.True(nos.Burning);
            host.RunUntil(() => !nos.Burning, 10f);
            Assert.True(car.NoS / 100f < nosController.EndLevel + 0.02f);
            car.rigid.velocity = Vector3.Zero;
        }
        Assert.Equal("AD", host.TextOf("nosvalue"));
        Assert.Equal(0, nosController.Charges);

        host.RunUntil(() => car.NoS / 100f > nosController.VideoOfferLevel, 20f);
        // The network's count runs on from earlier adverts, so only an increase over this reading
        // proves that the key press brought up a video.
        int rewardedBefore = Network.ShownCount(AdFormat.Rewarded);
        host.Tap(Key.LeftShift);
        Assert.False(nos.Burning);
        Assert.True(host.RunUntil(() => Network.ShownCount(AdFormat.Rewarded) > rewardedBefore, 5f));
        // Showing the video gives nothing yet; the two charges come only after it has been watched
        // to the end.
        Assert.Equal(0, nosController.Charges);
        CloseAdvert(watchToTheEnd: true);
        Assert.True(host.RunUntil(() => nosController.Charges == 2, 5f));
        Assert.Equal("2", host.TextOf("nosvalue"));
    }

    [Fact]
    public void Running_dry_stops_the_car_and_opens_the_refill_panel_which_fills_the_tank_for_cash()
    {
        var car = IntoTheCar(1600);
        var coll = Coll_Controller.Instance;
        var apron = ApronCentre();
        Launch(car, apron - Vec.Right * 40f, Vec.Right, 30f);
        // The tank is left with a trace of fuel so that driving itself uses up the last of it and
        // triggers the panel.
        car.fuelTank = 0.01f;
        Input.SetKey(Key.W, true);
        Assert.True(host.RunUntil(() => host.IsShown("FuelEndPanel"), 3f), "the tank did not run dry");
        Input.SetKey(Key.W, false);
        Assert.True(coll.BlocksOffers);
        Assert.False(World.CanExitFromCar);
        // The two panels come in order: the notice that the fuel has ended first, the refill panel
        // within the next 0.75 s.
        Assert.False(host.IsShown("FuelReFillPanel"));
        host.RunFor(0.75f);
        Assert.True(host.IsShown("FuelReFillPanel"));
        Assert.True(host.IsShown("First"));

        host.Tap(Key.Enter);
        Assert.Equal(1600 - RefillPages.Price, Cash);
        CloseAdvert();
        Assert.True(host.RunUntil(() => host.IsShown("FuelAfterAdBtn"), 3f));
        host.Tap(Key.Enter);
        Assert.False(host.IsShown("FuelReFillPanel"));
        Assert.False(host.IsShown("FuelEndPanel"));
        Assert.Equal(Coll_Controller.FullTank, car.fuelTank);
        Assert.True(car.engineRunning);
        Assert.True(World.CanExitFromCar);
        Assert.False(coll.BlocksOffers);
        // Checked again at the very end, so that neither the advert nor the continue button can
        // have charged a second time.
        Assert.Equal(1600 - RefillPages.Price, Cash);
    }
}
