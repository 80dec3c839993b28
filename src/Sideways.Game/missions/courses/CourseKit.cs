using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The pieces every mission course is built from: gates, markers, arrows, fireworks, trigger boxes.</summary>
public static class CourseKit
{
    public static readonly Color CheckpointColour = new(1f, 0.55f, 0.10f);
    public static readonly Color DriftColour = new(0.20f, 0.85f, 1f);
    public static readonly Color FinishColour = new(1f, 0.85f, 0.2f);
    public static readonly Color MarkerColour = new(1f, 0.35f, 0.15f);

    static Material plain, arrowMaterial, sparkMaterial;

    /// <summary>White, for meshes painted with vertex colours.</summary>
    public static Material Plain => plain ??= new Material("MissionPlain", Color.white) { glossiness = 0.25f };

    public static Material Glow(Color c) => new("MissionGlow", c) { emissionColor = c * 0.8f, glossiness = 0.5f };

    public static Quaternion Yaw(float degrees) => Rot.Euler(0f, degrees, 0f);

    /// <summary>The heading, in degrees, that looks from <paramref name="a"/> to <paramref name="b"/> on the ground.</summary>
    public static float Heading(Vector3 a, Vector3 b) => MathF.Atan2(b.X - a.X, b.Z - a.Z) * Mathf.Rad2Deg;

    public static GameObject Child(Transform parent, string name, Vector3 position, Quaternion rotation, int layer = GameLayers.Default)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    /// <summary>A trigger box of <paramref name="size"/> centred <paramref name="lift"/> above the object.</summary>
    public static BoxCollider Trigger(GameObject go, Vector3 size, float lift = 0f)
    {
        go.layer = GameLayers.Triggers;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = new Vector3(0f, lift, 0f);
        box.isTrigger = true;
        return box;
    }

    /// <summary>A gate across the road: two posts and a banner, with its trigger; a finish line is chequered.</summary>
    public static GameObject Gate(Transform parent, string name, Vector3 at, float heading, float width, Color colour, bool finish)
    {
        var go = Child(parent, name, at, Yaw(heading));
        var b = new MeshBuilder();
        float half = width * 0.5f, h = 5.2f;
        b.SetColor(new Color(0.12f, 0.12f, 0.14f));
        b.AddBox(new Vector3(-half, h * 0.5f, 0f), new Vector3(0.5f, h, 0.5f));
        b.AddBox(new Vector3(half, h * 0.5f, 0f), new Vector3(0.5f, h, 0.5f));
        int squares = Math.Max(4, (int)(width / 1.2f));
        float w = width / squares;
        for (int i = 0; i < squares; i++)
        {
            var c = finish ? (i % 2 == 0 ? Color.white : new Color(0.05f, 0.05f, 0.05f)) : (i % 2 == 0 ? colour : Color.white);
            b.SetColor(c);
            b.AddBox(new Vector3(-half + w * (i + 0.5f), h - 0.6f, 0f), new Vector3(w, 1.2f, 0.2f));
        }
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.Build(name);
        r.material = Plain;
        var strip = Primitives.Create(PrimitiveType.Cube, new Vector3(0f, 0.03f, 0f), new Vector3(width, 0.04f, 0.8f), Glow(finish ? FinishColour : colour), go.transform, "Line");
        strip.GetComponent<MeshRenderer>().castShadows = false;
        Trigger(go, new Vector3(width + 2f, 5f, 3f), 2.5f);
        return go;
    }

    /// <summary>A floating diamond over a checkpoint that grows and rises with the player's distance.</summary>
    public static void FloatingMarker(Transform gate, float groundY, Color colour)
    {
        var marker = Primitives.Create(PrimitiveType.Sphere, new Vector3(0f, 4f, 0f), Vector3.One * 1.2f, Glow(colour), gate, "CheckpointMarker");
        marker.transform.SetParent(gate, true);
        var scaler = marker.AddComponent<CheckpointScaler>();
        scaler.minYPosition = groundY + 6.5f;
        scaler.maxYPosition = groundY + 9f;
        scaler.minScale = 0.6f;
        scaler.maxScale = 1.6f;
        scaler.maxDistance = 40f;
    }

    static GameObject arrowTemplate;

    /// <summary>The arrow of the trails: a flat chevron on its first child, glowing and see-through so it can fade.</summary>
    public static GameObject ArrowTemplate()
    {
        if (arrowTemplate) return arrowTemplate;
        var root = GameObject.CreateTemplate("ArrowTemplate");
        var chevron = GameObject.CreateTemplate("Chevron");
        chevron.transform.SetParent(root.transform, false);
        var b = new MeshBuilder();
        var up = Vec.Up;
        // Two arms of a ">" pointing along +z, lying on the road.
        b.AddQuad(new Vector3(-1.2f, 0f, -0.6f), new Vector3(-0.8f, 0f, -0.9f), new Vector3(0.2f, 0f, 0.6f), new Vector3(-0.2f, 0f, 0.9f), up);
        b.AddQuad(new Vector3(0.8f, 0f, -0.9f), new Vector3(1.2f, 0f, -0.6f), new Vector3(0.2f, 0f, 0.9f), new Vector3(-0.2f, 0f, 0.6f), up);
        var r = chevron.AddComponent<MeshRenderer>();
        r.mesh = b.Build("Chevron");
        r.material = arrowMaterial ??= new Material("Arrow", new Color(1f, 0.78f, 0.1f, 1f)) { transparent = true, unlit = true, doubleSided = true, fog = false };
        r.castShadows = false;
        arrowTemplate = root;
        return root;
    }

    /// <summary>An arrow trail through <paramref name="points"/>, laid when its course is shown.</summary>
    public static AdvancedCurvedPathArrowSpawner ArrowTrail(Transform parent, IReadOnlyList<Vector3> points)
    {
        var go = Child(parent, "ArrowTrail", Vector3.Zero, Quaternion.Identity);
        var dense = Densify(points, 24f);
        var waypoints = new Transform[dense.Count];
        for (int i = 0; i < dense.Count; i++)
            waypoints[i] = Child(go.transform, "Waypoint" + i, dense[i], Quaternion.Identity).transform;
        var trail = go.AddComponent<AdvancedCurvedPathArrowSpawner>();
        trail.waypoints = waypoints;
        trail.arrowTemplate = ArrowTemplate();
        trail.spacing = 6f;
        trail.fadeStartDistance = 25f;
        trail.fadeEndDistance = 70f;
        trail.DesiredView = 10f;
        return trail;
    }

    /// <summary>
    /// The course's points with extra ones on long legs, so the trail's sampling (a hundred steps a
    /// segment) stays fine and the arrows evenly spaced along straights; corners keep their shape.
    /// </summary>
    public static List<Vector3> Densify(IReadOnlyList<Vector3> points, float step)
    {
        var dense = new List<Vector3>();
        for (int i = 0; i < points.Count; i++)
        {
            if (i > 0)
            {
                var a = points[i - 1];
                var b = points[i];
                int n = (int)(Vector3.Distance(a, b) / step);
                for (int k = 1; k < n; k++) dense.Add(Vector3.Lerp(a, b, k / (float)n));
            }
            dense.Add(points[i]);
        }
        return dense;
    }

    /// <summary>The wrong-way watcher over a course's points.</summary>
    public static PathRouteCheck WrongWay(Transform parent, IReadOnlyList<Vector3> points, LevelManager lm)
    {
        var go = Child(parent, "PathRouteCheck", Vector3.Zero, Quaternion.Identity);
        var pts = new Transform[points.Count];
        for (int i = 0; i < points.Count; i++) pts[i] = Child(go.transform, "RoutePoint" + i, points[i], Quaternion.Identity).transform;
        var check = go.AddComponent<PathRouteCheck>();
        check.routePoints = pts;
        check.waypointThreshold = 12f;
        check.LevelManager = lm;
        return check;
    }

    /// <summary>Three fireworks launchers round a point, quiet until a completion lights them.</summary>
    public static ParticleSystem[] Fireworks(Transform parent, Vector3 at, float heading)
    {
        var colours = new[] { new Color(1f, 0.3f, 0.2f), new Color(0.3f, 0.8f, 1f), new Color(1f, 0.85f, 0.2f) };
        var result = new ParticleSystem[3];
        var rot = Yaw(heading);
        for (int i = 0; i < 3; i++)
        {
            var offset = Vector3.Transform(new Vector3((i - 1) * 8f, 0f, 6f), rot);
            var go = Child(parent, "FireWorks" + i, at + offset, Rot.Euler(-90f, 0f, 0f));
            var ps = go.AddComponent<ParticleSystem>();
            ps.main.loop = true;
            ps.main.playOnAwake = false;
            ps.main.useUnscaledTime = true;
            ps.main.startLifetime = new MinMax(1.2f, 2f);
            ps.main.startSpeed = new MinMax(14f, 24f);
            ps.main.startSize = new MinMax(0.35f, 0.7f);
            ps.main.startColor = new MinMaxColor(colours[i], Color.white);
            ps.main.gravityModifier = 0.5f;
            ps.main.maxParticles = 400;
            ps.emission.enabled = false;
            ps.emission.rateOverTime = 90f;
            ps.shape.shapeType = ParticleSystemShapeType.Cone;
            ps.shape.angle = 28f;
            ps.shape.radius = 0.3f;
            ps.colorOverLifetime.enabled = true;
            ps.colorOverLifetime.color = Gradient.FadeOut(Color.white);
            ps.renderer.material = sparkMaterial ??= new Material("Spark", Color.white) { transparent = true, additive = true, unlit = true, fog = false };
            result[i] = ps;
        }
        return result;
    }

    /// <summary>The point a level starts from, or where the car is put afterwards.</summary>
    public static Transform Point(Transform parent, string name, Vector3 at, float heading)
        => Child(parent, name, at, Yaw(heading)).transform;
}
