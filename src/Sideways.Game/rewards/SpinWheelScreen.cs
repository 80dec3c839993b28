/*
 * Builds the wheel's whole interface in code and wires it to a SpinManager on the root object,
 * which Build returns hidden. BuildStrip comes first because the prize pop is then handed to the
 * parts it made; BuildResult and BuildNotEnoughCash add the two panels and give back the buttons
 * that the key bindings need. Afterwards the SpinManager does the work: the buttons call its
 * methods, and it shows and hides the objects stored in its fields here. Opening and closing only
 * switches the root on and off, so the objects are built once per Build call.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The spin wheel: the prize strip behind its window, the pointer, the spin and buy buttons, the result panel.</summary>
public static class SpinWheelScreen
{
    /// <summary>
    /// Unit is the distance from one segment to the next, so the window of 1100 shows five of them.
    /// </summary>
    public const float Unit = 220f, ViewWidth = 1100f, ViewHeight = 280f;

    public static SpinManager Build(int order)
    {
        var canvas = Widgets.Canvas("SpinWheelCanvas", order);
        var root = Widgets.Dim("SpinWheel", canvas.transform, new Color(0f, 0f, 0f, 0.75f));
        var card = Widgets.Card("SpinCard", root.transform, new Vector2(1500f, 860f));
        var wheel = root.gameObject.AddComponent<SpinManager>();
        // Replaces the default width. The strip's travel and the pointer's segment lookup both use
        // this value, so it must equal the spacing BuildStrip lays out.
        wheel.unitXSize = Unit;

        Widgets.Paragraph("SpinTitle", card.transform, "SPIN & WIN", 64, new Vector2(0f, 360f), new Vector2(900f, 84f), Theme.Accent, bold: true);
        var spins = Widgets.Plate("SpinsLeft", card.transform, Theme.Centre, new Vector2(600f, 360f), new Vector2(200f, 90f));
        Widgets.Label("SpinsLabel", spins.transform, "SPINS", 20, Theme.Top, new Vector2(0f, -16f), new Vector2(180f, 24f), Theme.Muted, bold: true);
        wheel.SpinCount = Widgets.Label("SpinCount", spins.transform, "0", 44, Theme.Centre, new Vector2(0f, -10f), new Vector2(180f, 50f), Color.white, bold: true);
        wheel.timeRemainingText = Widgets.Paragraph("timeRemainingText", card.transform, "", 28, new Vector2(0f, 285f), new Vector2(900f, 40f), Theme.Muted);

        BuildStrip(card.transform, wheel);

        var spin = Widgets.PrimaryButton("btns0", card.transform, "SPIN", wheel.OnClickSpin, new Vector2(0f, -190f), new Vector2(380f, 110f), "Space");
        var buy = Widgets.SecondaryButton("BuySpinbtn", card.transform, "BUY A SPIN  " + SpinManager.SpinPrice, () => wheel.BuySpin(true), new Vector2(-420f, -320f), new Vector2(380f, 84f), "B");
        var video = Widgets.SecondaryButton("BuyWithRewSpinBtn", card.transform, "FREE SPIN (VIDEO)", () => wheel.BuySpin(false), new Vector2(0f, -320f), new Vector2(380f, 84f), "V");
        var cont = Widgets.SecondaryButton("ContinueBtn", card.transform, "CONTINUE", () => Close(wheel), new Vector2(420f, -320f), new Vector2(380f, 84f), "Enter");
        var back = Widgets.SecondaryButton("Backbtn", card.transform, "BACK", () => Close(wheel), new Vector2(-600f, 360f), new Vector2(200f, 80f), "Esc");
        // The spin button has to be first, since SpinManager treats entry 0 as the one that needs
        // a spin. Continue and back are left out, so locking does not touch them.
        wheel.btns = new List<Button> { spin, buy, video };
        wheel.BuySpinbtn = buy.gameObject;
        wheel.BuyWithRewSpinBtn = video.gameObject;
        wheel.ContinueBtn = cont.gameObject;
        wheel.Backbtn = back.gameObject;

        var pop = Ui.Element("EndReward", card.transform);
        pop.Place(Theme.Centre, new Vector2(0f, 80f), new Vector2(260f, 260f));
        var popIcon = Ui.Image("EndRewardIcon", pop.transform, Color.white);
        popIcon.raycastTarget = false;
        popIcon.rectTransform.Stretch();
        var end = pop.gameObject.AddComponent<EndRewardObject>();
        end.icon = popIcon;
        // Stays hidden until PlayAnim switches it on, and hides itself again when the animation
        // ends.
        pop.gameObject.SetActive(false);
        // The parts share one pop object; RewardPlayer puts the winner's picture on it before it
        // plays. This needs the parts from BuildStrip to exist already.
        foreach (var part in wheel.parts) part.endRewardObj = end;

        wheel.particleAnim = ConfettiBurst.Build("particleAnim", card.transform).gameObject;
        var result = BuildResult(card.transform, wheel, out var collect, out var tap, out var doubleBtn);
        var poor = BuildNotEnoughCash(card.transform, wheel, out var ok);

        var screen = root.gameObject.AddComponent<UiScreen>();
        screen.backButton = back;
        screen.firstSelected = spin;
        var keys = root.gameObject.AddComponent<HudKeys>();
        // One key serves several buttons, and those of the panels are listed ahead of the wheel's
        // own; keep to that order when adding one. Escape on a result reaches "NO THANKS", which
        // still collects the prize.
        keys.Bind(Key.Space, GamepadButton.South, collect, ok, spin);
        keys.Bind(Key.Enter, collect, ok, cont, spin);
        keys.Bind(Key.V, GamepadButton.West, doubleBtn, video);
        keys.Bind(Key.B, GamepadButton.North, buy);
        keys.Bind(Key.Escape, GamepadButton.East, tap, ok, back, cont);
        // The returned wheel's SetActive(true) opens the screen.
        root.gameObject.SetActive(false);
        return wheel;
    }

    static void Close(SpinManager wheel)
    {
        // The banner does not belong to this screen's objects, so switching the root off would not
        // be the step that hides it.
        MenuHost.Current.HideMediumBanner();
        wheel.SetActive(false);
    }

    static void BuildStrip(Transform card, SpinManager wheel)
    {
        // The frame is 16 larger than the window each way, which leaves a border of 8 on every
        // side.
        var frame = Widgets.Plate("StripFrame", card, Theme.Centre, new Vector2(0f, 80f), new Vector2(ViewWidth + 16f, ViewHeight + 16f), new Color(0.03f, 0.04f, 0.07f, 1f));
        var view = Ui.Element("StripViewport", frame.transform);
        view.Place(Theme.Centre, Vector2.Zero, new Vector2(ViewWidth, ViewHeight));
        // Clips the strip, which is wider than the window.
        view.gameObject.AddComponent<RectMask2D>();

        int n = wheel.rewarItem.Count;
        var strip = Ui.Element("Strip", view.transform);
        // Anchor and pivot sit at the left edge, so at offset 0 the strip starts at the window's
        // left side and positions along it count from there. AnimationList.Place moves it left by
        // the offset.
        strip.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f)).SetPivot(new Vector2(0f, 0.5f));
        // The offset goes up to n * 220 and the window needs 1100 beyond that, so two copies cover
        // it as long as there are at least five prizes.
        strip.sizeDelta = new Vector2(2 * n * Unit, ViewHeight);
        // Set before AnimationList is added, because its Awake takes this as the rest position
        // that offsets are measured from.
        strip.anchoredPosition = Vector2.Zero;
        var list = strip.gameObject.AddComponent<AnimationList>();
        list.strip = strip;
        wheel.listAnim = list;

        // Two copies of the prize list, so the window is always full as the strip wraps.
        for (int k = 0; k < 2 * n; k++)
        {
            var item = wheel.rewarItem[k % n];
            var bg = Ui.Image("SpinPart" + k, strip.transform, item.itemBgColor);
            bg.raycastTarget = false;
            bg.rectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
            // Puts segment k between k * 220 and (k + 1) * 220, the same bounds that SegmentUnder
            // gets by dividing and rounding down.
            bg.rectTransform.anchoredPosition = new Vector2(k * Unit + Unit * 0.5f, 0f);
            // The gap of 10 is only visual; for the pointer a segment is still the full 220 wide.
            bg.rectTransform.sizeDelta = new Vector2(Unit - 10f, ViewHeight - 24f);
            var icon = Ui.Image("Icon", bg.transform, Color.white, PrizeIcons.For(item.rewardType));
            icon.raycastTarget = false;
            icon.rectTransform.Place(Theme.Centre, new Vector2(0f, 30f), new Vector2(120f, 120f));
            var value = Widgets.Label("Value", bg.transform, "", 30, Theme.Centre, new Vector2(0f, -80f), new Vector2(Unit - 20f, 40f), Color.white, bold: true);
            var part = bg.gameObject.AddComponent<SpinPart>();
            part.spRend = bg;
            part.iconSpRend = icon;
            part.valueText = value;
            part.TypeOfReward = item.rewardType;
            // This picks the pop animation, 0 for coins and 1 for the rest; the prize itself is in
            // TypeOfReward.
            part.rewardType = item.rewardType == RewardType.Coin ? 0 : 1;
            // The setter writes the label from TypeOfReward through valueText, so both must be set
            // before it. Only assign here: reading rewardC would announce a prize.
            part.rewardC = item.amountOrID;
            // Only the first copy is listed. SegmentUnder takes the index modulo this count, so
            // with eight prizes position 9 on the strip gives part 1, the same prize.
            if (k < n) wheel.parts.Add(part);
        }

        var pin = Ui.Image("PointCollider", view.transform, Color.white);
        pin.raycastTarget = false;
        pin.rectTransform.Place(Theme.Centre, Vector2.Zero, new Vector2(8f, ViewHeight));
        var cap = Ui.Image("PinCap", frame.transform, Theme.Accent, Theme.Circle);
        cap.raycastTarget = false;
        cap.rectTransform.Place(Theme.Top, new Vector2(0f, 6f), new Vector2(44f, 44f));
        var pointer = pin.gameObject.AddComponent<PointCollider>();
        pointer.pointSprite = pin;
        // The pin stands at the window's centre, 550 from the left. At offset 0 that is 550 / 220
        // = 2.5, so part 2 is under it; at offset 675 it is 1225 / 220, about 5.6, so part 5.
        pointer.pointerX = ViewWidth * 0.5f;
        wheel.pointer = pointer;
        wheel.pointHitSound = Synth.UiClick();
    }

    static GameObject BuildResult(Transform card, SpinManager wheel, out Button collect, out Button tap, out Button doubleBtn)
    {
        var panel = Widgets.Dim("Rewardpanel", card, new Color(0f, 0f, 0f, 0.55f));
        var box = Widgets.Card("RewardBox", panel.transform, new Vector2(760f, 560f));
        wheel.RewardPanelHeadText = Widgets.Paragraph("RewardPanelHeadText", box.transform, "", 44, new Vector2(0f, 220f), new Vector2(700f, 60f), Theme.Accent, bold: true);
        // The order must match the indices CheckForRewtYP passes to Fill: cash 0, duck 1, nitro 2,
        // health kit 3, free spin 4. Changing one side alone would show the wrong picture.
        RewardType[] pictures = { RewardType.Coin, RewardType.Duck, RewardType.Nos, RewardType.Healthkit, RewardType.FreeSpin };
        wheel.RewardPanelImages = new GameObject[pictures.Length];
        for (int i = 0; i < pictures.Length; i++)
        {
            var img = Ui.Image("RewardPanelImages" + i, box.transform, Color.white, PrizeIcons.For(pictures[i]));
            img.raycastTarget = false;
            // The pictures lie on the same spot, which works because one is shown at a time.
            img.rectTransform.Place(Theme.Centre, new Vector2(0f, 70f), new Vector2(170f, 170f));
            wheel.RewardPanelImages[i] = img.gameObject;
        }
        wheel.fREESpin = Widgets.Label("fREESpin", box.transform, "+1 SPIN", 26, Theme.Centre, new Vector2(150f, 140f), new Vector2(160f, 34f), Theme.Cash, bold: true).gameObject;
        wheel.congratulationText = Widgets.Paragraph("congratulationText", box.transform, "YOU WON", 26, new Vector2(0f, -40f), new Vector2(600f, 34f), Theme.Muted, bold: true).gameObject;
        // Shares its place with congratulationText; CheckForRewtYP shows one or the other.
        wheel.HardLuckText = Widgets.Paragraph("HardLuckText", box.transform, "NO PRIZE THIS TIME", 26, new Vector2(0f, -40f), new Vector2(600f, 34f), Theme.Muted, bold: true).gameObject;
        wheel.rewardPnl_RewTxt = Widgets.Paragraph("rewardPnl_RewTxt", box.transform, "", 48, new Vector2(0f, -90f), new Vector2(700f, 64f), Theme.Cash, bold: true);
        doubleBtn = Widgets.PrimaryButton("DoublerewardBtn", box.transform, "3X  VIDEO", wheel.OnClickdoubleReward, new Vector2(-165f, -200f), new Vector2(300f, 88f), "V");
        tap = Widgets.SecondaryButton("TapToContinueBtn", box.transform, "NO THANKS", wheel.Collect_Reward, new Vector2(165f, -200f), new Vector2(300f, 88f), "Esc");
        // Reaches from -170 to 170 and so overlaps the two buttons beside it. It is shown only
        // while they are hidden, after a loss or once the video was chosen.
        collect = Widgets.PrimaryButton("CollectBtn", box.transform, "COLLECT", wheel.Collect_Reward, new Vector2(0f, -200f), new Vector2(340f, 92f), "Space");
        wheel.DoublerewardBtn = doubleBtn.gameObject;
        wheel.TapToContinueBtn = tap.gameObject;
        wheel.CollectBtn = collect.gameObject;
        // Hidden until ShowRewardPanel opens it, 0.75 seconds after the result is filled in.
        panel.gameObject.SetActive(false);
        wheel.Rewardpanel = panel.gameObject;
        return panel.gameObject;
    }

    static GameObject BuildNotEnoughCash(Transform card, SpinManager wheel, out Button ok)
    {
        var panel = Widgets.Dim("NotEnoughCash", card, new Color(0f, 0f, 0f, 0.55f));
        var box = Widgets.Card("NotEnoughCashBox", panel.transform, new Vector2(700f, 340f));
        Widgets.Paragraph("NotEnoughCashTitle", box.transform, "NOT ENOUGH CASH", 44, new Vector2(0f, 90f), new Vector2(640f, 60f), Theme.Danger, bold: true);
        Widgets.Paragraph("NotEnoughCashText", box.transform, "A spin costs " + SpinManager.SpinPrice + ". Drift in the city to earn more, or watch a video for a free spin.",
            26, new Vector2(0f, 0f), new Vector2(620f, 90f), Theme.Muted);
        // Only closes the message; no cash was taken when BuySpin opened it.
        ok = Widgets.PrimaryButton("CloseNotEnoughCashBtn", box.transform, "OK", wheel.CloseNotEnoughCash, new Vector2(0f, -110f), new Vector2(240f, 80f), "Enter");
        panel.gameObject.SetActive(false);
        wheel.NotEnoughCash = panel.gameObject;
        return panel.gameObject;
    }
}
