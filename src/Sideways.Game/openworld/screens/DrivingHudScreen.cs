/*
 * Builds the HUD used at the wheel and hands its pieces out: world gets the objects it switches,
 * refs gets the buttons and the drift and air-time widgets, and the components added here get the
 * parts they work on. The car's instruments, buttons, score plates and controls hang under
 * CarStuff, one level inside the canvas. Plates are made first, then the tint that needs their
 * bars, and the hiding comes last. SpeedDigits makes the speed readout, and ChangeCarCamera
 * answers the camera button.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The driving HUD: speedometer, car buttons, drift score and the on-screen controls.</summary>
public static class DrivingHudScreen
{
    public static void Build(ScenesController world, PlayHudRefs refs, int order)
    {
        var canvas = Widgets.Canvas("GameplayCanvas", order);
        // A CanvasGroup at the root lets one alpha or interactable setting act on the whole HUD.
        canvas.gameObject.AddComponent<CanvasGroup>();
        world.GameplayCanvasObject = canvas.gameObject;

        var carStuff = Ui.Element("CarStuff", canvas.transform);
        carStuff.Stretch();
        world.CarStuff = carStuff.gameObject;

        // Speedometer.
        var speedo = Widgets.Plate("Speedometer", carStuff.transform, BottomRight, new Vector2(-220f, 150f), new Vector2(380f, 240f));
        // On the plate's 380 width the dial covers 15 to 185 and the speed digits 205 to 355, so
        // widening either soon makes them meet.
        var dial = Ui.Image("RevDial", speedo.transform, new Color(1f, 1f, 1f, 0.08f), Theme.Circle);
        dial.raycastTarget = false;
        dial.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(170f, 170f));
        // A point without size at the dial's centre. The needle hangs from it, so turning this
        // element swings the needle round the hub.
        var needlePivot = Ui.Element("ArrowForRpm", dial.transform, new Vector2(0f, 0f));
        needlePivot.Place(Centre, Vector2.Zero, Vector2.Zero);
        var needle = Ui.Image("Needle", needlePivot.transform, Theme.Accent);
        needle.raycastTarget = false;
        // Raised by 34, half of its 68 length, so that the lower end sits exactly on the pivot.
        // Change the length and the offset has to change with it.
        needle.rectTransform.Place(Centre, new Vector2(0f, 34f), new Vector2(6f, 68f));
        var hub = Ui.Image("Hub", dial.transform, Color.white, Theme.Circle);
        hub.raycastTarget = false;
        hub.rectTransform.Place(Centre, Vector2.Zero, new Vector2(18f, 18f));
        world.ArrowForRpm = needlePivot.gameObject;
        // The two ends lie evenly about 0, the upright pose the needle is built in: from 120 to
        // -120 is a sweep of 240.
        world.minPos = 120f;
        world.MaxPos = -120f;
        var rev = Widgets.Bar("RevFill", speedo.transform, new Vector2(0f, -96f), new Vector2(340f, 16f));
        var speedDigits = SpeedDigits(speedo.transform, new Vector2(280f, 22f));
        Widgets.Label("SpeedUnit", speedo.transform, "KM/H", 24, new Vector2(0f, 0.5f), new Vector2(280f, -45f), new Vector2(200f, 30f), Theme.Muted, bold: true);
        Widgets.Label("GearLabel", speedo.transform, "GEAR", 18, new Vector2(0f, 0.5f), new Vector2(100f, -40f), new Vector2(80f, 24f), Theme.Muted);
        var gear = Widgets.Label("GearText", speedo.transform, "N", 34, new Vector2(0f, 0.5f), new Vector2(100f, -66f), new Vector2(80f, 36f), Theme.Accent, bold: true);
        // Sits on CarStuff, so it is active only while the car part of the HUD is.
        var instruments = carStuff.gameObject.AddComponent<DrivingHud>();
        instruments.SpeedDigits = speedDigits;
        instruments.GearText = gear;
        instruments.RevFill = rev;

        // Car buttons down the right edge, above the speedometer.
        refs.ExitButton = Widgets.KeyButton("CarExitButton", carStuff.transform, "EXIT CAR", "E", () => world.SetControls(false),
            BottomRight, new Vector2(-170f, 600f), new Vector2(260f, 84f), primary: true);
        // One button under two fields of world: switching the object through either one shows or
        // hides the same button.
        world.CarExitButton = refs.ExitButton.gameObject;
        world.CarExitBtn = refs.ExitButton.gameObject;
        refs.ResetButton = Widgets.KeyButton("ResetCarButton", carStuff.transform, "RESET", "R", world.ResetCar,
            BottomRight, new Vector2(-170f, 496f), new Vector2(260f, 76f));
        world.carResetBtn = refs.ResetButton.gameObject;
        // Measured from the bottom edge, the column runs camera 362 to 438, reset 458 to 534 and
        // exit 558 to 642, all above the speedometer, whose top is at 270.
        refs.CameraButton = Widgets.KeyButton("CameraButton", carStuff.transform, "CAMERA", "C", ChangeCarCamera,
            BottomRight, new Vector2(-170f, 400f), new Vector2(260f, 76f));

        // Drift score: the banked total at the top, the running combo below it.
        var total = Widgets.Plate("DriftTotal", carStuff.transform, Top, new Vector2(0f, -60f), new Vector2(360f, 92f));
        Widgets.Label("DriftTotalLabel", total.transform, "DRIFT TOTAL", 20, Top, new Vector2(0f, -18f), new Vector2(340f, 26f), Theme.Muted, bold: true);
        refs.TotalScoreText = Widgets.Label("TotalScoreText", total.transform, "000", 44, Centre, new Vector2(0f, -10f), new Vector2(340f, 56f), bold: true);

        // The total's plate covers 14 to 106 below the top edge and this one 115 to 225, which
        // leaves a gap of 9.
        var combo = Widgets.Plate("ScoreBG", carStuff.transform, Top, new Vector2(0f, -170f), new Vector2(440f, 110f), new Color(0.30f, 0.14f, 0.02f, 0.85f));
        refs.ScoreBG = combo.gameObject;
        Widgets.Label("ComboLabel", combo.transform, "DRIFT COMBO", 18, Top, new Vector2(0f, -12f), new Vector2(400f, 22f), Theme.Muted, bold: true);
        refs.ScoreText = Widgets.Label("ScoreText", combo.transform, "", 44, Centre, new Vector2(-50f, 4f), new Vector2(320f, 50f), Theme.Gold, bold: true);
        // Same place, size and font size as ScoreText, so the two lie exactly over each other.
        // Move or resize them together.
        refs.WithoutanimText = Widgets.Label("WithoutanimText", combo.transform, "", 44, Centre, new Vector2(-50f, 4f), new Vector2(320f, 50f), Color.white, bold: true);
        refs.ScoreMultiplierText = Widgets.Label("ScoreMultiplierText", combo.transform, "1X", 36, Centre, new Vector2(160f, 4f), new Vector2(110f, 50f), Theme.Accent, bold: true);
        refs.DriftFiller = Widgets.Bar("DriftFiller", combo.transform, new Vector2(0f, -36f), new Vector2(400f, 14f));
        // Only the plate is switched off. Its texts and bar stay active themselves, so turning on
        // refs.ScoreBG brings back the whole combo display in one call.
        combo.gameObject.SetActive(false);

        // What a slide that does not score yet is missing, said briefly under the combo.
        var hint = Widgets.Label("DriftHintText", carStuff.transform, "", 40, Top, new Vector2(0f, -262f), new Vector2(600f, 54f), Theme.Gold, bold: true);
        // The component goes on CarStuff and not on the label, so hiding the label's object would
        // not stop it.
        carStuff.gameObject.AddComponent<DriftHint>().HintText = hint;

        var air = Widgets.Plate("AirTimeUi", carStuff.transform, Top, new Vector2(0f, -290f), new Vector2(360f, 96f), new Color(0.04f, 0.16f, 0.30f, 0.85f));
        refs.AirTimeUi = air.gameObject;
        Widgets.Label("AirTimeLabel", air.transform, "AIR TIME", 20, Top, new Vector2(-60f, -18f), new Vector2(200f, 26f), Theme.Muted, bold: true);
        refs.AirtimeText = Widgets.Label("AirtimeText", air.transform, "", 40, Centre, new Vector2(-60f, -10f), new Vector2(220f, 50f), Color.white, bold: true);
        // Laid exactly over AirtimeText, as the two score texts are on the combo plate. Keep their
        // positions and sizes equal.
        refs.WithOutAnimAirtimeText = Widgets.Label("WithOutAnimAirtimeText", air.transform, "", 40, Centre, new Vector2(-60f, -10f), new Vector2(220f, 50f), Color.white, bold: true);
        refs.AirtimeMultiplierText = Widgets.Label("AirtimeMultiplierText", air.transform, "1X", 34, Centre, new Vector2(120f, 0f), new Vector2(100f, 50f), Theme.Accent, bold: true);
        refs.AirtimeFill = Widgets.Bar("AirtimeFill", air.transform, new Vector2(0f, -38f), new Vector2(320f, 10f));
        air.gameObject.SetActive(false);


        // The on-screen driving controls; a hand-over holds the brake for a moment.
        var controls = Ui.Element("DrivingControls", carStuff.transform);
        controls.Stretch();
        refs.DrivingControls = controls.gameObject;
        DrivingControls.Build(controls.gameObject, out var brake);
        world.kvcuiController = brake;

        // The paint chosen in the garage tints the needle and the bars.
        var tint = canvas.gameObject.AddComponent<HUDColorApplier>();
        // This must come after the plates: refs.DriftFiller and refs.AirtimeFill are set only when
        // their bars are made above.
        tint.HUDElements.Add(needle);
        tint.HUDElements.Add(rev);
        tint.HUDElements.Add(refs.DriftFiller);
        tint.HUDElements.Add(refs.AirtimeFill);

        // Two switches in series: the car HUD is seen only when both world.GameplayCanvasObject
        // and world.CarStuff are active.
        carStuff.gameObject.SetActive(false);
        canvas.gameObject.SetActive(false);
    }

    /// <summary>Three seven-segment digits, right-aligned, so the speed reads like an instrument.</summary>
    static SpriteDigit SpeedDigits(Transform parent, Vector2 position)
    {
        var group = Ui.Element("SpeedDigits", parent);
        group.Place(new Vector2(0f, 0.5f), position, new Vector2(3 * 50f, 80f));
        var slots = new Image[3];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = Ui.Image("DigitImage" + i, group.transform, Color.white, SpriteArt.Digits[0]);
            slot.raycastTarget = false;
            slot.preserveAspect = true;
            // The centres fall at 25, 75 and 125, so three slots of 50 fill the group's 150 from
            // edge to edge, slot 0 on the left. A fourth digit would need a wider group as well as
            // a longer array.
            slot.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(25f + 50f * i, 0f), new Vector2(50f, 80f));
            slots[i] = slot;
        }
        var digits = group.gameObject.AddComponent<SpriteDigit>();
        digits.Alignment = SpriteDigitAlignment.RIGHT;
        digits.DigitSprites = SpriteArt.Digits;
        digits.DigitImage = slots;
        // Keeps the readout lit at a speed of 0, when the car stands still.
        digits.HideIfZero = false;
        digits.logNumbers = false;
        return digits;
    }

    /// <summary>
    /// Looks the camera up at each press and not in Build, so it follows whichever camera is active
    /// at that moment. With no registry or no active camera the press does nothing.
    /// </summary>
    static void ChangeCarCamera()
    {
        var reg = VehicleSceneRegistry.Current;
        var cam = reg ? reg.activePlayerCamera : null;
        if (cam) cam.ChangeCamera();
    }
}
