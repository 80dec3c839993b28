/*
 * Builds the detail camera and its button bar, both inactive, and creates the points the camera
 * looks at. TargetChanger sits on the camera object and switches between CameraMover, which sends
 * the agent to the spot, and SmoothFollow, which turns the camera in place. Build leaves the
 * changer's part fields unset; the transforms from Parts supply one for each.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The garage's detail view: a second camera that walks to a spot beside the car and turns to its
/// parts (tyre, lights, spoiler, plate) or the whole car, with a button for each.
/// </summary>
public static class DetailScreen
{
    public static void Build(UserInterface ui, MenuKeys keys, int order)
    {
        var camGo = new GameObject("DetailCamera");
        var spot = new GameObject("DetailSpot");
        spot.transform.position = new Vector3(-4.3f, 1.35f, 4.7f);
        // The camera starts on the spot itself, already facing the orbit target, so the first view
        // needs no walk or turn.
        camGo.transform.SetPositionAndRotation(spot.transform.position, Rot.LookRotation(Showroom.OrbitTargetPoint - spot.transform.position));
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 38f;
        cam.depth = 2f;
        cam.nearClipPlane = 0.05f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.03f, 0.035f, 0.05f);
        var agent = camGo.AddComponent<NavAgent>();
        agent.speed = 2.5f;
        // Rotation belongs to SmoothFollow; an agent that also turned the camera would fight it.
        agent.updateRotation = false;
        agent.obstacleMask = 0;
        var mover = camGo.AddComponent<CameraMover>();
        mover.agent = agent;
        mover.target = spot.transform;
        // Stays off until BackToMoving enables it, two seconds after WHOLE CAR is pressed.
        // SmoothFollow can start enabled because it returns early while newTarget is unset.
        mover.enabled = false;
        var follow = camGo.AddComponent<SmoothFollow>();
        follow.rotationSpeed = 4f;
        var changer = camGo.AddComponent<TargetChanger>();
        camGo.SetActive(false);
        ui.DetailCamera = changer;

        var canvas = Widgets.Canvas("DetailCanvas", order);
        var bar = Widgets.Plate("DetailBar", canvas.transform, Bottom, new Vector2(0f, 80f), new Vector2(1380f, 110f));
        (string name, string label, string key, Key k, Action act)[] parts =
        {
            ("TyreBtn", "TYRE", "1", Key.Alpha1, changer.TyreBtn),
            ("HeadlightBtn", "LIGHTS", "2", Key.Alpha2, changer.HeadlightBtn),
            ("SpoilerBtn", "SPOILER", "3", Key.Alpha3, changer.SpoilerBtn),
            ("PlateBtn", "PLATE", "4", Key.Alpha4, changer.PlateBtn),
            ("MainCarBtn", "WHOLE CAR", "5", Key.Alpha5, changer.MainCarBtn),
        };
        // Centres run from -560 to 320 in steps of 220, so buttons 200 wide have gaps of 20. DONE
        // at 560 then starts 40 past the last one.
        for (int i = 0; i < parts.Length; i++)
            keys.Add(parts[i].k, Widgets.KeyButton(parts[i].name, bar.transform, parts[i].label, parts[i].key, parts[i].act,
                Centre, new Vector2(-560f + i * 220f, 0f), new Vector2(200f, 76f), fontSize: 26));
        var done = Widgets.KeyButton("CloseDetailsBtn", bar.transform, "DONE", "Esc", ui.CloseDetails, Centre, new Vector2(560f, 0f), new Vector2(200f, 76f), primary: true);
        keys.Add(Key.Escape, done, GamepadButton.East);
        keys.Add(Key.Enter, done, GamepadButton.South);
        canvas.gameObject.SetActive(false);
        ui.DetailPanel = canvas.gameObject;
    }

    /// <summary>The look-at points of one display car: its front-left tyre, a headlight, the spoiler, the plate, its middle.</summary>
    public static Transform[] Parts(DisplayCar car)
    {
        var s = car.spec;
        // Points are in the car's own space, with y up from its origin and +z towards the front. A
        // car 4.4 long and 1.4 high gets its plate at (0, 0.49, 2.2) and its spoiler at (0, 1.19,
        // -1.9).
        float halfL = s.Size.Length * 0.5f, h = s.Size.Height;
        (string name, Vector3 at)[] points =
        {
            ("Tyre", new Vector3(-s.HalfTrack, s.WheelRadius, s.HalfWheelbase)),
            ("Headlight", new Vector3(-s.Size.Width * 0.32f, h * 0.55f, halfL)),
            ("Spoiler", new Vector3(0f, h * 0.85f, -halfL + 0.3f)),
            ("Plate", new Vector3(0f, h * 0.35f, halfL)),
            ("MainCar", new Vector3(0f, h * 0.5f, 0f)),
        };
        var result = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            // Each call adds five new children to the car, so call it once per car and keep the
            // result.
            var go = new GameObject(points[i].name);
            go.transform.SetParent(car.transform, false);
            go.transform.localPosition = points[i].at;
            // Copies the point's world position each LateUpdate, which is what SmoothFollow aims
            // at while the car turns.
            go.AddComponent<TargetValues>();
            result[i] = go.transform;
        }
        return result;
    }
}
