using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The attribution service: started once with the game's application key; advert impressions
/// are reported to it. Its sink is the event log, under the service name "attribution".
/// </summary>
public class SolarEngineInit : Behaviour
{
    public const string Service = "attribution";

    public string AppKey = "sideways-desktop";

    public static bool Initialised { get; private set; }

    static SolarEngineInit() => Runtime.RegisterReset(() => Initialised = false);

    protected override void Start()
    {
        // Pre-initialise, then initialise with the key; our service answers at once.
        Initialised = true;
        OnInitCompleted(0);
        OnAttribution(0, "{\"attribution\":\"organic\",\"channel\":\"desktop\"}");
    }

    protected override void OnDestroy() => Initialised = false;

    static void OnInitCompleted(int code) => Log.Info("initialization Success: " + code);

    static void OnAttribution(int code, string data)
    {
        if (code != 0) Log.Info("errorCode = " + code);
        else Log.Info("attSuccessCallback =" + data);
    }

    /// <summary>One advert impression for the attribution dashboards.</summary>
    public static void ReportAdImpression(string adNetwork, string mediationPlatform, string appId, string adId, int adType,
                                          double ecpm, string currency, bool rendered)
    {
        EventLog.Write(Service, "ad_impression", new KeyValuePair<string, object>[]
        {
            new("ad_network", adNetwork),
            new("mediation_platform", mediationPlatform),
            new("app_id", appId),
            new("ad_id", adId),
            new("ad_type", adType),
            new("ecpm", ecpm),
            new("currency", currency),
            new("rendered", rendered),
        });
    }
}
