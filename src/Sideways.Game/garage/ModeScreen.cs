/*
 * Builds two canvases, the row of mode cards and the open-world entry card, and a TVSwitch on the
 * first that receives their clicks. BACK on the mode screen is the exception and goes to the
 * UserInterface. Build creates the TVSwitch before the buttons because they bind to its methods,
 * then fills its Highlight and OpenWorldPanel fields, hides both the screen and the card, and
 * returns the switch to the caller.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>Mode selection: the mode cards with the launcher, the open-world card, and back.</summary>
public static class ModeScreen
{
    /// <summary>
    /// Row i pairs with handlers[i] in Build, so a mode added here needs a handler at the same
    /// index. The first three rows also get a highlight mark.
    /// </summary>
    static readonly (string name, string label, string hint, string key, Key k)[] modes =
    {
        ("LevelsBtn", "LEVELS", "Ten drift levels", "1", Key.Alpha1),
        ("OpenWorldBtn", "OPEN WORLD", "Drive the city", "2", Key.Alpha2),
        ("DriftBtn", "DRIFT", "Drift arena", "3", Key.Alpha3),
        ("StuntBtn", "STUNT", "Stunt park", "4", Key.Alpha4),
        ("RacingBtn", "RACING", "Race track", "5", Key.Alpha5),
    };

    public static TVSwitch Build(UserInterface ui, MenuKeys keys, int order, int entryOrder)
    {
        // The cards, title and PLAY sit right of centre, clear of the menu's advert column on the left.
        const float width = 264f, gap = 24f, shift = 180f;
        var canvas = Widgets.Canvas("environmentSel", order);
        ui.environmentSel = canvas.gameObject;
        var shade = Ui.Panel("ModeShade", canvas.transform, new Color(0.02f, 0.025f, 0.04f, 0.9f));
        shade.raycastTarget = false;
        Widgets.Label("ModeSelectionTitle", canvas.transform, "SELECT MODE", 58, Top, new Vector2(shift, -110f), new Vector2(1000f, 80f), Accent, bold: true);

        var tv = canvas.gameObject.AddComponent<TVSwitch>();
        tv.SetHighLight = true;
        tv.Highlight = new GameObject[3];
        Action[] handlers = { tv.OpenLevels, () => tv.openWorld("city"), tv.DriftMode, tv.StuntMode, tv.RacingMode };
        // Centres the row on shift: with five cards the step is 288, so x0 = 180 - 4 * 288 / 2 =
        // -396, and the cards stand at -396, -108, 180, 468 and 756.
        float x0 = shift - (modes.Length - 1) * (width + gap) / 2f;
        for (int i = 0; i < modes.Length; i++)
        {
            var pos = new Vector2(x0 + i * (width + gap), 40f);
            if (i < 3)
            {
                // The mark of the chosen mode sits behind its button as a bright rim.
                var mark = Ui.Image("Highlight" + i, canvas.transform, Accent);
                mark.raycastTarget = false;
                // 16 larger than the card each way, which leaves a rim of 8 units showing. The
                // mark has to be created before its button, as later siblings are drawn on top.
                mark.rectTransform.Place(Centre, pos, new Vector2(width + 16f, 336f));
                tv.Highlight[i] = mark.gameObject;
            }
            var b = Widgets.SecondaryButton(modes[i].name, canvas.transform, modes[i].label, handlers[i], pos, new Vector2(width, 320f), modes[i].key);
            Widgets.Paragraph("Hint", b.transform, modes[i].hint, 24, new Vector2(0f, -110f), new Vector2(width - 20f, 40f), Muted);
            keys.Add(modes[i].k, b);
        }
        Widgets.Paragraph("PlayHint", canvas.transform, "LEVELS and OPEN WORLD start with PLAY", 26, new Vector2(shift, -200f), new Vector2(1000f, 40f), Muted);
        var play = Widgets.PrimaryButton("PlayBtn", canvas.transform, "PLAY", tv.Play, new Vector2(shift, -300f), new Vector2(420f, 100f), "Enter");
        keys.Add(Key.Escape, Widgets.KeyButton("BackToCharSelBtn", canvas.transform, "BACK", "Esc", ui.BackToCharSel, TopLeft, new Vector2(130f, -65f), new Vector2(200f, 76f)), GamepadButton.East);

        var entryCanvas = Widgets.Canvas("OpenWorldCanvas", entryOrder);
        var entryPanel = Ui.Panel("OpenWorldPanel", entryCanvas.transform, Shade);
        var entry = Widgets.Card("OpenWorldCard", entryPanel.transform, new Vector2(900f, 460f));
        Widgets.Paragraph("OpenWorldTitle", entry.transform, "OPEN WORLD", 56, new Vector2(0f, 150f), new Vector2(800f, 80f), Accent, bold: true);
        Widgets.Paragraph("OpenWorldText", entry.transform, "Drive anywhere, take missions as they call in and earn cash for the garage.",
            30, new Vector2(0f, 30f), new Vector2(800f, 120f), Muted);
        var go = Widgets.PrimaryButton("ContinueBtn", entry.transform, "CONTINUE", tv.OpenWorldMode, new Vector2(180f, -140f), new Vector2(340f, 90f), "Enter");
        var back = Widgets.SecondaryButton("BackBtn", entry.transform, "BACK", tv.BackToModeSel, new Vector2(-180f, -140f), new Vector2(300f, 90f), "Esc");
        entryPanel.gameObject.SetActive(false);
        tv.OpenWorldPanel = entryPanel.gameObject;
        // The card comes before the screen's own buttons: it sits on top of them.
        keys.Add(Key.Enter, go, GamepadButton.South);
        keys.Add(Key.Escape, back, GamepadButton.East);
        // With the card closed its CONTINUE cannot be clicked, so Enter and the pad's South button
        // fall through to PLAY. Added before go, PLAY would come first in the list for both.
        keys.Add(Key.Enter, play, GamepadButton.South);
        // Hides the mode screen alone; the entry card hangs on its own canvas, which is why its
        // panel is switched off separately above.
        canvas.gameObject.SetActive(false);
        return tv;
    }
}
