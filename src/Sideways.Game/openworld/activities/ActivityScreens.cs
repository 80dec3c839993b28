/*
 * Builds the side activities' HUD buttons and panels in code and keeps no state of its own beyond
 * the fixed offer texts. Widgets that change later are handed to fields on SideActivities or
 * ScenesController, which fill, show and hide them. Clicks go straight to handlers on those two
 * objects, and the same buttons are bound to a key and a gamepad button through HudKeys. The ramp
 * and radio builders hang their widgets under world.CarStuff, so it must be set before they run;
 * the panels get a canvas of their own and start hidden.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The side activities' screens: the ramp and radio buttons on the driving HUD, and the panels
/// (speed capture, too slow, briefcase, car offer, the timed offers and their countdown).
/// </summary>
public static class ActivityScreens
{
    /// <summary>The ramp button with its stock and cool-down.</summary>
    public static void BuildHudButtons(ScenesController world, SideActivities side, HudKeys keys)
    {
        var host = world.CarStuff ? world.CarStuff.transform : null;
        // Without CarStuff the ramp fields on SideActivities are left unset, which its ramp code
        // allows for by testing each one before use.
        if (host == null) return;

        side.RampBtn = Widgets.KeyButton("RampBtn", host, "RAMP", "Q", side.RampButtonClick, BottomRight, new Vector2(-170f, 712f), new Vector2(260f, 84f));
        // Looked up before the stock count is added below, so the count can't be the Text found
        // and moved. The caption shifts left and up to leave room for the count and the bar.
        var label = side.RampBtn.GetComponentInChildren<Text>(true);
        if (label) label.rectTransform.anchoredPosition = new Vector2(-30f, 6f);
        // The "2" only stands until SideActivities.Start, where IncrementOfTwoJumpRamps writes
        // RampStock; after that each ramp placed rewrites it.
        side.RampRemText = Widgets.Label("RampRemText", side.RampBtn.transform, "2", 30, Right, new Vector2(-46f, 6f), new Vector2(60f, 40f), Accent, bold: true);
        // UpdateRampCooldown drives this bar from 0 to 1 over RampCooldown, so 2.5 s into the 5 s
        // it is half full. It starts at 1 because no ramp is cooling.
        side.rampFillImage = Widgets.Bar("rampFillImage", side.RampBtn.transform, new Vector2(0f, -30f), new Vector2(220f, 10f), Accent);
        side.rampFillImage.fillAmount = 1f;
        // Has the place, size and handler of RampBtn. RampButtonClick reads the saved stock and
        // asks for a video only when none is left, so both buttons can share it. It is shown when
        // the last ramp is spent and hidden again by IncrementOfTwoJumpRamps. The "+2" is typed
        // text, to be kept in step with RampStock.
        var more = Widgets.KeyButton("RampBtnWatchAd", host, "+2 RAMPS (VIDEO)", "Q", side.RampButtonClick, BottomRight, new Vector2(-170f, 712f), new Vector2(260f, 84f), primary: true, fontSize: 24);
        more.gameObject.SetActive(false);
        side.RampBtnWatchAd = more.gameObject;
        // One key can serve both buttons because the choice between placing a ramp and playing a
        // video is made in the handler, not here.
        keys.Bind(Key.Q, GamepadButton.LeftBumper, more, side.RampBtn);
    }

    /// <summary>The radio button and the playing track's label, above the ramp button.</summary>
    public static void BuildRadio(ScenesController world, HudKeys keys)
    {
        var host = world.CarStuff ? world.CarStuff.transform : null;
        if (host == null) return;
        var radio = Widgets.KeyButton("RadioBtn", host, "RADIO", "M", world.ChangeTrack, BottomRight, new Vector2(-170f, 808f), new Vector2(260f, 76f));
        world.RadioBtn = radio.gameObject;
        // Far enough left to clear the mission HUD's abort button under the pause button.
        var plate = Widgets.Plate("RadioLabel", host, BottomRight, new Vector2(-610f, 808f), new Vector2(330f, 76f));
        world.trackText = Widgets.Label("trackText", plate.transform, "Track 1", 20, Centre, new Vector2(0f, 16f), new Vector2(310f, 26f), Muted, bold: true);
        // Starts empty and is passed to the RadioDisplay on the plate, while the track label above
        // it goes to world.trackText.
        var name = Widgets.Label("TrackName", plate.transform, "", 26, Centre, new Vector2(0f, -12f), new Vector2(310f, 32f), Color.white, bold: true);
        plate.gameObject.AddComponent<RadioDisplay>().NameText = name;
        keys.Bind(Key.M, GamepadButton.DpadRight, radio);
    }

    /// <summary>The modal panels and banners, on one canvas.</summary>
    public static void BuildPanels(ScenesController world, SideActivities side, HudKeys keys, int order)
    {
        var canvas = Widgets.Canvas("SideActivitiesCanvas", order);
        var t = canvas.transform;
        SpeedCapture(side, t, keys);
        Briefcase(side, t, keys);
        CarOffer(side, t, keys);
        Offers(world, side, t, keys);
    }

    /// <summary>
    /// Makes the flash, the capture panel and the "too slow" plate. CaptureSpeedShow fills the
    /// panel's texts before showing it, and OffCapturedSpeedDialogue closes it and queues the
    /// payment.
    /// </summary>
    static void SpeedCapture(SideActivities side, Transform t, HudKeys keys)
    {
        var flash = Ui.Panel("ScreenShotFlash", t, new Color(1f, 1f, 1f, 0.55f));
        // The flash covers the screen, so it must not take clicks meant for the panel beneath.
        flash.raycastTarget = false;
        flash.gameObject.AddComponent<DeActiveObj>().timetoOff = 0.15f;
        flash.gameObject.SetActive(false);
        side.ScreenShotFlash = flash.gameObject;

        var panel = Widgets.Dim("SpedCaptureImage", t, new Color(0f, 0f, 0f, 0.35f));
        var card = Widgets.Card("CaptureCard", panel.transform, new Vector2(860f, 520f));
        Widgets.Label("CaptureTitle", card.transform, "SPEED CAPTURED!", 54, Centre, new Vector2(0f, 200f), new Vector2(800f, 70f), Accent, bold: true);
        // Shows the same number as CaptrPnlcptrspeed below. CaptureSpeedShow cuts the fraction off
        // rather than rounding, so 143.9 reads 143 in both.
        side.SpeedCapturedTxt = Widgets.Label("SpeedCapturedTxt", card.transform, "0", 120, Centre, new Vector2(-60f, 80f), new Vector2(400f, 140f), Color.white, bold: true);
        Widgets.Label("CaptureUnit", card.transform, "KM/H", 36, Centre, new Vector2(190f, 60f), new Vector2(160f, 50f), Muted, bold: true);
        Widgets.Label("ReqLabel", card.transform, "NEEDED", 22, Centre, new Vector2(-260f, -30f), new Vector2(200f, 30f), Muted, bold: true);
        side.CaptrPnlreqspeed = Widgets.Label("CaptrPnlreqspeed", card.transform, "0", 40, Centre, new Vector2(-260f, -70f), new Vector2(200f, 50f), Color.white, bold: true);
        Widgets.Label("CaughtLabel", card.transform, "CAUGHT AT", 22, Centre, new Vector2(0f, -30f), new Vector2(200f, 30f), Muted, bold: true);
        side.CaptrPnlcptrspeed = Widgets.Label("CaptrPnlcptrspeed", card.transform, "0", 40, Centre, new Vector2(0f, -70f), new Vector2(200f, 50f), Color.white, bold: true);
        Widgets.Label("RewardLabel", card.transform, "REWARD", 22, Centre, new Vector2(260f, -30f), new Vector2(200f, 30f), Muted, bold: true);
        side.CaptrPnlrewtxt = Widgets.Label("CaptrPnlrewtxt", card.transform, "0", 40, Centre, new Vector2(260f, -70f), new Vector2(200f, 50f), Cash, bold: true);
        var collect = Widgets.PrimaryButton("OffCapturedSpeedDialogueBtn", card.transform, "COLLECT", side.OffCapturedSpeedDialogue, new Vector2(-200f, -180f), new Vector2(340f, 90f), key: "Enter");
        // Pays three times the reward, despite the name: once the video pays out,
        // speedCaptureDouble multiplies Reward by CaptureVideoFactor and then takes the collect
        // path, so 200 becomes 600. The "3X" is typed text and must follow that constant.
        var triple = Widgets.SecondaryButton("SpeedCaptureDoubleRewardBtn", card.transform, "3X (VIDEO)", side.SpeedCaptureDoubleReward, new Vector2(200f, -180f), new Vector2(340f, 90f), key: "V");
        panel.gameObject.SetActive(false);
        side.SpedCaptureImage = panel.gameObject;
        keys.Bind(Key.Enter, GamepadButton.South, collect);
        keys.Bind(Key.V, GamepadButton.DpadUp, triple);

        // A plate rather than a dimmed panel, with no buttons. OnSpeedLess replaces the text, for
        // example "TOO SLOW! 120 KM/H NEEDED", and switches the plate off and on so that a repeat
        // counts as a new activation.
        var slow = Widgets.Plate("speedTooLowPnl", t, Top, new Vector2(0f, -300f), new Vector2(760f, 90f), new Color(0.35f, 0.04f, 0.04f, 0.88f));
        side.lowSpeedTxt = Widgets.Label("lowSpeedTxt", slow.transform, "TOO SLOW!", 38, Centre, Vector2.Zero, new Vector2(740f, 60f), Color.white, bold: true);
        slow.gameObject.AddComponent<DeActiveObj>().timetoOff = 2.5f;
        slow.gameObject.SetActive(false);
        side.speedTooLowPnl = slow.gameObject;
    }

    /// <summary>
    /// ShowBriefcasePanel stops time while this panel is up, and only ClaimBriefCaseCash and
    /// BriefcaseVideoPaid start it again here. Another way to close the panel would have to restore
    /// the time scale too.
    /// </summary>
    static void Briefcase(SideActivities side, Transform t, HudKeys keys)
    {
        var panel = Widgets.Dim("BriefcasePanel", t);
        var card = Widgets.Card("BriefcaseCard", panel.transform, new Vector2(820f, 440f));
        Widgets.Label("BriefcaseTitle", card.transform, "YOU FOUND A BRIEFCASE", 48, Centre, new Vector2(0f, 160f), new Vector2(780f, 64f), Accent, bold: true);
        // "Five times" is typed out and holds because 5000 / 1000 = 5; the button captions follow
        // the constants, but this sentence does not.
        Widgets.Paragraph("BriefcaseText", card.transform, "Somebody left it in a hurry. Take the cash inside, or watch a video for five times as much.",
            28, new Vector2(0f, 60f), new Vector2(720f, 90f), Muted);
        var take = Widgets.PrimaryButton("ClaimBriefCaseCashBtn", card.transform, "TAKE $" + SideActivities.BriefcaseCash, side.ClaimBriefCaseCash, new Vector2(-190f, -110f), new Vector2(340f, 90f), key: "Enter");
        var video = Widgets.SecondaryButton("ClaimBriefCaseRewardClickBtn", card.transform, "$" + SideActivities.BriefcaseVideoCash + " (VIDEO)", side.ClaimBriefCaseRewardClick, new Vector2(190f, -110f), new Vector2(340f, 90f), key: "V");
        panel.gameObject.SetActive(false);
        side.BriefcasePanel = panel.gameObject;
        keys.Bind(Key.Enter, GamepadButton.South, take);
        keys.Bind(Key.V, GamepadButton.DpadUp, video);
    }

    static void CarOffer(SideActivities side, Transform t, HudKeys keys)
    {
        var panel = Widgets.Dim("CarOfferPanel", t);
        var card = Widgets.Card("CarOfferCard", panel.transform, new Vector2(1000f, 620f));
        Widgets.Label("CarOfferTitle", card.transform, "NEW RIDE OFFER", 54, Centre, new Vector2(0f, 250f), new Vector2(900f, 70f), Accent, bold: true);
        // A picture's index is its offer slot: ActiveCarOfferPanel shows the one whose index
        // equals the slot from OfferFor. OfferFor wraps at a fixed 3, so a fourth car would get a
        // picture but never be offered.
        var pictures = new GameObject[SideActivities.OfferedCars.Length];
        for (int i = 0; i < pictures.Length; i++) pictures[i] = CarPicture(card.transform, i, SideActivities.OfferedCars[i]);
        side.CarOfferPanelImages = pictures;
        // getNowClick restarts time and asks for the video but leaves the panel up;
        // RewardCarForRewardedPanel closes it when the video pays.
        var get = Widgets.PrimaryButton("getNowClickBtn", card.transform, "GET IT NOW (VIDEO)", side.getNowClick, new Vector2(-200f, -230f), new Vector2(400f, 90f), key: "Enter");
        var close = Widgets.SecondaryButton("CloseCarOfferPanelBtn", card.transform, "NO THANKS", side.CloseCarOfferPanel, new Vector2(240f, -230f), new Vector2(300f, 80f), key: "Back");
        panel.gameObject.SetActive(false);
        side.CarOfferPanel = panel.gameObject;
        keys.Bind(Key.Enter, GamepadButton.South, get);
        keys.Bind(Key.Backspace, GamepadButton.DpadDown, close);
    }

    /// <summary>A drawn picture of an offered car: its paint, a side view and its name and price.</summary>
    static GameObject CarPicture(Transform card, int slot, int carIndex)
    {
        var root = Ui.Element("CarOfferPanelImages" + slot, card);
        root.Place(Centre, new Vector2(0f, 20f), new Vector2(900f, 360f));
        // An index past the end of the catalogue still gets a picture: accent paint, "CAR " plus
        // the index as its name, and no price.
        bool known = carIndex < CarCatalog.Count;
        var spec = known ? CarCatalog.Get(carIndex) : null;
        var paint = spec != null ? spec.Colors.Body : Accent;
        var sky = Ui.Image("Backdrop", root.transform, new Color(0.16f, 0.19f, 0.28f));
        sky.raycastTarget = false;
        sky.rectTransform.Place(Centre, new Vector2(0f, 30f), new Vector2(860f, 260f));
        var road = Ui.Image("Road", sky.transform, new Color(0.1f, 0.1f, 0.12f));
        road.raycastTarget = false;
        road.rectTransform.Place(Bottom, new Vector2(0f, 25f), new Vector2(860f, 50f));
        // Side view: a low body, a cabin, two wheels.
        var body = Ui.Image("CarBody", sky.transform, paint);
        body.raycastTarget = false;
        body.rectTransform.Place(Centre, new Vector2(0f, -30f), new Vector2(440f, 80f));
        // The paint is scaled by 0.85 to set the cabin off from the body. Its lower edge is at 30
        // - 30 = 0 and the body's top at -30 + 40 = 10, so they overlap by 10 and show no gap.
        var cabin = Ui.Image("CarCabin", sky.transform, paint * 0.85f);
        cabin.raycastTarget = false;
        cabin.rectTransform.Place(Centre, new Vector2(-20f, 30f), new Vector2(240f, 60f));
        var glass = Ui.Image("CarGlass", cabin.transform, new Color(0.55f, 0.7f, 0.85f));
        glass.raycastTarget = false;
        glass.rectTransform.Stretch(14f, 10f, 14f, 8f);
        // The step of 2 skips 0, giving wheels at x = -150 and 150. The rear one is on the left,
        // so the car faces right.
        for (int s = -1; s <= 1; s += 2)
        {
            var wheel = Ui.Image(s < 0 ? "WheelRear" : "WheelFront", sky.transform, new Color(0.05f, 0.05f, 0.05f), Circle);
            wheel.raycastTarget = false;
            wheel.rectTransform.Place(Centre, new Vector2(s * 150f, -75f), new Vector2(90f, 90f));
            var rim = Ui.Image("Rim", wheel.transform, new Color(0.75f, 0.75f, 0.78f), Circle);
            rim.raycastTarget = false;
            rim.rectTransform.Place(Centre, Vector2.Zero, new Vector2(46f, 46f));
        }
        Widgets.Label("CarName", root.transform, spec != null ? spec.Name.ToUpperInvariant() : "CAR " + carIndex, 40, Centre, new Vector2(0f, -135f), new Vector2(860f, 50f), Color.white, bold: true);
        if (spec != null)
            Widgets.Label("CarPrice", root.transform, "WORTH $" + spec.Price, 24, Centre, new Vector2(0f, -172f), new Vector2(860f, 30f), Cash, bold: true);
        // Hidden until ActiveCarOfferPanel turns on the picture for the chosen slot.
        root.gameObject.SetActive(false);
        return root.gameObject;
    }

    /// <summary>What the timed offers hold: a title, a line, a button and what it pays.</summary>
    public sealed record OfferContent(string Name, string Title, string Text, string Button);

    /// <summary>
    /// Order matters: Offers picks each entry's reward by its index, so moving an entry means
    /// moving its switch arm. The cash amounts follow VideoCash, but "Two more nitro charges" is
    /// typed and must match nosController.VideoCharges.
    /// </summary>
    public static readonly OfferContent[] OfferList =
    {
        new("CashDropOffer", "CASH DROP", "Watch a short video and " + SideActivities.VideoCash + " cash lands in your wallet right now.", "GET $" + SideActivities.VideoCash),
        new("NitroPackOffer", "NITRO PACK", "Two more nitro charges for a short video. Burn them on the coast road.", "GET NITRO"),
        new("PitStopOffer", "PIT STOP", "A short video buys a full tank and a fully repaired body, wherever you are.", "FULL SERVICE"),
    };

    /// <summary>
    /// Makes the countdown plate and one panel per OfferList entry. ScenesController receives the
    /// plate, its text and the panels, while SideActivities handles the video buttons and the
    /// rewards.
    /// </summary>
    static void Offers(ScenesController world, SideActivities side, Transform t, HudKeys keys)
    {
        var loading = Widgets.Plate("loadingPanel", t, Top, new Vector2(0f, -420f), new Vector2(420f, 96f), new Color(0.1f, 0.12f, 0.2f, 0.9f));
        Widgets.Label("LoadingLabel", loading.transform, "SPECIAL OFFER IN", 22, Centre, new Vector2(-50f, 0f), new Vector2(300f, 30f), Muted, bold: true);
        world.loadingText = Widgets.Label("loadingText", loading.transform, "5", 54, Centre, new Vector2(150f, 0f), new Vector2(80f, 70f), Accent, bold: true);
        loading.gameObject.SetActive(false);
        world.loadingPanel = loading.gameObject;

        var panels = new GameObject[OfferList.Length];
        var primaries = new Button[OfferList.Length];
        var closes = new Button[OfferList.Length];
        for (int i = 0; i < panels.Length; i++)
        {
            var o = OfferList[i];
            var panel = Widgets.Dim(o.Name, t);
            var card = Widgets.Card(o.Name + "Card", panel.transform, new Vector2(820f, 420f));
            Widgets.Label(o.Name + "Title", card.transform, o.Title, 56, Centre, new Vector2(0f, 140f), new Vector2(780f, 70f), Accent, bold: true);
            Widgets.Paragraph(o.Name + "Text", card.transform, o.Text, 30, new Vector2(0f, 30f), new Vector2(700f, 100f), Color.white);
            // Declared inside the loop, as pay is, so each button's lambda keeps its own panel and
            // reward. Capturing i instead would share one variable, which is 3 by the time anyone
            // clicks.
            var go = panel.gameObject;
            // The last arm catches every index from 2 up, so a fourth offer would pay out a pit
            // stop unless it gets an arm of its own.
            Action pay = i switch
            {
                0 => side.Rew,
                1 => side.NitroOfferPaid,
                _ => side.PitStopPaid,
            };
            // OfferVideo hides the panel, moves on to the next offer and resets the offer timer
            // before it asks for the video; pay is passed on as the video's reward callback.
            primaries[i] = Widgets.PrimaryButton(o.Name + "WatchBtn", card.transform, o.Button + " (VIDEO)", () => side.OfferVideo(go, pay), new Vector2(-170f, -120f), new Vector2(400f, 90f), key: "Enter");
            closes[i] = Widgets.SecondaryButton("CloseOfferBtn", card.transform, "CLOSE", () => world.CloseOffer(go), new Vector2(240f, -120f), new Vector2(220f, 80f), key: "Back");
            go.SetActive(false);
            panels[i] = go;
        }
        world.offerPanels = panels;
        // All the offers' video buttons share one binding, and their close buttons another, so a
        // new OfferList entry gets its keys without a change here.
        keys.Bind(Key.Enter, GamepadButton.South, primaries);
        keys.Bind(Key.Backspace, GamepadButton.DpadDown, closes);
    }
}
