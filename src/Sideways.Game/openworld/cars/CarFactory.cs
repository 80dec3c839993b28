using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Makes car templates from catalogue entries. A template is a tree outside any scene; copies of it
/// (Instantiate) are the cars of the world, named after the template plus "(Clone)".
///
/// Every template has these children: "Body" (the intact body), "DamagedBody" (the wrecked one,
/// hidden), "BrakeLights" (its own renderer, slot 0 is the lamp material), "WheelFL", "WheelFR",
/// "WheelRL", "WheelRR" (each with a "Tyre" visual; the rear ones carry "SmokeRL" / "SmokeRR" as
/// their first child, a particle system with its emission off), "ExitSpot" on the driver's (left)
/// side, and "COM", the centre of mass.
/// </summary>
public static class CarFactory
{
    public const string BodyName = "Body", DamagedBodyName = "DamagedBody", BrakeLightsName = "BrakeLights";
    public const string ExitSpotName = "ExitSpot", ComName = "COM", TyreName = "Tyre";
    public static readonly string[] WheelNames = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
    public static readonly string[] SmokeNames = { "SmokeRL", "SmokeRR" };

    /// <summary>
    /// Run on every template after it is built, in order: the game adds its own per-car components
    /// here (attributes, bodies holder, ground checker) without this factory knowing them.
    /// </summary>
    public static readonly List<Action<GameObject, CarSpec>> Decorators = new();

    /// <summary>Tag of the player's cars; triggers and the water test look for it.</summary>
    public const string CarTag = "Player";
    public const string TrafficTag = "Traffic";

    /// <summary>One template per catalogue entry, in catalogue order.</summary>
    public static GameObject[] BuildCatalog()
    {
        var all = CarCatalog.All;
        var result = new GameObject[all.Count];
        for (int i = 0; i < all.Count; i++) result[i] = BuildTemplate(all[i]);
        return result;
    }

    /// <summary>A drivable car: body, lamps, wheels, smoke, exit spot and the decorators' components.</summary>
    public static GameObject BuildTemplate(CarSpec spec)
    {
        var root = GameObject.CreateTemplate(spec.Name);
        root.tag = CarTag;
        root.layer = GameLayers.Vehicle;
        var look = CarLook.For(spec);
        var meshes = CarBodyBuilder.MeshesFor(spec);

        Renderer(Child(root, BodyName), meshes.Body, look.Body);
        var damaged = Child(root, DamagedBodyName);
        Renderer(damaged, meshes.DamagedBody, look.Damaged);
        damaged.SetActive(false);
        Renderer(Child(root, BrakeLightsName), meshes.BrakeLights, new[] { look.BrakeLight });

        var wheels = new VehicleWheel[4];
        for (int i = 0; i < 4; i++)
        {
            var wheel = Child(root, WheelNames[i]);
            wheel.transform.localPosition = WheelMount(spec, i);
            if (i >= 2) Smoke(wheel, SmokeNames[i - 2], spec);
            var tyre = Child(wheel, TyreName);
            // Parked, the springs sit half way through their travel.
            tyre.transform.localPosition = new Vector3(0, -spec.SuspensionTravel * 0.5f, 0);
            Renderer(tyre, meshes.Wheel, look.Wheel);
            wheels[i] = wheel.AddComponent<VehicleWheel>();
            wheels[i].visual = tyre.transform;
        }

        var exit = Child(root, ExitSpotName);
        exit.transform.localPosition = ExitSpotLocal(spec);
        // The spot is a trigger the game watches for obstacles where the character would step out.
        var exitBox = exit.AddComponent<BoxCollider>();
        exitBox.isTrigger = true;
        exitBox.center = new Vector3(0, 0.95f, 0);
        exitBox.size = new Vector3(0.9f, 1.5f, 0.9f);
        var com = Child(root, ComName);
        com.transform.localPosition = new Vector3(0, spec.WheelRadius * 1.05f, spec.Handling.Drive == DriveType.AWD ? 0.05f : -0.05f);
        CarPhysics.Configure(root, spec, wheels, com.transform);

        foreach (var d in Decorators) d(root, spec);
        return root;
    }

    /// <summary>
    /// A car for the road traffic: the same body and wheels, painted in a plain colour, without
    /// the player's parts (no damage body, smoke, exit spot or decorators).
    /// </summary>
    public static GameObject BuildTrafficTemplate(CarSpec spec, Color paint)
    {
        var root = GameObject.CreateTemplate(spec.Name + " Traffic");
        root.tag = TrafficTag;
        root.layer = GameLayers.Traffic;
        var look = CarLook.For(spec, paint);
        var meshes = CarBodyBuilder.MeshesFor(spec);
        Renderer(Child(root, BodyName), meshes.Body, look.Body);
        Renderer(Child(root, BrakeLightsName), meshes.BrakeLights, new[] { look.BrakeLight });
        for (int i = 0; i < 4; i++)
        {
            var wheel = Child(root, WheelNames[i]);
            wheel.transform.localPosition = WheelMount(spec, i) - new Vector3(0, spec.SuspensionTravel * 0.5f, 0);
            Renderer(wheel, meshes.Wheel, look.Wheel);
        }
        // The traffic drives it as a kinematic body and spaces cars by this box.
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0, (spec.Size.Height + 0.2f) * 0.5f, 0);
        box.size = new Vector3(spec.Size.Width, spec.Size.Height - 0.2f, spec.Size.Length);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = spec.Handling.Mass;
        rb.isKinematic = true;
        var car = root.AddComponent<TrafficCar>();
        car.width = spec.Size.Width;
        car.length = spec.Size.Length;
        return root;
    }

    /// <summary>Everyday cars in everyday colours for the traffic: the cheaper models, repainted.</summary>
    public static GameObject[] BuildTrafficTemplates()
    {
        var paints = new[]
        {
            new Color(0.85f, 0.86f, 0.88f), new Color(0.2f, 0.22f, 0.25f), new Color(0.55f, 0.1f, 0.1f),
            new Color(0.18f, 0.3f, 0.5f), new Color(0.62f, 0.64f, 0.6f), new Color(0.9f, 0.88f, 0.8f), new Color(0.25f, 0.4f, 0.3f),
        };
        int[] models = { 0, 5, 2, 4, 11, 13, 6 };
        var result = new GameObject[models.Length];
        for (int i = 0; i < models.Length; i++) result[i] = BuildTrafficTemplate(CarCatalog.Get(models[i]), paints[i]);
        return result;
    }

    /// <summary>Where a wheel's object sits: its centre at full bump, the top of its travel.</summary>
    public static Vector3 WheelMount(CarSpec spec, int wheel)
    {
        float x = wheel % 2 == 0 ? -spec.HalfTrack : spec.HalfTrack;
        float z = wheel < 2 ? spec.HalfWheelbase : -spec.HalfWheelbase;
        return new Vector3(x, spec.WheelRadius + spec.SuspensionTravel * 0.5f, z);
    }

    /// <summary>Where the character steps out: beside the driver's door, clear of the body.</summary>
    public static Vector3 ExitSpotLocal(CarSpec spec)
        => new(-(spec.Size.Width * 0.5f + 0.85f), 0f, spec.Size.Wheelbase * 0.08f);

    static GameObject Child(GameObject parent, string name)
    {
        var go = GameObject.CreateTemplate(name);
        go.layer = parent.layer;
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    static void Renderer(GameObject go, Mesh mesh, Material[] materials)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.materials = materials;
    }

    static void Smoke(GameObject wheel, string name, CarSpec spec)
    {
        var go = Child(wheel, name);
        // At the tyre's contact patch, a little behind it.
        go.transform.localPosition = new Vector3(0, -(spec.WheelRadius + spec.SuspensionTravel * 0.5f) + 0.1f, -spec.WheelRadius * 0.6f);
        go.transform.localRotation = Rot.Euler(-70f, 0, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = true;
        ps.main.startLifetime = new MinMax(1.2f, 2.2f);
        ps.main.startSpeed = new MinMax(0.6f, 1.8f);
        ps.main.startSize = new MinMax(0.7f, 1.3f);
        ps.main.startRotation = new MinMax(0f, 360f);
        ps.main.startColor = new MinMaxColor(new Color(0.86f, 0.86f, 0.86f, 0.55f), new Color(0.96f, 0.96f, 0.96f, 0.7f));
        ps.main.gravityModifier = -0.03f;
        ps.main.drag = 0.8f;
        ps.main.maxParticles = 160;
        ps.emission.enabled = false;
        ps.emission.rateOverTime = 45f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 30f;
        ps.shape.radius = 0.18f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.startMultiplier = 0.6f;
        ps.sizeOverLifetime.endMultiplier = 3.2f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.FadeOut(Color.white);
        ps.renderer.material = CarLook.SmokeMaterial;
        // Smoke draws before the other effects, so sparks and flares show through it.
        go.AddComponent<ForceRenderQueue>();
    }
}
