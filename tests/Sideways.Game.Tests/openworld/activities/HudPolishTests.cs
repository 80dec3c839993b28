/*
 * Exercises the driving HUD in the real open-world scene: where the cash gain and the refill
 * panels lie, and which part of the interface answers the pad and the keys. Each test puts the
 * player in a car first, then opens or triggers something and steps a few frames before reading
 * the result. Objects are looked up by their scene names, so renaming one breaks these tests.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld.Activities;

/// <summary>Where the driving HUD puts what it shows now and then, laid out by the real scene.</summary>
public class DrivingHudLayoutTests : RealOpenWorld
{
    /// <summary>
    /// Rectangles are taken in canvas coordinates, so objects under different parents can be
    /// compared directly.
    /// </summary>
    static Rect RectOf(string name)
    {
        var go = GameObject.Find(name);
        Assert.NotNull(go);
        return go.GetComponent<RectTransform>().canvasRect;
    }

    [Fact]
    public void A_cash_gain_stands_clear_of_the_cash_figure_the_gauges_and_the_pause_button()
    {
        IntoTheCar(0);
        // A six-digit gain makes a long text, "+300000", which puts the fit inside the plate to
        // the test.
        World.UpdateCashWithAnim(300000);
        host.Step(2);
        Assert.True(host.IsShown("CashAnim"));
        var gain = RectOf("CashAnim");
        foreach (var other in new[] { "CashDisplay", "CarStatus", "NosFillImage", "HealthBarFiller", "PauseButton" })
            Assert.False(gain.Overlaps(RectOf(other)), $"the gain {gain} covers {other} {RectOf(other)}");
        // The text fits its plate, so a large gain does not spill over its edges.
        Assert.Equal("+300000", host.TextOf("CashAnimText"));
        var text = RectOf("CashAnimText");
        Assert.True(text.x >= gain.x && text.xMax <= gain.xMax, $"the text {text} leaves its plate {gain}");
    }
}

/// <summary>The pad's D-pad on the driving HUD: the HUD's buttons when nothing navigates, the focus's when a menu does.</summary>
public class DrivingHudPadTests : RealOpenWorld
{
    /// <summary>
    /// Press and release each get a frame of their own, so the next call counts as a new press and
    /// not as a button still held.
    /// </summary>
    static void Pad(HeadlessHost host, GamepadButton b)
    {
        Input.SetGamepadButton(b, true); host.Step();
        Input.SetGamepadButton(b, false); host.Step();
    }

    /// <summary>
    /// Read afresh on each use; null when there is no event system or nothing has the focus.
    /// </summary>
    static string Selected => EventSystem.current?.currentSelectedGameObject?.name;

    [Fact]
    public void The_d_pad_changes_the_track_while_driving_and_only_moves_the_pause_menus_focus_while_it_is_open()
    {
        IntoTheCar(0);
        host.Step(5);
        string first = host.TextOf("trackText");
        Pad(host, GamepadButton.DpadRight);
        string second = host.TextOf("trackText");
        Assert.NotEqual(first, second);
        // With no focus on screen the D-pad belongs to the HUD, so the press changed the track
        // without selecting a button.
        Assert.Null(Selected);

        host.Tap(Key.Escape);
        host.Step(3);
        Assert.True(host.IsShown("PauseMenu"));
        string focusBefore = Selected;
        Assert.NotNull(focusBefore);
        Pad(host, GamepadButton.DpadDown);
        Assert.NotEqual(focusBefore, Selected);
        foreach (var d in new[] { GamepadButton.DpadRight, GamepadButton.DpadUp, GamepadButton.DpadLeft })
            Pad(host, d);
        // Compared with the track chosen before the pause: presses made while the menu is open
        // must not reach the radio.
        Assert.Equal(second, host.TextOf("trackText"));
        Assert.True(host.IsShown("PauseMenu"));
    }
}

/// <summary>The run's result: every button answers a key of its own, and the arrows still walk them.</summary>
public class RunResultKeysTests : RealOpenWorld
{
    static string Selected => EventSystem.current?.currentSelectedGameObject?.name;

    [Fact]
    public void G_takes_the_result_to_the_garage_and_the_arrows_still_move_the_focus()
    {
        IntoTheCar(0);
        var life = MiniGameController.Instance;
        // The screen is switched on directly, which spares the test from playing a run to its end.
        life.ResultScreen.SetActive(true);
        host.Step(2);
        Assert.True(host.IsShown("ResultScreen"));
        string first = Selected;
        Assert.NotNull(first);
        // The arrows are tried before G, because G leaves for another scene.
        host.Tap(Key.Right);
        Assert.NotEqual(first, Selected);

        // Makes sure the garage is not already the scene to load, so the check after the key press
        // proves that G set it.
        Assert.NotEqual(SceneNames.SelectionScene, LoadScene.SceneName);
        host.Tap(Key.G);
        Assert.Equal(SceneNames.SelectionScene, LoadScene.SceneName);
        Assert.Equal(1, Prefs.GetInt(MiniGameController.GoToGarageKey, 0));
    }
}

/// <summary>The pay-or-watch panels keep their buttons clear of where the adverts come up.</summary>
public class RefillPanelPlacementTests : RealOpenWorld
{
    [Theory]
    [InlineData("RepairPanel")]
    [InlineData("FuelReFillPanel")]
    public void No_button_of_the_panel_lies_in_the_medium_rectangle_column_or_under_the_top_banners(string panelName)
    {
        IntoTheCar(0);
        // The panel is opened by hand, so neither damage nor an empty tank has to be brought about
        // first.
        var panel = host.Find(panelName);
        Assert.NotNull(panel);
        panel.SetActive(true);
        host.Step(2);
        // Hidden buttons are included, since they may be shown later and have to keep clear as
        // well.
        var buttons = panel.GetComponentsInChildren<Button>(true);
        Assert.True(buttons.Length >= 4, $"{panelName} has {buttons.Length} buttons");
        foreach (var b in buttons)
        {
            var r = b.GetComponent<RectTransform>().canvasRect;
            // The advert column runs down the left and the banners along the top, so a button's
            // left and top edges are enough to judge it.
            Assert.True(r.x >= BannerLayout.MediumRectColumnWidth, $"{b.name} of {panelName} starts at x {r.x}, in the advert column");
            Assert.True(r.y >= BannerLayout.TopBannerHeight, $"{b.name} of {panelName} starts at y {r.y}, under the top banners");
        }
    }
}
