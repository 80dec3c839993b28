using System.Numerics;

namespace Sideways.Engine;

/// <summary>A knock the car's body took, for sounds and effects.</summary>
public struct VehicleImpact
{
    /// <summary>Closing speed of the hit, m/s.</summary>
    public float strength;
    public Vector3 point;
    public Collider other;
}

/// <summary>
/// A drivable car. Every physics step it casts a ray under each <see cref="VehicleWheel"/>, lets
/// <see cref="VehicleDynamics"/> work out suspension, tyre, drivetrain and brake forces and puts
/// them on its rigid body. Inputs come from the game's controls (the fields below), or from the
/// keyboard or a gamepad while this is the player's car and the settings ask for them.
/// Nitro and fuel are the car's own: the reservoir burns while <see cref="boostInput"/> is above 1
/// and refills by itself; the tank empties with the throttle and the engine stops when it is dry.
/// </summary>
public sealed class VehicleController : Behaviour
{
    static readonly NewestWins<VehicleController> lastEnabled = new();

    /// <summary>The car the package currently thinks of: the player's car, else the last one enabled.</summary>
    public static VehicleController instance
    {
        get
        {
            var r = VehicleSceneRegistry.Current;
            var active = r != null ? r.activePlayerVehicle : null;
            if (active != null) return active;
            var last = lastEnabled.Current;
            return VehicleSceneRegistry.Alive(last) ? last : null;
        }
    }

    // ---- parts ----
    public Rigidbody rigid;
    public VehicleWheel FrontLeftWheel, FrontRightWheel, RearLeftWheel, RearRightWheel;
    /// <summary>All wheels; found among the children when left empty.</summary>
    public VehicleWheel[] allWheels;
    /// <summary>Optional marker of the centre of mass; moving it moves the car's balance.</summary>
    public Transform COM;
    /// <summary>Layers the wheels stand on.</summary>
    public int groundLayers = Physics.DefaultRaycastLayers;

    // ---- set-up ----
    public Drivetrain drivetrain = new();
    public TyreModel tyre = TyreModel.Default;
    /// <summary>Top speed in km/h; the throttle fades out as it is reached. 0 keeps the car from driving off.</summary>
    public float maxspeed = 200f;
    public float maxReverseSpeed = 35f;
    /// <summary>Full steering lock of the front wheels, degrees.</summary>
    public float steerAngle = 38f;
    public float steeringSpeed = 400f;
    /// <summary>Brake torque per wheel at full pedal (Nm), split front to rear by the bias.</summary>
    public float brakeTorque = 2600f;
    public float frontBrakeBias = 0.62f;
    public float handbrakeTorque = 4000f;
    public float antiRollFront = 22000f, antiRollRear = 12000f;
    public float dragCoefficient = 0.4f, downforce = 0.12f;
    /// <summary>When set, <see cref="behavior"/> is used instead of the settings' behaviour type.</summary>
    public bool overrideBehavior;
    public HandlingPreset behavior = HandlingPreset.Create(VehicleSettings.BehaviorType.SemiArcade);

    // ---- switches ----
    public bool canControl = true;
    public bool engineRunning = true;
    /// <summary>Something other than the player's controls (AI, a script) writes the inputs.</summary>
    public bool externalController;

    // ---- inputs ----
    public float gasInput, brakeInput, handbrakeInput;
    /// <summary>-1 full left .. 1 full right.</summary>
    public float steerInput;
    /// <summary>1 is no boost; above 1 burns nitro.</summary>
    public float boostInput = 1f;
    /// <summary>The throttle that reaches the engine after limits and gear logic (0..1).</summary>
    public float fuelInput;

    // ---- nitro ----
    public bool useNOS = true;
    /// <summary>Nitro reservoir, 0..100.</summary>
    public float NoS = 100f;
    /// <summary>Reservoir burnt per second while boosting, and refilled per second afterwards.</summary>
    public float NoSConsumption = 20f;
    public float NoSRegenerateRate = 8f;
    /// <summary>Seconds after a burn before the reservoir starts to refill.</summary>
    public float NoSRegenerateDelay = 1f;
    /// <summary>Extra push of a full boost, m/s².</summary>
    public float boostAcceleration = 3f;

    // ---- fuel ----
    public bool useFuelConsumption = true;
    public float fuelTankCapacity = 100f;
    public float fuelTank = 100f;
    /// <summary>Fuel burnt per second at full throttle.</summary>
    public float fuelConsumptionRate = 0.1f;

    // ---- readouts ----
    /// <summary>Speed over the ground, km/h (always positive).</summary>
    public float speed;
    /// <summary>Speed along the car's nose, km/h (negative rolling backwards).</summary>
    public float forwardSpeed;
    public float engineRPM;
    /// <summary>Engine speed as a share of the redline, 0..1.</summary>
    public float rpm01;
    /// <summary>How hard the engine works, 0 (coasting) .. 1 (full throttle).</summary>
    public float engineLoad;
    /// <summary>1-based forward gear; 0 while changing; -1 in reverse.</summary>
    public int currentGear = 1;
    /// <summary>1 forwards, -1 reverse.</summary>
    public int direction = 1;
    public bool changingGear;
    /// <summary>Angle between the car's nose and where it is going, on the ground plane, degrees (0..180).</summary>
    public float driftAngle;
    /// <summary>Signed version: positive while the car slides towards its right.</summary>
    public float signedDriftAngle;
    /// <summary>Sum over the wheels of their sideways sliding speeds (m/s): tyre squeal follows it.</summary>
    public float totalLateralSlip;
    public bool isGrounded;
    public bool boosting;

    // ---- impacts ----
    /// <summary>Hits slower than this (m/s) are not reported.</summary>
    public float minimumImpactSpeed = 1.5f;
    public VehicleImpact lastImpact;
    public int impactCount;
    public event Action<VehicleImpact> Impact;

    [NonSerialized] VehicleDynamics dyn;
    [NonSerialized] IVehicleBody body;
    [NonSerialized] IGroundProbe ground;
    [NonSerialized] float nosCooldown;
    [NonSerialized] Vector3 checkpointPosition;
    [NonSerialized] Quaternion checkpointRotation;
    [NonSerialized] bool checkpointSet;
    [NonSerialized] Vector3 lastComLocal = new(float.NaN);
    [NonSerialized] Vector3 lastPosition, lastVelocity;
    [NonSerialized] bool hasLastPosition;

    public bool hasCheckpoint => checkpointSet;
    internal VehicleDynamics Dynamics => dyn;

    /// <summary>The handling in force: the car's own when it overrides, else the settings' behaviour.</summary>
    public HandlingPreset CurrentHandling => overrideBehavior ? behavior : VehicleSettings.Instance.CurrentHandling;

    protected internal override void Awake()
    {
        if (rigid == null) rigid = GetComponent<Rigidbody>();
        CollectWheels();
        BuildDynamics();
        if (body == null) AttachRigidbody();
    }

    protected internal override void OnEnable()
    {
        lastEnabled.Claim(this);
        VehicleSceneRegistry.Add(this);
    }

    protected internal override void OnDisable()
    {
        lastEnabled.Release(this);
        VehicleSceneRegistry.Remove(this);
    }

    void CollectWheels()
    {
        if (allWheels == null || allWheels.Length == 0)
            allWheels = GetComponentsInChildren<VehicleWheel>(true);
        var root = transform;
        foreach (var w in allWheels)
        {
            if (w == null) continue;
            w.car = this;
            if (w.placement == VehicleWheel.Placement.Auto)
            {
                var local = root.InverseTransformPoint(w.transform.position);
                w.placement = local.Z >= 0f
                    ? (local.X < 0f ? VehicleWheel.Placement.FrontLeft : VehicleWheel.Placement.FrontRight)
                    : (local.X < 0f ? VehicleWheel.Placement.RearLeft : VehicleWheel.Placement.RearRight);
            }
            if (!w.rolesSet && !w.canSteer && !w.canPower && !w.canHandbrake)
            {
                w.canSteer = w.isFront;
                w.canPower = true; // the drivetrain's layout picks the driven axle
                w.canHandbrake = !w.isFront;
            }
            w.rolesSet = true;
            switch (w.placement)
            {
                case VehicleWheel.Placement.FrontLeft: if (FrontLeftWheel == null) FrontLeftWheel = w; break;
                case VehicleWheel.Placement.FrontRight: if (FrontRightWheel == null) FrontRightWheel = w; break;
                case VehicleWheel.Placement.RearLeft: if (RearLeftWheel == null) RearLeftWheel = w; break;
                case VehicleWheel.Placement.RearRight: if (RearRightWheel == null) RearRightWheel = w; break;
            }
        }
    }

    void BuildDynamics()
    {
        dyn = new VehicleDynamics { drivetrain = drivetrain, wheels = new WheelSim[allWheels.Length] };
        var root = transform;
        for (int i = 0; i < allWheels.Length; i++)
        {
            var w = allWheels[i];
            dyn.wheels[i].mountLocal = w != null ? root.InverseTransformPoint(w.transform.position) : Vector3.Zero;
        }
        SyncSetup();
        dyn.ResetState();
    }

    // Copies the tunable values in, so changes made while driving (garage suspension) apply at once.
    void SyncSetup()
    {
        dyn.drivetrain = drivetrain;
        dyn.tyre = tyre;
        dyn.handling = CurrentHandling;
        dyn.maxSteerAngle = steerAngle;
        dyn.steerSpeed = steeringSpeed;
        dyn.maxBrakeTorque = brakeTorque;
        dyn.frontBrakeBias = frontBrakeBias;
        dyn.handbrakeTorque = handbrakeTorque;
        dyn.antiRollFront = antiRollFront;
        dyn.antiRollRear = antiRollRear;
        dyn.dragCoefficient = dragCoefficient;
        dyn.downforceCoefficient = downforce;
        dyn.maxSpeedKmh = maxspeed;
        dyn.maxReverseSpeedKmh = maxReverseSpeed;
        for (int i = 0; i < allWheels.Length; i++)
        {
            var w = allWheels[i];
            if (w == null) continue;
            ref var s = ref dyn.wheels[i];
            s.radius = MathF.Max(0.05f, w.radius);
            s.suspensionDistance = MathF.Max(0.01f, w.suspensionDistance);
            s.spring = w.spring;
            s.damper = w.damper;
            s.inertia = MathF.Max(0.2f, 0.5f * w.mass * s.radius * s.radius);
            s.steers = w.canSteer;
            s.driven = w.canPower;
            s.handbraked = w.canHandbrake;
            s.front = w.isFront;
            s.side = w.isLeft ? -1 : 1;
            s.forceHeight = w.forceAppPointDistance;
        }
    }

    protected internal override void Update()
    {
        if (!canControl || externalController) return;
        var reg = VehicleSceneRegistry.Current;
        if (reg == null || reg.activePlayerVehicle != this) return;
        var settings = VehicleSettings.Instance;
        float dt = Time.deltaTime;
        switch (settings.controllerType)
        {
            case VehicleSettings.ControllerType.Keyboard:
            {
                gasInput = Input.GetKey(Key.W) || Input.GetKey(Key.Up) ? 1f : 0f;
                brakeInput = Input.GetKey(Key.S) || Input.GetKey(Key.Down) ? 1f : 0f;
                handbrakeInput = Input.GetKey(Key.Space) ? 1f : 0f;
                boostInput = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? 2.5f : 1f;
                float target = (Input.GetKey(Key.D) || Input.GetKey(Key.Right) ? 1f : 0f) - (Input.GetKey(Key.A) || Input.GetKey(Key.Left) ? 1f : 0f);
                steerInput = KeyboardSteer(steerInput, target, settings, dt);
                break;
            }
            case VehicleSettings.ControllerType.Gamepad:
            {
                gasInput = Mathf.Clamp01(Input.GetAxis(GamepadAxis.RightTrigger));
                brakeInput = Mathf.Clamp01(Input.GetAxis(GamepadAxis.LeftTrigger));
                float x = Input.GetAxis(GamepadAxis.LeftX);
                steerInput = MathF.Abs(x) < 0.08f ? 0f : x;
                handbrakeInput = Input.GetButton(GamepadButton.South) ? 1f : 0f;
                boostInput = Input.GetButton(GamepadButton.West) ? 2.5f : 1f;
                break;
            }
        }
    }

    /// <summary>A virtual steering wheel for digital keys: it turns in at one rate and centres faster.</summary>
    public static float KeyboardSteer(float current, float target, VehicleSettings settings, float dt)
    {
        bool returning = target == 0f || MathF.Sign(target) != MathF.Sign(current) && current != 0f;
        float rate = returning ? settings.keyboardSteerReturnSpeed : settings.keyboardSteerSpeed;
        return Mathf.MoveTowards(current, target, rate * dt);
    }

    [NonSerialized] int stillSteps;

    // The springs keep nudging a standing car by fractions of a millimetre, which would keep it
    // awake for ever; a car nobody drives that has stood still for a second is put to sleep.
    void SettleWhenParked()
    {
        if (rigid == null) return;
        // Only a parked car (no driver, or the handbrake on) may settle: a free-rolling one on a
        // slope must be left to roll.
        bool parked = !canControl || handbrakeInput > 0.5f;
        bool driven = canControl && (gasInput > 0.01f || brakeInput > 0.01f || MathF.Abs(steerInput) > 0.01f || boostInput > 1f);
        if (parked && !driven && rigid.velocity.LengthSquared() < 1e-4f && rigid.angularVelocity.LengthSquared() < 1e-4f)
        {
            if (++stillSteps >= 50) { rigid.Sleep(); stillSteps = 0; }
        }
        else stillSteps = 0;
    }

    protected internal override void FixedUpdate()
    {
        // Parts added after the controller woke are picked up here.
        if (dyn == null || dyn.wheels.Length == 0) { allWheels = null; CollectWheels(); BuildDynamics(); }
        if (body == null) AttachRigidbody();
        if (body == null || dyn.wheels.Length == 0) return;
        float dt = Time.fixedDeltaTime;
        SyncSetup();
        SyncCenterOfMass();
        if (rigid != null)
        {
            // Held by a script (placed for a mission start): no forces, nothing to simulate.
            if (rigid.isKinematic) return;
            // A parked car may sleep; it wakes when it is driven, and otherwise gets no forces
            // (they would pile up on a body the world is not moving).
            if (rigid.IsSleeping())
            {
                bool driven = canControl && (gasInput > 0.01f || brakeInput > 0.01f || MathF.Abs(steerInput) > 0.01f || boostInput > 1f);
                bool released = canControl && handbrakeInput <= 0.5f; // let off the handbrake: a slope may roll it
                if (!driven && !released) { speed = forwardSpeed = 0f; return; }
                rigid.WakeUp();
            }
            float angular = dyn.handling.angularDrag;
            if (rigid.angularDrag != angular) rigid.angularDrag = angular;
        }

        bool engineOn = engineRunning && (!useFuelConsumption || fuelTank > 0f);
        var input = new DriveInput { engineOn = engineOn };
        if (canControl)
        {
            input.gas = gasInput;
            input.brake = brakeInput;
            input.steer = steerInput;
            input.handbrake = handbrakeInput;
            // A hold lasts until it runs out or the driver asks for the throttle.
            if (holdLeft > 0f && gasInput > 0.05f) holdLeft = 0f;
            input.hold = holdLeft > 0f;
            if (holdLeft > 0f) holdLeft -= dt;
        }
        else input.handbrake = 1f; // parked
        bool wantsBoost = canControl && useNOS && boostInput > 1f && engineOn;
        input.boost = wantsBoost && NoS > 0f;

        // Moved by a script (a respawn through the transform): the wheels stop and the springs
        // start afresh instead of reading the jump as a violent bump.
        Vector3 at = body.Position;
        if (hasLastPosition && Vector3.DistanceSquared(at, lastPosition + lastVelocity * dt) > 4f) dyn.StopWheels();
        dyn.Step(body, ground, input, dt);
        lastPosition = at;
        lastVelocity = body.Velocity;
        hasLastPosition = true;
        SettleWhenParked();

        // Nitro: a push on top of the extra engine torque, fading near the top speed like the throttle does.
        if (dyn.boosting && dyn.groundedWheels > 0)
        {
            float strength = Mathf.Clamp01((boostInput - 1f) / 1.5f) * dyn.throttle;
            body.AddForce(transform.forward * (boostAcceleration * strength * body.Mass));
        }
        if (wantsBoost)
        {
            // Held on an empty reservoir it stays empty, so a burn does not sputter on and off.
            NoS = MathF.Max(0f, NoS - NoSConsumption * dt);
            nosCooldown = NoSRegenerateDelay;
        }
        else if (nosCooldown > 0f) nosCooldown -= dt;
        else NoS = MathF.Min(100f, NoS + NoSRegenerateRate * dt);

        // Fuel.
        fuelTank = MathF.Min(fuelTank, fuelTankCapacity);
        if (useFuelConsumption && engineOn)
        {
            fuelTank -= fuelConsumptionRate * dyn.throttle * (dyn.boosting ? 2f : 1f) * dt;
            if (fuelTank <= 0f) { fuelTank = 0f; engineRunning = false; }
        }

        ReadBack();
    }

    void SyncCenterOfMass()
    {
        if (COM == null || rigid == null) return;
        // Each new centre of mass rebuilds the body's shapes, so it is read from the local poses
        // (a round trip through world space is off by ~0.3 mm a kilometre from the origin, every
        // step), and what rounding is left is ignored.
        var local = COM.TryPoseIn(transform, out var p, out _) ? p : transform.InverseTransformPoint(COM.position);
        if (Vector3.DistanceSquared(local, lastComLocal) < 1e-8f) return;
        lastComLocal = local;
        SetRigidCenterOfMass(local);
    }

    void ReadBack()
    {
        speed = dyn.speedKmh;
        forwardSpeed = dyn.forwardSpeed * 3.6f;
        var dt = drivetrain;
        engineRPM = dt.engineRpm;
        rpm01 = dt.maxEngineRpm > 0f ? Mathf.Clamp01(dt.engineRpm / dt.maxEngineRpm) : 0f;
        engineLoad = dt.engineLoad;
        direction = dt.direction;
        changingGear = dt.changingGear;
        currentGear = dt.direction < 0 ? -1 : dt.changingGear ? 0 : dt.gear + 1;
        fuelInput = dyn.throttle;
        signedDriftAngle = dyn.slipAngle;
        driftAngle = MathF.Abs(dyn.slipAngle);
        totalLateralSlip = dyn.totalLateralSlip;
        isGrounded = dyn.groundedWheels > 0;
        boosting = dyn.boosting;
        for (int i = 0; i < allWheels.Length; i++)
        {
            var w = allWheels[i];
            if (w == null) continue;
            ref var s = ref dyn.wheels[i];
            w.motorTorque = s.motorTorque;
            w.brakeTorque = s.brakeTorque;
            w.steerAngle = s.steerAngle;
            w.isGrounded = s.grounded;
            w.forwardSlip = s.forwardSlip;
            w.sidewaysSlip = s.sidewaysSlip;
            w.slipVelocity = s.slipVelocity;
            w.lateralSlipVelocity = s.lateralSlipVelocity;
            w.rpm = s.omega * 9.5492966f;
            w.compression = s.grounded ? s.Compression01 : 0f;
            w.load = s.grounded ? s.load : 0f;
            w.travel = s.travel;
            w.spinAngle = s.spinAngle;
            w.contactPoint = s.grounded ? s.contact.point : Vector3.Zero;
            w.contactNormal = s.grounded ? s.contact.normal : Vector3.Zero;
            w.groundCollider = s.grounded ? s.contact.collider : null;
        }
    }

    // ---- engine ----

    [NonSerialized] float holdLeft;

    /// <summary>
    /// Holds the car on its brakes for a while (a hand-over, a start line) without it counting as the
    /// brake pedal, so it never selects reverse; the throttle ends the hold early.
    /// </summary>
    public void HoldBrakes(float seconds) => holdLeft = MathF.Max(0f, seconds);

    public bool isHoldingBrakes => holdLeft > 0f;

    public void StartEngine()
    {
        if (useFuelConsumption && fuelTank <= 0f) return;
        engineRunning = true;
    }

    public void KillEngine()
    {
        engineRunning = false;
        fuelInput = 0f;
    }

    // ---- resets ----

    /// <summary>Puts the car back on its wheels where it stands, facing the way it faced, at rest.</summary>
    public void ResetCar()
    {
        var t = transform;
        Vector3 p = t.position;
        Vector3 fwd = t.forward;
        fwd.Y = 0f;
        float yaw = fwd.LengthSquared() > 1e-6f ? MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg : t.eulerAngles.Y;
        // Set it down on whatever is under it, a little above so the springs take the weight.
        if (ground != null && ground.Cast(p + Vec.Up * 3f, Vec.Down, 30f, out var hit)) p = hit.point;
        Teleport(p + Vec.Up * 0.3f, Rot.Euler(0f, yaw, 0f));
    }

    /// <summary>Remembers where the car should go back to (the last checkpoint passed).</summary>
    public void SetCheckpoint(Vector3 position, Quaternion rotation)
    {
        checkpointPosition = position;
        checkpointRotation = rotation;
        checkpointSet = true;
    }

    public void SetCheckpoint(Transform point)
    {
        if (point != null) SetCheckpoint(point.position, point.rotation);
    }

    /// <summary>Back to the last checkpoint, upright and at rest; without one, upright where it stands.</summary>
    public void ResetToCheckpoint()
    {
        if (!checkpointSet) { ResetCar(); return; }
        var f = Vector3.Transform(Vec.Forward, checkpointRotation);
        float yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        Teleport(checkpointPosition + Vec.Up * 0.3f, Rot.Euler(0f, yaw, 0f));
    }

    /// <summary>Moves the car somewhere at rest, wheels stopped.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (body != null) body.Teleport(position, rotation);
        else { transform.position = position; transform.rotation = rotation; }
        dyn?.StopWheels();
        for (int i = 0; allWheels != null && i < allWheels.Length; i++)
            if (allWheels[i] != null) allWheels[i].motorTorque = 0f;
    }

    // ---- impacts ----

    protected internal override void OnCollisionEnter(Collision collision)
    {
        float strength = collision.relativeVelocity.Length();
        if (strength < minimumImpactSpeed) return;
        Vector3 point = collision.contactCount > 0 ? collision.GetContact(0).point : transform.position;
        lastImpact = new VehicleImpact { strength = strength, point = point, other = collision.collider };
        impactCount++;
        Impact?.Invoke(lastImpact);
    }

    // ---- the engine's rigid body ----

    void AttachRigidbody()
    {
        if (rigid == null) rigid = GetComponent<Rigidbody>();
        if (rigid == null) return;
        var link = new RigidbodyLink(this);
        body = link;
        ground = link;
    }

    void SetRigidCenterOfMass(Vector3 local)
    {
        if (rigid != null) rigid.centerOfMass = local;
    }

    /// <summary>The car's physics seen through the engine's rigid body and ray casts.</summary>
    sealed class RigidbodyLink : IVehicleBody, IGroundProbe
    {
        readonly VehicleController car;
        public RigidbodyLink(VehicleController car) => this.car = car;

        Rigidbody rb => car.rigid;
        public Vector3 Position => car.transform.position;
        public Quaternion Rotation => car.transform.rotation;
        public Vector3 Velocity => rb.velocity;
        public Vector3 AngularVelocity => rb.angularVelocity;
        public float Mass => rb.mass;
        public Vector3 WorldCenterOfMass => rb.worldCenterOfMass;
        public Vector3 Gravity => rb.useGravity ? Physics.gravity : Vector3.Zero;
        public Vector3 GetPointVelocity(Vector3 p) => rb.GetPointVelocity(p);
        public void AddForce(Vector3 f) => rb.AddForce(f, ForceMode.Force);
        public void AddForceAtPosition(Vector3 f, Vector3 p) => rb.AddForceAtPosition(f, p, ForceMode.Force);
        public void AddAngularAcceleration(Vector3 a) => rb.AddTorque(a, ForceMode.Acceleration);

        public void Teleport(Vector3 position, Quaternion rotation)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            var t = car.transform;
            t.SetPositionAndRotation(position, rotation);
            Physics.SyncTransforms();
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.WakeUp();
        }

        public bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out GroundContact contact)
        {
            contact = default;
            // The car's own body is looked past: the wheel wants what lies beyond it.
            var filter = QueryFilter.Solid(car.groundLayers).Ignoring(rb).Ignoring(car.transform);
            if (!Physics.Raycast(origin, direction, out var hit, maxDistance, filter)) return false;
            contact.point = hit.point;
            contact.normal = hit.normal;
            contact.distance = hit.distance;
            contact.collider = hit.collider;
            var other = hit.rigidbody;
            contact.velocity = other != null ? other.GetPointVelocity(hit.point) : Vector3.Zero;
            return true;
        }
    }
}
