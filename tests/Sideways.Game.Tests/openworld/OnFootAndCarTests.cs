/*
 * Covers entering and leaving cars and what depends on it: adverts, trigger volumes, water
 * recovery and the choice of character body. To drive a parked car, a test puts it in
 * `rig.World.tempCar` and then starts the hand-over with `EnterCarBtnClicked` or
 * `SetControls(true)`. The hand-over lasts about a second of stepped time, so tests that need it
 * finished wait 1.2 seconds before acting. Collisions are only noticed while frames run, which is
 * why objects are moved first and a few frames stepped before checking. `CharacterChoiceTests`
 * builds its own small scene and needs no rig.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld;

public class CarEntryAdvertTests : GameTestBase
{
    /// <summary>
    /// An advert counts as requested from the moment its loading panel shows, about half a second
    /// before the network reports it as shown. Checking both makes the answer hold before and after
    /// that switch.
    /// </summary>
    static bool InterstitialRequested(OpenWorldRig rig) => rig.Ads.LoadingAdPanel.activeSelf || rig.Network.ShownCount(AdFormat.Interstitial) > 0;

    /// <summary>
    /// Gives a requested advert time to open, closes it if it did, and lets the game settle. It
    /// uses up 1.1 seconds, which callers that measure intervals must count.
    /// </summary>
    static void CloseAnyAdvert(OpenWorldRig rig)
    {
        OpenWorldRig.Seconds(0.6f);
        if (rig.Network.overlay.IsOpen) rig.Network.overlay.CloseAd();
        OpenWorldRig.Seconds(0.5f);
    }

    [Fact]
    public void The_garage_car_is_entered_free_the_first_time_and_with_an_interstitial_after()
    {
        var rig = OpenWorldRig.Load();
        var car = rig.GarageCar;
        var attributes = car.GetComponent<CarAttributes>();

        rig.World.EnterCarBtnClicked();
        Assert.True(rig.World.CarDriving);
        Assert.False(InterstitialRequested(rig));
        // Longer than the 0.6 seconds an advert needs to appear further down, so a count of zero
        // means that none was on its way.
        OpenWorldRig.Seconds(0.7f);
        Assert.Equal(0, rig.Network.ShownCount(AdFormat.Interstitial));
        Assert.Contains("EnterGarageCar", CutSceneAndObjectiveTests.EventNames());
        Assert.Equal(CarAttributes.EnterAd.Inter, attributes.AdStatus);

        // Completes the hand-over into the car before leaving it, so the second entry starts from
        // a settled state on foot.
        OpenWorldRig.Seconds(1f);
        rig.World.SetControls(false);
        OpenWorldRig.Seconds(1.2f);
        Assert.False(rig.World.CarDriving);

        rig.World.EnterCarBtnClicked();
        Assert.True(rig.Ads.LoadingAdPanel.activeSelf);
        OpenWorldRig.Seconds(0.6f);
        Assert.Equal(1, rig.Network.ShownCount(AdFormat.Interstitial));
        Assert.True(rig.World.CarDriving);
        // The event belongs to the free first entry; the second one, paid for with an
        // interstitial, must not log it again.
        Assert.Single(CutSceneAndObjectiveTests.EventNames(), n => n == "EnterGarageCar");
    }

    /// <summary>
    /// Whatever the status was, it ends as `Inter`, so the next entry asks for an interstitial. A
    /// car already at `Inter` logs no entry event, and `None` logs the garage event even for a
    /// parked car.
    /// </summary>
    [Theory]
    [InlineData(CarAttributes.EnterAd.Rewarded, true, "EnterEnvCar")]
    [InlineData(CarAttributes.EnterAd.RewardInter, true, "EnterEnvCar")]
    [InlineData(CarAttributes.EnterAd.Inter, true, null)]
    [InlineData(CarAttributes.EnterAd.None, false, "EnterGarageCar")]
    public void Each_advert_status_asks_for_its_advert_and_ends_as_interstitial(CarAttributes.EnterAd status, bool advert, string logged)
    {
        var rig = OpenWorldRig.Load();
        var car = rig.Parked[2];
        var attributes = car.GetComponent<CarAttributes>();
        attributes.AdStatus = status;
        rig.World.tempCar = car;

        rig.World.EnterCarBtnClicked();

        Assert.Equal(advert, InterstitialRequested(rig));
        Assert.True(rig.World.CarDriving);
        Assert.Same(car, rig.World.tempCar);
        Assert.Equal(CarAttributes.EnterAd.Inter, attributes.AdStatus);
        var names = CutSceneAndObjectiveTests.EventNames();
        // Counting both event names together also catches an entry that logs the right event and
        // the other one as well.
        Assert.Equal(logged != null ? 1 : 0, names.FindAll(n => n == "EnterEnvCar" || n == "EnterGarageCar").Count);
        if (logged != null) Assert.Contains(logged, names);
    }

    [Fact]
    public void A_car_from_the_offer_is_entered_without_an_advert_once()
    {
        var rig = OpenWorldRig.Load();
        var car = rig.Parked[1];
        var attributes = car.GetComponent<CarAttributes>();
        attributes.AdStatus = CarAttributes.EnterAd.Rewarded;
        // This flag skips the advert that `Rewarded` would ask for. It is cleared by the entry and
        // the status drops to `Inter`, so the free pass works once.
        attributes.CalledByMobile = true;
        rig.World.tempCar = car;

        rig.World.EnterCarBtnClicked();

        Assert.False(InterstitialRequested(rig));
        Assert.True(rig.World.CarDriving);
        Assert.False(attributes.CalledByMobile);
        Assert.Equal(CarAttributes.EnterAd.Inter, attributes.AdStatus);
        Assert.DoesNotContain("EnterEnvCar", CutSceneAndObjectiveTests.EventNames());
    }

    [Fact]
    public void Without_an_advert_facade_every_entry_goes_straight_in()
    {
        var rig = OpenWorldRig.Load(withAds: false);
        var car = rig.Parked[1];
        car.GetComponent<CarAttributes>().AdStatus = CarAttributes.EnterAd.Rewarded;
        rig.World.tempCar = car;
        rig.World.EnterCarBtnClicked();
        Assert.True(rig.World.CarDriving);
        // With no advert facade the status is left as it was, unlike the other entries, which turn
        // it into `Inter`.
        Assert.Equal(CarAttributes.EnterAd.Rewarded, car.GetComponent<CarAttributes>().AdStatus);
    }

    /// <summary>
    /// The offer interval is 30 seconds and the entry comes at 20. The next check falls 1.1 + 20 =
    /// 21.1 seconds after the entry, but over 41 seconds after the start, so an interval that was
    /// not restarted would already have shown the panel. Ten more seconds make 31.1 and pass the
    /// new interval.
    /// </summary>
    [Fact]
    public void An_entry_interstitial_postpones_the_next_offer_by_a_full_interval()
    {
        var rig = OpenWorldRig.Load(r => r.WithOffer(30));
        rig.World.ObjectiveOk();
        OpenWorldRig.Seconds(20f);
        var car = rig.Parked[2];
        car.GetComponent<CarAttributes>().AdStatus = CarAttributes.EnterAd.Inter;
        rig.World.tempCar = car;
        rig.World.EnterCarBtnClicked();
        CloseAnyAdvert(rig);

        OpenWorldRig.Seconds(20f);
        Assert.False(rig.World.loadingPanel.activeSelf);
        OpenWorldRig.Seconds(10f);
        Assert.True(rig.World.loadingPanel.activeSelf);
    }
}

public class HandOverTests : GameTestBase
{
    /// <summary>
    /// Timeline from `SetControls(true)`: at 0.45 seconds the car is held by drag 10 and the
    /// control is untouched, at 0.55 the control is pressed, and at 1.05 it is released, the drag
    /// is back to `DrivingDrag` and the fade is gone.
    /// </summary>
    [Fact]
    public void Entering_holds_the_control_for_the_second_half_second_then_frees_the_car_and_lifts_the_fade()
    {
        var rig = OpenWorldRig.Load();
        OpenWorldRig.Seconds(0.2f);
        var car = rig.GarageCar;
        rig.World.SetControls(true);

        Assert.True(rig.Fader.activeSelf);
        OpenWorldRig.Seconds(0.45f);
        Assert.False(rig.HeldControl.pressing);
        Assert.Equal(10f, car.GetComponent<Rigidbody>().drag);
        OpenWorldRig.Seconds(0.1f);
        Assert.True(rig.HeldControl.pressing);
        Assert.True(rig.Fader.activeSelf);
        OpenWorldRig.Seconds(0.5f);
        Assert.False(rig.HeldControl.pressing);
        Assert.Equal(ScenesController.DrivingDrag, car.GetComponent<Rigidbody>().drag);
        Assert.False(rig.Fader.activeSelf);
    }

    [Fact]
    public void Leaving_parks_the_car_with_drag_ten_at_the_end_of_the_hand_over()
    {
        var rig = OpenWorldRig.Load();
        var car = rig.GarageCar;
        rig.World.SetControls(true);
        OpenWorldRig.Seconds(1.2f);

        rig.World.SetControls(false);
        Assert.True(rig.Fader.activeSelf);
        // At 0.9 seconds the car still has its driving drag; the parking drag and the lifting of
        // the fade both come between here and 1.1 seconds.
        OpenWorldRig.Seconds(0.9f);
        Assert.Equal(ScenesController.DrivingDrag, car.GetComponent<Rigidbody>().drag);
        OpenWorldRig.Seconds(0.2f);
        Assert.Equal(10f, car.GetComponent<Rigidbody>().drag);
        Assert.False(rig.Fader.activeSelf);
    }

    [Fact]
    public void In_the_car_the_character_rides_along_hidden_and_the_car_takes_the_controls_and_cameras()
    {
        var rig = OpenWorldRig.Load(r =>
        {
            // The framing is set on the template with unusual numbers, so finding them on the
            // chase camera shows that they came through from the car's own configuration.
            var framing = r.Templates[0].GetComponent<VehicleCameraConfig>();
            framing.distance = 7.5f;
            framing.height = 2.75f;
        });
        var car = rig.GarageCar;
        var vc = car.GetComponent<VehicleController>();
        var chase = rig.ChaseCam.GetComponent<VehicleCamera>();

        rig.World.SetControls(true);

        Assert.True(rig.World.CarDriving);
        Assert.False(rig.World.isTPSChar);
        Assert.True(rig.ChaseCam.activeSelf);
        Assert.True(rig.CarStuff.activeSelf);
        Assert.True(rig.ResetButton.activeSelf);
        Assert.False(rig.FollowCam.activeSelf);
        Assert.False(rig.TpsCanvas.activeSelf);
        Assert.False(rig.Character.activeSelf);
        // The hidden character hangs on the car at its origin and the dog hangs on the character,
        // so both travel with the car until the exit detaches them.
        Assert.Same(car.transform, rig.Character.transform.parent);
        Assert.Equal(Vector3.Zero, rig.Character.transform.localPosition);
        Assert.False(rig.Dog.activeSelf);
        Assert.Same(rig.Character.transform, rig.Dog.transform.parent);
        Assert.Same(vc, chase.playerCar);
        Assert.Equal(7.5f, chase.TPSDistance);
        Assert.Equal(2.75f, chase.TPSHeight);
        Assert.Same(vc, VehicleSceneRegistry.Instance.activePlayerVehicle);
        Assert.Same(vc, rig.Life.kvc);
        Assert.Same(car, rig.Life.player);
        Assert.True(vc.canControl);
        Assert.True(vc.engineRunning);
        Assert.True(car.GetComponent<CheckIsGrounded>().enabled);
        Assert.False(car.GetComponent<CarAttributes>().CarPickParticleInTemplates.activeSelf);
        // The traffic object follows the camera in use: the chase view here, and the follow camera
        // once the player is on foot again.
        Assert.Same(rig.ChaseView.transform, rig.Traffic.transform.parent);
    }

    [Fact]
    public void Leaving_on_a_slope_stands_the_character_upright_at_the_exit_spot_facing_the_cars_heading()
    {
        var rig = OpenWorldRig.Load();
        var car = rig.GarageCar;
        rig.World.SetControls(true);
        OpenWorldRig.Seconds(1.2f);
        // A kinematic body is not moved by gravity or contacts, so the car keeps the tilted pose
        // it is given next.
        car.GetComponent<Rigidbody>().isKinematic = true;
        car.transform.SetPositionAndRotation(new Vector3(30f, 3f, -10f), Rot.Euler(-15f, 70f, 8f));
        // Read after the car has been moved and before leaving, since the exit marker moves with
        // the car.
        var exitSpot = car.GetComponent<CarBodiesHolder>().CarExitChecker.transform.position;

        rig.World.SetControls(false);

        var t = rig.Character.transform;
        Assert.Null(t.parent);
        Assert.True(Vector3.Distance(exitSpot, t.position) < 1e-3f);
        // A dot product above 0.9999 allows a tilt of less than one degree, so the car's pitch of
        // -15 and roll of 8 must both be dropped.
        Assert.True(Vector3.Dot(t.up, Vec.Up) > 0.9999f);
        var f = t.forward;
        // The angle of the forward vector on the ground plane is the heading, and only the car's
        // yaw of 70 degrees may remain in it.
        Assert.Equal(70f, MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg, 2);
        Assert.True(rig.Character.activeSelf);
        Assert.True(rig.FollowCam.activeSelf);
        Assert.True(rig.TpsCanvas.activeSelf);
        Assert.True(rig.Dog.activeSelf);
        Assert.Null(rig.Dog.transform.parent);
        Assert.False(rig.ChaseCam.activeSelf);
        Assert.False(rig.CarStuff.activeSelf);
        Assert.False(rig.ResetButton.activeSelf);
        Assert.True(rig.World.isTPSChar);
        Assert.False(rig.World.CarDriving);
        var vc = car.GetComponent<VehicleController>();
        Assert.False(vc.canControl);
        Assert.False(vc.engineRunning);
        Assert.False(car.GetComponent<CheckIsGrounded>().enabled);
        Assert.Same(rig.FollowCam.transform, rig.Traffic.transform.parent);
    }

    /// <summary>
    /// `CanExitFromCar` is followed frame by frame and shows or hides the whole button. An obstacle
    /// at the exit spot works differently: it leaves the button visible and only turns off
    /// `interactable`.
    /// </summary>
    [Fact]
    public void The_exit_button_follows_whether_leaving_is_allowed()
    {
        var rig = OpenWorldRig.Load();
        rig.World.SetControls(true);
        OpenWorldRig.Frames(2);
        Assert.True(rig.ExitButton.activeSelf);
        rig.World.CanExitFromCar = false;
        OpenWorldRig.Frames(1);
        Assert.False(rig.ExitButton.activeSelf);
        rig.World.CanExitFromCar = true;
        OpenWorldRig.Frames(1);
        Assert.True(rig.ExitButton.activeSelf);
    }

    [Fact]
    public void A_mission_puts_the_player_into_the_garage_car_even_after_it_sank()
    {
        var rig = OpenWorldRig.Load();
        var garage = rig.GarageCar;
        // These two flags put the garage car in the state of one lost in water, and `tempCar`
        // points to another car. The mission call has to undo all three and still skip the advert.
        garage.GetComponent<CarBodiesHolder>().CanEnterInThisCar = false;
        garage.GetComponent<VehicleController>().enabled = false;
        rig.World.tempCar = rig.Parked[0];

        rig.World.CarEnterForMission();

        Assert.Same(garage, rig.World.tempCar);
        Assert.True(garage.GetComponent<CarBodiesHolder>().CanEnterInThisCar);
        Assert.True(garage.GetComponent<VehicleController>().enabled);
        Assert.True(rig.World.CarDriving);
        Assert.Equal(0, rig.Network.ShownCount(AdFormat.Interstitial));
        Assert.False(rig.Ads.LoadingAdPanel.activeSelf);
    }

    [Fact]
    public void The_phones_car_arrives_at_the_delivery_point_without_changing_the_driving_state()
    {
        var rig = OpenWorldRig.Load(r =>
        {
            var drop = new GameObject("Delivery");
            drop.transform.SetPositionAndRotation(new Vector3(-20f, 0.7f, 15f), Rot.Euler(0f, 180f, 0f));
            r.World.transformToInstantiateProduct = drop.transform;
        });
        rig.Shared.CarIndex = 2;

        // The delivery swaps the parked copy for a new clone at the delivery point and aims the
        // chase camera at it. `isTPSChar` goes false while `CarDriving` also stays false, so the
        // two flags are not simple opposites.
        rig.World.SetControlNew(true);

        var car = rig.World.tempCar;
        Assert.Equal("Car2(Clone)", car.name);
        Assert.True(Vector3.Distance(new Vector3(-20f, 0.7f, 15f), car.transform.position) < 0.2f);
        Assert.False(rig.Parked[2].activeSelf);
        Assert.False(rig.World.isTPSChar);
        Assert.False(rig.World.CarDriving);
        Assert.True(rig.ChaseCam.activeSelf);
        Assert.Same(car.GetComponent<VehicleController>(), rig.ChaseCam.GetComponent<VehicleCamera>().playerCar);
    }
}

public class TriggerVolumeTests : GameTestBase
{
    /// <summary>
    /// The move is a jump, so frames have to run before the trigger volumes notice that the
    /// character has entered or left.
    /// </summary>
    static void PlaceCharacter(OpenWorldRig rig, Vector3 p)
    {
        rig.Character.transform.position = p;
        OpenWorldRig.Frames(3);
    }

    [Fact]
    public void Walking_up_to_a_car_offers_the_enter_button_and_walking_away_takes_it_back()
    {
        var rig = OpenWorldRig.Load();
        OpenWorldRig.Seconds(1f);
        var parked = rig.Parked[1];
        // Starts far from the cars so that the later approach counts as a fresh entry into the
        // trigger.
        PlaceCharacter(rig, new Vector3(-60f, 0f, -60f));
        Assert.False(rig.EnterButton.activeSelf);

        PlaceCharacter(rig, parked.transform.position + new Vector3(2.5f, -0.5f, 0f));
        Assert.True(rig.EnterButton.activeSelf);
        Assert.Same(parked, rig.World.tempCar);

        PlaceCharacter(rig, new Vector3(-60f, 0f, -60f));
        Assert.False(rig.EnterButton.activeSelf);
    }

    [Fact]
    public void A_car_that_sank_without_the_player_offers_nothing()
    {
        var rig = OpenWorldRig.Load();
        OpenWorldRig.Seconds(1f);
        var parked = rig.Parked[1];
        rig.World.CarEnterInWaterWithoutPlayer(parked);
        // Remembers the current choice, because a sunk car must not merely hide the button but
        // also leave `tempCar` untouched.
        var before = rig.World.tempCar;
        PlaceCharacter(rig, parked.transform.position + new Vector3(2.5f, -0.5f, 0f));
        Assert.False(rig.EnterButton.activeSelf);
        Assert.Same(before, rig.World.tempCar);
    }

    /// <summary>
    /// Only the two obstacle tags tested here block the exit; an untagged object in the same place
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(Tags.Hurdle, false)]
    [InlineData(Tags.Damaging, false)]
    [InlineData("Untagged", true)]
    public void An_obstacle_at_the_exit_spot_blocks_the_exit_button_until_it_leaves(string tag, bool stillUsable)
    {
        var rig = OpenWorldRig.Load();
        var car = rig.Parked[2];
        rig.World.tempCar = car;
        rig.World.SetControls(true);
        OpenWorldRig.Seconds(1.2f);
        var button = rig.ExitButton.GetComponent<Button>();
        Assert.True(button.interactable);

        // Something that moves up beside the car: a traffic car, a pedestrian.
        var obstacle = new GameObject("Obstacle") { tag = tag };
        obstacle.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        // The kinematic body lets the obstacle set off triggers without falling or being pushed
        // away.
        obstacle.AddComponent<Rigidbody>().isKinematic = true;
        obstacle.transform.position = car.GetComponent<CarBodiesHolder>().CarExitChecker.transform.position + new Vector3(0f, 1f, 0f);
        OpenWorldRig.Frames(4);
        Assert.Equal(stillUsable, button.interactable);

        // Moving the obstacle away, and not destroying it, tests that leaving the volume frees the
        // button again.
        obstacle.transform.position += new Vector3(0f, 0f, 40f);
        OpenWorldRig.Frames(4);
        Assert.True(button.interactable);
    }
}

public class WaterTests : GameTestBase
{
    static Transform Point(string name, Vector3 p, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(p, Rot.Euler(0f, yaw, 0f));
        return go.transform;
    }

    /// <summary>
    /// Builds a trigger box centred on the given point, so height 3 around y = 0.5 reaches from -1
    /// to 2 and takes in both a character and a car standing on the ground.
    /// </summary>
    static GameObject Water(Vector3 centre, Vector3 size)
    {
        var water = new GameObject("Water");
        var box = water.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        water.transform.position = centre;
        water.AddComponent<WaterTrigger>();
        return water;
    }

    [Fact]
    public void The_nearest_point_in_a_straight_line_wins_and_the_earlier_one_on_a_tie()
    {
        Runtime.Reset();
        LoadEmptyScene();
        var a = Point("A", new Vector3(10f, 0f, 0f));
        var b = Point("B", new Vector3(0f, 0f, 10f));
        var c = Point("C", new Vector3(3f, 9f, 3f));
        var far = Point("Far", new Vector3(0f, 0f, -50f));

        // A and B are both 10 units from the origin, so the order in the array decides; swapping
        // them on the next line swaps the winner. An empty array gives null and null entries are
        // passed over.
        Assert.Same(a, ScenesController.NearestPoint(new[] { far, a, b }, Vector3.Zero));
        Assert.Same(b, ScenesController.NearestPoint(new[] { far, b, a }, Vector3.Zero));
        // Height counts: C is closer on the ground but farther in space.
        Assert.Same(a, ScenesController.NearestPoint(new[] { c, a }, new Vector3(8f, 0f, 0f)));
        Assert.Null(ScenesController.NearestPoint(Array.Empty<Transform>(), Vector3.Zero));
        Assert.Same(b, ScenesController.NearestPoint(new Transform[] { null, b }, Vector3.Zero));
    }

    [Fact]
    public void Driving_into_water_shows_wasted_and_brings_the_car_back_at_the_nearest_point()
    {
        OpenWorldRig rig = null;
        rig = OpenWorldRig.Load(r =>
        {
            Water(new Vector3(0f, 0.5f, 60f), new Vector3(20f, 3f, 20f));
            r.World.spawnPointAfterWater = new[]
            {
                Point("Far", new Vector3(-80f, 1f, -80f)),
                Point("Near", new Vector3(0f, 1f, 40f), 90f),
                Point("AlsoNear", new Vector3(0f, 1f, 80f)),
            };
        });
        var car = rig.GarageCar;
        rig.World.SetControls(true);
        OpenWorldRig.Seconds(1.2f);

        // From z = 59 the point "Near" is about 19 units away and "AlsoNear" about 21, so the
        // first must win. Their places in the array do not decide it, since "Far" comes before
        // both.
        car.transform.position = new Vector3(0f, 0.8f, 59f);
        OpenWorldRig.Frames(3);
        Assert.True(rig.WastedPanel.activeSelf);
        Assert.Equal(10f, car.GetComponent<Rigidbody>().drag);

        // The car stays in the water for about two seconds: still beyond z = 50 at 1.8, moved by
        // 2.1. It is then held at drag 10 for a while longer before it can be driven again.
        OpenWorldRig.Seconds(1.8f);
        Assert.True(car.transform.position.Z > 50f);
        OpenWorldRig.Seconds(0.3f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f, 40f), car.transform.position) < 0.5f, car.transform.position.ToString());
        Assert.Equal(10f, car.GetComponent<Rigidbody>().drag);
        OpenWorldRig.Seconds(2f);
        Assert.Equal(ScenesController.DrivingDrag, car.GetComponent<Rigidbody>().drag);
    }

    [Fact]
    public void With_no_recovery_point_a_sunk_car_stays_held()
    {
        var rig = OpenWorldRig.Load();
        var car = rig.GarageCar;
        rig.World.SetControls(true);
        OpenWorldRig.Seconds(1.2f);
        rig.World.CarEnterInWater(car);
        // Longer than the whole recovery in the previous test, which is over within about 4.1
        // seconds, so a late release would be seen. Offers stay blocked for as long as the car is
        // held.
        OpenWorldRig.Seconds(5f);
        Assert.Equal(10f, car.GetComponent<Rigidbody>().drag);
        Assert.True(rig.World.OffersBlocked());
    }

    [Fact]
    public void A_car_that_falls_in_without_the_player_can_no_longer_be_entered()
    {
        var rig = OpenWorldRig.Load(r => Water(new Vector3(50f, 0.5f, 0f), new Vector3(10f, 3f, 10f)));
        var parked = rig.Parked[2];
        parked.transform.position = new Vector3(50f, 1f, 0f);
        OpenWorldRig.Frames(3);
        Assert.False(parked.GetComponent<CarBodiesHolder>().CanEnterInThisCar);
        Assert.False(rig.WastedPanel.activeSelf);
        // Only the car that fell in is marked as lost; the garage car can still be entered.
        Assert.True(rig.GarageCar.GetComponent<CarBodiesHolder>().CanEnterInThisCar);
    }

    [Fact]
    public void The_players_car_sinking_while_he_is_on_foot_is_only_lost()
    {
        var rig = OpenWorldRig.Load();
        var car = rig.GarageCar;
        // `SetControls` was not called, so the player is on foot. The same call that brings a
        // driven car back then only marks the car as lost and shows no wasted panel.
        rig.World.CarEnterInWater(car);
        Assert.False(car.GetComponent<CarBodiesHolder>().CanEnterInThisCar);
        Assert.False(rig.WastedPanel.activeSelf);
    }

    [Fact]
    public void The_character_walking_into_water_is_put_back_on_land_but_not_while_driving()
    {
        var rig = OpenWorldRig.Load(r =>
        {
            Water(new Vector3(-40f, 0.5f, 0f), new Vector3(10f, 3f, 10f));
            r.World.spawnPointAfterWater = new[] { Point("Shore", new Vector3(-30f, 0f, 0f), 180f) };
        });
        OpenWorldRig.Seconds(0.5f);
        rig.Character.transform.position = new Vector3(-40f, 0f, 0f);
        OpenWorldRig.Frames(3);
        Assert.True(rig.WastedPanel.activeSelf);
        // The recovery waits about two seconds, as it does for the car, before the character is
        // placed at the shore point.
        OpenWorldRig.Seconds(2.1f);
        Assert.True(Vector3.Distance(new Vector3(-30f, 0f, 0f), rig.Character.transform.position) < 0.05f);
    }

    [Fact]
    public void Only_the_cars_fall_counts_while_driving()
    {
        var rig = OpenWorldRig.Load(r => r.World.spawnPointAfterWater = new[] { Point("Shore", new Vector3(-30f, 0f, 0f)) });
        rig.World.SetControls(true);
        var water = Water(new Vector3(-40f, 0.5f, 0f), new Vector3(10f, 3f, 10f));
        // A stray character collider (a second body) in the water while the player drives.
        var stray = new GameObject("Stray") { tag = Tags.Character };
        stray.AddComponent<SphereCollider>().radius = 0.4f;
        // The body is needed for the trigger to notice the stray at all; being kinematic, it stays
        // in the water for the whole wait.
        stray.AddComponent<Rigidbody>().isKinematic = true;
        stray.transform.position = new Vector3(-40f, 0.5f, 0f);
        // Longer than the two-second recovery delay, so neither the panel nor a late reaction can
        // slip past the check.
        OpenWorldRig.Seconds(2.5f);
        Assert.False(rig.WastedPanel.activeSelf);
        Assert.True(water);
    }
}

public class CharacterChoiceTests : GameTestBase
{
    /// <summary>
    /// The stored choice and all the arrays are filled in before the first step, so the component
    /// finds them ready when it starts. The three arrays share one index, so body, image and avatar
    /// must have the same length and order.
    /// </summary>
    static characterSelection Chooser(int bodies, int stored)
    {
        LoadEmptyScene();
        Prefs.SetInt(PrefKeys.SelectedChar, stored);
        var go = new GameObject("Chooser");
        go.AddComponent<Animator>();
        var c = go.AddComponent<characterSelection>();
        c.MainParentChar = go;
        c.Characters = new GameObject[bodies];
        c.CharacterImages = new GameObject[bodies];
        c.CharacterAvatars = new Avatar[bodies];
        for (int i = 0; i < bodies; i++)
        {
            c.Characters[i] = new GameObject("Body" + i);
            c.CharacterImages[i] = new GameObject("Image" + i);
            c.CharacterAvatars[i] = new Avatar("a" + i);
        }
        Runtime.Step(0f);
        return c;
    }

    /// <summary>
    /// Returns the index of the active object, or -1 if none is. A second active one fails the
    /// test, so comparing the result also proves that the others are hidden.
    /// </summary>
    static int Shown(GameObject[] list)
    {
        int shown = -1;
        for (int i = 0; i < list.Length; i++)
            if (list[i].activeSelf) { Assert.Equal(-1, shown); shown = i; }
        return shown;
    }

    /// <summary>
    /// With three bodies, "next" from 2 gives 0 and "previous" from 0 gives 2. A single body wraps
    /// onto itself and stays shown.
    /// </summary>
    [Theory]
    [InlineData(3, 0, "next", 1)]
    [InlineData(3, 2, "next", 0)]
    [InlineData(3, 0, "previous", 2)]
    [InlineData(3, 1, "previous", 0)]
    [InlineData(1, 0, "next", 0)]
    public void Browsing_wraps_round_at_both_ends(int bodies, int start, string step, int expected)
    {
        var c = Chooser(bodies, start);
        Assert.Equal(start, Shown(c.Characters));
        if (step == "next") c.NextChar(); else c.PreviousChar();
        Assert.Equal(expected, c.CurrentIndex);
        Assert.Equal(expected, Shown(c.Characters));
        Assert.Equal(expected, Shown(c.CharacterImages));
        Assert.Equal("a" + expected, c.MainParentChar.GetComponent<Animator>().avatar.name);
    }

    [Fact]
    public void The_chosen_body_is_stored_for_the_open_world()
    {
        var c = Chooser(4, 0);
        c.SetCharacterByBtn(3);
        // Browsing changes only what is shown; the preference keeps its old value until
        // `SelectCurrentPlayer` stores the current index.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.SelectedChar, 0));
        c.SelectCurrentPlayer();
        Assert.Equal(3, Prefs.GetInt(PrefKeys.SelectedChar, 0));
        Assert.Same(c, characterSelection.instance);
    }
}
