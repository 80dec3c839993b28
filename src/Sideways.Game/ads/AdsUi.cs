/*
 * Builds the advert interface in code, once, under a given root. Build creates one canvas per
 * layer, and each helper fills its canvas and stores the created elements on AdsManager,
 * BannerSlots, ConsentPanel or HouseAdOverlay, which is how other code later fills in texts and
 * shows things. Banner slots and panels are all left inactive, so nothing appears until one of
 * those owners activates it. AdsManager must already hold its banner positions and network
 * objects, because they are read during the build.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The facade's screens: banners, the loading and no-internet panels, the consent form and the house advert, above everything.</summary>
public static class AdsUi
{
    // Banners float over the game and its panels, as the platform's banner views do; the consent form and the adverts go over them.
    public const int BannersOrder = 1010;
    /// <summary>
    /// Lowest of the four layers, so a visible banner stays above the shade of the loading and
    /// no-internet panels.
    /// </summary>
    public const int PanelsOrder = 1000;
    public const int ConsentOrder = 1050;
    /// <summary>
    /// Highest layer: an advert covers even an open consent form.
    /// </summary>
    public const int AdvertOrder = 1100;

    /// <summary>
    /// Anchor at the middle of the parent; positions given with it are offsets from there, positive
    /// Y upward.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Call after AdsManager has its network and admob objects. A null one is skipped, and one
    /// assigned later does not get the overlay from here.
    /// </summary>
    internal static void Build(GameObject root, AdsManager ads)
    {
        BuildBanners(root.transform, ads);

        var panels = Widgets.Canvas("AdsCanvas", PanelsOrder, root.transform);
        BuildLoadingPanel(panels.transform, ads);
        BuildNoInternetPanel(panels.transform, ads);

        var consentCanvas = Widgets.Canvas("ConsentCanvas", ConsentOrder, root.transform);
        ads._consentForm = BuildConsent(consentCanvas.transform);

        var overlayCanvas = Widgets.Canvas("HouseAdOverlay", AdvertOrder, root.transform);
        // The component is added before BuildAdvert runs because that method wires the close
        // button to it and fills its fields. The same instance goes to the manager and both
        // networks, so they share one advert screen.
        var overlay = overlayCanvas.gameObject.AddComponent<HouseAdOverlay>();
        ads.overlay = overlay;
        if (ads.network != null) ads.network.overlay = overlay;
        if (ads.admob != null) ads.admob.overlay = overlay;
        BuildAdvert(overlayCanvas.transform, overlay);
    }

    /// <summary>
    /// Binds a key, and optionally a pad button, to a button through a binding on the host object.
    /// Without a pad argument the binding's gamepad settings keep their defaults. The key text
    /// passed to the button widgets is separate, so change both together.
    /// </summary>
    static void Keys(GameObject host, Button b, Key key, GamepadButton? pad = null)
    {
        var k = KeyBinding.Bind(host, key, b);
        if (pad is { } p) { k.useGamepadButton = true; k.gamepadButton = p; }
    }

    // ---- banners ----

    static void BuildBanners(Transform parent, AdsManager ads)
    {
        // Slot rectangles are computed once from the positions held now; changing a position field
        // later does not move a slot through this code.
        var canvas = Widgets.Canvas("BannerCanvas", BannersOrder, parent);
        var slots = canvas.gameObject.AddComponent<BannerSlots>();
        slots.ads = ads;
        ads.bannerSlots = slots;
        slots.Banner1 = Slot("Banner1", canvas.transform, BannerLayout.Area(ads.banner1Position, false), false);
        slots.Banner2 = Slot("Banner2", canvas.transform, BannerLayout.Area(ads.banner2Position, false), false);
        slots.MediumRect = Slot("MediumRect", canvas.transform, BannerLayout.Area(ads.mediumRectPosition, true), true);
        // Reads MediumRectanglePosition, a different field from the mediumRectPosition used for
        // the slot before it. It also passes stack 1, which the other slots leave at its default.
        slots.MaxMediumRect = Slot("MaxMediumRect", canvas.transform, BannerLayout.Area(ads.MediumRectanglePosition, true, stack: 1), true);
    }

    /// <summary>
    /// Creates one hidden banner: a pale rim, a coloured sky inside it, a car, a title, a
    /// call-to-action plate, an advert badge and a source label. The big flag picks the tall
    /// layout, otherwise the wide strip. Title, call to action and source start empty and are
    /// filled through the returned slot.
    /// </summary>
    static BannerSlots.Slot Slot(string name, Transform parent, (Vector2 min, Vector2 size) area, bool big)
    {
        var s = new BannerSlots.Slot();
        var rim = Ui.Image(name, parent, new Color(1f, 1f, 1f, 0.85f));
        rim.raycastTarget = false;
        // Anchored to the parent's bottom-left corner and placed by its centre, hence half the
        // size is added to min: min (100, 0) with size (600, 100) gives centre (400, 50).
        rim.rectTransform.Place(Vector2.Zero, area.min + area.size * 0.5f, area.size);
        s.Root = rim.gameObject;
        s.Sky = Ui.Image("Sky", rim.transform, Theme.Night);
        s.Sky.raycastTarget = false;
        // The 2-unit inset on each side leaves the rim showing as a thin border.
        s.Sky.rectTransform.Stretch(2f, 2f, 2f, 2f);
        var w = area.size.X;
        var h = area.size.Y;
        // Tall layout, stacked: title a third of the height above the middle, car near the middle,
        // call to action 0.36 of the height below.
        if (big)
        {
            (s.CarBody, s.CarCabin) = AdArt.Car(s.Sky.transform, new Vector2(0f, -5f), w * 0.7f, Theme.Accent);
            s.Title = Widgets.Paragraph("BannerTitle", s.Sky.transform, "", 40, new Vector2(0f, h * 0.33f), new Vector2(w - 20f, 50f), Color.white, bold: true);
            var cta = Widgets.Plate("BannerCtaPlate", s.Sky.transform, Centre, new Vector2(0f, -h * 0.36f), new Vector2(w * 0.6f, 48f), Theme.Accent);
            s.Cta = Widgets.Label("BannerCta", cta.transform, "", 24, Centre, Vector2.Zero, new Vector2(w * 0.6f, 48f), Theme.Ink, bold: true);
        }
        else
        {
            (s.CarBody, s.CarCabin) = AdArt.Car(s.Sky.transform, new Vector2(-w * 0.37f, -6f), h * 1.35f, Theme.Accent);
            // The strip runs left to right: car, text, call to action. The title spans -0.23 to
            // 0.17 of the width around the centre and the plate 0.215 to 0.485, so they stay apart
            // at any width; widening one means shifting the other.
            s.Title = Widgets.Label("BannerTitle", s.Sky.transform, "", 28, Centre, new Vector2(-w * 0.03f, 12f), new Vector2(w * 0.40f, 40f), Color.white, bold: true);
            Widgets.Label("BannerTag", s.Sky.transform, "Play free on Sideways", 18, Centre, new Vector2(-w * 0.03f, -22f), new Vector2(w * 0.40f, 26f), Theme.Muted);
            var cta = Widgets.Plate("BannerCtaPlate", s.Sky.transform, Centre, new Vector2(w * 0.35f, 0f), new Vector2(w * 0.27f, 52f), Theme.Accent);
            s.Cta = Widgets.Label("BannerCta", cta.transform, "", 19, Centre, Vector2.Zero, new Vector2(w * 0.27f, 52f), Theme.Ink, bold: true);
        }
        var badge = Widgets.Plate("AdBadge", s.Sky.transform, new Vector2(0f, 1f), new Vector2(38f, -14f), new Vector2(64f, 24f), Theme.Gold);
        Widgets.Label("AdBadgeText", badge.transform, "AD", 16, Centre, Vector2.Zero, new Vector2(64f, 24f), Theme.Ink, bold: true);
        s.Source = Widgets.Label("BannerSource", s.Sky.transform, "", 16, new Vector2(1f, 0f), new Vector2(-90f, 14f), new Vector2(170f, 22f), Theme.Muted,
            align: TextAnchor.MiddleRight);
        // Hidden only after its children exist; activating Root shows the whole banner.
        rim.gameObject.SetActive(false);
        return s;
    }

    // ---- panels ----

    static void BuildLoadingPanel(Transform parent, AdsManager ads)
    {
        var panel = Ui.Panel("LoadingAdPanel", parent, Theme.Shade);
        var card = Widgets.Card("LoadingAdCard", panel.transform, new Vector2(640f, 240f));
        // The text element is kept on the manager so the message can change while the panel is up;
        // it starts as LoadingText.
        ads.AdStatusText = Widgets.Paragraph("AdStatusText", card.transform, AdsManager.LoadingText, 52, new Vector2(0f, 20f), new Vector2(600f, 80f), bold: true);
        Widgets.Paragraph("AdStatusHint", card.transform, "The game is paused", 26, new Vector2(0f, -60f), new Vector2(600f, 40f), Theme.Muted);
        ads.LoadingAdPanel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    /// <summary>
    /// Builds two variants of the message on one card, one with a network settings button and a
    /// hint line, one with only OK. Both fill the card and neither is switched off here, so whoever
    /// shows the panel has to pick one through the fields stored at the end.
    /// </summary>
    static void BuildNoInternetPanel(Transform parent, AdsManager ads)
    {
        var panel = Ui.Panel("NoInternetPanel", parent, Theme.Shade);
        var card = Widgets.Card("NoInternetCard", panel.transform, new Vector2(1000f, 540f));
        Widgets.Paragraph("NoInternetTitle", card.transform, "No Internet Connection", 54, new Vector2(0f, 180f), new Vector2(940f, 80f), Theme.Accent, bold: true);

        var android = Ui.Element("Android_InternetConnection", card.transform);
        android.Stretch();
        Widgets.Paragraph("NoInternetText", android.transform, "Videos and rewards need a connection. Check your network and try again.",
            32, new Vector2(0f, 70f), new Vector2(880f, 100f), Color.white);
        // Starts blank; the manager fills it in. The second variant has no such line.
        ads.NoInternetHint = Widgets.Paragraph("NoInternetHint", android.transform, "", 24, new Vector2(0f, -30f), new Vector2(900f, 90f), Theme.Muted);
        var wifi = Widgets.SecondaryButton("OpenWiFiBtn", android.transform, "NETWORK SETTINGS", ads.OpenWiFiSettings, new Vector2(-220f, -170f), new Vector2(420f, 84f), key: "N");
        var ok = Widgets.PrimaryButton("NoInternetCloseBtn", android.transform, "OK", ads.HideNoInternetPanel, new Vector2(240f, -170f), new Vector2(320f, 84f), key: "Enter");
        // Bindings sit on the variant's own object, not on the shared panel, because both variants
        // bind Enter and the pad's South button to their own OK button.
        Keys(android.gameObject, wifi, Key.N, GamepadButton.West);
        Keys(android.gameObject, ok, Key.Enter, GamepadButton.South);

        var ios = Ui.Element("IOS_InternetConnection", card.transform);
        ios.Stretch();
        Widgets.Paragraph("NoInternetTextIOS", ios.transform, "Videos and rewards need a connection. Turn on Wi-Fi or mobile data in Settings.",
            32, new Vector2(0f, 30f), new Vector2(880f, 130f), Theme.Muted);
        var okIos = Widgets.PrimaryButton("NoInternetCloseBtnIOS", ios.transform, "OK", ads.HideNoInternetPanel, new Vector2(0f, -170f), new Vector2(320f, 84f), key: "Enter");
        Keys(ios.gameObject, okIos, Key.Enter, GamepadButton.South);

        ads.NoInternetPanel = panel.gameObject;
        ads.Android_InternetConnection = android.gameObject;
        ads.IOS_InternetConnection = ios.gameObject;
        panel.gameObject.SetActive(false);
    }

    static ConsentPanel BuildConsent(Transform parent)
    {
        var host = Ui.Element("ConsentForm", parent);
        host.Stretch();
        // The component lives on the host, which stays active, while only its child panel is
        // hidden. Putting it on the panel would deactivate it along with the form. It must also
        // exist before the buttons, which take its Decline and Accept methods as handlers.
        var form = host.gameObject.AddComponent<ConsentPanel>();
        var panel = Ui.Panel("ConsentPanel", host.transform, Theme.Shade);
        form.Panel = panel.gameObject;
        var card = Widgets.Card("ConsentCard", panel.transform, new Vector2(1100f, 600f));
        // Title and body are blank here and are supplied through the form's fields.
        form.ConsentTitle = Widgets.Paragraph("ConsentTitle", card.transform, "", 50, new Vector2(0f, 210f), new Vector2(1000f, 70f), Theme.Accent, bold: true);
        form.ConsentText = Widgets.Paragraph("ConsentText", card.transform, "", 30, new Vector2(0f, 40f), new Vector2(980f, 240f), Color.white);
        form.ConsentDeclineBtn = Widgets.SecondaryButton("ConsentDeclineBtn", card.transform, "DO NOT CONSENT", form.Decline, new Vector2(-250f, -200f), new Vector2(440f, 90f), key: "N");
        form.ConsentAcceptBtn = Widgets.PrimaryButton("ConsentAcceptBtn", card.transform, "CONSENT", form.Accept, new Vector2(250f, -200f), new Vector2(440f, 90f), key: "Y");
        Keys(panel.gameObject, form.ConsentAcceptBtn, Key.Y, GamepadButton.South);
        Keys(panel.gameObject, form.ConsentDeclineBtn, Key.N, GamepadButton.East);
        // Enter answers the focused choice too (CONSENT first; the arrows reach the other).
        var screen = panel.gameObject.AddComponent<UiScreen>();
        screen.navigation = ScreenNavigation.On;
        screen.firstSelected = form.ConsentAcceptBtn;
        panel.gameObject.SetActive(false);
        // Build stores this in ads._consentForm, the manager's handle on the form.
        return form;
    }

    // ---- the full-screen advert ----

    static void BuildAdvert(Transform parent, HouseAdOverlay overlay)
    {
        // At 0.96 alpha the game behind is almost fully hidden.
        var backdrop = Ui.Panel("AdPanel", parent, new Color(0.02f, 0.02f, 0.04f, 0.96f));
        overlay.AdPanel = backdrop.gameObject;

        var card = Widgets.Card("AdCard", backdrop.transform, new Vector2(1400f, 860f));
        overlay.AdKind = Widgets.Paragraph("AdKind", card.transform, "ADVERTISEMENT", 24, new Vector2(-430f, 390f), new Vector2(480f, 40f), Theme.Muted,
            bold: true, align: TextAnchor.MiddleLeft);
        overlay.AdNetworkLabel = Widgets.Paragraph("AdNetworkLabel", card.transform, "", 22, new Vector2(-430f, 355f), new Vector2(480f, 34f), Theme.Muted,
            align: TextAnchor.MiddleLeft);

        overlay.AdCloseBtn = Widgets.SecondaryButton("AdCloseBtn", card.transform, "CLOSE", overlay.CloseAd, new Vector2(470f, 370f), new Vector2(400f, 76f), key: "X");
        // Takes the first Text found under the button, inactive ones included, so the caption can
        // be rewritten. A Text placed ahead of the caption inside the button would be picked
        // instead.
        overlay.AdCloseLabel = overlay.AdCloseBtn.GetComponentInChildren<Text>(true);
        Keys(backdrop.gameObject, overlay.AdCloseBtn, Key.X, GamepadButton.Back);
        // Enter, Esc and the pad's A or B close it too, as soon as closing is allowed.
        var screen = backdrop.gameObject.AddComponent<UiScreen>();
        screen.navigation = ScreenNavigation.On;
        // Back and the initial selection both lead to the close button, so every way out goes
        // through CloseAd.
        screen.backButton = overlay.AdCloseBtn;
        screen.firstSelected = overlay.AdCloseBtn;

        overlay.AdSky = Ui.Image("AdHero", card.transform, new Color(0.1f, 0.1f, 0.2f));
        overlay.AdSky.raycastTarget = false;
        // The picture spans -140 to 300 vertically around the card's centre, which leaves the
        // space below for the body text at -210, the progress bar at -300 and the status at -360.
        overlay.AdSky.rectTransform.Place(Centre, new Vector2(0f, 80f), new Vector2(1320f, 440f));
        var road = Ui.Image("AdRoad", overlay.AdSky.transform, new Color(0.12f, 0.12f, 0.14f));
        road.raycastTarget = false;
        // Anchored to the picture's bottom edge; 55 is half the road's height of 110, so the road
        // sits flush with that edge. Keep the two in step when resizing.
        road.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 55f), new Vector2(1320f, 110f));
        var line = Ui.Image("AdRoadLine", road.transform, new Color(1f, 0.82f, 0.25f));
        line.raycastTarget = false;
        line.rectTransform.Place(Centre, Vector2.Zero, new Vector2(1320f, 8f));
        (overlay.AdCarBody, overlay.AdCarCabin) = AdArt.Car(overlay.AdSky.transform, new Vector2(-330f, -70f), 520f, Theme.Accent);
        overlay.AdCar = Widgets.Paragraph("AdCar", overlay.AdSky.transform, "", 30, new Vector2(-330f, 90f), new Vector2(560f, 44f), new Color(1f, 0.93f, 0.8f), bold: true);
        overlay.AdTitle = Widgets.Label("AdTitle", overlay.AdSky.transform, "", 64, Centre, new Vector2(300f, 100f), new Vector2(700f, 100f), Color.white, bold: true);
        Widgets.Paragraph("AdBrand", overlay.AdSky.transform, "A SIDEWAYS FEATURE", 26, new Vector2(300f, 20f), new Vector2(700f, 40f), new Color(1f, 0.93f, 0.8f));
        var cta = Widgets.Plate("AdCtaPlate", overlay.AdSky.transform, Centre, new Vector2(300f, -60f), new Vector2(420f, 80f), Theme.Accent);
        overlay.AdCta = Widgets.Label("AdCta", cta.transform, "", 34, Centre, Vector2.Zero, new Vector2(420f, 80f), Theme.Ink, bold: true);

        overlay.AdBody = Widgets.Paragraph("AdBody", card.transform, "", 34, new Vector2(0f, -210f), new Vector2(1240f, 90f), Color.white);

        var bar = Widgets.Bar("AdProgress", card.transform, new Vector2(0f, -300f), new Vector2(1000f, 28f));
        overlay.AdProgress = bar;
        // Bar returns the moving part, so its parent is stored too, letting the overlay show or
        // hide the whole bar. This relies on that part being a direct child of the bar's frame.
        overlay.AdProgressBar = bar.transform.parent.gameObject;
        overlay.AdStatus = Widgets.Paragraph("AdStatus", card.transform, "", 32, new Vector2(0f, -360f), new Vector2(1000f, 50f), Theme.Accent, bold: true);

        backdrop.gameObject.SetActive(false);
    }
}
