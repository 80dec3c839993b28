using Sideways.Engine;

namespace Sideways.Game;

public enum AdFormat { Interstitial = 0, Rewarded = 1, AppOpen = 2, RewardedInterstitial = 3, Banner = 4, MediumRect = 5 }

/// <summary>What a network pays for one impression, as its revenue event reports it.</summary>
public readonly record struct AdRevenue(string NetworkName, string UnitId, string FormatText, double ValueUsd)
{
    /// <summary>The value in millionths of a dollar, as the direct network's paid event gives it.</summary>
    public long ValueMicros => (long)Math.Round(ValueUsd * 1_000_000.0);
}

/// <summary>One advert unit of a network: loads one advert at a time and shows it once (banners stay up).</summary>
public sealed class AdUnit
{
    internal enum UnitState { Empty, Loading, Ready }

    public readonly string Id;
    public readonly AdFormat Format;
    internal UnitState state;
    internal float loadLeft;
    internal bool requestPersonalised;
    /// <summary>The source network that filled the loaded advert (the mediation's waterfall).</summary>
    public string Source { get; internal set; } = "";
    public int Creative { get; internal set; }
    public int ShownCount { get; internal set; }
    public int LoadCount { get; internal set; }
    /// <summary>Whether the last load asked for personalised adverts (only with consent).</summary>
    public bool LastLoadPersonalised { get; internal set; }
    /// <summary>A banner that is loaded and placed on screen.</summary>
    public bool Visible { get; internal set; }
    internal float refreshLeft;

    internal AdUnit(string id, AdFormat format) { Id = id ?? ""; Format = format; }

    public bool IsReady => state == UnitState.Ready;
    public bool IsLoading => state == UnitState.Loading;
}

/// <summary>
/// An in-process advert network with the game's own house adverts. Loads take
/// <see cref="LoadDelay"/> seconds of real time and fill with probability <see cref="FillRate"/>;
/// a shown advert fails with <see cref="ShowFailRate"/>; <see cref="Offline"/> stands for a device
/// without a connection. Nothing shows that was not loaded, and every impression pays a revenue
/// value from the network's eCPM, so the facade's every path (ready, no fill, slow fill, offline,
/// display failure) runs for real.
/// </summary>
public class HouseAdNetwork : Behaviour
{
    public string NetworkName = "House";
    /// <summary>Chance that a load yields an advert (0 = never, 1 = always).</summary>
    public float FillRate = 1f;
    /// <summary>Seconds of real time a load takes.</summary>
    public float LoadDelay = 0.5f;
    /// <summary>Stands for a device without a connection: loads fail and the facade sees no internet.</summary>
    public bool Offline;
    /// <summary>Chance that a loaded advert fails to show.</summary>
    public float ShowFailRate;
    /// <summary>Seconds a rewarded advert must run before it pays.</summary>
    public float RewardedSeconds = 5f;
    /// <summary>Revenue per thousand impressions, in dollars.</summary>
    public double EcpmUsd = 2.0;
    public float BannerRefreshSeconds = 30f;
    /// <summary>Fixed seed for the fill draws; 0 draws a fresh one.</summary>
    public int Seed;
    /// <summary>The networks that fill this one's adverts, one drawn per load.</summary>
    public List<string> Sources = new();
    public List<AdCreative> Creatives = new();
    /// <summary>Loads ask for personalised adverts (set from the player's consent).</summary>
    public bool Personalised;

    public HouseAdOverlay overlay;

    public event Action<AdUnit> Loaded;
    public event Action<AdUnit, string> LoadFailed;
    public event Action<AdUnit> Displayed;
    public event Action<AdUnit> DisplayFailed;
    /// <summary>The advert was closed and the game is back.</summary>
    public event Action<AdUnit> Hidden;
    /// <summary>A rewarded advert ran to its end.</summary>
    public event Action<AdUnit> RewardEarned;
    public event Action<AdUnit, AdRevenue> RevenuePaid;

    [NonSerialized] readonly List<AdUnit> units = new();
    [NonSerialized] Random rng;
    [NonSerialized] AdUnit showing;
    [NonSerialized] int nextCreative;

    public IReadOnlyList<AdUnit> Units => units;
    public bool IsShowing => showing != null;
    public AdUnit ShowingUnit => showing;
    public AdFormat ShowingFormat => showing?.Format ?? AdFormat.Interstitial;

    /// <summary>Copies a network's settings from the game's advert settings.</summary>
    public void Apply(AdNetworkSettings s)
    {
        NetworkName = s.Name;
        FillRate = s.FillRate;
        LoadDelay = s.LoadSeconds;
        Offline = s.Offline;
        ShowFailRate = s.ShowFailRate;
        RewardedSeconds = s.RewardedSeconds;
        EcpmUsd = s.EcpmUsd;
        BannerRefreshSeconds = s.BannerRefreshSeconds;
        Sources = new List<string>(s.Sources);
        Creatives = new List<AdCreative>(s.Creatives);
    }

    protected override void Awake()
    {
        rng ??= Seed != 0 ? new Random(Seed) : new Random();
    }

    Random Rng => rng ??= Seed != 0 ? new Random(Seed) : new Random();

    /// <summary>Registers a unit; the same unit id may serve several slots (test ids do).</summary>
    public AdUnit AddUnit(string id, AdFormat format)
    {
        var u = new AdUnit(id, format);
        units.Add(u);
        return u;
    }

    /// <summary>The first unit of a format (the mediation network has one of each).</summary>
    public AdUnit First(AdFormat f)
    {
        for (int i = 0; i < units.Count; i++) if (units[i].Format == f) return units[i];
        return null;
    }

    public bool IsReady(AdFormat f) => First(f)?.IsReady ?? false;
    public bool IsLoading(AdFormat f) => First(f)?.IsLoading ?? false;
    public void Load(AdFormat f) { var u = First(f); if (u != null) Load(u); }
    public bool Show(AdFormat f) { var u = First(f); return u != null && Show(u); }

    /// <summary>How many adverts of a format were put on screen in this run.</summary>
    public int ShownCount(AdFormat f)
    {
        int n = 0;
        for (int i = 0; i < units.Count; i++) if (units[i].Format == f) n += units[i].ShownCount;
        return n;
    }

    /// <summary>How many loads of a format were started in this run.</summary>
    public int LoadCount(AdFormat f)
    {
        int n = 0;
        for (int i = 0; i < units.Count; i++) if (units[i].Format == f) n += units[i].LoadCount;
        return n;
    }

    /// <summary>Starts loading one advert for the unit with a fresh request; nothing while one is loading or ready.</summary>
    public void Load(AdUnit u)
    {
        if (u == null || u.state != AdUnit.UnitState.Empty) return;
        u.state = AdUnit.UnitState.Loading;
        u.loadLeft = MathF.Max(0f, LoadDelay);
        u.requestPersonalised = Personalised;
        u.LoadCount++;
    }

    /// <summary>Throws the loaded advert away (a banner view destroyed, an advert expired).</summary>
    public void Discard(AdUnit u)
    {
        if (u == null) return;
        u.state = AdUnit.UnitState.Empty;
        u.Visible = false;
    }

    /// <summary>Puts the unit's loaded full-screen advert on screen; false (and a display failure) when it cannot.</summary>
    public bool Show(AdUnit u)
    {
        if (u == null) return false;
        bool busy = overlay != null ? overlay.IsOpen : showing != null;
        if (u.state != AdUnit.UnitState.Ready || busy)
        {
            DisplayFailed?.Invoke(u);
            return false;
        }
        u.state = AdUnit.UnitState.Empty;
        if (ShowFailRate > 0f && Rng.NextDouble() < ShowFailRate)
        {
            DisplayFailed?.Invoke(u);
            return false;
        }
        showing = u;
        u.ShownCount++;
        float watch = u.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial ? RewardedSeconds : 0f;
        if (overlay != null) overlay.Open(this, u, CreativeFor(u), watch);
        Displayed?.Invoke(u);
        Pay(u);
        return true;
    }

    /// <summary>Places a loaded banner on screen or takes it off; an impression pays when it comes up.</summary>
    public void SetBannerVisible(AdUnit u, bool visible)
    {
        if (u == null || u.Visible == visible) return;
        if (visible && u.state != AdUnit.UnitState.Ready) return;
        u.Visible = visible;
        if (visible)
        {
            u.ShownCount++;
            u.refreshLeft = BannerRefreshSeconds;
            Pay(u);
        }
    }

    public AdCreative CreativeFor(AdUnit u)
    {
        if (Creatives.Count == 0) return new AdCreative();
        return Creatives[u.Creative % Creatives.Count];
    }

    void Pay(AdUnit u)
    {
        // Each creative pays a little differently, as real line items do.
        double value = EcpmUsd / 1000.0 * (0.8 + 0.1 * (u.Creative % 5));
        RevenuePaid?.Invoke(u, new AdRevenue(string.IsNullOrEmpty(u.Source) ? NetworkName : u.Source, u.Id, FormatText(u.Format), value));
    }

    /// <summary>The format names the networks' revenue events carry.</summary>
    public static string FormatText(AdFormat f) => f switch
    {
        AdFormat.Interstitial => "INTER",
        AdFormat.Rewarded => "REWARDED",
        AdFormat.AppOpen => "APPOPEN",
        AdFormat.RewardedInterstitial => "REWARDED_INTER",
        AdFormat.Banner => "BANNER",
        _ => "MREC",
    };

    /// <summary>The overlay reports that the rewarded advert ran to its end.</summary>
    public void ReportWatched()
    {
        if (showing != null && showing.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial) RewardEarned?.Invoke(showing);
    }

    /// <summary>The overlay reports that the player closed the advert.</summary>
    public void ReportClosed()
    {
        if (showing == null) return;
        var u = showing;
        showing = null;
        Hidden?.Invoke(u);
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.Visible && u.state == AdUnit.UnitState.Ready && !Offline)
            {
                // Banners refresh with a new creative while they stay up.
                u.refreshLeft -= dt;
                if (u.refreshLeft <= 0f)
                {
                    u.refreshLeft = BannerRefreshSeconds;
                    u.Creative = nextCreative++;
                    u.ShownCount++;
                    Pay(u);
                }
            }
            if (u.state != AdUnit.UnitState.Loading) continue;
            u.loadLeft -= dt;
            if (u.loadLeft > 0f) continue;
            if (Offline)
            {
                u.state = AdUnit.UnitState.Empty;
                LoadFailed?.Invoke(u, "No network connection");
            }
            else if (FillRate >= 1f || Rng.NextDouble() < FillRate)
            {
                u.state = AdUnit.UnitState.Ready;
                u.Creative = nextCreative++;
                u.Source = Sources.Count == 0 ? NetworkName : Sources[Rng.Next(Sources.Count)];
                u.LastLoadPersonalised = u.requestPersonalised;
                Loaded?.Invoke(u);
            }
            else
            {
                u.state = AdUnit.UnitState.Empty;
                LoadFailed?.Invoke(u, "No fill");
            }
        }
    }
}
