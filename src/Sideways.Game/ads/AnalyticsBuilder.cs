/*
 * Builds two scene objects on demand, one carrying MyFirebase and one carrying SolarEngineInit,
 * each behind its own check for an existing one, so repeated calls add nothing.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Creates the remote-configuration starter and the attribution service once per run.</summary>
public static class AnalyticsBuilder
{
    public static void Ensure(AdsManager ads, AdsConfig config = null)
    {
        if (MyFirebase.Instance == null && EngineObject.FindObjectOfType<MyFirebase>() == null)
        {
            config ??= AdsConfig.Current();
            var go = new GameObject("MyFirebase");
            // The object stays inactive while its fields are filled, so the component does not
            // start up with them unset.
            go.SetActive(false);
            var rc = go.AddComponent<MyFirebase>();
            rc.adsData = ads;
            rc.connectivityUrl = config.ConnectivityUrl;
            rc.remoteConfigUrl = config.RemoteConfigUrl;
            rc.timeoutSeconds = config.TimeoutSeconds;
            go.SetActive(true);
        }
        if (EngineObject.FindObjectOfType<SolarEngineInit>() == null)
        {
            var go = new GameObject("SolarEngineInit");
            go.AddComponent<SolarEngineInit>();
            EngineObject.DontDestroyOnLoad(go);
        }
    }
}
