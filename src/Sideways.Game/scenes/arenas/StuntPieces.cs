using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The stunt park's curved pieces: a loop and a half-pipe. Each is a curve of points with the
/// normal of the driving side, drawn as a strip of thick boxes, one per step, whose tops are the
/// driving surface; one triangle mesh over the same points is the static collider, so the wheels
/// ride what the player sees and a body pressed onto it slides over the joints.
/// </summary>
public static class StuntPieces
{
    /// <summary>Thickness of a strip's drawn boxes.</summary>
    public const float Thickness = 0.8f;

    /// <summary>A curve across a strip: points, the driving side's normal at each, the strip's width and the level direction it spans.</summary>
    public readonly record struct Strip(Vector3[] Points, Vector3[] Normals, float Width, Vector3 Across);

    /// <summary>
    /// A loop in the y-z plane, <paramref name="length"/> metres of track entered along +z. Its bend
    /// tightens steadily from nothing at the entry to its tightest at the top and eases out again
    /// (a circle would load the car with six times its weight at the bottom); the track shifts
    /// sideways by <paramref name="shift"/>, evenly with the distance driven, so its exit passes
    /// beside its entry. The surface is then a bent sheet whose cross lines stay level: a car that
    /// enters at <see cref="LoopYaw"/> with its wheel straight drives exactly along the track.
    /// </summary>
    public static Strip LoopLine(float length, float shift, float width, int steps)
    {
        const int sub = 8;
        int n = steps * sub;
        float ds = length / n;
        // Bend at each sub-step, scaled so the whole turns once round.
        var k = new float[n];
        float sum = 0f;
        for (int j = 0; j < n; j++)
        {
            float u = (j + 0.5f) * ds;
            k[j] = MathF.Pow(MathF.Min(u, length - u) / (length * 0.5f), BendPower);
            sum += k[j] * ds;
        }
        var pts = new Vector3[steps + 1];
        var nrm = new Vector3[steps + 1];
        float angle = 0f;
        var p = Vector2.Zero;
        for (int i = 0; i <= steps; i++)
        {
            pts[i] = new Vector3(shift * i / steps, p.Y, p.X);
            nrm[i] = new Vector3(0f, MathF.Cos(angle), -MathF.Sin(angle));
            if (i == steps) break;
            for (int j = i * sub; j < (i + 1) * sub; j++)
            {
                float turn = k[j] / sum * MathF.Tau * ds;
                float a = angle + turn * 0.5f;
                p += new Vector2(MathF.Cos(a), MathF.Sin(a)) * ds;
                angle += turn;
            }
        }
        return new Strip(pts, nrm, width, Vec.Right);
    }

    /// <summary>How the loop's bend grows towards the top (1 would be a pure clothoid, tighter still at the top).</summary>
    public const float BendPower = 0.7f;

    /// <summary>The heading (degrees from +z towards +x) a car enters and leaves the loop at.</summary>
    public static float LoopYaw(float length, float shift) => MathF.Atan2(shift, length) * Mathf.Rad2Deg;

    /// <summary>Slides without friction: a car body pressed onto a stunt piece skids on it like on a skid plate instead of stopping.</summary>
    public static readonly PhysicMaterial SkidPlate = new("SkidPlate") { dynamicFriction = 0f, staticFriction = 0f, frictionCombine = PhysicMaterialCombine.Minimum };

    /// <summary>
    /// One wall of a half-pipe running along z: a quarter circle of <paramref name="radius"/> from
    /// the floor at x = <paramref name="fromX"/>, rising towards +x (or -x when <paramref name="side"/> is -1)
    /// up to <paramref name="lipDegrees"/>, <paramref name="length"/> metres long.
    /// </summary>
    public static Strip WallLine(float fromX, int side, float radius, float lipDegrees, float length, int steps)
    {
        var pts = new Vector3[steps + 1];
        var nrm = new Vector3[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float a = lipDegrees * Mathf.Deg2Rad * i / steps;
            pts[i] = new Vector3(fromX + side * radius * MathF.Sin(a), radius * (1f - MathF.Cos(a)), 0f);
            nrm[i] = new Vector3(-side * MathF.Sin(a), MathF.Cos(a), 0f);
        }
        return new Strip(pts, nrm, length, Vec.Forward);
    }

    /// <summary>The strip under <paramref name="parent"/>: boxes drawn in alternating colours, the surface (and kerbs) as frictionless triangle meshes.</summary>
    public static GameObject Build(Transform parent, string name, Pose pose, Strip strip, Material material, Color deck, Color stripe, bool rails)
    {
        var go = new GameObject(name) { layer = GameLayers.Ground };
        go.transform.SetParent(parent, false);
        go.transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        var mesh = new MeshBuilder();
        var pts = strip.Points;
        for (int i = 0; i + 1 < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[i + 1];
            float len = Vector3.Distance(a, b);
            if (len < 1e-3f) continue;
            // The boxes run along the curve's own plane and span the strip square to it: a shifting
            // strip (the loop) is a row of boxes stepped sideways, its surface a level-lined sheet.
            var across = strip.Across;
            var step = b - a;
            step -= across * Vector3.Dot(step, across);
            len = step.Length();
            var dir = step / len;
            var n = Vector3.Normalize(Vector3.Cross(dir, across));
            if (Vector3.Dot(n, strip.Normals[i] + strip.Normals[i + 1]) < 0f) n = -n;
            var rot = Rot.LookRotation(dir, n);
            // A little longer than the step: the joints on the inside of a bend meet without a gap.
            var size = new Vector3(strip.Width, Thickness, len + 0.12f);
            var centre = (a + b) * 0.5f - n * (Thickness * 0.5f);
            mesh.SetColor(i % 2 == 0 ? deck : stripe);
            mesh.AddBox(centre, size, rot);
            if (rails)
            {
                var side = Vector3.Cross(n, dir);
                mesh.SetColor(i % 2 == 0 ? Theme.Danger : Color.white);
                for (int s = -1; s <= 1; s += 2)
                    mesh.AddBox(centre + side * (s * (strip.Width * 0.5f + 0.15f)) + n * (Thickness * 0.5f + RailHeight * 0.5f), new Vector3(0.3f, RailHeight, len + 0.12f), rot);
            }
        }
        // One triangle mesh for the driving surface: its joints are internal edges the physics
        // smooths over, so a body pressed onto the track slides across them instead of catching
        // on the end of the next box.
        var verts = new Vector3[pts.Length * 2];
        var tris = new int[(pts.Length - 1) * 6];
        var half = strip.Across * (strip.Width * 0.5f);
        for (int i = 0; i < pts.Length; i++)
        {
            verts[i * 2] = pts[i] - half;
            verts[i * 2 + 1] = pts[i] + half;
        }
        for (int i = 0, t = 0; i + 1 < pts.Length; i++)
        {
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            bool up = Vector3.Dot(Vector3.Cross(verts[b] - verts[a], verts[d] - verts[a]), strip.Normals[i]) > 0f;
            tris[t++] = a; tris[t++] = up ? b : d; tris[t++] = up ? d : b;
            tris[t++] = a; tris[t++] = up ? d : c; tris[t++] = up ? c : d;
        }
        Collide(go, name + " Surface", verts, tris);
        if (rails)
            for (int s = -1; s <= 1; s += 2)
            {
                // A kerb along each edge turns a car that wanders back into its lane.
                var rv = new Vector3[pts.Length * 2];
                var rt = new int[(pts.Length - 1) * 6];
                var edge = strip.Across * (s * (strip.Width * 0.5f));
                for (int i = 0; i < pts.Length; i++)
                {
                    rv[i * 2] = pts[i] + edge;
                    rv[i * 2 + 1] = pts[i] + edge + strip.Normals[i] * RailHeight;
                }
                var inward = strip.Across * -s;
                for (int i = 0, t = 0; i + 1 < pts.Length; i++)
                {
                    int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
                    bool faces = Vector3.Dot(Vector3.Cross(rv[b] - rv[a], rv[d] - rv[a]), inward) > 0f;
                    rt[t++] = a; rt[t++] = faces ? b : d; rt[t++] = faces ? d : b;
                    rt[t++] = a; rt[t++] = faces ? d : c; rt[t++] = faces ? c : d;
                }
                Collide(go, name + (s < 0 ? " Rail Left" : " Rail Right"), rv, rt);
            }
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh.Build(name);
        r.material = material;
        return go;
    }

    public const float RailHeight = 0.6f;

    static void Collide(GameObject on, string name, Vector3[] verts, int[] tris)
    {
        var go = new GameObject(name) { layer = GameLayers.Ground };
        go.transform.SetParent(on.transform, false);
        var mc = go.AddComponent<MeshCollider>();
        mc.SetMesh(verts, tris);
        mc.sharedMaterial = SkidPlate;
    }

    /// <summary>A wedge rising along +z (turned by <paramref name="yaw"/>), drawn and collided as one mesh.</summary>
    public static void Wedge(GameObject on, Vector3 centre, Vector3 size, float yaw, Material material, Color colour)
    {
        var go = new GameObject("Wedge") { layer = GameLayers.Ground };
        go.transform.SetParent(on.transform, false);
        go.transform.localPosition = centre;
        go.transform.localRotation = Rot.Euler(0f, yaw, 0f);
        var mesh = new MeshBuilder().SetColor(colour).AddWedge(Vector3.Zero, size).Build("Wedge");
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        go.AddComponent<MeshCollider>().sharedMesh = mesh;
    }

    /// <summary>A solid block (a deck or the back of a wall) drawn and collided as one box.</summary>
    public static void Block(GameObject on, Vector3 centre, Vector3 size, Material material, Color colour)
    {
        var go = new GameObject("Block") { layer = GameLayers.Ground };
        go.transform.SetParent(on.transform, false);
        go.transform.localPosition = centre;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = new MeshBuilder().SetColor(colour).AddBox(Vector3.Zero, size).Build("Block");
        r.material = material;
        go.AddComponent<BoxCollider>().size = size;
    }
}

/// <summary>
/// A pad on the approach to a stunt: the player's car rolling over it is pushed up to
/// <see cref="speedKmh"/> along the pad's heading, never slowed.
/// </summary>
public sealed class BoostPad : Behaviour
{
    public float speedKmh = 95f;
    public int boosts;

    protected override void OnTriggerEnter(Collider other) => Push(other);
    protected override void OnTriggerStay(Collider other) => Push(other);

    void Push(Collider other)
    {
        if (!other) return;
        var car = Tags.FindTagged(other.transform, Tags.Car);
        var world = ScenesController.Instance;
        if (!car || !world || car != world.tempCar) return;
        var vc = car.GetComponent<VehicleController>();
        var rb = vc ? vc.rigid : null;
        if (!rb) return;
        var heading = transform.forward;
        float along = Vector3.Dot(rb.velocity, heading);
        float want = speedKmh / 3.6f;
        // Only a car driving the pad's way; one backing over it is left alone.
        if (along < 2f || along >= want) return;
        rb.velocity += heading * (want - along);
        boosts++;
    }
}

/// <summary>
/// The loop's lane keeping. The track shifts sideways as it goes round, and a car twisting
/// through it drifts off that line on the way down; like the banked guide of a toy track, the
/// loop eases the player's car back towards its lane while it is on the track. Only sideways:
/// the climb, the speed and the grip stay the car's own.
/// </summary>
public sealed class LoopGuide : Behaviour
{
    public StuntPieces.Strip strip;
    /// <summary>Pull towards the lane's centre (1/s²) and damping of the sideways drift (1/s).</summary>
    public float stiffness = 6f, damping = 4f;
    /// <summary>Steps in a row the player's car has been guided.</summary>
    public int guiding;
    /// <summary>Times the player's car has been driven over the top and out the far end.</summary>
    public int loops;
    /// <summary>The track point nearest the player's car, and whether it has been over the top on this go.</summary>
    public int nearest;
    public bool overTheTop;

    protected override void FixedUpdate()
    {
        var world = ScenesController.Instance;
        var car = world ? world.tempCar : null;
        var vc = car ? car.GetComponent<VehicleController>() : null;
        var rb = vc ? vc.rigid : null;
        var pts = strip.Points;
        if (!rb || pts == null || pts.Length < 2) return;
        // The loop is laid along +z from its object, unturned: across the track is world x.
        var local = rb.position - transform.position;
        // Nearest point of the track; across counts too, so where the exit passes beside the
        // entry the car's own lane wins.
        float best = float.MaxValue;
        for (int i = 0; i < pts.Length; i++)
        {
            var d = pts[i] - local;
            float dd = d.LengthSquared();
            if (dd < best) { best = dd; nearest = i; }
        }
        float off = local.X - pts[nearest].X;
        float plane = best - off * off;
        bool onTrack = plane <= 4f && MathF.Abs(off) <= strip.Width * 0.5f + 1.5f;
        if (onTrack && vc.isGrounded)
        {
            // Upside down on the top half, then out at the far end: once round.
            if (car.transform.up.Y < -0.7f) overTheTop = true;
            if (overTheTop && nearest >= pts.Length - 3)
            {
                loops++;
                overTheTop = false;
            }
        }
        else if (!onTrack) overTheTop = false;
        if (!onTrack || nearest == 0 || nearest == pts.Length - 1 || !vc.isGrounded)
        {
            guiding = 0;
            return;
        }
        int next = Math.Min(nearest + 1, pts.Length - 1), prev = Math.Max(nearest - 1, 0);
        var run = pts[next] - pts[prev];
        var tangent = Vector3.Normalize(new Vector3(0f, run.Y, run.Z));
        float rate = run.X / new Vector2(run.Y, run.Z).Length();
        float along = Vector3.Dot(rb.velocity, tangent);
        float drift = rb.velocity.X - rate * along;
        rb.AddForce(Vec.Right * (-(stiffness * off + damping * drift)), ForceMode.Acceleration);
        guiding++;
    }
}
