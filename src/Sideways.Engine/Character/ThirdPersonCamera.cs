using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Follows a character from behind and above, orbiting under mouse or finger drags (or a look
/// input from the game), and pulls in when a wall stands between the character and the camera.
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    public Transform target;
    /// <summary>The point orbited, relative to the target (about head height).</summary>
    public Vector3 pivotOffset = new(0f, 1.6f, 0f);
    public float distance = 4f;
    public float minDistance = 0.6f;
    public float yaw;
    public float pitch = 12f;
    public float minPitch = -30f;
    public float maxPitch = 70f;
    /// <summary>Degrees of orbit per pixel of drag.</summary>
    public float sensitivity = 0.25f;
    /// <summary>How quickly the camera catches up with the moving target; 0 snaps.</summary>
    public float followSpeed = 15f;
    /// <summary>While set the orbit ignores drags and look input (the camera still follows).</summary>
    public bool lockCamera;
    /// <summary>Orbit with drags of the mouse or a finger that did not start on the UI.</summary>
    public bool readPointer = true;
    /// <summary>What the camera keeps out of.</summary>
    public LayerMask collisionMask = Physics.DefaultRaycastLayers;
    public float collisionRadius = 0.2f;

    [NonSerialized] Vector3 pivot;
    [NonSerialized] bool placed;
    [NonSerialized] int orbitPointer = -1;
    [NonSerialized] float shownDistance;

    static readonly List<ThirdPersonCamera> live = new();

    /// <summary>The enabled camera following <paramref name="t"/>, if any.</summary>
    public static ThirdPersonCamera Following(Transform t)
    {
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.isActiveAndEnabled && c.target == t) return c;
        }
        return null;
    }

    protected internal override void OnEnable()
    {
        if (!live.Contains(this)) live.Add(this);
        placed = false;
    }

    protected internal override void OnDisable() => live.Remove(this);

    /// <summary>Turns the orbit by degrees: x yaw, y pitch (positive looks further down on the target).</summary>
    public void Orbit(Vector2 degrees)
    {
        if (lockCamera) return;
        yaw += degrees.X;
        pitch = Mathf.Clamp(pitch + degrees.Y, minPitch, maxPitch);
    }

    /// <summary>A drag by <paramref name="pixels"/> (window pixels, y down), as from a touch pad on the HUD.</summary>
    public void OnDrag(Vector2 pixels) => Orbit(new Vector2(pixels.X, pixels.Y) * sensitivity);

    /// <summary>A drag passed on from a HUD touch pad.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (eventData != null) OnDrag(eventData.delta);
    }

    /// <summary>Puts the camera straight behind the target's heading.</summary>
    public void SnapBehindTarget()
    {
        if (target == null) return;
        var f = target.forward;
        yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        placed = false;
    }

    protected internal override void LateUpdate()
    {
        if (readPointer) ReadPointers();
        Place(Time.deltaTime);
    }

    void ReadPointers()
    {
        if (orbitPointer >= 0)
        {
            ref readonly var p = ref Input.GetPointer(orbitPointer);
            if (!p.isDown) { orbitPointer = -1; return; }
            OnDrag(p.delta);
            return;
        }
        for (int i = 0; i < Input.PointerSlots; i++)
        {
            ref readonly var p = ref Input.GetPointer(i);
            if (!p.pressedThisFrame) continue;
            if (EventSystem.IsPointerOverUI(i)) continue;
            orbitPointer = i;
            return;
        }
    }

    internal void Place(float dt)
    {
        if (target == null) return;
        Vector3 want = target.position + pivotOffset;
        pivot = !placed || followSpeed <= 0f ? want : Vector3.Lerp(pivot, want, Mathf.Clamp01(followSpeed * dt));
        pitch = Mathf.Clamp(pitch, minPitch, maxPitch);
        var rot = Rot.Euler(pitch, yaw, 0f);
        Vector3 back = -Vector3.Transform(Vec.Forward, rot);
        float d = MathF.Max(minDistance, distance);
        if (Physics.SphereCast(pivot, collisionRadius, back, out var hit, d, collisionMask, QueryTriggerInteraction.Ignore)
            && !IsTargets(hit.collider))
            d = MathF.Max(0.1f, MathF.Min(d, hit.distance - 0.05f));
        // Pull in at once (never through the wall), ease back out.
        shownDistance = !placed || d < shownDistance ? d : Mathf.Lerp(shownDistance, d, Mathf.Clamp01(4f * dt));
        transform.SetPositionAndRotation(pivot + back * shownDistance, rot);
        placed = true;
    }

    bool IsTargets(Collider c) => c != null && target != null && c.transform.IsChildOf(target);
}
