/*
 * Builds pets and a ball out of primitives, with the pets' proportions taken from a PetLook. Build
 * makes a tree of unscaled pivots (body, then hips, head and tail under it) and hangs the visible
 * parts on them. It hands the same pivots to a PetGait along with the look's movement values, so a
 * pivot's position decides where a limb turns. Forward is +z: the head sits at the front of the
 * torso and the tail at the back.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>What a pet looks like and how it moves.</summary>
public sealed record PetLook(string Name, Color Coat, Color Patch, Color Nose, float Length, float Height, float LegLength,
    float HeadSize, float Stride, float TailLength, float TailLift, float WagSpeed, bool PointedEars, bool LongSnout);

/// <summary>The pets: a retriever, a husky and a ginger cat, each built from simple parts.</summary>
public static class PetBuilder
{
    /// <summary>
    /// After the three colours the numbers run length, height, leg length, head size, stride, tail
    /// length, tail lift, wag speed. All are floats, so two swapped values still compile.
    /// </summary>
    public static readonly PetLook[] Pets =
    {
        new("BUDDY", new Color(0.80f, 0.62f, 0.36f), new Color(0.92f, 0.82f, 0.62f), new Color(0.10f, 0.08f, 0.07f),
            0.78f, 0.32f, 0.36f, 0.26f, 0.70f, 0.34f, 10f, 10f, false, true),
        new("LUNA", new Color(0.42f, 0.45f, 0.50f), new Color(0.95f, 0.95f, 0.95f), new Color(0.08f, 0.08f, 0.09f),
            0.86f, 0.34f, 0.40f, 0.27f, 0.80f, 0.36f, 35f, 7f, true, true),
        new("GINGER", new Color(0.90f, 0.50f, 0.18f), new Color(0.98f, 0.90f, 0.78f), new Color(0.85f, 0.45f, 0.45f),
            0.50f, 0.22f, 0.22f, 0.20f, 0.42f, 0.42f, 70f, 3f, true, false),
    };

    /// <summary>A pet at the origin of its own object, legs on the ground.</summary>
    public static GameObject Build(string name, PetLook look)
    {
        var root = new GameObject(name) { layer = GameLayers.Character };
        var coat = new Material(name + " Coat", look.Coat) { glossiness = 0.15f };
        var patch = new Material(name + " Patch", look.Patch) { glossiness = 0.15f };
        var dark = new Material(name + " Nose", look.Nose) { glossiness = 0.5f };

        float legTop = look.LegLength;
        // The body pivot sits one leg length up, which leaves the root at ground level. BUDDY's
        // torso then spans 0.36 to 0.68.
        var body = Pivot("Body", root.transform, new Vector3(0f, legTop, 0f));
        Part(PrimitiveType.Cube, body, new Vector3(0f, look.Height * 0.5f, 0f), new Vector3(look.Length * 0.45f, look.Height, look.Length), coat, "Torso");
        // Reaches 0.03 of the height below the torso, so the patch colour shows underneath; the
        // narrower width keeps it hidden at the sides.
        Part(PrimitiveType.Cube, body, new Vector3(0f, look.Height * 0.22f, 0.02f), new Vector3(look.Length * 0.40f, look.Height * 0.5f, look.Length * 0.8f), patch, "Belly");

        var gait = root.AddComponent<PetGait>();
        gait.body = body;
        gait.bodyHeight = legTop;
        gait.stride = look.Stride;
        gait.tailLift = look.TailLift;
        gait.wagSpeed = look.WagSpeed;

        // Legs stay under the torso: 0.16 plus half the 0.11 leg width is 0.215 of the length,
        // inside the torso's half width of 0.225.
        float hx = look.Length * 0.16f, hz = look.Length * 0.36f;
        string[] names = { "LegFL", "LegFR", "LegBL", "LegBR" };
        var at = new[] { new Vector3(-hx, 0.05f, hz), new Vector3(hx, 0.05f, hz), new Vector3(-hx, 0.05f, -hz), new Vector3(hx, 0.05f, -hz) };
        for (int i = 0; i < 4; i++)
        {
            var hip = Pivot(names[i], body, at[i]);
            // The extra 0.06 carries the leg 0.03 above its hip, into the torso, which hides the
            // joint.
            Part(PrimitiveType.Cube, hip, new Vector3(0f, -legTop * 0.5f, 0f), new Vector3(look.Length * 0.11f, legTop + 0.06f, look.Length * 0.11f), coat, "Leg");
            Part(PrimitiveType.Cube, hip, new Vector3(0f, -legTop + 0.02f, 0.02f), new Vector3(look.Length * 0.12f, 0.05f, look.Length * 0.15f), patch, "Paw");
            // Slots follow the order of names: front left, front right, back left, back right.
            // PetGait must already have room for four.
            gait.legs[i] = hip;
        }

        float hs = look.HeadSize;
        var head = Pivot("Head", body, new Vector3(0f, look.Height * 0.85f, look.Length * 0.5f));
        Part(PrimitiveType.Cube, head, new Vector3(0f, hs * 0.35f, hs * 0.25f), new Vector3(hs, hs * 0.9f, hs), coat, "Skull");
        // BUDDY's snout is 0.26 × 0.6 = 0.156, GINGER's 0.20 × 0.25 = 0.05. The nose offset grows
        // with it, so the nose stays at the tip.
        float snout = look.LongSnout ? hs * 0.6f : hs * 0.25f;
        Part(PrimitiveType.Cube, head, new Vector3(0f, hs * 0.15f, hs * 0.7f + snout * 0.3f), new Vector3(hs * 0.55f, hs * 0.42f, snout + 0.04f), patch, "Snout");
        Part(PrimitiveType.Sphere, head, new Vector3(0f, hs * 0.3f, hs * 0.75f + snout * 0.75f), new Vector3(hs * 0.22f, hs * 0.18f, hs * 0.16f), dark, "Nose");
        // Eyes reach 0.76 of the head size forward, just past the skull's face at 0.75; moved
        // further back they would vanish inside it.
        Part(PrimitiveType.Sphere, head, new Vector3(-hs * 0.24f, hs * 0.5f, hs * 0.72f), new Vector3(hs * 0.14f, hs * 0.14f, hs * 0.08f), dark, "EyeL");
        Part(PrimitiveType.Sphere, head, new Vector3(hs * 0.24f, hs * 0.5f, hs * 0.72f), new Vector3(hs * 0.14f, hs * 0.14f, hs * 0.08f), dark, "EyeR");
        for (int side = -1; side <= 1; side += 2)
        {
            // Pointed ears stand on the skull with their base sunk into it; the others hang
            // against its sides in the patch colour.
            var ear = Part(PrimitiveType.Cube, head, look.PointedEars
                    ? new Vector3(side * hs * 0.3f, hs * 0.95f, hs * 0.15f)
                    : new Vector3(side * hs * 0.55f, hs * 0.45f, hs * 0.2f),
                look.PointedEars ? new Vector3(hs * 0.22f, hs * 0.4f, hs * 0.1f) : new Vector3(hs * 0.12f, hs * 0.55f, hs * 0.35f),
                look.PointedEars ? coat : patch, side < 0 ? "EarL" : "EarR");
            // Multiplying by side mirrors the tilt, +12 degrees on the left ear and -12 on the
            // right.
            if (look.PointedEars) ear.transform.localRotation = Rot.Euler(0f, 0f, side * -12f);
        }
        gait.head = head;

        var tail = Pivot("Tail", body, new Vector3(0f, look.Height * 0.8f, -look.Length * 0.5f));
        // Runs from 0.05 of the tail length inside the torso to 0.95 behind the pivot, so the tail
        // turns at its root without a gap.
        Part(PrimitiveType.Cube, tail, new Vector3(0f, look.TailLength * 0.2f, -look.TailLength * 0.45f),
            new Vector3(look.Length * 0.07f, look.Length * 0.07f, look.TailLength), coat, "TailPart");
        gait.tail = tail;
        return root;
    }

    /// <summary>A tennis ball: a small bouncy body the dog runs after.</summary>
    public static GameObject BallTemplate()
    {
        var ball = GameObject.CreateTemplate("Ball");
        var mat = new Material("Ball", new Color(0.80f, 0.95f, 0.15f)) { glossiness = 0.3f };
        var look = Primitives.Create(PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.2f), mat, ball.transform, "BallMesh");
        look.layer = GameLayers.Props;
        ball.layer = GameLayers.Props;
        var col = ball.AddComponent<SphereCollider>();
        // Half the mesh's 0.2 size; change both together or the ball will sink or float.
        col.radius = 0.1f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.mass = 1f;
        rb.drag = 0.4f;
        rb.angularDrag = 0.8f;
        return ball;
    }

    /// <summary>
    /// Carries no size of its own, so turning a joint does not distort the parts below it.
    /// </summary>
    static Transform Pivot(string name, Transform parent, Vector3 at)
    {
        var go = new GameObject(name) { layer = GameLayers.Character };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        return go.transform;
    }

    static GameObject Part(PrimitiveType type, Transform parent, Vector3 at, Vector3 size, Material m, string name)
    {
        var go = Primitives.Create(type, at, size, m, parent, name);
        go.layer = GameLayers.Character;
        return go;
    }
}
