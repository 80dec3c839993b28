/*
 * Sends ad revenue to two services and keeps the per-format impression counters on AdsManager.
 * Mediation logs the analytics events first, then picks a code and log line by format and files
 * the attribution report; DirectBanner files only the attribution report. Both scale revenue to
 * thousandths of a dollar before reporting it.
 */
using System.Globalization;

namespace Sideways.Game;

/// <summary>Advert revenue, reported to the analytics service and the attribution service.</summary>
public static class AdsRevenue
{
    /// <summary>Networks whose revenue the direct network's own reporting already covers.</summary>
    static bool IsDirectNetwork(string name) => name is "Google AdMob" or "Google AdMob " or "AdMob";

    /// <summary>A mediation revenue event: the analytics impression, then the attribution report.</summary>
    public static void Mediation(AdsManager ads, AdUnit u, AdRevenue r)
    {
        // Names must match exactly, case and trailing space included. This guards only the
        // analytics events; the attribution report further down still goes out for these networks.
        if (!IsDirectNetwork(r.NetworkName))
        {
            FireBase_Event.LogPrimary("impressionCall");
            FireBase_Event.LogPrimary("ad_impression", new KeyValuePair<string, object>[]
            {
                new("ad_platform", "AppLovin"),
                new("ad_source", r.NetworkName),
                new("ad_unit_name", r.UnitId),
                new("ad_format", r.FormatText),
                new("value", r.ValueUsd),
                new("currency", "USD"),
            });
        }
        int code;
        string line;
        switch (u.Format)
        {
            case AdFormat.AppOpen: code = 0; line = "AppOpen ad record an impression" + (++ads.AppOpenImpCount).ToString(CultureInfo.InvariantCulture); break;
            case AdFormat.Rewarded: code = 1; line = "Rewarded ad record an impression" + (++ads.RewardedImpCount).ToString(CultureInfo.InvariantCulture); break;
            case AdFormat.Interstitial: code = 3; line = "Interstitial ad record an impression" + (++ads.InterstitialImpCount).ToString(CultureInfo.InvariantCulture); break;
            case AdFormat.MediumRect:
                // Leaves before the increment, so with the flag off a medium rectangle is neither
                // counted nor reported for attribution, though its analytics events have already
                // gone.
                if (!ads.ShowBannerDataSolar) return;
                code = 10; line = "Medium Rectangle ad record an impression" + (++ads.MRECImpCount).ToString(CultureInfo.InvariantCulture); break;
            default: return;
        }
        // Dollars times 1000: a ValueUsd of 0.002 is reported as 2.
        SolarEngineInit.ReportAdImpression(r.NetworkName, "MAX", null, r.UnitId, code, r.ValueUsd * 1000.0, "USD", true);
        EditorLogger.Log(line);
    }

    /// <summary>A direct-network banner or medium rectangle was paid for.</summary>
    public static void DirectBanner(AdsManager ads, AdUnit u, AdRevenue r)
    {
        // Millionths divided by 1000 give the same unit as Mediation: 2000 micros is reported as
        // 2.
        SolarEngineInit.ReportAdImpression("AdMob", "Google", null, u.Id, 5, r.ValueMicros / 1000.0, "USD", true);
        ads.BannerImpCount++;
        EditorLogger.Log("Banner ad record an impression" + ads.BannerImpCount.ToString(CultureInfo.InvariantCulture));
    }
}
