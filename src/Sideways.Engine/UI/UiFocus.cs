using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Keyboard and gamepad focus over the UI, run by the event system after the pointers each frame.
/// The screens (root canvases and <see cref="UiScreen"/>s) are taken in drawing order; a dialog (a
/// screen with buttons and a raycast-catching graphic over nearly the whole window) covers
/// everything drawn before it, as it does for the mouse. Among the uncovered screens:
/// - a button's own key presses it (the top-most such button, one per press);
/// - the top-most screen with buttons has the focus, if it navigates: arrows, the D-pad and the
///   left stick move it to the nearest button that way, Tab (Shift+Tab) to the next (previous) in
///   reading order; Enter, Space and the gamepad's A press it; Esc and B press the screen's back
///   button. Every screen remembers its focus, so a screen that covers another and then goes
///   gives the focus back to where it was. A click moves the focus too; the mouse moving does not.
/// Keys it acts on are marked used, so game code reading them the same frame does not act twice.
/// A press does one thing: an arrow or D-pad press that pressed a button's own key moves no focus
/// (nor repeats while held), and while a screen navigates the arrows and the D-pad are its own, so
/// the keys of those a HUD beneath has bound stay still.
/// </summary>
internal static class UiFocus
{
    struct Candidate
    {
        public Selectable selectable;
        public Rect rect;
        public int screen;
    }

    const int MaxScreens = 64;
    static readonly List<Candidate> candidates = new(256);
    static readonly bool[] modal = new bool[MaxScreens];
    static readonly bool[] hasButtons = new bool[MaxScreens];
    static readonly bool[] anyUnkeyed = new bool[MaxScreens];

    static readonly Key[] directionKeys = { Key.Up, Key.Down, Key.Left, Key.Right };
    static readonly GamepadButton[] directionPads = { GamepadButton.DpadUp, GamepadButton.DpadDown, GamepadButton.DpadLeft, GamepadButton.DpadRight };
    // Directions whose press went to a button's own key: they move no focus until let go.
    static readonly bool[] claimedKey = new bool[4], claimedPad = new bool[4];

    static Selectable focused;
    static int heldDirection = -1;
    static float nextRepeat;

    /// <summary>The button with the focus mark, or null while no screen navigates.</summary>
    public static Selectable current => focused ? focused : null;

    internal const float RepeatDelay = 0.45f, RepeatInterval = 0.14f, StickThreshold = 0.5f;

    static readonly Vector2[] directions = { new(0f, -1f), new(0f, 1f), new(-1f, 0f), new(1f, 0f) };

    public static void Reset()
    {
        candidates.Clear();
        focused = null;
        heldDirection = -1;
        nextRepeat = 0f;
        Array.Clear(claimedKey);
        Array.Clear(claimedPad);
    }

    public static void Process(EventSystem es)
    {
        Gather();
        int screens = Math.Min(UiTree.Screens.Count, MaxScreens);
        int liveFrom = 0;
        for (int s = screens - 1; s >= 0; s--) if (modal[s]) { liveFrom = s; break; }

        int nav = -1;
        for (int s = screens - 1; s >= liveFrom; s--)
        {
            if (!hasButtons[s]) continue;
            var settings = UiTree.Screens[s].settings;
            var mode = settings ? settings.navigation : ScreenNavigation.Auto;
            if (mode == ScreenNavigation.On || mode == ScreenNavigation.Auto && anyUnkeyed[s]) nav = s;
            break;
        }

        // A text box being typed in keeps every key, buttons' own keys too.
        if (Typing(es)) return;
        ReleaseClaims();
        OwnKeys(screens, liveFrom, nav);
        // A button's key may have just opened a text box: it keeps the keys from here on.
        if (Typing(es)) return;
        var sel = es.currentSelectedGameObject;

        if (nav < 0) { focused = null; heldDirection = -1; return; }

        int at = EnsureFocus(es, nav, sel);
        int dir = Direction();
        // Left and right change a focused slider or choice row before they move the focus.
        if (dir >= 2 && at >= 0 && Adjustable(focused) is { } adjust && adjust.Adjust(dir == 2 ? -1 : 1)) dir = -1;
        if (dir >= 0 && at >= 0) Move(es, nav, at, directions[dir]);
        if (Input.GetKeyDown(Key.Tab))
        {
            Input.UseKey(Key.Tab);
            bool back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
            Step(es, nav, at, back ? -1 : 1);
        }
        if (Down(Key.Enter) | Down(Key.Space) | Down(GamepadButton.South)) Submit(focused);
        // Without a back button Esc stays the game's.
        var backButton = UiTree.Screens[nav].settings ? UiTree.Screens[nav].settings.backButton : null;
        if (backButton && backButton.isActiveAndEnabled && backButton.IsInteractable()
            && (Down(Key.Escape) | Down(GamepadButton.East))) backButton.Press();
        Remember(nav, focused);
    }

    static bool Typing(EventSystem es)
    {
        var sel = es.currentSelectedGameObject;
        if (sel == null || sel.GetComponent<InputField>() is not { } field || !field.isActiveAndEnabled || !field.isFocused) return false;
        focused = null;
        return true;
    }

    // ---- gathering ----

    static void Gather()
    {
        candidates.Clear();
        int screens = Math.Min(UiTree.Screens.Count, MaxScreens);
        Array.Clear(modal, 0, screens);
        Array.Clear(hasButtons, 0, screens);
        Array.Clear(anyUnkeyed, 0, screens);
        var window = new Rect(0, 0, Screen.width, Screen.height);
        float windowArea = MathF.Max(1f, window.width * window.height);
        var nodes = UiTree.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.kind != UiNodeKind.Graphic || n.screen >= screens) continue;
            var g = n.graphic;
            if (!g || !g.raycastTarget || !n.blocksRaycasts) continue;
            var rect = RectTransform.Bounds(n.toWindow, n.local);
            if (n.hasClip) rect = Rect.Intersect(rect, n.clip);
            if (!rect.Overlaps(window)) continue;
            var shown = Rect.Intersect(rect, window);
            // A see-through layout panel over the window is no dialog's backdrop.
            if (shown.width * shown.height >= 0.9f * windowArea && n.alpha * g.color.a >= 0.2f) modal[n.screen] = true;

            var s = g.gameObject.GetComponent<Selectable>();
            // A slider's target graphic is a child (its bar), not the slider's own object.
            if (s == null && g.transform.parent is { } up && up.gameObject.GetComponent<Selectable>() is Slider owner
                && ReferenceEquals(owner.targetGraphic, g)) s = owner;
            if (s == null || !n.interactable || n.alpha < 0.05f || !s.isActiveAndEnabled || !s.IsInteractable()) continue;
            if (s.targetGraphic != null && !ReferenceEquals(s.targetGraphic, g)) continue;
            bool keyed;
            if (s is Button b) { if (b.onClick.Count == 0) continue; keyed = b.hasOwnKey; }
            else if (s is Toggle or Slider) keyed = false;
            else continue;
            candidates.Add(new Candidate { selectable = s, rect = rect, screen = n.screen });
            hasButtons[n.screen] = true;
            if (!keyed) anyUnkeyed[n.screen] = true;
        }
        // Only a dialog covers (a blocker with buttons of its own): a fade or a loading overlay
        // holds the mouse for a moment, but keys already pressed go on to the screen beneath.
        for (int i = 0; i < screens; i++) modal[i] &= hasButtons[i];
    }

    static int IndexOf(Selectable s, int screen)
    {
        if (s == null) return -1;
        for (int i = 0; i < candidates.Count; i++)
            if (ReferenceEquals(candidates[i].selectable, s) && candidates[i].screen == screen) return i;
        return -1;
    }

    // ---- own keys ----

    /// <summary>Presses the buttons whose own key went down; beneath the navigating screen <paramref name="nav"/> the directions are not theirs.</summary>
    static void OwnKeys(int screens, int liveFrom, int nav)
    {
        for (int s = screens - 1; s >= liveFrom; s--)
        {
            if (!hasButtons[s]) continue;
            for (int i = 0; i < candidates.Count; i++)
            {
                var c = candidates[i];
                if (c.screen != s || c.selectable is not Button b || !b.hasOwnKey) continue;
                if (!b.OwnKeyDown(out var k, out var pad, out bool isPad)) continue;
                int dir = isPad ? Array.IndexOf(directionPads, pad) : Array.IndexOf(directionKeys, k);
                if (dir >= 0 && s < nav) continue;
                if (isPad) Input.UseButton(pad); else Input.UseKey(k);
                if (dir >= 0) (isPad ? claimedPad : claimedKey)[dir] = true;
                b.Press();
            }
        }
    }

    static void ReleaseClaims()
    {
        for (int i = 0; i < 4; i++)
        {
            if (!Input.GetKey(directionKeys[i])) claimedKey[i] = false;
            if (!Input.GetButton(directionPads[i])) claimedPad[i] = false;
        }
    }

    static bool Held(int dir) =>
        Input.GetKey(directionKeys[dir]) && !claimedKey[dir] || Input.GetButton(directionPads[dir]) && !claimedPad[dir];

    // ---- focus ----

    static Selectable Memory(int screen)
    {
        var e = UiTree.Screens[screen];
        if (e.settings) return e.settings.lastFocused;
        var canvas = e.owner ? e.owner.GetComponent<Canvas>() : null;
        return canvas ? canvas.lastFocused : null;
    }

    static void Remember(int screen, Selectable s)
    {
        var e = UiTree.Screens[screen];
        if (e.settings) { e.settings.lastFocused = s; return; }
        var canvas = e.owner ? e.owner.GetComponent<Canvas>() : null;
        if (canvas) canvas.lastFocused = s;
    }

    /// <summary>Keeps the focus on a button of the navigating screen: the selection, else what the screen had, else its first.</summary>
    static int EnsureFocus(EventSystem es, int screen, GameObject selected)
    {
        var want = selected != null ? selected.GetComponent<Selectable>() : null;
        int at = IndexOf(want, screen);
        if (at < 0) at = IndexOf(Memory(screen), screen);
        var settings = UiTree.Screens[screen].settings;
        if (at < 0 && settings) at = IndexOf(settings.firstSelected, screen);
        if (at < 0)
            for (int i = 0; i < candidates.Count; i++)
                if (candidates[i].screen == screen) { at = i; break; }
        focused = at >= 0 ? candidates[at].selectable : null;
        if (focused && !ReferenceEquals(selected, focused.gameObject)) es.SetSelectedGameObject(focused.gameObject);
        return at;
    }

    static void Focus(EventSystem es, Selectable s)
    {
        focused = s;
        es.SetSelectedGameObject(s.gameObject);
    }

    /// <summary>
    /// The nearest button whose centre lies that way (no more than about 70 degrees off it),
    /// preferring those in line with this one (same row for left and right, same column for up
    /// and down), so a row of buttons is walked along before a nearer one off to the side.
    /// </summary>
    static void Move(EventSystem es, int screen, int from, Vector2 dir)
    {
        var src = candidates[from].rect;
        var origin = src.center;
        bool horizontal = dir.Y == 0f;
        int best = -1;
        float bestScore = float.MaxValue;
        bool bestInLine = false;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == from || candidates[i].screen != screen) continue;
            var r = candidates[i].rect;
            var d = r.center - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (across > 3f * along) continue;
            bool inLine = horizontal ? r.yMin < src.yMax && r.yMax > src.yMin : r.xMin < src.xMax && r.xMax > src.xMin;
            // Among those in line the nearest row (or column) wins, centres only settling ties, so
            // a wide bar straight below is reached before a button further down under this one.
            float score = inLine ? along * along * 4f + across : along * along + across * across;
            if (inLine && !bestInLine || inLine == bestInLine && score < bestScore)
            {
                bestScore = score; best = i; bestInLine = inLine;
            }
        }
        if (best >= 0) Focus(es, candidates[best].selectable);
    }

    /// <summary>Tab order is reading order: rows top to bottom, left to right within a row; it wraps.</summary>
    static void Step(EventSystem es, int screen, int from, int way)
    {
        if (from < 0) return;
        var a = candidates[from];
        int best = -1, wrap = -1;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (i == from || candidates[i].screen != screen) continue;
            int cmp = ReadingOrder(candidates[i], a) * way;
            if (cmp > 0 && (best < 0 || ReadingOrder(candidates[i], candidates[best]) * way < 0)) best = i;
            if (wrap < 0 || ReadingOrder(candidates[i], candidates[wrap]) * way < 0) wrap = i;
        }
        int to = best >= 0 ? best : wrap;
        if (to >= 0) Focus(es, candidates[to].selectable);
    }

    static int ReadingOrder(in Candidate x, in Candidate y)
    {
        var p = x.rect.center; var q = y.rect.center;
        // Buttons whose centres are within half a button's height share a row.
        float rowTolerance = MathF.Min(x.rect.height, y.rect.height) * 0.5f;
        if (MathF.Abs(p.Y - q.Y) > rowTolerance) return p.Y < q.Y ? -1 : 1;
        if (p.X != q.X) return p.X < q.X ? -1 : 1;
        return 0;
    }

    static IAdjustable Adjustable(Selectable s)
    {
        if (!s) return null;
        if (s is IAdjustable own) return own;
        var beside = s.gameObject.GetComponent<IAdjustable>();
        return beside is Behaviour b && !b.isActiveAndEnabled ? null : beside;
    }

    static void Submit(Selectable s)
    {
        if (!s || !s.isActiveAndEnabled || !s.IsInteractable()) return;
        if (s is Button b) b.Press();
        else if (s is Toggle t) t.isOn = !t.isOn;
    }

    // ---- input ----

    static bool Down(Key k)
    {
        if (!Input.GetKeyDown(k)) return false;
        Input.UseKey(k);
        return true;
    }

    static bool Down(GamepadButton b)
    {
        if (!Input.GetButtonDown(b)) return false;
        Input.UseButton(b);
        return true;
    }

    /// <summary>The direction pressed this frame (0 up, 1 down, 2 left, 3 right), repeating while held; -1 for none.</summary>
    static int Direction()
    {
        int held = -1;
        if (Held(0)) held = 0;
        else if (Held(1)) held = 1;
        else if (Held(2)) held = 2;
        else if (Held(3)) held = 3;
        else
        {
            float x = Input.GetAxis(GamepadAxis.LeftX), y = Input.GetAxis(GamepadAxis.LeftY);
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= StickThreshold)
                held = MathF.Abs(y) >= MathF.Abs(x) ? (y > 0f ? 0 : 1) : (x < 0f ? 2 : 3);
        }
        float now = Time.unscaledTime;
        bool fresh = Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.Right)
                  || Input.GetButtonDown(GamepadButton.DpadUp) || Input.GetButtonDown(GamepadButton.DpadDown)
                  || Input.GetButtonDown(GamepadButton.DpadLeft) || Input.GetButtonDown(GamepadButton.DpadRight);
        int result = -1;
        if (held >= 0 && (held != heldDirection || fresh)) { result = held; nextRepeat = now + RepeatDelay; }
        else if (held >= 0 && now >= nextRepeat) { result = held; nextRepeat = now + RepeatInterval; }
        heldDirection = held;
        if (result >= 0)
        {
            Input.UseKey(Key.Up); Input.UseKey(Key.Down); Input.UseKey(Key.Left); Input.UseKey(Key.Right);
        }
        return result;
    }

    // ---- the mark ----

    /// <summary>Adds the focus mark round the focused button, over everything, when a screen navigates.</summary>
    public static void EmitMark(List<UiCommand> into)
    {
        var f = current;
        if (f == null || !f.isActiveAndEnabled) return;
        var nodes = UiTree.Nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.kind != UiNodeKind.Graphic || !n.graphic) continue;
            // Round the target graphic (a slider's bar, a toggle's box), else the selectable's own.
            bool mine = f.targetGraphic != null ? ReferenceEquals(f.targetGraphic, n.graphic) : ReferenceEquals(n.graphic.gameObject, f.gameObject);
            if (!mine) continue;
            var r = RectTransform.Bounds(n.toWindow, n.local);
            float pad = MathF.Max(2f, 6f * n.canvasScale);
            float thick = MathF.Max(2f, 5f * n.canvasScale);
            // A slow pulse, so the mark reads as the cursor and not as part of the art.
            float pulse = 0.75f + 0.25f * MathF.Sin(Time.unscaledTime * 5f);
            into.Add(new UiCommand
            {
                kind = UiCommandKind.Focus,
                rect = new Rect(r.x - pad, r.y - pad, r.width + 2f * pad, r.height + 2f * pad),
                color = new Color(1f, 1f, 1f, pulse),
                fontSize = thick,
            });
            return;
        }
    }
}
