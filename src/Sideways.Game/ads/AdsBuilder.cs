using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Puts together the advert facade with its house network, its panels and the advert overlay.</summary>
public static class AdsBuilder
{
    /// <summary>Creates the facade in the current scene; it moves itself out to survive scene loads.</summary>
    public static AdsManager Create(Action<HouseAdNetwork> configure = null)
    {
        var root = new GameObject("AdsManager");
        // Everything is wired before anything wakes, as in a scene.
        root.SetActive(false);
        var ads = root.AddComponent<AdsManager>();
        var network = root.AddComponent<HouseAdNetwork>();
        ads.network = network;
        configure?.Invoke(network);

        AdsUi.Build(root, ads, network);
        root.SetActive(true);
        return ads;
    }
}
