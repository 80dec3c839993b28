using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The proportions and paint of a car's body, in the car's frame (origin at road level, +z forward).</summary>
public sealed class TestCarLook
{
    public Color paint = new(0.8f, 0.1f, 0.08f);
    public float width = 1.8f, length = 4.3f;
    /// <summary>Height of the body's shoulder line and of the glasshouse above it.</summary>
    public float shoulder = 0.88f, cabinHeight = 0.46f;
    /// <summary>Length of the glasshouse's flat roof and where its middle sits along the car.</summary>
    public float cabinLength = 1.5f, cabinZ = -0.25f;
    /// <summary>Slanted screens before and after the roof, metres along the car.</summary>
    public float windscreen = 0.75f, rearScreen = 0.6f;
    public bool spoiler;
    public float wheelRadius = 0.34f, wheelWidth = 0.24f;
    public float wheelbase = 2.6f, track = 1.56f;

    public static TestCarLook Coupe(Color paint) => new() { paint = paint, spoiler = true };
    public static TestCarLook Saloon(Color paint) => new() { paint = paint, width = 1.85f, length = 4.5f, cabinLength = 1.9f, cabinZ = -0.2f, wheelbase = 2.75f, track = 1.58f };
    public static TestCarLook Van(Color paint) => new()
    {
        paint = paint, width = 1.95f, length = 4.8f, shoulder = 1.05f, cabinHeight = 0.85f, cabinLength = 3.0f, cabinZ = -0.55f,
        windscreen = 0.55f, rearScreen = 0.02f, wheelbase = 3.0f, track = 1.66f, wheelRadius = 0.36f,
    };
    public static TestCarLook Hatch(Color paint) => new() { paint = paint, width = 1.72f, length = 3.9f, cabinLength = 1.6f, cabinZ = -0.45f, rearScreen = 0.25f, wheelbase = 2.45f, track = 1.48f, wheelRadius = 0.31f };
}

/// <summary>
/// Draws cars out of boxes and ramps: a painted body with dark trim, a glasshouse, lit head and
/// tail lamps, and tyres with spoked rims so a turning wheel shows it turns.
/// </summary>
public static class TestCarModel
{
    static readonly Color Trim = new(0.08f, 0.08f, 0.09f);
    static readonly Color Glass = new(0.1f, 0.13f, 0.17f);
    static readonly Color Rubber = new(0.06f, 0.06f, 0.065f);
    static readonly Color Rim = new(0.72f, 0.73f, 0.75f);

    static Material bodyMaterial, headLamp, tailLamp, wheelMaterial;

    static Material BodyMaterial => bodyMaterial ??= new Material("Car body", Color.white) { glossiness = 0.7f, metallic = 0.15f };
    static Material HeadLamp => headLamp ??= new Material("Head lamp", new Color(1f, 0.97f, 0.85f)) { emissionColor = new Color(0.9f, 0.88f, 0.75f) };
    static Material TailLamp => tailLamp ??= new Material("Tail lamp", new Color(0.7f, 0.05f, 0.04f)) { emissionColor = new Color(0.6f, 0.03f, 0.02f) };
    static Material WheelMaterial => wheelMaterial ??= new Material("Wheel", Color.white) { glossiness = 0.35f };

    /// <summary>Adds the body as a child "Body" of <paramref name="car"/> (a template works too).</summary>
    public static MeshRenderer AddBody(Transform car, TestCarLook look)
    {
        var go = Ui.NewObject("Body", car);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = BodyMesh(look);
        r.materials = new[] { BodyMaterial, HeadLamp, TailLamp };
        return r;
    }

    /// <summary>Puts a tyre under <paramref name="wheel"/>, centred on it, its axle along x.</summary>
    public static MeshRenderer AddTyre(Transform wheel, TestCarLook look)
    {
        var go = Ui.NewObject("Tyre", wheel);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = WheelMesh(look.wheelRadius, look.wheelWidth);
        r.material = WheelMaterial;
        return r;
    }

    /// <summary>Four fixed wheels at the look's corners (for cars whose wheels do not turn: traffic).</summary>
    public static void AddFixedWheels(Transform car, TestCarLook look)
    {
        for (int i = 0; i < 4; i++)
        {
            var w = Ui.NewObject(i switch { 0 => "WheelFL", 1 => "WheelFR", 2 => "WheelRL", _ => "WheelRR" }, car);
            w.transform.localPosition = new Vector3(look.track * 0.5f * (i % 2 == 0 ? -1f : 1f), look.wheelRadius, look.wheelbase * 0.5f * (i < 2 ? 1f : -1f));
            AddTyre(w.transform, look);
        }
    }

    public static Mesh BodyMesh(TestCarLook k)
    {
        var mb = new MeshBuilder();
        float w = k.width, l = k.length, hl = l * 0.5f;
        const float clearance = 0.3f;
        float bodyH = k.shoulder - clearance;
        float midY = clearance + bodyH * 0.5f;

        // The tub, with the bonnet and boot a touch lower than the waist.
        mb.SetColor(k.paint);
        mb.AddBox(new Vector3(0f, (0.36f + k.shoulder - 0.08f) * 0.5f, 0f), new Vector3(w, k.shoulder - 0.08f - 0.36f, l));
        mb.AddBox(new Vector3(0f, k.shoulder - 0.06f, k.cabinZ), new Vector3(w - 0.06f, 0.12f, k.cabinLength + k.windscreen + k.rearScreen + 0.3f));
        // Bumpers in the paint, standing a little proud of the tub.
        mb.AddBox(new Vector3(0f, 0.5f, hl + 0.03f), new Vector3(w * 0.97f, 0.26f, 0.08f));
        mb.AddBox(new Vector3(0f, 0.5f, -hl - 0.03f), new Vector3(w * 0.97f, 0.26f, 0.08f));
        // A dark valance under it all, and wheel arches as dark shadows in the flanks.
        mb.SetColor(Trim);
        mb.AddBox(new Vector3(0f, 0.33f, 0f), new Vector3(w - 0.02f, 0.08f, l + 0.1f));
        var axle = Rot.Euler(0f, 0f, 90f);
        for (int i = 0; i < 4; i++)
        {
            float z = k.wheelbase * 0.5f * (i < 2 ? 1f : -1f);
            float x = (w * 0.5f - 0.07f) * (i % 2 == 0 ? -1f : 1f);
            mb.AddCylinder(new Vector3(x, k.wheelRadius + 0.02f, z), k.wheelRadius + 0.08f, 0.16f, 12, axle);
        }
        // Grille and number plate.
        mb.AddBox(new Vector3(0f, 0.62f, hl + 0.005f), new Vector3(w * 0.45f, 0.13f, 0.02f));
        mb.SetColor(new Color(0.9f, 0.9f, 0.85f));
        mb.AddBox(new Vector3(0f, 0.5f, -hl - 0.075f), new Vector3(0.5f, 0.12f, 0.02f));

        // The glasshouse: a roof on a glass box, slanted screens before and after.
        float cabinBase = k.shoulder;
        float roofY = cabinBase + k.cabinHeight;
        float cw = w - 0.28f;
        mb.SetColor(Glass);
        mb.AddBox(new Vector3(0f, cabinBase + k.cabinHeight * 0.5f, k.cabinZ), new Vector3(cw, k.cabinHeight, k.cabinLength));
        var turn = Rot.Euler(0f, 180f, 0f);
        if (k.windscreen > 0.05f)
            mb.AddWedge(new Vector3(0f, cabinBase + k.cabinHeight * 0.5f, k.cabinZ + k.cabinLength * 0.5f + k.windscreen * 0.5f), new Vector3(cw, k.cabinHeight, k.windscreen), turn);
        if (k.rearScreen > 0.05f)
            mb.AddWedge(new Vector3(0f, cabinBase + k.cabinHeight * 0.5f, k.cabinZ - k.cabinLength * 0.5f - k.rearScreen * 0.5f), new Vector3(cw, k.cabinHeight, k.rearScreen));
        mb.SetColor(k.paint);
        mb.AddBox(new Vector3(0f, roofY + 0.03f, k.cabinZ), new Vector3(cw - 0.04f, 0.07f, k.cabinLength + 0.05f));
        // Pillars between the side windows.
        mb.AddBox(new Vector3(0f, cabinBase + k.cabinHeight * 0.5f, k.cabinZ - k.cabinLength * 0.5f + 0.06f), new Vector3(cw + 0.02f, k.cabinHeight, 0.1f));

        if (k.spoiler)
        {
            float z = -hl + 0.25f;
            mb.SetColor(Trim);
            mb.AddBox(new Vector3(-w * 0.32f, k.shoulder + 0.08f, z), new Vector3(0.06f, 0.16f, 0.12f));
            mb.AddBox(new Vector3(w * 0.32f, k.shoulder + 0.08f, z), new Vector3(0.06f, 0.16f, 0.12f));
            mb.SetColor(k.paint);
            mb.AddBox(new Vector3(0f, k.shoulder + 0.18f, z - 0.04f), new Vector3(w * 0.9f, 0.05f, 0.32f));
        }

        // Lamps, each set its own material so they glow.
        mb.SetSubMesh(1).SetColor(Color.white);
        float lx = w * 0.5f - 0.28f, ly = k.shoulder - 0.2f;
        mb.AddBox(new Vector3(-lx, ly, hl + 0.005f), new Vector3(0.36f, 0.11f, 0.04f));
        mb.AddBox(new Vector3(lx, ly, hl + 0.005f), new Vector3(0.36f, 0.11f, 0.04f));
        mb.SetSubMesh(2).SetColor(Color.white);
        mb.AddBox(new Vector3(-lx + 0.04f, ly, -hl - 0.005f), new Vector3(0.44f, 0.12f, 0.04f));
        mb.AddBox(new Vector3(lx - 0.04f, ly, -hl - 0.005f), new Vector3(0.44f, 0.12f, 0.04f));
        return mb.Build("Car body");
    }

    static readonly Dictionary<(float, float), Mesh> wheels = new();

    /// <summary>A tyre with a spoked rim, axle along x, centred on the origin; shared per size.</summary>
    public static Mesh WheelMesh(float radius, float width)
    {
        if (wheels.TryGetValue((radius, width), out var m)) return m;
        var mb = new MeshBuilder();
        var axle = Rot.Euler(0f, 0f, 90f);
        mb.SetColor(Rubber);
        mb.AddCylinder(Vector3.Zero, radius, width, 20, axle);
        mb.SetColor(Rim);
        mb.AddCylinder(Vector3.Zero, radius * 0.62f, width + 0.01f, 16, axle);
        // Dark spokes over the rim face on both sides: the spin shows.
        mb.SetColor(Trim);
        for (int s = 0; s < 5; s++)
        {
            var spoke = Rot.Euler(s * 36f, 0f, 0f);
            mb.AddBox(Vector3.Zero, new Vector3(width + 0.02f, radius * 1.15f, 0.05f), spoke);
        }
        mb.SetColor(Rim);
        mb.AddCylinder(Vector3.Zero, radius * 0.18f, width + 0.04f, 10, axle);
        m = mb.Build("Wheel");
        wheels[(radius, width)] = m;
        return m;
    }
}
