using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Desktop keys for HUD buttons. A key presses the first of its buttons that could be clicked now
/// (shown, interactable, not held off by a canvas group), and only one per press, so one key can
/// serve two buttons that take turns (enter and leave the car, pause and resume).
/// </summary>
public class HudKeys : Behaviour
{
    struct Binding
    {
        public Key key;
        public GamepadButton pad;
        public bool hasPad;
        public Button[] buttons;
    }

    readonly List<Binding> bindings = new();

    public void Bind(Key key, params Button[] buttons) => bindings.Add(new Binding { key = key, buttons = buttons });

    /// <summary>A key and a gamepad button that press the same buttons.</summary>
    public void Bind(Key key, GamepadButton pad, params Button[] buttons)
        => bindings.Add(new Binding { key = key, pad = pad, hasPad = true, buttons = buttons });

    protected override void Update()
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (!Input.GetKeyDown(b.key) && !(b.hasPad && Input.GetButtonDown(b.pad))) continue;
            Press(b.buttons);
        }
    }

    /// <summary>Clicks the first clickable button; false when none could be clicked.</summary>
    public static bool Press(Button[] buttons)
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = buttons[i];
            if (!button || !button.isActiveAndEnabled || !button.IsInteractable()) continue;
            button.onClick.Invoke();
            return true;
        }
        return false;
    }
}
