using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage.Settings;

/// <summary>The profile's name and age typed on the on-screen keyboard, with the gamepad alone or the mouse, in the real menu.</summary>
public class ProfileKeyboardTests : MenuTestBase
{
    UserNameManager names;
    OnScreenKeyboard Keyboard => names.Keyboard;

    void Open()
    {
        rig.OpenMenu();
        rig.Key(Key.Alpha4, 0.1f);
        Assert.True(rig.Host.IsShown("PlayerProfile"));
        names = rig.Host.Find("PlayerProfile").GetComponent<UserNameManager>();
    }

    void Pad(GamepadButton b) => rig.Host.Tap(b);

    /// <summary>Walks the focus to <paramref name="name"/> with the D-pad, as a player looking at the screen would.</summary>
    void PadTo(string name)
    {
        for (int i = 0; i < 40; i++)
        {
            var f = EventSystem.focusedSelectable;
            Assert.NotNull(f);
            if (f.name == name) return;
            var d = rig.Host.CentreOf(name) - rig.Host.CentreOf(f.name);
            // Window pixels, y down: along the row first; where that leads nowhere, up or down.
            var across = d.X < 0 ? GamepadButton.DpadLeft : GamepadButton.DpadRight;
            var upDown = d.Y < 0 ? GamepadButton.DpadUp : GamepadButton.DpadDown;
            bool rowFirst = MathF.Abs(d.X) > 15f;
            Pad(rowFirst ? across : upDown);
            if (ReferenceEquals(EventSystem.focusedSelectable, f) && MathF.Abs(d.Y) > 15f && rowFirst) Pad(upDown);
        }
        Assert.Fail($"the D-pad never reached {name} (at {EventSystem.focusedSelectable?.name})");
    }

    void PadType(string letters)
    {
        foreach (var c in letters)
        {
            PadTo(OnScreenKeyboard.KeyName(c));
            Pad(GamepadButton.South);
        }
    }

    void OpenByPad(string edit)
    {
        PadTo(edit);
        Pad(GamepadButton.South);
        Assert.True(rig.Host.IsShown("OnScreenKeyboard"));
    }

    [Fact]
    public void A_name_typed_with_gamepad_presses_alone_is_kept_on_start()
    {
        Open();
        OpenByPad("EditNameBtn");
        Assert.False(names.NameInput.isFocused);
        Assert.False(Keyboard.DigitsOnly);
        Assert.False(rig.Host.IsShown("PageKey"));
        // An empty line starts with one capital.
        Assert.Equal(OnScreenKeyboard.Shift.Once, Keyboard.ShiftState);
        Assert.Equal("K", rig.Host.TextOf("Key_K"));
        PadType("kai");
        Assert.Equal("Kai", Keyboard.Typed);
        Assert.Equal("k", rig.Host.TextOf("Key_K"));

        // X is a space; Y twice locks capitals, a third time lets go.
        Pad(GamepadButton.West);
        Pad(GamepadButton.North);
        Pad(GamepadButton.North);
        Assert.Equal("CAPS", rig.Host.TextOf("ShiftKey"));
        PadType("dj");
        Pad(GamepadButton.North);
        PadType("xq");
        Assert.Equal("Kai DJxq", Keyboard.Typed);
        // B deletes one letter a press.
        Pad(GamepadButton.East);
        Pad(GamepadButton.East);
        Assert.Equal("Kai DJ", Keyboard.Typed);
        Assert.True(rig.Host.IsShown("OnScreenKeyboard"));
        Assert.Equal(UserNameManager.DefaultName, Prefs.GetString(PrefKeys.UserName, UserNameManager.DefaultName));

        Pad(GamepadButton.Start);
        Assert.False(rig.Host.IsShown("OnScreenKeyboard"));
        Assert.True(rig.Host.IsShown("PlayerProfile"));
        Assert.Equal("Kai DJ", Prefs.GetString(PrefKeys.UserName, ""));
        Assert.Equal("Kai DJ", names.UserName.text);
        // The focus is back on the profile, where it was.
        Assert.Equal("EditNameBtn", EventSystem.focusedSelectable?.name);
        // An empty name is refused on the keyboard itself, and B on the profile closes it as before.
        Pad(GamepadButton.South);
        for (int i = 0; i < 6; i++) Pad(GamepadButton.East);
        Pad(GamepadButton.Start);
        Assert.True(rig.Host.IsShown("OnScreenKeyboard"));
        Assert.Equal(UserNameManager.NameRefused, rig.Host.TextOf("KeyboardMessage"));
        Pad(GamepadButton.Back);
        Assert.Equal("Kai DJ", Prefs.GetString(PrefKeys.UserName, ""));
        Pad(GamepadButton.East);
        Assert.False(rig.Host.IsShown("PlayerProfile"));
    }

    [Fact]
    public void Clicked_keys_stop_at_sixteen_letters_and_cancel_leaves_the_stored_name()
    {
        Prefs.SetString(PrefKeys.UserName, "Rio");
        Open();
        // The mouse opens it with the button beside the box; it starts from what is stored.
        rig.Host.Click("KeyboardNameBtn");
        Assert.True(rig.Host.IsShown("OnScreenKeyboard"));
        Assert.Equal("Rio", Keyboard.Typed);
        Assert.Equal(OnScreenKeyboard.Shift.Off, Keyboard.ShiftState);
        for (int i = 0; i < 15; i++) rig.Host.Click(i % 2 == 0 ? "Key_Z" : "Key_Period");
        Assert.Equal(UserNameManager.MaxNameLength, Keyboard.Typed.Length);
        Assert.Equal("Rioz.z.z.z.z.z.z", Keyboard.Typed);
        Assert.Equal("16 LETTERS AT MOST", rig.Host.TextOf("KeyboardMessage"));

        rig.Host.Click("CancelKey");
        Assert.False(rig.Host.IsShown("OnScreenKeyboard"));
        Assert.Equal("Rio", Prefs.GetString(PrefKeys.UserName, ""));
        Assert.Equal("Rio", names.NameInput.text);
        Assert.Equal("Rio", names.UserName.text);

        // Esc cancels too; keys typed on a real keyboard go in as typed.
        rig.Host.Click("KeyboardNameBtn");
        rig.Host.Type("Ab");
        Assert.Equal("RioAb", Keyboard.Typed);
        rig.Host.Tap(Key.Backspace);
        Assert.Equal("RioA", Keyboard.Typed);
        rig.Host.Tap(Key.Escape);
        Assert.False(rig.Host.IsShown("OnScreenKeyboard"));
        Assert.Equal("Rio", Prefs.GetString(PrefKeys.UserName, ""));
        Assert.True(rig.Host.IsShown("PlayerProfile"));
    }

    [Theory]
    [InlineData("0", 0)]
    [InlineData("121", 0)]
    [InlineData("1204", 120)]
    [InlineData("7", 7)]
    public void The_age_pad_takes_digits_and_refuses_ages_outside_1_to_120(string digits, int stored)
    {
        Open();
        OpenByPad("EditAgeBtn");
        Assert.True(Keyboard.DigitsOnly);
        Assert.False(rig.Host.IsShown("Key_A"));
        Assert.False(rig.Host.IsShown("SpaceKey"));
        Assert.False(rig.Host.IsShown("ShiftKey"));
        PadType(digits);
        Pad(GamepadButton.Start);
        Assert.Equal(stored, Prefs.GetInt(PrefKeys.UserAge, 0));
        Assert.Equal(stored == 0, rig.Host.IsShown("OnScreenKeyboard"));
        if (stored == 0) Assert.Equal("AN AGE FROM 1 TO 120", rig.Host.TextOf("KeyboardMessage"));
        else Assert.Equal(stored.ToString(), names.AGEGET.text);
    }

    [Fact]
    public void In_arabic_the_keyboard_opens_on_the_arabic_letters_and_types_an_arabic_name()
    {
        Open();
        Texts.Language = GameLanguage.Arabic;
        rig.Host.Step();
        OpenByPad("EditNameBtn");
        Assert.True(Keyboard.ArabicPage);
        Assert.True(rig.Host.IsShown("Key_ع"));
        Assert.False(rig.Host.IsShown("Key_Q"));
        // No capitals in Arabic: the shift is not to be had.
        Assert.False(rig.Host.Get<Button>("ShiftKey").interactable);
        PadType("علي");
        Pad(GamepadButton.West);
        // LB goes to the English letters and back.
        Pad(GamepadButton.LeftBumper);
        Assert.False(Keyboard.ArabicPage);
        Assert.True(rig.Host.IsShown("Key_Q"));
        PadType("jo");
        Pad(GamepadButton.RightBumper);
        Assert.True(rig.Host.IsShown("Key_ع"));
        PadType("ة");
        Assert.Equal("علي joة", Keyboard.Typed);
        Pad(GamepadButton.Start);
        Assert.Equal("علي joة", Prefs.GetString(PrefKeys.UserName, ""));
    }
}
