/*
 * Builds the driver panel, hands it to the UserInterface and leaves it inactive. Arrow buttons and
 * keys go through Step to the shared characterSelection instance, which holds the choice.
 * CharacterLabel sits on the panel, compares that instance's CurrentIndex with the last one shown
 * in LateUpdate, and rewrites both texts when they differ.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>Character selection: the driver on the stage, stepped left and right, then on to the modes.</summary>
public static class CharacterScreen
{
    /// <summary>
    /// Names and Styles are read with one index that is clamped to Names only, so keep both the
    /// same length and order.
    /// </summary>
    public static readonly string[] Names = { "MAYA", "JONAH", "RUBY" };
    public static readonly string[] Styles = { "Street racer", "Mechanic", "Stunt driver" };

    public static void Build(UserInterface ui, MenuKeys keys, int order)
    {
        var canvas = Widgets.Canvas("CharSelPanel", order);
        ui.CharSelPanel = canvas.gameObject;
        Widgets.Label("CharSelTitle", canvas.transform, "CHOOSE YOUR DRIVER", 58, Top, new Vector2(0f, -90f), new Vector2(1000f, 80f), Accent, bold: true);
        var plate = Widgets.Plate("CharInfo", canvas.transform, Bottom, new Vector2(0f, 250f), new Vector2(520f, 120f));
        var name = Widgets.Label("CharName", plate.transform, "", 48, Centre, new Vector2(0f, 14f), new Vector2(480f, 60f), Color.white, bold: true);
        var style = Widgets.Label("CharStyle", plate.transform, "", 24, Centre, new Vector2(0f, -34f), new Vector2(480f, 36f), Muted);
        var label = canvas.gameObject.AddComponent<CharacterLabel>();
        label.name = name;
        label.style = style;

        keys.Add(Key.Left, Widgets.KeyButton("PreviousCharBtn", canvas.transform, "<", "Left", () => Step(-1), Centre, new Vector2(-420f, 0f), new Vector2(110f, 150f), fontSize: 64), GamepadButton.DpadLeft);
        keys.Add(Key.Right, Widgets.KeyButton("NextCharBtn", canvas.transform, ">", "Right", () => Step(1), Centre, new Vector2(420f, 0f), new Vector2(110f, 150f), fontSize: 64), GamepadButton.DpadRight);
        keys.Add(Key.Escape, Widgets.KeyButton("BackToGarageBtn", canvas.transform, "BACK", "Esc", ui.BackToGarage, TopLeft, new Vector2(130f, -65f), new Vector2(200f, 76f)), GamepadButton.East);
        keys.Add(Key.Enter, Widgets.KeyButton("GotoModeBtn", canvas.transform, "NEXT", "Enter", ui.GotoMode, BottomRight, new Vector2(-250f, 110f), new Vector2(400f, 110f), primary: true, fontSize: 48), GamepadButton.South);
        canvas.gameObject.SetActive(false);
    }

    static void Step(int sign)
    {
        var chooser = characterSelection.instance;
        if (!chooser) return;
        if (sign > 0) chooser.NextChar();
        else chooser.PreviousChar();
    }
}

/// <summary>Shows the chosen driver's name under the stage.</summary>
public sealed class CharacterLabel : Behaviour
{
    /// <summary>
    /// Hides the inherited name, so setting it in Build assigns the text widget and does not rename
    /// the object.
    /// </summary>
    public new Text name;
    public Text style;
    int shown = -1;

    /// <summary>
    /// No driver has index -1, so opening the panel forces one rewrite even when the choice is
    /// unchanged.
    /// </summary>
    protected override void OnEnable() => shown = -1;

    protected override void LateUpdate()
    {
        var chooser = characterSelection.instance;
        if (!chooser || chooser.CurrentIndex == shown) return;
        shown = chooser.CurrentIndex;
        // Only the table index is clamped: with three names, index 5 shows entry 2, RUBY. shown
        // keeps the raw 5, so the early return still matches on the next frame.
        int i = Math.Clamp(shown, 0, CharacterScreen.Names.Length - 1);
        if (name) name.text = CharacterScreen.Names[i];
        if (style) style.text = CharacterScreen.Styles[i];
    }
}
