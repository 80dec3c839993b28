using System.Numerics;
using System.Text;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A keyboard on the screen for a text box, worked by the gamepad (D-pad or left stick to move,
/// A types the key, B deletes, X space, Y shift, LB/RB the letter page, Start done, Back cancel),
/// by the mouse (click the keys) and by the keyboard (arrows and Enter, typing, Backspace, Esc).
/// It edits a copy: DONE hands the text to the box and ends its edit (so the box's own end-of-edit
/// listener checks and keeps it), CANCEL leaves the box as it was. A box that takes whole numbers
/// gets the digit pad. Build one per scene with <see cref="Build"/> and open it for any box.
/// </summary>
public sealed class OnScreenKeyboard : Behaviour
{
    public enum Shift { Off, Once, Locked }

    /// <summary>The English page (rows under the digits) and the Arabic page, shown when the game speaks Arabic.</summary>
    public static readonly string[] EnglishRows = { "QWERTYUIOP", "ASDFGHJKL'", "ZXCVBNM-._" };
    public static readonly string[] ArabicRows = { "ضصثقفغعهخحجد", "شسيبلاتنمكطذ", "ئءؤرىةوزظأإآ" };
    public const string Digits = "1234567890";
    const string Allowed = " -'._";

    public const string DoneHint = "D-PAD  move    A  type    B  delete    X  space    Y  shift    START  done    BACK  cancel";
    public const string PagesHint = "D-PAD  move    A  type    B  delete    X  space    Y  shift    LB / RB  letters    START  done    BACK  cancel";
    public const string DigitsHint = "D-PAD  move    A  type    B  delete    START  done    BACK  cancel";

    public Text KeyboardTitle, KeyboardText, KeyboardMessage, KeyboardHint;
    public Image KeyboardCard, KeyboardBox;
    public Button ShiftKey, SpaceKey, DeleteKey, PageKey, CancelKey, DoneKey;

    readonly Dictionary<char, Button> keys = new();
    readonly StringBuilder typed = new(32);
    InputField target;
    Func<string, bool> accepts;
    string refusal;
    bool digitsOnly, arabicPage;
    Shift shift;
    Selectable marked;
    UiScreen screen;
    int openedFrame = -1;

    public bool IsOpen => gameObject.activeSelf;
    public string Typed => typed.ToString();
    public bool DigitsOnly => digitsOnly;
    public bool ArabicPage => arabicPage;
    public Shift ShiftState => shift;
    public InputField Target => target;

    /// <summary>The key that types <paramref name="c"/> (upper case for the English letters), or null.</summary>
    public Button KeyFor(char c) => keys.TryGetValue(char.ToUpperInvariant(c), out var b) ? b : null;

    /// <summary>The name of the key that types <paramref name="c"/>: letters and digits as themselves, signs by their names.</summary>
    public static string KeyName(char c) => "Key_" + c switch
    {
        '\'' => "Apostrophe",
        '-' => "Minus",
        '.' => "Period",
        '_' => "Underscore",
        _ => char.ToUpperInvariant(c).ToString(),
    };

    /// <summary>
    /// Edits <paramref name="field"/> on the keyboard when the gamepad asked for it, else types in
    /// the box itself as before. True when the keyboard opened.
    /// </summary>
    public bool Edit(InputField field, string title, Func<string, bool> accept = null, string refusalText = null)
    {
        if (Input.lastDevice == InputDevice.Gamepad) { Open(field, title, accept, refusalText); return true; }
        if (field) field.ActivateInputField();
        return false;
    }

    /// <summary>Opens for <paramref name="field"/>, starting from its text; DONE is refused (with <paramref name="refusalText"/>) while <paramref name="accept"/> says no.</summary>
    public void Open(InputField field, string title, Func<string, bool> accept = null, string refusalText = null)
    {
        if (!field) return;
        if (field.isFocused) field.DeactivateInputField();
        target = field;
        accepts = accept;
        refusal = refusalText;
        digitsOnly = field.contentType is InputField.ContentType.IntegerNumber or InputField.ContentType.Pin;
        arabicPage = !digitsOnly && Texts.Language == GameLanguage.Arabic;
        typed.Clear();
        foreach (var c in field.text) if (Takes(c)) typed.Append(c);
        KeyboardTitle.text = title ?? "";
        KeyboardMessage.text = "";
        shift = Shift.Off;
        openedFrame = Time.frameCount;
        gameObject.SetActive(true);
        Layout();
        AfterChange();
        var first = digitsOnly ? KeyFor('1') : KeyFor(arabicPage ? ArabicRows[0][0] : 'Q');
        if (screen) screen.firstSelected = first;
        EventSystem.current?.SetSelectedGameObject(first.gameObject);
    }

    // ---- the keys' handlers ----

    public void TypeKey(char c) => Put(c, false);

    /// <summary>A letter typed on a real keyboard keeps its case; one from a key follows the shift.</summary>
    void Put(char c, bool asTyped)
    {
        if (!IsOpen || !Takes(c)) return;
        int limit = target ? target.characterLimit : 0;
        if (limit > 0 && typed.Length >= limit)
        {
            KeyboardMessage.text = limit + (digitsOnly ? " DIGITS AT MOST" : " LETTERS AT MOST");
            return;
        }
        if (!asTyped && !arabicPage && char.IsLetter(c)) c = shift == Shift.Off ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c);
        typed.Append(c);
        if (shift == Shift.Once) shift = Shift.Off;
        KeyboardMessage.text = "";
        AfterChange();
    }

    public void TypeSpace() => TypeKey(' ');

    public void DeleteLetter()
    {
        if (!IsOpen || typed.Length == 0) return;
        int cut = typed.Length >= 2 && char.IsLowSurrogate(typed[^1]) && char.IsHighSurrogate(typed[^2]) ? 2 : 1;
        typed.Length -= cut;
        KeyboardMessage.text = "";
        AfterChange();
    }

    /// <summary>Off, then one capital, then capitals until pressed again.</summary>
    public void ShiftLetters()
    {
        if (!IsOpen || digitsOnly || arabicPage) return;
        shift = shift switch { Shift.Off => Shift.Once, Shift.Once => Shift.Locked, _ => Shift.Off };
        ShowShift();
    }

    public void SwitchPage()
    {
        if (!IsOpen || digitsOnly) return;
        arabicPage = !arabicPage;
        var was = EventSystem.current?.currentSelectedGameObject;
        Layout();
        // The focus stays in the same place on the other page.
        if (was && !was.activeInHierarchy) EventSystem.current.SetSelectedGameObject(KeyFor(arabicPage ? ArabicRows[0][0] : 'Q').gameObject);
        AfterChange();
    }

    public void CancelTyping() => Close();

    public void DoneTyping()
    {
        if (!IsOpen) return;
        var text = typed.ToString();
        if (accepts != null && !accepts(text))
        {
            KeyboardMessage.text = refusal ?? "";
            return;
        }
        var field = target;
        Close();
        if (!field) return;
        field.text = text;
        field.onEndEdit.Invoke(field.text);
    }

    void Close()
    {
        target = null;
        accepts = null;
        gameObject.SetActive(false);
    }

    bool Takes(char c)
    {
        if (char.IsControl(c)) return false;
        if (digitsOnly) return char.IsAsciiDigit(c);
        return char.IsLetterOrDigit(c) || Allowed.IndexOf(c) >= 0;
    }

    // ---- each frame ----

    protected override void Update()
    {
        // Letters typed on a real keyboard go in too; Space and Enter press the focused key, as in every menu.
        // The key that opened it (a button's own digit) is not typed.
        if (openedFrame == Time.frameCount) return;
        var s = Input.inputString;
        for (int i = 0; i < s.Length; i++)
            if (s[i] != ' ' && Takes(s[i])) Put(s[i], true);
    }

    protected override void LateUpdate()
    {
        var f = EventSystem.focusedSelectable;
        if (ReferenceEquals(f, marked)) return;
        Paint(marked, false);
        marked = f != null && f.transform.IsChildOf(transform) ? f : null;
        Paint(marked, true);
    }

    protected override void OnDisable() { Paint(marked, false); marked = null; }

    // The focused key is filled with the accent, so it reads from across the room; DONE alone has accent letters.
    void Paint(Selectable s, bool focused)
    {
        if (s == null || s.targetGraphic == null) return;
        s.targetGraphic.color = focused ? Theme.Accent : Theme.ButtonDark;
        var label = s.transform.Find("Text")?.gameObject.GetComponent<Text>();
        if (label) label.color = focused ? Theme.Ink : ReferenceEquals(s, DoneKey) ? Theme.Accent : Color.white;
    }

    void AfterChange()
    {
        if (typed.Length == 0 && !digitsOnly && !arabicPage && shift == Shift.Off) shift = Shift.Once;
        KeyboardText.text = typed.ToString();
        ShowShift();
    }

    void ShowShift()
    {
        bool upper = shift != Shift.Off;
        foreach (var row in EnglishRows)
            foreach (var c in row)
                if (char.IsLetter(c)) Label(keys[c]).text = upper ? c.ToString() : char.ToLowerInvariant(c).ToString();
        Label(ShiftKey).text = shift == Shift.Locked ? "CAPS" : "SHIFT";
        // Arabic has no capitals: the key stays in its place, greyed.
        Label(ShiftKey).color = arabicPage ? new Color(1f, 1f, 1f, 0.3f) : shift == Shift.Off ? Color.white : Theme.Gold;
    }

    static Text Label(Button b) => b.transform.Find("Text").gameObject.GetComponent<Text>();

    // ---- layout ----

    const float KeyW = 104f, KeyH = 80f, Gap = 12f;
    // Right of the medium adverts' column on the left and below the top banners.
    static readonly Vector2 CardAt = new(BannerLayout.MediumRectColumnWidth * 0.5f, -60f);
    static readonly float[] RowY = { 150f, 56f, -38f, -132f };
    const float FunctionY = -238f;

    void Layout()
    {
        foreach (var (c, b) in keys) b.gameObject.SetActive(false);
        if (digitsOnly)
        {
            KeyboardCard.rectTransform.Place(Theme.Centre, CardAt, new Vector2(760f, 800f));
            // A telephone pad: 1 2 3 / 4 5 6 / 7 8 9 / 0.
            for (int i = 0; i < 10; i++)
            {
                var b = keys[Digits[i]];
                b.gameObject.SetActive(true);
                int row = i == 9 ? 3 : i / 3, col = i == 9 ? 1 : i % 3;
                b.rectTransform.Place(Theme.Centre, new Vector2((col - 1) * 176f, RowY[row]), new Vector2(160f, KeyH));
            }
            Place(FunctionY, (DeleteKey, 200f), (CancelKey, 200f), (DoneKey, 220f));
            ShiftKey.gameObject.SetActive(false);
            SpaceKey.gameObject.SetActive(false);
            PageKey.gameObject.SetActive(false);
            KeyboardHint.text = DigitsHint;
            Header(700f);
            return;
        }
        var rows = arabicPage ? ArabicRows : EnglishRows;
        KeyboardCard.rectTransform.Place(Theme.Centre, CardAt, new Vector2(1480f, 800f));
        Row(Digits, RowY[0]);
        for (int r = 0; r < rows.Length; r++) Row(rows[r], RowY[r + 1]);
        bool pages = Texts.Language == GameLanguage.Arabic;
        ShiftKey.gameObject.SetActive(true);
        SpaceKey.gameObject.SetActive(true);
        PageKey.gameObject.SetActive(pages);
        ShiftKey.interactable = !arabicPage;
        Label(PageKey).text = arabicPage ? "ABC" : "أ ب ت";
        if (pages) Place(FunctionY, (ShiftKey, 200f), (SpaceKey, 300f), (DeleteKey, 190f), (PageKey, 160f), (CancelKey, 190f), (DoneKey, 190f));
        else Place(FunctionY, (ShiftKey, 200f), (SpaceKey, 380f), (DeleteKey, 200f), (CancelKey, 200f), (DoneKey, 200f));
        KeyboardHint.text = pages ? PagesHint : DoneHint;
        Header(1480f);
    }

    void Header(float width)
    {
        KeyboardTitle.rectTransform.Place(Theme.Centre, new Vector2(0f, 340f), new Vector2(width - 40f, 44f));
        KeyboardBox.rectTransform.Place(Theme.Centre, new Vector2(0f, 278f), new Vector2(width - 120f, 70f));
        KeyboardMessage.rectTransform.Place(Theme.Centre, new Vector2(0f, 224f), new Vector2(width - 40f, 30f));
        KeyboardHint.rectTransform.Place(Theme.Centre, new Vector2(0f, -334f), new Vector2(width - 30f, 30f));
    }

    void Row(string row, float y)
    {
        float width = row.Length * KeyW + (row.Length - 1) * Gap;
        for (int i = 0; i < row.Length; i++)
        {
            var b = keys[row[i]];
            b.gameObject.SetActive(true);
            // The Arabic page reads right to left, so its first letter is at the right end.
            int col = arabicPage && !char.IsAsciiDigit(row[i]) ? row.Length - 1 - i : i;
            b.rectTransform.Place(Theme.Centre, new Vector2(-width * 0.5f + KeyW * 0.5f + col * (KeyW + Gap), y), new Vector2(KeyW, KeyH));
        }
    }

    static void Place(float y, params (Button button, float width)[] row)
    {
        float total = -Gap;
        foreach (var (_, w) in row) total += w + Gap;
        float x = -total * 0.5f;
        foreach (var (b, w) in row)
        {
            b.gameObject.SetActive(true);
            b.rectTransform.Place(Theme.Centre, new Vector2(x + w * 0.5f, y), new Vector2(w, KeyH));
            x += w + Gap;
        }
    }

    // ---- building ----

    /// <summary>Builds the keyboard (hidden) on a canvas of its own at <paramref name="order"/>, above the screen that opens it.</summary>
    public static OnScreenKeyboard Build(int order)
    {
        var canvas = Widgets.Canvas("OnScreenKeyboardCanvas", order);
        var dim = Widgets.Dim("OnScreenKeyboard", canvas.transform, Theme.Shade);
        var kb = dim.gameObject.AddComponent<OnScreenKeyboard>();
        var card = Widgets.Card("KeyboardCard", dim.transform, new Vector2(1480f, 800f), CardAt);
        kb.KeyboardCard = card;
        var t = card.transform;
        kb.KeyboardTitle = Widgets.Paragraph("KeyboardTitle", t, "", 32, new Vector2(0f, 340f), new Vector2(1460f, 44f), Theme.Accent, bold: true);
        var box = Widgets.Plate("KeyboardBox", t, Theme.Centre, new Vector2(0f, 278f), new Vector2(1380f, 70f), new Color(0.96f, 0.96f, 0.98f));
        kb.KeyboardBox = box;
        kb.KeyboardText = Ui.Text("KeyboardText", box.transform, "", 40, TextAnchor.MiddleCenter, Theme.Ink);
        kb.KeyboardText.rectTransform.Stretch(16f, 4f, 16f, 4f);
        kb.KeyboardText.bold = true;
        kb.KeyboardText.localise = false; // what the player typed is never translated
        kb.KeyboardText.showCaret = true;
        kb.KeyboardText.raycastTarget = false;
        kb.KeyboardMessage = Widgets.Paragraph("KeyboardMessage", t, "", 24, new Vector2(0f, 224f), new Vector2(1460f, 30f), Theme.Gold, bold: true);
        kb.KeyboardHint = Widgets.Paragraph("KeyboardHint", t, DoneHint, 22, new Vector2(0f, -334f), new Vector2(1500f, 30f), Theme.Muted);

        foreach (var c in Digits) kb.AddKey(t, c);
        foreach (var row in EnglishRows) foreach (var c in row) kb.AddKey(t, c);
        foreach (var row in ArabicRows) foreach (var c in row) kb.AddKey(t, c);

        kb.ShiftKey = Function(t, "ShiftKey", "SHIFT", "Y", kb.ShiftLetters);
        kb.ShiftKey.AddGamepadButton(GamepadButton.North);
        kb.SpaceKey = Function(t, "SpaceKey", "SPACE", "X", kb.TypeSpace);
        kb.SpaceKey.AddGamepadButton(GamepadButton.West);
        kb.DeleteKey = Function(t, "DeleteKey", "DELETE", "B", kb.DeleteLetter);
        kb.DeleteKey.AddGamepadButton(GamepadButton.East);
        kb.DeleteKey.AddKey(Key.Backspace);
        kb.PageKey = Function(t, "PageKey", "ABC", "LB", kb.SwitchPage);
        kb.PageKey.AddGamepadButton(GamepadButton.LeftBumper);
        kb.PageKey.AddGamepadButton(GamepadButton.RightBumper);
        Label(kb.PageKey).localise = false; // it names the other page in that page's own letters
        kb.CancelKey = Function(t, "CancelKey", "CANCEL", "Esc", kb.CancelTyping);
        kb.CancelKey.AddKey(Key.Escape);
        kb.CancelKey.AddGamepadButton(GamepadButton.Back);
        kb.DoneKey = Function(t, "DoneKey", "DONE", "Start", kb.DoneTyping);
        kb.DoneKey.AddGamepadButton(GamepadButton.Start);
        Label(kb.DoneKey).color = Theme.Accent;

        var screen = dim.gameObject.AddComponent<UiScreen>();
        // B deletes here, so the screen has no back button: Back and Esc cancel through their own keys.
        screen.navigation = ScreenNavigation.On;
        kb.screen = screen;
        dim.gameObject.SetActive(false);
        return kb;
    }

    void AddKey(Transform parent, char c)
    {
        var b = Widgets.SecondaryButton(KeyName(c), parent, c.ToString(), () => TypeKey(c), Vector2.Zero, new Vector2(KeyW, KeyH));
        var label = Label(b);
        label.fontSize = 36;
        label.localise = false; // a key shows its letter as it is
        keys[c] = b;
    }

    static Button Function(Transform parent, string name, string label, string cap, Action press)
    {
        var b = Widgets.SecondaryButton(name, parent, label, press, Vector2.Zero, new Vector2(200f, KeyH), cap);
        Label(b).fontSize = 26;
        return b;
    }
}
