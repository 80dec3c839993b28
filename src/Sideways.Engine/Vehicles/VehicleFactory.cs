using System.Numerics;

namespace Sideways.Engine;

/// <summary>The measurements of a car built by <see cref="VehicleFactory"/>.</summary>
[Serializable]
public struct VehicleBlueprint
{
    public float mass;
    /// <summary>The body's box collider, in the car's frame; the car's origin is at road level.</summary>
    public Vector3 bodyCenter, bodySize;
    public float wheelbase, track;
    /// <summary>Height of the wheels' mounts (the top of their travel) above the origin.</summary>
    public float mountHeight;
    public float wheelRadius, suspensionDistance, spring, damper;
    /// <summary>Centre of mass, in the car's frame: low keeps it on its wheels.</summary>
    public Vector3 centerOfMass;
    /// <summary>Shift of the axles along the car (positive moves both forwards).</summary>
    public float axleOffset;

    /// <summary>A 1300 kg rear-drive coupe.</summary>
    public static VehicleBlueprint Coupe => new()
    {
        mass = 1300f,
        bodyCenter = new Vector3(0f, 0.85f, 0f), bodySize = new Vector3(1.8f, 1.1f, 4.3f),
        wheelbase = 2.6f, track = 1.56f, mountHeight = 0.45f,
        wheelRadius = 0.34f, suspensionDistance = 0.2f, spring = 35000f, damper = 3500f,
        centerOfMass = new Vector3(0f, 0.45f, 0.05f),
    };
}

/// <summary>Puts a drivable car together on an object: body, collider, four wheels and the controller.</summary>
public static class VehicleFactory
{
    static readonly string[] WheelNames = { "FrontLeftWheel", "FrontRightWheel", "RearLeftWheel", "RearRightWheel" };

    /// <summary>A new car object in the scene being built, at a position on the road.</summary>
    public static VehicleController Create(string name, Vector3 position, Quaternion rotation, VehicleBlueprint? blueprint = null)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, rotation);
        return Build(go, blueprint ?? VehicleBlueprint.Coupe);
    }

    /// <summary>Adds the car's parts to an object (a template works too: it wakes when copied).</summary>
    public static VehicleController Build(GameObject root, VehicleBlueprint bp)
    {
        var rb = root.GetComponent<Rigidbody>() ?? root.AddComponent<Rigidbody>();
        rb.mass = bp.mass;
        rb.drag = 0.01f;
        rb.angularDrag = 0.1f;
        rb.centerOfMass = bp.centerOfMass;
        var box = root.AddComponent<BoxCollider>();
        box.center = bp.bodyCenter;
        box.size = bp.bodySize;

        var wheels = new VehicleWheel[4];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2, left = i % 2 == 0;
            var w = root.IsTemplate ? GameObject.CreateTemplate(WheelNames[i]) : new GameObject(WheelNames[i]);
            w.transform.SetParent(root.transform, false);
            w.transform.localPosition = new Vector3(bp.track * 0.5f * (left ? -1f : 1f), bp.mountHeight, bp.axleOffset + bp.wheelbase * 0.5f * (front ? 1f : -1f));
            var vw = w.AddComponent<VehicleWheel>();
            vw.placement = front ? (left ? VehicleWheel.Placement.FrontLeft : VehicleWheel.Placement.FrontRight)
                                 : (left ? VehicleWheel.Placement.RearLeft : VehicleWheel.Placement.RearRight);
            vw.radius = bp.wheelRadius;
            vw.suspensionDistance = bp.suspensionDistance;
            vw.spring = bp.spring;
            vw.damper = bp.damper;
            var visual = root.IsTemplate ? GameObject.CreateTemplate("Visual") : new GameObject("Visual");
            visual.transform.SetParent(w.transform, false);
            vw.visual = visual.transform;
            wheels[i] = vw;
        }

        var car = root.AddComponent<VehicleController>();
        car.rigid = rb;
        car.FrontLeftWheel = wheels[0]; car.FrontRightWheel = wheels[1];
        car.RearLeftWheel = wheels[2]; car.RearRightWheel = wheels[3];
        car.allWheels = wheels;
        if (root.GetComponent<VehicleCameraConfig>() == null) root.AddComponent<VehicleCameraConfig>();
        return car;
    }
}
