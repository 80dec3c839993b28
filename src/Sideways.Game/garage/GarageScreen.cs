/*
 * Builds the garage's UI once, in code, and leaves its later behaviour to the UserInterface. Build
 * makes four canvases at sort orders given by the caller, and the helpers store each object that
 * must change later in a field of the ui, so the ui has to exist before Build runs. Button presses
 * call the ui's own methods, and the same buttons are registered in MenuKeys for keyboard and pad.
 * The top bar, garage and tag canvases are left inactive, while the flash canvas stays active with
 * its panel hidden. Once built, only the podium tag does work per frame here, through CarTagText.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The garage over the showroom: the top bar (back, cash, best score), the car card with its bars,
/// the arrows, the buy / unlock / test-drive group for a locked car, play and the tuning buttons
/// for an owned one, the lock, the car's tag over the podium and the flash of a car change.
/// </summary>
public static class GarageScreen
{
    public static void Build(UserInterface ui, MenuKeys keys, int order, int topBarOrder, int flashOrder)
    {
        TopBar(ui, keys, topBarOrder);

        var canvas = Widgets.Canvas("GarageCanvas", order);
        ui.GarageCanvas = canvas.gameObject;
        // Both fields name the same object, so hiding one hides the other.
        ui.CanvasL = canvas.gameObject;
        var baseUi = Ui.Element("BaseUI", canvas.transform);
        baseUi.Stretch();
        ui.BaseUI = baseUi.gameObject;

        CarCard(ui, baseUi.transform);

        keys.Add(Key.Left, Widgets.KeyButton("SwitchLeftSelectionBtn", baseUi.transform, "<", "Left", ui.SwitchLeftSelection,
            Left, new Vector2(120f, -30f), new Vector2(110f, 150f), fontSize: 64), GamepadButton.DpadLeft);
        keys.Add(Key.Right, Widgets.KeyButton("SwitchRightSelectionBtn", baseUi.transform, ">", "Right", ui.SwitchRightSelection,
            Right, new Vector2(-120f, -30f), new Vector2(110f, 150f), fontSize: 64), GamepadButton.DpadRight);

        // Owned: play, and the tuning row.
        var play = Widgets.KeyButton("PlayButton", baseUi.transform, "PLAY", "Enter", ui.GaragePlay,
            BottomRight, new Vector2(-250f, 110f), new Vector2(400f, 110f), primary: true, fontSize: 48);
        ui.PlayButton = play.gameObject;
        // Enter and South are registered again for the buy button in PurchaseGroup. Play belongs
        // to an owned car and buy to a locked one, so a change to when either is shown also
        // changes what these keys do.
        keys.Add(Key.Enter, play, GamepadButton.South);

        var tuning = Ui.Element("TuningRow", baseUi.transform);
        tuning.Place(Bottom, new Vector2(0f, 70f), new Vector2(900f, 90f));
        (string name, string label, string key, Key k, Action act)[] modes =
        {
            ("CarSettingsModeBtn", "SUSPENSION", "1", Key.Alpha1, ui.CarSettingsMode),
            ("RimsSettingsBtn", "RIMS", "2", Key.Alpha2, ui.RimsSettings),
            ("ColorSelectionBtn", "PAINT", "3", Key.Alpha3, ui.ColorSelection),
        };
        // On the pad: the bumpers for suspension and rims, Y for paint (Y unlocks only a car not yet owned).
        GamepadButton[] pads = { GamepadButton.LeftBumper, GamepadButton.RightBumper, GamepadButton.North };
        // modes and pads are read by the same index, so a new mode needs a pad entry at the same
        // place or the loop runs past the end of pads. The centres fall at -290, 0 and 290; with
        // buttons 270 wide that leaves gaps of 20 and spans -425 to 425, inside the 900-wide row.
        // A fourth button would not fit at this spacing.
        for (int i = 0; i < modes.Length; i++)
            keys.Add(modes[i].k, Widgets.KeyButton(modes[i].name, tuning.transform, modes[i].label, modes[i].key, modes[i].act,
                Centre, new Vector2(-290f + i * 290f, 0f), new Vector2(270f, 80f), fontSize: 28), pads[i]);
        var customise = Widgets.KeyButton("Customize_Btn", baseUi.transform, "CUSTOMISE", "4", ui.OpenCustomisation,
            BottomRight, new Vector2(-250f, 230f), new Vector2(400f, 70f), fontSize: 28);
        // Two fields refer to this one button. It also stands at the same point as the centre of
        // PurchaseOptionsHolder, so the two overlap if shown together.
        ui.Customize_Btn = customise.gameObject;
        ui.CustomiseBtn = customise.gameObject;
        keys.Add(Key.Alpha4, customise);
        // Holds the tuning row alone, which brings its three buttons with it as children. The
        // customise button is outside the row and has to be switched through its own fields.
        ui.LockedObjects = new[] { tuning.gameObject };
        // Any car can be looked at closely, owned or not.
        keys.Add(Key.Alpha5, Widgets.KeyButton("OpenDetailsBtn", baseUi.transform, "DETAILS", "5", ui.OpenDetails,
            TopLeft, new Vector2(170f, -690f), new Vector2(260f, 70f), fontSize: 26), GamepadButton.Back);

        PurchaseGroup(ui, keys, baseUi.transform);

        // The lock over a car that is not the player's yet.
        var lockImage = Ui.Image("LockImage", baseUi.transform, new Color(0f, 0f, 0f, 0f));
        // The image has zero alpha and serves as a holder for the badge; with raycasts off it does
        // not itself catch the pointer.
        lockImage.raycastTarget = false;
        lockImage.rectTransform.Place(Top, new Vector2(0f, -200f), new Vector2(260f, 70f));
        ui.LockImage = lockImage;
        // The badge is a child of the lock image, so deactivating that image's object takes the
        // whole padlock with it.
        LockBadge(lockImage.transform);

        // One below the garage canvas, so the garage's buttons and cards are drawn over the tag
        // when the two meet on screen.
        WorldTag(ui, order - 1);
        Flash(ui, flashOrder);
        Widgets.Label("OrbitHint", baseUi.transform, "Drag, WASD or right stick: look around   Wheel: zoom", 22, Bottom, new Vector2(0f, 18f), new Vector2(900f, 30f), Muted);
        canvas.gameObject.SetActive(false);
    }

    static void TopBar(UserInterface ui, MenuKeys keys, int order)
    {
        // A canvas of its own lets the bar be shown without the rest of the garage, and ordered
        // separately from it.
        var canvas = Widgets.Canvas("GarageTopBar", order);
        ui.GarageTopBar = canvas.gameObject;
        var bar = Ui.Image("TopBarShade", canvas.transform, new Color(0.02f, 0.025f, 0.04f, 0.7f));
        bar.raycastTarget = false;
        // The anchors run along the whole top edge, so a width of 0 here means the full canvas
        // width. The height is 190, and the offset of -95 on the next line is half of it, which
        // brings the shade flush with the top; change the two together.
        bar.rectTransform.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f)).sizeDelta = new Vector2(0f, 190f);
        bar.rectTransform.anchoredPosition = new Vector2(0f, -95f);
        // The title sits between the top banners; the back button and the cash just under them.
        float under = -BannerLayout.TopBannerHeight - 40f;
        keys.Add(Key.Escape, Widgets.KeyButton("BackToMainMenuBtn", canvas.transform, "BACK", "Esc", ui.BackToMainMenu,
            TopLeft, new Vector2(130f, under), new Vector2(200f, 70f)), GamepadButton.East);
        Widgets.Label("GarageTitle", canvas.transform, "GARAGE", 54, Top, new Vector2(0f, -65f), new Vector2(500f, 70f), Accent, bold: true);
        ui.CurrentCashText = MainMenuScreen.CashPlate(canvas.transform, "GarageCash", new Vector2(-190f, under));
        canvas.gameObject.SetActive(false);
    }

    static void CarCard(UserInterface ui, Transform parent)
    {
        // The name, count, speed and health texts start empty, and only the SPEED and HEALTH
        // captions are fixed here.
        var card = Widgets.Plate("CarCard", parent, TopLeft, new Vector2(260f, -320f), new Vector2(440f, 270f));
        ui.CarNameText = Widgets.Label("CarNameText", card.transform, "", 38, Top, new Vector2(0f, -42f), new Vector2(400f, 50f), Color.white, bold: true);
        ui.CarCountText = Widgets.Label("CarCountText", card.transform, "", 22, Top, new Vector2(0f, -84f), new Vector2(400f, 30f), Muted);
        Widgets.Label("SpeedLabel", card.transform, "SPEED", 22, TopLeft, new Vector2(70f, -128f), new Vector2(120f, 30f), Muted, bold: true);
        ui.CarSpeedText = Widgets.Label("CarSpeedText", card.transform, "", 22, TopRight, new Vector2(-80f, -128f), new Vector2(140f, 30f), Color.white, bold: true, align: TextAnchor.MiddleRight);
        // Each stat is a caption with its bar 32 below, and the next stat starts 72 further down:
        // -128 and -160, then -200 and -232. A third stat would begin at -272, past the bottom of
        // the 270-high card.
        ui.StoreSpeedFiller = Bar(card.transform, "StoreSpeedFiller", -160f);
        Widgets.Label("HealthLabel", card.transform, "HEALTH", 22, TopLeft, new Vector2(74f, -200f), new Vector2(120f, 30f), Muted, bold: true);
        ui.CarHealthText = Widgets.Label("CarHealthText", card.transform, "", 22, TopRight, new Vector2(-80f, -200f), new Vector2(140f, 30f), Color.white, bold: true, align: TextAnchor.MiddleRight);
        ui.StoreHealthFiller = Bar(card.transform, "StoreHealthFiller", -232f, Cash);
    }

    static Image Bar(Transform card, string name, float y, Color? fill = null)
    {
        // The holder carries the position in the card, so the bar itself can sit at its centre
        // with the same size. A null fill leaves the colour to Widgets.Bar.
        var holder = Ui.Element(name + "Holder", card);
        holder.Place(Top, new Vector2(0f, y), new Vector2(380f, 26f));
        return Widgets.Bar(name, holder.transform, Vector2.Zero, new Vector2(380f, 26f), fill);
    }

    static void PurchaseGroup(UserInterface ui, MenuKeys keys, Transform parent)
    {
        var group = Ui.Element("PurchaseOptionsHolder", parent);
        group.Place(BottomRight, new Vector2(-250f, 230f), new Vector2(420f, 420f));
        ui.PurchaseOptionsHolder = group.gameObject;
        var buy = Widgets.KeyButton("PurchaseWithCoinsBtn", group.transform, "BUY", "Enter", ui.PurchaseWithCoins,
            Bottom, new Vector2(0f, 50f), new Vector2(400f, 110f), primary: true, fontSize: 34);
        keys.Add(Key.Enter, buy, GamepadButton.South);
        // Looked up before the price label is added under the same button, so the search cannot
        // return the price instead of the caption.
        var label = buy.GetComponentInChildren<Text>();
        // The caption gives up 50 of the button's height, leaving a lower row for the coin and the
        // price, both set 22 below the middle.
        label.rectTransform.Stretch(20f, 0f, 0f, 50f);
        label.alignment = TextAnchor.MiddleLeft;
        var coin = Ui.Image("Coin", buy.transform, Gold, Circle);
        coin.raycastTarget = false;
        coin.rectTransform.Place(Left, new Vector2(40f, -22f), new Vector2(30f, 30f));
        ui.CoinsPriceText = Widgets.Label("CoinsPriceText", buy.transform, "", 36, Left, new Vector2(200f, -22f), new Vector2(280f, 44f), Ink, bold: true, align: TextAnchor.MiddleLeft);

        var watch = Widgets.KeyButton("WatchToUnlockBtn", group.transform, "UNLOCK WITH VIDEOS", "V", ui.WatchAdToUnlockCar,
            Bottom, new Vector2(0f, 170f), new Vector2(400f, 80f), fontSize: 24);
        ui.WatchToUnlockBtn = watch.gameObject;
        keys.Add(Key.V, watch, GamepadButton.North);
        var wl = watch.GetComponentInChildren<Text>();
        // Keeps 90 free beside the caption for the count, which is centred 60 in from the right
        // edge.
        wl.rectTransform.Stretch(16f, 0f, 90f, 0f);
        wl.alignment = TextAnchor.MiddleLeft;
        ui.WatchToUnlockCount = Widgets.Label("WatchToUnlockCount", watch.transform, "", 28, Right, new Vector2(-60f, -4f), new Vector2(100f, 40f), Gold, bold: true);

        var unlock = Widgets.KeyButton("UnlockCarBtn", group.transform, "FREE IN 3 VIDEOS", "U", ui.WatchVideoToUnlockByName,
            Bottom, new Vector2(0f, 262f), new Vector2(400f, 72f), fontSize: 22);
        ui.UnlockCarBtn = unlock.gameObject;
        // Registered without a pad button, unlike the other offers for a locked car.
        keys.Add(Key.U, unlock);
        var ul = unlock.GetComponentInChildren<Text>();
        ul.rectTransform.Stretch(16f, 0f, 90f, 0f);
        ul.alignment = TextAnchor.MiddleLeft;
        ui.RemText = Widgets.Label("RemText", unlock.transform, "", 26, Right, new Vector2(-60f, -4f), new Vector2(100f, 40f), Gold, bold: true);

        // Parented beside the group, not inside it, so hiding PurchaseOptionsHolder leaves this
        // button up and TestDriveBtn must be switched separately. The group's lower edge is at 230
        // - 210 = 20, which puts the top of the unlock button at 20 + 262 + 36 = 318; this button
        // starts at 374 - 36 = 338, just clear of it.
        var drive = Widgets.KeyButton("test_driveBtn", parent, "TEST DRIVE", "T", ui.test_drive,
            BottomRight, new Vector2(-250f, 374f), new Vector2(400f, 72f), fontSize: 26);
        ui.TestDriveBtn = drive.gameObject;
        keys.Add(Key.T, drive, GamepadButton.West);
    }

    /// <summary>A padlock drawn from plain shapes, with the word under it.</summary>
    static void LockBadge(Transform parent)
    {
        var plate = Widgets.Plate("LockPlate", parent, Centre, Vector2.Zero, new Vector2(260f, 70f));
        // A gold disc of 34 with a dark disc of 18 on it reads as a ring 8 thick. The body is
        // added afterwards so that it covers the ring's lower part: the ring spans -9 to 25 and
        // the body reaches up to 7, leaving an arch above it.
        var shackle = Ui.Image("Shackle", plate.transform, Gold, Circle);
        shackle.raycastTarget = false;
        shackle.rectTransform.Place(Left, new Vector2(52f, 8f), new Vector2(34f, 34f));
        var hole = Ui.Image("ShackleHole", shackle.transform, new Color(0.07f, 0.08f, 0.12f), Circle);
        hole.raycastTarget = false;
        hole.rectTransform.Place(Centre, Vector2.Zero, new Vector2(18f, 18f));
        var body = Ui.Image("LockBody", plate.transform, Gold);
        body.raycastTarget = false;
        body.rectTransform.Place(Left, new Vector2(52f, -8f), new Vector2(42f, 30f));
        Widgets.Label("LockedText", plate.transform, "LOCKED", 34, Centre, new Vector2(30f, 0f), new Vector2(180f, 50f), Gold, bold: true);
    }

    /// <summary>The car's tag over the podium, kept over the car as the camera orbits.</summary>
    static void WorldTag(UserInterface ui, int order)
    {
        var canvas = Widgets.Canvas("WorldCanvasObject", order);
        ui.WorldCanvasObject = canvas.gameObject;
        var tag = Widgets.Plate("CarTag", canvas.transform, Centre, Vector2.Zero, new Vector2(360f, 54f), new Color(0.05f, 0.06f, 0.09f, 0.75f));
        var follow = tag.gameObject.AddComponent<WorldLabel>();
        follow.canvas = canvas;
        // Read once, so FakePlayerCarParent must be set before Build for the tag to have an
        // anchor. It is the cars' parent and not a car, so the anchor need not change with the
        // selection.
        follow.anchor = ui.FakePlayerCarParent ? ui.FakePlayerCarParent.transform : null;
        follow.offset = new Vector3(0f, 2.2f, 0f);
        var name = Widgets.Label("CarTagName", tag.transform, "", 26, Centre, Vector2.Zero, new Vector2(340f, 40f), Color.white, bold: true);
        tag.gameObject.AddComponent<CarTagText>().Bind(ui, name);
        canvas.gameObject.SetActive(false);
    }

    static void Flash(UserInterface ui, int order)
    {
        var canvas = Widgets.Canvas("SwitchFlashCanvas", order);
        var flash = Ui.Panel("SwitchFlasher", canvas.transform, new Color(1f, 1f, 1f, 0.35f));
        flash.raycastTarget = false;
        // Only the panel is hidden, so activating SwitchFlasher is enough to show the flash.
        flash.gameObject.SetActive(false);
        ui.SwitchFlasher = flash.gameObject;
    }
}

/// <summary>The tag over the podium: the car's name and whether it is the player's.</summary>
public sealed class CarTagText : Behaviour
{
    UserInterface ui;
    Text text;
    /// <summary>
    /// What the text was last written for; together with shownOwned it spares a rewrite in every
    /// frame.
    /// </summary>
    GameObject shown;
    bool shownOwned;

    public void Bind(UserInterface owner, Text label)
    {
        ui = owner;
        text = label;
    }

    protected override void LateUpdate()
    {
        // Nothing is written before Bind has run or while no car is selected; in the latter case
        // the last text stays.
        if (!ui || !text || !ui.CurrentSelectedCar) return;
        bool owned = ui.IsShownCarOwned();
        // Ownership is compared as well as the car, because buying the shown car changes the
        // answer but not the object. shown starts null, so the first selected car always gets its
        // text.
        if (ReferenceEquals(shown, ui.CurrentSelectedCar) && owned == shownOwned) return;
        shown = ui.CurrentSelectedCar;
        shownOwned = owned;
        text.text = owned ? "YOURS" : "FOR SALE";
        text.color = owned ? Theme.Cash : Theme.Gold;
    }
}
