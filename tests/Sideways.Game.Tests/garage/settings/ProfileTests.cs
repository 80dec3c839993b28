/*
 * Opens the profile in the real menu and checks that what the player enters, what is stored and
 * what the panel shows agree. The rule tables hand text straight to the update methods, while the
 * key tests go through the input boxes and the picture picker. Tests that call RestartGame must
 * then call Open and fetch their components again before checking what was loaded from storage.
 * The small panel tests at the end need only an empty scene and move time on with Run.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage.Settings;

/// <summary>The player profile in the real menu: the name and age rules, typing them, and the picture picker.</summary>
public class ProfileTests : MenuTestBase
{
    readonly string pictures;

    public ProfileTests()
    {
        pictures = Path.Combine(DataDir, "Pictures");
        Directory.CreateDirectory(pictures);
        // Points the picker at a folder under the test's data directory, so the list holds only
        // what the test puts there.
        PhotoLoader.FolderOverride = pictures;
    }

    /// <summary>
    /// Opens the menu itself, so it also works right after RestartGame. The component it returns
    /// belongs to the menu just opened.
    /// </summary>
    UserNameManager Open()
    {
        rig.OpenMenu();
        rig.Key(Key.Alpha4, 0.1f);
        Assert.True(rig.Host.IsShown("PlayerProfile"));
        return rig.Host.Find("PlayerProfile").GetComponent<UserNameManager>();
    }

    /// <summary>
    /// Bypasses the input boxes, which filter on their own: the age box drops letters while typing.
    /// This way the update methods meet the raw text.
    /// </summary>
    static Text TextOf(string s)
    {
        var go = new GameObject("Input");
        var t = go.AddComponent<Text>();
        t.text = s;
        return t;
    }

    /// <summary>
    /// A null means the name is refused and the default stays. Control, direction and zero-width
    /// characters are dropped, as are &lt; &gt; / and ;, so a name made only of invisible ones ends
    /// up empty. A lone space counts as a name, and 26 letters are cut after the sixteenth, p.
    /// </summary>
    [Theory]
    [InlineData("Rio", "Rio")]
    [InlineData(" ", " ")]
    [InlineData("", null)]
    [InlineData("\u0007\u202E\u200B", null)]
    [InlineData("Ali\u202Eevil\u0000", "Alievil")]
    [InlineData("سارة", "سارة")]
    [InlineData("Jo-Ann O'Neil_2", "Jo-Ann O'Neil_2")]
    [InlineData("<b>drop;table</b>", "bdroptableb")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnop")]
    public void Names_are_cleaned_and_an_empty_one_changes_nothing(string typed, string stored)
    {
        var names = Open();
        names.UpdateUserName(TextOf(typed));
        Assert.Equal(stored ?? UserNameManager.DefaultName, Prefs.GetString(PrefKeys.UserName, UserNameManager.DefaultName));
        Assert.Equal(stored ?? UserNameManager.DefaultName, names.UserName.text);
    }

    /// <summary>
    /// An expected 0 means nothing was stored. Spaces around the number are allowed, 2.5 is refused
    /// and not rounded, and 99999999999 is too large for an int and must be refused without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("25", 25)]
    [InlineData(" 42 ", 42)]
    [InlineData("120", 120)]
    [InlineData("0", 0)]
    [InlineData("-3", 0)]
    [InlineData("abc", 0)]
    [InlineData("121", 0)]
    [InlineData("2.5", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("", 0)]
    public void Ages_are_whole_years_from_1_to_120(string typed, int stored)
    {
        var names = Open();
        Assert.Equal(UserNameManager.NoAge, names.AGEGET.text);
        names.UpdateUserAge(TextOf(typed));
        Assert.Equal(stored, Prefs.GetInt(PrefKeys.UserAge, 0));
        Assert.Equal(stored > 0 ? stored.ToString() : UserNameManager.NoAge, names.AGEGET.text);
    }

    [Fact]
    public void Keys_type_the_name_and_age_and_a_restart_shows_them()
    {
        var names = Open();
        Assert.Equal(UserNameManager.DefaultName, names.UserName.text);
        rig.Key(Key.Alpha1, 0.05f);
        Assert.True(names.NameInput.isFocused);
        // Keys of the panel's buttons are letters of the name now.
        rig.Host.Type("Nina P");
        rig.Host.Tap(Key.Enter);
        Assert.False(names.NameInput.isFocused);
        Assert.Equal("Nina P", Prefs.GetString(PrefKeys.UserName, ""));
        Assert.True(rig.Host.IsShown("PlayerProfile"));

        rig.Key(Key.Alpha2, 0.05f);
        Assert.True(names.AgeInput.isFocused);
        // The box drops the x as it is typed, leaving 31.
        rig.Host.Type("3x1");
        Assert.Equal("31", names.AgeInput.text);
        rig.Host.Tap(Key.Enter);
        Assert.Equal(31, Prefs.GetInt(PrefKeys.UserAge, 0));

        rig.Key(Key.Escape, 0.1f);
        Assert.False(rig.Host.IsShown("PlayerProfile"));
        RestartGame();
        names = Open();
        Assert.Equal("Nina P", names.UserName.text);
        Assert.Equal("31", names.AGEGET.text);
    }

    /// <summary>
    /// Red climbs with the column, in whole-number steps: column 550 of 1100 gives 550 * 255 / 1100
    /// = 127. Blue and alpha are constant and green stays 0.
    /// </summary>
    static byte[] Gradient(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++) { rgba[i * 4] = (byte)(i % w * 255 / w); rgba[i * 4 + 2] = 180; rgba[i * 4 + 3] = 255; }
        return Png.Encode(new Picture(w, h, rgba));
    }

    [Fact]
    public void A_picture_picked_from_the_folder_is_shrunk_stored_whole_and_shown_after_a_restart()
    {
        // The prefixes fix the order of the list: a_broken.png is entry 0 and b_big.png entry 1.
        // The text file must not be listed, so there is no entry 2.
        File.WriteAllBytes(Path.Combine(pictures, "b_big.png"), Gradient(1100, 700));
        File.WriteAllBytes(Path.Combine(pictures, "a_broken.png"), new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0 });
        File.WriteAllText(Path.Combine(pictures, "notes.txt"), "not listed");
        Open();
        var photo = rig.Host.Find("PlayerProfile").GetComponent<PhotoLoader>();

        rig.Key(Key.P, 0.05f);
        Assert.True(rig.Host.IsShown("PickerPanel"));
        Assert.True(rig.Host.IsShown("PickEntry1Btn"));
        Assert.False(rig.Host.IsShown("PickEntry2Btn"));
        Assert.Equal("PickEntry0Btn", EventSystem.focusedSelectable?.name);

        // The damaged one first: one line, nothing stored.
        rig.Key(Key.Enter, 0.05f);
        Assert.False(rig.Host.IsShown("PickerPanel"));
        Assert.Null(photo.Shown);
        Assert.StartsWith("Couldn't load texture from a_broken.png:", photo.StatusText.text);
        Assert.False(File.Exists(PhotoLoader.StoredPath));

        // The picker closed after the failed pick, so it has to be opened again before Down can
        // reach the second entry.
        rig.Key(Key.P, 0.05f);
        rig.Key(Key.Down, 0.05f);
        rig.Key(Key.Enter, 0.05f);
        Assert.NotNull(photo.Shown);
        // 1100 by 700 shrinks to 512 wide, and 700 * 512 / 1100 is 325.8, rounded to 326.
        Assert.Equal((512, 326), (photo.Shown.Width, photo.Shown.Height));
        Assert.NotNull(photo.ProfileImage.sprite);
        Assert.True(File.Exists(PhotoLoader.StoredPath));
        Assert.False(File.Exists(PhotoLoader.StoredPath + ".tmp"));
        var stored = Png.Decode(File.ReadAllBytes(PhotoLoader.StoredPath), 512, out _);
        // The stored file is the shrunk picture, not a copy of the one picked. It already fits in
        // 512, so decoding it changes nothing and the bytes can be compared directly.
        Assert.Equal(photo.Shown.Rgba, stored.Rgba);

        RestartGame();
        Open();
        photo = rig.Host.Find("PlayerProfile").GetComponent<PhotoLoader>();
        Assert.NotNull(photo.Shown);
        Assert.Equal(512, photo.Shown.Width);
    }

    [Fact]
    public void A_file_dropped_on_the_window_is_taken_only_while_the_profile_is_open()
    {
        var good = Path.Combine(DataDir, "me.png");
        File.WriteAllBytes(good, Gradient(40, 30));
        var jpeg = Path.Combine(DataDir, "me.jpg");
        File.WriteAllBytes(jpeg, new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 1, 2, 3 });
        rig.OpenMenu();
        // With the menu open but the profile closed nobody takes the file, and Notify says so by
        // returning false.
        Assert.False(FileDrop.Notify(good));

        Open();
        var photo = rig.Host.Find("PlayerProfile").GetComponent<PhotoLoader>();
        Assert.True(FileDrop.Notify(good));
        Assert.Equal((40, 30), (photo.Shown.Width, photo.Shown.Height));
        // A picture that is no PNG leaves the one shown before.
        FileDrop.Notify(jpeg);
        Assert.Contains("not a PNG", photo.StatusText.text);
        Assert.Equal(40, photo.Shown.Width);
        FileDrop.Notify(Path.Combine(DataDir, "gone.png"));
        Assert.Contains("does not exist", photo.StatusText.text);
        // Neither failed drop may touch the saved picture: the file still holds the 40-wide one.
        Assert.Equal(40, Png.Decode(File.ReadAllBytes(PhotoLoader.StoredPath), 512, out _).Width);
    }

    [Fact]
    public void A_damaged_saved_picture_is_left_in_place_and_the_profile_shows_none()
    {
        rig.OpenMenu();
        // The damaged file is written while the game runs and is only met by the load after the
        // restart. It has a valid signature followed by three bytes, too few for a chunk.
        File.WriteAllBytes(PhotoLoader.StoredPath, new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 1, 2, 3 });
        RestartGame();
        Open();
        var photo = rig.Host.Find("PlayerProfile").GetComponent<PhotoLoader>();
        Assert.Null(photo.Shown);
        Assert.True(File.Exists(PhotoLoader.StoredPath));
        Assert.Contains(rig.Lines(), l => l.Contains("saved profile picture") && l.Contains("cannot be used"));
        // A bad saved picture is reported in the log, but must not count as an error.
        Assert.Empty(rig.Errors());
    }
}

/// <summary>The self-hiding panel and the effects switch's start.</summary>
public class SmallPanelsTests : GameTestBase
{
    [Fact]
    public void A_self_hiding_panel_goes_after_its_time_each_showing_and_shows_what_follows()
    {
        LoadEmptyScene();
        var after = new GameObject("After");
        after.SetActive(false);
        var panel = new GameObject("Notice");
        // The panel stays inactive while the component is added and filled in, so its first
        // showing already has the holding time and the follow-up object.
        panel.SetActive(false);
        var hiding = panel.AddComponent<PanelsHiding>();
        hiding.HoldingTime = 1f;
        hiding.ObjectAfterDisable = after;
        panel.SetActive(true);
        Run(0.5f);
        // Hidden and shown again: the time starts over.
        panel.SetActive(false);
        panel.SetActive(true);
        // Had the first 0.5 seconds counted, the total would be 1.3 and the panel gone. Counted
        // from the second showing it is 0.8, and the next 0.3 takes it past the 1 second limit.
        Run(0.8f);
        Assert.True(panel.activeSelf);
        Run(0.3f);
        Assert.False(panel.activeSelf);
        Assert.True(after.activeSelf);
    }

    /// <summary>
    /// A stored 1 means on and 0 means off; 7 is neither, so the null row expects the switch to
    /// stay as it was.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(7, null)]
    public void The_effects_switch_shows_the_stored_value_a_moment_after_start(int stored, bool? shown)
    {
        LoadEmptyScene();
        new GameObject("PlayerInventory").AddComponent<PlayerInventory>();
        Run(0.05f);
        PlayerInventory.Instance.SetHDMode(stored);
        var toggle = Ui.Toggle("SettingsToggleEffects", Ui.Canvas("C").transform, "", isOn: true);
        // Starts the switch opposite to the expected result, off for 1 and on for 0, so a pass
        // proves that it was really set.
        toggle.SetIsOnWithoutNotify(shown != true);
        bool before = toggle.isOn;
        int flips = 0;
        toggle.onValueChanged.AddListener(_ => flips++);
        toggle.gameObject.AddComponent<ToggleSetter>().PostProcessorEffectsToggle = toggle;
        // After 0.3 seconds the switch must be untouched and after 0.5 it must be set, so the
        // delay has to end between the two.
        Run(0.3f);
        Assert.Equal(before, toggle.isOn);
        Run(0.2f);
        Assert.Equal(shown ?? before, toggle.isOn);
        // The stored value has to be shown without raising the change event, so listeners do not
        // take it for a click by the player.
        Assert.Equal(0, flips);
        Assert.Equal(stored, PlayerInventory.Instance.GetHDMode());
    }
}
