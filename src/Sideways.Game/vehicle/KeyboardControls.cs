using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Keys and a gamepad press the same on-screen driving controls a finger does, so every rule of the
/// controls (ramps, nitro hold, non-interactable buttons, forced input) holds for them as well.
/// Arrows or WASD drive, Space is the handbrake, Shift the nitro; on a gamepad the right trigger is
/// gas, the left trigger brake, the left stick steers, South is the handbrake, West or RB the nitro.
/// </summary>
public sealed class KeyboardControls : Behaviour
{
    /// <summary>The canvas's controls; found in the scene when unset.</summary>
    public KVC_MobileButtons controls;
    /// <summary>Trigger travel that counts as a press.</summary>
    public float triggerThreshold = 0.3f;
    /// <summary>Stick deflection that presses a steering arrow.</summary>
    public float stickThreshold = 0.5f;
    /// <summary>Stick deflection below which the joystick and wheel read nothing from it.</summary>
    public float stickDeadZone = 0.1f;

    // What the HUD prints on each control.
    public string gasLabel = "W";
    public string brakeLabel = "S";
    public string leftLabel = "A";
    public string rightLabel = "D";
    public string handbrakeLabel = "Space";
    public string nitroLabel = "Shift";

    [System.NonSerialized] bool gasHeld, brakeHeld, leftHeld, rightHeld, handbrakeHeld, nitroHeld;
    [System.NonSerialized] KVC_UIController nitroTarget;
    [System.NonSerialized] bool stickOnJoystick, keysOnWheel;

    /// <summary>The key label of one of the canvas's controls, or "" for none.</summary>
    public string LabelFor(KVC_UIController control)
    {
        var c = Controls();
        if (!control || !c) return "";
        if (control == c.gasButton || control == c.gradualGasButton) return gasLabel;
        if (control == c.brakeButton) return brakeLabel;
        if (control == c.leftButton) return leftLabel;
        if (control == c.rightButton) return rightLabel;
        if (control == c.handbrakeButton) return handbrakeLabel;
        if (control == c.NOSButton || control == c.NOSButtonSteeringWheel) return nitroLabel;
        return "";
    }

    KVC_MobileButtons Controls()
    {
        if (!controls) controls = GetComponent<KVC_MobileButtons>() ?? FindObjectOfType<KVC_MobileButtons>();
        return controls;
    }

    protected override void OnDisable() => ReleaseAll();

    protected override void Update()
    {
        var c = Controls();
        if (!c) return;

        float stick = Input.GetAxis(GamepadAxis.LeftX);
        var scheme = VehicleSettings.Instance.mobileController;
        // The joystick's value is read even while the pad is hidden, so the stick steers either way.
        bool joystickScheme = scheme == VehicleSettings.MobileController.Joystick && c.joystick;

        bool gas = Input.GetKey(Key.W) || Input.GetKey(Key.Up) || Input.GetAxis(GamepadAxis.RightTrigger) > triggerThreshold;
        bool brake = Input.GetKey(Key.S) || Input.GetKey(Key.Down) || Input.GetAxis(GamepadAxis.LeftTrigger) > triggerThreshold;
        bool leftKey = Input.GetKey(Key.A) || Input.GetKey(Key.Left);
        bool rightKey = Input.GetKey(Key.D) || Input.GetKey(Key.Right);
        bool left = leftKey || (!joystickScheme && stick < -stickThreshold);
        bool right = rightKey || (!joystickScheme && stick > stickThreshold);
        bool handbrake = Input.GetKey(Key.Space) || Input.GetButton(GamepadButton.South);
        bool nitro = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift)
                     || Input.GetButton(GamepadButton.West) || Input.GetButton(GamepadButton.RightBumper);

        Edge(ref gasHeld, gas, c.gasButton);
        Edge(ref brakeHeld, brake, c.brakeButton);
        Edge(ref leftHeld, left, c.leftButton);
        Edge(ref rightHeld, right, c.rightButton);
        Edge(ref handbrakeHeld, handbrake, c.handbrakeButton);
        NitroEdge(nitro, c);

        // The stick is the joystick's own deflection in the joystick layout.
        if (joystickScheme && System.MathF.Abs(stick) > stickDeadZone)
        {
            c.joystick.SetExternal(stick, 0f);
            stickOnJoystick = true;
        }
        else if (stickOnJoystick)
        {
            if (c.joystick) c.joystick.SetExternal(0f, 0f);
            stickOnJoystick = false;
        }

        // The wheel layout has no arrows: keys and stick turn the wheel instead.
        var wheel = c.steeringWheel;
        if (wheel && wheel.isActiveAndEnabled && !(c.leftButton && c.leftButton.isActiveAndEnabled))
        {
            float s = (rightKey ? 1f : 0f) - (leftKey ? 1f : 0f);
            if (System.MathF.Abs(stick) > stickDeadZone) s += stick;
            wheel.keyboardSteer = Mathf.Clamp(s, -1f, 1f);
            keysOnWheel = true;
        }
        else if (keysOnWheel)
        {
            if (wheel) wheel.keyboardSteer = 0f;
            keysOnWheel = false;
        }
    }

    static void Edge(ref bool held, bool now, KVC_UIController control)
    {
        if (now == held) return;
        held = now;
        if (!control) return;
        if (now)
        {
            // A hidden control cannot be touched.
            if (control.isActiveAndEnabled) control.Press();
        }
        else control.Release();
    }

    void NitroEdge(bool now, KVC_MobileButtons c)
    {
        if (now == nitroHeld) return;
        nitroHeld = now;
        if (now)
        {
            nitroTarget = c.NOSButton && c.NOSButton.isActiveAndEnabled ? c.NOSButton
                : c.NOSButtonSteeringWheel && c.NOSButtonSteeringWheel.isActiveAndEnabled ? c.NOSButtonSteeringWheel
                : null;
            if (nitroTarget) nitroTarget.Press();
        }
        else if (nitroTarget)
        {
            nitroTarget.Release();
            nitroTarget = null;
        }
    }

    void ReleaseAll()
    {
        var c = controls;
        if (!c) return;
        Edge(ref gasHeld, false, c.gasButton);
        Edge(ref brakeHeld, false, c.brakeButton);
        Edge(ref leftHeld, false, c.leftButton);
        Edge(ref rightHeld, false, c.rightButton);
        Edge(ref handbrakeHeld, false, c.handbrakeButton);
        NitroEdge(false, c);
    }
}
