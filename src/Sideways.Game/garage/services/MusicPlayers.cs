using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The music and sound-effect player that outlives scene changes. A new copy (each menu load makes
/// one) replaces the older one, so the source in use is always the newest. It plays the menu's
/// loops while a menu scene is active and is quiet elsewhere (the car radio has the city); the
/// profile's music switch mutes its music source, and its effects follow the global sound pause.
/// </summary>
public sealed class MusicPlayers : Behaviour
{
    static readonly NewestWins<MusicPlayers> single = new();
    public static MusicPlayers instance => single.Current;

    static int nextTrack;
    static MusicPlayers() => Runtime.RegisterReset(() => nextTrack = 0);

    /// <summary>The music source on this object.</summary>
    public AudioSource source;
    public AudioClip SImpleClick, CheckPoint, RewardPanelOpen, RewardPanelCollect, GarageLeftRight;
    /// <summary>Plays the one-shot effects.</summary>
    public AudioSource CheckPointSounrce;
    /// <summary>Scenes where the menu music plays.</summary>
    public string[] MusicScenes = { SceneNames.SelectionScene, SceneNames.MainMenu };
    public float MusicVolume = 0.55f;

    /// <summary>The menu track this player loops.</summary>
    public int Track { get; private set; }

    float checkIn;

    /// <summary>A complete player: its two sources and synthesised effects, in the persistent scene.</summary>
    public static MusicPlayers Create()
    {
        var go = new GameObject("MusicPlayers");
        var music = go.AddComponent<AudioSource>();
        music.loop = true;
        music.playOnAwake = false;
        var effects = go.AddComponent<AudioSource>();
        effects.playOnAwake = false;
        var player = go.AddComponent<MusicPlayers>();
        player.source = music;
        player.CheckPointSounrce = effects;
        player.SImpleClick = Synth.UiClick();
        player.CheckPoint = Synth.CountdownBeep(final: true);
        player.RewardPanelOpen = Synth.Whoosh(0.5f, seed: 12);
        player.RewardPanelCollect = Synth.CashJingle();
        player.GarageLeftRight = Synth.Whoosh(0.22f, seed: 4);
        return player;
    }

    protected override void Awake()
    {
        var older = single.Current;
        single.Claim(this);
        if (older && older != this) Destroy(older.gameObject);
        DontDestroyOnLoad(gameObject);
        Track = nextTrack++ % MenuTracks.Count;
        if (source) source.volume = MusicVolume;
    }

    protected override void OnDestroy() => single.Release(this);

    protected override void Update()
    {
        // Scene changes and the switches are rare; a few looks a second are enough.
        checkIn -= Time.unscaledDeltaTime;
        if (checkIn > 0f) return;
        checkIn = 0.25f;
        Refresh();
    }

    /// <summary>Starts or stops the music for the active scene and applies the music switch.</summary>
    public void Refresh()
    {
        if (!source) return;
        var profile = PlayerInventory.Instance;
        source.mute = profile && profile.GetMusicPrefs() != 1;
        bool wanted = Array.IndexOf(MusicScenes, SceneManager.GetActiveScene().name) >= 0;
        if (wanted && !source.isPlaying)
        {
            if (source.clip == null) source.clip = MenuTracks.Clip(Track);
            source.Play();
        }
        else if (!wanted && source.isPlaying) source.Stop();
    }

    public void PlayCheckPointSOund() => Play(CheckPoint);
    public void PlaySimpleClickSOund() => Play(SImpleClick);
    public void PlayRewardPanelAnim() => Play(RewardPanelOpen);
    public void PlayRewardCollect() => Play(RewardPanelCollect);
    public void PlayGarageLeftRight() => Play(GarageLeftRight);

    void Play(AudioClip clip)
    {
        if (CheckPointSounrce && clip != null) CheckPointSounrce.PlayOneShot(clip);
    }
}
