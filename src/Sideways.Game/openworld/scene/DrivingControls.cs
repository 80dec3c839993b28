using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The on-screen driving controls on the driving HUD: steering arrows on the left, gas, brake,
/// handbrake and nitro on the right, each with the key that presses it. The keyboard presses the
/// same controls, so a finger, the mouse and the keys all drive through them.
/// </summary>
public static class DrivingControls
{
    static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>Builds the controls under <paramref name="host"/>; returns the brake, which a hand-over holds down.</summary>
    public static KVC_MobileButtons Build(GameObject host, out KVC_UIController brake)
    {
        var t = host.transform;
        var buttons = host.AddComponent<KVC_MobileButtons>();
        var keys = host.AddComponent<KeyboardControls>();
        keys.controls = buttons;

        buttons.leftButton = Control("LeftButton", t, "<", keys.leftLabel, BottomLeft, new Vector2(470f, 110f), new Vector2(150f, 150f));
        buttons.rightButton = Control("RightButton", t, ">", keys.rightLabel, BottomLeft, new Vector2(640f, 110f), new Vector2(150f, 150f));

        buttons.gasButton = Control("GasButton", t, "GAS", keys.gasLabel, BottomRight, new Vector2(-500f, 130f), new Vector2(130f, 190f), accent: true);
        buttons.gasButton.gasBTn = true;
        brake = Control("BrakeButton", t, "BRAKE", keys.brakeLabel, BottomRight, new Vector2(-660f, 110f), new Vector2(150f, 150f));
        buttons.brakeButton = brake;
        buttons.handbrakeButton = Control("HandbrakeButton", t, "DRIFT", keys.handbrakeLabel, BottomRight, new Vector2(-830f, 110f), new Vector2(150f, 150f));
        buttons.NOSButton = Control("NitroButton", t, "NITRO", keys.nitroLabel, BottomRight, new Vector2(-500f, 320f), new Vector2(130f, 110f));
        buttons.NOSButton.Nos = true;

        // Where the brake sits in the arrow and wheel layouts: its own place.
        var place = Ui.Element("PostnForSteering", t, Vector2.Zero);
        place.Place(BottomRight, new Vector2(-660f, 110f), new Vector2(150f, 150f));
        buttons.PostnForSteering = place.gameObject;
        return buttons;
    }

    static KVC_UIController Control(string name, Transform parent, string label, string key, Vector2 anchor, Vector2 at, Vector2 size, bool accent = false)
    {
        // No click action: the control works while it is held, through its pointer events.
        var b = Widgets.KeyButton(name, parent, label, key, null, anchor, at, size, primary: accent, fontSize: 28);
        b.targetGraphic.color = accent ? new Color(1f, 0.55f, 0.1f, 0.9f) : new Color(0.16f, 0.18f, 0.26f, 0.82f);
        return b.gameObject.AddComponent<KVC_UIController>();
    }
}
