using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Orbits a target under pointer drags: yaw with sideways drags, pitch with up-down drags within
/// limits, distance within limits, everything eased by <see cref="damping"/>.
/// </summary>
public sealed class DragOrbitCamera : Behaviour
{
    public Transform target;
    /// <summary>Point looked at, relative to the target's position.</summary>
    public Vector3 targetOffset = new(0f, 0.5f, 0f);
    public float distance = 7f;
    public float minDistance = 4f;
    public float maxDistance = 12f;
    /// <summary>Degrees of yaw per pixel of sideways drag.</summary>
    public float xSpeed = 0.25f;
    /// <summary>Degrees of pitch per pixel of up-down drag.</summary>
    public float ySpeed = 0.2f;
    public float minPitch = 5f;
    public float maxPitch = 60f;
    public float yaw;
    public float pitch = 15f;
    /// <summary>Distance change per unit of scroll or pinch.</summary>
    public float zoomSpeed = 1f;
    /// <summary>How fast the view catches up with the dragged angles; 0 snaps.</summary>
    public float damping = 6f;
    /// <summary>Drags are ignored while set (a customisation screen holds the view still).</summary>
    public bool DragOff;
    /// <summary>Also read the mouse or first finger directly (not only drags passed in).</summary>
    public bool readPointer;

    [NonSerialized] float shownYaw, shownPitch, shownDistance;
    [NonSerialized] bool placed;

    public float CurrentYaw => shownYaw;
    public float CurrentPitch => shownPitch;
    public float CurrentDistance => shownDistance;

    protected internal override void Start()
    {
        pitch = Mathf.Clamp(pitch, minPitch, maxPitch);
        distance = Mathf.Clamp(distance, minDistance, maxDistance);
    }

    /// <summary>A drag of the pointer by <paramref name="delta"/> pixels (screen y up).</summary>
    public void OnDrag(Vector2 delta)
    {
        if (DragOff) return;
        yaw += delta.X * xSpeed;
        pitch = Mathf.Clamp(pitch - delta.Y * ySpeed, minPitch, maxPitch);
    }

    /// <summary>A drag passed on from a UI element (window pixels, y down).</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (eventData == null) return;
        OnDrag(new Vector2(eventData.delta.X, -eventData.delta.Y));
    }

    public void Zoom(float amount)
    {
        if (DragOff) return;
        distance = Mathf.Clamp(distance - amount * zoomSpeed, minDistance, maxDistance);
    }

    protected internal override void LateUpdate()
    {
        if (readPointer)
        {
            ref readonly var p = ref Input.GetPointer(0);
            // Window pixels grow downwards; a drag upwards should tilt the view down onto the car.
            if (p.isDown && !p.pressedThisFrame) OnDrag(new Vector2(p.delta.X, -p.delta.Y));
            if (Input.mouseScroll != 0f) Zoom(Input.mouseScroll);
        }
        Place(Time.deltaTime);
    }

    internal void Place(float dt)
    {
        if (target == null) return;
        pitch = Mathf.Clamp(pitch, minPitch, maxPitch);
        distance = Mathf.Clamp(distance, minDistance, maxDistance);
        if (!placed || damping <= 0f)
        {
            shownYaw = yaw; shownPitch = pitch; shownDistance = distance;
            placed = true;
        }
        else
        {
            float k = Mathf.Clamp01(damping * dt);
            shownYaw += Mathf.DeltaAngle(shownYaw, yaw) * k;
            shownPitch += (pitch - shownPitch) * k;
            shownDistance += (distance - shownDistance) * k;
        }
        var rot = Rot.Euler(shownPitch, shownYaw, 0f);
        Vector3 focus = target.position + targetOffset;
        transform.SetPositionAndRotation(focus - Vector3.Transform(Vec.Forward, rot) * shownDistance, rot);
    }
}
