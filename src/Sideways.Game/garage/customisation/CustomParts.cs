/*
 * Fits out a car from its CarSpec by hanging generated objects on its transforms and recording
 * them in CarParts, where other code can find them. Each of the three public builders first looks
 * for its child object by name and creates it only when it is missing, so it can be called again
 * on the same car. The spoiler models are the exception: they are destroyed and made afresh, using
 * Deck to find the mounting point and Mesh to shape them. Spoilers and neon are left switched off,
 * while TrailLightSwitch turns the trails on and off every frame.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Builds the parts a car does not come with: the spoiler models (one per spoiler entry, fitted
/// to the car's boot), the neon strip and its light under the car, and the rear lamps' light trails.
/// </summary>
static class CustomParts
{
    static readonly Material StandMaterial = new("Spoiler Stand", new Color(0.08f, 0.08f, 0.09f)) { glossiness = 0.4f };

    /// <summary>
    /// Index i of parts.Spoliers matches entry i of the spoiler table, so the order must be kept
    /// and no entry skipped. Without a table the old models are still removed and the list stays
    /// empty.
    /// </summary>
    public static void BuildSpoilers(CarParts parts, Transform body, MeshRenderer bodyRenderer)
    {
        foreach (var old in parts.Spoliers) if (old) EngineObject.Destroy(old);
        parts.Spoliers.Clear();
        var table = ChangeSpolier.Instance;
        if (table == null) return;
        var spec = parts.spec;
        var holder = body.Find(CarParts.SpoilerName)?.gameObject;
        if (!holder)
        {
            holder = new GameObject(CarParts.SpoilerName);
            holder.transform.SetParent(body, false);
        }
        // Made once and kept over later rebuilds, so a paint applied to it survives; the body
        // colour is only its starting value.
        parts.SpoilerMat ??= new Material("Spoiler", spec.Colors.Body) { glossiness = 0.8f, metallic = 0.3f };
        var (deckZ, deckY, width) = Deck(bodyRenderer, spec);
        for (int i = 0; i < table.Count; i++)
        {
            var s = table.Spoiler[i];
            var go = new GameObject("Spoliers" + i);
            go.transform.SetParent(holder.transform, false);
            go.transform.localPosition = new Vector3(0f, deckY, deckZ);
            // The None shape still gets an object, only without a renderer, because leaving it out
            // would shift every later index.
            if (s.Style != ChangeSpoliers.Shape.None)
            {
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = Mesh(s, width);
                // The order follows the submesh numbers used in Mesh: 0 is the painted blade, 1
                // the dark stands.
                r.materials = new[] { parts.SpoilerMat, StandMaterial };
            }
            go.SetActive(false);
            parts.Spoliers.Add(go);
        }
    }

    /// <summary>The rear deck: where along the car it ends, how high it is there, and the body's width.</summary>
    static (float z, float y, float width) Deck(MeshRenderer body, CarSpec spec)
    {
        float len = spec.Size.Length, w = spec.Size.Width;
        if (body == null || body.mesh == null) return (-len * 0.42f, spec.Size.Height * 0.6f, w);
        var verts = body.mesh.vertices;
        float zMin = float.MaxValue;
        foreach (var v in verts) zMin = MathF.Min(zMin, v.Z);
        // Looks for the deck's top in the last tenth of the car and the middle 60% of its width.
        // With length 4, width 1.8 and the tail at z = -2, that is z up to -1.6 and x within 0.54
        // of the centre.
        float z = zMin + len * 0.1f, y = float.MinValue;
        foreach (var v in verts) if (v.Z <= z && MathF.Abs(v.X) < w * 0.3f) y = MathF.Max(y, v.Y);
        // No vertex fell inside that area, so the height is estimated; otherwise the spoiler would
        // be placed at float.MinValue.
        if (y == float.MinValue) y = spec.Size.Height * 0.6f;
        return (zMin + len * 0.07f, y, w);
    }

    /// <summary>
    /// The model's origin is the mounting point on the deck, so y = 0 is the deck surface and h the
    /// blade's height above it. Span is a fraction of the car's width.
    /// </summary>
    static Mesh Mesh(ChangeSpoliers s, float carWidth)
    {
        var b = new MeshBuilder();
        float span = carWidth * s.Span, h = s.Height;
        b.SetSubMesh(0);
        switch (s.Style)
        {
            case ChangeSpoliers.Shape.Lip:
                b.AddBox(new Vector3(0, 0.02f, 0), new Vector3(span, 0.04f, 0.12f), Rot.Euler(-12f, 0, 0));
                break;
            case ChangeSpoliers.Shape.Ducktail:
                b.AddWedge(new Vector3(0, h * 0.5f, 0.05f), new Vector3(span, h, 0.3f), Rot.Euler(0, 180f, 0));
                break;
            // Every remaining style shares one blade with two end plates and two stands; the style
            // only alters the chord, the second blade and the stands.
            default:
            {
                float chord = s.Style == ChangeSpoliers.Shape.Gt ? 0.36f : 0.28f;
                b.AddBox(new Vector3(0, h, 0), new Vector3(span, 0.035f, chord), Rot.Euler(-7f, 0, 0));
                // The lower blade is shorter so that it fits between the end plates: at span 1.5
                // it reaches 0.72 from the centre, and the plates' inner faces are at 0.74.
                if (s.Style == ChangeSpoliers.Shape.Twin) b.AddBox(new Vector3(0, h * 0.55f, 0.03f), new Vector3(span * 0.96f, 0.03f, chord * 0.8f), Rot.Euler(-4f, 0, 0));
                for (int side = -1; side <= 1; side += 2)
                {
                    b.AddBox(new Vector3(side * span * 0.5f, h + 0.03f, 0), new Vector3(0.02f, 0.14f, chord + 0.06f));
                    b.SetSubMesh(1);
                    float sx = side * span * 0.3f;
                    if (s.Style == ChangeSpoliers.Shape.Swan)
                    {
                        // Swan necks hang the blade from above.
                        b.AddBox(new Vector3(sx, h * 0.55f, -0.06f), new Vector3(0.035f, h * 1.1f, 0.06f), Rot.Euler(-10f, 0, 0));
                        // Joins the neck to the blade: its underside is at h + 0.015, just below
                        // the blade's top at h + 0.0175 before tilting, so no gap shows.
                        b.AddBox(new Vector3(sx, h + 0.04f, 0.02f), new Vector3(0.035f, 0.05f, 0.14f));
                    }
                    else b.AddBox(new Vector3(sx, h * 0.5f, 0.02f), new Vector3(0.04f, h, 0.1f));
                    // Back to the paint submesh, or the second side's end plate would come out in
                    // the stand material.
                    b.SetSubMesh(0);
                }
                break;
            }
        }
        return b.Build("Spoiler " + s.Name);
    }

    public static void BuildNeon(CarParts parts, Transform car)
    {
        var spec = parts.spec;
        var neo = car.Find(CarParts.NeonName)?.gameObject;
        if (!neo)
        {
            neo = new GameObject(CarParts.NeonName);
            neo.transform.SetParent(car, false);
            var glow = new GameObject("NeoGlow");
            glow.transform.SetParent(neo.transform, false);
            // Measured down from the axle, then raised by 0.05 to keep the plane off the road
            // surface. Radius 0.34 and travel 0.16 give -0.42 + 0.05 = -0.37.
            float ground = -(spec.WheelRadius + spec.SuspensionTravel * 0.5f) + 0.05f;
            // The wheel mounts sit at the axle height; the glow lies on the road under the car.
            glow.transform.localPosition = new Vector3(0f, CarFactory.WheelMount(spec, 0).Y + ground, 0f);
            var b = new MeshBuilder();
            // Wider than the car, so the glow spills out round its sills.
            b.AddPlane(Vector3.Zero, new Vector2(spec.Size.Width * 1.7f, spec.Size.Length * 1.25f));
            var r = glow.AddComponent<MeshRenderer>();
            r.mesh = b.Build("Neon Glow");
            var mat = new Material("Neon", Color.white) { unlit = true, transparent = true, additive = true, fog = false, mainTexture = GlowTexture() };
            r.materials = new[] { mat };
            r.castShadows = false;
            var lightGo = new GameObject("NeoLight");
            lightGo.transform.SetParent(neo.transform, false);
            lightGo.transform.localPosition = new Vector3(0f, CarFactory.WheelMount(spec, 0).Y, 0f);
            var light = lightGo.AddComponent<Light>();
            light.type = LightType.Point;
            light.range = 4.5f;
            light.intensity = 4f;
            parts.NeoLight = light;
            parts.MatNeo.Clear();
            parts.MatNeo.Add(mat);
        }
        parts.Neo = neo;
        neo.SetActive(false);
    }

    static Texture2D glowTexture;

    static CustomParts() => Runtime.RegisterReset(() => glowTexture = null);

    /// <summary>A soft oval, brightest under the middle of the car and fading to nothing at its sides.</summary>
    static Texture2D GlowTexture()
    {
        if (glowTexture != null) return glowTexture;
        const int n = 64;
        var t = new Texture2D(n, n) { name = "NeonGlow", repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Sampling at pixel centres keeps the oval symmetrical: u runs from -0.984 to
                // 0.984.
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                float d = MathF.Sqrt(u * u + v * v * 0.8f);
                float a = Mathf.Clamp01(1f - d);
                // The factor 1.6 widens the bright core: alpha is full up to d = 0.375, 0.4 at d =
                // 0.75 and zero from d = 1.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Min(1f, a * 1.6f)));
            }
        t.Apply();
        return glowTexture = t;
    }

    public static void BuildTrails(CarParts parts, Transform car)
    {
        // Emptied first because lamps found on the car are added again below, left before right.
        parts.Trails.Clear();
        var spec = parts.spec;
        for (int side = -1; side <= 1; side += 2)
        {
            string name = CarParts.TrailName + (side < 0 ? "L" : "R");
            var go = car.Find(name)?.gameObject;
            if (!go)
            {
                go = new GameObject(name);
                go.transform.SetParent(car, false);
                go.transform.localPosition = new Vector3(side * spec.Size.Width * 0.38f, spec.Size.Height * 0.1f, -spec.Size.Length * 0.5f);
                var t = go.AddComponent<TrailRenderer>();
                t.time = 0.3f;
                t.startWidth = 0.05f;
                t.endWidth = 0.01f;
                t.minVertexDistance = 0.25f;
                t.materials = new[] { new Material("Trail Light", Color.white) { unlit = true, transparent = true, additive = true } };
                go.AddComponent<TrailLightSwitch>().car = parts;
            }
            parts.Trails.Add(go.GetComponent<TrailRenderer>());
        }
    }
}

/// <summary>The lamps leave trails only at speed, so a parked car has none.</summary>
public sealed class TrailLightSwitch : Behaviour
{
    public CarParts car;
    public float minSpeed = 9f;
    TrailRenderer trail;

    protected override void Start() => trail = GetComponent<TrailRenderer>();

    protected override void Update()
    {
        if (trail == null || !car || !car.Car) return;
        // The absolute value makes reversing count too. This is written every frame, so a value
        // set elsewhere lasts only until the next Update.
        trail.emitting = MathF.Abs(car.Car.speed) > minSpeed;
    }
}
