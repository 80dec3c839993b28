/*
 * Builds the hidden level-picking canvas and hands its parts to two owners: DriftLevelSelection
 * gets the per-level object arrays, the status line and the play action, and TVSwitch gets the
 * canvas itself. Build makes one pass per level, in which array index, course index and digit key
 * go by the same number, then adds the status line, PLAY and BACK. Which level is open or chosen
 * is not decided here; the frames and locks are only created and stored on the returned component.
 * Card clicks go to its onLevelSelect, while PLAY and BACK call TVSwitch.
 */
using System.Globalization;
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The level list over the mode selection: ten cards in two rows, each with its number key, the
/// course, its target and a lock until it is reached; PLAY starts the chosen one, BACK returns.
/// </summary>
public static class LevelSelectionScreen
{
    public const float CardWidth = 250f, CardHeight = 190f, Gap = 26f;
    /// <summary>The grid sits right of centre: the left column is where the medium adverts show.</summary>
    public const float ShiftX = 180f;
    public const string PlayKey = "P";

    /// <summary>
    /// Indexed by level, so Alpha0 stands last for the tenth card, matching the "0" caption made in
    /// Build. A LevelCount above ten would run past the end of this table.
    /// </summary>
    static readonly Key[] digits = { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9, Key.Alpha0 };

    public static DriftLevelSelection Build(TVSwitch tv, MenuKeys keys, int order)
    {
        var canvas = Widgets.Canvas("DriftLevelSelection", order);
        var t = canvas.transform;
        // Covers the mode cards for the mouse and the keys alike.
        Widgets.Dim("LevelShade", t, new Color(0.02f, 0.025f, 0.05f, 0.96f));
        Widgets.Label("LevelSelectionTitle", t, "SELECT LEVEL", 58, Top, new Vector2(ShiftX, -120f), new Vector2(1000f, 80f), Accent, bold: true);

        var screen = canvas.gameObject.AddComponent<DriftLevelSelection>();
        var focus = canvas.gameObject.AddComponent<UiScreen>();
        // Every card has its number key, and the arrows still walk the cards.
        focus.navigation = ScreenNavigation.On;

        int n = DriftLevelSelection.LevelCount;
        for (int i = 0; i < n; i++)
        {
            // Five cards to a row, with col - 2 putting the middle column on ShiftX. Index 7 gives
            // row 1, col 2, so x = 180 and y = 150 - 236 = -86.
            int row = i / 5, col = i % 5;
            var pos = new Vector2(ShiftX + (col - 2) * (CardWidth + Gap), 150f - row * (CardHeight + Gap + 20f));
            var spec = LevelCourses.Get(i);

            // Two frames are made before the button so that it covers their middles. The accent
            // one is 18 larger than the card and shows 9 on each side, the green one 8 larger and
            // shows 4, so with both on the accent still leaves a rim of 5.
            var chosen = Ui.Image("levelcomplete" + i, t, Accent);
            chosen.raycastTarget = false;
            chosen.rectTransform.Place(Centre, pos, new Vector2(CardWidth + 18f, CardHeight + 18f));
            chosen.gameObject.SetActive(false);
            screen.levelcomplete[i] = chosen.gameObject;
            var open = Ui.Image("levelselected" + i, t, new Color(0.35f, 0.75f, 0.45f, 0.9f));
            open.raycastTarget = false;
            open.rectTransform.Place(Centre, pos, new Vector2(CardWidth + 8f, CardHeight + 8f));
            open.gameObject.SetActive(false);
            screen.levelselected[i] = open.gameObject;

            // The lambda needs its own copy: a for loop shares one i between its passes, so every
            // card would otherwise send LevelCount.
            int level = i;
            string key = i == 9 ? "0" : (i + 1).ToString(CultureInfo.InvariantCulture);
            var b = Widgets.SecondaryButton("levels" + i, t, "", () => screen.onLevelSelect(level), pos, new Vector2(CardWidth, CardHeight), key);
            Widgets.Paragraph("LevelNumber", b.transform, "LEVEL " + (i + 1), 32, new Vector2(0f, 50f), new Vector2(CardWidth - 20f, 44f), Color.white, bold: true);
            Widgets.Paragraph("LevelName", b.transform, spec.Title, 19, new Vector2(0f, 8f), new Vector2(CardWidth - 20f, 30f), Accent, bold: true);
            Widgets.Paragraph("LevelPlace", b.transform, spec.Place, 20, new Vector2(0f, -24f), new Vector2(CardWidth - 20f, 28f), Muted);
            Widgets.Paragraph("LevelTarget", b.transform, "TARGET " + spec.Target.ToString(CultureInfo.InvariantCulture), 22, new Vector2(0f, -62f),
                new Vector2(CardWidth - 20f, 30f), Gold, bold: true);
            keys.Add(digits[i], b);
            screen.levels[i] = b.gameObject;

            // The cover is left active, so a card reads as locked until it is hidden. It takes no
            // raycasts, so a click on a locked card still reaches onLevelSelect.
            var lockImage = Ui.Image("LockImage" + i, b.transform, new Color(0.03f, 0.03f, 0.05f, 0.94f));
            lockImage.raycastTarget = false;
            lockImage.rectTransform.Stretch();
            Padlock(lockImage.transform);
            Widgets.Paragraph("LockedText", lockImage.transform, "LOCKED", 24, new Vector2(0f, -56f), new Vector2(CardWidth - 20f, 30f), Muted, bold: true);
            screen.LockImage[i] = lockImage.gameObject;
        }
        focus.firstSelected = screen.levels[0].GetComponent<Button>();

        screen.StatusText = Widgets.Paragraph("LevelStatusText", t, "", 30, new Vector2(ShiftX, -230f), new Vector2(1000f, 40f), Color.white, bold: true);
        Widgets.Paragraph("LevelKeysHint", t, "ARROWS / D-PAD  choose    ENTER / A  select, again to play    1 - 0  level    P  play    ESC / B  back",
            22, new Vector2(ShiftX, -280f), new Vector2(1400f, 34f), Muted);
        var play = Widgets.PrimaryButton("PlayLevelBtn", t, "PLAY", tv.Play, new Vector2(ShiftX, -380f), new Vector2(420f, 100f), PlayKey);
        // PlayKey is only the caption; the binding is the Key.P given here, so the two must change
        // together.
        keys.Add(Key.P, play, GamepadButton.Start);
        screen.Play = tv.Play;
        var back = Widgets.KeyButton("CloseLevelsBtn", t, "BACK", "Esc", tv.CloseLevels, TopLeft, new Vector2(130f, -65f), new Vector2(200f, 76f));
        keys.Add(Key.Escape, back, GamepadButton.East);
        focus.backButton = back;

        canvas.gameObject.SetActive(false);
        tv.LevelSelection = canvas.gameObject;
        return screen;
    }

    /// <summary>A padlock drawn from plain shapes: the shackle's three bars over the body.</summary>
    static void Padlock(Transform parent)
    {
        var colour = new Color(0.85f, 0.86f, 0.9f);
        void Bar(string name, Vector2 at, Vector2 size)
        {
            var img = Ui.Image(name, parent, colour);
            img.raycastTarget = false;
            img.rectTransform.Place(Centre, at, size);
        }
        // The side bars' outer edges are 49 apart, the width of the top bar. They run from y 14 to
        // 54, overlapping the body, whose top is at 25, and ending at the middle of the top bar.
        Bar("ShackleLeft", new Vector2(-20f, 34f), new Vector2(9f, 40f));
        Bar("ShackleRight", new Vector2(20f, 34f), new Vector2(9f, 40f));
        Bar("ShackleTop", new Vector2(0f, 54f), new Vector2(49f, 9f));
        Bar("LockBody", new Vector2(0f, 0f), new Vector2(70f, 50f));
        var hole = Ui.Image("KeyHole", parent, new Color(0.1f, 0.1f, 0.12f));
        hole.raycastTarget = false;
        hole.rectTransform.Place(Centre, new Vector2(0f, 2f), new Vector2(10f, 20f));
    }
}
