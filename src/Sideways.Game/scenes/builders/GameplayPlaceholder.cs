/*
 * Assembles a small drivable scene from flat UI images and runs it with two behaviours. Builder
 * wraps the texts in a delegate, and Build then creates the lot, the car with its
 * PlaceholderDriver, the sign and a GameplayPlaceholder host. The driver reads the keys each frame
 * and moves the car within its parent's rectangle. The menu button goes through the host, which
 * names the target scene and then shows the loading overlay that loads it.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A stand-in gameplay scene: a small top-down lot to drive around in, a sign that says which
/// scene this is, and the way back to the menu.
/// </summary>
public class GameplayPlaceholder : Behaviour
{
    public GameObject LoadingCanvas;

    /// <summary>
    /// The time scale is static, so a pause or slow motion set by an earlier scene could otherwise
    /// carry over into this one.
    /// </summary>
    protected override void Start() => Time.timeScale = 1f;

    public void BackToMenu()
    {
        // Set before the overlay is shown, because its LoadScene component loads whatever name is
        // stored here. Without an overlay the name is stored but nothing is shown.
        LoadScene.SceneName = SceneNames.SelectionScene;
        if (LoadingCanvas != null) LoadingCanvas.SetActive(true);
    }

    /// <summary>A builder for a stand-in scene with its own title.</summary>
    public static Action<Scene> Builder(string title, string subtitle) => scene => Build(title, subtitle);

    static void Build(string title, string subtitle)
    {
        GameServices.Ensure();
        var canvas = Widgets.Screen("GameplayCanvas", new Color(0.16f, 0.30f, 0.16f));

        var lot = Ui.Image("DriveArea", canvas.transform, new Color(0.22f, 0.23f, 0.25f));
        lot.raycastTarget = false;
        lot.rectTransform.Stretch(120f, 200f, 120f, 60f);
        for (int i = 0; i < 7; i++)
        {
            var stripe = Ui.Image("Stripe" + i, lot.transform, new Color(0.9f, 0.85f, 0.4f));
            stripe.raycastTarget = false;
            // Seven stripes centred on the lot: x runs from -660 to 660 in steps of 220, and a
            // width of 110 leaves equal gaps.
            stripe.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-660f + i * 220f, 0f), new Vector2(110f, 10f));
        }

        var car = Ui.Image("PlaceholderCar", lot.transform, Theme.Accent);
        car.raycastTarget = false;
        car.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -200f), new Vector2(56f, 100f));
        var windscreen = Ui.Image("Windscreen", car.transform, new Color(0.15f, 0.2f, 0.3f));
        windscreen.raycastTarget = false;
        windscreen.rectTransform.Place(new Vector2(0.5f, 0.72f), Vector2.Zero, new Vector2(44f, 22f));
        car.gameObject.AddComponent<PlaceholderDriver>();

        var sign = Widgets.Card("SceneSign", canvas.transform, new Vector2(1300f, 150f), new Vector2(0f, 440f));
        Widgets.Paragraph("SceneTitle", sign.transform, title, 50, new Vector2(-150f, 25f), new Vector2(900f, 70f), Theme.Accent, bold: true, align: TextAnchor.MiddleLeft);
        Widgets.Paragraph("SceneSubtitle", sign.transform, subtitle + "  Drive with the arrow keys or WASD.", 26,
            new Vector2(-150f, -35f), new Vector2(900f, 50f), Theme.Muted, align: TextAnchor.MiddleLeft);

        // The host must exist before the button, which binds to its method; the overlay can
        // follow, as it is read only on a click.
        var host = new GameObject("GameplayPlaceholder").AddComponent<GameplayPlaceholder>();
        Widgets.PrimaryButton("BackToMenuBtn", sign.transform, "MENU", host.BackToMenu, new Vector2(500f, 0f), new Vector2(220f, 90f));
        host.LoadingCanvas = LoadingOverlays.LoadingCanvas();
    }
}

/// <summary>Top-down driving of the stand-in car: throttle, brake and steering, kept inside the lot.</summary>
public class PlaceholderDriver : Behaviour
{
    public float MaxSpeed = 700f;
    public float Acceleration = 900f;
    public float TurnRate = 180f;
    /// <summary>
    /// Signed, in canvas units per second; negative means reversing.
    /// </summary>
    public float Speed;
    /// <summary>
    /// Degrees counter-clockwise from straight up; it is not wrapped at 360.
    /// </summary>
    public float Heading;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        // Opposite keys held together cancel out to zero, here and for steering.
        float throttle = (Input.GetKey(Key.Up) || Input.GetKey(Key.W) ? 1f : 0f) - (Input.GetKey(Key.Down) || Input.GetKey(Key.S) ? 1f : 0f);
        float steer = (Input.GetKey(Key.Left) || Input.GetKey(Key.A) ? 1f : 0f) - (Input.GetKey(Key.Right) || Input.GetKey(Key.D) ? 1f : 0f);

        // Reverse is capped at 40% of the top speed, 280 against 700. With no throttle the car
        // coasts down at 540 units per second squared, so it stops from 700 in about 1.3 seconds.
        if (throttle != 0f) Speed = Mathf.Clamp(Speed + throttle * Acceleration * dt, -MaxSpeed * 0.4f, MaxSpeed);
        else Speed = Mathf.MoveTowards(Speed, 0f, Acceleration * 0.6f * dt);
        // Turning scales with speed: none at a standstill, 90 degrees per second at speed 100, the
        // full 180 from 200 upwards. A negative speed flips the sign, so steering reverses when
        // backing up.
        Heading += steer * TurnRate * dt * Mathf.Clamp(Speed / 200f, -1f, 1f);

        var rt = RectTransform.Of(gameObject);
        float rad = Heading * Mathf.Deg2Rad;
        // Heading 0 gives (0, 1), straight up, and 90 gives (-1, 0), left, which matches the
        // rotation about Z set below.
        var pos = rt.anchoredPosition + new Vector2(-MathF.Sin(rad), MathF.Cos(rad)) * Speed * dt;
        var parent = rt.parentRect;
        if (parent != null)
        {
            // The car is anchored at the lot's centre, so its limits are plus and minus half the
            // lot, less a margin of 40.
            var half = parent.rect.size / 2f - new Vector2(40f, 40f);
            var clamped = Vector2.Clamp(pos, -half, half);
            // Applies on each frame the edge stops the car: a hit at 700 leaves 210, and pushing
            // on keeps cutting it.
            if (clamped != pos) Speed *= 0.3f;
            pos = clamped;
        }
        rt.anchoredPosition = pos;
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rad);
    }
}
