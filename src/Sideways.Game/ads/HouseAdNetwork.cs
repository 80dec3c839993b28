using Sideways.Engine;

namespace Sideways.Game;

public enum AdFormat { Interstitial = 0, Rewarded = 1, AppOpen = 2 }

/// <summary>
/// The game's own advert network: full-screen house adverts drawn in the window. Loads take
/// <see cref="LoadDelay"/> seconds of real time and succeed with probability <see cref="FillRate"/>,
/// so every path of the facade (ready, no fill, slow fill, offline) can be reached on purpose.
/// </summary>
public class HouseAdNetwork : Behaviour
{
    public const int FormatCount = 3;

    /// <summary>Chance that a load yields an advert (0 = never, 1 = always).</summary>
    public float FillRate = 1f;
    /// <summary>Seconds of real time a load takes.</summary>
    public float LoadDelay = 0.5f;
    /// <summary>Stands for a device without a connection: loads fail and the facade sees no internet.</summary>
    public bool Offline;
    /// <summary>Seconds a rewarded advert must run before it pays.</summary>
    public float RewardedSeconds = 5f;
    /// <summary>Fixed seed for the fill draw; 0 draws a fresh one.</summary>
    public int Seed;

    public HouseAdOverlay overlay;

    public event Action<AdFormat> Loaded;
    public event Action<AdFormat, string> LoadFailed;
    public event Action<AdFormat> Displayed;
    public event Action<AdFormat> DisplayFailed;
    /// <summary>The advert was closed and the game is back.</summary>
    public event Action<AdFormat> Hidden;
    /// <summary>A rewarded advert ran to its end.</summary>
    public event Action<AdFormat> RewardEarned;

    enum UnitState { Empty, Loading, Ready }

    [NonSerialized] UnitState[] state = new UnitState[FormatCount];
    [NonSerialized] float[] loadLeft = new float[FormatCount];
    [NonSerialized] int[] shownCount = new int[FormatCount];
    [NonSerialized] int[] loadCount = new int[FormatCount];
    [NonSerialized] Random rng;
    [NonSerialized] bool showing;
    [NonSerialized] AdFormat showingFormat;

    public bool IsShowing => showing;
    public AdFormat ShowingFormat => showingFormat;
    public bool IsReady(AdFormat f) => State(f) == UnitState.Ready;
    public bool IsLoading(AdFormat f) => State(f) == UnitState.Loading;
    /// <summary>How many adverts of a format were put on screen in this run.</summary>
    public int ShownCount(AdFormat f) => shownCount[(int)f];
    /// <summary>How many loads of a format were started in this run.</summary>
    public int LoadCount(AdFormat f) => loadCount[(int)f];

    UnitState State(AdFormat f) => state[(int)f];

    protected override void Awake()
    {
        state ??= new UnitState[FormatCount];
        loadLeft ??= new float[FormatCount];
        shownCount ??= new int[FormatCount];
        loadCount ??= new int[FormatCount];
        rng = Seed != 0 ? new Random(Seed) : new Random();
    }

    /// <summary>Starts loading one advert of the format; does nothing while one is loading or ready.</summary>
    public void Load(AdFormat f)
    {
        int i = (int)f;
        if (state[i] != UnitState.Empty) return;
        state[i] = UnitState.Loading;
        loadLeft[i] = MathF.Max(0f, LoadDelay);
        loadCount[i]++;
    }

    /// <summary>Puts the loaded advert of the format on screen; false when none is ready.</summary>
    public bool Show(AdFormat f)
    {
        int i = (int)f;
        if (state[i] != UnitState.Ready || showing)
        {
            DisplayFailed?.Invoke(f);
            return false;
        }
        state[i] = UnitState.Empty;
        showing = true;
        showingFormat = f;
        shownCount[i]++;
        if (overlay != null) overlay.Open(f, f == AdFormat.Rewarded ? RewardedSeconds : 0f);
        Displayed?.Invoke(f);
        return true;
    }

    /// <summary>The overlay reports that the rewarded advert ran to its end.</summary>
    public void ReportWatched()
    {
        if (showing && showingFormat == AdFormat.Rewarded) RewardEarned?.Invoke(AdFormat.Rewarded);
    }

    /// <summary>The overlay reports that the player closed the advert.</summary>
    public void ReportClosed()
    {
        if (!showing) return;
        showing = false;
        Hidden?.Invoke(showingFormat);
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < FormatCount; i++)
        {
            if (state[i] != UnitState.Loading) continue;
            loadLeft[i] -= dt;
            if (loadLeft[i] > 0f) continue;
            var f = (AdFormat)i;
            if (Offline)
            {
                state[i] = UnitState.Empty;
                LoadFailed?.Invoke(f, "no connection");
            }
            else if (FillRate >= 1f || rng.NextDouble() < FillRate)
            {
                state[i] = UnitState.Ready;
                Loaded?.Invoke(f);
            }
            else
            {
                state[i] = UnitState.Empty;
                LoadFailed?.Invoke(f, "no fill");
            }
        }
    }
}
