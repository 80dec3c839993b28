using System.Numerics;

namespace Sideways.Engine;

/// <summary>One wheel as the car's physics sees it: its set-up, its state and what it did last step.</summary>
public struct WheelSim
{
    // Set-up.
    /// <summary>Top of the suspension travel (wheel centre at full bump), in the body's frame.</summary>
    public Vector3 mountLocal;
    public float radius;
    public float suspensionDistance;
    /// <summary>Spring rate (N/m) and damper rate (N·s/m).</summary>
    public float spring, damper;
    /// <summary>Spin inertia of the wheel itself (kg·m²).</summary>
    public float inertia;
    public bool steers, driven, handbraked, front;
    /// <summary>-1 on the left, +1 on the right.</summary>
    public int side;
    /// <summary>Height above the contact point at which the tyre forces act; higher rolls the body more.</summary>
    public float forceHeight;

    // State.
    /// <summary>Spin, rad/s, positive rolling forwards.</summary>
    public float omega;
    /// <summary>Accumulated spin angle for the visual, degrees.</summary>
    public float spinAngle;
    /// <summary>Current steering angle, degrees, positive to the right.</summary>
    public float steerAngle;
    public float compression, lastCompression;
    public bool grounded, locked, hadContact;
    public GroundContact contact;

    // Results of the last step.
    public float load, suspensionForce;
    public float forwardForce, sideForce;
    /// <summary>Longitudinal slip: negative spinning, positive locking (about -1..1).</summary>
    public float forwardSlip;
    /// <summary>Lateral slip: tangent of the slip angle, signed (positive sliding right).</summary>
    public float sidewaysSlip;
    /// <summary>Speed (m/s) at which the tread slides over the ground.</summary>
    public float slipVelocity, lateralSlipVelocity;
    public float motorTorque, brakeTorque;
    /// <summary>Distance of the wheel centre below the mount, 0..suspensionDistance.</summary>
    public float travel;
    public Vector3 contactForward, contactSide;

    public readonly float Compression01 => suspensionDistance > 0f ? Mathf.Clamp01(compression / suspensionDistance) : 0f;
}

/// <summary>What the driver asks of the car this step.</summary>
public struct DriveInput
{
    public float gas, brake, steer, handbrake;
    /// <summary>Holds the car on its brakes without the brake pedal's meaning: never selects reverse.</summary>
    public bool hold;
    public bool boost;
    public bool engineOn;
}

/// <summary>
/// The car's physics without the engine runtime: ray-cast suspension, combined-slip tyres, the
/// drivetrain, brakes and the driver aids of a <see cref="HandlingPreset"/>. Each step it reads a
/// body, casts the wheels' rays, works out every force and hands them to the body.
/// </summary>
public sealed class VehicleDynamics
{
    public WheelSim[] wheels = Array.Empty<WheelSim>();
    public Drivetrain drivetrain = new();
    public TyreModel tyre = TyreModel.Default;
    public HandlingPreset handling = HandlingPreset.Create(VehicleSettings.BehaviorType.Drift);

    // Steering.
    public float maxSteerAngle = 38f;
    /// <summary>Degrees per second the front wheels turn at most.</summary>
    public float steerSpeed = 400f;

    // Brakes (torque per wheel at full pedal) and handbrake.
    public float maxBrakeTorque = 2600f;
    /// <summary>Share of the braking done by the front wheels.</summary>
    public float frontBrakeBias = 0.62f;
    public float handbrakeTorque = 4000f;
    /// <summary>Brake torque per wheel that holds a released car at walking pace.</summary>
    public float idleBrakeTorque = 150f;

    // Body.
    public float antiRollFront = 22000f, antiRollRear = 12000f;
    public float rollingResistance = 0.015f;
    /// <summary>Aerodynamic drag and downforce: force = coefficient × speed².</summary>
    public float dragCoefficient = 0.4f, downforceCoefficient = 0.12f;

    public float maxSpeedKmh = 200f;
    public float maxReverseSpeedKmh = 35f;
    /// <summary>Engine torque multiplier while nitro burns.</summary>
    public float boostTorqueScale = 1.7f;

    /// <summary>Wheel spin steps per body step: the tyre is stiff, the spin is light.</summary>
    public int substeps = 10;
    /// <summary>Fastest the dampers are taken to close or open (m/s); sudden steps in the road count as no faster.</summary>
    public const float MaxDamperSpeed = 2f;

    /// <summary>Below this slip speed (m/s) a gripping tyre holds like static friction.</summary>
    public float staticSlipSpeed = 0.6f;

    // Results of the last step.
    public float speedKmh, forwardSpeed;
    /// <summary>Angle between heading and travel on the ground plane, degrees, positive when sliding towards the right.</summary>
    public float slipAngle;
    public float yawRate;
    public float throttle, brake;
    public float totalLateralSlip;
    public int groundedWheels;
    public bool boosting;

    float reverseTimer, lastSlipAngle;
    /// <summary>In a slide the balance holds: thrown in past half the held angle, over once nearly straight.</summary>
    public bool drifting;

    public void ResetState()
    {
        drivetrain.ResetState();
        reverseTimer = 0f; lastSlipAngle = 0f; drifting = false;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            w.omega = 0f; w.steerAngle = 0f; w.compression = w.lastCompression = 0f; w.hadContact = false;
            w.grounded = w.locked = false; w.load = w.suspensionForce = w.forwardForce = w.sideForce = 0f;
            w.forwardSlip = w.sidewaysSlip = w.slipVelocity = w.lateralSlipVelocity = 0f;
            w.travel = w.suspensionDistance;
        }
    }

    /// <summary>Stops every wheel (after a teleport or a reset).</summary>
    public void StopWheels()
    {
        for (int i = 0; i < wheels.Length; i++) { wheels[i].omega = 0f; wheels[i].hadContact = false; }
    }

    public void Step(IVehicleBody body, IGroundProbe ground, in DriveInput input, float dt)
    {
        if (dt <= 0f || wheels.Length == 0) return;
        Quaternion rot = body.Rotation;
        Vector3 up = Vector3.Transform(Vec.Up, rot);
        Vector3 fwd = Vector3.Transform(Vec.Forward, rot);
        Vector3 pos = body.Position;
        Vector3 vel = body.Velocity;
        Vector3 g = body.Gravity;
        float mass = MathF.Max(1f, body.Mass);
        var hp = handling;

        forwardSpeed = Vector3.Dot(vel, fwd);
        float speed = vel.Length();
        speedKmh = speed * 3.6f;
        yawRate = Vector3.Dot(body.AngularVelocity, up);

        // Body slip angle on the ground plane.
        Vector3 planarVel = vel - up * Vector3.Dot(vel, up);
        slipAngle = planarVel.LengthSquared() > 0.25f ? Vec.SignedAngle(fwd, planarVel, up) : 0f;

        // ---- pedals, automatic reverse ----
        float gas = Mathf.Clamp01(input.gas), brk = Mathf.Clamp01(input.brake);
        float hb = Mathf.Clamp01(input.handbrake);
        var dtr = drivetrain;
        if (input.hold) reverseTimer = 0f;
        else if (dtr.direction > 0)
        {
            if (brk > 0.1f && gas < 0.05f && forwardSpeed < 0.6f) reverseTimer += dt; else reverseTimer = 0f;
            if (reverseTimer > 0.25f) { dtr.SetDirection(-1); reverseTimer = 0f; }
        }
        else
        {
            if (gas > 0.1f && brk < 0.05f && forwardSpeed > -0.6f) reverseTimer += dt; else reverseTimer = 0f;
            if (reverseTimer > 0.1f) { dtr.SetDirection(1); reverseTimer = 0f; }
        }
        float pedalDrive = dtr.direction > 0 ? gas : brk;
        float pedalBrake = dtr.direction > 0 ? brk : gas;
        if (input.hold) { pedalDrive = 0f; pedalBrake = 1f; }

        // Speed limit on the speed over the ground (a slide counts too): the throttle fades out
        // over the last kilometre an hour, so the car holds the limit itself.
        float limit = dtr.direction > 0 ? maxSpeedKmh : maxReverseSpeedKmh;
        pedalDrive *= limit <= 0f ? 0f : Mathf.Clamp01((limit - 0.25f - speedKmh) / 0.75f);
        if (!input.engineOn) pedalDrive = 0f;

        // Stability control: a car sliding wide of its heading gets its throttle cut.
        float absSlip = MathF.Abs(slipAngle);
        if (hp.driftHoldAngle > 0f)
        {
            // A wag while accelerating or correcting is not a drift: only a slide thrown past half
            // the held angle (or in on the handbrake) is held; it is over once nearly straight.
            // A tight turn at parking speed has a wide slip angle too, without sliding at all.
            if (speedKmh > 30f && forwardSpeed > 3f && (absSlip > hp.driftHoldAngle * 0.5f || hb > 0.5f && absSlip > 5f)) drifting = true;
            else if (absSlip < 8f || forwardSpeed < 3f || speedKmh < 20f) drifting = false;
        }
        else drifting = false;
        if (hp.esp && speed > 5f && absSlip < 150f) pedalDrive *= Mathf.Lerp(1f, 0.2f, (absSlip - 8f) / 8f);

        boosting = input.boost && input.engineOn && pedalDrive > 0.05f && dtr.direction > 0;
        throttle = pedalDrive;
        brake = pedalBrake;

        // ---- steering: speed-sensitive lock, room to counter-steer, a self-catching helper ----
        float steer = Mathf.Clamp(input.steer, -1f, 1f);
        float speedFade = Mathf.Clamp01((speedKmh - 20f) / 130f);
        float lockNow = maxSteerAngle * Mathf.Lerp(1f, hp.highSpeedSteer, speedFade);
        bool rolling = speed > 3f && forwardSpeed > 0.5f;
        float travelAngle = rolling ? Mathf.Clamp(slipAngle, -maxSteerAngle, maxSteerAngle) : 0f;
        float steerTarget = steer * lockNow + hp.counterSteer * travelAngle;
        // The wheels may always point where the car is going, whatever the speed fade.
        float room = MathF.Max(lockNow, MathF.Abs(travelAngle) + 6f);
        steerTarget = Mathf.Clamp(steerTarget, -MathF.Min(room, maxSteerAngle), MathF.Min(room, maxSteerAngle));

        // ---- suspension ----
        groundedWheels = 0;
        float totalLoad = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            if (w.steers) w.steerAngle = Mathf.MoveTowards(w.steerAngle, steerTarget, steerSpeed * dt);
            Vector3 mount = pos + Vector3.Transform(w.mountLocal, rot);
            // Cast from well above the wheel so a body pressed low still finds the ground under it.
            float lift = w.radius + 0.3f;
            float reach = lift + w.suspensionDistance + w.radius;
            if (ground != null && ground.Cast(mount + up * lift, -up, reach, out var hit))
            {
                w.grounded = true;
                w.contact = hit;
                float travel = hit.distance - lift - w.radius;
                w.compression = w.suspensionDistance - travel;
                w.travel = Mathf.Clamp(travel, 0f, w.suspensionDistance);
                groundedWheels++;
            }
            else
            {
                w.grounded = false;
                w.compression = 0f;
                w.travel = w.suspensionDistance;
            }

            float force = 0f;
            if (w.grounded)
            {
                float c = MathF.Min(w.compression, w.suspensionDistance);
                // How fast the spring closes: from the last step's travel, or on touching down from
                // the body's own movement at the mount.
                float closing = -Vector3.Dot(body.GetPointVelocity(mount) - w.contact.velocity, up);
                float rate = w.hadContact ? (w.compression - w.lastCompression) / dt : closing;
                // A step in the road (a kerb) shows up as a jump in compression within one step;
                // the tyre and the wheel ride up it, so the damper feels a firm bump, not the jump.
                if (w.hadContact) rate = Mathf.Clamp(rate, -MaxDamperSpeed, MaxDamperSpeed);
                force = w.spring * c + w.damper * rate * (rate < 0f ? 1.3f : 1f);
                float over = w.compression - w.suspensionDistance;
                if (over > 0f)
                {
                    // Bottomed out: a stop that takes the body's own blow (a landing) without
                    // throwing the car back up, and a stiff spring for the rest of the step.
                    force += over * w.spring * 2f;
                    if (closing > 0f) force += mass / wheels.Length * closing / dt;
                }
                force = Mathf.Clamp(force, 0f, mass * 9.81f * 5f);
            }
            w.hadContact = w.grounded;
            w.lastCompression = w.compression;
            w.suspensionForce = force;
        }

        // Anti-roll bars move load from the lighter to the heavier side of each axle.
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var a = ref wheels[i];
            if (a.side >= 0) continue;
            for (int j = 0; j < wheels.Length; j++)
            {
                ref var b = ref wheels[j];
                if (b.side <= 0 || b.front != a.front) continue;
                float k = a.front ? antiRollFront : antiRollRear;
                float ca = a.grounded ? Mathf.Clamp(a.compression, 0f, a.suspensionDistance) : 0f;
                float cb = b.grounded ? Mathf.Clamp(b.compression, 0f, b.suspensionDistance) : 0f;
                float f = (ca - cb) * k;
                if (a.grounded) a.suspensionForce = MathF.Max(0f, a.suspensionForce + f);
                if (b.grounded) b.suspensionForce = MathF.Max(0f, b.suspensionForce - f);
                break;
            }
        }
        // What the tyres feel: the spring's push, short of the spikes of a hard landing.
        float maxLoad = mass * 9.81f * 2f;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            w.load = w.grounded ? MathF.Min(w.suspensionForce, maxLoad) : 0f;
            totalLoad += w.load;
        }

        // ---- drivetrain ----
        int driven = 0;
        float drivenOmega = 0f, drivenRadius = 0f;
        for (int i = 0; i < wheels.Length; i++)
            if (IsDriven(i)) { driven++; drivenOmega += wheels[i].omega; drivenRadius += wheels[i].radius; }
        if (driven > 0) { drivenOmega /= driven; drivenRadius /= driven; }
        // Shifts follow the speed over the ground, so a car sliding sideways keeps its gear.
        float roadOmega = drivenRadius > 0f ? (dtr.direction > 0 ? MathF.Max(forwardSpeed, speed) : forwardSpeed) / drivenRadius : 0f;
        float axleTorque = dtr.Step(pedalDrive, drivenOmega, roadOmega, input.engineOn, boosting ? boostTorqueScale : 1f, dt);
        float reflected = dtr.ReflectedInertia(driven);

        bool idle = gas < 0.05f && brk < 0.05f && MathF.Abs(forwardSpeed) < 2.5f;
        // Drift traction: the wheelspin allowed depends on what the driver asks of the slide.
        // Steering into it lets the tyres spin up and the angle grow; steering out of it (or going
        // straight) keeps them near the grip peak so the tail comes back in line.
        float spinAllowed = float.PositiveInfinity;
        if (hp.tractionSlip > 0f && dtr.direction > 0 && hp.driftHoldAngle > 0f)
        {
            // Balanced drifting: in a slide the throttle keeps the rear tyres spinning whatever the
            // wheel does (the balance below steers the angle); off a slide, full throttle with the
            // wheel turned lets them spin up, so a car with the power to do it steps its tail out.
            // Not at town speeds: turning a corner from a junction stays tidy.
            float slide = drifting ? Mathf.Clamp01((absSlip - 6f) / 10f) : 0f;
            // Small corrections (a tap on a key) leave the tyres alone; it takes most of the lock.
            float lockAsked = Mathf.Clamp01((MathF.Abs(steer) - 0.6f) / 0.4f);
            float asked = Mathf.Clamp01((gas - 0.7f) / 0.3f) * lockAsked * Mathf.Clamp01((speedKmh - 45f) / 30f);
            spinAllowed = Mathf.Lerp(Mathf.Lerp(hp.tractionSlip, hp.driftSlipInto, asked), hp.driftSlip, slide);
        }
        else if (hp.tractionSlip > 0f && dtr.direction > 0)
        {
            float slide = Mathf.Clamp01((absSlip - 6f) / 10f);
            float into = absSlip > 1f ? -steer * MathF.Sign(slipAngle) : 0f;
            float driftTarget = into >= 0f
                ? Mathf.Lerp(hp.driftSlip, hp.driftSlipInto, into)
                : Mathf.Lerp(hp.driftSlip, hp.tractionSlip, -into);
            spinAllowed = Mathf.Lerp(hp.tractionSlip, driftTarget, slide);
        }

        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            w.motorTorque = 0f;
            if (IsDriven(i)) w.motorTorque = axleTorque * DriveShare(i, driven);
            if (w.motorTorque * dtr.direction > 0f && w.grounded)
            {
                float spin = -w.forwardSlip * dtr.direction;
                if (spin > spinAllowed) w.motorTorque *= Mathf.Clamp01(1f - (spin - spinAllowed) * 6f);
            }
            // Traction control trims the drive of a wheel that spins past the peak.
            if (hp.tcs && w.motorTorque * dtr.direction > 0f && w.grounded && -w.forwardSlip * dtr.direction > tyre.peakSlipRatio * 1.3f)
                w.motorTorque *= 0.35f;
            float share = w.front ? frontBrakeBias : 1f - frontBrakeBias;
            w.brakeTorque = pedalBrake * maxBrakeTorque * 2f * share;
            // Anti-lock: a wheel past the braking peak gets its pressure eased.
            if (hp.abs && w.brakeTorque > 0f && w.grounded && w.forwardSlip * MathF.Sign(forwardSpeed) > tyre.peakSlipRatio * 1.4f && speed > 2f)
                w.brakeTorque *= 0.35f;
            if (w.handbraked) w.brakeTorque += hb * handbrakeTorque;
            // With both feet off the pedals at walking pace the box holds the car a little, the way
            // an automatic in drive does, so a released car comes to rest instead of rolling on and on.
            if (idle) w.brakeTorque += idleBrakeTorque;
        }

        // ---- tyres ----
        totalLateralSlip = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            if (!w.grounded) continue;
            Vector3 n = w.contact.normal;
            Vector3 heading = Vector3.Transform(Vec.Forward, rot * Quaternion.CreateFromAxisAngle(Vec.Up, w.steerAngle * Mathf.Deg2Rad));
            Vector3 f = heading - n * Vector3.Dot(heading, n);
            f = f.LengthSquared() > 1e-8f ? Vector3.Normalize(f) : fwd;
            Vector3 s = Vector3.Normalize(Vector3.Cross(n, f));
            w.contactForward = f; w.contactSide = s;
        }

        int steps = Math.Max(1, substeps);
        float h = dt / steps;
        Span<float> sumFx = stackalloc float[wheels.Length];
        Span<float> sumFy = stackalloc float[wheels.Length];
        Span<float> vLong = stackalloc float[wheels.Length];
        Span<float> vLat = stackalloc float[wheels.Length];
        Span<float> gripX = stackalloc float[wheels.Length];
        Span<float> gripY = stackalloc float[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            sumFx[i] = sumFy[i] = 0f;
            w.locked = false;
            if (w.grounded)
            {
                Vector3 pv = body.GetPointVelocity(w.contact.point) - w.contact.velocity;
                vLong[i] = Vector3.Dot(pv, w.contactForward);
                vLat[i] = Vector3.Dot(pv, w.contactSide);
            }
            else vLong[i] = vLat[i] = 0f;
            gripX[i] = hp.longitudinalGrip;
            float lat = w.front ? hp.frontGrip : hp.rearGrip;
            if (w.handbraked) lat *= Mathf.Lerp(1f, hp.handbrakeRearGrip, hb);
            gripY[i] = lat;
        }

        for (int step = 0; step < steps; step++)
        {
            for (int i = 0; i < wheels.Length; i++)
            {
                ref var w = ref wheels[i];
                float inertia = w.inertia + (IsDriven(i) ? reflected : 0f);
                float fx = 0f;
                if (w.grounded)
                {
                    Vector2 tf = tyre.Force(vLong[i], vLat[i], w.omega * w.radius, w.load, gripX[i], gripY[i]);
                    fx = tf.X;
                    // Never more than would bring tread and road to the same speed within this sub-step.
                    float match = MathF.Abs(w.omega * w.radius - vLong[i]) * inertia / (w.radius * w.radius * h);
                    fx = Mathf.Clamp(fx, -match, match);
                    sumFx[i] += fx;
                    sumFy[i] += tf.Y;
                }
                float torque = w.motorTorque - fx * w.radius;
                // Bearing and tyre drag so a wheel in the air runs down; on the road the rolling
                // resistance does that job, and this would cost more than the air at speed.
                if (!w.grounded) torque -= w.omega * 0.5f;
                w.omega += torque / inertia * h;
                float brakeDelta = w.brakeTorque / inertia * h;
                if (MathF.Abs(w.omega) <= brakeDelta) { w.omega = 0f; w.locked = w.brakeTorque > 0f; }
                else { w.omega -= MathF.Sign(w.omega) * brakeDelta; w.locked = false; }
            }
            CoupleAxles(h, reflected);
        }

        // ---- forces on the body ----
        // Wheels held by their brakes share the work of holding the car, each as its brake and grip allow.
        float holdCapacity = 0f;
        for (int i = 0; i < wheels.Length; i++)
            if (wheels[i].grounded && wheels[i].locked) holdCapacity += HoldCapacity(i, gripX[i]);
        Vector3 tyreSum = Vector3.Zero;
        for (int i = 0; i < wheels.Length; i++)
        {
            ref var w = ref wheels[i];
            if (!w.grounded)
            {
                w.forwardForce = w.sideForce = 0f;
                w.forwardSlip = w.sidewaysSlip = w.slipVelocity = w.lateralSlipVelocity = 0f;
                continue;
            }
            float fx = sumFx[i] / steps, fy = sumFy[i] / steps;
            float share = totalLoad > 0f ? mass * w.load / totalLoad : 0f;
            float peakX = tyre.PeakForce(w.load) * gripX[i], peakY = tyre.PeakForce(w.load) * gripY[i];

            // Rolling resistance, never enough to push the car backwards.
            float rr = rollingResistance * w.load;
            float stopX = share * MathF.Abs(vLong[i]) / dt;
            fx -= MathF.Sign(vLong[i]) * MathF.Min(rr, stopX);

            // Sideways: at walking pace the tyre holds like static friction; above, the slip curve
            // may never push past standing still in one step.
            float needY = -share * (vLat[i] / dt + Vector3.Dot(g, w.contactSide));
            fy = NoOvershoot(fy, needY);
            // Only at walking pace: at speed a small sideways slip is the tyre working, and holding
            // it like static friction would keep a spinning rear tyre from letting go.
            float still = Mathf.Clamp01(1f - MathF.Abs(vLat[i]) / staticSlipSpeed) * Mathf.Clamp01((4f - MathF.Abs(vLong[i])) / 2f);
            fy = Mathf.Lerp(fy, Mathf.Clamp(needY, -peakY, peakY), still);

            // A wheel held by its brake holds the car, shared among the held wheels.
            if (w.locked && holdCapacity > 0f)
            {
                float hold = HoldCapacity(i, gripX[i]);
                float needX = -mass * hold / holdCapacity * (vLong[i] / dt + Vector3.Dot(g, w.contactForward));
                fx = NoOvershoot(fx, needX);
                float stillX = Mathf.Clamp01(1f - MathF.Abs(vLong[i]) / staticSlipSpeed);
                fx = Mathf.Lerp(fx, Mathf.Clamp(needX, -hold, hold), stillX);
            }

            // Friction ellipse.
            if (peakX > 0f && peakY > 0f)
            {
                float ex = fx / peakX, ey = fy / peakY;
                float e = ex * ex + ey * ey;
                if (e > 1f) { float k = 1f / MathF.Sqrt(e); fx *= k; fy *= k; }
            }

            w.forwardForce = fx; w.sideForce = fy;
            float tread = w.omega * w.radius;
            float refSpeed = TyreModel.ReferenceSpeed(vLong[i], tread);
            w.forwardSlip = (vLong[i] - tread) / refSpeed;
            w.sidewaysSlip = vLat[i] / refSpeed;
            w.lateralSlipVelocity = MathF.Abs(vLat[i]);
            w.slipVelocity = MathF.Sqrt((vLong[i] - tread) * (vLong[i] - tread) + vLat[i] * vLat[i]);
            totalLateralSlip += w.lateralSlipVelocity;

            Vector3 mount = pos + Vector3.Transform(w.mountLocal, rot);
            body.AddForceAtPosition(up * w.suspensionForce, mount);
            Vector3 tyreForce = w.contactForward * fx + w.contactSide * fy;
            tyreSum += tyreForce;
            body.AddForceAtPosition(tyreForce, w.contact.point + w.contact.normal * w.forceHeight);
        }

        // ---- air ----
        if (speed > 0.1f)
        {
            body.AddForce(-vel * (dragCoefficient * speed));
            if (groundedWheels > 0) body.AddForce(-up * (downforceCoefficient * speed * speed));
        }

        // ---- driver aids ----
        if (groundedWheels >= 2 && speed > 4f)
        {
            // Yaw beyond what the grip could hold is damped, so a slide does not become a spin.
            float yawLimit = tyre.grip * 9.81f / MathF.Max(speed, 6f) * 1.25f + 0.35f;
            float damp = hp.esp ? MathF.Max(hp.yawDamping, 3f) : hp.yawDamping;
            float excess = MathF.Abs(yawRate) - yawLimit;
            if (damp > 0f && excess > 0f)
                body.AddAngularAcceleration(up * (-MathF.Sign(yawRate) * MathF.Min(excess * damp, 12f)));

            bool sliding = absSlip > 10f && absSlip < 120f && forwardSpeed > 5f;
            if (absSlip < 150f && forwardSpeed > 3f)
            {
                float slipRate = Mathf.DeltaAngle(lastSlipAngle, slipAngle) / dt * Mathf.Deg2Rad;
                float push = 0f;
                // A slide's angle changes smoothly: its rate is damped, so a catch does not snap the
                // tail over to the other side.
                if (hp.driftDamping > 0f && absSlip > 4f) push += slipRate * hp.driftDamping;
                // Past the preset's angle the tail is pushed back towards the line.
                float past = (absSlip - hp.driftAngleLimit) * Mathf.Deg2Rad;
                if (hp.driftAngleLimit > 0f && past > 0f) push += MathF.Sign(slipAngle) * past * hp.driftAngleStiffness;
                if (push != 0f) body.AddAngularAcceleration(up * Mathf.Clamp(push, -15f, 15f));
            }
            if (sliding && hp.driftYawControl > 0f)
            {
                // In a slide, the wheel and throttle steer the tail: steer into the slide to swing it
                // wider, away to catch it.
                float want = steer * hp.driftYawControl * (0.5f + 0.5f * pedalDrive);
                body.AddAngularAcceleration(up * want);
            }
            if (hp.driftHoldAngle > 0f && absSlip > 4f && absSlip < 150f && forwardSpeed > 3f && speedKmh > 25f)
                body.AddAngularAcceleration(up * (Balance(steer, pedalDrive, hb, absSlip) * Mathf.Clamp01((speedKmh - 25f) / 15f)));
            // A balanced slide keeps its speed from the moment the handbrake throws it in.
            bool keeping = hp.driftHoldAngle > 0f ? (absSlip > 4f || hb > 0.1f) && absSlip < 120f && forwardSpeed > 5f : sliding;
            if (keeping && hp.driftSpeedKeep > 0f && pedalDrive > 0.2f && speedKmh < maxSpeedKmh)
            {
                // Give back part of the speed the sideways tyres scrub off, so a drift can be held.
                Vector3 dir = planarVel / MathF.Max(planarVel.Length(), 0.01f);
                float scrub = -Vector3.Dot(tyreSum, dir);
                if (scrub > 0f) body.AddForce(dir * (scrub * hp.driftSpeedKeep * pedalDrive));
            }
        }

        lastSlipAngle = slipAngle;
        for (int i = 0; i < wheels.Length; i++)
            wheels[i].spinAngle = (wheels[i].spinAngle + wheels[i].omega * dt * Mathf.Rad2Deg) % 360f;
    }

    /// <summary>
    /// Yaw acceleration (about up, positive turning right) that steers a slide towards the angle the
    /// driver asks for: lock with the throttle down holds the preset's angle; the wheel straight or
    /// the throttle off closes the slide at a gentle rate; steering hard into it, or a tail already
    /// past the spin angle without opposite lock, swings it wider as far as the rear tyres are loose
    /// (spinning on the throttle or on the handbrake).
    /// </summary>
    float Balance(float steer, float drive, float handbrake, float absSlip)
    {
        var hp = handling;
        float side = MathF.Sign(slipAngle);
        float counter = steer * side;
        float power = Mathf.Clamp01((drive - 0.2f) / 0.5f);
        // Only tyres well past their grip (a slip ratio beyond about 0.15) let the tail swing on.
        float loose = Mathf.Clamp01(MathF.Max(handbrake, (RearSpin() - 0.15f) / 0.25f));
        float target, gain = hp.driftBalance;
        // The held angle builds up with the first quarter of lock either way, so the wheel
        // straightening closes the slide smoothly rather than at a threshold.
        float hold = hp.driftHoldAngle * power;
        // Not drifting yet: a wag is caught, but a slide being thrown in (the handbrake, or the
        // throttle down with the wheel turned into it) is left to the tyres.
        if (!drifting && (handbrake > 0.5f || counter < -0.5f && power > 0.8f)) return 0f;
        if (!drifting) target = 0f;
        else if (counter < -0.5f || absSlip > hp.driftSpinAngle && counter < 0.25f)
        {
            target = absSlip + 25f * MathF.Max(-counter, 0.4f);
            gain *= loose;
        }
        else target = hold * Mathf.Clamp01(MathF.Abs(counter) / 0.25f);
        float error = (absSlip - target) * Mathf.Deg2Rad;
        float a = side * error * gain;
        // Closing gently: a slide let go of unwinds over a second or so instead of snapping straight.
        bool lettingGo = power < 0.3f || MathF.Abs(counter) < 0.05f;
        float most = lettingGo ? 4f : 15f;
        return Mathf.Clamp(a, -most, most);
    }

    /// <summary>How fast the driven rear tyres spin past the road, as a slip ratio (0 gripping).</summary>
    float RearSpin()
    {
        float spin = 0f;
        int n = 0;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i].front || !wheels[i].grounded || !IsDriven(i)) continue;
            spin += MathF.Max(0f, -wheels[i].forwardSlip);
            n++;
        }
        return n > 0 ? spin / n : 0f;
    }

    // The most a braked wheel can hold: no more than its brake torque, nor its tyre's grip.
    float HoldCapacity(int i, float gripX)
    {
        ref var w = ref wheels[i];
        return MathF.Min(tyre.PeakForce(w.load) * gripX, w.brakeTorque / MathF.Max(w.radius, 0.05f));
    }

    static float NoOvershoot(float force, float need)
    {
        if (force * need > 0f) return MathF.Abs(force) > MathF.Abs(need) ? need : force;
        return force;
    }

    public bool IsDriven(int i)
    {
        ref var w = ref wheels[i];
        return drivetrain.wheelDrive switch
        {
            WheelDrive.FrontWheelDrive => w.front,
            WheelDrive.AllWheelDrive => true,
            _ => !w.front,
        } && w.driven;
    }

    float DriveShare(int i, int driven)
    {
        if (drivetrain.wheelDrive != WheelDrive.AllWheelDrive) return 1f / driven;
        int onAxle = 0;
        for (int j = 0; j < wheels.Length; j++) if (IsDriven(j) && wheels[j].front == wheels[i].front) onAxle++;
        float axle = wheels[i].front ? 1f - drivetrain.rearTorqueShare : drivetrain.rearTorqueShare;
        return onAxle > 0 ? axle / onAxle : 0f;
    }

    // The differential pulls the two driven wheels of an axle towards a common spin.
    void CoupleAxles(float h, float reflected)
    {
        float lockAmount = Mathf.Clamp01(drivetrain.differentialLock);
        if (lockAmount <= 0f) return;
        for (int i = 0; i < wheels.Length; i++)
        {
            if (wheels[i].side >= 0 || !IsDriven(i)) continue;
            for (int j = 0; j < wheels.Length; j++)
            {
                if (wheels[j].side <= 0 || wheels[j].front != wheels[i].front || !IsDriven(j)) continue;
                ref var a = ref wheels[i];
                ref var b = ref wheels[j];
                float ia = a.inertia + reflected, ib = b.inertia + reflected;
                float mean = (a.omega * ia + b.omega * ib) / (ia + ib);
                a.omega = Mathf.LerpUnclamped(a.omega, mean, lockAmount);
                b.omega = Mathf.LerpUnclamped(b.omega, mean, lockAmount);
                break;
            }
        }
    }
}
