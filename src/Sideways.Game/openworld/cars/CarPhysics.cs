using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Turns a car's handling numbers into the vehicle package's set-up: rigid body, body collider,
/// wheels with springs sized to the car's weight, engine and gearing sized to its top speed,
/// tyres, brakes and the chase camera's framing.
/// </summary>
public static class CarPhysics
{
    public const string BodyColliderName = "BodyCollider";

    /// <summary>Revs at the top of the rev range, as a share above the engine's peak-power speed.</summary>
    const float RedlineOverPeak = 1.12f;
    /// <summary>The top gear reaches the redline a little past the car's rated top speed.</summary>
    const float TopGearMargin = 1.06f;

    public static VehicleController Configure(GameObject root, CarSpec spec, VehicleWheel[] wheels, Transform com)
    {
        var h = spec.Handling;
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = h.Mass;
        // The car package works out air drag and rolling resistance itself.
        rb.drag = 0f;
        rb.angularDrag = 0.1f;

        AddBodyCollider(root, spec);

        // Springs that sit half way through their travel under the car's weight, damped just short of critical.
        float corner = h.Mass * 0.25f;
        float spring = corner * 9.81f / (spec.SuspensionTravel * 0.5f);
        float damper = 1.05f * MathF.Sqrt(spring * corner);
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            w.placement = (VehicleWheel.Placement)(i + 1);
            w.radius = spec.WheelRadius;
            w.width = spec.WheelWidth;
            w.suspensionDistance = spec.SuspensionTravel;
            w.spring = spring;
            w.damper = damper;
            w.mass = 20f * spec.WheelRadius / 0.33f;
        }

        var car = root.AddComponent<VehicleController>();
        car.rigid = rb;
        car.FrontLeftWheel = wheels[0]; car.FrontRightWheel = wheels[1];
        car.RearLeftWheel = wheels[2]; car.RearRightWheel = wheels[3];
        car.allWheels = wheels;
        car.COM = com;
        // Wheels look for the road, not for cars: a ray that starts above the wheel would
        // otherwise cross the car's own hull on every step, which costs a slower query each time.
        car.groundLayers = Physics.DefaultRaycastLayers & ~(1 << GameLayers.Vehicle);
        car.drivetrain = Drivetrain(spec);
        car.tyre = Tyre(h);
        car.maxspeed = h.MaxSpeedKmh;
        car.steerAngle = h.SteeringLock;
        float weight = h.Mass / 1300f;
        car.brakeTorque = 2600f * weight;
        car.handbrakeTorque = 4000f * weight;
        car.antiRollFront = 22000f * weight;
        car.antiRollRear = 12000f * weight;
        // Boxy bodies push more air.
        car.dragCoefficient = spec.Style switch
        {
            BodyStyle.Van or BodyStyle.Pickup or BodyStyle.Suv => 0.5f,
            BodyStyle.Supercar => 0.32f,
            _ => 0.4f,
        };
        car.downforce = spec.Style == BodyStyle.Supercar ? 0.25f : spec.Spoiler ? 0.16f : 0.1f;

        var cam = root.AddComponent<VehicleCameraConfig>();
        cam.distance = 4.4f + spec.Size.Length * 0.42f;
        cam.height = 1.2f + spec.Size.Height * 0.55f;
        cam.hoodPosition = new Vector3(0f, spec.Size.Height * 0.78f, spec.Size.Length * 0.18f);
        return car;
    }

    /// <summary>
    /// Engine torque and its rev range from the car's torque and power; the final drive so that top
    /// gear runs out just past the top speed; the drive to the rear, or shared but rear-biased.
    /// </summary>
    public static Drivetrain Drivetrain(CarSpec spec)
    {
        var h = spec.Handling;
        var d = new Drivetrain();
        float peak = h.PeakPowerRpm;
        d.maxEngineTorque = h.EngineTorque;
        d.maxEngineRpm = MathF.Round(MathF.Max(5800f, peak * RedlineOverPeak) / 100f) * 100f;
        d.maxTorqueRpm = MathF.Round(MathF.Min(d.maxEngineRpm - 800f, peak * 0.7f) / 100f) * 100f;
        d.launchRpm = MathF.Min(d.maxEngineRpm * 0.62f, d.maxTorqueRpm + 600f);
        float topRatio = d.gearRatios[^1];
        float wheelOmega = h.MaxSpeedKmh * TopGearMargin / 3.6f / spec.WheelRadius;
        d.finalDrive = d.maxEngineRpm * MathF.PI / 30f / (wheelOmega * topRatio);
        d.wheelDrive = h.Drive == DriveType.AWD ? WheelDrive.AllWheelDrive : WheelDrive.RearWheelDrive;
        d.rearTorqueShare = 0.7f;
        d.engineInertia = 0.08f + h.EngineTorque / 4000f;
        return d;
    }

    /// <summary>
    /// The tyre's peak grip is the car's mean grip; a tail that holds less than the nose also lets
    /// go further once sliding, so the drift-happy cars slide on more readily.
    /// </summary>
    public static TyreModel Tyre(CarHandling h)
    {
        var t = TyreModel.Default;
        t.grip = (h.GripFront + h.GripRear) * 0.5f;
        t.slideGrip = Math.Clamp(0.75f + 2f * (h.GripRear / h.GripFront - 0.91f), 0.68f, 0.82f);
        return t;
    }

    /// <summary>
    /// The body's collider: a convex hull round the lower body and the glasshouse, on its own
    /// child so the parking bays and the phone's room check can find it.
    /// </summary>
    static void AddBodyCollider(GameObject root, CarSpec spec)
    {
        var go = GameObject.CreateTemplate(BodyColliderName);
        go.tag = root.tag;
        go.layer = root.layer;
        go.transform.SetParent(root.transform, false);
        var mc = go.AddComponent<MeshCollider>();
        mc.convex = true;
        mc.sharedMesh = HullMesh(spec);
    }

    static readonly Dictionary<CarSpec, Mesh> hulls = new();

    /// <summary>Eight corners of the lower body and eight of the glasshouse, inside the drawn body.</summary>
    public static Mesh HullMesh(CarSpec spec)
    {
        lock (hulls)
        {
            if (hulls.TryGetValue(spec, out var m)) return m;
            var p = BodyProfile.For(spec.Style);
            float L = spec.Size.Length, hw = spec.Size.Width * 0.5f - 0.02f, H = spec.Size.Height;
            float bottom = MathF.Max(0.16f, spec.WheelRadius * 0.55f);
            float belt = MathF.Min(p.TopAt(p.CabinRear), p.TopAt(p.CabinFront)) * H;
            float nose = p.TopAt(0.5f) * H, tail = p.TopAt(-0.5f) * H;
            float zf = L * 0.5f - 0.02f, zr = -zf;
            var v = new List<Vector3>
            {
                new(-hw, bottom, zr), new(hw, bottom, zr), new(-hw, bottom, zf), new(hw, bottom, zf),
                new(-hw * 0.92f, tail, zr), new(hw * 0.92f, tail, zr), new(-hw * 0.9f, nose, zf), new(hw * 0.9f, nose, zf),
                new(-hw, belt, p.CabinRear * L), new(hw, belt, p.CabinRear * L), new(-hw, belt, p.CabinFront * L), new(hw, belt, p.CabinFront * L),
            };
            if (!p.Open)
            {
                float wr = p.RoofWidth * spec.Size.Width * 0.5f;
                v.Add(new(-wr, H - 0.02f, p.RoofRear * L)); v.Add(new(wr, H - 0.02f, p.RoofRear * L));
                v.Add(new(-wr, H - 0.02f, p.RoofFront * L)); v.Add(new(wr, H - 0.02f, p.RoofFront * L));
            }
            // A hull only needs points; one triangle fan keeps the rendering mesh valid.
            m = new Mesh(spec.Name + " Hull") { vertices = v.ToArray() };
            var tris = new List<int>();
            for (int i = 1; i + 1 < v.Count; i++) { tris.Add(0); tris.Add(i); tris.Add(i + 1); }
            m.triangles = tris.ToArray();
            hulls[spec] = m;
            return m;
        }
    }
}
