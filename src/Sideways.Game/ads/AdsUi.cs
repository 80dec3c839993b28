using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The facade's screens: the loading panel, the no-internet panel and the house advert, above everything.</summary>
internal static class AdsUi
{
    public const int PanelsOrder = 1000;
    public const int AdvertOrder = 1100;

    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(GameObject root, AdsManager ads, HouseAdNetwork network)
    {
        var panels = Ui.Canvas("AdsCanvas", PanelsOrder, root.transform);
        BuildLoadingPanel(panels.transform, ads);
        BuildNoInternetPanel(panels.transform, ads);

        var overlayCanvas = Ui.Canvas("HouseAdOverlay", AdvertOrder, root.transform);
        var overlay = overlayCanvas.gameObject.AddComponent<HouseAdOverlay>();
        overlay.network = network;
        network.overlay = overlay;
        BuildAdvert(overlayCanvas.transform, overlay);
    }

    static void BuildLoadingPanel(Transform parent, AdsManager ads)
    {
        var panel = Ui.Panel("LoadingAdPanel", parent, Theme.Shade);
        var card = Widgets.Card("LoadingAdCard", panel.transform, new Vector2(640f, 240f));
        ads.AdStatusText = Widgets.Paragraph("AdStatusText", card.transform, AdsManager.LoadingText, 52, new Vector2(0f, 20f), new Vector2(600f, 80f), bold: true);
        Widgets.Paragraph("AdStatusHint", card.transform, "The game is paused", 26, new Vector2(0f, -60f), new Vector2(600f, 40f), Theme.Muted);
        ads.LoadingAdPanel = panel.gameObject;
        panel.gameObject.SetActive(false);
    }

    static void BuildNoInternetPanel(Transform parent, AdsManager ads)
    {
        var panel = Ui.Panel("NoInternetPanel", parent, Theme.Shade);
        var card = Widgets.Card("NoInternetCard", panel.transform, new Vector2(940f, 500f));
        Widgets.Paragraph("NoInternetTitle", card.transform, "No Internet Connection", 54, new Vector2(0f, 160f), new Vector2(880f, 80f), Theme.Accent, bold: true);

        var android = Ui.Element("Android_InternetConnection", card.transform);
        android.Stretch();
        Widgets.Paragraph("NoInternetText", android.transform, "Videos and rewards need a connection. Check your network and try again.",
            32, new Vector2(0f, 30f), new Vector2(820f, 130f), Theme.Muted);
        Widgets.SecondaryButton("OpenWiFiBtn", android.transform, "NETWORK SETTINGS", ads.OpenWiFiSettings, new Vector2(-210f, -150f), new Vector2(400f, 84f));
        var ok = Widgets.PrimaryButton("NoInternetCloseBtn", android.transform, "OK", ads.HideNoInternetPanel, new Vector2(230f, -150f), new Vector2(320f, 84f));
        panel.gameObject.AddComponent<UiScreen>().firstSelected = ok;

        var ios = Ui.Element("IOS_InternetConnection", card.transform);
        ios.Stretch();
        Widgets.Paragraph("NoInternetTextIOS", ios.transform, "Videos and rewards need a connection. Turn on Wi-Fi or mobile data in Settings.",
            32, new Vector2(0f, 30f), new Vector2(820f, 130f), Theme.Muted);
        Widgets.PrimaryButton("NoInternetCloseBtnIOS", ios.transform, "OK", ads.HideNoInternetPanel, new Vector2(0f, -150f), new Vector2(320f, 84f));

        ads.NoInternetPanel = panel.gameObject;
        ads.Android_InternetConnection = android.gameObject;
        ads.IOS_InternetConnection = ios.gameObject;
        panel.gameObject.SetActive(false);
    }

    static void BuildAdvert(Transform parent, HouseAdOverlay overlay)
    {
        var backdrop = Ui.Panel("AdPanel", parent, new Color(0.02f, 0.02f, 0.04f, 0.94f));
        overlay.AdPanel = backdrop.gameObject;

        var card = Widgets.Card("AdCard", backdrop.transform, new Vector2(1240f, 720f));
        overlay.AdKind = Widgets.Paragraph("AdKind", card.transform, "ADVERTISEMENT", 24, new Vector2(-380f, 315f), new Vector2(420f, 40f), Theme.Muted,
            bold: true, align: TextAnchor.MiddleLeft);

        overlay.AdCloseBtn = Widgets.SecondaryButton("AdCloseBtn", card.transform, "CLOSE", overlay.CloseAd, new Vector2(430f, 300f), new Vector2(330f, 70f));
        overlay.AdCloseLabel = overlay.AdCloseBtn.GetComponentInChildren<Text>(true);
        // Enter, Esc and the pad's A or B close it as soon as closing is allowed.
        var screen = backdrop.gameObject.AddComponent<UiScreen>();
        screen.backButton = overlay.AdCloseBtn;
        screen.firstSelected = overlay.AdCloseBtn;

        var hero = Ui.Image("AdHero", card.transform, new Color(0.85f, 0.42f, 0.06f));
        hero.raycastTarget = false;
        hero.rectTransform.Place(Centre, new Vector2(0f, 90f), new Vector2(1160f, 300f));
        var stripe = Ui.Image("AdHeroStripe", hero.transform, new Color(1f, 0.75f, 0.25f));
        stripe.raycastTarget = false;
        stripe.rectTransform.Place(Centre, new Vector2(0f, -110f), new Vector2(1160f, 16f));
        overlay.AdTitle = Widgets.Paragraph("AdTitle", hero.transform, "", 96, new Vector2(0f, 20f), new Vector2(1100f, 140f), Color.white, bold: true);
        Widgets.Paragraph("AdBrand", hero.transform, "A SIDEWAYS FEATURE", 26, new Vector2(0f, -70f), new Vector2(900f, 40f), new Color(1f, 0.93f, 0.8f));

        overlay.AdBody = Widgets.Paragraph("AdBody", card.transform, "", 34, new Vector2(0f, -130f), new Vector2(1060f, 110f), Color.white);

        var bar = Widgets.Bar("AdProgress", card.transform, new Vector2(0f, -235f), new Vector2(900f, 26f));
        overlay.AdProgress = bar;
        overlay.AdProgressBar = bar.transform.parent.gameObject;
        overlay.AdStatus = Widgets.Paragraph("AdStatus", card.transform, "", 30, new Vector2(0f, -290f), new Vector2(900f, 50f), Theme.Accent, bold: true);

        backdrop.gameObject.SetActive(false);
    }
}
