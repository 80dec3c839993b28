using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The level list: a lock over every level not yet reached, the chosen level lit, the other
/// unlocked ones marked. Opening it selects the highest unlocked level; a locked one cannot be
/// chosen, only told to be locked.
/// </summary>
public sealed class DriftLevelSelection : Behaviour
{
    public const int LevelCount = 10;

    public GameObject[] LockImage = new GameObject[LevelCount];
    /// <summary>The highlight of the chosen level.</summary>
    public GameObject[] levelcomplete = new GameObject[LevelCount];
    /// <summary>The mark of every other unlocked level.</summary>
    public GameObject[] levelselected = new GameObject[LevelCount];
    public GameObject[] levels = new GameObject[LevelCount];
    public Sprite SelectedImage, NotSelectedImage;
    public int unlockedlevel;

    /// <summary>Says what a press did: the chosen level, or that the pressed one is locked.</summary>
    public Text StatusText;
    /// <summary>Starts the chosen level (a second press on the chosen level does the same).</summary>
    public Action Play;

    protected override void Start() => Time.timeScale = 1f;

    // Each time the list comes up it shows the progress as stored now.
    protected override void OnEnable() => levelstats();

    /// <summary>A level button: chooses the level if it is unlocked; pressing the chosen one again plays it.</summary>
    public void onLevelSelect(int Levelno)
    {
        unlockedlevel = StoredUnlocked();
        if (unlockedlevel >= Levelno)
        {
            bool again = Prefs.GetInt(PrefKeys.LevelNo, 0) == Levelno && ChosenShown(Levelno);
            Prefs.SetInt(PrefKeys.LevelNo, Levelno);
            ChangeLevel(Levelno, false);
            if (again) Play?.Invoke();
            return;
        }
        if (StatusText) StatusText.text = "LEVEL " + (Levelno + 1) + " IS LOCKED";
    }

    public void ChangeLevel(int level, bool SelectLevel)
    {
        unlockedlevel = StoredUnlocked();
        for (int i = 0; i <= unlockedlevel && i < LevelCount; i++)
        {
            Show(At(levelcomplete, i), false);
            Show(At(levelselected, i), true);
        }
        Show(At(levelcomplete, level), true);
        Show(At(levelselected, level), false);
        if (SelectLevel) Prefs.SetInt(PrefKeys.LevelNo, level);
        if (StatusText) StatusText.text = "LEVEL " + (level + 1) + " SELECTED";
    }

    public void levelstats()
    {
        unlockedlevel = StoredUnlocked();
        for (int i = 0; i <= unlockedlevel && i < LevelCount; i++)
        {
            Show(At(LockImage, i), false);
            var button = At(levels, i);
            var b = button ? button.GetComponent<Button>() : null;
            if (b) b.interactable = true;
        }
        ChangeLevel(unlockedlevel, true);
        // The keys start on the chosen level too.
        var chosen = At(levels, unlockedlevel);
        if (!chosen) return;
        var screen = GetComponent<UiScreen>();
        if (screen) screen.firstSelected = chosen.GetComponent<Button>();
        EventSystem.current.SetSelectedGameObject(chosen);
    }

    /// <summary>
    /// The stored progress, kept inside the ten levels: a stray or hostile value must not
    /// index past the list or unlock nothing at all.
    /// </summary>
    static int StoredUnlocked() => Math.Clamp(Prefs.GetInt(PrefKeys.UnlockedLevel, 0), 0, LevelCount - 1);

    bool ChosenShown(int level)
    {
        var mark = At(levelcomplete, level);
        return mark && mark.activeSelf;
    }

    static GameObject At(GameObject[] list, int i) => list != null && i >= 0 && i < list.Length ? list[i] : null;

    static void Show(GameObject go, bool shown)
    {
        if (go && go.activeSelf != shown) go.SetActive(shown);
    }
}
