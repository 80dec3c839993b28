using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Clicks a HUD button when its key (or gamepad button) goes down, so keys do exactly what the
/// button does and only while the button could be clicked: shown and interactable.
/// </summary>
public sealed class KeyBinding : Behaviour
{
    public Key key;
    public bool useGamepadButton;
    public GamepadButton gamepadButton;
    /// <summary>The button to click; looked up by <see cref="buttonName"/> among shown objects when unset.</summary>
    public Button button;
    public string buttonName = "";
    /// <summary>What the HUD prints next to the button.</summary>
    public string label = "";

    /// <summary>Adds a binding of <paramref name="key"/> to the button named <paramref name="name"/>.</summary>
    public static KeyBinding Bind(GameObject host, Key key, string name, string label = null)
    {
        var b = host.AddComponent<KeyBinding>();
        b.key = key;
        b.buttonName = name ?? "";
        b.label = label ?? key.ToString();
        return b;
    }

    public static KeyBinding Bind(GameObject host, Key key, Button target, string label = null)
    {
        var b = Bind(host, key, target ? target.name : "", label);
        b.button = target;
        // Owned at once, so the UI knows before the binding's host first runs (it may start hidden).
        if (target) target.AddKey(key);
        return b;
    }

    protected override void OnEnable() => Own();

    void Own()
    {
        var target = Target();
        if (!target) return;
        target.AddKey(key);
        if (useGamepadButton) target.AddGamepadButton(gamepadButton);
    }

    protected override void Update()
    {
        // The button owns its keys in the UI too: the UI presses it first when it is shown and not
        // covered, and knows not to take those keys for moving its focus.
        Own();
        bool down = (key != Key.None && Input.GetKeyDown(key)) || (useGamepadButton && Input.GetButtonDown(gamepadButton));
        if (down) Click();
    }

    /// <summary>Clicks the button if it can be clicked now; true when it was.</summary>
    public bool Click()
    {
        var target = Target();
        if (!target || !target.isActiveAndEnabled || !target.IsInteractable()) return false;
        target.onClick.Invoke();
        return true;
    }

    Button Target()
    {
        if (button) return button;
        if (string.IsNullOrEmpty(buttonName)) return null;
        // A hidden button is not found, and one shown later is found then.
        var go = GameObject.Find(buttonName);
        return go ? go.GetComponent<Button>() : null;
    }
}
