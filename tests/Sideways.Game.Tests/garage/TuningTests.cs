/*
 * Drives the garage's tuning screens through the menu's UI object and checks what reaches the
 * wheels, the display car, the stored preferences and the shared selection. Most tests start with
 * Garage(), which opens the menu, moves to the garage and lets it settle; the drag and detail
 * tests open the menu themselves because they look at the main menu first or work by keys.
 * Overlays and camera moves take time, so the tests run the host for a while between changing a
 * mode and checking its result.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage;

/// <summary>The tuning modes on the real garage: defaults, ranges, storage keys, rims, paint and the camera's way back.</summary>
public class TuningTests : MenuTestBase
{
    /// <summary>
    /// Read from the rig again at each use, so a helper or test never holds a UI taken before
    /// OpenMenu ran.
    /// </summary>
    UserInterface Ui => rig.Ui;

    void Garage()
    {
        rig.OpenMenu();
        Ui.GoToGarage();
        rig.Host.RunFor(1f);
    }

    [Fact]
    public void An_untuned_car_opens_at_its_built_height_and_no_camber_and_confirming_stores_what_shows()
    {
        Garage();
        Ui.CarSettingsMode();
        Assert.Equal(CarTuning.DefaultSuspension(0), Ui.SuspensionSlider.value, 4);
        Assert.Equal(Ui.CamberMinValue, Ui.CamberSlider.value);
        // The sliders are set at once but the menu object is still hidden; it is up 1.1 seconds
        // later, so both sides of the delay are checked.
        Assert.False(Ui.CarSettingsMenu.activeSelf);
        rig.Host.RunFor(1.1f);
        Assert.True(Ui.CarSettingsMenu.activeSelf);
        Ui.NudgeSuspension(1);
        Ui.NudgeCamber(1);
        // Taken before confirming, so the stored numbers are compared with what the sliders showed
        // and not with constants.
        float s = Ui.SuspensionSlider.value, c = Ui.CamberSlider.value;
        Ui.ConfirmSettings();
        string id = Ui.CurrentIdentity;
        Assert.True(EncryptedPrefs.HasKey(PrefKeys.CarSuspension(id)));
        Assert.True(EncryptedPrefs.HasKey(PrefKeys.CarCamber(id)));
        // The key is spelled out here on purpose beside the PrefKeys checks above: changing the
        // suffix in PrefKeys would pass those checks but fail here, where players' existing values
        // would be lost.
        Assert.Equal(s, EncryptedPrefs.GetFloat(id + "MC_CSS", -1f));
        Assert.Equal(c, EncryptedPrefs.GetFloat(id + "MC_CSC", -1f));
        // The shared selection now, the overlay a second later.
        Assert.Equal(s, SharedObject.Instance.CarSuspension);
        Assert.Equal(c, SharedObject.Instance.CarCamber);
        Assert.False(Ui.BaseUI.activeSelf);
        rig.Host.RunFor(1.1f);
        Assert.True(Ui.BaseUI.activeSelf);
        Assert.False(Ui.TuningOpen);
    }

    /// <summary>
    /// One row runs past the upper ends and one past the lower ends, with the limit expected for
    /// each value.
    /// </summary>
    [Theory]
    [InlineData(5f, CarTuning.SuspensionMax, 50f, CarTuning.CamberMax)]
    [InlineData(-1f, CarTuning.SuspensionMin, -9f, CarTuning.CamberMin)]
    public void Slider_values_outside_the_range_reach_the_wheels_clamped(float suspension, float wantS, float camber, float wantC)
    {
        Garage();
        Ui.CarSettingsMode();
        // The value goes in without raising the change event and the handler is then called by
        // hand, so the clamping under test is what the handler passes on.
        Ui.SuspensionSlider.SetValueWithoutNotify(suspension);
        Ui.SuspensionSliderValues(Ui.SuspensionSlider);
        Ui.CamberSlider.SetValueWithoutNotify(camber);
        Ui.CamberSliderValues(Ui.CamberSlider);
        Assert.Equal(wantS, Ui.CurrentSuspensionValue);
        Assert.Equal(wantC, Ui.CurrentCamberValue);
        foreach (var w in Ui.CurrentCarWheels)
        {
            Assert.Equal(wantS, w.suspensionDistance);
            Assert.Equal(wantC, w.camber);
        }
        // The display car keeps its own copy of both values, so it is checked apart from the
        // wheels.
        var display = Ui.FakeCars[0].GetComponent<DisplayCar>();
        Assert.Equal(wantS, display.suspension);
        Assert.Equal(wantC, display.camber);
    }

    [Fact]
    public void Rims_wrap_both_ways_and_each_step_leaves_one_rim_per_wheel()
    {
        Garage();
        Ui.RimsSettings();
        Ui.PreviousRim();
        Assert.Equal(RimCatalogue.Count - 1, Ui.CurrentRimIndex);
        Ui.NextRim();
        Assert.Equal(0, Ui.CurrentRimIndex);
        // Starting from index 0, Count + 1 steps visit every rim, wrap to 0 and end on 1, which is
        // why index 1 is expected after ConfirmRims below.
        for (int i = 0; i < RimCatalogue.Count + 1; i++)
        {
            Ui.NextRim();
            // A frame runs before the children are counted, so the count is of the settled scene
            // and not of the moment of the swap.
            rig.Host.Step();
            var display = Ui.FakeCars[0].GetComponent<DisplayCar>();
            // Index 0 adds no rim object to the tyre; any other index adds one, so four tyres give
            // PreviousRims either 0 or 4 entries.
            int expected = Ui.CurrentRimIndex == 0 ? 0 : 1;
            foreach (var tyre in display.tyres)
            {
                int n = 0;
                foreach (var t in tyre.transform.Children) if (t.gameObject.name == RimCatalogue.RimObjectName) n++;
                Assert.Equal(expected, n);
            }
            Assert.Equal(expected * 4, Ui.PreviousRims.Count);
        }
        Ui.ConfirmRims();
        Assert.Equal(1, rig.Profile.GetCarRims(Ui.CurrentIdentity));
        Assert.Equal(1, SharedObject.Instance.CarRimsIndex);
    }

    [Fact]
    public void Paint_and_finish_act_on_a_car_that_allows_it_and_are_ignored_otherwise()
    {
        Garage();
        var a = Ui.CurrentSelectedCar.GetComponent<CarAttributes>();
        Assert.True(a.CanCustomizeColor);
        var blue = new Color(0.1f, 0.2f, 0.9f);
        Ui.ColorChanged(blue);
        Ui.ChangeMaterial(4);
        Assert.Equal(blue, a.BodyMaterial.color);
        Assert.Equal(blue, a.BodyDestroyedMaterial.color);
        Assert.Equal(blue, rig.Profile.CurrentHUDColor);
        Assert.Equal(CarTuning.Finishes[4].Glossiness, a.BodyMaterial.glossiness);
        // The colour is stored as six hex digits: 0.1, 0.2 and 0.9 of 255 are 25.5, 51 and 229.5,
        // which become 26, 51 and 230, or 1A, 33 and E6.
        Assert.Equal("1A33E6", EncryptedPrefs.GetString(Ui.CurrentIdentity + "MC_CC", ""));
        Assert.True(Ui.ColorMaterialsSelection[4].activeSelf);
        // The display model wears the same paint.
        var body = Ui.FakeCars[0].transform.Find("Body/Paintwork").GetComponent<MeshRenderer>();
        Assert.Same(a.BodyMaterial, body.materials[0]);

        // With the flag off both calls must leave things alone: the paint stays blue and the
        // stored finish stays 4.
        a.CanCustomizeColor = false;
        Ui.ColorChanged(Color.white);
        Ui.ChangeMaterial(0);
        Assert.Equal(blue, a.BodyMaterial.color);
        Assert.Equal(4, rig.Profile.GetColorMaterial(Ui.CurrentIdentity));
    }

    [Fact]
    public void A_locked_car_cannot_be_tuned()
    {
        Garage();
        // The car to the right is locked, so none of the three modes tried in turn may open.
        Ui.SwitchRightSelection();
        Ui.CarSettingsMode();
        Ui.RimsSettings();
        Ui.ColorSelection();
        Assert.False(Ui.TuningOpen);
    }

    [Fact]
    public void After_a_close_up_the_orbit_camera_eases_back_to_the_view_it_left()
    {
        Garage();
        var orbit = Ui.CameraRotationScript;
        // Remembered before the close-up, because these are the values the orbit camera has to
        // return to.
        float yaw = orbit.targetYaw, distance = orbit.orbitDistance;
        Ui.RimsSettings();
        rig.Host.RunFor(2f);
        var close = orbit.transform.position;
        Assert.True(Vector3.Distance(close, Ui.RimsSettingsCameraPos.transform.position) < 1f);
        Ui.ConfirmRims();
        rig.Host.RunFor(4f);
        Assert.True(orbit.enabled);
        Assert.Equal(yaw, orbit.targetYaw, 3);
        Assert.Equal(distance, orbit.orbitDistance, 3);
        // The targets alone could be right while the camera still hangs near the wheel, so its
        // real distance from the target is checked too, with half a unit of slack.
        Assert.True(Vector3.Distance(orbit.transform.position, orbit.target.position) > distance - 0.5f);
    }

    [Fact]
    public void Dragging_over_the_showroom_turns_the_view_in_the_garage_but_not_on_the_main_menu()
    {
        rig.OpenMenu();
        var orbit = Ui.CameraRotationScript;
        float yaw = orbit.targetYaw;
        rig.Host.Drag(new Vector2(700f, 420f), new Vector2(900f, 380f), 12);
        // Compared exactly: on the main menu the drag must not move the yaw at all, while the same
        // drag in the garage must turn it by more than 5 degrees.
        Assert.Equal(yaw, orbit.targetYaw);
        Ui.GoToGarage();
        rig.Host.RunFor(1f);
        rig.Host.Drag(new Vector2(700f, 420f), new Vector2(900f, 380f), 12);
        Assert.True(orbit.targetYaw > yaw + 5f, $"yaw {yaw} -> {orbit.targetYaw}");
        float distance = orbit.orbitDistance;
        rig.Host.Scroll(new Vector2(700f, 420f), 1f);
        Assert.True(orbit.orbitDistance < distance);
    }

    [Fact]
    public void The_detail_view_turns_to_each_part_and_closes_with_Esc()
    {
        rig.OpenMenu();
        Ui.GoToGarage();
        rig.Host.RunFor(1f);
        // This is the same step that reaches the locked car in the test above, so the detail view
        // opens for a car that cannot be tuned.
        Ui.SwitchRightSelection();
        rig.Key(Key.Alpha5, 0.1f);
        Assert.True(Ui.DetailPanel.activeSelf);
        Assert.False(Ui.BaseUI.activeSelf);
        var cam = Ui.DetailCamera;
        var follow = cam.GetComponent<SmoothFollow>();
        foreach (var (key, part) in new[] { (Key.Alpha1, cam.Tyre), (Key.Alpha2, cam.Headlight), (Key.Alpha4, cam.Plate) })
        {
            rig.Key(key, 2f);
            Assert.Same(part, follow.newTarget);
            var look = part.GetComponent<TargetValues>().tempPos;
            // After two seconds of easing the camera may still be up to 3 degrees off the
            // direction to the part's look point.
            Assert.True(Vec.Angle(cam.transform.forward, look - cam.transform.position) < 3f);
        }
        // The key that opened the view has another job inside it: it hands the camera from
        // SmoothFollow to CameraMover.
        rig.Key(Key.Alpha5, 2.2f);
        Assert.True(cam.GetComponent<CameraMover>().enabled);
        Assert.False(follow.enabled);
        rig.Key(Key.Escape, 0.2f);
        Assert.False(Ui.DetailPanel.activeSelf);
        Assert.False(cam.gameObject.activeSelf);
        Assert.True(Ui.BaseUI.activeSelf);
        Assert.Equal(MenuScreen.Garage, Ui.Current);
    }
}
