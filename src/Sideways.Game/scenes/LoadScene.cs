using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A loading overlay: loads the scene named by <see cref="SceneName"/> in the background and shows
/// its progress; the scene takes over as soon as it is loaded.
/// </summary>
public class LoadScene : Behaviour
{
    /// <summary>The scene the next loading overlay loads; every transition sets it first.</summary>
    public static string SceneName = SceneNames.SelectionScene;

    static LoadScene() => Runtime.RegisterReset(() => SceneName = SceneNames.SelectionScene);

    public Image loadingslider;
    public GameObject ContinueButton;
    public GameObject Loadingtext;
    [NonSerialized] public AsyncOperation asyncLoad;

    protected override void Start()
    {
        asyncLoad = SceneManager.LoadSceneAsync(SceneName);
        asyncLoad.allowSceneActivation = false;
    }

    protected override void Update()
    {
        if (asyncLoad == null || asyncLoad.isDone) return;
        float progress = Mathf.Clamp01(asyncLoad.progress / 0.9f);
        if (loadingslider != null) loadingslider.fillAmount = progress;
        if (asyncLoad.progress >= 0.9f) asyncLoad.allowSceneActivation = true;
    }

    public void ContinueLoadScene()
    {
        Time.timeScale = 1f;
        if (asyncLoad != null) asyncLoad.allowSceneActivation = true;
    }
}
