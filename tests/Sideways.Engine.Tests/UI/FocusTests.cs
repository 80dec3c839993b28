using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.UI;

public class FocusTests
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    static Button Btn(Transform parent, string name, Vector2 at, List<string> log)
    {
        var b = Ui.Button(name, parent, name, () => log.Add(name));
        b.rectTransform.Place(Centre, at, new Vector2(200f, 80f));
        return b;
    }

    static string Focused => EventSystem.focusedSelectable ? EventSystem.focusedSelectable.name : null;

    static void Pad(HeadlessHost host, GamepadButton b)
    {
        Input.SetGamepadButton(b, true); host.Step();
        Input.SetGamepadButton(b, false); host.Step();
    }

    /// <summary>Reads whether a key still goes down for game code after the UI has had it.</summary>
    sealed class KeyWatcher : Behaviour
    {
        public Key key;
        public int seen;
        protected internal override void Update() { if (Input.GetKeyDown(key)) seen++; }
    }

    [Fact]
    public void ArrowsTabAndPadMoveTheFocusSpatiallyOverShownInteractableButtons()
    {
        using var host = new HeadlessHost(1920, 1080);
        var log = new List<string>();
        var canvas = Ui.Canvas("Menu");
        // A B      (C is disabled, H hidden: both skipped)
        // D E C
        //     H
        Btn(canvas.transform, "A", new Vector2(-300f, 200f), log);
        Btn(canvas.transform, "B", new Vector2(0f, 200f), log);
        Btn(canvas.transform, "D", new Vector2(-300f, 0f), log);
        Btn(canvas.transform, "E", new Vector2(20f, 0f), log);
        Btn(canvas.transform, "C", new Vector2(300f, 0f), log).interactable = false;
        Btn(canvas.transform, "H", new Vector2(20f, -200f), log).gameObject.SetActive(false);
        host.Step();
        Assert.Equal("A", Focused);

        var moves = new (Action act, string expect)[]
        {
            (() => host.Tap(Key.Right), "B"),
            (() => host.Tap(Key.Right), "B"),      // nothing further right that can be pressed
            (() => host.Tap(Key.Down), "E"),
            (() => host.Tap(Key.Down), "E"),       // the hidden one is not a target
            (() => host.Tap(Key.Left), "D"),
            (() => host.Tap(Key.Up), "A"),
            (() => Pad(host, GamepadButton.DpadDown), "D"),
            (() => Pad(host, GamepadButton.DpadRight), "E"),
            (() => host.Tap(Key.Tab), "A"),        // reading order wraps round
            (() => host.Tap(Key.Tab), "B"),
            (() => { Input.SetKey(Key.LeftShift, true); host.Tap(Key.Tab); Input.SetKey(Key.LeftShift, false); }, "A"),
        };
        foreach (var (act, expect) in moves) { act(); Assert.Equal(expect, Focused); }

        // Enter, Space and the pad's A press the focused button, once per press.
        host.Tap(Key.Enter);
        host.Tap(Key.Right);
        host.Tap(Key.Space);
        Pad(host, GamepadButton.South);
        Assert.Equal(new[] { "A", "B", "B" }, log);

        // A disabled button losing the focus hands it on; enabling C makes it reachable.
        canvas.transform.Find("C").GetComponent<Button>().interactable = true;
        host.Tap(Key.Down); host.Tap(Key.Right); host.Tap(Key.Right);
        Assert.Equal("C", Focused);
        canvas.transform.Find("C").GetComponent<Button>().interactable = false;
        host.Step();
        Assert.NotNull(Focused);
        Assert.NotEqual("C", Focused);
    }

    [Fact]
    public void ARowIsWalkedAlongBeforeANearerButtonOffToTheSide()
    {
        using var host = new HeadlessHost(1920, 1080);
        var log = new List<string>();
        var canvas = Ui.Canvas("Menu");
        //        Play
        // Prev               Next
        Btn(canvas.transform, "Play", new Vector2(0f, 100f), log);
        Btn(canvas.transform, "Prev", new Vector2(-380f, -60f), log);
        Btn(canvas.transform, "Next", new Vector2(380f, -60f), log);
        host.Step();
        host.Tap(Key.Down);
        Assert.Equal("Prev", Focused);
        host.Tap(Key.Right);
        Assert.Equal("Next", Focused);
        // Nothing in line above: the nearest that way.
        host.Tap(Key.Up);
        Assert.Equal("Play", Focused);
    }

    [Fact]
    public void TheLeftStickMovesOnceThenRepeatsWhileHeld()
    {
        using var host = new HeadlessHost(1920, 1080);
        var log = new List<string>();
        var canvas = Ui.Canvas("List");
        for (int i = 0; i < 6; i++) Btn(canvas.transform, "Row" + i, new Vector2(0f, 400f - i * 120f), log);
        host.Step();
        Assert.Equal("Row0", Focused);

        Input.SetGamepadAxis(GamepadAxis.LeftY, -0.3f);   // inside the dead zone
        host.Step(5);
        Assert.Equal("Row0", Focused);
        Input.SetGamepadAxis(GamepadAxis.LeftY, -0.9f);   // pushed down (up is positive)
        host.Step();
        Assert.Equal("Row1", Focused);
        host.RunFor(UiFocus.RepeatDelay - 0.1f);
        Assert.Equal("Row1", Focused);
        host.RunFor(0.1f + UiFocus.RepeatInterval * 2.5f);
        Assert.Equal("Row4", Focused);
        Input.SetGamepadAxis(GamepadAxis.LeftY, 0f);
        host.Step(30);
        Assert.Equal("Row4", Focused);
        Assert.Empty(log);
    }

    [Fact]
    public void ACoveringScreenTakesTheFocusAndGivesItBackWhenItCloses()
    {
        using var host = new HeadlessHost(1920, 1080);
        var log = new List<string>();
        var menu = Ui.Canvas("Menu");
        Btn(menu.transform, "Play", new Vector2(0f, 100f), log);
        Btn(menu.transform, "Options", new Vector2(0f, -100f), log);

        var over = Ui.Canvas("Overlay", 10);
        var dim = Ui.Panel("Dialog", over.transform, new Color(0f, 0f, 0f, 0.6f));
        var screen = dim.gameObject.AddComponent<UiScreen>();
        Btn(dim.transform, "Ok", new Vector2(-150f, 0f), log);
        var close = Btn(dim.transform, "Close", new Vector2(150f, 0f), log);
        close.onClick.AddListener(() => dim.gameObject.SetActive(false));
        screen.backButton = close;
        dim.gameObject.SetActive(false);
        host.Step();

        host.Tap(Key.Down);
        Assert.Equal("Options", Focused);

        dim.gameObject.SetActive(true);
        host.Step();
        Assert.Equal("Ok", Focused);
        // The menu underneath is covered: the keys go to the dialog only.
        host.Tap(Key.Up);
        Assert.Equal("Ok", Focused);
        host.Tap(Key.Escape);
        Assert.Equal(new[] { "Close" }, log);
        Assert.False(dim.gameObject.activeSelf);
        Assert.Equal("Options", Focused);

        // The pad's B does the same.
        dim.gameObject.SetActive(true);
        host.Step();
        Pad(host, GamepadButton.East);
        Assert.False(dim.gameObject.activeSelf);
        Assert.Equal("Options", Focused);

        // A screen without a back button leaves Esc to the game.
        var watcher = new GameObject("w").AddComponent<KeyWatcher>();
        watcher.key = Key.Escape;
        host.Step();
        host.Tap(Key.Escape);
        Assert.Equal(1, watcher.seen);

        // The mouse moving over a button does not take the focus; a click does.
        host.PointerMove(host.CentreOf("Play"));
        host.Step(3);
        Assert.Equal("Options", Focused);
        host.Click("Play");
        Assert.Equal("Play", Focused);
        Assert.Equal("Play", log[^1]);
    }

    [Fact]
    public void OwnKeysPressTheTopMostUncoveredButtonAndAKeyedHudLeavesTheArrowsToTheGame()
    {
        using var host = new HeadlessHost(1920, 1080);
        var log = new List<string>();
        var hud = Ui.Canvas("Hud", 20);
        var exit = Btn(hud.transform, "Exit", new Vector2(600f, 0f), log); exit.key = Key.E;
        var pause = Btn(hud.transform, "Pause", new Vector2(600f, 300f), log); pause.key = Key.Escape;
        pause.useGamepadButton = true; pause.gamepadButton = GamepadButton.Start;
        var enter = Btn(hud.transform, "Enter", new Vector2(600f, -200f), log); enter.key = Key.E;
        enter.gameObject.SetActive(false);
        // Hold-to-use controls (no click action) are not focus targets.
        var gas = Ui.Button("Gas", hud.transform, "Gas");
        gas.rectTransform.Place(Centre, new Vector2(-600f, 0f), new Vector2(120f, 120f));

        var pauseMenu = Ui.Canvas("PauseMenu", 80);
        var dim = Ui.Panel("Dim", pauseMenu.transform, new Color(0f, 0f, 0f, 0.6f));
        var resume = Btn(dim.transform, "Resume", new Vector2(0f, 100f), log); resume.key = Key.Escape;
        resume.useGamepadButton = true; resume.gamepadButton = GamepadButton.Start;
        resume.onClick.AddListener(() => pauseMenu.gameObject.SetActive(false));
        Btn(dim.transform, "Home", new Vector2(0f, -100f), log);
        pause.onClick.AddListener(() => pauseMenu.gameObject.SetActive(true));
        pauseMenu.gameObject.SetActive(false);

        var watchers = new Dictionary<Key, KeyWatcher>();
        foreach (var k in new[] { Key.Space, Key.Left, Key.Enter, Key.E })
        {
            var w = new GameObject("watch" + k).AddComponent<KeyWatcher>();
            w.key = k;
            watchers[k] = w;
        }
        host.Step();

        // Every clickable HUD button has a key: no focus, and the driving keys stay the game's.
        Assert.Null(Focused);
        host.Tap(Key.Space); host.Tap(Key.Left); host.Tap(Key.Enter);
        Assert.Equal(1, watchers[Key.Space].seen);
        Assert.Equal(1, watchers[Key.Left].seen);
        Assert.Equal(1, watchers[Key.Enter].seen);
        Assert.Empty(log);

        // A key the UI used reads as pressed once, by the UI only.
        host.Tap(Key.E);
        Assert.Equal(new[] { "Exit" }, log);
        Assert.Equal(0, watchers[Key.E].seen);

        // One key, two buttons taking turns: only the shown one is pressed.
        exit.gameObject.SetActive(false); enter.gameObject.SetActive(true);
        host.Tap(Key.E);
        Assert.Equal("Enter", log[^1]);

        // Esc pauses; the pause menu covers the HUD, so E does nothing and the menu has the focus.
        host.Tap(Key.Escape);
        Assert.True(pauseMenu.gameObject.activeSelf);
        Assert.Equal("Resume", Focused);
        int before = log.Count;
        host.Tap(Key.E);
        Assert.Equal(before, log.Count);
        host.Tap(Key.Down);
        Assert.Equal("Home", Focused);
        // Esc presses the top-most button that owns it: resume, not pause again.
        Pad(host, GamepadButton.Start);
        Assert.False(pauseMenu.gameObject.activeSelf);
        Assert.Equal("Resume", log[^1]);
        Assert.Null(Focused);
    }

    [Fact]
    public void ADirectionPressDoesOneThingEitherItsButtonOrTheFocus()
    {
        using var host = new HeadlessHost(1920, 1080);
        var log = new List<string>();
        // The HUD: every button keyed, one of them on the D-pad (the abort) and one on Down.
        var hud = Ui.Canvas("Hud", 20);
        var abort = Btn(hud.transform, "Abort", new Vector2(600f, 300f), log);
        abort.AddKey(Key.Z); abort.AddGamepadButton(GamepadButton.DpadUp);
        var decline = Btn(hud.transform, "Decline", new Vector2(600f, 0f), log);
        decline.AddKey(Key.Down); decline.AddGamepadButton(GamepadButton.DpadDown);
        // A panel over part of it that navigates: a stepper on Up and the D-pad's up, two plain rows.
        var panel = Ui.Canvas("Panel", 40);
        var plus = Btn(panel.transform, "Plus", new Vector2(-300f, 200f), log);
        plus.AddKey(Key.Up); plus.AddGamepadButton(GamepadButton.DpadUp);
        Btn(panel.transform, "Row0", new Vector2(-300f, 0f), log);
        Btn(panel.transform, "Row1", new Vector2(-300f, -200f), log);
        host.Step();
        EventSystem.current.SetSelectedGameObject(panel.transform.Find("Row0").gameObject);
        host.Step();
        Assert.Equal("Row0", Focused);

        // The panel's own up: the stepper steps, the focus stays, the HUD's abort is not pressed.
        Pad(host, GamepadButton.DpadUp);
        host.Tap(Key.Up);
        Assert.Equal(new[] { "Plus", "Plus" }, log);
        Assert.Equal("Row0", Focused);
        // Held, it neither repeats the focus move nor presses again.
        Input.SetGamepadButton(GamepadButton.DpadUp, true);
        host.RunFor(1.5f);
        Input.SetGamepadButton(GamepadButton.DpadUp, false);
        host.Step();
        Assert.Equal(new[] { "Plus", "Plus", "Plus" }, log);
        Assert.Equal("Row0", Focused);

        // Down is the navigating panel's: the focus moves and the HUD's decline beneath stays still.
        Pad(host, GamepadButton.DpadDown);
        Assert.Equal("Row1", Focused);
        host.Tap(Key.Down);
        Assert.Equal("Row1", Focused);
        Assert.DoesNotContain("Decline", log);
        Assert.DoesNotContain("Abort", log);

        // With the panel gone nothing navigates: the D-pad is the HUD's.
        panel.gameObject.SetActive(false);
        host.Step();
        Pad(host, GamepadButton.DpadDown);
        Pad(host, GamepadButton.DpadUp);
        Assert.Equal(new[] { "Decline", "Abort" }, log.Skip(3));
        Assert.Null(Focused);
    }

    [Fact]
    public void TheFocusMarkIsDrawnLastRoundTheFocusedButton()
    {
        using var host = new HeadlessHost(1920, 1080);
        var log = new List<string>();
        var canvas = Ui.Canvas("Menu");
        Btn(canvas.transform, "A", new Vector2(-300f, 0f), log);
        Btn(canvas.transform, "B", new Vector2(300f, 0f), log);
        host.Step();
        host.Tap(Key.Right);
        var last = UiRenderList.Commands[^1];
        Assert.Equal(UiCommandKind.Focus, last.kind);
        var b = host.CentreOf("B");
        Assert.True(last.rect.Contains(b));
        Assert.True(last.rect.width > 200f && last.rect.width < 240f, $"mark width {last.rect.width}");
        Assert.Equal(1, UiRenderList.Commands.Count(c => c.kind == UiCommandKind.Focus));

        // Nothing to focus, no mark.
        canvas.gameObject.SetActive(false);
        host.Step();
        Assert.DoesNotContain(UiRenderList.Commands, c => c.kind == UiCommandKind.Focus);
    }

    sealed class Stepper : Behaviour, IAdjustable
    {
        public int value, max = 2;
        public bool Adjust(int step)
        {
            int to = Math.Clamp(value + step, 0, max);
            if (to == value) return false;
            value = to;
            return true;
        }
    }

    [Fact]
    public void LeftAndRightChangeAFocusedSliderOrChoiceAndMoveOnAtTheEnd()
    {
        using var host = new HeadlessHost(1920, 1080);
        var log = new List<string>();
        var canvas = Ui.Canvas("Panel");
        var choice = Btn(canvas.transform, "Choice", new Vector2(0f, 200f), log);
        var stepper = choice.gameObject.AddComponent<Stepper>();
        var slider = Ui.Slider("Volume", canvas.transform, 0f, 1f, 0.5f);
        RectTransform.Of(slider.gameObject).Place(Centre, new Vector2(0f, 0f), new Vector2(400f, 40f));
        slider.targetGraphic = slider.transform.Find("Background").GetComponent<Image>();
        slider.keyStep = 0.25f;
        Btn(canvas.transform, "Right", new Vector2(500f, 0f), log);
        host.Step();
        Assert.Equal("Choice", Focused);

        host.Tap(Key.Right);
        Assert.Equal((1, "Choice"), (stepper.value, Focused));
        host.Tap(Key.Right);
        Assert.Equal((2, "Choice"), (stepper.value, Focused));
        host.Tap(Key.Left);
        Assert.Equal((1, "Choice"), (stepper.value, Focused));

        host.Tap(Key.Down);
        Assert.Equal("Volume", Focused);
        Pad(host, GamepadButton.DpadLeft);
        Assert.Equal(0.25f, slider.value, 3);
        host.Tap(Key.Right);
        host.Tap(Key.Right);
        host.Tap(Key.Right);
        Assert.Equal(1f, slider.value, 3);
        // At the top of the bar the arrow moves the focus on.
        host.Tap(Key.Right);
        Assert.Equal("Right", Focused);
        Assert.Empty(log);
    }

    [Fact]
    public void WhileATextBoxIsTypedInButtonsKeysAreLetters()
    {
        using var host = new HeadlessHost(1920, 1080);
        var log = new List<string>();
        var canvas = Ui.Canvas("Panel");
        var b = Btn(canvas.transform, "Music", new Vector2(0f, 200f), log);
        b.AddKey(Key.M);
        var field = Ui.InputField("Name", canvas.transform);
        host.Step();
        field.ActivateInputField();
        host.Step();
        Input.SetKey(Key.M, true);
        host.Type("m");
        Input.SetKey(Key.M, false);
        host.Step();
        Assert.Equal("m", field.text);
        Assert.Empty(log);
        host.Tap(Key.Enter);
        Assert.False(field.isFocused);
        host.Tap(Key.M);
        Assert.Equal(new[] { "Music" }, log);

        // A button's key that opens the box leaves it open, and is not typed into it.
        var edit = Ui.Button("Edit", canvas.transform, "Edit", () => field.ActivateInputField());
        edit.rectTransform.Place(Centre, new Vector2(0f, -200f), new Vector2(200f, 80f));
        edit.AddKey(Key.E);
        // A button without a key of its own makes the screen navigate (and hold a focus of its own).
        Btn(canvas.transform, "Other", new Vector2(400f, -200f), log);
        host.Step();
        Input.SetKey(Key.E, true);
        Input.AddTypedChar('e');
        host.Step();
        Input.SetKey(Key.E, false);
        host.Step();
        Assert.True(field.isFocused);
        host.Type("x");
        Assert.Equal("mx", field.text);
    }
}
