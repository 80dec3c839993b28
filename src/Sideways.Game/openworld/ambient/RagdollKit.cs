using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Builds the shared ragdolls: eleven parts in the walking pedestrian's proportions (feet at the
/// origin, facing +z), each a box or ball body pinned to its parent by a joint that bends the way
/// a body does.
/// </summary>
public static class RagdollKit
{
    public const int Count = 4;

    enum Cloth { Shirt, Trousers, Skin, Hair, Shoe }

    readonly record struct Part(string Name, int Parent, Vector3 Centre, Vector3 Size, float Mass, int Leg,
                                JointKind Kind, Vector3 Anchor, Vector3 Axis, float Min, float Max, float Swing);

    // Knees bend back (positive about +x), elbows forward (negative); hips, shoulders, waist and neck swing in a cone.
    static readonly Part[] Parts =
    {
        new("Pelvis",    -1, new(0f, 0.95f, 0f),     new(0.36f, 0.22f, 0.22f), 12f, 0, JointKind.Ball, default, default, 0, 0, 0),
        new("Chest",      0, new(0f, 1.26f, 0f),     new(0.44f, 0.42f, 0.25f), 22f, 0, JointKind.Cone, new(0f, 1.06f, 0f), Vector3.UnitY, -25f, 25f, 35f),
        new("Head",       1, new(0f, 1.66f, 0f),     new(0.26f, 0.26f, 0.26f), 5f, 0, JointKind.Cone, new(0f, 1.49f, 0f), Vector3.UnitY, -50f, 50f, 40f),
        new("UpperArmL",  1, new(-0.29f, 1.32f, 0f), new(0.11f, 0.30f, 0.13f), 2.5f, 0, JointKind.Cone, new(-0.29f, 1.46f, 0f), -Vector3.UnitY, -40f, 40f, 85f),
        new("UpperArmR",  1, new(0.29f, 1.32f, 0f),  new(0.11f, 0.30f, 0.13f), 2.5f, 0, JointKind.Cone, new(0.29f, 1.46f, 0f), -Vector3.UnitY, -40f, 40f, 85f),
        new("ForearmL",   3, new(-0.29f, 1.02f, 0f), new(0.10f, 0.30f, 0.11f), 2f, 0, JointKind.Hinge, new(-0.29f, 1.17f, 0f), Vector3.UnitX, -130f, 5f, 0),
        new("ForearmR",   4, new(0.29f, 1.02f, 0f),  new(0.10f, 0.30f, 0.11f), 2f, 0, JointKind.Hinge, new(0.29f, 1.17f, 0f), Vector3.UnitX, -130f, 5f, 0),
        new("ThighL",     0, new(-0.1f, 0.66f, 0f),  new(0.15f, 0.42f, 0.18f), 9f, -1, JointKind.Cone, new(-0.1f, 0.87f, 0f), -Vector3.UnitY, -20f, 20f, 70f),
        new("ThighR",     0, new(0.1f, 0.66f, 0f),   new(0.15f, 0.42f, 0.18f), 9f, 1, JointKind.Cone, new(0.1f, 0.87f, 0f), -Vector3.UnitY, -20f, 20f, 70f),
        new("ShinL",      7, new(-0.1f, 0.24f, 0f),  new(0.13f, 0.42f, 0.15f), 5f, -1, JointKind.Hinge, new(-0.1f, 0.45f, 0f), Vector3.UnitX, -5f, 130f, 0),
        new("ShinR",      8, new(0.1f, 0.24f, 0f),   new(0.13f, 0.42f, 0.15f), 5f, 1, JointKind.Hinge, new(0.1f, 0.45f, 0f), Vector3.UnitX, -5f, 130f, 0),
    };

    /// <summary>The pool and its ragdolls, parked asleep from <paramref name="parkAt"/> along x.</summary>
    public static RagdollPool Build(Transform parent, Vector3 parkAt, int count = Count)
    {
        var go = new GameObject("RagdollPool");
        go.transform.SetParent(parent, false);
        var meshes = new Mesh[Parts.Length];
        for (int i = 0; i < Parts.Length; i++) meshes[i] = PartMesh(i);
        var pool = go.AddComponent<RagdollPool>();
        pool.rigs = new Ragdoll[count];
        for (int k = 0; k < count; k++) pool.rigs[k] = Rig(go.transform, "Ragdoll" + k, parkAt + new Vector3(k * 6f, 0f, 0f), meshes);
        return pool;
    }

    static Ragdoll Rig(Transform parent, string name, Vector3 parkAt, Mesh[] meshes)
    {
        var root = new GameObject(name) { layer = GameLayers.Props };
        root.transform.SetParent(parent, false);
        var rig = root.AddComponent<Ragdoll>();
        rig.shirt = new Material("Ragdoll Shirt", Color.white) { glossiness = 0.1f };
        rig.trousers = new Material("Ragdoll Trousers", Color.grey) { glossiness = 0.1f };
        rig.skin = new Material("Ragdoll Skin", Color.white) { glossiness = 0.15f };
        rig.hair = new Material("Ragdoll Hair", Color.black) { glossiness = 0.2f };
        var shoe = new Material("Ragdoll Shoe", new Color(0.08f, 0.08f, 0.09f)) { glossiness = 0.3f };
        rig.parkedAt = parkAt;
        rig.hipLeft = Parts[7].Anchor;
        rig.hipRight = Parts[8].Anchor;
        rig.parts = new Rigidbody[Parts.Length];
        rig.restPositions = new Vector3[Parts.Length];
        rig.legOf = new int[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
        {
            var p = Parts[i];
            var part = new GameObject(p.Name) { layer = GameLayers.Props };
            part.transform.SetParent(root.transform, false);
            part.transform.localPosition = parkAt + p.Centre;
            var mr = part.AddComponent<MeshRenderer>();
            mr.mesh = meshes[i];
            var (main, end) = Clothes(i);
            mr.materials = end is Cloth e ? new[] { Pick(rig, shoe, main), Pick(rig, shoe, e) } : new[] { Pick(rig, shoe, main) };
            // Boxes even for the head: a ball rolls against its neck's limit and never lies still.
            part.AddComponent<BoxCollider>().size = p.Name == "Head" ? p.Size * 0.9f : p.Size;
            var rb = part.AddComponent<Rigidbody>();
            rb.mass = p.Mass;
            rb.drag = 0.05f;
            rb.angularDrag = p.Name == "Head" ? 3f : 1.5f;
            rb.maxAngularVelocity = 20f;
            // Lying still on a kerb a limb may creep; this lets the body doze off once it barely moves.
            rb.sleepThreshold = 0.02f;
            rig.parts[i] = rb;
            rig.restPositions[i] = p.Centre;
            rig.legOf[i] = p.Leg;
        }
        for (int i = 1; i < Parts.Length; i++)
        {
            var p = Parts[i];
            var j = rig.parts[i].gameObject.AddComponent<Joint>();
            j.connectedBody = rig.parts[p.Parent];
            j.kind = p.Kind;
            j.anchor = p.Anchor - p.Centre;
            j.axis = p.Axis;
            j.minAngle = p.Min;
            j.maxAngle = p.Max;
            j.swingLimit = p.Swing;
        }
        // Limbs pass through each other (their joints keep the shape): a head wedged against a
        // shoulder otherwise buzzes and the body never falls asleep.
        var cols = root.GetComponentsInChildren<BoxCollider>(true);
        for (int a = 0; a < cols.Length; a++)
            for (int b = a + 1; b < cols.Length; b++) Physics.IgnoreCollision(cols[a], cols[b]);
        return rig;
    }

    static Material Pick(Ragdoll rig, Material shoe, Cloth c) => c switch
    {
        Cloth.Shirt => rig.shirt,
        Cloth.Trousers => rig.trousers,
        Cloth.Skin => rig.skin,
        Cloth.Hair => rig.hair,
        _ => shoe,
    };

    /// <summary>What each part is dressed in: its main piece and its end (a hand, a shoe, the hair).</summary>
    static (Cloth, Cloth?) Clothes(int i) => Parts[i].Name switch
    {
        "Pelvis" => (Cloth.Trousers, null),
        "Chest" or "UpperArmL" or "UpperArmR" => (Cloth.Shirt, null),
        "Head" => (Cloth.Skin, Cloth.Hair),
        "ForearmL" or "ForearmR" => (Cloth.Shirt, Cloth.Skin),
        "ThighL" or "ThighR" => (Cloth.Trousers, null),
        _ => (Cloth.Trousers, Cloth.Shoe),
    };

    /// <summary>A part's mesh about its own centre, white so its materials colour it.</summary>
    static Mesh PartMesh(int i)
    {
        var p = Parts[i];
        var s = p.Size;
        var b = new MeshBuilder();
        switch (p.Name)
        {
            case "Head":
                b.SetSubMesh(0).AddSphere(Vector3.Zero, s.X * 0.5f, 12, 8);
                b.SetSubMesh(1).AddSphere(new Vector3(0f, 0.06f, -0.02f), s.X * 0.48f, 12, 8);
                break;
            case "ForearmL" or "ForearmR":
                b.SetSubMesh(0).AddBox(new Vector3(0f, 0.03f, 0f), new Vector3(s.X, s.Y - 0.06f, s.Z));
                b.SetSubMesh(1).AddBox(new Vector3(0f, -s.Y * 0.5f + 0.02f, 0f), new Vector3(s.X * 0.8f, 0.1f, s.Z * 0.8f));
                break;
            case "ShinL" or "ShinR":
                b.SetSubMesh(0).AddBox(new Vector3(0f, 0.03f, 0f), new Vector3(s.X, s.Y - 0.06f, s.Z));
                b.SetSubMesh(1).AddBox(new Vector3(0f, -s.Y * 0.5f + 0.01f, 0.05f), new Vector3(s.X + 0.02f, 0.09f, s.Z + 0.12f));
                break;
            default:
                b.SetSubMesh(0).AddBox(Vector3.Zero, s);
                break;
        }
        return b.Build("Ragdoll " + p.Name);
    }
}
