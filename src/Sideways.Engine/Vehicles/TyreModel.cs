using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A combined-slip tyre: the contact patch's slip (longitudinal slip ratio and lateral slip, each
/// scaled by the slip at which that direction peaks) gives one force magnitude from a brush-like
/// curve that rises to the peak grip and falls off towards sliding grip. The force points against
/// the slip, so traction, braking and cornering share one friction circle: a spinning or locked
/// wheel has little left for cornering, which is what lets the tail step out.
/// </summary>
[Serializable]
public struct TyreModel
{
    /// <summary>Peak friction coefficient.</summary>
    public float grip;
    /// <summary>Slip ratio at which traction and braking peak.</summary>
    public float peakSlipRatio;
    /// <summary>Slip angle (degrees) at which cornering peaks.</summary>
    public float peakSlipAngle;
    /// <summary>Grip left in a full slide, as a fraction of the peak.</summary>
    public float slideGrip;
    /// <summary>How quickly grip falls from the peak towards sliding grip.</summary>
    public float falloff;

    /// <summary>Below this speed (m/s) slips are measured against it, so a tyre at rest does not divide by zero.</summary>
    public const float MinReferenceSpeed = 0.5f;

    public static TyreModel Default => new()
    {
        grip = 1.05f, peakSlipRatio = 0.12f, peakSlipAngle = 8f, slideGrip = 0.75f, falloff = 1.1f,
    };

    /// <summary>Normalised grip at a normalised slip: 0 at 0, 1 at the peak (σ = 1), towards <paramref name="slide"/> beyond.</summary>
    public static float Curve(float sigma, float slide, float falloff)
    {
        if (sigma <= 0f) return 0f;
        if (sigma < 1f) return sigma * (1.5f - 0.5f * sigma * sigma);
        return slide + (1f - slide) * MathF.Exp(-(sigma - 1f) * falloff);
    }

    /// <summary>The speed slips are measured against: the faster of road and tread, never below a small floor.</summary>
    public static float ReferenceSpeed(float vLong, float treadSpeed)
        => MathF.Max(MathF.Max(MathF.Abs(vLong), MathF.Abs(treadSpeed)), MinReferenceSpeed);

    /// <summary>
    /// Tyre force in the contact frame for a patch whose ground velocity is (vLong, vLat) while the tread
    /// moves at <paramref name="treadSpeed"/> (wheel spin × radius). X is along the wheel's heading, Y to its right.
    /// <paramref name="gripX"/> and <paramref name="gripY"/> scale the friction ellipse per direction.
    /// </summary>
    public readonly Vector2 Force(float vLong, float vLat, float treadSpeed, float load, float gripX, float gripY)
    {
        if (load <= 0f) return Vector2.Zero;
        float d = ReferenceSpeed(vLong, treadSpeed);
        float sx = (vLong - treadSpeed) / d;
        float sy = vLat / d;
        float nx = sx / peakSlipRatio;
        float ny = sy / MathF.Tan(peakSlipAngle * Mathf.Deg2Rad);
        float sigma = MathF.Sqrt(nx * nx + ny * ny);
        if (sigma < 1e-6f) return Vector2.Zero;
        float f = grip * load * Curve(sigma, slideGrip, falloff);
        return new Vector2(-f * nx / sigma * gripX, -f * ny / sigma * gripY);
    }

    /// <summary>The largest force this tyre can give under a load (the top of the curve).</summary>
    public readonly float PeakForce(float load) => grip * MathF.Max(0f, load);
}
