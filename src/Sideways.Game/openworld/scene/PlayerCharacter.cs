/*
 * Assembles the on-foot player from primitive shapes and hands the pieces to the ScenesController.
 * Build creates the tagged root with its walking controller, hangs a model object under it, and
 * calls BuildBodies, which makes one figure and one avatar per entry in the outfit table. Body
 * lays out each figure through Part, which also puts the pieces on the character layer. Build then
 * adds the map components and a follow camera tied to the walker. PlayScene runs Build before it
 * links the minimap, because that link reads the character stored on the controller.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The on-foot player: a walking body with three outfits to choose from, its follow camera and its map.</summary>
public static class PlayerCharacter
{
    public const string CharacterName = "TpsCharacter", CameraName = "TpsCam", ModelName = "Model";

    /// <summary>
    /// The number of rows sets how many bodies and avatars are made, and a row's position becomes
    /// its index: the first row yields "Body0".
    /// </summary>
    static readonly (Color shirt, Color trousers, Color skin, Color hair)[] Outfits =
    {
        (new Color(0.93f, 0.45f, 0.10f), new Color(0.14f, 0.16f, 0.22f), new Color(0.86f, 0.66f, 0.52f), new Color(0.15f, 0.10f, 0.07f)),
        (new Color(0.16f, 0.55f, 0.78f), new Color(0.32f, 0.30f, 0.28f), new Color(0.55f, 0.38f, 0.27f), new Color(0.05f, 0.05f, 0.05f)),
        (new Color(0.82f, 0.16f, 0.32f), new Color(0.10f, 0.10f, 0.12f), new Color(0.95f, 0.78f, 0.66f), new Color(0.62f, 0.38f, 0.16f)),
    };

    /// <summary>One body per outfit under <paramref name="model"/>, with the avatars that map their skeletons.</summary>
    public static GameObject[] BuildBodies(Transform model, out Avatar[] avatars)
    {
        var bodies = new GameObject[Outfits.Length];
        // Both arrays share the outfit index, so avatars[i] belongs to bodies[i]; keep them the
        // same length and order.
        avatars = new Avatar[Outfits.Length];
        for (int i = 0; i < Outfits.Length; i++)
        {
            bodies[i] = Body(model, "Body" + i, Outfits[i]);
            // The names mapped here must match the "Hips" and "Head" objects that Body creates, so
            // rename them in both places.
            avatars[i] = new Avatar("Body" + i).Map("Hips", "Hips").Map("Head", "Head");
        }
        return bodies;
    }

    /// <summary>Builds the character and its camera into the scene and wires them into the controller.</summary>
    public static void Build(ScenesController world)
    {
        var character = new GameObject(CharacterName) { tag = Tags.Character, layer = GameLayers.Character };
        var walker = character.AddComponent<ThirdPersonController>();
        walker.walkSpeed = 2.2f;
        walker.runSpeed = 6f;

        var model = new GameObject(ModelName) { layer = GameLayers.Character };
        // Passing false keeps the local pose, so the model sits exactly on the character's origin.
        model.transform.SetParent(character.transform, false);
        model.AddComponent<Animator>();
        var bodies = BuildBodies(model.transform, out var avatars);
        world.TpsCharacter = character;
        world.MainParentChar = model;
        world.Characters = bodies;
        world.CharacterAvatars = avatars;

        // PlayScene looks for this component on the character's root object to feed the minimap
        // view, so it can't move to a child.
        var map = character.AddComponent<MapCamera>();
        map.orthographicSize = 80f;
        var marker = character.AddComponent<MapMarker>();
        marker.color = Color.white;
        marker.size = 20f;
        marker.rotateWithObject = true;
        marker.order = 10;

        var camObject = new GameObject(CameraName) { tag = Camera.MainCameraTag };
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 1500f;
        camObject.AddComponent<AudioListener>();
        var follow = camObject.AddComponent<ThirdPersonCamera>();
        follow.target = character.transform;
        follow.distance = 4.2f;
        follow.pitch = 14f;
        // Walker and camera refer to each other, so this link has to wait until the camera object
        // exists.
        walker.cameraTransform = camObject.transform;
        world.TpsCam = camObject;
        world.CharCam = cam;
    }

    static GameObject Body(Transform parent, string name, (Color shirt, Color trousers, Color skin, Color hair) look)
    {
        var body = new GameObject(name) { layer = GameLayers.Character };
        body.transform.SetParent(parent, false);
        // Materials are made per body, so recolouring one outfit leaves the others alone, while
        // paired limbs such as both legs change together.
        var shirt = new Material(name + " Shirt", look.shirt) { glossiness = 0.1f };
        var trousers = new Material(name + " Trousers", look.trousers) { glossiness = 0.1f };
        var skin = new Material(name + " Skin", look.skin) { glossiness = 0.2f };
        var hair = new Material(name + " Hair", look.hair) { glossiness = 0.1f };
        var shoes = new Material(name + " Shoes", new Color(0.08f, 0.08f, 0.09f));

        // An empty joint for the avatar: the legs and torso hang from the body, not from it.
        var hips = new GameObject("Hips") { layer = GameLayers.Character };
        hips.transform.SetParent(body.transform, false);
        hips.transform.localPosition = new Vector3(0f, 0.95f, 0f);
        // Heights are centres measured from the feet: a leg centred at 0.47 and 0.86 tall spans
        // 0.04 to 0.90, its lower end sunk into the shoe, which reaches 0.10.
        Part(PrimitiveType.Cube, body.transform, new Vector3(-0.11f, 0.47f, 0f), new Vector3(0.17f, 0.86f, 0.2f), trousers, "LegL");
        Part(PrimitiveType.Cube, body.transform, new Vector3(0.11f, 0.47f, 0f), new Vector3(0.17f, 0.86f, 0.2f), trousers, "LegR");
        Part(PrimitiveType.Cube, body.transform, new Vector3(-0.11f, 0.05f, 0.05f), new Vector3(0.18f, 0.1f, 0.3f), shoes, "ShoeL");
        Part(PrimitiveType.Cube, body.transform, new Vector3(0.11f, 0.05f, 0.05f), new Vector3(0.18f, 0.1f, 0.3f), shoes, "ShoeR");
        Part(PrimitiveType.Cube, body.transform, new Vector3(0f, 1.2f, 0f), new Vector3(0.46f, 0.56f, 0.26f), shirt, "Torso");
        Part(PrimitiveType.Cube, body.transform, new Vector3(-0.3f, 1.17f, 0f), new Vector3(0.12f, 0.58f, 0.14f), shirt, "ArmL");
        Part(PrimitiveType.Cube, body.transform, new Vector3(0.3f, 1.17f, 0f), new Vector3(0.12f, 0.58f, 0.14f), shirt, "ArmR");
        Part(PrimitiveType.Sphere, body.transform, new Vector3(-0.3f, 0.84f, 0f), new Vector3(0.12f, 0.12f, 0.12f), skin, "HandL");
        Part(PrimitiveType.Sphere, body.transform, new Vector3(0.3f, 0.84f, 0f), new Vector3(0.12f, 0.12f, 0.12f), skin, "HandR");
        Part(PrimitiveType.Cube, body.transform, new Vector3(0f, 1.52f, 0f), new Vector3(0.12f, 0.1f, 0.12f), skin, "Neck");
        var head = Part(PrimitiveType.Sphere, body.transform, new Vector3(0f, 1.68f, 0f), new Vector3(0.26f, 0.28f, 0.26f), skin, "Head");
        // Parented to the head, so its numbers are fractions of the head's size: 1.02 makes it
        // slightly wider than the head, and 0.18 lifts it about 0.05 (0.18 × 0.28).
        Part(PrimitiveType.Sphere, head.transform, new Vector3(0f, 0.18f, -0.05f), new Vector3(1.02f, 0.7f, 1.02f), hair, "Hair");
        return body;
    }

    static GameObject Part(PrimitiveType type, Transform parent, Vector3 at, Vector3 size, Material m, string name)
    {
        var go = Primitives.Create(type, at, size, m, parent, name);
        // A layer isn't inherited from the parent, so it is set on each piece.
        go.layer = GameLayers.Character;
        return go;
    }
}
