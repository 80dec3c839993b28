/*
 * Shows a VehicleController's state on screen during the drive test. Build creates the canvas,
 * gauge, drift panel and key legend, and stores the changing parts in the component's fields.
 * LateUpdate then copies the car's values into them each frame. Speed and drift texts are looked
 * up in static tables that MakeStrings fills once and that every DriveHud shares.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The drive test's heads-up display: speed in km/h, gear, a nitro bar and the drift angle
/// while sliding, plus the key legend. Readouts come from ready-made strings, so updating them
/// every frame allocates nothing.
/// </summary>
public sealed class DriveHud : Behaviour
{
    /// <summary>The key legend: what to press, and what it does, line by line.</summary>
    public static readonly (string keys, string action)[] Legend =
    {
        ("W / Up", "throttle"),
        ("S / Down", "brake, reverse"),
        ("A D / Left Right", "steer"),
        ("Space", "handbrake"),
        ("Shift", "nitro"),
        ("C", "camera"),
        ("R", "reset"),
    };

    /// <summary>Slip angle (degrees) above which the drift readout shows, and the speed (km/h) it needs.</summary>
    public const float DriftShowAngle = 8f, DriftShowSpeed = 20f;

    /// <summary>
    /// While this is null, LateUpdate returns early and the display keeps its last contents.
    /// </summary>
    public VehicleController car;
    public Text speedText, gearText, driftText;
    public Image nitroFill;
    public GameObject driftPanel;

    static string[] speeds, drifts;
    /// <summary>
    /// Indexed by gear number, with neutral at 0; reverse is handled in GearString.
    /// </summary>
    static readonly string[] forwardGears = { "N", "1", "2", "3", "4", "5", "6", "7", "8", "9" };
    const int MaxShownSpeed = 499;

    static void MakeStrings()
    {
        // Both tables are filled in the same call, so checking one is enough.
        if (speeds != null) return;
        speeds = new string[MaxShownSpeed + 1];
        for (int i = 0; i < speeds.Length; i++) speeds[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // One entry for each whole degree from 0 to 180 inclusive.
        drifts = new string[181];
        for (int i = 0; i < drifts.Length; i++) drifts[i] = "DRIFT " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "°";
    }

    /// <summary>
    /// Rounds, then clamps to the table: 87.6 gives "88", -3 gives "0" and 612 gives "499".
    /// </summary>
    public static string SpeedString(float kmh) { MakeStrings(); return speeds[Math.Clamp((int)MathF.Round(kmh), 0, MaxShownSpeed)]; }
    /// <summary>
    /// Any negative gear reads "R", 0 reads "N", and gears above 9 stay at "9".
    /// </summary>
    public static string GearString(int gear) => gear < 0 ? "R" : forwardGears[Math.Clamp(gear, 0, forwardGears.Length - 1)];
    /// <summary>
    /// Rounded and clamped like the speed, so 37.4 gives "DRIFT 37°".
    /// </summary>
    public static string DriftString(float degrees) { MakeStrings(); return drifts[Math.Clamp((int)MathF.Round(degrees), 0, 180)]; }

    /// <summary>
    /// Fills the tables up front so the first readout does not have to; the static methods still
    /// check, as they can be called without a HUD.
    /// </summary>
    protected override void Awake() => MakeStrings();

    /// <summary>
    /// Runs after the frame's Update calls, so changes to the car made there are shown in the same
    /// frame.
    /// </summary>
    protected override void LateUpdate()
    {
        if (car == null) return;
        if (speedText != null) speedText.text = SpeedString(car.speed);
        if (gearText != null) gearText.text = GearString(car.currentGear);
        // A NoS value of 100 fills the bar and 45 fills 0.45 of it; values outside 0 to 100 are
        // clamped.
        if (nitroFill != null) nitroFill.fillAmount = Mathf.Clamp01(car.NoS / 100f);
        // A grounded car at 30 km/h and 12 degrees counts as drifting; at 15 km/h it does not.
        // Angles of 150 and more are left out, since a slip near 180 means rolling backwards.
        bool drifting = car.isGrounded && car.speed > DriftShowSpeed && car.driftAngle > DriftShowAngle && car.driftAngle < 150f;
        // Switches the panel only when the state changes, not on every frame.
        if (driftPanel != null && driftPanel.activeSelf != drifting) driftPanel.SetActive(drifting);
        if (drifting && driftText != null) driftText.text = DriftString(car.driftAngle);
    }

    // ---- building ----

    static readonly Color PanelColour = new(0.04f, 0.05f, 0.07f, 0.55f);
    static readonly Color Accent = new(1f, 0.55f, 0.1f);

    /// <summary>
    /// Creates the whole HUD on its own canvas and returns the component, already bound to the
    /// given car.
    /// </summary>
    public static DriveHud Build(VehicleController car)
    {
        var canvas = Ui.Canvas("DriveHud", 10);
        var hud = canvas.gameObject.AddComponent<DriveHud>();
        hud.car = car;
        var root = canvas.transform;

        // Speed, gear and nitro at the bottom right.
        var gauge = Ui.Image("Gauge", root, PanelColour);
        gauge.raycastTarget = false;
        // Pivot and anchor are both the bottom right corner, so the offset is the gap to the
        // window's edges: 36 units each way. The drift and key panels use the same scheme at their
        // own edges.
        gauge.rectTransform.SetPivot(new Vector2(1f, 0f)).Place(new Vector2(1f, 0f), new Vector2(-36f, 36f), new Vector2(400f, 200f));
        hud.speedText = Label("Speed", gauge.transform, "0", 104, TextAnchor.MiddleRight, Color.white);
        hud.speedText.bold = true;
        hud.speedText.rectTransform.Place(new Vector2(0f, 1f), new Vector2(200f, -80f), new Vector2(220f, 120f));
        Label("Unit", gauge.transform, "km/h", 28, TextAnchor.LowerLeft, new Color(0.8f, 0.82f, 0.86f))
            .rectTransform.Place(new Vector2(0f, 1f), new Vector2(354f, -112f), new Vector2(80f, 40f));
        Label("GearLabel", gauge.transform, "GEAR", 20, TextAnchor.MiddleCenter, new Color(0.7f, 0.72f, 0.76f))
            .rectTransform.Place(new Vector2(0f, 1f), new Vector2(52f, -26f), new Vector2(80f, 30f));
        hud.gearText = Label("Gear", gauge.transform, "1", 56, TextAnchor.MiddleCenter, Accent);
        hud.gearText.bold = true;
        hud.gearText.rectTransform.Place(new Vector2(0f, 1f), new Vector2(52f, -78f), new Vector2(80f, 70f));

        Label("NitroLabel", gauge.transform, "NITRO", 20, TextAnchor.MiddleLeft, new Color(0.7f, 0.72f, 0.76f))
            .rectTransform.Place(new Vector2(0f, 0f), new Vector2(70f, 58f), new Vector2(110f, 28f));
        var bar = Ui.Image("Nitro", gauge.transform, new Color(0.15f, 0.17f, 0.2f, 0.9f));
        bar.raycastTarget = false;
        bar.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(360f, 18f));
        var fill = Ui.Image("Fill", bar.transform, new Color(0.2f, 0.75f, 1f));
        fill.raycastTarget = false;
        fill.rectTransform.Stretch(2f, 2f, 2f, 2f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        // Origin 0 makes the horizontal fill grow from the left.
        fill.fillOrigin = 0;
        hud.nitroFill = fill;

        // The drift angle, big and centred near the top while the car slides.
        var drift = Ui.Image("Drift", root, PanelColour);
        drift.raycastTarget = false;
        drift.rectTransform.SetPivot(new Vector2(0.5f, 1f)).Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(400f, 84f));
        hud.driftText = Label("DriftAngle", drift.transform, "DRIFT 0°", 52, TextAnchor.MiddleCenter, Accent);
        hud.driftText.bold = true;
        hud.driftText.rectTransform.Stretch();
        hud.driftPanel = drift.gameObject;
        // Starts hidden; LateUpdate shows it once the car drifts.
        drift.gameObject.SetActive(false);

        // The keys, top left: a column of keys and a column of what they do.
        var keys = Ui.Image("Keys", root, PanelColour);
        keys.raycastTarget = false;
        const float line = 30f;
        // The height follows the legend: seven rows of 30 plus 62 make 272, so a new entry
        // enlarges the panel by itself.
        keys.rectTransform.SetPivot(new Vector2(0f, 1f)).Place(new Vector2(0f, 1f), new Vector2(30f, -30f), new Vector2(400f, 62f + Legend.Length * line));
        Label("Title", keys.transform, "DRIVE TEST", 26, TextAnchor.UpperLeft, Accent).rectTransform.Stretch(18f, 12f, 18f, 0f);
        var keyColour = new Color(1f, 1f, 1f);
        var actionColour = new Color(0.78f, 0.8f, 0.85f);
        for (int i = 0; i < Legend.Length; i++)
        {
            // Rows go down from the panel's top: the first starts at -54 and the seventh at -234,
            // ending at -264, which leaves 8 units below it.
            float y = -54f - i * line;
            // The key column spans x 18 to 218 and the action column 222 to 392, inside the
            // panel's 400; longer texts need these widths adjusted.
            Label("Key " + (i + 1), keys.transform, Legend[i].keys, 22, TextAnchor.MiddleLeft, keyColour)
                .rectTransform.SetPivot(new Vector2(0f, 1f)).Place(new Vector2(0f, 1f), new Vector2(18f, y), new Vector2(200f, line));
            Label("Action " + (i + 1), keys.transform, Legend[i].action, 22, TextAnchor.MiddleLeft, actionColour)
                .rectTransform.SetPivot(new Vector2(0f, 1f)).Place(new Vector2(0f, 1f), new Vector2(222f, y), new Vector2(170f, line));
        }
        return hud;
    }

    /// <summary>
    /// Leaves placement to the caller, and turns off pointer hits so that the readouts do not block
    /// anything beneath them.
    /// </summary>
    static Text Label(string name, Transform parent, string text, int size, TextAnchor align, Color colour)
    {
        var t = Ui.Text(name, parent, text, size, align, colour);
        t.raycastTarget = false;
        return t;
    }
}
