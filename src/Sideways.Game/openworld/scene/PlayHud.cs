/*
 * Builds the open world's screens in code and hands their parts to whoever drives them. Build runs
 * one helper per screen; each creates its canvas and stores the objects to be switched or written
 * on ScenesController or MiniGameController, while buttons and drift widgets go into PlayHudRefs.
 * The keys are bound last, when the buttons exist. Most screens are left switched off for the
 * controllers to show, but the cut-scene canvas starts on, and HideWith takes it down together
 * with its skip button.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>What the HUD builder made that the rest of the scene wires to (the drift display, the controls host).</summary>
public sealed class PlayHudRefs
{
    public GameObject DrivingControls;
    /// <summary>
    /// ScoreText and WithoutanimText sit on the same spot of the combo plate; TotalScoreText has a
    /// plate of its own.
    /// </summary>
    public Text TotalScoreText, ScoreText, WithoutanimText, ScoreMultiplierText;
    public GameObject ScoreBG;
    public Image DriftFiller;
    public GameObject AirTimeUi;
    public Text AirtimeText, WithOutAnimAirtimeText, AirtimeMultiplierText;
    public Image AirtimeFill;
    public HudKeys Keys;
    /// <summary>
    /// Collected so that Build can bind keys to them once all the screens are made.
    /// </summary>
    public Button EnterButton, ExitButton, ResetButton, CameraButton, PauseButton, ResumeButton, ObjectiveButton, SkipButton;
}

/// <summary>
/// The open world's screens: the on-foot and driving HUDs, cash, drift score, minimap, the
/// cut-scene skip, the start objective, the wasted banner, the pause menu, the result screen and
/// the fade; every button the keyboard can press shows its key.
/// </summary>
public static class PlayHud
{
    /// <summary>
    /// Anchors are fractions of the parent, with 0,0 at the bottom left and 1,1 at the top right.
    /// Offsets from a right or top anchor therefore have to be negative to move inwards, as in
    /// (-220, 150) from BottomRight.
    /// </summary>
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>
    /// Stacking of the canvases, higher in front: the pause menu (80) covers the wasted banner
    /// (60), and the fade (150) covers everything built here. The on-foot and driving HUDs share
    /// one order. Keys depend on this too, since a shared key goes to the top-most button.
    /// </summary>
    public const int MinimapOrder = 10, HudOrder = 20, SharedOrder = 30, CutSceneOrder = 40, ObjectiveOrder = 50,
        WastedOrder = 60, PauseOrder = 80, ResultOrder = 90, FaderOrder = 150;

    /// <summary>
    /// Needs a live world and life, which are written to throughout; ads may be null, as it is only
    /// tested when a reward button is clicked. Each call creates a fresh set of canvases, so call
    /// it once per scene.
    /// </summary>
    public static PlayHudRefs Build(ScenesController world, MiniGameController life, AdsManager ads)
    {
        var refs = new PlayHudRefs();
        var keysHost = new GameObject("HudKeys");
        refs.Keys = keysHost.AddComponent<HudKeys>();

        BuildMinimap(world);
        BuildDrivingHud(world, refs);
        BuildOnFootHud(world, refs);
        BuildShared(world, life, refs);
        BuildCutScene(world, refs);
        BuildObjective(world, refs);
        BuildWasted(world);
        BuildPause(world, life, refs);
        BuildResult(life, ads);
        BuildFader(world);

        life.LoadingCanvasObject = LoadingOverlays.LoadingCanvas();
        life.SimpleLoading = LoadingOverlays.SimpleLoading();

        // Binding has to follow the builders: HudKeys.Bind skips null buttons without a word, so
        // an earlier call would leave the keys dead and raise no error.
        var keys = refs.Keys;
        // One key, two buttons that take turns: the one that can be pressed now wins.
        keys.Bind(Key.E, GamepadButton.North, refs.ExitButton, refs.EnterButton);
        keys.Bind(Key.R, GamepadButton.East, refs.ResetButton);
        keys.Bind(Key.C, GamepadButton.RightStick, refs.CameraButton);
        // The pause menu's canvas (80) lies in front of the one with the pause button (30), so
        // while the menu is open Escape reaches resume, and otherwise pause.
        keys.Bind(Key.Escape, GamepadButton.Start, refs.ResumeButton, refs.PauseButton);
        keys.Bind(Key.Enter, GamepadButton.South, refs.ObjectiveButton);
        keys.Bind(Key.Tab, refs.SkipButton);
        return refs;
    }

    // ---- minimap ----

    static void BuildMinimap(ScenesController world)
    {
        var canvas = HudStyle.Canvas("MinimapCanvas", MinimapOrder);
        var frame = Ui.Element("Minimap", canvas.transform);
        // Positions are centres: 190 less half of 320 leaves a margin of 30 to the left and bottom
        // edges.
        frame.Place(BottomLeft, new Vector2(190f, 190f), new Vector2(320f, 320f));
        var view = frame.gameObject.AddComponent<MapView>();
        view.round = true;
        view.rimColor = HudStyle.Accent;
        view.markerScale = 1.2f;
        HudStyle.Label("MinimapNorth", frame.transform, "MAP", 20, Top, new Vector2(0f, 16f), new Vector2(120f, 30f), HudStyle.Muted, bold: true);
        // The canvas itself is the switch here, so the world shows or hides the frame, map and
        // label in one go.
        canvas.gameObject.SetActive(false);
        world.MinimapCanvas = canvas.gameObject;
    }

    // ---- driving ----

    static void BuildDrivingHud(ScenesController world, PlayHudRefs refs)
    {
        var canvas = HudStyle.Canvas("GameplayCanvas", HudOrder);
        canvas.gameObject.AddComponent<CanvasGroup>();
        world.GameplayCanvasObject = canvas.gameObject;

        var carStuff = Ui.Element("CarStuff", canvas.transform);
        carStuff.Stretch();
        world.CarStuff = carStuff.gameObject;

        // Speedometer.
        var speedo = HudStyle.Plate("Speedometer", carStuff.transform, BottomRight, new Vector2(-220f, 150f), new Vector2(380f, 240f));
        var dial = Ui.Image("RevDial", speedo.transform, new Color(1f, 1f, 1f, 0.08f), HudStyle.Circle);
        dial.raycastTarget = false;
        dial.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(100f, 0f), new Vector2(170f, 170f));
        // A pivot without size at the centre of the dial. Turning it swings the needle round the
        // hub; turning the needle itself would spin it about its own middle.
        var needlePivot = Ui.Element("ArrowForRpm", dial.transform, new Vector2(0f, 0f));
        needlePivot.Place(Centre, Vector2.Zero, Vector2.Zero);
        var needle = Ui.Image("Needle", needlePivot.transform, HudStyle.Accent);
        needle.raycastTarget = false;
        // Half of the 68 length equals the offset of 34, so the foot of the needle rests exactly
        // on the pivot. Change the two together.
        needle.rectTransform.Place(Centre, new Vector2(0f, 34f), new Vector2(6f, 68f));
        var hub = Ui.Image("Hub", dial.transform, Color.white, HudStyle.Circle);
        hub.raycastTarget = false;
        hub.rectTransform.Place(Centre, Vector2.Zero, new Vector2(18f, 18f));
        world.ArrowForRpm = needlePivot.gameObject;
        // DrivingHud blends between these two angles by revs: none gives 120, half gives 0 with
        // the needle straight up, and full gives -120.
        world.minPos = 120f;
        world.MaxPos = -120f;
        var rev = UiKit.Bar("RevFill", speedo.transform, new Vector2(0f, -96f), new Vector2(340f, 16f));
        var speedText = HudStyle.Label("SpeedText", speedo.transform, "0", 92, new Vector2(0f, 0.5f), new Vector2(280f, 20f), new Vector2(200f, 110f), bold: true);
        HudStyle.Label("SpeedUnit", speedo.transform, "KM/H", 24, new Vector2(0f, 0.5f), new Vector2(280f, -45f), new Vector2(200f, 30f), HudStyle.Muted, bold: true);
        HudStyle.Label("GearLabel", speedo.transform, "GEAR", 18, new Vector2(0f, 0.5f), new Vector2(100f, -40f), new Vector2(80f, 24f), HudStyle.Muted);
        var gear = HudStyle.Label("GearText", speedo.transform, "N", 34, new Vector2(0f, 0.5f), new Vector2(100f, -66f), new Vector2(80f, 36f), HudStyle.Accent, bold: true);
        // SpeedDigits is left unset, so the speed goes to SpeedText. The "0" and "N" given to the
        // labels show until a vehicle is active.
        var instruments = carStuff.gameObject.AddComponent<DrivingHud>();
        instruments.SpeedText = speedText;
        instruments.GearText = gear;
        instruments.RevFill = rev;

        // Car buttons down the right edge, above the speedometer.
        refs.ExitButton = HudStyle.KeyButton("CarExitButton", carStuff.transform, "EXIT CAR", "E", () => world.SetControls(false),
            BottomRight, new Vector2(-170f, 600f), new Vector2(260f, 84f), primary: true);
        // Both fields hold the same object, so switching either one switches the exit button.
        world.CarExitButton = refs.ExitButton.gameObject;
        world.CarExitBtn = refs.ExitButton.gameObject;
        refs.ResetButton = HudStyle.KeyButton("ResetCarButton", carStuff.transform, "RESET", "R", world.ResetCar,
            BottomRight, new Vector2(-170f, 496f), new Vector2(260f, 76f));
        world.carResetBtn = refs.ResetButton.gameObject;
        refs.CameraButton = HudStyle.KeyButton("CameraButton", carStuff.transform, "CAMERA", "C", ChangeCarCamera,
            BottomRight, new Vector2(-170f, 400f), new Vector2(260f, 76f));

        // Drift score: the banked total at the top, the running combo below it.
        var total = HudStyle.Plate("DriftTotal", carStuff.transform, Top, new Vector2(0f, -60f), new Vector2(360f, 92f));
        HudStyle.Label("DriftTotalLabel", total.transform, "DRIFT TOTAL", 20, Top, new Vector2(0f, -18f), new Vector2(340f, 26f), HudStyle.Muted, bold: true);
        refs.TotalScoreText = HudStyle.Label("TotalScoreText", total.transform, "000", 44, Centre, new Vector2(0f, -10f), new Vector2(340f, 56f), bold: true);

        // The plates stack down from the top edge without touching: the total ends at -106, this
        // one covers -115 to -225, and the air-time plate starts at -242. All three can be shown
        // together.
        var combo = HudStyle.Plate("ScoreBG", carStuff.transform, Top, new Vector2(0f, -170f), new Vector2(440f, 110f), new Color(0.30f, 0.14f, 0.02f, 0.85f));
        refs.ScoreBG = combo.gameObject;
        refs.ScoreText = HudStyle.Label("ScoreText", combo.transform, "", 52, Centre, new Vector2(-50f, 10f), new Vector2(320f, 64f), HudStyle.Gold, bold: true);
        // Has the same place and box as ScoreText, so the two overlap exactly if both carry text;
        // they start empty.
        refs.WithoutanimText = HudStyle.Label("WithoutanimText", combo.transform, "", 52, Centre, new Vector2(-50f, 10f), new Vector2(320f, 64f), Color.white, bold: true);
        refs.ScoreMultiplierText = HudStyle.Label("ScoreMultiplierText", combo.transform, "1X", 40, Centre, new Vector2(160f, 10f), new Vector2(110f, 56f), HudStyle.Accent, bold: true);
        refs.DriftFiller = UiKit.Bar("DriftFiller", combo.transform, new Vector2(0f, -36f), new Vector2(400f, 14f));
        // Hidden separately from CarStuff, so the combo plate stays away when the driving HUD
        // comes up, until ScoreBG is switched on.
        combo.gameObject.SetActive(false);

        var air = HudStyle.Plate("AirTimeUi", carStuff.transform, Top, new Vector2(0f, -290f), new Vector2(360f, 96f), new Color(0.04f, 0.16f, 0.30f, 0.85f));
        refs.AirTimeUi = air.gameObject;
        HudStyle.Label("AirTimeLabel", air.transform, "AIR TIME", 20, Top, new Vector2(-60f, -18f), new Vector2(200f, 26f), HudStyle.Muted, bold: true);
        refs.AirtimeText = HudStyle.Label("AirtimeText", air.transform, "", 40, Centre, new Vector2(-60f, -10f), new Vector2(220f, 50f), Color.white, bold: true);
        // Laid exactly over AirtimeText, like the pair on the combo plate.
        refs.WithOutAnimAirtimeText = HudStyle.Label("WithOutAnimAirtimeText", air.transform, "", 40, Centre, new Vector2(-60f, -10f), new Vector2(220f, 50f), Color.white, bold: true);
        refs.AirtimeMultiplierText = HudStyle.Label("AirtimeMultiplierText", air.transform, "1X", 34, Centre, new Vector2(120f, 0f), new Vector2(100f, 50f), HudStyle.Accent, bold: true);
        refs.AirtimeFill = UiKit.Bar("AirtimeFill", air.transform, new Vector2(0f, -38f), new Vector2(320f, 10f));
        air.gameObject.SetActive(false);


        // The on-screen driving controls; a hand-over holds the brake for a moment.
        var controls = Ui.Element("DrivingControls", carStuff.transform);
        controls.Stretch();
        refs.DrivingControls = controls.gameObject;
        // The returned button set can be ignored because it is a component on the host and lives
        // on there; only the brake is needed here, for the world to hold.
        DrivingControls.Build(controls.gameObject, out var brake);
        world.kvcuiController = brake;

        // Two switches lie on the path to the instruments, the canvas and CarStuff. Both start
        // off, and both have to be on before anything here shows or updates.
        carStuff.gameObject.SetActive(false);
        canvas.gameObject.SetActive(false);
    }

    /// <summary>
    /// Looks up the camera at each click instead of keeping one, so the button follows a change of
    /// car. Without a registry or an active camera the click does nothing.
    /// </summary>
    static void ChangeCarCamera()
    {
        var reg = VehicleSceneRegistry.Current;
        var cam = reg ? reg.activePlayerCamera : null;
        if (cam) cam.ChangeCamera();
    }

    // ---- on foot ----

    static void BuildOnFootHud(ScenesController world, PlayHudRefs refs)
    {
        var canvas = HudStyle.Canvas("TpsCanvas", HudOrder);
        world.TpsCanvas = canvas.gameObject;
        var root = Ui.Element("TpsRoot", canvas.transform);
        root.Stretch();
        var controls = Ui.Element("TpsControls", root.transform);
        controls.Stretch();
        // The canvas stays active and the group hides what is below it: at alpha 0 and not
        // interactable, the hint and the enter button are neither seen nor pressed. Showing them
        // means raising both values, not activating an object.
        var group = controls.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        var hint = HudStyle.Plate("WalkHint", controls.transform, Bottom, new Vector2(0f, 60f), new Vector2(860f, 60f));
        HudStyle.Label("WalkHintText", hint.transform, "W A S D  walk      SHIFT  run      SPACE  jump      drag  look round", 24,
            Centre, Vector2.Zero, new Vector2(840f, 40f), Color.white);

        // In the control group, so it stays dark and dead until the start objective is confirmed.
        refs.EnterButton = HudStyle.KeyButton("CarEnterButton", controls.transform, "ENTER CAR", "E", world.EnterCarBtnClicked,
            BottomRight, new Vector2(-230f, 300f), new Vector2(340f, 110f), primary: true, fontSize: 38);
        // A second switch besides the group: the button can be used only when its own object is
        // active and the group is raised.
        refs.EnterButton.gameObject.SetActive(false);
        world.CarEnterButton = refs.EnterButton.gameObject;
    }

    // ---- cash and pause ----

    static void BuildShared(ScenesController world, MiniGameController life, PlayHudRefs refs)
    {
        var canvas = HudStyle.Canvas("SameCanvas", SharedOrder);
        world.SameCanvas = canvas.gameObject;
        // Both controllers hold the same canvas, so when one hides it the cash and the pause
        // button are gone for the other as well.
        life.SameCanvas = canvas.gameObject;

        var cash = HudStyle.Plate("CashDisplay", canvas.transform, TopLeft, new Vector2(190f, -58f), new Vector2(320f, 80f));
        var coin = Ui.Image("Coin", cash.transform, HudStyle.Gold, HudStyle.Circle);
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(48f, 48f));
        HudStyle.Label("CoinMark", coin.transform, "$", 30, Centre, new Vector2(0f, 1f), new Vector2(48f, 48f), HudStyle.Ink, bold: true);
        life.TotalGamePlaycash = HudStyle.Label("TotalGamePlaycash", cash.transform, "0", 40, new Vector2(0f, 0.5f), new Vector2(180f, 0f),
            new Vector2(200f, 56f), Color.white, bold: true, align: TextAnchor.MiddleLeft);
        // Lies exactly over TotalGamePlaycash in the cash colour, so while active it tints or
        // covers the white total beneath it.
        life.AnimCashUpdate = HudStyle.Label("AnimCashUpdate", cash.transform, "0", 40, new Vector2(0f, 0.5f), new Vector2(180f, 0f),
            new Vector2(200f, 56f), HudStyle.Cash, bold: true, align: TextAnchor.MiddleLeft);
        life.AnimCashUpdate.gameObject.AddComponent<DeActiveObj>().timetoOff = 1f;
        life.AnimCashUpdate.gameObject.SetActive(false);

        var gain = Ui.Element("CashAnim", canvas.transform);
        // Placed just under the cash plate, which ends at -98 while this box begins at -102.
        gain.Place(TopLeft, new Vector2(190f, -130f), new Vector2(300f, 56f));
        HudStyle.Label("CashAnimText", gain.transform, "+0", 40, Centre, Vector2.Zero, new Vector2(300f, 56f), HudStyle.Cash, bold: true);
        gain.gameObject.AddComponent<DeActiveObj>().timetoOff = 1.6f;
        gain.gameObject.SetActive(false);
        // The world gets the parent object, so the "+0" label has to be reached as its child when
        // an amount is written.
        world.CashAnim = gain.gameObject;

        refs.PauseButton = HudStyle.KeyButton("PauseButton", canvas.transform, "II", "Esc", life.DisplayPauseMenu,
            TopRight, new Vector2(-80f, -60f), new Vector2(96f, 84f), fontSize: 36);
        canvas.gameObject.SetActive(false);
    }

    // ---- cut-scene and objective ----

    static void BuildCutScene(ScenesController world, PlayHudRefs refs)
    {
        var canvas = HudStyle.Canvas("CutSceneCanvas", CutSceneOrder);
        // Each entry serves as anchor height and as pivot, so one loop makes both bars: the top
        // one hangs down from the upper edge and the bottom one grows up from the lower edge.
        var bars = new[] { Top, Bottom };
        foreach (var edge in bars)
        {
            var bar = Ui.Image(edge == Top ? "LetterboxTop" : "LetterboxBottom", canvas.transform, new Color(0f, 0f, 0f, 0.85f));
            bar.raycastTarget = false;
            bar.rectTransform.SetAnchors(new Vector2(0f, edge.Y), new Vector2(1f, edge.Y)).SetPivot(edge);
            // The anchors already span the full width, so 0 here adds nothing to it, and 110 is
            // the actual height.
            bar.rectTransform.sizeDelta = new Vector2(0f, 110f);
            bar.rectTransform.anchoredPosition = Vector2.Zero;
        }
        // The height of 55 is half of the 110 bar, which centres the title in the lower letterbox;
        // the skip button uses the same height.
        HudStyle.Label("CutSceneTitle", canvas.transform, "SIDEWAYS CITY", 54, Bottom, new Vector2(-300f, 55f), new Vector2(900f, 70f), HudStyle.Accent, bold: true, align: TextAnchor.MiddleLeft);
        refs.SkipButton = HudStyle.KeyButton("SkipCutSceneButton", canvas.transform, "SKIP INTRO (AD)", "Tab", world.WatchVideoToSkipCutScene,
            BottomRight, new Vector2(-210f, 55f), new Vector2(340f, 76f));
        world.SkipCutSceneButton = refs.SkipButton.gameObject;
        // The skip button lives on the letterbox: both go when the cut-scene ends.
        refs.SkipButton.gameObject.AddComponent<HideWith>().other = canvas.gameObject;
        // Left on, unlike the minimap, driving and cash canvases, because the scene opens with the
        // fly-over.
        canvas.gameObject.SetActive(true);
    }

    /// <summary>
    /// Only the panel is switched off at the end; its canvas stays active, so activating
    /// StartObjectivePanel is enough to show the briefing.
    /// </summary>
    static void BuildObjective(ScenesController world, PlayHudRefs refs)
    {
        var canvas = HudStyle.Canvas("ObjectiveCanvas", ObjectiveOrder);
        // A light dim and a card in the lower third: the city stays in view behind the briefing.
        var panel = HudStyle.Dim("StartObjectivePanel", canvas.transform, new Color(0f, 0f, 0f, 0.22f));
        // Measured from the centre of a 1080 high canvas, the card covers -215 to -445, which
        // leaves 95 free above the bottom edge.
        var card = UiKit.CardPanel("ObjectiveCard", panel.transform, new Vector2(1040f, 230f), new Vector2(0f, -330f));
        UiKit.Label("ObjectiveTitle", card.transform, "OBJECTIVE", 44, new Vector2(-300f, 70f), new Vector2(400f, 60f), UiKit.Accent, bold: true, align: TextAnchor.MiddleLeft);
        UiKit.Label("ObjectiveText", card.transform,
            "Your car is parked right next to you. Walk up to it and get in, then take it out on the streets: hold long, fast slides to build a combo and bank cash.",
            28, new Vector2(-130f, -25f), new Vector2(740f, 120f), Color.white, align: TextAnchor.MiddleLeft);
        refs.ObjectiveButton = HudStyle.KeyButton("ObjectiveOkButton", card.transform, "LET'S GO", "Enter", world.ObjectiveOk,
            Centre, new Vector2(370f, -10f), new Vector2(240f, 96f), primary: true, fontSize: 36);
        panel.gameObject.SetActive(false);
        world.StartObjectivePanel = panel.gameObject;
    }

    // ---- wasted ----

    static void BuildWasted(ScenesController world)
    {
        var canvas = HudStyle.Canvas("WastedCanvas", WastedOrder);
        var panel = Ui.Panel("WastedPanel", canvas.transform, new Color(0.35f, 0f, 0f, 0.45f));
        // Neither the tint nor the band takes the pointer, so the banner shows over the game
        // without blocking the controls behind it.
        panel.raycastTarget = false;
        var band = Ui.Image("WastedBand", panel.transform, new Color(0f, 0f, 0f, 0.75f));
        band.raycastTarget = false;
        band.rectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        // Stretched from side to side by its anchors, so the band keeps the full width of any
        // window at a height of 200.
        band.rectTransform.sizeDelta = new Vector2(0f, 200f);
        HudStyle.Label("WastedText", band.transform, "WASTED", 120, Centre, new Vector2(0f, 16f), new Vector2(900f, 140f), HudStyle.Danger, bold: true);
        HudStyle.Label("WastedHint", band.transform, "Fished out of the water. Back on land in a moment...", 28, Centre, new Vector2(0f, -70f), new Vector2(1000f, 40f), HudStyle.Muted);
        panel.gameObject.AddComponent<DeActiveObj>().timetoOff = 3f;
        panel.gameObject.SetActive(false);
        world.WastedPanel = panel.gameObject;
    }

    // ---- pause ----

    static void BuildPause(ScenesController world, MiniGameController life, PlayHudRefs refs)
    {
        var canvas = HudStyle.Canvas("PauseCanvas", PauseOrder);
        var panel = HudStyle.Dim("PauseMenu", canvas.transform);
        var card = UiKit.CardPanel("PauseCard", panel.transform, new Vector2(620f, 660f));
        UiKit.Label("PauseTitle", card.transform, "PAUSED", 64, new Vector2(0f, 250f), new Vector2(560f, 90f), UiKit.Accent, bold: true);
        refs.ResumeButton = HudStyle.KeyButton("ResumeButton", card.transform, "RESUME", "Esc", life.RemovePauseMenu,
            Centre, new Vector2(0f, 110f), new Vector2(440f, 96f), primary: true, fontSize: 38);
        // Free roam has no finish line, so the player ends the run here and banks the drift score.
        HudStyle.KeyButton("EndRunButton", card.transform, "END RUN", null, () =>
        {
            // Takes the pause menu down before ending the run, so that it is not still up when the
            // results appear.
            life.RemovePauseMenu();
            life.GameOver();
        }, Centre, new Vector2(0f, 0f), new Vector2(440f, 84f));
        // A null key leaves out the key cap, and Build binds none, so restart, end run and home
        // respond to a click only.
        HudStyle.KeyButton("RestartButton", card.transform, "RESTART", null, life.RestartGame, Centre, new Vector2(0f, -100f), new Vector2(440f, 84f));
        HudStyle.KeyButton("HomeButton", card.transform, "HOME", null, () =>
        {
            world.HideMediumBanner();
            life.ReturnToMainMenu();
            // The listener volume is static and not tied to this scene, so the saved setting is
            // put back on the way out; with nothing saved it becomes full volume.
            AudioListener.volume = Prefs.GetFloat(ScenesController.VolumeKey, 1f);
        }, Centre, new Vector2(0f, -200f), new Vector2(440f, 84f));
        panel.gameObject.SetActive(false);
        life.PauseMenu = panel.gameObject;
    }

    // ---- result ----

    static void BuildResult(MiniGameController life, AdsManager ads)
    {
        var canvas = HudStyle.Canvas("ResultCanvas", ResultOrder);
        var panel = HudStyle.Dim("ResultScreen", canvas.transform, new Color(0f, 0f, 0f, 0.7f));
        var card = UiKit.CardPanel("ResultCard", panel.transform, new Vector2(1100f, 760f));
        UiKit.Label("ResultTitle", card.transform, "RUN COMPLETE", 64, new Vector2(0f, 310f), new Vector2(1000f, 90f), UiKit.Accent, bold: true);

        UiKit.Label("ScoreLabel", card.transform, "DRIFT SCORE", 26, new Vector2(-250f, 215f), new Vector2(400f, 36f), UiKit.Muted, bold: true);
        life.HScore = UiKit.Label("HScore", card.transform, "0", 64, new Vector2(-250f, 160f), new Vector2(400f, 80f), Color.white, bold: true);
        UiKit.Label("CashLabel", card.transform, "CASH EARNED", 26, new Vector2(250f, 215f), new Vector2(400f, 36f), UiKit.Muted, bold: true);
        life.EndingCashText = UiKit.Label("EndingCashText", card.transform, "0", 64, new Vector2(250f, 160f), new Vector2(400f, 80f), HudStyle.Cash, bold: true);
        UiKit.Label("BestLabel", card.transform, "BEST SCORE", 22, new Vector2(0f, 95f), new Vector2(400f, 30f), UiKit.Muted);
        // Sits on the panel itself, so it is inactive together with the result screen. The best
        // score goes to this view, while the score and cash texts go to life.
        var view = panel.gameObject.AddComponent<ResultScreenView>();
        view.BestText = UiKit.Label("BestText", card.transform, "0", 32, new Vector2(0f, 60f), new Vector2(400f, 44f), Color.white, bold: true);

        UiKit.Label("BoostLabel", card.transform, "WATCH A SHORT VIDEO TO MULTIPLY YOUR CASH", 24, new Vector2(0f, -5f), new Vector2(1000f, 34f), UiKit.Muted, bold: true);
        // The click does not call DoubleCoins directly: the method is handed on as the reward, for
        // the ads manager to run.
        var doubleCoins = HudStyle.KeyButton("DoubleCoinsButton", card.transform, "DOUBLE", null, () => Rewarded(ads, life.DoubleCoins),
            Centre, new Vector2(-390f, -90f), new Vector2(230f, 90f), primary: true);
        // Of the four multiplier buttons this is the one life can switch; the others are reachable
        // only through the panel.
        life.DoubleCoinsButton = doubleCoins.gameObject;
        // The four buttons stand 260 apart and are 230 wide, so the gaps are 30 and the row is
        // centred on the card.
        HudStyle.KeyButton("TwoXButton", card.transform, "2X", null, () => Rewarded(ads, life._two_x), Centre, new Vector2(-130f, -90f), new Vector2(230f, 90f), primary: true);
        HudStyle.KeyButton("ThreeXButton", card.transform, "3X", null, () => Rewarded(ads, life._three_x), Centre, new Vector2(130f, -90f), new Vector2(230f, 90f), primary: true);
        HudStyle.KeyButton("FourXButton", card.transform, "4X", null, () => Rewarded(ads, life._Four_x), Centre, new Vector2(390f, -90f), new Vector2(230f, 90f), primary: true);

        HudStyle.KeyButton("GarageButton", card.transform, "GARAGE", null, life.ReturnToGarage, Centre, new Vector2(-340f, -260f), new Vector2(300f, 84f));
        HudStyle.KeyButton("RestartResultButton", card.transform, "RESTART", null, life.RestartGame, Centre, new Vector2(0f, -260f), new Vector2(300f, 84f));
        HudStyle.KeyButton("HomeResultButton", card.transform, "HOME", null, life.ReturnToMainMenu, Centre, new Vector2(340f, -260f), new Vector2(300f, 84f));
        panel.gameObject.SetActive(false);
        life.ResultScreen = panel.gameObject;
    }

    /// <summary>A cash multiplier is paid only when its video pays out.</summary>
    static void Rewarded(AdsManager ads, Action onReward)
    {
        // Without an ads manager the click does nothing, so no multiplier is granted unless a
        // video can be asked for.
        if (ads) ads.ShowRewardedWithLoading(onReward, true);
    }

    // ---- fade ----

    static void BuildFader(ScenesController world)
    {
        var canvas = HudStyle.Canvas("FaderCanvas", FaderOrder);
        var fader = Ui.Panel("Fader", canvas.transform, Color.black);
        // The black panel lets the pointer through, so a fade in progress does not swallow clicks.
        fader.raycastTarget = false;
        var fade = fader.gameObject.AddComponent<FadeInOut>();
        // The hand-over hides the fade after a second: in, hold and out fit inside it.
        fade.fadeInTime = 0.35f;
        // 0.35 + 0.3 + 0.35 makes exactly 1 second, so lengthening one part means shortening
        // another.
        fade.visibleDelay = 0.3f;
        fade.fadeOutTime = 0.35f;
        fader.gameObject.SetActive(false);
        world.Fader = fader.gameObject;
    }
}

/// <summary>Hides another object whenever this one is hidden (a screen whose only control went away).</summary>
public class HideWith : Behaviour
{
    /// <summary>
    /// May be left unset; the hook below then does nothing.
    /// </summary>
    public GameObject other;

    /// <summary>
    /// Works in one direction only: showing this object again does not bring the other back. The
    /// second test skips the case where other is this same object, which is already being switched
    /// off.
    /// </summary>
    protected override void OnDisable()
    {
        if (other && other != gameObject) other.SetActive(false);
    }
}
