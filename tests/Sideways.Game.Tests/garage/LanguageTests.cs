/*
 * Drives the language choice through the menu and compares what the labels display with
 * Texts.Language and the index stored in the profile. The popup tests open the menu without
 * ClosePanels, which would answer the popup itself. Switches are made by click, by key or by a
 * direct call on the LanguageManager. The last test builds only the settings row in an empty
 * scene, where no LanguageManager exists.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage;

/// <summary>The two languages on the real menu: the first start's choice, the settings switch, the refresh and the stored choice.</summary>
public class LanguageTests : MenuTestBase
{
    /// <summary>
    /// Reads the line as laid out for display, not the text property, which keeps the English the
    /// code wrote. Inactive children are searched too, so a hidden label can still be found.
    /// </summary>
    string Shown(string name)
    {
        var t = rig.Host.Find(name).GetComponentInChildren<Text>(true);
        return t.GetLines()[0];
    }

    /// <summary>
    /// Labels display shaped Arabic, so an expected string must go through the same shaper before
    /// it can equal a displayed line.
    /// </summary>
    static string Arabic(string s) => ArabicShaper.Shape(s);

    [Fact]
    public void The_first_start_asks_for_the_language_and_every_label_follows_the_choice_and_the_switch()
    {
        rig.OpenMenu(closePanels: false);
        Assert.True(rig.Host.IsShown("LanguagePopup"));
        Assert.False(rig.Host.IsShown("GoToGarageBtn"));
        Assert.False(rig.Profile.IsLanguageSelected());

        rig.Host.Click("PickLanguageButtonBtn0");
        rig.Host.Step(2);
        Assert.False(rig.Host.IsShown("LanguagePopup"));
        Assert.True(rig.Host.IsShown("GoToGarageBtn"));
        Assert.Equal(Texts.ArabicIndex, rig.Profile.GetLanguageSelected());
        Assert.Equal(Arabic("العب"), Shown("GoToGarageBtn"));
        Assert.Equal(Arabic("سيارتك"), Shown("YourRideTitle"));
        // Code keeps reading the English it wrote.
        Assert.Equal("PLAY", rig.Host.Find("GoToGarageBtn").GetComponentInChildren<Text>().text);
        // Whatever else a first start puts up is closed here, before the test goes on to the
        // options button.
        rig.ClosePanels();

        // The settings offer the other language; J switches, and the same labels change without a reload.
        rig.Host.Click("OptionsBtn");
        rig.Host.Step(2);
        // Kept so that Assert.Same below can show that the switch did not reload the scene.
        var scene = SceneManager.GetActiveScene();
        Assert.True(rig.Host.IsShown("SettingsEnglishButton"));
        Assert.False(rig.Host.IsShown("SettingsArabicButton"));
        Assert.Equal(Arabic("اللغة"), Shown("LanguageLabel"));
        Assert.Equal(Arabic("الإعدادات"), Shown("SettingsTitle"));
        rig.Key(Key.J);
        Assert.Equal(GameLanguage.English, Texts.Language);
        Assert.Equal(Texts.EnglishIndex, rig.Profile.GetLanguageSelected());
        Assert.Equal("LANGUAGE", Shown("LanguageLabel"));
        Assert.Equal("SETTINGS", Shown("SettingsTitle"));
        Assert.Equal("PLAY", Shown("GoToGarageBtn"));
        Assert.True(rig.Host.IsShown("SettingsArabicButton"));
        Assert.False(rig.Host.IsShown("SettingsEnglishButton"));
        Assert.Same(scene, SceneManager.GetActiveScene());

        // And back with the mouse on the offered language.
        rig.Host.Click("SettingsArabicButton");
        rig.Host.Step(2);
        Assert.Equal(GameLanguage.Arabic, Texts.Language);
        Assert.Equal(Arabic("العب"), Shown("GoToGarageBtn"));
        Assert.Equal(Arabic("الإعدادات"), Shown("SettingsTitle"));
    }

    [Fact]
    public void The_choice_survives_a_restart_and_the_popup_does_not_come_back()
    {
        rig.OpenMenu(closePanels: false);
        rig.Host.Click("PickLanguageButtonBtn0");
        rig.Host.Step(2);
        rig.ClosePanels();

        // The rig must not close panels here: ClosePanels clicks PickLanguageButtonBtn1 whenever
        // it is shown, which would hide a popup that came back.
        RestartGame(closePanels: false);
        Assert.Equal(GameLanguage.Arabic, Texts.Language);
        Assert.False(rig.Host.IsShown("LanguagePopup"));
        Assert.True(rig.Host.IsShown("GoToGarageBtn"));
        Assert.Equal(Arabic("العب"), Shown("GoToGarageBtn"));
    }

    [Fact]
    public void The_popup_works_with_keys_alone()
    {
        rig.OpenMenu(closePanels: false);
        // The focus starts on button 1 and Right moves it to button 0, the Arabic one, so Enter
        // must act on the moved focus for the test to pass.
        Assert.Equal("PickLanguageButtonBtn1", EventSystem.focusedSelectable?.name);
        rig.Key(Key.Right);
        Assert.Equal("PickLanguageButtonBtn0", EventSystem.focusedSelectable?.name);
        rig.Key(Key.Enter);
        Assert.Equal(GameLanguage.Arabic, Texts.Language);
        Assert.False(rig.Host.IsShown("LanguagePopup"));
    }

    [Fact]
    public void The_english_only_objects_show_in_english_alone()
    {
        rig.OpenMenu();
        var only = new GameObject("EnglishOnly");
        var here = new GameObject("SceneEnglishOnly");
        var manager = LanguageManager.instance;
        manager.EnglishTexts = new[] { only };
        // This object carries the very component that hides it, so the return to English has to
        // reach it while it is inactive.
        here.AddComponent<LanguageRepresnter>().EnglishTexts = new[] { here };
        // A frame runs first, so the new component can start before the language changes.
        rig.Host.Step();
        manager.PickArabic();
        Assert.False(only.activeSelf);
        Assert.False(here.activeSelf);
        manager.PickEnglish();
        Assert.True(only.activeSelf);
        Assert.True(here.activeSelf);
    }

    [Fact]
    public void The_settings_row_switches_language_where_the_menu_is_not()
    {
        LoadEmptyScene("Play");
        GameServices.Ensure();
        var canvas = Widgets.Canvas("SettingsCanvas", 0);
        var row = Ui.Element("LanguageRow", canvas.transform);
        row.Place(Theme.Centre, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(700f, 80f));
        LanguageScreen.FillRow(row.transform);
        rig.Host.Step(2);
        // The row has to do the whole switch on its own here: the language of the texts, the
        // stored index and the swap of the two buttons.
        Assert.Null(LanguageManager.instance);
        Assert.True(rig.Host.IsShown("SettingsArabicButton"));
        Assert.False(rig.Host.IsShown("SettingsEnglishButton"));

        rig.Host.Tap(Key.J);
        rig.Host.Step();
        Assert.Equal(GameLanguage.Arabic, Texts.Language);
        Assert.Equal(Texts.ArabicIndex, rig.Profile.GetLanguageSelected());
        Assert.True(rig.Host.IsShown("SettingsEnglishButton"));
        Assert.False(rig.Host.IsShown("SettingsArabicButton"));

        rig.Host.Click("SettingsEnglishButton");
        rig.Host.Step();
        Assert.Equal(GameLanguage.English, Texts.Language);
        Assert.Equal(Texts.EnglishIndex, rig.Profile.GetLanguageSelected());
    }
}
