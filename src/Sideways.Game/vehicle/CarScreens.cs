using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The car's screens: health, nitro and fuel gauges on the driving HUD with the nitro charges on
/// its button, and the wreck with its repair panel.
/// </summary>
public static class CarScreens
{
    public static readonly Color HealthColour = new(0.35f, 0.85f, 0.35f), NitroColour = new(0.3f, 0.6f, 1f), FuelColour = new(1f, 0.7f, 0.15f);

    /// <summary>The gauges, under the cash at the top left of the driving HUD.</summary>
    public static void BuildGauges(ScenesController world, HealthManager health, nosController nos, Coll_Controller coll)
    {
        var host = world.CarStuff ? world.CarStuff.transform : null;
        if (host == null) return;
        var plate = Widgets.Plate("CarStatus", host, TopLeft, new Vector2(190f, -250f), new Vector2(320f, 150f));
        health.HealthBarFiller = Gauge(plate.transform, "HEALTH", "HealthBarFiller", 42f, HealthColour);
        health.HealthBarFiller.fillAmount = 1f;
        nos.NosFillImage = Gauge(plate.transform, "NITRO", "NosFillImage", 0f, NitroColour);
        coll.FuelFillImage = Gauge(plate.transform, "FUEL", "FuelFillImage", -42f, FuelColour);

        // Hit flash: the screen's edge goes red for a moment.
        var flash = Ui.Panel("HitFlash", host, new Color(0.9f, 0.05f, 0.05f, 0.22f));
        flash.raycastTarget = false;
        flash.gameObject.AddComponent<DeActiveObj>().timetoOff = 0.25f;
        flash.gameObject.SetActive(false);
        health.HitFlash = flash.gameObject;

        // The nitro button carries its charges ("AD" when a video is the way to more).
        var controls = host.GetComponentInChildren<KVC_MobileButtons>(true);
        if (controls && controls.NOSButton)
        {
            nos.nosBtn = controls.NOSButton;
            nos.gasBtn = controls.gasButton;
            nos.nos = controls.NOSButton.GetComponent<Button>();
            var badge = Ui.Image("NosBadge", controls.NOSButton.transform, NitroColour, Circle);
            badge.raycastTarget = false;
            badge.rectTransform.Place(new Vector2(0f, 1f), new Vector2(8f, -8f), new Vector2(44f, 44f));
            nos.nosvalue = Widgets.Label("nosvalue", badge.transform, "2", 22, Centre, Vector2.Zero, new Vector2(44f, 44f), Ink, bold: true);
        }
    }

    static Image Gauge(Transform plate, string label, string name, float y, Color colour)
    {
        Widgets.Label(name + "Label", plate, label, 18, Left, new Vector2(62f, y), new Vector2(100f, 26f), Muted, bold: true, align: TextAnchor.MiddleLeft);
        var bar = Widgets.Bar(name, plate, new Vector2(45f, y), new Vector2(200f, 20f), colour);
        bar.fillAmount = 1f;
        return bar;
    }

    /// <summary>The wreck (flash, blocker) and the repair panel with its three pages.</summary>
    public static void BuildRepair(HealthManager health, HudKeys keys, int order)
    {
        var canvas = Widgets.Canvas("RepairCanvas", order);

        var blocker = Ui.Panel("IntractableFalser", canvas.transform, new Color(0f, 0f, 0f, 0.01f));
        blocker.gameObject.SetActive(false);
        health.IntractableFalser = blocker.gameObject;

        var flash = Ui.Panel("GameOverFlash", canvas.transform, new Color(0.6f, 0.02f, 0.02f, 0.35f));
        flash.raycastTarget = false;
        Widgets.Label("WreckedText", flash.transform, "WRECKED", 110, Centre, new Vector2(0f, 260f), new Vector2(900f, 130f), Danger, bold: true);
        flash.gameObject.AddComponent<DeActiveObj>().timetoOff = 1.2f;
        flash.gameObject.SetActive(false);
        health.GameOverFlash = flash.gameObject;

        // A light dim and the card at the right: the smoking wreck stays in view in the middle, and
        // the medium rectangles that come up in the left column do not cover its buttons.
        var pages = RefillPanelScreen.Build<RepairPanel>(canvas.transform,
            new RefillPanelScreen.Words("RepairPanel", "RepairCard", "RepairTitle", "CAR WRECKED",
                "RepairText", "A full repair for " + RefillPages.Price + " cash, or watch a short video to fix it for free.",
                "REPAIR  $" + RefillPages.Price, "RepairingText", "REPAIRING...", "RepairedText", "GOOD AS NEW!",
                "DamageFailBtn", health.DamageFail, "ContinueBtn", health.RepairOnAdd, HealthColour),
            new RefillPanelScreen.Layout(new Vector2(620f, 560f), new Vector2(585f, -10f), new Color(0f, 0f, 0f, 0.18f), TitleY: 220f, OfferY: 135f,
                CashAt: new Vector2(0f, 20f), VideoAt: new Vector2(0f, -85f), ButtonSize: new Vector2(440f, 88f), GiveUpY: -195f,
                NoteY: 80f, PageY: 70f, BarY: -5f, ContinueY: -140f),
            keys);
        health.NotEnough = pages.NotEnoughCash;
        health.RepairPanel = pages.gameObject;
    }
}
