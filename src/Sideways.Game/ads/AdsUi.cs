using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The facade's screens: the loading panel, the no-internet panel and the house advert.</summary>
internal static class AdsUi
{
    public static void Build(GameObject root, AdsManager ads, HouseAdNetwork network)
    {
        var loading = Child(root, "LoadingAdPanel");
        ads.LoadingAdPanel = loading;
        ads.AdStatusText = Child(loading, "AdStatusText").AddComponent<Text>();
        loading.SetActive(false);

        var noNet = Child(root, "NoInternetPanel");
        ads.NoInternetPanel = noNet;
        ads.Android_InternetConnection = Child(noNet, "Android_InternetConnection");
        ads.IOS_InternetConnection = Child(noNet, "IOS_InternetConnection");
        var close = Child(ads.Android_InternetConnection, "NoInternetCloseBtn").AddComponent<Button>();
        close.onClick.AddListener(ads.HideNoInternetPanel);
        var wifi = Child(ads.Android_InternetConnection, "OpenWiFiBtn").AddComponent<Button>();
        wifi.onClick.AddListener(ads.OpenWiFiSettings);
        noNet.SetActive(false);

        var overlayGo = Child(root, "HouseAdOverlay");
        var overlay = overlayGo.AddComponent<HouseAdOverlay>();
        overlay.network = network;
        network.overlay = overlay;
        var panel = Child(overlayGo, "AdPanel");
        overlay.AdPanel = panel;
        overlay.AdKind = Child(panel, "AdKind").AddComponent<Text>();
        overlay.AdTitle = Child(panel, "AdTitle").AddComponent<Text>();
        overlay.AdBody = Child(panel, "AdBody").AddComponent<Text>();
        overlay.AdStatus = Child(panel, "AdStatus").AddComponent<Text>();
        overlay.AdProgressBar = Child(panel, "AdProgressBar");
        overlay.AdProgress = Child(overlay.AdProgressBar, "AdProgress").AddComponent<Image>();
        overlay.AdCloseBtn = Child(panel, "AdCloseBtn").AddComponent<Button>();
        overlay.AdCloseBtn.onClick.AddListener(overlay.CloseAd);
        overlay.AdCloseLabel = Child(overlay.AdCloseBtn.gameObject, "AdCloseLabel").AddComponent<Text>();
        panel.SetActive(false);
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }
}
