using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The on-screen steering wheel: the finger turns it about its centre, up to
/// <see cref="maximumSteeringAngle"/> either way; let go, it springs back to the middle.
/// <see cref="input"/> is −1 (full left) to 1 (full right).
/// </summary>
public sealed class KVC_SteeringWheel : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float maximumSteeringAngle = 200f;
    /// <summary>Degrees per second back to the middle once released.</summary>
    public float wheelReleasedSpeed = 350f;
    public float input;
    /// <summary>Where keys or a stick hold the wheel (−1..1) while no finger does.</summary>
    public float keyboardSteer;

    [System.NonSerialized] bool held;
    [System.NonSerialized] float angle, lastPointerAngle;

    public bool isHeld => held;
    /// <summary>Degrees turned, clockwise positive.</summary>
    public float wheelAngle => angle;

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        lastPointerAngle = PointerAngle(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!held) return;
        float a = PointerAngle(eventData.position);
        angle = Mathf.Clamp(angle + Mathf.DeltaAngle(lastPointerAngle, a), -maximumSteeringAngle, maximumSteeringAngle);
        lastPointerAngle = a;
        Apply();
    }

    public void OnPointerUp(PointerEventData eventData) => held = false;

    protected override void OnDisable()
    {
        held = false;
        angle = 0f;
        keyboardSteer = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (!held)
        {
            float target = Mathf.Clamp(keyboardSteer, -1f, 1f) * maximumSteeringAngle;
            angle = Mathf.MoveTowards(angle, target, wheelReleasedSpeed * Time.deltaTime);
        }
        Apply();
    }

    void Apply()
    {
        input = maximumSteeringAngle > 0f ? Mathf.Clamp(angle / maximumSteeringAngle, -1f, 1f) : 0f;
        // The UI's local space has +y up, so a clockwise turn is a negative turn about z.
        transform.localRotation = Rot.AngleAxis(-angle, Vec.Forward);
    }

    /// <summary>Angle of a window point about the wheel's centre, clockwise on screen (window y points down).</summary>
    float PointerAngle(Vector2 screen)
    {
        var rt = RectTransform.Of(gameObject);
        var c = rt.LocalToScreenPoint(rt.rect.center);
        return System.MathF.Atan2(screen.Y - c.Y, screen.X - c.X) * Mathf.Rad2Deg;
    }
}
