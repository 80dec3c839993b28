/*
 * Settles the advert switches once per run: remote values where they can be fetched, fixed ones
 * where they can't, copied into AdsManager if there is one. Start sends a HEAD request; Update
 * notices its end and calls InitializeFirebase, which starts the download; Update then hands that
 * result to FetchComplete, which leads to showFetchData or WriteFallback. The two task fields
 * carry the state between frames. The async methods touch no instance fields, so results are
 * applied on the thread that runs Update. InitializeFirebase can also be called from outside to
 * try again.
 */
using System.Globalization;
using System.Net.Http;
using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Tests the connection at start, then fetches the remote configuration's fifteen advert switches
/// over HTTP(S) and writes them into the advert facade. Every network step runs off the main
/// thread with a time-out and is picked up by <see cref="Update"/>, so the game never waits;
/// each failure writes the fallback values instead. A fetched value that is missing, of the wrong
/// type or out of range takes its fallback and is logged.
/// </summary>
public class MyFirebase : Behaviour
{
    public enum FetchStatus { Success = 0, Failure = 1, Pending = 2 }

    static readonly FirstWins<MyFirebase> single = new();
    public static MyFirebase Instance => single.Current;

    /// <summary>
    /// Property names looked up in the remote document. The match is exact and case-sensitive, so
    /// changing a text here makes Read report the value as missing.
    /// </summary>
    public string adSwitchFirebasestring = "adSwitchFirebase";
    public string AdMobBannerADSwitchstring = "AdMobBannerADSwitch";
    public string AdMobMRECADSwitchstring = "AdMobMRECADSwitch";
    public string AdMobInterstitialADSwitchstring = "AdMobInterstitialADSwitch";
    public string ADMobAppOpenADSwitchstring = "ADMobAppOpenADSwitch";
    public string MAXBannerADSwitchstring = "MAXBannerADSwitch";
    public string MAXMRECADSwitchstring = "MAXMRECADSwitch";
    public string MAXInterstitialADSwitchstring = "MAXInterstitialADSwitch";
    public string MAXAppOpenADSwitchstring = "MAXAppOpenADSwitch";
    public string AdsTimerString = "AdsTimer";
    public string SecondTimeAdString = "SecondTimeAd";
    public string ThirdTimeAdString = "ThirdTimeAd";
    public string AdSwitchSecondAdMenuString = "AdSwitchSecondAdMenu";
    public string autocallSwitchString = "autocallSwitch";
    public string showAppOpenOnMaxInterFallBackString = "showAppOpenOnMaxInterFallBack";

    /// <summary>
    /// The values last applied, kept here even when no AdsManager was found. WriteFallback sets the
    /// first nine, and AdsTimerSwitch when told to; it leaves the other five alone.
    /// </summary>
    public bool adSwitchFirebase, AdMobBannerADSwitch, AdMobMRECADSwitch, AdMobInterstitialADSwitch, ADMobAppOpenADSwitch,
        MAXBannerADSwitch, MAXMRECADSwitch, MAXInterstitialADSwitch, MAXAppOpenADSwitch, AdsTimerSwitch, SecondTimeAd,
        AdSwitchSecondAdMenu, ThirdTimeAd, autocallSwitch, showAppOpenOnMaxInterFallBack;

    public AdsManager adsData;
    /// <summary>
    /// Says that InitializeFirebase got past its in-flight check, with or without an address, not
    /// that any values arrived; IsInternet tells that.
    /// </summary>
    public bool isFirebaseInitialized;
    /// <summary>A remote fetch has been applied in this run.</summary>
    public bool IsInternet;

    /// <summary>The page the connection test asks with HEAD.</summary>
    public string connectivityUrl = "";
    /// <summary>The remote configuration document (a JSON object of switch names and values).</summary>
    public string remoteConfigUrl = "";
    /// <summary>
    /// Counts for the connection test and the download separately, so at 5 the two together can
    /// take about 10 seconds.
    /// </summary>
    public float timeoutSeconds = 5f;

    /// <summary>
    /// Non-null from the start of a request until Update takes its result. No lock guards these
    /// fields, so InitializeFirebase belongs on the thread that runs Update.
    /// </summary>
    [NonSerialized] Task<int> headTask;
    [NonSerialized] Task<FetchResult> fetchTask;
    [NonSerialized] FetchStatus lastFetchStatus = FetchStatus.Pending;
    [NonSerialized] DateTime lastFetchTime;

    /// <summary>Shared by every request; the time-out is per request.</summary>
    static readonly HttpClient http = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 3 })
    {
        // Turns off the client's own limit, which by default would cut off any timeoutSeconds
        // above 100.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>
    /// What a download brings back from the background. Body is set only when neither flag is, and
    /// Error is then null.
    /// </summary>
    sealed class FetchResult
    {
        public bool Cancelled, Faulted;
        public string Body;
        public string Error;
    }

    public bool FetchInFlight => fetchTask != null;
    public bool ConnectionTestInFlight => headTask != null;

    protected override void Awake()
    {
        // An instance that loses the claim is not kept across scenes, and Start sends no request
        // for it, so a second copy does not repeat the connection test.
        if (!single.Claim(this)) return;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() => single.Release(this);

    protected override void Start()
    {
        if (!single.Holds(this)) return;
        if (adsData == null) adsData = AdsManager.Instance;
        if (string.IsNullOrEmpty(connectivityUrl))
        {
            Log.Info("No connection test address in the advert settings. Skipping Remote Config; using the fallback values.");
            WriteFallback(maxBanner: false, keepTimer: false);
            return;
        }
        headTask = Head(connectivityUrl, timeoutSeconds);
    }

    /// <summary>
    /// Gives the status code, though Update looks only at whether the task succeeded: a 404 proves
    /// a connection as well as a 200 does. Nothing is caught here; a time-out, a failed name lookup
    /// or a malformed address ends the task as cancelled or faulted, which Update takes as no
    /// connection.
    /// </summary>
    static async Task<int> Head(string url, float timeout)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeout));
        using var req = new HttpRequestMessage(HttpMethod.Head, url);
        using var resp = await http.SendAsync(req, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        return (int)resp.StatusCode;
    }

    /// <summary>Starts the analytics service and a new remote fetch (again, when an earlier one did not complete).</summary>
    public void InitializeFirebase()
    {
        // A fetch already on its way answers for this request too.
        if (fetchTask != null) return;
        if (string.IsNullOrEmpty(remoteConfigUrl))
        {
            // Said once: every interstitial request asks again while no fetch has applied.
            if (!isFirebaseInitialized) Log.Warn("RemoteConfig initialization failed: no remote configuration address is configured");
            isFirebaseInitialized = true;
            return;
        }
        isFirebaseInitialized = true;
        Log.Info("Firebase initialized successfully");
        Log.Info("RemoteConfig configured and ready!");
        Log.Info("Fetching data...");
        lastFetchStatus = FetchStatus.Pending;
        fetchTask = Fetch(remoteConfigUrl, timeoutSeconds);
    }

    /// <summary>
    /// Turns the expected failures into a FetchResult instead of throwing. After an await it may
    /// continue on a pool thread, so it works on its arguments and its own result and leaves
    /// logging and switches to FetchComplete.
    /// </summary>
    static async Task<FetchResult> Fetch(string url, float timeout)
    {
        var r = new FetchResult();
        try
        {
            // One token covers connecting, headers and body, because GetAsync reads the whole
            // content before it returns.
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(timeout));
            using var resp = await http.GetAsync(url, HttpCompletionOption.ResponseContentRead, cts.Token).ConfigureAwait(false);
            if (!resp.IsSuccessStatusCode)
            {
                // GetAsync does not throw for an answer such as 404; without this check an error
                // page would be parsed as configuration.
                r.Faulted = true;
                r.Error = "server answered " + ((int)resp.StatusCode).ToString(CultureInfo.InvariantCulture);
                return r;
            }
            var bytes = await resp.Content.ReadAsByteArrayAsync(cts.Token).ConfigureAwait(false);
            // Exactly 65,536 bytes still pass; one more is refused.
            if (bytes.Length > 64 * 1024) { r.Faulted = true; r.Error = "document too large"; return r; }
            r.Body = System.Text.Encoding.UTF8.GetString(bytes);
        }
        catch (OperationCanceledException) { r.Cancelled = true; r.Error = "timed out"; }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException) { r.Faulted = true; r.Error = e.Message; }
        return r;
    }

    protected override void Update()
    {
        if (headTask != null && headTask.IsCompleted)
        {
            var t = headTask;
            headTask = null;
            // Any answer at all means the network is there.
            if (t.Status == TaskStatus.RanToCompletion) InitializeFirebase();
            else
            {
                Log.Warn("No internet connection. Skipping Remote Config.");
                WriteFallback(maxBanner: false, keepTimer: false);
            }
        }
        if (fetchTask != null && fetchTask.IsCompleted)
        {
            var t = fetchTask;
            // Cleared before the result is handled. InitializeFirebase returns early while this is
            // set, so an exception in the handler would otherwise block later fetches and repeat
            // the same result every frame.
            fetchTask = null;
            // Result cannot block or throw here, as the task has run to completion. The other arm
            // takes exceptions that Fetch does not catch; a cancelled task has no Exception, hence
            // the null check.
            var r = t.Status == TaskStatus.RanToCompletion ? t.Result : new FetchResult { Faulted = true, Error = t.Exception?.GetBaseException().Message };
            FetchComplete(r);
        }
    }

    void FetchComplete(FetchResult r)
    {
        if (r.Cancelled)
        {
            // No fallback is written in this branch; the Failure case below does it and leaves the
            // cool-down as it was.
            Log.Info("Fetch canceled.");
            lastFetchStatus = FetchStatus.Failure;
        }
        else if (r.Faulted)
        {
            Log.Info("Fetch encountered an error.");
            Log.Warn("Remote configuration fetch failed: " + r.Error);
            WriteFallback(maxBanner: false, keepTimer: false);
            lastFetchStatus = FetchStatus.Failure;
        }
        else
        {
            Log.Info("Fetch completed successfully!");
            lastFetchStatus = FetchStatus.Success;
            lastFetchTime = DateTime.UtcNow;
        }

        switch (lastFetchStatus)
        {
            case FetchStatus.Pending:
                Log.Info("Latest Fetch call still pending.");
                return;
            case FetchStatus.Failure:
                Log.Info("RemoteConfig Fetch failed.");
                WriteFallback(maxBanner: true, keepTimer: true);
                return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded (last fetch time {0}).", lastFetchTime.ToString("O", CultureInfo.InvariantCulture)));
        showFetchData(r.Body);
    }

    /// <summary>Applies the fetched document: fifteen switches in order; a bad one takes its fallback.</summary>
    public void showFetchData(string body)
    {
        Dictionary<string, JsonElement> values;
        try
        {
            using var doc = JsonDocument.Parse(body ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the document is not a JSON object");
            values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            // Clone detaches the value from the document, which is disposed when the try block
            // ends; a plain p.Value would be unusable afterwards. If a name occurs twice, the
            // later value wins.
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
        }
        catch (JsonException e)
        {
            Log.Warn("Error fetching remote config value: " + e.Message);
            // IsInternet is not set on this path, so a document that can't be read does not count
            // as an applied fetch.
            WriteFallback(maxBanner: false, keepTimer: false);
            return;
        }

        // Asked for again here, since AdsManager may not have existed yet when Start ran.
        var ads = adsData != null ? adsData : AdsManager.Instance;
        // These ten pass a fallback, so their last argument has no effect: a bad value gives the
        // constant, not the earlier setting. MAXBannerADSwitch and AdsTimerSwitch fall back to
        // false, the other eight to true.
        adSwitchFirebase = Read(values, adSwitchFirebasestring, true, adSwitchFirebase);
        AdMobBannerADSwitch = Read(values, AdMobBannerADSwitchstring, true, AdMobBannerADSwitch);
        AdMobMRECADSwitch = Read(values, AdMobMRECADSwitchstring, true, AdMobMRECADSwitch);
        AdMobInterstitialADSwitch = Read(values, AdMobInterstitialADSwitchstring, true, AdMobInterstitialADSwitch);
        ADMobAppOpenADSwitch = Read(values, ADMobAppOpenADSwitchstring, true, ADMobAppOpenADSwitch);
        MAXBannerADSwitch = Read(values, MAXBannerADSwitchstring, false, MAXBannerADSwitch);
        MAXMRECADSwitch = Read(values, MAXMRECADSwitchstring, true, MAXMRECADSwitch);
        MAXInterstitialADSwitch = Read(values, MAXInterstitialADSwitchstring, true, MAXInterstitialADSwitch);
        MAXAppOpenADSwitch = Read(values, MAXAppOpenADSwitchstring, true, MAXAppOpenADSwitch);
        AdsTimerSwitch = Read(values, AdsTimerString, false, AdsTimerSwitch);
        // The last five have no fallback: a bad value keeps what the game has.
        SecondTimeAd = Read(values, SecondTimeAdString, null, ads != null ? ads.SecondTimeAd : SecondTimeAd);
        // The facade's value comes before our own copy as the one to keep. Our copy may never have
        // been filled, and the writes below would then overwrite the facade's setting with it.
        AdSwitchSecondAdMenu = Read(values, AdSwitchSecondAdMenuString, null, ads != null ? ads.AdSwitchSecondAdMenu : AdSwitchSecondAdMenu);
        autocallSwitch = Read(values, autocallSwitchString, null, ads != null ? ads.autocallSwitch : autocallSwitch);
        showAppOpenOnMaxInterFallBack = Read(values, showAppOpenOnMaxInterFallBackString, null, ads != null ? ads.showAppOpenOnMaxInterFallBack : showAppOpenOnMaxInterFallBack);
        ThirdTimeAd = Read(values, ThirdTimeAdString, null, ads != null ? ads.ThirdTimeAd : ThirdTimeAd);

        if (ads != null)
        {
            ads.adSwitchFirebase = adSwitchFirebase;
            ads.AdMobBannerADSwitch = AdMobBannerADSwitch;
            ads.AdMobMRECADSwitch = AdMobMRECADSwitch;
            ads.AdMobInterstitialADSwitch = AdMobInterstitialADSwitch;
            ads.ADMobAppOpenADSwitch = ADMobAppOpenADSwitch;
            ads.MAXBannerADSwitch = MAXBannerADSwitch;
            ads.MAXMRECADSwitch = MAXMRECADSwitch;
            ads.MAXInterstitialADSwitch = MAXInterstitialADSwitch;
            ads.MAXAppOpenADSwitch = MAXAppOpenADSwitch;
            ads.Adtimers = AdsTimerSwitch;
            ads.SecondTimeAd = SecondTimeAd;
            ads.AdSwitchSecondAdMenu = AdSwitchSecondAdMenu;
            ads.autocallSwitch = autocallSwitch;
            ads.showAppOpenOnMaxInterFallBack = showAppOpenOnMaxInterFallBack;
            ads.ThirdTimeAd = ThirdTimeAd;
        }
        // Reached once the document has parsed as an object, even if single values took their
        // fallbacks or no facade was found.
        IsInternet = true;
    }

    /// <summary>A switch as true or false; the texts "true" and "false" and the numbers 1 and 0 are accepted too.</summary>
    static bool Read(Dictionary<string, JsonElement> values, string key, bool? fallback, bool current)
    {
        // A null fallback means "keep what is there": with current true, a missing key gives true.
        bool fb = fallback ?? current;
        if (!values.TryGetValue(key, out var v))
        {
            Log.Warn($"Remote config value '{key}' is missing; using {Text(fb)}.");
            return fb;
        }
        switch (v.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            case JsonValueKind.String:
                // Trimmed and compared without regard to case, so " TRUE " is true. The text "1"
                // is not accepted, unlike the number 1, and ends in the last warning.
                var s = v.GetString().Trim();
                if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
                if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
                break;
            case JsonValueKind.Number:
                // Compared by value, so 1, 1.0 and 1e0 give true, while 2 and 0.5 are logged as
                // out of range.
                if (v.TryGetDouble(out var d) && (d == 0 || d == 1)) return d == 1;
                Log.Warn($"Remote config value '{key}' is out of range ({v.GetRawText()}); using {Text(fb)}.");
                return fb;
        }
        Log.Warn($"Remote config value '{key}' is not true or false ({Shorten(v.GetRawText())}); using {Text(fb)}.");
        return fb;
    }

    static string Text(bool b) => b ? "true" : "false";
    static string Shorten(string s) => s.Length > 40 ? s[..40] + "..." : s;

    /// <summary>
    /// The fixed values for a failed fetch, in the switches' order. The first failure kind (no
    /// connection, an error, a bad document) leaves the mediation banner and the cool-down off; a
    /// fetch the service reports as failed turns the mediation banner on and keeps the cool-down.
    /// </summary>
    public void WriteFallback(bool maxBanner, bool keepTimer)
    {
        adSwitchFirebase = AdMobBannerADSwitch = AdMobMRECADSwitch = AdMobInterstitialADSwitch = ADMobAppOpenADSwitch = true;
        MAXBannerADSwitch = maxBanner;
        MAXMRECADSwitch = MAXInterstitialADSwitch = MAXAppOpenADSwitch = true;
        var ads = adsData != null ? adsData : AdsManager.Instance;
        // With keepTimer the cool-down stays as it is, both here and in the facade below; it is
        // not switched on.
        if (!keepTimer) AdsTimerSwitch = false;
        // Our own fields are set by now, so they hold the fallbacks even without a facade.
        if (ads == null) return;
        ads.adSwitchFirebase = true;
        ads.AdMobBannerADSwitch = true;
        ads.AdMobMRECADSwitch = true;
        ads.AdMobInterstitialADSwitch = true;
        ads.ADMobAppOpenADSwitch = true;
        ads.MAXBannerADSwitch = maxBanner;
        ads.MAXMRECADSwitch = true;
        ads.MAXInterstitialADSwitch = true;
        ads.MAXAppOpenADSwitch = true;
        if (!keepTimer) ads.Adtimers = false;
    }
}
