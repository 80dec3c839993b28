/*
 * Drives the settings panel inside a running menu rig and checks that a change reaches the stored
 * Prefs or profile, the live engine state and the panel's own widgets. The tests open the panel
 * with the O key, mostly through Open; the bad-quality test presses the key itself because its
 * value has to be planted first. After RestartGame the panel is opened again and its widgets are
 * read from the new instance. Tests that touch quality levels override the memory size first and
 * undo both in finally, since that state is static and would leak into later tests.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage.Settings;

/// <summary>The settings panel in the real menu: what it stores, what it applies, and what a restart gives back.</summary>
public class SettingPanelTests : MenuTestBase
{
    /// <summary>
    /// Uses the key rather than calling the panel, so the binding is exercised too. The check on
    /// the host makes a panel that did not open fail here, and not later on a widget.
    /// </summary>
    SettingPanel Open()
    {
        rig.OpenMenu();
        rig.Key(Key.O, 0.1f);
        Assert.True(rig.Host.IsShown("SettingsPanel"));
        return SettingPanel.instance;
    }

    [Fact]
    public void The_volume_is_stored_and_heard_at_once_in_the_menu_and_comes_back_after_a_restart()
    {
        var panel = Open();
        // The fallback differs from the expected value, so this passes only if 1 has really been
        // stored. The other Prefs checks in this test choose their fallbacks the same way.
        Assert.Equal(1f, Prefs.GetFloat(PrefKeys.MyVolume, -1f));
        panel.volume1.value = 0.35f;
        Assert.Equal(0.35f, AudioListener.volume, 3);
        Assert.Equal(0.35f, Prefs.GetFloat(PrefKeys.MyVolume, 1f), 3);
        // The listener and the pref are checked before a step, the label only after one.
        rig.Host.Step();
        Assert.Equal("35%", panel.VolumeAmountText.text);
        // The bar stops at its ends.
        panel.volume1.value = 7f;
        Assert.Equal(1f, Prefs.GetFloat(PrefKeys.MyVolume, 0f));
        // Moves off 1 again, so the restart has to bring back a value that differs from the
        // starting volume.
        panel.volume1.value = 0.35f;

        RestartGame();
        Assert.Equal(0.35f, AudioListener.volume, 3);
        panel = Open();
        Assert.Equal(0.35f, panel.volume1.value, 3);
    }

    [Fact]
    public void Control_scheme_and_quality_are_stored_in_both_numberings_and_survive_a_restart()
    {
        // Fixes the reported memory, so the quality checks do not depend on the machine that runs
        // them.
        SystemInfo.OverrideMemorySize(16384);
        try
        {
            var panel = Open();
            panel.ChangeControls(0);
            Assert.Equal(0, Prefs.GetInt(PrefKeys.ControllerType, -1));
            // One choice is stored under two keys with different bases: scheme 0 is 0 under
            // ControllerType and 1 under Cnt.
            Assert.Equal(1, Prefs.GetInt(PrefKeys.Cnt, -1));
            Assert.Equal(VehicleSettings.MobileController.SteeringWheel, VehicleSettings.Instance.mobileController);
            Assert.True(panel.Controls[0].activeSelf);
            Assert.False(panel.Controls[1].activeSelf);
            // There is no scheme 5, so the call must leave the stored 0 alone.
            panel.ChangeControls(5);
            Assert.Equal(0, Prefs.GetInt(PrefKeys.ControllerType, -1));

            panel.ChangeGraphics(3);
            Assert.Equal(3, QualitySettings.GetQualityLevel());
            Assert.Equal(3, Prefs.GetInt(PrefKeys.Graphics, -1));
            Assert.Equal(3, Prefs.GetInt(PrefKeys.QualityLevel, -1));
            Assert.True(panel.Graphics[3].activeSelf);
            // Count is one past the last index, the nearest value that must be refused.
            panel.ChangeGraphics(QualitySettings.names.Count);
            Assert.Equal(3, QualitySettings.GetQualityLevel());

            RestartGame();
            panel = Open();
            Assert.True(panel.Controls[0].activeSelf);
            Assert.True(panel.Graphics[3].activeSelf);
            Assert.Equal(3, QualitySettings.GetQualityLevel());
        }
        finally
        {
            SystemInfo.OverrideMemorySize(null);
            QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);
        }
    }

    [Fact]
    public void A_stored_quality_that_is_no_level_runs_level_two()
    {
        SystemInfo.OverrideMemorySize(16384);
        try
        {
            rig.OpenMenu();
            Prefs.SetInt(PrefKeys.QualityLevel, 42);
            // Starts from level 0, so the 2 found below can only come from opening the panel with
            // the bad value stored.
            QualitySettings.SetQualityLevel(0);
            rig.Key(Key.O, 0.1f);
            Assert.Equal(2, QualitySettings.GetQualityLevel());
            // The replacement is written back as well, so 42 does not survive in the store.
            Assert.Equal(2, Prefs.GetInt(PrefKeys.QualityLevel, -1));
        }
        finally
        {
            SystemInfo.OverrideMemorySize(null);
            QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);
        }
    }

    [Fact]
    public void Arrows_step_the_rows_keys_flip_the_switches_and_Esc_closes()
    {
        SystemInfo.OverrideMemorySize(16384);
        try
        {
            var panel = Open();
            Assert.Equal("ChangeControls0Btn", EventSystem.focusedSelectable?.name);
            int before = Prefs.GetInt(PrefKeys.ControllerType, 0);
            rig.Key(Key.Right, 0.05f);
            // Schemes end at index 2, so the step is capped: from 0 it goes to 1, from 2 it stays
            // at 2. The graphics row below is capped at 3 in the same way.
            Assert.Equal(Math.Min(2, before + 1), Prefs.GetInt(PrefKeys.ControllerType, 0));
            Assert.Equal("ChangeControls" + Math.Min(2, before + 1) + "Btn", EventSystem.focusedSelectable?.name);
            rig.Key(Key.Down, 0.05f);
            Assert.StartsWith("ChangeGraphics", EventSystem.focusedSelectable?.name);
            int q = Prefs.GetInt(PrefKeys.Graphics, QualitySettings.GetQualityLevel());
            rig.Key(Key.Right, 0.05f);
            Assert.Equal(Math.Min(3, q + 1), QualitySettings.GetQualityLevel());
            // Down to the bar: Left lowers the volume and leaves the rows above alone.
            rig.Key(Key.Down, 0.05f);
            Assert.Equal("volume1", EventSystem.focusedSelectable?.name);
            rig.Key(Key.Left, 0.05f);
            rig.Key(Key.Left, 0.05f);
            // Two presses take 0.1 in all off the starting volume of 1.
            Assert.Equal(0.9f, Prefs.GetFloat(PrefKeys.MyVolume, 1f), 3);
            Assert.Equal(0.9f, AudioListener.volume, 3);
            Assert.Equal(Math.Min(3, q + 1), QualitySettings.GetQualityLevel());
            rig.Key(Key.Down, 0.05f);
            Assert.Equal("ToggleSoundsBtn", EventSystem.focusedSelectable?.name);

            // The letter keys work while the focus rests on ToggleSoundsBtn, so they do not depend
            // on the focused row. The expected values rely on music and slow motion starting on
            // and HD mode starting off.
            rig.Key(Key.M, 0.05f);
            Assert.Equal(0, rig.Profile.GetMusicPrefs());
            Assert.Equal("OFF", panel.MusicStateText.text);
            rig.Key(Key.H, 0.05f);
            Assert.Equal(1, rig.Profile.GetHDMode());
            // The HD mode flag is what EffectsStateText shows.
            Assert.Equal("ON", panel.EffectsStateText.text);
            rig.Key(Key.L, 0.05f);
            Assert.Equal(0, rig.Profile.GetSlowMo());

            rig.Key(Key.Escape, 0.1f);
            Assert.False(rig.Host.IsShown("SettingsPanel"));
            Assert.True(rig.Host.IsShown("MainMenuCanvas"));
        }
        finally
        {
            SystemInfo.OverrideMemorySize(null);
            QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);
        }
    }

    [Fact]
    public void The_language_row_waits_in_the_panel()
    {
        var panel = Open();
        Assert.NotNull(panel.LanguageRow);
        Assert.Equal("LanguageRow", panel.LanguageRow.name);
        Assert.True(rig.Host.IsShown("LanguageRow"));
    }
}
