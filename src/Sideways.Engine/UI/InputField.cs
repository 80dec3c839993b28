/*
 * Keeps a filtered string and shows it through a text graphic and a placeholder. Clicks and
 * selection lead to ActivateInputField; while the field is focused, Update turns the frame's input
 * into Append and Backspace calls until DeactivateInputField ends the edit. Code that sets the
 * text goes through SetText, which applies the same character filter as typing. Each path that
 * changes the value calls Refresh before raising the change event, so listeners see an up-to-date
 * display.
 */
namespace Sideways.Engine;

/// <summary>
/// A one-line text entry. A click focuses it; typed characters come from Input.inputString,
/// Backspace deletes, Enter or Escape (or a click elsewhere) ends the edit.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

    /// <summary>Shows the text (or its mask for passwords).</summary>
    public Text textComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic placeholder;
    /// <summary>Most characters kept; 0 for no limit.</summary>
    public int characterLimit;
    /// <summary>
    /// Changing this does not refilter or redraw the text already held; the filter runs only on
    /// characters coming in.
    /// </summary>
    public ContentType contentType = ContentType.Standard;
    /// <summary>
    /// Blocks typing and Backspace only: the field still takes focus, and code can still set the
    /// text.
    /// </summary>
    public bool readOnly;
    public char asteriskChar = '*';
    public EngineEvent<string> onValueChanged = new();
    public EngineEvent<string> onEndEdit = new();

    string value = "";
    [NonSerialized] bool focused;
    // The key that opened the field (a button's own key) must not also be typed into it.
    [NonSerialized] int openedFrame = -1;

    public bool isFocused => focused;

    public string text
    {
        get => value ?? "";
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string v) => SetText(v, false);

    /// <summary>
    /// Rejected characters are skipped and don't count towards the limit: with IntegerNumber and a
    /// limit of 3, "a1b2c3d4" becomes "123".
    /// </summary>
    void SetText(string v, bool notify)
    {
        v ??= "";
        var sb = new System.Text.StringBuilder(v.Length);
        for (int i = 0; i < v.Length; i++)
        {
            if (characterLimit > 0 && sb.Length >= characterLimit) break;
            if (Accepts(v[i], sb)) sb.Append(v[i]);
        }
        var result = sb.ToString();
        // The comparison is made after filtering, so setting "12a" on an integer field holding
        // "12" raises no event.
        if (result == (value ?? "")) { Refresh(); return; }
        value = result;
        Refresh();
        if (notify) onValueChanged.Invoke(value);
    }

    /// <summary>
    /// Judges one character by what precedes it: "-" passes only in first place and "." only once.
    /// A lone "-" passes too, so the text need not parse as a number.
    /// </summary>
    bool Accepts(char c, System.Text.StringBuilder sofar)
    {
        if (char.IsControl(c)) return false;
        switch (contentType)
        {
            case ContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && sofar.Length == 0);
            case ContentType.DecimalNumber:
                if (c == '.') return sofar.ToString().IndexOf('.') < 0;
                return char.IsAsciiDigit(c) || (c == '-' && sofar.Length == 0);
            case ContentType.Pin:
                return char.IsAsciiDigit(c);
            case ContentType.Alphanumeric:
                return char.IsLetterOrDigit(c);
            case ContentType.Name:
                return char.IsLetter(c) || c == ' ' || c == '\'' || c == '-';
            case ContentType.EmailAddress:
                return char.IsLetterOrDigit(c) || "@.!#$%&'*+-/=?^_`{|}~".IndexOf(c) >= 0;
            default:
                return true;
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        if (textComponent == null) textComponent = GetComponentInChildren<Text>(true);
    }

    protected internal override void OnEnable() { base.OnEnable(); Refresh(); }

    protected internal override void OnDisable()
    {
        // Ends the edit first, so onEndEdit still fires when a focused field is disabled.
        if (focused) DeactivateInputField();
        base.OnDisable();
    }

    public void ActivateInputField()
    {
        if (focused || !isActiveAndEnabled || !IsInteractable()) return;
        // Set before selecting, so an OnSelect call arriving from the selection returns at the
        // guard above.
        focused = true;
        openedFrame = Time.frameCount;
        if (!ReferenceEquals(EventSystem.current.currentSelectedGameObject, gameObject)) EventSystem.current.SetSelectedGameObject(gameObject);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before the selection, so a resulting OnDeselect returns early and onEndEdit
        // fires once per edit.
        focused = false;
        if (ReferenceEquals(EventSystem.current.currentSelectedGameObject, gameObject)) EventSystem.current.SetSelectedGameObject(null);
        Refresh();
        onEndEdit.Invoke(text);
    }

    public void OnSelect() => ActivateInputField();
    public void OnDeselect() => DeactivateInputField();
    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected internal override void Update()
    {
        if (!focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        if (openedFrame == Time.frameCount) return;
        string typed = Input.inputString;
        // Focus is rechecked per character, as a line break or a listener can end the edit midway;
        // the remaining characters are then dropped.
        for (int i = 0; i < typed.Length && focused; i++)
        {
            char c = typed[i];
            if (c == '\n' || c == '\r') DeactivateInputField();
            else if (c == '\b') Backspace();
            else if (!readOnly) Append(c);
        }
        if (!focused) return;
        if (Input.GetKeyDown(Key.Backspace)) Backspace();
        // Escape ends the edit just as Enter does: the typed text stays and onEndEdit receives it.
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Escape)) DeactivateInputField();
    }

    void Append(char c)
    {
        var v = text;
        if (characterLimit > 0 && v.Length >= characterLimit) return;
        var sb = new System.Text.StringBuilder(v);
        if (!Accepts(c, sb)) return;
        value = v + c;
        Refresh();
        onValueChanged.Invoke(value);
    }

    void Backspace()
    {
        if (readOnly) return;
        var v = text;
        if (v.Length == 0) return;
        // Drop a whole surrogate pair at once.
        int cut = v.Length >= 2 && char.IsLowSurrogate(v[^1]) && char.IsHighSurrogate(v[^2]) ? 2 : 1;
        value = v[..^cut];
        Refresh();
        onValueChanged.Invoke(value);
    }

    void Refresh()
    {
        var v = text;
        if (textComponent != null)
        {
            bool masked = contentType == ContentType.Password || contentType == ContentType.Pin;
            // The mask has one character per UTF-16 unit, so a surrogate pair shows as two.
            textComponent.text = masked ? new string(asteriskChar, v.Length) : v;
            textComponent.showCaret = focused;
        }
        if (placeholder != null) placeholder.enabled = v.Length == 0;
    }
}
