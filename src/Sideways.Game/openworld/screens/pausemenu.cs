using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The pause menu's own handlers: resume, home, the music and sound switches, the control scheme
/// and the settings panel on top of it.
/// </summary>
public sealed class pausemenu : Behaviour
{
    /// <summary>Highlights, one per control scheme: 0 touch buttons, 1 steering wheel, 2 tilt.</summary>
    public GameObject[] Btn_cnt = new GameObject[3];
    public Text MusicStateText, SoundStateText;
    /// <summary>The settings panel opened from here (drawn over the pause menu).</summary>
    public SettingPanel Settings;

    public static readonly string[] SchemeNames = { "BUTTONS", "WHEEL", "TILT" };

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        chkcntrl();
        RefreshStates();
    }

    public void ResumeButton()
    {
        var life = MiniGameController.Instance;
        var world = ScenesController.Instance;
        // Removing the pause menu restores the running scale: the slow world behind a ringing call, else full speed.
        // No interstitial here: a player who unpauses wants to drive on at once.
        if (life) life.RemovePauseMenu();
        if (world) world.HideMediumBanner();
    }

    public void HomeButton()
    {
        var world = ScenesController.Instance;
        if (world) world.HideMediumBanner();
        var life = MiniGameController.Instance;
        if (life) life.ReturnToMainMenu();
        AudioListener.volume = Prefs.GetFloat(PrefKeys.MyVolume, 1f);
    }

    public void MusicButtonToggle()
    {
        FlipMusic();
        RefreshStates();
    }

    public void SoundsButtonToggle()
    {
        FlipSounds();
        RefreshStates();
    }

    /// <summary>Music on (1) goes off and the world's music source is muted; off (0) comes back; any other value is left.</summary>
    public static void FlipMusic()
    {
        var p = PlayerInventory.Instance;
        if (!p) return;
        int m = p.GetMusicPrefs();
        if (m != 0 && m != 1) return;
        p.SetMusicPrefs(m == 1 ? 0 : 1);
        var world = ScenesController.Instance;
        if (world && world.audioSource) world.audioSource.mute = m == 1;
        var player = MusicPlayers.instance;
        if (player) player.Refresh();
    }

    public static void FlipSounds()
    {
        var p = PlayerInventory.Instance;
        if (!p) return;
        int s = p.GetSoundsPrefs();
        if (s != 0 && s != 1) return;
        p.SetSoundPrefs(s == 1 ? 0 : 1);
        AudioListener.pause = s == 1;
    }

    /// <summary>0 touch buttons, 1 steering wheel, 2 tilt; stored as "cnt" (and as the settings panel's "ControllerType").</summary>
    public void SetContolles(int ID)
    {
        if (ID is < 0 or > 2) return;
        var scheme = ID switch
        {
            0 => VehicleSettings.MobileController.TouchScreen,
            1 => VehicleSettings.MobileController.SteeringWheel,
            _ => VehicleSettings.MobileController.Gyro,
        };
        VehicleSettings.Instance.SetMobileControllerScheme(scheme);
        Prefs.SetInt(PrefKeys.Cnt, ID);
        Prefs.SetInt(PrefKeys.ControllerType, SettingPanel.ControllerTypeOf(ID));
        chkcntrl();
    }

    /// <summary>Keys: one scheme along.</summary>
    public bool StepControls(int step)
    {
        int at = Prefs.GetInt(PrefKeys.Cnt, 0), to = Math.Clamp(at + step, 0, 2);
        if (to == at) return false;
        SetContolles(to);
        return true;
    }

    public void chkcntrl()
    {
        int cnt = Prefs.GetInt(PrefKeys.Cnt, 0);
        if (cnt < 0 || cnt > 2) return;
        for (int i = 0; i < Btn_cnt.Length && i < 3; i++)
            if (Btn_cnt[i]) Btn_cnt[i].SetActive(i == cnt);
    }

    public void OpenSettings()
    {
        if (!Settings) return;
        Settings.gameObject.SetActive(true);
    }

    void RefreshStates()
    {
        var p = PlayerInventory.Instance;
        if (MusicStateText) MusicStateText.text = !p || p.GetMusicPrefs() == 1 ? "ON" : "OFF";
        if (SoundStateText) SoundStateText.text = !p || p.GetSoundsPrefs() == 1 ? "ON" : "OFF";
    }
}
