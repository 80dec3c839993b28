/*
 * Plays the open world through a headless host and checks which panels are shown, where the focus
 * is and what Prefs holds after each key tap. The constructor starts the host and registers the
 * scenes; a test then calls IntoPlay, which loads the world and closes the objective panel,
 * because pausing is only tried from running play. Volume and control choice live in Prefs, so a
 * test that needs a known start writes it before IntoPlay. A few steps call the menu directly
 * where no key is under test.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage.Settings;

/// <summary>The pause menu and the settings panel over it, in the real open world, driven by keys only.</summary>
public class PauseSettingsTests : GameTestBase
{
    readonly HeadlessHost host;

    public PauseSettingsTests()
    {
        host = StartHost();
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.2f; n.FillRate = 1f; n.Seed = 3; };
        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        // Loading OpenWorldNew ends up in the scene built by PlayScene.Build, so IntoPlay can ask
        // for it by the name the game uses.
        SceneManager.RegisterAlias(SceneNames.OpenWorldNew, SceneNames.PlayScene);
        SceneManager.Register(SceneNames.SelectionScene, 2, _ => { });
        LoadScene.SceneName = SceneNames.OpenWorldNew;
    }

    void IntoPlay()
    {
        SceneManager.LoadScene(SceneNames.OpenWorldNew);
        host.Step(2);
        // Waits up to 15 seconds for the panel instead of a fixed number of steps; the two asserts
        // here make a failed start show up in the setup and not as a puzzling failure later.
        Assert.True(host.RunUntil(() => host.IsShown("StartObjectivePanel"), 15f));
        host.Tap(Key.Enter);
        Assert.True(host.IsShown("GameplayCanvas"));
    }

    static string Focused => EventSystem.focusedSelectable?.name;

    [Fact]
    public void Esc_pauses_O_opens_settings_the_arrows_set_the_volume_and_Esc_goes_back_to_the_pause_menu()
    {
        Prefs.SetFloat(PrefKeys.MyVolume, 0.8f);
        IntoPlay();
        host.Tap(Key.Escape);
        Assert.True(host.IsShown("PauseMenu"));
        Assert.Equal(0f, AudioListener.volume);

        host.Tap(Key.O);
        Assert.True(host.IsShown("SettingsPanel"));
        var panel = SettingPanel.instance;
        Assert.NotNull(panel);
        Assert.Equal(0.8f, panel.volume1.value, 3);
        Assert.Equal("ChangeControls0Btn", Focused);

        // Down to the volume bar, then Left twice: two steps of 5 %.
        host.Tap(Key.Down);
        host.Tap(Key.Down);
        Assert.Equal("volume1", Focused);
        host.Tap(Key.Left);
        host.Tap(Key.Left);
        Assert.Equal(0.7f, panel.volume1.value, 3);
        // The fallback of 1 differs from the expected 0.7, so a value that was never stored cannot
        // pass.
        Assert.Equal(0.7f, Prefs.GetFloat(PrefKeys.MyVolume, 1f), 3);
        // The bar and Prefs are checked right after the tap, but the label only after one more
        // step.
        host.Step();
        Assert.Equal("70%", panel.VolumeAmountText.text);
        // In play the new volume waits: the paused world stays silent.
        Assert.Equal(0f, AudioListener.volume);
        // At the end of the bar the focus moves on instead.
        host.Tap(Key.Right);
        // One Right goes from 0.70 to 0.75, and that is the value the listener must take on at the
        // end of the test.
        Assert.Equal(0.75f, panel.volume1.value, 3);

        host.Tap(Key.Escape);
        Assert.False(host.IsShown("SettingsPanel"));
        Assert.True(host.IsShown("PauseMenu"));
        Assert.Equal("ResumeButton", Focused);

        // Resuming brings the stored volume back.
        host.Tap(Key.Escape);
        Assert.False(host.IsShown("PauseMenu"));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(0.75f, AudioListener.volume, 3);
    }

    [Fact]
    public void The_pause_menus_control_row_follows_the_arrows_and_both_numberings_agree()
    {
        IntoPlay();
        host.Tap(Key.Escape);
        var menu = host.Find("PauseMenu").GetComponent<pausemenu>();
        Assert.True(menu.Btn_cnt[0].activeSelf);
        menu.SetContolles(1);
        Assert.Equal(VehicleSettings.MobileController.SteeringWheel, VehicleSettings.Instance.mobileController);
        Assert.True(menu.Btn_cnt[1].activeSelf);
        Assert.False(menu.Btn_cnt[0].activeSelf);
        // The menu's index 1 is 0 under ControllerType, while Cnt keeps the menu's own index, as
        // the 2 below shows. The fallback of -1 keeps a missing entry from passing as the stored
        // 0.
        Assert.Equal(0, Prefs.GetInt(PrefKeys.ControllerType, -1));
        // Focus the row and step right: tilt.
        EventSystem.current.SetSelectedGameObject(host.Find("SetContolles1Btn"));
        host.Step();
        host.Tap(Key.Right);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Cnt, 0));
        Assert.Equal(VehicleSettings.MobileController.Gyro, VehicleSettings.Instance.mobileController);
        Assert.Equal("SetContolles2Btn", Focused);
        // An index of 9 must leave the stored 2 alone.
        menu.SetContolles(9);
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Cnt, 0));

        // M flips music and mutes the radio; again brings it back.
        host.Tap(Key.M);
        Assert.Equal(0, PlayerInventory.Instance.GetMusicPrefs());
        Assert.True(ScenesController.Instance.audioSource.mute);
        Assert.Equal("OFF", menu.MusicStateText.text);
        host.Tap(Key.M);
        Assert.Equal(1, PlayerInventory.Instance.GetMusicPrefs());
        Assert.False(ScenesController.Instance.audioSource.mute);
    }
}
