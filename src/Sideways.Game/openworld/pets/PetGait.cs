using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Brings a pet built from simple parts to life from how fast it moves: legs swing in a trot
/// (diagonal pairs together), faster and wider at a run; the head bobs, the tail wags; standing
/// still for a moment it sits. Works the same for the pet that follows and the ones that wait.
/// </summary>
public class PetGait : Behaviour
{
    /// <summary>Hip pivots: front left, front right, back left, back right.</summary>
    public Transform[] legs = new Transform[4];
    public Transform body, head, tail;
    /// <summary>Stride length in metres; short-legged pets take quicker steps.</summary>
    public float stride = 0.7f;
    public float sitAfterSeconds = 1.2f;
    /// <summary>Cats hold the tail up and wag it slowly.</summary>
    public float tailLift = 20f, wagSpeed = 9f, wagAngle = 30f;
    public float bodyHeight = 0.45f;

    [System.NonSerialized] Vector3 lastPos;
    [System.NonSerialized] bool hasLast;
    [System.NonSerialized] float phase, still, sit, speed, wag;

    public float Speed => speed;
    public bool Sitting => sit > 0.5f;

    protected override void OnEnable() => hasLast = false;

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (dt <= 0f) return;
        var p = transform.position;
        float moved = hasLast ? Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(lastPos.X, lastPos.Z)) : 0f;
        lastPos = p;
        hasLast = true;
        // Smoothed, so the jitter of a follow step does not make the legs flicker.
        speed += (moved / dt - speed) * Mathf.Clamp01(dt * 8f);

        still = speed < 0.15f ? still + dt : 0f;
        float sitTarget = still > sitAfterSeconds ? 1f : 0f;
        sit += (sitTarget - sit) * Mathf.Clamp01(dt * 5f);

        float gait = Mathf.Clamp01(speed / 1.5f) * (1f - sit);
        phase += speed / MathF.Max(0.1f, stride) * MathF.PI * dt;
        float swing = MathF.Sin(phase) * (18f + 22f * Mathf.Clamp01(speed / 6f)) * gait;

        // Trot: front left with back right, front right with back left.
        SetLeg(0, swing, 0f);
        SetLeg(3, swing, -75f * sit);
        SetLeg(1, -swing, 0f);
        SetLeg(2, -swing, -75f * sit);

        if (body)
        {
            float bob = MathF.Abs(MathF.Sin(phase)) * 0.03f * gait;
            body.localPosition = new Vector3(0f, bodyHeight + bob - 0.12f * sit, -0.06f * sit);
            body.localRotation = Rot.Euler(-22f * sit, 0f, 0f);
        }
        if (head) head.localRotation = Rot.Euler(MathF.Sin(phase * 2f) * 4f * gait + 12f * sit, 0f, 0f);

        wag += dt * wagSpeed * (0.6f + 0.8f * (1f - gait));
        if (tail) tail.localRotation = Rot.Euler(-tailLift, MathF.Sin(wag) * wagAngle, 0f);
    }

    void SetLeg(int i, float swing, float fold)
    {
        var leg = i < legs.Length ? legs[i] : null;
        if (leg) leg.localRotation = Rot.Euler(swing + fold, 0f, 0f);
    }
}
