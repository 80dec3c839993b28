using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Brings the menu in beside the current scene a second after start, makes it the active scene and
/// drops the "Preload" scene two seconds later.
/// </summary>
public class SceneLoader : Behaviour
{
    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void Start() => Invoke(nameof(LoadMenu), 1f);

    void LoadMenu() => SceneManager.LoadSceneAsync(SceneNames.MainMenu, LoadSceneMode.Additive);

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (!scene.name.Contains(SceneNames.MainMenu)) return;
        SceneManager.SetActiveScene(scene);
        Invoke(nameof(UnloadPreload), 2f);
    }

    void UnloadPreload() => SceneManager.UnloadSceneAsync(SceneNames.Preload);
}
