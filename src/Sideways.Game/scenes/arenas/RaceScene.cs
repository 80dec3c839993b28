/*
 * Assembles the race: the play scene on the circuit's layout, a RaceManager holding the racing
 * line, the rivals on the grid, and the screens the manager writes to. Build creates the manager
 * early so the rivals' drivers and the widgets can be handed to it as they are made. Cars and
 * manager share one line array, so driving and lap counting follow the same points. Nothing here
 * runs the race; RaceManager hides, fills and shows these widgets as its phases change. The line
 * and opponents must be in place before the manager's Start uses them.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The race track ("Racing"): the player's car on the grid with three opponents, start lights, laps and positions.</summary>
public static class RaceScene
{
    /// <summary>
    /// The result canvas gets a much higher order than the race HUD, as it has to cover it.
    /// </summary>
    public const int Opponents = 3, RaceOrder = 25, ResultOrder = 95;

    /// <summary>
    /// Fits callers that pass a scene; the argument is not used and the manager is dropped.
    /// </summary>
    public static void Build(Scene scene) => Build();

    public static RaceManager Build()
    {
        var layout = RaceCircuit.Layout();
        var hud = PlayScene.Build(layout, openWorld: false);
        var line = RaceCircuit.Line();
        var race = new GameObject("RaceManager").AddComponent<RaceManager>();
        race.line = line;

        var templates = CarTemplates.Catalogue();
        // Without a SharedObject the rivals are picked as if the player had car 0.
        int mine = SharedObject.Instance ? SharedObject.Instance.CarIndex : 0;
        for (int k = 0; k < Opponents; k++)
        {
            // Steps through the catalogue from the player's car and wraps at its end: with car 3
            // and ten templates, the rivals are 8, 2 and 6. The same index must pick the handling
            // data below, so that the speed limit belongs to the car that was made.
            int index = (mine + 5 + k * 4) % templates.Length;
            // Rivals take slots 1 to 3; slot 0 is not filled here.
            var grid = RaceCircuit.Grid(line, k + 1);
            var car = EngineObject.Instantiate(templates[index], grid.Position, grid.Rotation);
            car.name = "Opponent" + k;
            var driver = car.AddComponent<RaceDriver>();
            driver.line = line;
            // Gives offsets of -2.4, 0 and 2.4, so the three drivers do not all aim for the same
            // path.
            driver.laneOffset = (k - 1) * 2.4f;
            // A rival is limited to 92% of its car's top speed and at most 170: a 150 km/h car
            // gets 138, a 200 km/h car gets 170 rather than 184.
            driver.topSpeedKmh = MathF.Min(170f, CarCatalog.Get(index).Handling.MaxSpeedKmh * 0.92f);
            // Grip rises with k, 5.2, 5.5 and 5.8, so the rivals do not all corner alike.
            driver.cornerGrip = 5.2f + k * 0.3f;
            var attributes = car.GetComponent<CarAttributes>();
            // Opponents are nobody's to enter.
            var bodies = car.GetComponent<CarBodiesHolder>();
            if (bodies) bodies.CanEnterInThisCar = false;
            if (attributes) attributes.AdStatus = CarAttributes.EnterAd.None;
            race.opponents.Add(driver);
        }
        BuildScreen(race);
        // The counts are written out in this text, so it has to be changed together with
        // RaceCircuit.Laps or Opponents.
        ArenaScene.Brief("Three laps against three rivals. Wait for the lights to go green, then race: every place pays, first pays most.");
        return race;
    }

    /// <summary>
    /// Builds the widgets and stores in the manager those it will change later; plain captions are
    /// not kept.
    /// </summary>
    static void BuildScreen(RaceManager race)
    {
        var canvas = Widgets.Canvas("RaceCanvas", RaceOrder);
        // Below the top banners' strip, like the cash display above it.
        float top = -BannerLayout.TopBannerHeight;
        var pos = Widgets.Plate("RacePosition", canvas.transform, TopLeft, new Vector2(190f, top - 260f), new Vector2(320f, 90f));
        Widgets.Label("PositionLabel", pos.transform, "POSITION", 20, Top, new Vector2(0f, -16f), new Vector2(300f, 26f), Muted, bold: true);
        // Only a first reading, replaced at the manager's first HUD refresh once the race is on.
        race.PositionText = Widgets.Label("PositionText", pos.transform, "1ST / 4", 40, Centre, new Vector2(0f, -10f), new Vector2(300f, 50f), Gold, bold: true);

        var lap = Widgets.Plate("RaceLap", canvas.transform, Top, new Vector2(-360f, top - 60f), new Vector2(260f, 92f));
        race.LapText = Widgets.Label("LapText", lap.transform, "LAP 1 / " + race.laps, 34, Centre, new Vector2(0f, 0f), new Vector2(240f, 50f), Color.white, bold: true);

        var times = Widgets.Plate("RaceTimes", canvas.transform, TopLeft, new Vector2(190f, top - 365f), new Vector2(320f, 100f));
        Widgets.Label("LapTimeLabel", times.transform, "LAP", 20, Left, new Vector2(50f, 20f), new Vector2(80f, 26f), Muted, bold: true);
        race.LapTimeText = Widgets.Label("LapTimeText", times.transform, "0:00.0", 30, Left, new Vector2(200f, 20f), new Vector2(180f, 36f), Color.white, bold: true);
        Widgets.Label("BestLapLabel", times.transform, "BEST", 20, Left, new Vector2(50f, -22f), new Vector2(80f, 26f), Muted, bold: true);
        race.BestLapText = Widgets.Label("BestLapText", times.transform, "--:--.-", 30, Left, new Vector2(200f, -22f), new Vector2(180f, 36f), Cash, bold: true);

        var lights = Widgets.Plate("LightsPanel", canvas.transform, Top, new Vector2(0f, -240f), new Vector2(420f, 170f), new Color(0.02f, 0.02f, 0.03f, 0.92f));
        // The number of lights also sets the length of the countdown, one LightSeconds each, so
        // adding a light lengthens the wait.
        race.Lights = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // The dark red is the same colour RaceManager.Update gives an unlit lamp, so the
            // lights do not change shade when the countdown begins.
            var l = Ui.Image("Light" + i, lights.transform, new Color(0.15f, 0.05f, 0.05f), Circle);
            l.raycastTarget = false;
            // Centres lie 120 apart, at -120, 0 and 120, which leaves 24 between lamps 96 wide.
            l.rectTransform.Place(Centre, new Vector2(-120f + i * 120f, 10f), new Vector2(96f, 96f));
            race.Lights[i] = l;
        }
        race.GoText = Widgets.Label("GoText", lights.transform, "GO!", 40, Bottom, new Vector2(0f, 24f), new Vector2(400f, 44f), Cash, bold: true);
        race.LightsPanel = lights.gameObject;

        var resultCanvas = Widgets.Canvas("RaceResultCanvas", ResultOrder);
        var dim = Widgets.Dim("ResultPanel", resultCanvas.transform, new Color(0f, 0f, 0f, 0.65f));
        var card = Widgets.Card("RaceResultCard", dim.transform, new Vector2(1000f, 460f));
        // Title and detail stay empty until RaceManager.Finish writes the place, times and prize.
        race.ResultTitle = Widgets.Paragraph("ResultTitle", card.transform, "", 72, new Vector2(0f, 120f), new Vector2(900f, 100f), Accent, bold: true);
        race.ResultDetail = Widgets.Paragraph("ResultDetail", card.transform, "", 30, new Vector2(0f, 10f), new Vector2(940f, 50f), Color.white, bold: true);
        // Searches the scene when no instance is registered yet. Both buttons capture the result
        // and test it when pressed, so without a controller they do nothing.
        var life = MiniGameController.Instance ?? EngineObject.FindObjectOfType<MiniGameController>();
        var again = Widgets.PrimaryButton("RestartGameBtn", card.transform, "RACE AGAIN", () => { if (life) life.RestartGame(); }, new Vector2(-200f, -130f), new Vector2(340f, 96f), "Enter");
        var home = Widgets.SecondaryButton("ReturnToMainMenuBtn", card.transform, "MENU", () => { if (life) life.ReturnToMainMenu(); }, new Vector2(200f, -130f), new Vector2(300f, 96f), "Esc");
        // Screen and key bindings sit on the panel's own object, so they are switched on and off
        // together with the card.
        var screen = dim.gameObject.AddComponent<UiScreen>();
        screen.backButton = home;
        screen.firstSelected = again;
        var keys = dim.gameObject.AddComponent<HudKeys>();
        keys.Bind(Key.Enter, GamepadButton.South, again);
        keys.Bind(Key.Escape, GamepadButton.East, home);
        // Hidden only after everything has been added; RaceManager.Finish shows it again.
        dim.gameObject.SetActive(false);
        race.ResultPanel = dim.gameObject;
    }
}
