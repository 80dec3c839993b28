/*
 * Keeps two sets of angles: input moves targetYaw and targetPitch, and LateUpdate eases currentYaw
 * and currentPitch after them, then eases the camera towards the point on the orbit that they
 * give. Within a frame, input comes first, then a pending Reset, then the easing. FocusOn turns
 * input off and makes LateUpdate fly to another transform instead; on arrival ClearFocus reads the
 * angles and distance back from the camera and orbiting resumes. Nothing moves until Start has run
 * with a target assigned.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The garage's orbit camera: circles its target under mouse drags, touches, keys and the right
/// stick, zooms with the wheel or a pinch, and can fly to a close-up pose and back.
/// </summary>
public class CameraRotationLerp : Behaviour
{
    /// <summary>Mouse movement in axis units per pixel (the "horizontal mouse movement" of a drag).</summary>
    public const float MouseAxisPerPixel = 0.1f;

    public Transform target;
    public float orbitDistance = 10f;
    public float rotationSpeed = 120f;
    public float swipeSensitivity = 0.1f;
    public float minVerticalAngle = -20f;
    public float maxVerticalAngle = 80f;
    public bool enableZoom = true;
    public float zoomSpeed = 2f;
    public float minOrbitDistance = 5f;
    public float maxOrbitDistance = 20f;
    public float positionLerpSpeed = 5f;
    public float rotationDamping = 5f;
    public float lookLerpSpeed = 5f;
    public bool enableMouseInput = true;
    public bool enableTouchInput = true;
    public bool useCurrentRotationAsDefault = true;
    public float defaultYaw;
    public float defaultPitch;
    public bool Reset;
    public float targetYaw;
    public float targetPitch = 20f;
    public float currentYaw;
    public float currentPitch = 20f;
    public Vector2 lastTouchPosition;
    public bool isTouching;
    public float lastTouchDistance;
    public Transform FocusTransform;
    public bool isFocusing;
    public float focusLerpSpeed = 5f;
    /// <summary>
    /// Distance at which a focus flight counts as arrived, provided the rotation is also within one
    /// degree.
    /// </summary>
    public float focusCompleteThreshold = 0.05f;

    /// <summary>Degrees a second that the keys (WASD, Up/Down) and the right stick turn the view.</summary>
    public float keyTurnSpeed = 90f;
    /// <summary>Also steer with the keyboard and the gamepad while the mouse input is on.</summary>
    public bool enableKeyInput = true;

    bool started;

    protected override void Start()
    {
        if (!target)
        {
            Log.Error("CameraOrbit: Target is not assigned.");
            return;
        }
        if (useCurrentRotationAsDefault)
        {
            var e = transform.eulerAngles;
            defaultYaw = e.Y;
            defaultPitch = Signed(e.X);
        }
        // Target and current start equal, so the view does not swing in the first frames.
        targetYaw = currentYaw = defaultYaw;
        targetPitch = currentPitch = defaultPitch;
        started = true;
    }

    /// <summary>
    /// Stops the keys and the stick as well, since ReadInput asks them only while enableMouseInput
    /// is on.
    /// </summary>
    public void OffControllability()
    {
        enableMouseInput = false;
        enableTouchInput = false;
    }

    /// <summary>
    /// Turns both on whatever they were before, and so does the end of a focus flight through
    /// ClearFocus.
    /// </summary>
    public void OnControllability()
    {
        enableMouseInput = true;
        enableTouchInput = true;
    }

    /// <summary>Back to the default view.</summary>
    public void ResetCameraRotation()
    {
        targetYaw = defaultYaw;
        targetPitch = defaultPitch;
    }

    public void FocusOn(Transform focusTarget)
    {
        FocusTransform = focusTarget;
        OffControllability();
        isFocusing = true;
    }

    /// <summary>Orbiting resumes from wherever the camera is now, without a jump.</summary>
    public void ClearFocus()
    {
        isFocusing = false;
        var e = transform.eulerAngles;
        targetYaw = currentYaw = e.Y;
        targetPitch = currentPitch = Signed(e.X);
        OnControllability();
        // Taken as it is, even outside the zoom limits; the next wheel or pinch step clamps it.
        if (target) orbitDistance = Vector3.Distance(transform.position, target.position);
    }

    /// <summary>A swipe or drag of <paramref name="deltaUp"/> (x right, y up) in pixels, as a finger turns the view.</summary>
    public void Swipe(Vector2 deltaUp)
    {
        // No time factor, because the pixels are already the distance moved: 100 pixels at 0.1
        // turn the view 10 degrees. Yaw has no limit, while pitch is clamped.
        targetYaw += deltaUp.X * swipeSensitivity;
        targetPitch = ClampPitch(targetPitch - deltaUp.Y * swipeSensitivity);
    }

    /// <summary>Mouse movement in axis units over <paramref name="dt"/> seconds.</summary>
    public void MouseMove(Vector2 axisUp, float dt)
    {
        // At 120 degrees, 10 pixels of drag are 1 axis unit and turn the view 2 degrees in a frame
        // of 1/60 second.
        targetYaw += axisUp.X * rotationSpeed * dt;
        targetPitch = ClampPitch(targetPitch - axisUp.Y * rotationSpeed * dt);
    }

    public float ClampPitch(float pitch) => Mathf.Clamp(pitch, minVerticalAngle, maxVerticalAngle);

    protected override void LateUpdate()
    {
        if (!started || !target) return;
        float dt = Time.deltaTime;
        ReadInput(dt);

        // Comes after the input, so a reset overrides a drag made in the same frame, and is used
        // up at once.
        if (Reset)
        {
            targetYaw = defaultYaw;
            targetPitch = defaultPitch;
            Reset = false;
        }

        // Covers a share of the remaining turn: at damping 5 and a frame of 0.1 seconds, half of
        // it. Clamp01 keeps a long frame from overshooting.
        currentYaw += Mathf.Clamp01(rotationDamping * dt) * Mathf.DeltaAngle(currentYaw, targetYaw);
        currentPitch += Mathf.Clamp01(rotationDamping * dt) * Mathf.DeltaAngle(currentPitch, targetPitch);
        var r = Rot.Euler(currentPitch, currentYaw, 0f);
        // The orbit point: from the target, back against the viewing direction by orbitDistance.
        var desired = target.position - Vector3.Transform(Vec.Forward, r) * orbitDistance;

        if (isFocusing && FocusTransform)
        {
            // The same share serves position and rotation. At speed 5 and 0.02 seconds it is a
            // tenth of the gap, so the pose is approached but not met exactly, and the thresholds
            // below decide when to stop.
            float k = Mathf.Clamp01(focusLerpSpeed * dt);
            transform.position += (FocusTransform.position - transform.position) * k;
            transform.rotation = Quaternion.Lerp(transform.rotation, FocusTransform.rotation, k);
            if (Vector3.Distance(transform.position, FocusTransform.position) < focusCompleteThreshold
                && Rot.Angle(transform.rotation, FocusTransform.rotation) < 1f)
                ClearFocus();
            return;
        }

        transform.position += (desired - transform.position) * Mathf.Clamp01(positionLerpSpeed * dt);
        // Measured from the new, still lagging position rather than from the desired one, so the
        // camera turns towards the target from where it really is. On top of the target there is
        // no direction, and the rotation stays.
        var to = target.position - transform.position;
        if (to.LengthSquared() > 1e-8f)
            transform.rotation = Quaternion.Lerp(transform.rotation, Rot.LookRotation(to), Mathf.Clamp01(lookLerpSpeed * dt));
    }

    void ReadInput(float dt)
    {
        int touches = 0;
        int first = -1, second = -1;
        if (enableTouchInput)
        {
            // Fingers are the pointers after the mouse's slot 0.
            for (int i = 1; i < Input.PointerSlots; i++)
            {
                ref readonly var p = ref Input.GetPointer(i);
                // A finger lifted in this frame still counts; otherwise the release branch below
                // would not see it and isTouching would stay set.
                if (!p.isDown && !p.releasedThisFrame) continue;
                touches++;
                if (first < 0) first = i;
                else if (second < 0) second = i;
            }
        }

        if (enableZoom)
        {
            if (enableMouseInput && MathF.Abs(Input.mouseScroll) > 0.01f)
                orbitDistance = Mathf.Clamp(orbitDistance - Input.mouseScroll * zoomSpeed, minOrbitDistance, maxOrbitDistance);
            // Exactly two fingers zoom; a third stops it.
            if (enableTouchInput && touches == 2)
            {
                ref readonly var a = ref Input.GetPointer(first);
                ref readonly var b = ref Input.GetPointer(second);
                Pinch(Vector2.Distance(a.position, b.position), a.pressedThisFrame || b.pressedThisFrame);
            }
        }

        if (enableTouchInput && touches == 1 && !EventSystem.IsAnyPointerOverUI())
        {
            ref readonly var t = ref Input.GetPointer(first);
            if (t.pressedThisFrame)
            {
                lastTouchPosition = t.position;
                isTouching = true;
            }
            else if (t.releasedThisFrame) isTouching = false;
            else if (isTouching)
            {
                // Pointer movement counts down the screen as positive, while Swipe and MouseMove
                // expect up, hence the minus sign.
                Swipe(new Vector2(t.delta.X, -t.delta.Y));
                lastTouchPosition = t.position;
            }
        }
        else if (enableMouseInput)
        {
            ref readonly var m = ref Input.GetPointer(0);
            // The frame of the press is left out, so movement made before the button went down
            // does not turn the view.
            if (m.isDown && !m.pressedThisFrame && !EventSystem.IsPointerOverUI(0))
                MouseMove(new Vector2(m.delta.X, -m.delta.Y) * MouseAxisPerPixel, dt);
        }

        if (enableMouseInput && enableKeyInput) KeysAndStick(dt);
    }

    /// <summary>Two fingers <paramref name="distance"/> pixels apart; a finger that just landed only sets the start.</summary>
    public void Pinch(float distance, bool justBegan)
    {
        // Spreading the fingers brings the camera closer: from 100 to 150 pixels at zoomSpeed 2 is
        // 50 * 2 * -0.01, so a distance of 10 becomes 9.
        if (!justBegan)
            orbitDistance = Mathf.Clamp(orbitDistance + (distance - lastTouchDistance) * zoomSpeed * -0.01f, minOrbitDistance, maxOrbitDistance);
        lastTouchDistance = distance;
    }

    void KeysAndStick(float dt)
    {
        float yaw = Input.GetAxis(GamepadAxis.RightX);
        float pitch = Input.GetAxis(GamepadAxis.RightY);
        // Small stick readings are dropped so that a stick at rest does not creep. Keys are added
        // afterwards, so key and stick together can turn faster than either alone.
        if (MathF.Abs(yaw) < 0.15f) yaw = 0f;
        if (MathF.Abs(pitch) < 0.15f) pitch = 0f;
        if (Input.GetKey(Key.A)) yaw -= 1f;
        if (Input.GetKey(Key.D)) yaw += 1f;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.Up)) pitch += 1f;
        if (Input.GetKey(Key.S) || Input.GetKey(Key.Down)) pitch -= 1f;
        if (yaw == 0f && pitch == 0f) return;
        targetYaw += yaw * keyTurnSpeed * dt;
        targetPitch = ClampPitch(targetPitch + pitch * keyTurnSpeed * dt);
    }

    /// <summary>
    /// Maps 350 to -10. Without it, a view tilted slightly the other way would be clamped to
    /// maxVerticalAngle on the next input.
    /// </summary>
    static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;
}
