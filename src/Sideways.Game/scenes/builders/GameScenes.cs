using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The scene list of the game: names, build indices and the names that load the same scene (docs/scenes.md).</summary>
public static class GameScenes
{
    public static void RegisterAll()
    {
        Texts.Install();
        SceneManager.Register(SceneNames.Consent, SceneNames.ConsentIndex, ConsentScene.Build);
        SceneManager.Register(SceneNames.Splash, SceneNames.SplashIndex, SplashScene.Build);

        SceneManager.Register(SceneNames.SelectionScene, 2, MenuScene.Build);
        SceneManager.RegisterAlias(SceneNames.MenuScene, SceneNames.SelectionScene);
        SceneManager.RegisterAlias(SceneNames.Garage, SceneNames.SelectionScene);
        // The additive boot path looks for a scene whose own name contains "MainMenu", so this
        // one is the menu built under its own name rather than an alias.
        SceneManager.Register(SceneNames.MainMenu, 3, MenuScene.Build);

        SceneManager.Register(SceneNames.PlayScene, 4, PlayScene.Build);
        SceneManager.RegisterAlias(SceneNames.OpenWorldNew, SceneNames.PlayScene);
        SceneManager.RegisterAlias(SceneNames.MainGameScene, SceneNames.PlayScene);
        SceneManager.Register(SceneNames.Drift, 5, ArenaScene.Builder(ArenaKind.Drift));
        SceneManager.Register(SceneNames.Stunt, 6, ArenaScene.Builder(ArenaKind.Stunt));
        DriveTestScene.Register();
        SceneManager.Register(SceneNames.Racing, 7, RaceScene.Build);

        SceneManager.Register(SceneNames.Preload, 8, PreloadScene.Build);
    }

    /// <summary>Starts the game at the first scene.</summary>
    public static void Start() => SceneManager.LoadScene(SceneNames.ConsentIndex);
}
