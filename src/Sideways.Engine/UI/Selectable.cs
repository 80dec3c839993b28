using System.Numerics;

namespace Sideways.Engine;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>Tint colours of a control's states, multiplied into its target graphic.</summary>
[Serializable]
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, disabledColor;
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// Base of the controls: interactable, and tinted per state (normal, highlighted under a pointer,
/// pressed, disabled). Tracks every pointer separately, so two fingers on one control work.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum Transition { None, ColorTint }

    bool interactableValue = true;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public Graphic targetGraphic;

    [NonSerialized] int pressMask, hoverMask;

    public bool interactable
    {
        get => interactableValue;
        set { if (interactableValue == value) return; interactableValue = value; if (!value) pressMask = 0; ApplyState(); }
    }

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Interactable itself and not held off by a canvas group.</summary>
    public bool IsInteractable() => interactableValue && CanvasGroup.AllowsInteraction(transform);

    /// <summary>Some pointer is pressing this control.</summary>
    public bool isPressed => pressMask != 0;
    protected bool IsPointerPressing(int pointerId) => (pressMask & (1 << pointerId)) != 0;

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if ((pressMask & hoverMask) != 0) return SelectionState.Pressed;
            if (hoverMask != 0) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected internal override void Awake()
    {
        RectTransform.Of(gameObject);
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        pressMask = hoverMask = 0;
        if (targetGraphic != null) targetGraphic.tint = Color.white;
    }

    // Groups can change without telling anyone, so the tint follows them every frame.
    protected internal override void LateUpdate() => ApplyState();

    void ApplyState()
    {
        if (targetGraphic == null || transition != Transition.ColorTint) return;
        var c = currentSelectionState switch
        {
            SelectionState.Disabled => colors.disabledColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Highlighted => colors.highlightedColor,
            _ => colors.normalColor,
        };
        targetGraphic.tint = c * colors.colorMultiplier;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pressMask |= 1 << eventData.pointerId;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pressMask &= ~(1 << eventData.pointerId);
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hoverMask |= 1 << eventData.pointerId;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hoverMask &= ~(1 << eventData.pointerId);
        ApplyState();
    }
}

/// <summary>
/// A pressable control: <see cref="onClick"/> runs when a pointer is pressed and released on it,
/// when it has the keyboard focus and Enter, Space or the gamepad's A goes down, or when its own
/// <see cref="key"/> (or gamepad button) goes down while it is shown and not covered.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public EngineEvent onClick = new();
    /// <summary>A key of its own (None for none); the game shows it on the button as a key cap.</summary>
    public Key key;
    public bool useGamepadButton;
    public GamepadButton gamepadButton;
    /// <summary>Further keys and gamepad buttons that press it too.</summary>
    public Key[] moreKeys = Array.Empty<Key>();
    public GamepadButton[] moreGamepadButtons = Array.Empty<GamepadButton>();

    public bool hasOwnKey => key != Key.None || useGamepadButton || moreKeys.Length > 0 || moreGamepadButtons.Length > 0;

    /// <summary>Gives it a key of its own (the first one goes in <see cref="key"/>, others after it).</summary>
    public void AddKey(Key k)
    {
        if (k == Key.None || k == key || Array.IndexOf(moreKeys, k) >= 0) return;
        if (key == Key.None) { key = k; return; }
        // A new array, so copies made from a template never share one.
        var a = new Key[moreKeys.Length + 1];
        moreKeys.CopyTo(a, 0);
        a[^1] = k;
        moreKeys = a;
    }

    public void AddGamepadButton(GamepadButton b)
    {
        if (useGamepadButton && gamepadButton == b || Array.IndexOf(moreGamepadButtons, b) >= 0) return;
        if (!useGamepadButton) { useGamepadButton = true; gamepadButton = b; return; }
        var a = new GamepadButton[moreGamepadButtons.Length + 1];
        moreGamepadButtons.CopyTo(a, 0);
        a[^1] = b;
        moreGamepadButtons = a;
    }

    /// <summary>Whether one of its own keys or gamepad buttons went down this frame (and was not used yet).</summary>
    internal bool OwnKeyDown(out Key usedKey, out GamepadButton usedPad, out bool isPad)
    {
        usedKey = Key.None; usedPad = default; isPad = false;
        if (key != Key.None && Input.GetKeyDown(key)) { usedKey = key; return true; }
        for (int i = 0; i < moreKeys.Length; i++) if (Input.GetKeyDown(moreKeys[i])) { usedKey = moreKeys[i]; return true; }
        if (useGamepadButton && Input.GetButtonDown(gamepadButton)) { usedPad = gamepadButton; isPad = true; return true; }
        for (int i = 0; i < moreGamepadButtons.Length; i++)
            if (Input.GetButtonDown(moreGamepadButtons[i])) { usedPad = moreGamepadButtons[i]; isPad = true; return true; }
        return false;
    }

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks it if it could be clicked now; true when it was.</summary>
    public bool Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }
}

/// <summary>An on/off control; in a group, turning one on turns the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOnValue = true;
    /// <summary>Shown while on (typically the check mark).</summary>
    public Graphic graphic;
    ToggleGroup groupValue;
    public EngineEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => isOnValue;
        set => Set(value, true);
    }

    public ToggleGroup group
    {
        get => groupValue;
        set
        {
            if (groupValue == value) return;
            groupValue?.Unregister(this);
            groupValue = value;
            if (value != null && isActiveAndEnabled)
            {
                value.Register(this);
                if (isOnValue) value.NotifyToggleOn(this, true);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOnValue == value) { ShowGraphic(); return; }
        if (!value && groupValue != null && !groupValue.allowSwitchOff && groupValue.IsOnlyOn(this) && isActiveAndEnabled) return;
        isOnValue = value;
        ShowGraphic();
        if (value && groupValue != null) groupValue.NotifyToggleOn(this, notify);
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic() { if (graphic != null) graphic.enabled = isOnValue; }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
        if (groupValue != null)
        {
            groupValue.Register(this);
            if (isOnValue) groupValue.NotifyToggleOn(this, true);
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        groupValue?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;
    [NonSerialized] List<Toggle> toggles;

    List<Toggle> List => toggles ??= new List<Toggle>();

    internal void Register(Toggle t) { if (!List.Contains(t)) List.Add(t); }
    internal void Unregister(Toggle t) => toggles?.Remove(t);

    internal bool IsOnlyOn(Toggle t)
    {
        var l = List;
        for (int i = 0; i < l.Count; i++) if (l[i] != t && l[i] && l[i].isOn) return false;
        return true;
    }

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        var l = List;
        for (int i = 0; i < l.Count; i++)
        {
            var t = l[i];
            if (t == on || !t || !t.isOn) continue;
            if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        var l = List;
        for (int i = 0; i < l.Count; i++) if (l[i] && l[i].isOn) return true;
        return false;
    }

    public Toggle GetFirstActiveToggle()
    {
        var l = List;
        for (int i = 0; i < l.Count; i++) if (l[i] && l[i].isOn) return l[i];
        return null;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool saved = allowSwitchOff;
        allowSwitchOff = true;
        var l = List;
        for (int i = 0; i < l.Count; i++)
        {
            if (!l[i]) continue;
            if (sendCallback) l[i].isOn = false; else l[i].SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = saved;
    }
}

/// <summary>
/// A control the focus's left and right arrows (and the D-pad) change instead of moving off it:
/// a slider, or a row of choices. On the focused selectable itself or a component beside it.
/// </summary>
public interface IAdjustable
{
    /// <summary>One step down (-1) or up (+1); false when there is nothing to change that way, so the focus moves on.</summary>
    bool Adjust(int step);
}

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along it.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, IAdjustable
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public Direction direction = Direction.LeftToRight;
    /// <summary>Stretched to the value (a filled image's fillAmount is set instead).</summary>
    public RectTransform fillRect;
    /// <summary>Moved to the value inside its parent.</summary>
    public RectTransform handleRect;
    public EngineEvent<float> onValueChanged = new();
    /// <summary>What one arrow press changes; 0 for a tenth of the range (one for whole numbers).</summary>
    public float keyStep;

    float valueStored;
    [NonSerialized] int dragPointer = -1;

    public float value
    {
        get => Constrain(valueStored);
        set => Set(value, true);
    }

    public float normalizedValue
    {
        get => minValue == maxValue ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The arrows move a horizontal slider; at its end the focus moves on instead.</summary>
    public bool Adjust(int step)
    {
        if (Vertical || !IsInteractable() || step == 0) return false;
        float size = keyStep > 0f ? keyStep : wholeNumbers ? 1f : MathF.Abs(maxValue - minValue) / 10f;
        if (Reversed) step = -step;
        float before = value;
        value = before + MathF.Sign(step) * size;
        return value != before;
    }

    float Constrain(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = float.IsNaN(v) ? lo : Mathf.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Constrain(v);
        if (v == valueStored) { UpdateVisuals(); return; }
        valueStored = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool Reversed => direction == Direction.RightToLeft || direction == Direction.TopToBottom;
    bool Vertical => direction == Direction.BottomToTop || direction == Direction.TopToBottom;

    public void UpdateVisuals()
    {
        float t = normalizedValue;
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var img = fillRect.gameObject.GetComponent<Image>();
            if (img != null && img.type == Image.Type.Filled) img.fillAmount = t;
            else
            {
                var min = Vector2.Zero; var max = Vector2.One;
                if (Reversed) Set(ref min, axis, 1f - t); else Set(ref max, axis, t);
                fillRect.anchorMin = min; fillRect.anchorMax = max;
            }
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = Reversed ? 1f - t : t;
            Set(ref min, axis, at); Set(ref max, axis, at);
            handleRect.anchorMin = min; handleRect.anchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    protected internal override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    protected internal override void OnDisable() { base.OnDisable(); dragPointer = -1; }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable() || dragPointer >= 0) return;
        dragPointer = eventData.pointerId;
        SetFromPointer(eventData.position);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (eventData.pointerId == dragPointer) dragPointer = -1;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || eventData.pointerId != dragPointer) return;
        SetFromPointer(eventData.position);
    }

    /// <summary>The area the value runs along: the handle's parent, else the fill's parent, else the slider.</summary>
    RectTransform Track()
    {
        var r = handleRect != null ? handleRect.parentRect : null;
        if (r == null && fillRect != null) r = fillRect.parentRect;
        return r ?? rectTransform;
    }

    void SetFromPointer(Vector2 screen)
    {
        var track = Track();
        if (!track.ScreenToLocalPoint(screen, out var p)) return;
        var r = track.rect;
        float t = Vertical ? (r.height > 0 ? (p.Y - r.yMin) / r.height : 0f) : (r.width > 0 ? (p.X - r.xMin) / r.width : 0f);
        t = Mathf.Clamp01(t);
        if (Reversed) t = 1f - t;
        normalizedValue = t;
    }
}
