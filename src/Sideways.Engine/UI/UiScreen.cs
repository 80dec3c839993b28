namespace Sideways.Engine;

/// <summary>How a screen takes the arrows, Tab, Enter and Space.</summary>
public enum ScreenNavigation
{
    /// <summary>
    /// Navigates unless every one of its buttons has a key of its own: a driving HUD whose controls
    /// all answer their own keys leaves the arrows and Space to the game.
    /// </summary>
    Auto,
    On,
    Off,
}

/// <summary>
/// Makes an object a screen of its own for keyboard and gamepad focus (a root canvas is one
/// already; this on the canvas itself only sets it up). A shown screen covers the screens drawn
/// before it: it takes the focus, and gives it back when it goes. Esc and the gamepad's B press
/// <see cref="backButton"/>.
/// </summary>
public sealed class UiScreen : Behaviour
{
    public ScreenNavigation navigation = ScreenNavigation.Auto;
    /// <summary>Pressed by Esc and the gamepad's B (the screen's back or close button).</summary>
    public Button backButton;
    /// <summary>Focused when the screen comes up; else its first button.</summary>
    public Selectable firstSelected;

    [NonSerialized] internal Selectable lastFocused;
}
