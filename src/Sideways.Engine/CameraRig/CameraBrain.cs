using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Sits on the real camera and gives it the pose of the live <see cref="VirtualCamera"/>; when
/// another one goes live, it eases over from where the camera was during <see cref="defaultBlend"/>.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    /// <summary>Seconds a change of live camera takes; 0 cuts.</summary>
    public float defaultBlend = 2f;
    /// <summary>Blend in real time, so paused or slowed games still finish their blends.</summary>
    public bool ignoreTimeScale;

    [NonSerialized] VirtualCamera current;
    [NonSerialized] Vector3 fromPosition;
    [NonSerialized] Quaternion fromRotation = Quaternion.Identity;
    [NonSerialized] float fromFov = 60f;
    [NonSerialized] float blendElapsed;
    [NonSerialized] float blendDuration;
    [NonSerialized] float fov = 60f;
    [NonSerialized] bool everLive;
    [NonSerialized] Camera lens;

    public VirtualCamera ActiveVirtualCamera => current;
    public bool IsBlending => current != null && blendElapsed < blendDuration - 1e-4f;
    /// <summary>The field of view the blend arrived at this frame.</summary>
    public float fieldOfView => fov;

    protected internal override void LateUpdate() => Tick(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);

    internal void Tick(float dt)
    {
        VirtualCamera.UpdateAll(dt);
        var live = VirtualCamera.FindLive();
        var t = transform;
        if (live == null) { current = null; return; }
        if (live != current)
        {
            // The very first live camera is taken at once: there is nothing to blend from.
            bool first = !everLive;
            everLive = true;
            fromPosition = t.position;
            fromRotation = t.rotation;
            if (lens == null) lens = GetComponent<Camera>();
            fromFov = lens != null ? lens.fieldOfView : fov;
            blendElapsed = 0f;
            blendDuration = first ? 0f : MathF.Max(0f, defaultBlend);
            current = live;
        }
        else blendElapsed += dt;

        var vt = live.transform;
        if (blendElapsed >= blendDuration - 1e-4f)
        {
            t.SetPositionAndRotation(vt.position, vt.rotation);
            fov = live.fieldOfView;
        }
        else
        {
            float e = EaseInOut(blendElapsed / blendDuration);
            t.SetPositionAndRotation(Vector3.Lerp(fromPosition, vt.position, e), Quaternion.Slerp(fromRotation, vt.rotation, e));
            fov = fromFov + (live.fieldOfView - fromFov) * e;
        }
        if (lens == null) lens = GetComponent<Camera>();
        if (lens != null) lens.fieldOfView = fov;
    }

    /// <summary>Smooth start and smooth end: 3t² - 2t³.</summary>
    public static float EaseInOut(float t)
    {
        t = Mathf.Clamp01(t);
        return t * t * (3f - 2f * t);
    }
}
