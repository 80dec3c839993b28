using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The objects that live for the whole run: profile, garage selection, event facade and advert
/// facade. Every boot scene asks for them, so the game can start from any of those scenes; the
/// ones that already exist are kept.
/// </summary>
public static class GameServices
{
    /// <summary>How the house network is set up for this run (the desktop's options and tests change it).</summary>
    public static Action<HouseAdNetwork> ConfigureAds;

    static GameServices() => Runtime.RegisterReset(() => ConfigureAds = null);

    /// <summary>The balance a fresh profile assumes before anything is stored.</summary>
    public const int StartingCoins = 1000;

    public static AdsManager Ensure()
    {
        if (PlayerInventory.Instance == null && EngineObject.FindObjectOfType<PlayerInventory>() == null)
        {
            var go = new GameObject("PlayerInventory");
            go.AddComponent<PlayerInventory>().InitialCoins = StartingCoins;
        }
        if (SharedObject.Instance == null && EngineObject.FindObjectOfType<SharedObject>() == null)
            new GameObject("SharedObject").AddComponent<SharedObject>();

        var ads = AdsManager.Instance ?? EngineObject.FindObjectOfType<AdsManager>();
        if (ads == null) ads = AdsBuilder.Create(ConfigureAds);

        if (FireBase_Event.instance == null && EngineObject.FindObjectOfType<FireBase_Event>() == null)
            new GameObject("FireBase_Event").AddComponent<FireBase_Event>().MyManager = ads;
        AnalyticsBuilder.Ensure(ads);
        PresentationServices.Ensure();
        return ads;
    }
}
