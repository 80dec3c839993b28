/*
 * Builds the whole demo street in code from primitives, generated meshes and noise textures, with
 * no loaded assets. Build runs once: it sets the sky and fog, makes the sun and main camera, then
 * calls one helper per group of objects. The helpers share world coordinates rather than state:
 * one road runs along z at x = 0, another along x at z = 24, and the buildings, trees and paint
 * are spaced to keep clear of them. Buildings and Trees also share one random sequence. Movement
 * comes from the behaviours attached here, and the HUD is built last from the map texture and the
 * fire's particle systems.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Desktop.Demo;

/// <summary>
/// A small lit street corner that exercises the renderer: ground, road, buildings, a ramp, crates,
/// drums, trees, street lamps, a parked car, fire and smoke, a drone with a trail, a route line and
/// a top-down camera drawing into a texture (the minimap's way of working).
/// </summary>
public static class DemoScene
{
    /// <summary>The top-down camera's picture, shown by the overlay.</summary>
    public static RenderTexture MapTexture { get; private set; }

    /// <summary>
    /// The order matters at the end: MapCamera sets MapTexture and Fire returns its particle
    /// systems, and DemoHud.Build needs both. Called earlier, it would get a null texture on the
    /// first build and leave the minimap out.
    /// </summary>
    public static void Build(Scene scene)
    {
        // A fixed seed gives the same street on each run. Buildings draws from it before Trees, so
        // one more or one fewer draw in Buildings also moves the trees.
        var rng = new Random(7);
        Look();

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = new Color(1f, 0.95f, 0.86f);
        light.intensity = 1.15f;
        light.shadows = LightShadows.Soft;
        light.shadowStrength = 0.85f;
        sun.transform.rotation = Rot.Euler(42f, -35f, 0f);

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 55f;
        c.nearClipPlane = 0.2f;
        c.farClipPlane = 600f;
        var orbit = cam.AddComponent<OrbitCamera>();
        orbit.target = new Vector3(0, 2.2f, 3f);
        // Added to the target's own height, so the camera circles at 2.2 + 4.6 = 6.8.
        orbit.height = 4.6f;
        // Only a starting pose: OrbitCamera replaces position and rotation in its first
        // LateUpdate.
        cam.transform.position = new Vector3(-20, 9, -20);
        cam.transform.LookAt(orbit.target);

        Ground();
        Roads();
        Buildings(rng);
        Props();
        Trees(rng);
        Lamps();
        Car(new Vector3(3.2f, 0f, -3f), 28f, new Color(0.78f, 0.08f, 0.07f));
        Car(new Vector3(-2.3f, 0f, 9f), 180f, new Color(0.1f, 0.35f, 0.75f));
        var fire = Fire(new Vector3(-8f, 0f, -5f));
        Drone();
        RouteLine();
        MapCamera();
        DemoHud.Build(MapTexture, fire);
    }

    static void Look()
    {
        // Reset has to come first, as it would wipe out the values set below.
        RenderSettings.Reset();
        RenderSettings.skyTopColor = new Color(0.25f, 0.47f, 0.84f);
        RenderSettings.skyHorizonColor = new Color(0.8f, 0.86f, 0.93f);
        RenderSettings.ambientLight = new Color(0.55f, 0.62f, 0.74f);
        RenderSettings.ambientGroundColor = new Color(0.36f, 0.33f, 0.28f);
        RenderSettings.fog = true;
        // Same colour as the horizon, so distant ground fades into the sky. The fog is complete at
        // 330, well before the main camera's far plane at 600 could show a hard edge.
        RenderSettings.fogColor = new Color(0.8f, 0.86f, 0.93f);
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 330f;
        RenderSettings.cloudiness = 0.45f;
    }

    /// <summary>
    /// Makes a speckled texture between two colours. It has its own seeded generator, so changing a
    /// texture's size does not disturb the layout drawn from the scene's sequence.
    /// </summary>
    static Texture2D Noise(string name, int size, Color a, Color b, int seed)
    {
        var t = new Texture2D(size, size) { name = name };
        var r = new Random(seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = (float)r.NextDouble();
                // Broad patches in the range 0 to 1; the inner sine bends their edges so they do
                // not line up in straight bands.
                float blotch = 0.5f + 0.5f * MathF.Sin(x * 0.21f + MathF.Sin(y * 0.13f) * 2f) * MathF.Cos(y * 0.17f);
                // The weights add up to 1, so the mix stays between a and b. A pixel with n = 0.5
                // in the middle of a patch (blotch = 1) gets 0.275 + 0.45 = 0.725 of the way to b.
                t.SetPixel(x, y, Color.Lerp(a, b, n * 0.55f + blotch * 0.45f));
            }
        t.Apply();
        return t;
    }

    static void Ground()
    {
        // White leaves the texture's colours as they are; the texture repeats 90 times each way to
        // keep the grain fine on so large a plane.
        var grass = new Material("Grass", Color.white)
        {
            mainTexture = Noise("Grass", 128, new Color(0.34f, 0.52f, 0.25f), new Color(0.47f, 0.62f, 0.31f), 3),
            mainTextureScale = new Vector2(90, 90),
            glossiness = 0.05f,
        };
        var g = Primitives.Create(PrimitiveType.Plane, Vector3.Zero, new Vector3(800, 1, 800), grass, name: "Ground");
        g.GetComponent<MeshRenderer>().castShadows = false;
    }

    static void Roads()
    {
        var asphalt = new Material("Asphalt", Color.white)
        {
            mainTexture = Noise("Asphalt", 128, new Color(0.2f, 0.2f, 0.22f), new Color(0.3f, 0.3f, 0.31f), 5),
            mainTextureScale = new Vector2(4, 80),
            glossiness = 0.25f,
        };
        var paint = new Material("Road paint", new Color(0.95f, 0.95f, 0.9f)) { glossiness = 0.3f };
        var kerb = new Material("Kerb", new Color(0.68f, 0.67f, 0.64f));
        var pavement = new Material("Pavement", new Color(0.6f, 0.58f, 0.55f));

        // The slab is 0.04 thick and centred at 0.02, so it rests on the ground with its top at
        // 0.04. The east road sits 0.001 higher, because two tops at the same height would flicker
        // where the roads cross.
        Flat(new Vector3(0, 0.02f, 0), new Vector3(9, 0.04f, 400), asphalt, "Road north");
        Flat(new Vector3(0, 0.021f, 24), new Vector3(400, 0.04f, 9), asphalt, "Road east");
        // Dashes 3 long every 7 leave gaps of 4. The test keeps the junction bare: the dashes at z
        // = 18 and z = 25 are skipped, those at 11 and 32 are drawn.
        for (float z = -150; z <= 150; z += 7f)
            if (MathF.Abs(z - 24) > 6) Flat(new Vector3(0, 0.045f, z), new Vector3(0.22f, 0.01f, 3f), paint, "Dash");
        // The same rule along the other road: the dashes at x = -3 and x = 4 fall in the junction
        // and are skipped.
        for (float x = -150; x <= 150; x += 7f)
            if (MathF.Abs(x) > 6) Flat(new Vector3(x, 0.046f, 24), new Vector3(3f, 0.01f, 0.22f), paint, "Dash");
        for (int s = -1; s <= 1; s += 2)
        {
            // Centred at -90 and 219 long, the pavement ends at z = 19.5, exactly the near edge of
            // the east road (24 - 4.5). Across, it runs from 4.5, the edge of the north road, to
            // 11.5.
            Flat(new Vector3(s * 8f, 0.07f, -90), new Vector3(7, 0.14f, 219), pavement, "Pavement");
            // The kerb straddles the line between road and pavement, and its top at 0.18 stands
            // just above the pavement's 0.14.
            Flat(new Vector3(s * 4.6f, 0.09f, -90), new Vector3(0.25f, 0.18f, 219), kerb, "Kerb");
        }
    }

    /// <summary>
    /// A thin box for road surfaces and markings. Shadows are off because a slab this low has
    /// nothing useful to cast.
    /// </summary>
    static GameObject Flat(Vector3 pos, Vector3 size, Material m, string name)
    {
        var go = Primitives.Create(PrimitiveType.Cube, pos, size, m, name: name);
        go.GetComponent<MeshRenderer>().castShadows = false;
        return go;
    }

    /// <summary>
    /// Lines both sides of the north road with box buildings, each a single mesh with three
    /// submeshes. Sizes, setback and wall colour come from the shared generator, so the order of
    /// the draws is part of the layout.
    /// </summary>
    static void Buildings(Random rng)
    {
        Color[] palette =
        {
            new(0.93f, 0.86f, 0.72f), new(0.82f, 0.56f, 0.45f), new(0.72f, 0.78f, 0.82f), new(0.95f, 0.93f, 0.88f),
            new(0.62f, 0.7f, 0.6f), new(0.88f, 0.74f, 0.52f),
        };
        var roof = new Material("Roof", new Color(0.35f, 0.33f, 0.34f));
        var glass = new Material("Windows", new Color(0.25f, 0.35f, 0.45f)) { glossiness = 0.9f, metallic = 0.3f };
        for (int side = -1; side <= 1; side += 2)
            for (float z = -170; z < 150; z += 13f + (float)rng.NextDouble() * 6f)
            {
                // Leaves room for the east road. A building at the limit, 12 away and nearly 14
                // deep, still ends about 5 from the road's centre line, outside its half width of
                // 4.5.
                if (MathF.Abs(z - 24) < 12) continue;
                float w = 9f + (float)rng.NextDouble() * 6f, d = 9f + (float)rng.NextDouble() * 5f, h = 6f + (float)rng.NextDouble() * 22f;
                // Half the width is added so that the street wall, not the centre, is what gets
                // placed: it stands 13 to 16 from the middle of the road, beyond the pavement's
                // edge at 11.5, however wide the building is.
                float x = side * (13f + w * 0.5f + (float)rng.NextDouble() * 3f);
                var body = new Material("Wall", palette[rng.Next(palette.Length)]) { glossiness = 0.1f };
                var b = new MeshBuilder();
                b.SetSubMesh(0).AddBox(new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d));
                // The roof slab rests on the walls, from h to h + 0.6, and overhangs them by 0.2
                // on each side.
                b.SetSubMesh(1).AddBox(new Vector3(0, h + 0.3f, 0), new Vector3(w + 0.4f, 0.6f, d + 0.4f));
                b.SetSubMesh(2);
                // Window rows and columns on the street side only. With h = 12 and d = 10 the rows
                // are at 2.2, 5.4 and 8.6 and the columns at -3.4, -0.8 and 1.8, so 9 panes. Even
                // the smallest building gets at least one row. Each pane is sunk 0.01 into the
                // wall and stands out 0.07.
                for (float fy = 2.2f; fy < h - 1.5f; fy += 3.2f)
                    for (float fz = -d * 0.5f + 1.6f; fz < d * 0.5f - 1.2f; fz += 2.6f)
                        b.AddBox(new Vector3(-side * (w * 0.5f + 0.03f), fy, fz), new Vector3(0.08f, 1.6f, 1.4f));
                var go = new GameObject("Building");
                go.transform.position = new Vector3(x, 0, z);
                var r = go.AddComponent<MeshRenderer>();
                r.mesh = b.Build("Building");
                // Must follow the submesh numbers above: 0 walls, 1 roof, 2 windows.
                r.materials = new[] { body, roof, glass };
            }
    }

    static void Props()
    {
        var ramp = new Material("Ramp", new Color(0.95f, 0.62f, 0.12f)) { glossiness = 0.35f };
        var r = Primitives.Create(PrimitiveType.Wedge, new Vector3(-1.2f, 0.9f, 34f), new Vector3(4.5f, 1.8f, 7f), ramp, name: "Ramp");
        // The quarter turn lays the ramp's 7 unit length along x, in line with the east road.
        r.transform.rotation = Rot.Euler(0, 90, 0);

        var crate = new Material("Crate", new Color(0.66f, 0.47f, 0.28f)) { glossiness = 0.1f };
        Primitives.Create(PrimitiveType.Cube, new Vector3(-7.5f, 0.6f, 4f), new Vector3(1.2f, 1.2f, 1.2f), crate, name: "Crate");
        Primitives.Create(PrimitiveType.Cube, new Vector3(-7.4f, 0.6f, 5.4f), new Vector3(1.2f, 1.2f, 1.2f), crate, name: "Crate");
        // Rests on both lower crates: their tops are at 1.2, so its centre is at 1.2 + 0.6 = 1.8,
        // and its x and z are the midpoints of theirs.
        var top = Primitives.Create(PrimitiveType.Cube, new Vector3(-7.45f, 1.8f, 4.7f), new Vector3(1.2f, 1.2f, 1.2f), crate, name: "Crate");
        top.transform.rotation = Rot.Euler(0, 20, 0);

        Color[] drums = { new(0.8f, 0.12f, 0.1f), new(0.12f, 0.32f, 0.72f), new(0.85f, 0.75f, 0.1f) };
        for (int i = 0; i < 3; i++)
        {
            var m = new Material("Drum", drums[i]) { glossiness = 0.55f, metallic = 0.4f };
            // The i % 2 term sets the middle drum 0.7 back from the other two, so they do not
            // stand in a straight row.
            Primitives.Create(PrimitiveType.Cylinder, new Vector3(6.6f + i * 0.9f, 0.6f, 6f + (i % 2) * 0.7f), new Vector3(0.8f, 1.2f, 0.8f), m, name: "Drum");
        }

        var marker = new Material("Marker", new Color(0.2f, 0.9f, 1f, 0.35f)) { transparent = true, emissionColor = new Color(0.1f, 0.4f, 0.5f) };
        var ring = Primitives.Create(PrimitiveType.Cylinder, new Vector3(0f, 1.5f, 14f), new Vector3(4f, 3f, 4f), marker, name: "Checkpoint");
        // A see-through marker should not throw a solid shadow on the road.
        ring.GetComponent<MeshRenderer>().castShadows = false;
        ring.AddComponent<Spin>().degreesPerSecond = 20f;

        var ball = new Material("Ball", new Color(0.95f, 0.95f, 0.97f)) { glossiness = 0.8f };
        Primitives.Create(PrimitiveType.Sphere, new Vector3(-3.8f, 0.5f, -7f), Vector3.One, ball, name: "Ball");
    }

    static void Trees(Random rng)
    {
        var bark = new Material("Bark", new Color(0.4f, 0.28f, 0.18f));
        var leaves = new[]
        {
            new Material("Leaves", new Color(0.24f, 0.48f, 0.2f)) { glossiness = 0.1f },
            new Material("Leaves", new Color(0.32f, 0.55f, 0.22f)) { glossiness = 0.1f },
        };
        // Sixty tries rather than sixty trees: a spot within 28 of the north road's centre line or
        // 10 of the east road's is dropped. A dropped try uses two random draws and a kept one
        // three, so changing these limits reshuffles the trees that follow.
        for (int i = 0; i < 60; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * 120f, z = (float)(rng.NextDouble() * 2 - 1) * 120f;
            if (MathF.Abs(x) < 28 || MathF.Abs(z - 24) < 10) continue;
            float s = 0.8f + (float)rng.NextDouble() * 0.6f;
            Tree(new Vector3(x, 0, z), s, bark, leaves[i % 2]);
        }
        // Placed by hand beside the street, where the loop's |x| < 28 test would turn them away.
        Tree(new Vector3(-10.5f, 0, 12f), 1.1f, bark, leaves[0]);
        Tree(new Vector3(9.5f, 0, -10f), 1.0f, bark, leaves[1]);
        Tree(new Vector3(-11f, 0, -14f), 1.25f, bark, leaves[1]);
    }

    /// <summary>
    /// The parts are placed relative to the root at ground level, and each offset and size is
    /// multiplied by s, so the tree keeps its shape at any scale. The trunk reaches 2.2 * s and the
    /// lower crown starts at 1.8 * s, an overlap that hides the joint.
    /// </summary>
    static void Tree(Vector3 at, float s, Material bark, Material leaves)
    {
        var root = new GameObject("Tree");
        root.transform.position = at;
        Primitives.Create(PrimitiveType.Cylinder, new Vector3(0, 1.1f * s, 0), new Vector3(0.35f * s, 2.2f * s, 0.35f * s), bark, root.transform, "Trunk");
        Primitives.Create(PrimitiveType.Sphere, new Vector3(0, 3.1f * s, 0), new Vector3(2.8f * s, 2.6f * s, 2.8f * s), leaves, root.transform, "Crown");
        Primitives.Create(PrimitiveType.Sphere, new Vector3(0.5f * s, 4.1f * s, 0.2f * s), new Vector3(1.8f * s, 1.7f * s, 1.8f * s), leaves, root.transform, "Crown");
    }

    static void Lamps()
    {
        var pole = new Material("Lamp post", new Color(0.25f, 0.27f, 0.3f)) { metallic = 0.6f, glossiness = 0.5f };
        var bulb = new Material("Lamp", new Color(1f, 0.9f, 0.6f)) { emissionColor = new Color(1f, 0.8f, 0.45f) };
        // Five lamps, at z = -40, -20, 0, 20 and 40.
        for (float z = -40; z <= 40; z += 20)
        {
            var root = new GameObject("Street lamp");
            root.transform.position = new Vector3(5.3f, 0, z);
            Primitives.Create(PrimitiveType.Cylinder, new Vector3(0, 2.5f, 0), new Vector3(0.15f, 5f, 0.15f), pole, root.transform, "Post");
            Primitives.Create(PrimitiveType.Cube, new Vector3(-0.6f, 5f, 0), new Vector3(1.3f, 0.12f, 0.2f), pole, root.transform, "Arm");
            // The arm reaches back towards the road, which puts the bulb at x = 5.3 - 1.1 = 4.2,
            // just inside the road's edge at 4.5.
            var b = Primitives.Create(PrimitiveType.Sphere, new Vector3(-1.1f, 4.85f, 0), new Vector3(0.35f, 0.25f, 0.35f), bulb, root.transform, "Bulb");
            b.GetComponent<MeshRenderer>().castShadows = false;
            var glow = b.AddComponent<LensFlare>();
            glow.color = new Color(1f, 0.85f, 0.6f);
            glow.size = 1.6f;
            glow.brightness = 0.8f;
            // Added to the bulb itself, so the light and the flare share its position. The bulb's
            // shadow is off because it encloses the light.
            var l = b.AddComponent<Light>();
            l.type = LightType.Point;
            l.color = new Color(1f, 0.78f, 0.5f);
            l.intensity = 1.4f;
            l.range = 9f;
        }
    }

    /// <summary>A car made of boxes and cylinders in one mesh: paint, glass, tyres and lights.</summary>
    static void Car(Vector3 at, float heading, Color paint)
    {
        // Built around y = 0 at the road surface with the nose towards +z, so a heading of 0 faces
        // along +z. The submesh number chosen before each group of shapes picks its entry in the
        // materials array below.
        var b = new MeshBuilder();
        b.SetSubMesh(0);
        b.AddBox(new Vector3(0, 0.62f, 0), new Vector3(1.86f, 0.52f, 4.3f));
        b.AddBox(new Vector3(0, 0.98f, -0.25f), new Vector3(1.7f, 0.22f, 2.3f));
        b.AddWedge(new Vector3(0, 1.2f, 0.95f), new Vector3(1.6f, 0.44f, 0.7f), Rot.Euler(0, 180, 0));
        b.AddBox(new Vector3(0, 1.38f, -0.35f), new Vector3(1.55f, 0.08f, 1.6f));
        b.SetSubMesh(1);
        b.AddBox(new Vector3(0, 1.17f, -0.35f), new Vector3(1.58f, 0.38f, 1.5f));
        b.SetSubMesh(2);
        // Each wheel's centre is at the height of its radius, 0.37, so it touches y = 0. The 90
        // degree turn about z lays the upright cylinder on its side as an axle would.
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                b.AddCylinder(new Vector3(sx * 0.86f, 0.37f, sz * 1.38f), 0.37f, 0.28f, 20, Rot.Euler(0, 0, 90));
        b.SetSubMesh(3);
        // The body ends at z = 2.15, so these thin boxes stand out by 0.03 and are not buried in
        // the paint; the tail lights mirror this.
        b.AddBox(new Vector3(-0.6f, 0.68f, 2.16f), new Vector3(0.4f, 0.14f, 0.04f));
        b.AddBox(new Vector3(0.6f, 0.68f, 2.16f), new Vector3(0.4f, 0.14f, 0.04f));
        b.SetSubMesh(4);
        b.AddBox(new Vector3(-0.6f, 0.72f, -2.16f), new Vector3(0.45f, 0.12f, 0.04f));
        b.AddBox(new Vector3(0.6f, 0.72f, -2.16f), new Vector3(0.45f, 0.12f, 0.04f));

        var go = new GameObject("Car");
        go.transform.position = at;
        go.transform.rotation = Rot.Euler(0, heading, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.Build("Car");
        r.materials = new[]
        {
            new Material("Paint", paint) { glossiness = 0.85f, metallic = 0.35f },
            new Material("Glass", new Color(0.12f, 0.16f, 0.2f)) { glossiness = 0.95f },
            new Material("Tyre", new Color(0.08f, 0.08f, 0.08f)) { glossiness = 0.15f },
            new Material("Head lights", new Color(1f, 1f, 0.92f)) { emissionColor = new Color(0.9f, 0.9f, 0.8f) },
            new Material("Tail lights", new Color(0.8f, 0.05f, 0.05f)) { emissionColor = new Color(0.6f, 0.02f, 0.02f) },
        };
    }

    /// <summary>
    /// Returns the flames and the smoke, the two systems the HUD button stops and restarts. The
    /// stones and the light are scenery and stay outside that array.
    /// </summary>
    static ParticleSystem[] Fire(Vector3 at)
    {
        var pit = new Material("Stones", new Color(0.45f, 0.43f, 0.42f));
        for (int i = 0; i < 8; i++)
        {
            // Eight stones 45 degrees apart on a circle of radius 0.8; i = 2, for example, lands
            // at (0, 0.8).
            float a = i * MathF.Tau / 8f;
            Primitives.Create(PrimitiveType.Sphere, at + new Vector3(MathF.Cos(a) * 0.8f, 0.12f, MathF.Sin(a) * 0.8f), new Vector3(0.45f, 0.3f, 0.4f), pit, name: "Stone");
        }

        var flames = new GameObject("Fire");
        flames.transform.position = at + new Vector3(0, 0.15f, 0);
        // Particles leave along the object's own z axis, so this turn points the cone straight up.
        // The smoke uses the same one.
        flames.transform.rotation = Rot.Euler(-90, 0, 0);
        var f = flames.AddComponent<ParticleSystem>();
        f.main.startLifetime = new MinMax(0.5f, 0.9f);
        f.main.startSpeed = new MinMax(1.2f, 2.2f);
        f.main.startSize = new MinMax(0.5f, 0.9f);
        f.main.startColor = new MinMaxColor(new Color(1f, 0.55f, 0.1f), new Color(1f, 0.8f, 0.3f));
        // Negative gravity pulls the flames gently upwards.
        f.main.gravityModifier = -0.1f;
        f.emission.rateOverTime = 45f;
        f.shape.angle = 12f; f.shape.radius = 0.35f;
        f.colorOverLifetime.enabled = true;
        // Tints the start colour over each particle's life: white leaves it unchanged, then it
        // reddens, and alpha reaches 0 at the end so that flames fade instead of vanishing
        // abruptly.
        f.colorOverLifetime.color = new Gradient(new Gradient.Key(Color.white, 0f), new Gradient.Key(new Color(1f, 0.4f, 0.1f, 0.8f), 0.5f), new Gradient.Key(new Color(0.6f, 0.1f, 0f, 0f), 1f));
        f.sizeOverLifetime.enabled = true; f.sizeOverLifetime.startMultiplier = 1f; f.sizeOverLifetime.endMultiplier = 0.3f;
        flames.AddComponent<ParticleSystemRenderer>().material = new Material("Flame", Color.white) { transparent = true, additive = true };

        var smoke = new GameObject("Smoke");
        smoke.transform.position = at + new Vector3(0, 1.0f, 0);
        smoke.transform.rotation = Rot.Euler(-90, 0, 0);
        var s = smoke.AddComponent<ParticleSystem>();
        s.main.startLifetime = new MinMax(3.5f, 5f);
        s.main.startSpeed = new MinMax(1.0f, 1.8f);
        s.main.startSize = new MinMax(0.8f, 1.3f);
        s.main.startColor = new MinMaxColor(new Color(0.45f, 0.45f, 0.47f, 0.55f), new Color(0.6f, 0.6f, 0.62f, 0.45f));
        s.main.gravityModifier = -0.03f;
        s.main.drag = 0.15f;
        // With lives of 3.5 to 5 s this keeps roughly 38 puffs in the air. The 5 s of simulation
        // below covers the longest life, so the column is already complete when first seen.
        s.emission.rateOverTime = 9f;
        s.shape.angle = 15f; s.shape.radius = 0.3f;
        s.colorOverLifetime.enabled = true;
        // Fades in over the first 15% of a puff's life, 0.6 s of a 4 s one, so puffs do not pop
        // into view above the flames.
        s.colorOverLifetime.color = new Gradient(new Gradient.Key(Color.white.WithAlpha(0f), 0f), new Gradient.Key(Color.white, 0.15f), new Gradient.Key(Color.white.WithAlpha(0f), 1f));
        s.sizeOverLifetime.enabled = true; s.sizeOverLifetime.startMultiplier = 0.6f; s.sizeOverLifetime.endMultiplier = 3.2f;
        // Warm the smoke up so the column stands from the first frame.
        s.Simulate(5f);

        var glow = new GameObject("Fire light");
        glow.transform.position = at + new Vector3(0, 0.8f, 0);
        var l = glow.AddComponent<Light>();
        l.type = LightType.Point; l.color = new Color(1f, 0.55f, 0.2f); l.intensity = 2.2f; l.range = 7f;
        return new[] { f, s };
    }

    static void Drone()
    {
        var drone = new GameObject("Drone");
        var body = new Material("Drone", new Color(0.9f, 0.9f, 0.92f)) { glossiness = 0.7f, metallic = 0.5f };
        Primitives.Create(PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.5f, 0.3f, 0.7f), body, drone.transform, "Body");
        Primitives.Create(PrimitiveType.Cube, Vector3.Zero, new Vector3(1.2f, 0.05f, 0.1f), body, drone.transform, "Rotor arm");
        var fly = drone.AddComponent<CircleFlight>();
        // The centre is on the ground because CircleFlight adds the height; with its bob of 0.4
        // the drone stays between 2.8 and 3.6.
        fly.center = new Vector3(0, 0, 4f);
        fly.radius = 7f; fly.height = 3.2f; fly.degreesPerSecond = 45f;
        var trail = drone.AddComponent<TrailRenderer>();
        // At 45 degrees a second, 1.6 s of trail covers 72 degrees of the circle, about 8.8 units.
        trail.time = 1.6f;
        trail.startWidth = 0.35f; trail.endWidth = 0f;
        trail.startColor = new Color(0.3f, 0.9f, 1f, 0.9f);
        trail.endColor = new Color(0.2f, 0.5f, 1f, 0f);
        trail.material = new Material("Trail", Color.white) { transparent = true, additive = true };
    }

    static void RouteLine()
    {
        var go = new GameObject("Route");
        var line = go.AddComponent<LineRenderer>();
        var pts = new Vector3[24];
        for (int i = 0; i < pts.Length; i++)
        {
            // Runs from 0 to exactly 1 because it divides by the last index, 23; the cast keeps it
            // from being an integer division.
            float t = i / (float)(pts.Length - 1);
            // Weaves up to 1.8 either side of the centre line from z = -22 to z = 18. The height
            // of 0.12 keeps it clear of the road paint, whose top is at 0.05.
            pts[i] = new Vector3(1.8f * MathF.Sin(t * 4f), 0.12f, -22f + t * 40f);
        }
        line.SetPositions(pts);
        line.startWidth = 0.45f; line.endWidth = 0.45f;
        line.startColor = new Color(1f, 0.85f, 0.1f, 0.9f);
        line.endColor = new Color(1f, 0.45f, 0.05f, 0.6f);
        line.material = new Material("Route", Color.white) { transparent = true };
    }

    static void MapCamera()
    {
        MapTexture = new RenderTexture(220, 220) { name = "Map" };
        var go = new GameObject("Map Camera");
        go.transform.position = new Vector3(0, 120, 4);
        go.transform.rotation = Rot.Euler(90, 0, 0);
        var c = go.AddComponent<Camera>();
        c.orthographic = true;
        // Half the height of the view, so the square picture covers 64 by 64 units, about 3.4
        // pixels to a unit.
        c.orthographicSize = 32f;
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = new Color(0.2f, 0.25f, 0.2f);
        c.targetTexture = MapTexture;
        // Lower than the main camera's default depth, so the map is drawn first and is ready when
        // the HUD shows it.
        c.depth = -1;
        c.farClipPlane = 300f;
    }
}
