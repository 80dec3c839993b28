/*
 * Lays out the main menu and wires it up: Build creates the widgets, gives each button a
 * UserInterface method to call and registers the buttons with MenuKeys. It also stores the canvas,
 * the cash text and other pieces on the UserInterface, so they can be reached after the build.
 * Build must run before MenuKeys.Install, which copies the key lists into arrays and so misses a
 * button added later. From then on RideLabel works frame by frame: it polls the chosen car's index
 * and rewrites the podium car's name when that changes.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The main menu over the showroom: the title and the game's buttons on the left, the cash at the
/// top, the side-panel openers (shown only when their panel exists) and the quick options.
/// </summary>
public static class MainMenuScreen
{
    /// <summary>
    /// The place of this call among the other builders matters: MenuKeys tries a key's buttons in
    /// the order they were added, and Enter is also claimed by the store prompt and the mode
    /// screen. A panel that should win over this menu has to register first; the order argument
    /// goes to the canvas and does not affect the keys.
    /// </summary>
    public static void Build(UserInterface ui, MenuKeys keys, int order)
    {
        var canvas = Widgets.Canvas("CanvasMainmenu", order);
        ui.CanvasMainmenu = canvas.gameObject;
        var root = Ui.Element("MainMenuCanvas", canvas.transform);
        root.Stretch();
        root.gameObject.AddComponent<CanvasGroup>();
        ui.MainMenuCanvas = root.gameObject;

        // A dark fade on the left so the buttons read against the lit room.
        var shade = Ui.Image("LeftShade", root.transform, new Color(0.02f, 0.025f, 0.04f, 0.78f));
        shade.raycastTarget = false;
        shade.rectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f)).sizeDelta = new Vector2(700f, 0f);
        shade.rectTransform.anchoredPosition = new Vector2(350f, 0f);

        Widgets.Label("GameTitle", root.transform, "SIDEWAYS", 124, TopLeft, new Vector2(340f, -150f), new Vector2(600f, 140f), Accent, bold: true);
        Widgets.Label("GameSubtitle", root.transform, "OPEN-WORLD DRIFT", 34, TopLeft, new Vector2(340f, -240f), new Vector2(600f, 50f), Muted, bold: true);

        keys.Add(Key.Enter, Widgets.KeyButton("GoToGarageBtn", root.transform, "PLAY", "Enter", ui.GoToGarage,
            TopLeft, new Vector2(340f, -360f), new Vector2(520f, 110f), primary: true, fontSize: 48), GamepadButton.South);
        // Options and the side panel's settings button open the same settings panel.
        keys.Add(Key.O, Widgets.KeyButton("OptionsBtn", root.transform, "OPTIONS", "O", ui.OpenSettings,
            TopLeft, new Vector2(340f, -480f), new Vector2(520f, 80f)), GamepadButton.North);

        // Side panels: each opener shows only once its panel is in the scene.
        (string name, string label, string key, Action act, Action<GameObject> set)[] side =
        {
            ("SpinWheelBtn", "SPIN WHEEL", "1", ui.OpenSpinWheel, g => ui.SpinWheelBtn = g),
            ("StoreBtn", "STORE", "2", ui.OpenStore, g => ui.StoreBtn = g),
            ("CalendarBtn", "DAILY REWARDS", "3", ui.OpenCalendar, g => ui.CalendarBtn = g),
            ("ProfileBtn", "PROFILE", "4", ui.OpenProfileBybtn, g => ui.ProfileBtn = g),
            ("SettingsBtn", "SETTINGS", "5", ui.OpenSettings, g => ui.SettingsBtn = g),
        };
        // Matched to side by position, so both arrays must keep the same length and order, and the
        // key text shown in side must name the same key.
        var sideKeys = new[] { Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5 };
        for (int i = 0; i < side.Length; i++)
        {
            // Two columns, filled row by row: i = 0 lands at (208, -580), i = 1 at (472, -580), i
            // = 2 at (208, -664), and the fifth sits alone at (208, -748). Each step is the 250 by
            // 70 button plus a gap of 14, and the pair of columns centres on x = 340 like the
            // large buttons above.
            var b = Widgets.KeyButton(side[i].name, root.transform, side[i].label, side[i].key, side[i].act,
                TopLeft, new Vector2(208f + (i % 2) * 264f, -580f - (i / 2) * 84f), new Vector2(250f, 70f), fontSize: 24);
            side[i].set(b.gameObject);
            keys.Add(sideKeys[i], b);
        }

        var row = Ui.Element("OtherLines", root.transform);
        row.Place(BottomLeft, new Vector2(340f, 80f), new Vector2(560f, 70f));
        keys.Add(Key.M, Widgets.KeyButton("MoreGamesBtn", row.transform, "MORE GAMES", "M", ui.MoreGames, Centre, new Vector2(-215f, 0f), new Vector2(190f, 62f), fontSize: 20));
        keys.Add(Key.R, Widgets.KeyButton("OpenRateUSBtn", row.transform, "RATE", "R", ui.OpenRateUS, Centre, new Vector2(-20f, 0f), new Vector2(170f, 62f), fontSize: 20));
        keys.Add(Key.P, Widgets.KeyButton("PrivacyPolicyBtnBtn", row.transform, "PRIVACY", "P", ui.PrivacyPolicyBtn, Centre, new Vector2(165f, 0f), new Vector2(170f, 62f), fontSize: 20));
        keys.Add(Key.X, Widgets.KeyButton("ExitBtn", root.transform, "EXIT", "X", ui.Exit, BottomLeft, new Vector2(340f, 170f), new Vector2(520f, 70f)));

        // Under the top-right banner, which would cover them.
        float under = -BannerLayout.TopBannerHeight - 44f;
        // The plate is 64 high and placed by its centre, so the 44 in the offset leaves 12 units
        // between it and the banner.
        var cash = CashPlate(root.transform, "MainCash", new Vector2(-236f, under));
        ui.MyCash = cash;
        // The "+" opens the store as STORE's key does, and shows that key.
        var plus = Widgets.KeyButton("CashPlusBtn", root.transform, "+", "2", ui.StoreOpenedByPlus, TopRight, new Vector2(-52f, under), new Vector2(56f, 56f), primary: true, fontSize: 40);
        // Key 2 already lists StoreBtn from the loop above, so this button comes second: 2 presses
        // STORE while that can be clicked, and the plus when it cannot.
        keys.Add(Key.Alpha2, plus);
        // The "+" sits low and left, out from under its key cap.
        plus.GetComponentInChildren<Text>(true).rectTransform.Stretch(0f, 14f, 14f, 0f);
        ui.CashPlusBtn = plus.gameObject;

        var best = Widgets.Plate("BestPlate", root.transform, TopRight, new Vector2(-236f, under - 76f), new Vector2(340f, 56f));
        Widgets.Label("BestLabel", best.transform, "BEST", 22, Left, new Vector2(50f, 0f), new Vector2(90f, 40f), Muted, bold: true);
        var score = Widgets.Label("GarageTopScoreText0", best.transform, "0", 28, Right, new Vector2(-110f, 0f), new Vector2(200f, 40f), Gold, bold: true, align: TextAnchor.MiddleRight);
        ui.GarageTopScoreText = new[] { score };

        var ride = Widgets.Plate("YourRide", root.transform, BottomRight, new Vector2(-300f, 130f), new Vector2(480f, 110f));
        Widgets.Label("YourRideTitle", ride.transform, "YOUR RIDE", 22, Top, new Vector2(0f, -28f), new Vector2(480f, 30f), Muted, bold: true);
        var rideName = Widgets.Label("YourRideName", ride.transform, "", 36, Top, new Vector2(0f, -72f), new Vector2(480f, 46f), Color.white, bold: true);
        ride.gameObject.AddComponent<RideLabel>().Bind(ui, rideName);

        Widgets.Label("MenuHint", root.transform, "Enter / A: to the garage", 24, Bottom, new Vector2(330f, 40f), new Vector2(700f, 36f), Muted);
    }

    /// <summary>A cash readout: a coin and the amount.</summary>
    public static Text CashPlate(Transform parent, string name, Vector2 position)
    {
        var plate = Widgets.Plate(name, parent, TopRight, position, new Vector2(340f, 64f));
        var coin = Ui.Image("Coin", plate.transform, Gold, Circle);
        coin.raycastTarget = false;
        coin.rectTransform.Place(Left, new Vector2(36f, 0f), new Vector2(40f, 40f));
        // Right-aligned, with the edge 75 units inside the plate: a longer amount grows left
        // towards the coin, and the last digit stays clear of the plus button that Build lays over
        // the plate's right end.
        return Widgets.Label("Amount", plate.transform, "0", 34, Right, new Vector2(-200f, 0f), new Vector2(250f, 50f), Cash, bold: true, align: TextAnchor.MiddleRight);
    }
}

/// <summary>The main menu's "your ride": the car on the podium.</summary>
public sealed class RideLabel : Behaviour
{
    UserInterface ui;
    Text text;
    /// <summary>
    /// -1 matches no car, so the first valid index, 0 included, counts as a change and gets
    /// written.
    /// </summary>
    int shown = -1;

    public void Bind(UserInterface owner, Text label)
    {
        ui = owner;
        text = label;
    }

    protected override void LateUpdate()
    {
        // An early return leaves shown alone, so a missing reference or an index past the
        // catalogue is tried again next frame. Going from car 0 to car 1 writes the name once;
        // after that the equality test ends the call before a string is built.
        if (!ui || !text || ui.CurrentIndex == shown || ui.CurrentIndex >= CarCatalog.Count) return;
        shown = ui.CurrentIndex;
        text.text = CarCatalog.Get(shown).Name.ToUpperInvariant();
    }
}
