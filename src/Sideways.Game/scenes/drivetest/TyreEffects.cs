using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// What sliding tyres leave behind: smoke from the rear wheels while they slide sideways hard
/// (or spin up in a burnout), and skid marks from any wheel that slides. Reads the wheels'
/// slip after the physics has run; allocates nothing per frame.
/// </summary>
public sealed class TyreEffects : Behaviour
{
    public VehicleController car;
    public SkidMarks marks;
    /// <summary>Smoke emitters, one per rear wheel (left, right).</summary>
    public ParticleSystem smokeLeft, smokeRight;

    /// <summary>Sideways slip (tangent of the slip angle) past which a rear tyre smokes...</summary>
    public float smokeSlip = 0.22f;
    /// <summary>...provided it slides sideways at least this fast (m/s), so a crawl at full lock stays clean.</summary>
    public float smokeSlideSpeed = 2.5f;
    /// <summary>Wheelspin (m/s of tread over the ground) that smokes on its own.</summary>
    public float burnoutSpeed = 7f;
    /// <summary>Particles per second at the lightest and at the heaviest smoke.</summary>
    public float minRate = 25f, maxRate = 90f;
    /// <summary>Sideways sliding (m/s) at which marks start, and at which they are darkest.</summary>
    public float markStart = 2.2f, markFull = 9f;
    /// <summary>Spin or lock-up along the tyre (m/s) that marks on its own (ordinary traction slip does not).</summary>
    public float markSpin = 5f;
    public float markWidth = 0.22f;

    [NonSerialized] SkidMarks.Trail[] trails;

    /// <summary>Whether each rear tyre (0 left, 1 right) smoked in the last frame.</summary>
    public bool SmokingLeft { get; private set; }
    public bool SmokingRight { get; private set; }

    protected override void Awake()
    {
        if (car == null) car = GetComponent<VehicleController>();
        trails = new SkidMarks.Trail[4];
    }

    protected override void Start()
    {
        if (marks == null) marks = FindObjectOfType<SkidMarks>();
    }

    protected override void LateUpdate()
    {
        if (car == null) return;
        SmokingLeft = Smoke(car.RearLeftWheel, smokeLeft);
        SmokingRight = Smoke(car.RearRightWheel, smokeRight);
        if (marks == null) return;
        Mark(car.FrontLeftWheel, 0);
        Mark(car.FrontRightWheel, 1);
        Mark(car.RearLeftWheel, 2);
        Mark(car.RearRightWheel, 3);
    }

    /// <summary>How hard a rear tyre smokes, 0 (not at all) to 1.</summary>
    public float SmokeAmount(VehicleWheel w)
    {
        if (w == null || !w.isGrounded) return 0f;
        float lateral = MathF.Abs(w.lateralSlipVelocity);
        float side = lateral >= smokeSlideSpeed && MathF.Abs(w.sidewaysSlip) >= smokeSlip
            ? 0.25f + 0.75f * Mathf.InverseLerp(smokeSlideSpeed, smokeSlideSpeed * 4f, lateral) : 0f;
        float spin = w.slipVelocity >= burnoutSpeed ? Mathf.InverseLerp(burnoutSpeed, burnoutSpeed * 2.5f, w.slipVelocity) * 0.8f + 0.2f : 0f;
        return MathF.Max(side, spin);
    }

    bool Smoke(VehicleWheel w, ParticleSystem ps)
    {
        if (ps == null) return false;
        float amount = SmokeAmount(w);
        bool on = amount > 0f;
        var em = ps.emission;
        em.enabled = on;
        if (on)
        {
            em.rateOverTime = Mathf.Lerp(minRate, maxRate, amount);
            // The puff rises from where the tyre meets the road.
            ps.transform.position = w.contactPoint + Vec.Up * 0.15f;
        }
        return on;
    }

    void Mark(VehicleWheel w, int i)
    {
        if (w == null) return;
        if (!w.isGrounded) { SkidMarks.End(ref trails[i]); return; }
        float lateral = MathF.Abs(w.lateralSlipVelocity);
        float along = MathF.Sqrt(MathF.Max(0f, w.slipVelocity * w.slipVelocity - lateral * lateral));
        float slide = lateral >= markStart ? w.slipVelocity : along >= markSpin ? along - markSpin + markStart : 0f;
        if (slide < markStart) { SkidMarks.End(ref trails[i]); return; }
        float strength = 0.3f + 0.7f * Mathf.InverseLerp(markStart, markFull, slide);
        marks.Extend(ref trails[i], w.contactPoint, w.contactNormal, markWidth, strength);
    }

    /// <summary>Every mark in progress ends (after a reset the car is somewhere else).</summary>
    public void BreakMarks()
    {
        for (int i = 0; i < trails.Length; i++) SkidMarks.End(ref trails[i]);
    }
}
