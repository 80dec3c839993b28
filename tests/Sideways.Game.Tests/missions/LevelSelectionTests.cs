/*
 * Checks the level screen by driving it through stored preferences and button presses. The
 * constructor fills the screen's arrays while its object is inactive, and Open then writes the
 * progress, activates the object and steps one frame, so a test calls Open before it presses or
 * asserts. Results are read back from active flags, button states, status text and the stored
 * level number.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Missions;

/// <summary>The level list's rules on a small fixture: locks, the two highlights and the stored choice.</summary>
public class LevelSelectionTests : GameTestBase
{
    readonly DriftLevelSelection screen;

    public LevelSelectionTests()
    {
        LoadEmptyScene();
        var go = new GameObject("DriftLevelSelection");
        // Inactive until Open, so the screen is not running while its arrays are still being
        // filled.
        go.SetActive(false);
        screen = go.AddComponent<DriftLevelSelection>();
        var canvas = Ui.Canvas("Canvas");
        for (int i = 0; i < DriftLevelSelection.LevelCount; i++)
        {
            screen.levels[i] = Ui.Button("levels" + i, canvas.transform, "").gameObject;
            // Starts disabled, so an interactable button later on can only be the screen's doing.
            screen.levels[i].GetComponent<Button>().interactable = false;
            screen.LockImage[i] = new GameObject("LockImage" + i);
            screen.levelcomplete[i] = Hidden("levelcomplete" + i);
            screen.levelselected[i] = Hidden("levelselected" + i);
        }
        screen.StatusText = Ui.Text("Status", canvas.transform, "");
    }

    static GameObject Hidden(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Preferences are written before activation because the screen reads them as it opens. A
    /// negative chosen leaves the stored level number untouched.
    /// </summary>
    void Open(int unlocked, int chosen = -1)
    {
        Prefs.SetInt(PrefKeys.UnlockedLevel, unlocked);
        if (chosen >= 0) Prefs.SetInt(PrefKeys.LevelNo, chosen);
        screen.gameObject.SetActive(true);
        Runtime.Step(Frame);
    }

    /// <summary>
    /// ConvertAll builds a new array, so a result kept from before a press does not change with the
    /// objects.
    /// </summary>
    static bool[] States(GameObject[] list) => System.Array.ConvertAll(list, g => g.activeSelf);

    [Fact]
    public void With_three_unlocked_the_list_opens_on_level_three_with_levels_zero_to_three_free()
    {
        Open(3);
        for (int i = 0; i < 10; i++)
        {
            bool free = i <= 3;
            Assert.Equal(!free, screen.LockImage[i].activeSelf);
            Assert.Equal(free, screen.levels[i].GetComponent<Button>().interactable);
            // levelcomplete marks the chosen level and levelselected the other free ones. With 3
            // unlocked, level 3 has the first, levels 0 to 2 the second, and 4 to 9 neither.
            Assert.Equal(i == 3, screen.levelcomplete[i].activeSelf);
            Assert.Equal(i < 3, screen.levelselected[i].activeSelf);
        }
        Assert.Equal(3, Prefs.GetInt(PrefKeys.LevelNo));
        Assert.Equal(3, screen.unlockedlevel);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 9)]
    public void Choosing_a_locked_level_changes_nothing_and_says_it_is_locked(int unlocked, int pressed)
    {
        Open(unlocked);
        int played = 0;
        screen.Play = () => played++;
        var locks = States(screen.LockImage);
        var chosen = States(screen.levelcomplete);
        var others = States(screen.levelselected);

        screen.onLevelSelect(pressed);

        Assert.Equal(unlocked, Prefs.GetInt(PrefKeys.LevelNo));
        Assert.Equal(locks, States(screen.LockImage));
        Assert.Equal(chosen, States(screen.levelcomplete));
        Assert.Equal(others, States(screen.levelselected));
        Assert.Equal(0, played);
        // Levels are numbered from zero inside and from one on screen, so pressing 1 reports LEVEL
        // 2.
        Assert.Equal("LEVEL " + (pressed + 1) + " IS LOCKED", screen.StatusText.text);
    }

    [Fact]
    public void An_unlocked_level_is_chosen_and_pressing_it_again_plays_it()
    {
        Open(4);
        int played = 0;
        screen.Play = () => played++;

        // Opening chose level 4, so this first press only moves the choice: 4 falls back to the
        // other highlight and nothing is played yet.
        screen.onLevelSelect(1);
        Assert.Equal(1, Prefs.GetInt(PrefKeys.LevelNo));
        Assert.True(screen.levelcomplete[1].activeSelf);
        Assert.False(screen.levelselected[1].activeSelf);
        Assert.False(screen.levelcomplete[4].activeSelf);
        Assert.True(screen.levelselected[4].activeSelf);
        Assert.Equal(0, played);

        screen.onLevelSelect(1);
        Assert.Equal(1, played);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(42, 9)]
    public void A_stray_stored_progress_stays_inside_the_ten_levels(int stored, int shown)
    {
        Open(stored);
        // Progress is clamped to 0 to 9: -5 opens on level 0 and 42 on level 9.
        Assert.Equal(shown, screen.unlockedlevel);
        Assert.True(screen.levelcomplete[shown].activeSelf);
        Assert.False(screen.LockImage[0].activeSelf);
    }
}
