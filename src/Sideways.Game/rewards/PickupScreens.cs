/*
 * Creates the HUD objects that Coll_Controller switches on and off, and stores them in its fields.
 * The bonus buttons call its reward methods on a click, while its ShowBonus decides which one is
 * visible; the effect labels are replayed by those reward methods. The fuel screens follow the
 * same pattern: the controller opens the notice first and the refill panel after a delay.
 * Everything built here starts hidden or is handed over for the controller to show, so the
 * builders hold no state of their own.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The pickups' bonus buttons and the "GO" indicator on the driving HUD, and the fuel-empty panels.</summary>
public static class PickupScreens
{
    public static void BuildBonusButtons(ScenesController world, Coll_Controller coll, HudKeys keys)
    {
        var host = world.CarStuff ? world.CarStuff.transform : null;
        // Without a HUD parent nothing is built and the controller's button and effect fields keep
        // their values.
        if (host == null) return;
        // The label takes its number from the constant that NosAddition pays, so the text and the
        // reward change together; the cash button does the same.
        coll.NosBtn = Bonus(host, "NosBtn", "NITRO +" + Coll_Controller.NitroBonus, coll.NosAddition, PickupKind.Nitro, CarScreens.NitroColour, keys);
        // The last Cash is the colour from Theme, reached through the static using, not the pickup
        // kind.
        coll.CoinBtn = Bonus(host, "CoinBtn", "CASH +" + Coll_Controller.CashBonus, coll.CoinAddition, PickupKind.Cash, Cash, keys);
        coll.fuelBtn = Bonus(host, "fuelBtn", "FILL THE TANK", coll.FuelAddition, PickupKind.Fuel, CarScreens.FuelColour, keys);
        coll.MyBtns.Add(coll.NosBtn);
        coll.MyBtns.Add(coll.CoinBtn);
        coll.MyBtns.Add(coll.fuelBtn);
        // One key serves three buttons. That works because ShowBonus hides the other two before
        // showing the one just picked up.
        keys.Bind(Key.F, GamepadButton.DpadLeft,
            coll.NosBtn.GetComponent<Button>(), coll.CoinBtn.GetComponent<Button>(), coll.fuelBtn.GetComponent<Button>());

        coll.CoinAddEffect = Effect(host, "CoinAddEffect", "+$", Cash);
        coll.NosAddEffect = Effect(host, "NosAddEffect", "+NITRO", CarScreens.NitroColour);
        coll.FuelAddEffect = Effect(host, "FuelAddEffect", "+FUEL", CarScreens.FuelColour);

        var go = Ui.Element("GO", host);
        go.Place(Centre, new Vector2(0f, 120f), new Vector2(400f, 200f));
        var indicator = go.gameObject.AddComponent<GO>();
        // The three digits and the word are stacked at the same spot, so they are meant to be seen
        // one at a time.
        indicator.T3 = Widgets.Label("T3", go.transform, "3", 150, Centre, Vector2.Zero, new Vector2(400f, 200f), Color.white, bold: true).gameObject;
        indicator.T2 = Widgets.Label("T2", go.transform, "2", 150, Centre, Vector2.Zero, new Vector2(400f, 200f), Color.white, bold: true).gameObject;
        indicator.T1 = Widgets.Label("T1", go.transform, "1", 150, Centre, Vector2.Zero, new Vector2(400f, 200f), Color.white, bold: true).gameObject;
        indicator.go = Widgets.Label("go", go.transform, "GO", 150, Centre, Vector2.Zero, new Vector2(400f, 200f), Accent, bold: true).gameObject;
        go.gameObject.SetActive(false);
    }

    static GameObject Bonus(Transform host, string name, string label, Action onClick, PickupKind kind, Color colour, HudKeys keys)
    {
        // Each bonus button uses this same place on the HUD, relying on ShowBonus to keep only one
        // up. The "F" here is passed with the label; the key itself is bound in BuildBonusButtons.
        var b = Widgets.KeyButton(name, host, label, "F", onClick, Bottom, new Vector2(0f, 300f), new Vector2(340f, 96f), primary: true, fontSize: 34);
        b.targetGraphic.color = colour;
        var ring = Widgets.Bar(name + "Fill", b.transform, new Vector2(0f, -60f), new Vector2(320f, 12f), Color.white);
        ring.fillAmount = 1f;
        var countdown = b.gameObject.AddComponent<DoubleRewardButton>();
        // Exactly one of the three flags ends up true, which tells the countdown which pickup it
        // stands for.
        countdown.fuel = kind == PickupKind.Fuel;
        countdown.coin = kind == PickupKind.Cash;
        countdown.Nos = kind == PickupKind.Nitro;
        countdown.Fill = ring;
        b.gameObject.SetActive(false);
        return b.gameObject;
    }

    static GameObject Effect(Transform host, string name, string text, Color colour)
    {
        var t = Widgets.Label(name, host, text, 56, Bottom, new Vector2(0f, 420f), new Vector2(400f, 70f), colour, bold: true);
        // The controller's Play turns the label off and on again, so a second reward within that
        // second starts it afresh.
        t.gameObject.AddComponent<DeActiveObj>().timetoOff = 1f;
        t.gameObject.SetActive(false);
        return t.gameObject;
    }

    /// <summary>The out-of-fuel notice and the refill panel (cash, video, give up).</summary>
    public static void BuildFuel(Coll_Controller coll, HudKeys keys, int order)
    {
        var canvas = Widgets.Canvas("FuelCanvas", order);
        var end = Ui.Panel("FuelEndPanel", canvas.transform, new Color(0f, 0f, 0f, 0.3f));
        var band = Ui.Image("FuelEndBand", end.transform, new Color(0f, 0f, 0f, 0.75f));
        band.raycastTarget = false;
        band.rectTransform.Place(Top, new Vector2(0f, -200f), new Vector2(1920f, 150f));
        Widgets.Label("FuelEndText", band.transform, "OUT OF FUEL", 90, Centre, Vector2.Zero, new Vector2(900f, 120f), CarScreens.FuelColour, bold: true);
        // FuelRefillPanelActive shows this notice when the tank runs dry, and the refill panel
        // joins it 0.7 s later.
        end.gameObject.SetActive(false);
        coll.FuelEndPanel = end.gameObject;

        // Two controller callbacks go in: giving up closes the panels and fails the run, while
        // FuelAfterAd fills the tank, hides the panels and sets the time scale back to 1.
        var pages = RefillPanelScreen.Build<fuelPanel>(canvas.transform,
            new RefillPanelScreen.Words("FuelReFillPanel", "FuelCard", "FuelTitle", "THE TANK IS EMPTY",
                "FuelText", "Fill it up for " + RefillPages.Price + " cash, or watch a short video for a free tank.",
                "FILL UP  $" + RefillPages.Price, "RefuellingText", "FILLING UP...", "FilledText", "FULL TANK!",
                "fuelPanelOffLevelFailBtn", coll.fuelPanelOffLevelFail, "FuelAfterAdBtn", coll.FuelAfterAd, CarScreens.FuelColour),
            new RefillPanelScreen.Layout(new Vector2(900f, 470f), new Vector2(0f, -120f), null, TitleY: 180f, OfferY: 90f,
                CashAt: new Vector2(-210f, -30f), VideoAt: new Vector2(210f, -30f), ButtonSize: new Vector2(380f, 90f), GiveUpY: -150f,
                NoteY: 30f, PageY: 60f, BarY: -20f, ContinueY: -130f),
            keys);
        // FuelRefillOnCash shows this for one second when the player has less cash than the refill
        // costs.
        coll.NotEnough = pages.NotEnoughCash;
        coll.FuelReFillPanel = pages.gameObject;
    }
}
