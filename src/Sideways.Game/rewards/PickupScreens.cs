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
        if (host == null) return;
        coll.NosBtn = Bonus(host, "NosBtn", "NITRO +" + Coll_Controller.NitroBonus, coll.NosAddition, PickupKind.Nitro, CarScreens.NitroColour, keys);
        coll.CoinBtn = Bonus(host, "CoinBtn", "CASH +" + Coll_Controller.CashBonus, coll.CoinAddition, PickupKind.Cash, Cash, keys);
        coll.fuelBtn = Bonus(host, "fuelBtn", "FILL THE TANK", coll.FuelAddition, PickupKind.Fuel, CarScreens.FuelColour, keys);
        coll.MyBtns.Add(coll.NosBtn);
        coll.MyBtns.Add(coll.CoinBtn);
        coll.MyBtns.Add(coll.fuelBtn);
        keys.Bind(Key.F, GamepadButton.DpadLeft,
            coll.NosBtn.GetComponent<Button>(), coll.CoinBtn.GetComponent<Button>(), coll.fuelBtn.GetComponent<Button>());

        coll.CoinAddEffect = Effect(host, "CoinAddEffect", "+$", Cash);
        coll.NosAddEffect = Effect(host, "NosAddEffect", "+NITRO", CarScreens.NitroColour);
        coll.FuelAddEffect = Effect(host, "FuelAddEffect", "+FUEL", CarScreens.FuelColour);

        var go = Ui.Element("GO", host);
        go.Place(Centre, new Vector2(0f, 120f), new Vector2(400f, 200f));
        var indicator = go.gameObject.AddComponent<GO>();
        indicator.T3 = Widgets.Label("T3", go.transform, "3", 150, Centre, Vector2.Zero, new Vector2(400f, 200f), Color.white, bold: true).gameObject;
        indicator.T2 = Widgets.Label("T2", go.transform, "2", 150, Centre, Vector2.Zero, new Vector2(400f, 200f), Color.white, bold: true).gameObject;
        indicator.T1 = Widgets.Label("T1", go.transform, "1", 150, Centre, Vector2.Zero, new Vector2(400f, 200f), Color.white, bold: true).gameObject;
        indicator.go = Widgets.Label("go", go.transform, "GO", 150, Centre, Vector2.Zero, new Vector2(400f, 200f), Accent, bold: true).gameObject;
        go.gameObject.SetActive(false);
    }

    static GameObject Bonus(Transform host, string name, string label, Action onClick, PickupKind kind, Color colour, HudKeys keys)
    {
        var b = Widgets.KeyButton(name, host, label, "F", onClick, Bottom, new Vector2(0f, 300f), new Vector2(340f, 96f), primary: true, fontSize: 34);
        b.targetGraphic.color = colour;
        var ring = Widgets.Bar(name + "Fill", b.transform, new Vector2(0f, -60f), new Vector2(320f, 12f), Color.white);
        ring.fillAmount = 1f;
        var countdown = b.gameObject.AddComponent<DoubleRewardButton>();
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
        end.gameObject.SetActive(false);
        coll.FuelEndPanel = end.gameObject;

        var panel = Ui.Element("FuelReFillPanel", canvas.transform);
        panel.Stretch();
        var pages = panel.gameObject.AddComponent<fuelPanel>();
        var card = Widgets.Card("FuelCard", panel.transform, new Vector2(900f, 470f), new Vector2(0f, -120f));
        Widgets.Label("FuelTitle", card.transform, "THE TANK IS EMPTY", 50, Centre, new Vector2(0f, 180f), new Vector2(840f, 64f), Accent, bold: true);

        var first = Ui.Element("First", card.transform);
        first.Stretch();
        Widgets.Paragraph("FuelText", first.transform, "Fill it up for " + RefillPages.Price + " cash, or watch a short video for a free tank.",
            28, new Vector2(0f, 90f), new Vector2(780f, 90f), Muted);
        pages.First = first.gameObject;

        var buttons = Ui.Element("PurchaseBtns", card.transform);
        buttons.Stretch();
        var cash = Widgets.PrimaryButton("CashBtnClickedBtn", buttons.transform, "FILL UP  $" + RefillPages.Price, pages.CashBtnClicked, new Vector2(-210f, -30f), new Vector2(380f, 90f), key: "Enter");
        var video = Widgets.SecondaryButton("RewardBtnClickedBtn", buttons.transform, "FREE (VIDEO)", pages.RewardBtnClicked, new Vector2(210f, -30f), new Vector2(380f, 90f), key: "V");
        var giveUp = Widgets.SecondaryButton("fuelPanelOffLevelFailBtn", buttons.transform, "GIVE UP", coll.fuelPanelOffLevelFail, new Vector2(0f, -150f), new Vector2(300f, 70f), key: "Back");
        pages.PurchaseBtns = buttons.gameObject;

        var note = Widgets.Label("NotEnoughCash", card.transform, "NOT ENOUGH CASH", 30, Centre, new Vector2(0f, 30f), new Vector2(700f, 40f), Danger, bold: true);
        note.gameObject.SetActive(false);
        pages.NotEnoughCash = note.gameObject;
        coll.NotEnough = note.gameObject;

        var second = Ui.Element("Second", card.transform);
        second.Stretch();
        Widgets.Label("RefuellingText", second.transform, "FILLING UP...", 40, Centre, new Vector2(0f, 60f), new Vector2(700f, 56f), Color.white, bold: true);
        pages.Second = second.gameObject;

        var bar = Widgets.Bar("RefillBar", card.transform, new Vector2(0f, -20f), new Vector2(640f, 34f), CarScreens.FuelColour);
        var work = bar.gameObject.AddComponent<FillFuelanim>();
        work.targetImage = bar;
        work.fillDuration = RefillPages.CashDoneSeconds;
        pages.RefillImage = bar.transform.parent.gameObject;

        var third = Ui.Element("Third", card.transform);
        third.Stretch();
        Widgets.Label("FilledText", third.transform, "FULL TANK!", 44, Centre, new Vector2(0f, 60f), new Vector2(700f, 56f), Cash, bold: true);
        pages.Third = third.gameObject;
        var cont = Widgets.PrimaryButton("FuelAfterAdBtn", card.transform, "CONTINUE", coll.FuelAfterAd, new Vector2(0f, -130f), new Vector2(360f, 90f), key: "Enter");
        pages.ContinueBtn = cont.gameObject;

        pages.PanelOpen();
        panel.gameObject.SetActive(false);
        coll.FuelReFillPanel = panel.gameObject;

        keys.Bind(Key.Enter, GamepadButton.South, cash, cont);
        keys.Bind(Key.V, GamepadButton.DpadUp, video);
        keys.Bind(Key.Backspace, GamepadButton.DpadDown, giveUp);
    }
}
