using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>One house advert: what it sells and the colours it is drawn in.</summary>
public sealed class AdCreative
{
    public string Title = "SIDEWAYS";
    public string Body = "";
    public string Cta = "PLAY";
    public string Car = "";
    public Color Paint = new(1f, 0.55f, 0.1f);
    public Color Sky = new(0.1f, 0.1f, 0.2f);
}

/// <summary>How one house network behaves: fill, latency, failures, pay and its creatives.</summary>
public sealed class AdNetworkSettings
{
    public string Name = "House";
    public float FillRate = 1f;
    public float LoadSeconds = 0.5f;
    public float ShowFailRate;
    public bool Offline;
    public double EcpmUsd = 2.0;
    public float RewardedSeconds = 5f;
    public float BannerRefreshSeconds = 30f;
    /// <summary>"EEA" asks for consent before personalised adverts; anything else does not.</summary>
    public string ConsentRegion = "";
    public List<string> Sources = new();
    public List<AdCreative> Creatives = new();

    public bool ConsentRequired => string.Equals(ConsentRegion, "EEA", StringComparison.OrdinalIgnoreCase);

    public AdNetworkSettings Clone()
    {
        var c = (AdNetworkSettings)MemberwiseClone();
        c.Sources = new List<string>(Sources);
        c.Creatives = new List<AdCreative>(Creatives);
        return c;
    }
}

/// <summary>
/// The advert networks' settings and the remote-configuration addresses, read from the game's
/// "networks.json" (shipped inside the game; a file given with --ads-config replaces the values it
/// names). The house adverts are the content table "adcreatives.json". A file
/// that cannot be read falls back to the shipped one with one log line; a bad value takes its
/// default and is logged, so a typo never stops the game.
/// </summary>
public sealed class AdsConfig
{
    public const string ResourceName = "Sideways.Game.ads.content.networks.json";

    public string ConnectivityUrl = "";
    public string RemoteConfigUrl = "";
    public float TimeoutSeconds = 5f;
    public AdNetworkSettings Direct = new() { Name = "AdMob" };
    public AdNetworkSettings Mediation = new() { Name = "AppLovin" };

    /// <summary>A file that replaces the shipped settings (the desktop's --ads-config).</summary>
    public static string OverridePath;
    /// <summary>Settings to use instead of any file (tests and tools).</summary>
    public static AdsConfig Override;
    /// <summary>
    /// What a run without a file or an override uses instead of the shipped settings; the test
    /// assemblies set one without the consent form, so only the tests about it meet it.
    /// </summary>
    public static AdsConfig Default;

    static AdsConfig shipped;

    // The host's file and the test assemblies' default are set once per process; an override is per run.
    static AdsConfig() => Runtime.RegisterReset(() => Override = null);

    /// <summary>The settings for this run.</summary>
    public static AdsConfig Current()
    {
        if (Override != null) return Override.Clone();
        if (!string.IsNullOrEmpty(OverridePath))
        {
            try
            {
                return Parse(File.ReadAllText(OverridePath), OverridePath, Shipped());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or ArgumentException or NotSupportedException)
            {
                Log.Warn($"Advert settings '{OverridePath}' not used ({e.Message}); using the shipped ones.");
            }
        }
        return (Default ?? Shipped()).Clone();
    }

    /// <summary>The shipped settings for a player outside the consent region.</summary>
    public static AdsConfig WithoutConsentForm()
    {
        var c = Shipped().Clone();
        c.Direct.ConsentRegion = c.Mediation.ConsentRegion = "";
        return c;
    }

    /// <summary>The settings shipped with the game.</summary>
    public static AdsConfig Shipped()
    {
        if (shipped != null) return shipped;
        try
        {
            using var s = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
                ?? throw new IOException("resource missing");
            using var r = new StreamReader(s);
            shipped = Parse(r.ReadToEnd(), "shipped networks.json");
        }
        catch (Exception e) when (e is IOException or JsonException)
        {
            Log.Error("Shipped advert settings unreadable: " + e.Message);
            shipped = new AdsConfig();
        }
        var rows = Content.Load<AdCreativeRow>(AdCreativeRow.File);
        shipped.Direct.Creatives = Creatives(rows, AdNetworkKind.Direct);
        shipped.Mediation.Creatives = Creatives(rows, AdNetworkKind.Mediation);
        return shipped;
    }

    /// <summary>A network's house adverts; a car named in the catalogue lends its paint.</summary>
    public static List<AdCreative> Creatives(IEnumerable<AdCreativeRow> rows, AdNetworkKind network)
    {
        var list = new List<AdCreative>();
        foreach (var r in rows)
        {
            if (r.Network != network) continue;
            var a = new AdCreative { Title = r.Title ?? "", Body = r.Body ?? "", Cta = r.Cta ?? "", Car = r.Car ?? "" };
            int car = CarCatalog.IndexOf(r.Car);
            if (r.Paint != null && Color.TryParseHtml(r.Paint, out var paint)) a.Paint = paint;
            else if (car >= 0) a.Paint = CarCatalog.Get(car).Colors.Body;
            if (Color.TryParseHtml(r.Sky, out var sky)) a.Sky = sky;
            list.Add(a);
        }
        if (list.Count == 0) list.Add(new AdCreative());
        return list;
    }

    public AdsConfig Clone()
    {
        var c = (AdsConfig)MemberwiseClone();
        c.Direct = Direct.Clone();
        c.Mediation = Mediation.Clone();
        return c;
    }

    /// <summary>
    /// Reads the settings over <paramref name="defaults"/> (what a file leaves out keeps that value);
    /// throws <see cref="JsonException"/> only when the text is not a JSON object.
    /// </summary>
    public static AdsConfig Parse(string json, string origin, AdsConfig defaults = null)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the document is not an object");
        var c = defaults?.Clone() ?? new AdsConfig();
        var r = new Reader(origin);
        if (root.TryGetProperty("remoteConfig", out var rc) && rc.ValueKind == JsonValueKind.Object)
        {
            c.ConnectivityUrl = r.Url(rc, "connectivityUrl", c.ConnectivityUrl);
            c.RemoteConfigUrl = r.Url(rc, "url", c.RemoteConfigUrl);
            c.TimeoutSeconds = r.Number(rc, "timeoutSeconds", c.TimeoutSeconds, 0.1f, 60f);
        }
        if (root.TryGetProperty("networks", out var nets) && nets.ValueKind == JsonValueKind.Object)
        {
            if (nets.TryGetProperty("direct", out var d)) c.Direct = ReadNetwork(d, c.Direct, r);
            if (nets.TryGetProperty("mediation", out var m)) c.Mediation = ReadNetwork(m, c.Mediation, r);
        }
        return c;
    }

    static AdNetworkSettings ReadNetwork(JsonElement e, AdNetworkSettings defaults, Reader r)
    {
        var n = defaults.Clone();
        if (e.ValueKind != JsonValueKind.Object) { r.Bad("network", "not an object"); return n; }
        n.Name = r.Text(e, "name", n.Name);
        n.FillRate = r.Number(e, "fillRate", n.FillRate, 0f, 1f);
        n.LoadSeconds = r.Number(e, "loadSeconds", n.LoadSeconds, 0f, 60f);
        n.ShowFailRate = r.Number(e, "showFailRate", n.ShowFailRate, 0f, 1f);
        n.Offline = r.Bool(e, "offline", n.Offline);
        n.EcpmUsd = r.Number(e, "ecpmUsd", (float)n.EcpmUsd, 0f, 1000f);
        n.RewardedSeconds = r.Number(e, "rewardedSeconds", n.RewardedSeconds, 0f, 60f);
        n.BannerRefreshSeconds = r.Number(e, "bannerRefreshSeconds", n.BannerRefreshSeconds, 5f, 600f);
        n.ConsentRegion = r.Text(e, "consentRegion", n.ConsentRegion);
        if (e.TryGetProperty("sources", out var src) && src.ValueKind == JsonValueKind.Array)
        {
            n.Sources.Clear();
            foreach (var s in src.EnumerateArray())
                if (s.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(s.GetString())) n.Sources.Add(s.GetString());
        }
        if (n.Sources.Count == 0) n.Sources.Add(n.Name);
        return n;
    }

    /// <summary>Reads one value at a time; a wrong one is logged and leaves the default.</summary>
    sealed class Reader
    {
        readonly string origin;
        public Reader(string origin) => this.origin = origin;

        public void Bad(string key, string why) => Log.Warn($"Advert settings ({origin}): '{key}' {why}; using the default.");

        public float Number(JsonElement e, string key, float def, float min, float max)
        {
            if (!e.TryGetProperty(key, out var v)) return def;
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d)) { Bad(key, "is not a number"); return def; }
            if (d < min || d > max) { Bad(key, $"is outside {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}"); return def; }
            return (float)d;
        }

        public bool Bool(JsonElement e, string key, bool def)
        {
            if (!e.TryGetProperty(key, out var v)) return def;
            if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
            Bad(key, "is not true or false");
            return def;
        }

        public string Text(JsonElement e, string key, string def)
        {
            if (!e.TryGetProperty(key, out var v)) return def;
            if (v.ValueKind == JsonValueKind.String) return v.GetString();
            Bad(key, "is not text");
            return def;
        }

        public string Url(JsonElement e, string key, string def)
        {
            if (!e.TryGetProperty(key, out _)) return def;
            var s = Text(e, key, "");
            if (string.IsNullOrWhiteSpace(s)) return "";
            if (Uri.TryCreate(s.Trim(), UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)) return u.AbsoluteUri;
            Bad(key, "is not an http or https address");
            return def;
        }
    }
}
