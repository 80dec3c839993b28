using System.Collections;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The menu's mode launcher: stores the chosen mode, marks it, and loads the gameplay scene through
/// the loading overlay after a short wait behind a plain waiting screen.
/// </summary>
public class TVSwitch : Behaviour
{
    /// <summary>Seconds of game time between the choice and the loading overlay.</summary>
    public const float LoadDelay = 3f;

    public GameObject LoadingCanvas;
    public GameObject SimpleLoading;
    public GameObject[] Highlight = new GameObject[3];
    public bool SetHighLight = true;
    public GameObject OpenWorldPanel;
    /// <summary>The level list, opened by LEVELS.</summary>
    public GameObject LevelSelection;

    protected override void OnEnable() => Set();

    public void levelpref() => StoreMode(1);

    public void levelPref() => StoreMode(2);

    /// <summary>LEVELS: the level mode, and its list of levels to choose from.</summary>
    public void OpenLevels()
    {
        levelpref();
        Show(LevelSelection);
    }

    public void CloseLevels()
    {
        if (LevelSelection != null) LevelSelection.SetActive(false);
    }

    public void OpenWorldMode()
    {
        StoreMode(2);
        Show(SimpleLoading);
        FireBase_Event.instance?.Log_FB_Event("ContinueWithAdClick");
        StartCoroutine(LoadAfterDelay(SceneNames.OpenWorldNew));
    }

    public void DriftMode()
    {
        StoreMode(3);
        Show(SimpleLoading);
        StartCoroutine(LoadAfterDelay(SceneNames.Drift));
    }

    public void StuntMode()
    {
        StoreMode(4);
        Show(SimpleLoading);
        StartCoroutine(LoadAfterDelay(SceneNames.Stunt));
    }

    public void RacingMode()
    {
        StoreMode(5);
        StartCoroutine(LoadAfterDelay(SceneNames.Racing));
    }

    public void Play()
    {
        Show(SimpleLoading);
        StartCoroutine(LoadAfterDelay(SceneNames.MainGameScene));
    }

    public void testDrive() => LoadNow(SceneNames.MainGameScene);

    public void testAd() => LoadNow(SceneNames.MainGameScene);

    public void openWorld(string env)
    {
        Show(OpenWorldPanel);
        FireBase_Event.instance?.Log_FB_Event("OpenWorldClick");
    }

    public void BackToModeSel()
    {
        if (OpenWorldPanel != null) OpenWorldPanel.SetActive(false);
    }

    /// <summary>Marks the stored mode: levels, open world and drift have a mark; stunt and racing clear them.</summary>
    public void Set()
    {
        if (!SetHighLight || Highlight == null) return;
        int mode = Prefs.GetInt(PrefKeys.Mode, 2);
        int shown;
        switch (mode)
        {
            case 1: shown = 0; break;
            case 2: shown = 1; break;
            case 3: shown = 2; break;
            case 4: case 5: shown = -1; break;
            default: return;
        }
        for (int i = 0; i < Highlight.Length && i < 3; i++)
            if (Highlight[i] != null) Highlight[i].SetActive(i == shown);
    }

    void StoreMode(int mode)
    {
        Prefs.SetInt(PrefKeys.Mode, mode);
        Prefs.SetInt(PrefKeys.Timing, 0);
        Set();
    }

    IEnumerator LoadAfterDelay(string scene)
    {
        yield return new WaitForSeconds(LoadDelay);
        LoadNow(scene);
    }

    void LoadNow(string scene)
    {
        // The overlay's loader starts on the next frame and reads the name then.
        LoadScene.SceneName = scene;
        Show(LoadingCanvas);
    }

    static void Show(GameObject go)
    {
        if (go != null) go.SetActive(true);
    }
}
