/*
 * Builds the garage scene in one Build call and hands the pieces to the UserInterface: poses,
 * lights, cameras, display cars, dust and characters. Build resets the global render settings,
 * makes the env root and passes it to the helpers, which parent the set to it; Podium returns the
 * transform that Cars then hangs the cars on. Movement is left to components added on the way,
 * such as Turntable and CameraRotationLerp. The podium stands at the origin, the floor's top is at
 * y = 0, and the character stage is off to the side at StagePoint.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The garage's 3D set: a dark showroom with a glossy floor, a lit podium that turns the car, the
/// orbit camera and its close-up poses, the dust of a car change, and the character stage.
/// </summary>
public static class Showroom
{
    public static readonly Vector3 OrbitTargetPoint = new(0f, 0.75f, 0f);
    public static readonly Vector3 HomeCamera = new(5.6f, 2.1f, 7.4f);
    /// <summary>
    /// Sixteen units along x, well clear of the podium's 4.2 radius and inside the right wall at x
    /// = 25. The stage, its lamp, its pose and its camera are placed relative to this point, so
    /// they move as one.
    /// </summary>
    public static readonly Vector3 StagePoint = new(16f, 0f, 0f);

    static readonly Color Floor = new(0.06f, 0.065f, 0.08f);
    static readonly Color Wall = new(0.22f, 0.23f, 0.27f);
    static readonly Color Strip = new(0.95f, 0.96f, 1f);

    /// <summary>
    /// templates is indexed by car, in CarCatalog's order. Reset has to come first: the settings
    /// after it, and the sun that Lights assigns, are global, and a later reset could undo them.
    /// </summary>
    public static void Build(UserInterface ui, GameObject[] templates)
    {
        RenderSettings.Reset();
        RenderSettings.fog = false;
        RenderSettings.ambientLight = new Color(0.36f, 0.38f, 0.45f);
        RenderSettings.ambientGroundColor = new Color(0.16f, 0.15f, 0.15f);
        RenderSettings.ambientIntensity = 1f;

        var env = new GameObject("env");
        ui.env = env;
        Room(env.transform);
        Lights(env.transform, ui);
        var podium = Podium(env.transform);
        Cars(ui, podium, templates);
        Cameras(ui, env.transform);
        Stage(ui, env.transform);
    }

    /// <summary>
    /// at is the box's centre and size its full edge lengths: the floor, 0.1 thick at y = -0.05,
    /// has its top at exactly 0.
    /// </summary>
    static GameObject Box(Transform parent, string name, Vector3 at, Vector3 size, Material m, bool shadows = true)
    {
        var go = Primitives.Create(PrimitiveType.Cube, at, size, m, parent, name);
        var r = go.GetComponent<MeshRenderer>();
        if (r != null) r.castShadows = shadows;
        return go;
    }

    static void Room(Transform env)
    {
        var floor = new Material("Showroom Floor", Floor) { glossiness = 0.92f, metallic = 0.55f };
        var wall = new Material("Showroom Wall", Wall) { glossiness = 0.35f };
        var strip = new Material("Light Strip", Strip) { unlit = true };
        var accent = new Material("Accent Strip", Theme.Accent) { unlit = true };
        Box(env, "Floor", new Vector3(0f, -0.05f, 0f), new Vector3(60f, 0.1f, 60f), floor, false);
        Box(env, "BackWall", new Vector3(0f, 4f, -11f), new Vector3(44f, 8f, 0.4f), wall, false);
        Box(env, "LeftWall", new Vector3(-13f, 4f, 0f), new Vector3(0.4f, 8f, 30f), wall, false);
        Box(env, "RightWall", new Vector3(25f, 4f, 0f), new Vector3(0.4f, 8f, 30f), wall, false);
        // The shell must not cast shadows: the directional light shines from above the closed
        // room, and a ceiling that cast them would put the whole set in shade.
        Box(env, "Ceiling", new Vector3(6f, 8.1f, 0f), new Vector3(44f, 0.2f, 30f), wall, false);
        // Light boxes high on the back wall: what the paint reflects.
        for (int i = 0; i < 5; i++)
            Box(env, "WallLight" + i, new Vector3(-8f + i * 4f, 6.4f, -10.75f), new Vector3(3.2f, 0.5f, 0.05f), strip, false);
        Box(env, "WallAccent", new Vector3(0f, 0.45f, -10.75f), new Vector3(26f, 0.06f, 0.05f), accent, false);
        for (int i = 0; i < 3; i++)
            Box(env, "CeilingStrip" + i, new Vector3(-3f + i * 3f, 7.95f, 0f), new Vector3(0.18f, 0.05f, 9f), strip, false);
        // Display stands along the side: the collection's silhouette in the background.
        var plinth = new Material("Plinth", new Color(0.15f, 0.16f, 0.2f)) { glossiness = 0.6f, metallic = 0.3f };
        Box(env, "SidePlinthL", new Vector3(-9.5f, 0.25f, -6f), new Vector3(4.5f, 0.5f, 3f), plinth);
        Box(env, "SidePlinthR", new Vector3(9.5f, 0.25f, -6f), new Vector3(4.5f, 0.5f, 3f), plinth);
        // Tall wall panels between the strips, so the room has depth behind the car.
        var panel = new Material("Wall Panel", new Color(0.16f, 0.17f, 0.2f)) { glossiness = 0.6f, metallic = 0.2f };
        // x runs -10, -6, -2, 2, 6, 10, midway between the wall lights at -8 to 8, so the panels
        // frame them. Each one reaches 0.05 into the wall, leaving no gap behind it.
        for (int i = 0; i < 6; i++)
            Box(env, "WallPanel" + i, new Vector3(-10f + i * 4f, 3.6f, -10.6f), new Vector3(0.25f, 7.2f, 0.5f), panel, false);
        for (int i = 0; i < 5; i++)
            Box(env, "SidePanel" + i, new Vector3(-12.6f, 3.6f, -8f + i * 4f), new Vector3(0.5f, 7.2f, 0.25f), panel, false);
    }

    static void Lights(Transform env, UserInterface ui)
    {
        var sunGo = new GameObject("directionalLight");
        sunGo.transform.SetParent(env, false);
        sunGo.transform.rotation = Rot.Euler(58f, 200f, 0f);
        var sun = sunGo.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = new Color(1f, 0.97f, 0.92f);
        sun.intensity = 0.9f;
        sun.shadows = LightShadows.Soft;
        sun.shadowStrength = 0.8f;
        ui.directionalLight = sun;
        RenderSettings.sun = sun;

        // Three spots over the podium and two coloured lamps: a key, fills and a warm rim.
        (Vector3 at, Color c, float i, LightType t)[] lamps =
        {
            (new Vector3(0f, 7.4f, 3.5f), new Color(1f, 0.97f, 0.9f), 2.6f, LightType.Spot),
            (new Vector3(-4f, 7.2f, -1f), new Color(0.85f, 0.9f, 1f), 2.0f, LightType.Spot),
            (new Vector3(4f, 7.2f, -1f), new Color(0.85f, 0.9f, 1f), 2.0f, LightType.Spot),
            (new Vector3(-4f, 1.2f, -6f), new Color(1f, 0.6f, 0.25f), 1.2f, LightType.Point),
            (new Vector3(6f, 1.8f, 5f), new Color(0.35f, 0.55f, 1f), 1.4f, LightType.Point),
            (StagePoint + new Vector3(0f, 5f, 3f), new Color(1f, 0.95f, 0.88f), 1.3f, LightType.Spot),
        };
        for (int k = 0; k < lamps.Length; k++)
        {
            var go = new GameObject("Lamp" + k);
            go.transform.SetParent(env, false);
            go.transform.position = lamps[k].at;
            // The last row is the stage's lamp and aims at StagePoint; the others aim at the
            // podium. A lamp appended after it would take over the stage aim, so new ones belong
            // above it.
            var aim = (k == lamps.Length - 1 ? StagePoint : Vector3.Zero) - lamps[k].at;
            go.transform.rotation = Rot.LookRotation(aim);
            var l = go.AddComponent<Light>();
            l.type = lamps[k].t;
            l.color = lamps[k].c;
            l.intensity = lamps[k].i;
            l.range = 16f;
            l.spotAngle = 48f;
        }
    }

    static Transform Podium(Transform env)
    {
        var top = new Material("Podium", new Color(0.16f, 0.17f, 0.21f)) { glossiness = 0.85f, metallic = 0.6f };
        var rim = new Material("Podium Rim", Theme.Accent) { unlit = true };
        var baseM = new Material("Podium Base", new Color(0.05f, 0.05f, 0.06f)) { glossiness = 0.4f };
        var podium = new GameObject("Podium");
        podium.transform.SetParent(env, false);
        // Wider than the base by 0.15 in radius (4.2 against 4.05) and lower than it, so the unlit
        // accent colour shows as a ring around the foot.
        Primitives.Create(PrimitiveType.Cylinder, new Vector3(0f, 0.06f, 0f), new Vector3(8.4f, 0.12f, 8.4f), rim, podium.transform, "PodiumRim");
        Primitives.Create(PrimitiveType.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(8.1f, 0.2f, 8.1f), baseM, podium.transform, "PodiumBase");
        var turn = Primitives.Create(PrimitiveType.Cylinder, new Vector3(0f, 0.21f, 0f), new Vector3(7.6f, 0.04f, 7.6f), top, podium.transform, "Turntable");
        turn.GetComponent<MeshRenderer>().castShadows = false;
        return podium.transform;
    }

    static void Cars(UserInterface ui, Transform podium, GameObject[] templates)
    {
        var holder = new GameObject("CarHolderPos");
        holder.transform.SetParent(podium, false);
        holder.transform.localPosition = new Vector3(0f, 0.24f, 0f);
        ui.CarHolderPos = holder;

        var table = new GameObject("FakePlayerCarParent");
        table.transform.SetParent(podium, false);
        // The disc's top is at 0.21 + 0.02 = 0.23, so the cars' parent sits right on it. If the
        // disc changes height, this has to follow.
        table.transform.localPosition = new Vector3(0f, 0.23f, 0f);
        table.AddComponent<Turntable>();
        ui.FakePlayerCarParent = table;
        // Slots keep the template's index, so FakeCars[i] matches CarCatalog.Get(i). A missing
        // template, or one past the end of the catalogue, leaves null: with 8 templates and 6
        // catalogue cars, slots 6 and 7 stay empty, and readers have to allow for that.
        var fakes = new GameObject[templates.Length];
        for (int i = 0; i < templates.Length; i++)
        {
            var spec = i < CarCatalog.Count ? CarCatalog.Get(i) : null;
            if (spec == null || !templates[i]) continue;
            var display = DisplayCar.Build(templates[i], spec, table.transform, "FakeCars" + i);
            display.gameObject.AddComponent<DisplayPop>();
            // The cars share one spot on the podium, so each starts hidden and the one to show has
            // to be switched on later.
            display.gameObject.SetActive(false);
            fakes[i] = display.gameObject;
        }
        ui.FakeCars = fakes;

        var dustGo = new GameObject("Dust");
        dustGo.transform.SetParent(podium, false);
        dustGo.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var ps = dustGo.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 0.3f;
        ps.main.playOnAwake = false;
        ps.main.startLifetime = new MinMax(0.6f, 1.2f);
        ps.main.startSpeed = new MinMax(1.5f, 3.5f);
        ps.main.startSize = new MinMax(0.5f, 1.1f);
        ps.main.startColor = new MinMaxColor(new Color(0.8f, 0.78f, 0.74f, 0.35f), new Color(0.9f, 0.88f, 0.84f, 0.5f));
        ps.main.drag = 2f;
        // Room for two bursts of 60 at once: a particle lives up to 1.2 seconds, so a second car
        // change within that time still gets its full puff.
        ps.main.maxParticles = 120;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new Burst(0f, 60) });
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 2.6f;
        ps.renderer.material = CarLook.SmokeMaterial;
        ui.Dust = ps;
    }

    /// <summary>
    /// at and lookAt are world points: position and rotation are set after parenting, so the
    /// parent's own placement does not shift them. The two must differ, or there is no direction to
    /// look in.
    /// </summary>
    static Transform Pose(Transform parent, string name, Vector3 at, Vector3 lookAt)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        go.transform.rotation = Rot.LookRotation(lookAt - at);
        return go.transform;
    }

    static void Cameras(UserInterface ui, Transform env)
    {
        var target = new GameObject("OrbitTarget");
        target.transform.SetParent(env, false);
        target.transform.position = OrbitTargetPoint;
        ui.CameraOriginalObject = Pose(env, "CameraOriginalObject", HomeCamera, OrbitTargetPoint);
        ui.CarSettingsCameraPos = Pose(env, "CarSettingsCameraPos", new Vector3(-1.7f, 0.85f, 6.4f), new Vector3(-1.6f, 0.55f, 0f)).gameObject;
        ui.RimsSettingsCameraPos = Pose(env, "RimsSettingsCameraPos", new Vector3(-3.1f, 0.6f, 2.9f), new Vector3(-0.8f, 0.45f, 1.35f)).gameObject;

        // Camera.main finds its camera by this tag, and WorldLabel relies on that. The camera
        // stays at the scene root, so hiding env does not switch it off.
        var camGo = new GameObject("MainCamera") { tag = Camera.MainCameraTag };
        camGo.transform.SetPositionAndRotation(ui.CameraOriginalObject.position, ui.CameraOriginalObject.rotation);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 50f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 120f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.03f, 0.035f, 0.05f);
        camGo.AddComponent<AudioListener>();
        var orbit = camGo.AddComponent<CameraRotationLerp>();
        orbit.target = target.transform;
        // About 9.38, inside the 5 to 13 limits set next. Taken from the same two points as the
        // home pose, it matches the distance at which the camera already stands.
        orbit.orbitDistance = Vector3.Distance(HomeCamera, OrbitTargetPoint);
        orbit.minOrbitDistance = 5f;
        orbit.maxOrbitDistance = 13f;
        orbit.minVerticalAngle = -5f;
        orbit.maxVerticalAngle = 60f;
        ui.CameraRotationScript = orbit;
    }

    static void Stage(UserInterface ui, Transform env)
    {
        var stage = new GameObject("CharacterStage");
        stage.transform.SetParent(env, false);
        var top = new Material("Stage", new Color(0.14f, 0.15f, 0.19f)) { glossiness = 0.8f, metallic = 0.5f };
        var rim = new Material("Stage Rim", Theme.Accent) { unlit = true };
        Primitives.Create(PrimitiveType.Cylinder, StagePoint + new Vector3(0f, 0.05f, 0f), new Vector3(3.2f, 0.1f, 3.2f), rim, stage.transform, "StageRim");
        Primitives.Create(PrimitiveType.Cylinder, StagePoint + new Vector3(0f, 0.1f, 0f), new Vector3(3f, 0.1f, 3f), top, stage.transform, "StageTop");

        // Both points share a y, so the pose is level and a character stands upright in it. At x =
        // -5 it is on the floor, just beyond the podium's edge.
        ui.GarCharacPos = Pose(env, "GarCharacPos", new Vector3(-5f, 0.02f, 0.5f), new Vector3(1f, 0.02f, 8f));
        // 0.15 is the top of the stage disc, and the pose faces +z, the side the selection camera
        // films from.
        ui.SelCharacPos = Pose(env, "SelCharacPos", StagePoint + new Vector3(0f, 0.15f, 0f), StagePoint + new Vector3(0f, 0.15f, 5f));

        var chars = new GameObject("CharactersMainParent");
        chars.transform.SetPositionAndRotation(ui.GarCharacPos.position, ui.GarCharacPos.rotation);
        var model = new GameObject("Model");
        model.transform.SetParent(chars.transform, false);
        model.AddComponent<Animator>();
        var chooser = chars.AddComponent<characterSelection>();
        chooser.MainParentChar = model;
        // The model object must exist by now, since the bodies are built under its transform,
        // below the Animator. Bodies and avatars come out of the same call, so both fields should
        // be set together.
        chooser.Characters = PlayerCharacter.BuildBodies(model.transform, out var avatars);
        chooser.CharacterAvatars = avatars;
        ui.CharactersMainParent = chars;

        var camGo = new GameObject("CharSelCamera");
        var at = StagePoint + new Vector3(0.9f, 1.45f, 4.2f);
        camGo.transform.SetPositionAndRotation(at, Rot.LookRotation(StagePoint + new Vector3(0f, 1.0f, 0f) - at));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 42f;
        // A camera of higher depth draws later, and its solid clear covers the picture of those
        // before it. It starts switched off, so the showroom view is not covered until
        // ui.CharSelCamera is activated.
        cam.depth = 1f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.03f, 0.035f, 0.05f);
        camGo.SetActive(false);
        ui.CharSelCamera = camGo;
    }
}
