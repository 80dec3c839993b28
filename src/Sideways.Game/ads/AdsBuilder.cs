using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Puts together the advert facade with its two house networks, its panels, banners and the advert overlay.</summary>
public static class AdsBuilder
{
    /// <summary>Creates the facade in the current scene; it moves itself out to survive scene loads.</summary>
    /// <param name="configure">Adjusts both networks after the game's advert settings are applied.</param>
    public static AdsManager Create(Action<HouseAdNetwork> configure = null, AdsConfig config = null)
    {
        config ??= AdsConfig.Current();
        var root = new GameObject("AdsManager");
        // Everything is wired before anything wakes, as in a scene.
        root.SetActive(false);
        var ads = root.AddComponent<AdsManager>();

        var mediation = new GameObject("MaxNetwork");
        mediation.transform.SetParent(root.transform, false);
        ads.network = mediation.AddComponent<HouseAdNetwork>();
        ads.network.Apply(config.Mediation);

        var direct = new GameObject("AdMobNetwork");
        direct.transform.SetParent(root.transform, false);
        ads.admob = direct.AddComponent<HouseAdNetwork>();
        ads.admob.Apply(config.Direct);
        ads.admobConsentRequired = config.Direct.ConsentRequired;
        ads.maxConsentRequired = config.Mediation.ConsentRequired;

        if (configure != null)
        {
            configure(ads.network);
            configure(ads.admob);
            // Two networks drawing the same seeded sequence would fill in lock-step.
            if (ads.admob.Seed != 0) ads.admob.Seed += 1;
        }

        AdsUi.Build(root, ads);
        root.SetActive(true);
        return ads;
    }
}
