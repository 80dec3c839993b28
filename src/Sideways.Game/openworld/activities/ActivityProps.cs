/*
 * Assembles side-activity props from primitives at the spots it is handed, and leaves the response
 * to contact to the components it attaches. A speed camera, coin, bonus or briefcase starts as a
 * Node under the given parent, gets a Trigger box and its behaviour on that same root, and is then
 * dressed through Part. Pickups hang their visible pieces under a rotating Spin child, so the box
 * itself does not turn. The jump ramp and the cash burst are built differently and come back
 * without a parent, for the caller to place.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The world objects of the side activities: speed cameras, coins, bonus pickups, briefcases, the ramp.</summary>
public static class ActivityProps
{
    /// <summary>
    /// Has no emission parameter, so the glowing pickup materials below call the constructor
    /// directly.
    /// </summary>
    static Material Mat(string name, Color c, bool unlit = false, float gloss = 0.3f, float metal = 0f)
        => new(name, c) { unlit = unlit, glossiness = gloss, metallic = metal };

    /// <summary>
    /// Shared by the camera's pole and lens, the fuel can's spout and the nitro valve, so a new
    /// colour here shows on cameras and pickups alike.
    /// </summary>
    static readonly Material Steel = Mat("Camera Steel", new Color(0.45f, 0.47f, 0.5f), gloss: 0.5f, metal: 0.6f);
    static readonly Material CameraBody = Mat("Camera Body", new Color(0.12f, 0.12f, 0.13f), gloss: 0.4f);
    static readonly Material SignRed = Mat("Sign Red", new Color(0.85f, 0.1f, 0.1f));
    static readonly Material SignWhite = Mat("Sign White", new Color(0.95f, 0.95f, 0.95f));
    static readonly Material FlashLamp = Mat("Camera Flash", new Color(1f, 1f, 0.9f), unlit: true);
    /// <summary>
    /// Also the particle material of the cash burst, not just the coin's disc.
    /// </summary>
    static readonly Material Gold = new("Coin Gold", new Color(1f, 0.78f, 0.15f)) { glossiness = 0.8f, metallic = 0.9f, emissionColor = new Color(0.35f, 0.25f, 0.02f) };
    static readonly Material FuelRed = new("Fuel Can", new Color(0.85f, 0.12f, 0.08f)) { glossiness = 0.5f, emissionColor = new Color(0.25f, 0.03f, 0.02f) };
    static readonly Material CashGreen = new("Cash Stack", new Color(0.3f, 0.75f, 0.3f)) { glossiness = 0.3f, emissionColor = new Color(0.06f, 0.2f, 0.06f) };
    static readonly Material NitroBlue = new("Nitro Bottle", new Color(0.2f, 0.5f, 1f)) { glossiness = 0.8f, metallic = 0.5f, emissionColor = new Color(0.05f, 0.15f, 0.35f) };
    static readonly Material Leather = Mat("Briefcase Leather", new Color(0.35f, 0.2f, 0.1f), gloss: 0.5f);
    static readonly Material Brass = Mat("Briefcase Brass", new Color(0.85f, 0.7f, 0.3f), gloss: 0.8f, metal: 0.9f);

    /// <summary>
    /// The position is read in the parent's space, so a world position lands correctly only under a
    /// parent with no offset, turn or scale of its own. The default layer covers both the trigger
    /// roots and their Spin children.
    /// </summary>
    static GameObject Node(string name, Transform parent, Vector3 position, int layer = GameLayers.Triggers)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        return go;
    }

    /// <summary>
    /// Size and centre are local to the object. A centre at half the height rests the box on the
    /// ground: the coin's 2.4 high box centred at 1.2 covers 0 to 2.4.
    /// </summary>
    static void Trigger(GameObject go, Vector3 size, Vector3 centre)
    {
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.center = centre;
        box.isTrigger = true;
    }

    /// <summary>
    /// A null rotation keeps the one the primitive was created with. The parameter is nullable
    /// because a default Quaternion is all zeros, which is not the identity.
    /// </summary>
    static GameObject Part(PrimitiveType type, Transform parent, Vector3 pos, Vector3 scale, Material m, string name, Quaternion? rot = null)
    {
        var go = Primitives.Create(type, pos, scale, m, parent, name);
        if (rot.HasValue) go.transform.localRotation = rot.Value;
        return go;
    }

    /// <summary>A camera on a pole at the roadside, its beam a trigger across the road.</summary>
    public static SpeedCamera SpeedCamera(Transform parent, CameraSpot spot, int index)
    {
        var go = Node("SpeedCamera" + index, parent, spot.Position);
        // Turns local +Z to run along the road: a direction of (1, 0, 0) gives 90 degrees. The
        // offsets below rely on this, with X across the road and negative Z towards the
        // approaching car.
        float yaw = MathF.Atan2(spot.Along.X, spot.Along.Z) * Mathf.Rad2Deg;
        go.transform.localRotation = Rot.Euler(0f, yaw, 0f);
        // Doubling the half width makes the beam span the whole surface: a half width of 5 gives a
        // box 10 wide, 3 deep and 4 high, standing on the road.
        Trigger(go, new Vector3(spot.RoadHalfWidth * 2f, 4f, 3f), new Vector3(0f, 2f, 0f));
        var cam = go.AddComponent<SpeedCamera>();
        cam.RequiredSpeed = spot.RequiredSpeed;
        cam.RewardCash = spot.Reward;

        // Local +X is the right-hand side of the direction of travel. With a half width of 5 the
        // pole stands at 6.6, outside both the surface and the beam.
        float side = spot.RoadHalfWidth + 1.6f;
        var pole = Part(PrimitiveType.Cylinder, go.transform, new Vector3(side, 2.6f, 0f), new Vector3(0.22f, 2.6f, 0.22f), Steel, "Pole");
        Part(PrimitiveType.Cube, go.transform, new Vector3(side, 5.0f, -0.2f), new Vector3(0.7f, 0.55f, 1.0f), CameraBody, "CameraBox");
        Part(PrimitiveType.Cylinder, go.transform, new Vector3(side, 5.0f, -0.78f), new Vector3(0.3f, 0.08f, 0.3f), Steel, "Lens", Rot.Euler(90f, 0f, 0f));
        // The limit sign faces the oncoming car: a red ring round a white face.
        Part(PrimitiveType.Cylinder, go.transform, new Vector3(side, 3.6f, -0.05f), new Vector3(1.1f, 0.04f, 1.1f), SignRed, "SignRing", Rot.Euler(90f, 0f, 0f));
        // Sits 0.05 nearer the approaching car than the ring. The discs are equally thick, so at
        // the same depth their faces would coincide and the white would not stand out cleanly.
        Part(PrimitiveType.Cylinder, go.transform, new Vector3(side, 3.6f, -0.1f), new Vector3(0.8f, 0.04f, 0.8f), SignWhite, "SignFace", Rot.Euler(90f, 0f, 0f));
        var flash = Part(PrimitiveType.Sphere, go.transform, new Vector3(side - 0.45f, 5.35f, -0.5f), new Vector3(0.35f, 0.35f, 0.35f), FlashLamp, "Flash");
        flash.AddComponent<DeActiveObj>().timetoOff = 0.25f;
        // The lamp starts hidden and is handed to the camera through Flash, so it stays dark until
        // something activates it.
        flash.SetActive(false);
        cam.Flash = flash;
        pole.layer = GameLayers.Props;
        return cam;
    }

    /// <summary>
    /// The root carries the box and CoinTrigger while only the Spin child rotates, which keeps the
    /// pick-up area still. The disc is tipped 90 degrees to stand on its edge, so the spin is
    /// visible.
    /// </summary>
    public static GameObject Coin(Transform parent, Vector3 at, int index)
    {
        var go = Node("Coin" + index, parent, at);
        Trigger(go, new Vector3(2.6f, 2.4f, 2.6f), new Vector3(0f, 1.2f, 0f));
        go.AddComponent<CoinTrigger>();
        var spin = Node("Spin", go.transform, new Vector3(0f, 1.1f, 0f));
        spin.AddComponent<RotateObject>().speed = 120f;
        Part(PrimitiveType.Cylinder, spin.transform, Vector3.Zero, new Vector3(0.9f, 0.06f, 0.9f), Gold, "Disc", Rot.Euler(90f, 0f, 0f));
        Part(PrimitiveType.Cube, spin.transform, new Vector3(0f, 0f, -0.07f), new Vector3(0.18f, 0.5f, 0.04f), CashGreen, "Mark");
        return go;
    }

    public static GameObject Bonus(Transform parent, Vector3 at, PickupKind kind, int index)
    {
        var go = Node(kind + "Pickup" + index, parent, at);
        Trigger(go, new Vector3(3f, 2.6f, 3f), new Vector3(0f, 1.3f, 0f));
        var c = go.AddComponent<Collectables>();
        // One flag is set per known kind, and the switch below picks the matching look. A new kind
        // needs both: without them it would leave all three flags false and be drawn as a nitro
        // bottle.
        c.fuel = kind == PickupKind.Fuel;
        c.coin = kind == PickupKind.Cash;
        c.Nos = kind == PickupKind.Nitro;
        var spin = Node("Spin", go.transform, new Vector3(0f, 1.2f, 0f));
        spin.AddComponent<RotateObject>().speed = 70f;
        switch (kind)
        {
            case PickupKind.Fuel:
                Part(PrimitiveType.Cube, spin.transform, Vector3.Zero, new Vector3(0.8f, 1.0f, 0.4f), FuelRed, "Can");
                Part(PrimitiveType.Cylinder, spin.transform, new Vector3(0.25f, 0.6f, 0f), new Vector3(0.14f, 0.12f, 0.14f), Steel, "Spout");
                break;
            case PickupKind.Cash:
                // The bundles sit at heights -0.3, -0.02 and 0.26. Each is 0.22 high on a 0.28
                // step, leaving a gap of 0.06 that keeps them readable as separate bundles.
                for (int i = 0; i < 3; i++)
                    Part(PrimitiveType.Cube, spin.transform, new Vector3(0f, -0.3f + 0.28f * i, 0f), new Vector3(0.9f, 0.22f, 0.5f), CashGreen, "Stack" + i);
                break;
            default:
                Part(PrimitiveType.Cylinder, spin.transform, Vector3.Zero, new Vector3(0.42f, 0.55f, 0.42f), NitroBlue, "Bottle");
                Part(PrimitiveType.Cylinder, spin.transform, new Vector3(0f, 0.65f, 0f), new Vector3(0.16f, 0.12f, 0.16f), Steel, "Valve");
                break;
        }
        return go;
    }

    public static GameObject Briefcase(Transform parent, Vector3 at, int index)
    {
        var go = Node("Briefcase" + index, parent, at);
        Trigger(go, new Vector3(3f, 2.5f, 3f), new Vector3(0f, 1.2f, 0f));
        go.AddComponent<BriefcasePickup>();
        var spin = Node("Spin", go.transform, new Vector3(0f, 0.9f, 0f));
        spin.AddComponent<RotateObject>().speed = 45f;
        Part(PrimitiveType.Cube, spin.transform, Vector3.Zero, new Vector3(1.0f, 0.7f, 0.28f), Leather, "Case");
        Part(PrimitiveType.Cube, spin.transform, new Vector3(0f, 0.45f, 0f), new Vector3(0.4f, 0.08f, 0.08f), Brass, "Handle");
        // The case's front face is at -0.14, half its 0.28 depth. Centred at -0.15 and 0.02 thick,
        // the lock reaches -0.16 and so shows in front of the leather; a thicker case would need
        // it moved.
        Part(PrimitiveType.Cube, spin.transform, new Vector3(0f, 0.1f, -0.15f), new Vector3(0.6f, 0.06f, 0.02f), Brass, "Lock");
        return go;
    }

    public const float RampLength = 9f, RampWidth = 5f, RampHeight = 1.7f;

    /// <summary>
    /// The ramp the player puts down. Its origin is <see cref="SideActivities.RampLift"/> above the
    /// road and it looks back at the car, so the wedge inside is turned to rise away from it.
    /// </summary>
    public static GameObject RampTemplate(Material deck)
    {
        var root = GameObject.CreateTemplate("JumpRamp");
        var wedge = new GameObject("Wedge") { layer = GameLayers.Ground };
        wedge.transform.SetParent(root.transform, false);
        // Cancels the root's height, so the wedge's base meets the road when the root is placed
        // RampLift above it.
        wedge.transform.localPosition = new Vector3(0f, -SideActivities.RampLift, 0f);
        wedge.transform.localRotation = Rot.Euler(0f, 180f, 0f);
        // The spec sits at zero because the wedge's transform already does the placing. Mesh and
        // collider are both made from it, so a changed ramp constant alters what is seen and what
        // is driven on together.
        var spec = new RampSpec(new Pose(Vector3.Zero, 0f), RampLength, RampWidth, RampHeight);
        var r = wedge.AddComponent<MeshRenderer>();
        r.mesh = GroundPainter.RampMesh(spec);
        r.material = deck;
        CityColliders.Ramp(wedge, spec);
        return root;
    }

    /// <summary>The burst of cash thrown up where a coin is taken.</summary>
    public static GameObject CashBurst()
    {
        var go = new GameObject("CashParticles");
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 0.3f;
        // Nothing is thrown until the caller plays the system.
        ps.main.playOnAwake = false;
        ps.main.startLifetime = new MinMax(0.6f, 1.0f);
        ps.main.startSpeed = new MinMax(3f, 6f);
        ps.main.startSize = new MinMax(0.2f, 0.35f);
        ps.main.startColor = new MinMaxColor(new Color(1f, 0.85f, 0.2f, 1f), new Color(0.5f, 0.95f, 0.4f, 1f));
        ps.main.gravityModifier = 0.8f;
        // Leaves room for one full burst of 30. Played again while those are still alive, it can
        // add at most 10 more.
        ps.main.maxParticles = 40;
        // No steady stream: the particles come only from the single burst of 30 at time 0.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new Burst(0f, 30) });
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.5f;
        ps.renderer.material = Gold;
        return go;
    }
}
