using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A camera viewpoint the <see cref="CameraBrain"/> can take: its own transform's pose, or a pose
/// that follows and looks at targets. The enabled one with the highest <see cref="Priority"/> is live.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public int Priority = 10;
    /// <summary>The camera keeps <see cref="followOffset"/> from this target.</summary>
    public Transform Follow;
    /// <summary>The camera turns to look at this target (plus <see cref="lookAtOffset"/>).</summary>
    public Transform LookAt;
    public Vector3 followOffset = new(0f, 2f, -6f);
    /// <summary>The follow offset turns with the target's heading (behind a car stays behind it).</summary>
    public bool offsetInTargetSpace = true;
    public Vector3 lookAtOffset;
    /// <summary>How quickly the camera catches up with its follow point; 0 snaps.</summary>
    public float followDamping;
    /// <summary>How quickly the camera turns to its look target; 0 snaps.</summary>
    public float lookDamping;
    /// <summary>Vertical field of view in degrees the brain gives the real camera while this one is live.</summary>
    public float fieldOfView = 60f;

    [NonSerialized] internal int activationStamp;
    [NonSerialized] bool placed;
    static int stampCounter;
    static readonly List<VirtualCamera> live = new();

    protected internal override void OnEnable()
    {
        activationStamp = ++stampCounter;
        placed = false;
        if (!live.Contains(this)) live.Add(this);
    }

    protected internal override void OnDisable() => live.Remove(this);

    /// <summary>Moves this camera to where its targets want it, damped by frame time.</summary>
    internal void UpdatePose(float dt)
    {
        var t = transform;
        if (Follow != null)
        {
            Vector3 off = followOffset;
            if (offsetInTargetSpace)
            {
                var f = Follow.forward;
                float yaw = MathF.Atan2(f.X, f.Z);
                off = Vector3.Transform(off, Quaternion.CreateFromAxisAngle(Vec.Up, yaw));
            }
            Vector3 want = Follow.position + off;
            t.position = !placed || followDamping <= 0f ? want : Vector3.Lerp(t.position, want, Mathf.Clamp01(followDamping * dt));
        }
        if (LookAt != null)
        {
            Vector3 d = LookAt.position + lookAtOffset - t.position;
            if (d.LengthSquared() > 1e-8f)
            {
                var want = Rot.LookRotation(d);
                t.rotation = !placed || lookDamping <= 0f ? want : Quaternion.Slerp(t.rotation, want, Mathf.Clamp01(lookDamping * dt));
            }
        }
        placed = true;
    }

    /// <summary>
    /// The live camera among the enabled ones: highest priority, and of equal priorities the one
    /// enabled last.
    /// </summary>
    public static VirtualCamera FindLive()
    {
        VirtualCamera best = null;
        for (int i = 0; i < live.Count; i++)
        {
            var v = live[i];
            if (!v.isActiveAndEnabled)
            {
                if (v.gameObject == null || v.gameObject.IsDestroyed) live.RemoveAt(i--);
                continue;
            }
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.activationStamp > best.activationStamp)) best = v;
        }
        return best;
    }

    internal static void UpdateAll(float dt)
    {
        for (int i = 0; i < live.Count; i++)
            if (live[i].isActiveAndEnabled) live[i].UpdatePose(dt);
    }
}
