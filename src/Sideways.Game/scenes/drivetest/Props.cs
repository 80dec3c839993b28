using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The things on the ground: the jump ramp, the slalom's cones (light bodies a car knocks
/// flying), the tyre stack in the drift circle, marker poles along the straight, and trees and
/// sheds beyond the loop road for the eye.
/// </summary>
public static class Props
{
    /// <summary>Loose cones live on this layer; the car's wheels do not stand on it, its body still hits them.</summary>
    public const int ConeLayer = 8;
    public const float ConeMass = 3f;

    static readonly Color Orange = new(0.95f, 0.38f, 0.05f);
    static readonly Color Stripe = new(0.95f, 0.95f, 0.92f);
    static readonly Color Concrete = new(0.62f, 0.61f, 0.58f);

    public static void Build(DriveTestLayout layout, Transform parent, Random rng)
    {
        Ramp(layout, parent);
        Slalom(layout, parent);
        TyreStack(layout.CircleCenter, parent);
        Poles(layout, parent);
        Scenery(layout, parent, rng);
        EdgeWalls(layout, parent);
    }

    // ---- the edge ----

    /// <summary>Concrete barriers round the pad, so a car that runs wide stops at the edge instead of dropping off it.</summary>
    public static GameObject EdgeWalls(DriveTestLayout layout, Transform parent)
    {
        const float height = 1.2f, thick = 1f;
        float at = layout.GroundHalfSize - 2f, length = 2f * at + thick;
        // Standing on the highest ground along the edge, so no stretch of it is lower than the pad.
        float floor = 0f;
        for (float s = -at; s <= at; s += 5f)
            floor = MathF.Max(floor, MathF.Max(MathF.Max(layout.HeightAt(s, at), layout.HeightAt(s, -at)), MathF.Max(layout.HeightAt(at, s), layout.HeightAt(-at, s))));
        var root = new GameObject("EdgeWalls");
        root.transform.SetParent(parent, false);
        var mat = new Material("Edge wall", Color.white) { glossiness = 0.08f };
        var sides = new (string name, Vector3 centre, Vector3 size)[]
        {
            ("EdgeWallNorth", new Vector3(0f, floor + height * 0.5f, at), new Vector3(length, height, thick)),
            ("EdgeWallSouth", new Vector3(0f, floor + height * 0.5f, -at), new Vector3(length, height, thick)),
            ("EdgeWallEast", new Vector3(at, floor + height * 0.5f, 0f), new Vector3(thick, height, length)),
            ("EdgeWallWest", new Vector3(-at, floor + height * 0.5f, 0f), new Vector3(thick, height, length)),
        };
        foreach (var (name, centre, size) in sides)
        {
            var mb = new MeshBuilder().SetColor(Concrete);
            mb.AddBox(Vector3.Zero, size);
            // A red and white band along the top, so the edge reads from a distance.
            mb.SetColor(new Color(0.78f, 0.16f, 0.12f));
            mb.AddBox(new Vector3(0f, height * 0.5f - 0.1f, 0f), size * new Vector3(1.001f, 0f, 1.001f) + new Vector3(0f, 0.2f, 0f));
            var go = Piece(name, root.transform, mb.Build(name), mat, centre);
            var box = go.AddComponent<BoxCollider>();
            box.size = size;
        }
        return root;
    }

    static GameObject Piece(string name, Transform parent, Mesh mesh, Material mat, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = mat;
        return go;
    }

    // ---- the jump ----

    public static GameObject Ramp(DriveTestLayout layout, Transform parent)
    {
        var size = layout.RampSize;
        var mb = new MeshBuilder().SetColor(Concrete);
        mb.AddWedge(new Vector3(0f, size.Y * 0.5f, 0f), size);
        // Yellow and black chevrons at the lip so it reads from the straight.
        mb.SetColor(new Color(0.95f, 0.8f, 0.1f));
        mb.AddBox(new Vector3(0f, size.Y - 0.02f, size.Z * 0.5f - 0.3f), new Vector3(size.X, 0.06f, 0.6f), Rot.Euler(-MathF.Atan2(size.Y, size.Z) * Mathf.Rad2Deg, 0f, 0f));
        var mesh = mb.Build("Ramp");
        var go = Piece("Ramp", parent, mesh, new Material("Ramp", Color.white) { glossiness = 0.1f }, layout.RampCenter);
        // Only the wedge collides: a clean slope with no lip to catch a wheel.
        var col = go.AddComponent<MeshCollider>();
        col.sharedMesh = new MeshBuilder().AddWedge(new Vector3(0f, size.Y * 0.5f, 0f), size).Build("Ramp collider");
        return go;
    }

    // ---- cones ----

    static Mesh coneMesh;

    static Mesh ConeMesh()
    {
        if (coneMesh != null) return coneMesh;
        var mb = new MeshBuilder();
        mb.SetColor(new Color(0.12f, 0.12f, 0.12f));
        mb.AddBox(new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.04f, 0.42f));
        // Three bands: orange, white stripe, orange tip.
        Frustum(mb, 0.04f, 0.3f, 0.17f, 0.125f, Orange);
        Frustum(mb, 0.3f, 0.45f, 0.125f, 0.095f, Stripe);
        Frustum(mb, 0.45f, 0.72f, 0.095f, 0.03f, Orange);
        coneMesh = mb.Build("Cone");
        return coneMesh;
    }

    /// <summary>A cut cone along y between two heights, flat shaded.</summary>
    static void Frustum(MeshBuilder mb, float y0, float y1, float r0, float r1, Color col)
    {
        mb.SetColor(col);
        const int seg = 14;
        for (int i = 0; i < seg; i++)
        {
            float a0 = MathF.Tau * i / seg, a1 = MathF.Tau * (i + 1) / seg, am = (a0 + a1) * 0.5f;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var n = Vector3.Normalize(new Vector3(MathF.Cos(am), (r0 - r1) / (y1 - y0), MathF.Sin(am)));
            mb.AddQuad(d0 * r0 + new Vector3(0, y0, 0), d0 * r1 + new Vector3(0, y1, 0), d1 * r1 + new Vector3(0, y1, 0), d1 * r0 + new Vector3(0, y0, 0), n);
        }
        mb.AddQuad(new Vector3(-r1, y1, -r1) * new Vector3(0.7f, 1f, 0.7f), new Vector3(-r1, y1, r1) * new Vector3(0.7f, 1f, 0.7f),
                   new Vector3(r1, y1, r1) * new Vector3(0.7f, 1f, 0.7f), new Vector3(r1, y1, -r1) * new Vector3(0.7f, 1f, 0.7f), Vec.Up);
    }

    static Material coneMaterial;

    /// <summary>A loose traffic cone: a light box body that tips and tumbles when hit.</summary>
    public static GameObject Cone(string name, Transform parent, Vector3 at)
    {
        var go = Piece(name, parent, ConeMesh(), coneMaterial ??= new Material("Cone", Color.white) { glossiness = 0.35f }, at);
        go.layer = ConeLayer;
        go.tag = "Cone";
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.3f, 0f);
        box.size = new Vector3(0.34f, 0.6f, 0.34f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = ConeMass;
        rb.centerOfMass = new Vector3(0f, 0.15f, 0f);
        rb.angularDrag = 0.5f;
        rb.drag = 0.1f;
        return go;
    }

    static void Slalom(DriveTestLayout layout, Transform parent)
    {
        var group = new GameObject("Slalom");
        group.transform.SetParent(parent, false);
        for (int i = 0; i < layout.SlalomCones; i++)
            Cone($"Cone {i + 1:00}", group.transform, layout.SlalomCone(i));
        // A gate of cones at each end of the lane.
        float zEnd = layout.SlalomStartZ + (layout.SlalomCones - 1) * layout.SlalomSpacing + 15f;
        for (int s = -1; s <= 1; s += 2)
        {
            Cone(s < 0 ? "Gate cone L" : "Gate cone R", group.transform, new Vector3(layout.SlalomX + 6.5f * s, 0f, layout.SlalomStartZ - 15f));
            Cone(s < 0 ? "End cone L" : "End cone R", group.transform, new Vector3(layout.SlalomX + 6.5f * s, 0f, zEnd));
        }
    }

    // ---- the drift circle's centre ----

    static void TyreStack(Vector3 centre, Transform parent)
    {
        var mb = new MeshBuilder();
        for (int i = 0; i < 4; i++)
        {
            mb.SetColor(i % 2 == 0 ? new Color(0.08f, 0.08f, 0.08f) : new Color(0.85f, 0.85f, 0.82f));
            mb.AddCylinder(new Vector3(0f, 0.15f + i * 0.3f, 0f), 1.2f, 0.28f, 24);
        }
        var go = Piece("Tyre stack", parent, mb.Build("Tyre stack"), new Material("Tyres", Color.white) { glossiness = 0.2f }, centre);
        var col = go.AddComponent<CapsuleCollider>();
        col.radius = 1.2f;
        col.height = 2.4f;
        col.center = new Vector3(0f, 1.2f, 0f);
    }

    // ---- the straight's poles ----

    static void Poles(DriveTestLayout layout, Transform parent)
    {
        var mb = new MeshBuilder();
        mb.SetColor(new Color(0.15f, 0.15f, 0.16f));
        mb.AddCylinder(new Vector3(0f, 0.03f, 0f), 0.13f, 0.06f, 12);
        mb.SetColor(new Color(0.9f, 0.9f, 0.88f));
        mb.AddCylinder(new Vector3(0f, 0.6f, 0f), 0.06f, 1.2f, 10);
        mb.SetColor(new Color(0.85f, 0.1f, 0.08f));
        mb.AddCylinder(new Vector3(0f, 1.05f, 0f), 0.065f, 0.2f, 10);
        var mesh = mb.Build("Pole");
        var mat = new Material("Pole", Color.white) { glossiness = 0.4f };
        var group = new GameObject("Poles");
        group.transform.SetParent(parent, false);
        float x = layout.StraightX, off = layout.StraightHalfWidth + 3f;
        int n = 0;
        for (float z = layout.StraightStartZ; z <= layout.StraightEndZ; z += layout.PoleSpacing)
            for (int s = -1; s <= 1; s += 2)
            {
                // Flexible posts on a weighted foot: a sliding car knocks them flat instead of stopping dead.
                var p = Piece($"Pole {++n}", group.transform, mesh, mat, new Vector3(x + off * s, 0f, z));
                p.layer = ConeLayer;
                var box = p.AddComponent<BoxCollider>();
                box.center = new Vector3(0f, 0.6f, 0f);
                box.size = new Vector3(0.26f, 1.2f, 0.26f);
                var rb = p.AddComponent<Rigidbody>();
                rb.mass = 6f;
                rb.centerOfMass = new Vector3(0f, 0.15f, 0f);
                rb.angularDrag = 0.5f;
            }
    }

    // ---- beyond the road ----

    static void Scenery(DriveTestLayout layout, Transform parent, Random rng)
    {
        var group = new GameObject("Scenery");
        group.transform.SetParent(parent, false);
        var trees = new MeshBuilder();
        var sheds = new MeshBuilder();
        float inner = 205f, outer = layout.GroundHalfSize - 8f;
        int placed = 0;
        for (int attempt = 0; attempt < 600 && placed < 140; attempt++)
        {
            // A ring of trees outside the loop road, clear of the sheds.
            float x = (float)(rng.NextDouble() * 2 - 1) * outer, z = (float)(rng.NextDouble() * 2 - 1) * outer;
            if (MathF.Abs(x) < inner && z > -265f && z < inner) continue;
            if (MathF.Abs(x) < 190f && z > 220f && z < 252f) continue;
            float h = 5f + (float)rng.NextDouble() * 4f;
            trees.SetColor(new Color(0.35f, 0.25f, 0.16f));
            trees.AddCylinder(new Vector3(x, h * 0.25f, z), 0.25f, h * 0.5f, 8);
            trees.SetColor(new Color(0.18f + (float)rng.NextDouble() * 0.08f, 0.36f + (float)rng.NextDouble() * 0.1f, 0.15f));
            trees.AddSphere(new Vector3(x, h * 0.62f, z), h * 0.32f, 10, 8);
            Solid("Tree " + ++placed, group.transform, new Vector3(x, 0f, z), new Vector3(0.6f, h * 0.5f, 0.6f));
        }
        // A row of sheds along the north side.
        for (int i = 0; i < 6; i++)
        {
            float x = -150f + i * 60f, w = 24f + (float)rng.NextDouble() * 10f, h = 7f + (float)rng.NextDouble() * 5f;
            sheds.SetColor(i % 2 == 0 ? new Color(0.7f, 0.72f, 0.75f) : new Color(0.62f, 0.52f, 0.42f));
            sheds.AddBox(new Vector3(x, h * 0.5f, 236f), new Vector3(w, h, 18f));
            sheds.SetColor(new Color(0.3f, 0.32f, 0.36f));
            sheds.AddBox(new Vector3(x, h + 0.25f, 236f), new Vector3(w + 0.6f, 0.5f, 18.6f));
            Solid("Shed " + (i + 1), group.transform, new Vector3(x, 0f, 236f), new Vector3(w, h, 18f));
        }
        // A grandstand overlooking the drift circle, seats rising away from it.
        float gx = layout.GrandstandFront.X, gz = layout.GrandstandFront.Z;
        for (int step = 0; step < 6; step++)
        {
            float top = 0.8f * (step + 1);
            var centre = new Vector3(gx - step * 1.3f, top * 0.5f, gz);
            var size = new Vector3(1.3f, top, layout.GrandstandLength);
            sheds.SetColor(step % 2 == 0 ? new Color(0.58f, 0.6f, 0.64f) : new Color(0.2f, 0.35f, 0.62f));
            sheds.AddBox(centre, size);
            Solid("Grandstand " + (step + 1), group.transform, new Vector3(centre.X, 0f, centre.Z), size);
        }
        Piece("Trees", group.transform, trees.Build("Trees"), new Material("Trees", Color.white) { glossiness = 0.05f }, Vector3.Zero);
        Piece("Buildings", group.transform, sheds.Build("Buildings"), new Material("Buildings", Color.white) { glossiness = 0.2f }, Vector3.Zero);
    }

    /// <summary>A static box standing on the ground at <paramref name="foot"/>.</summary>
    static void Solid(string name, Transform parent, Vector3 foot, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = foot;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.size = size;
    }
}
