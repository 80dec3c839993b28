/*
 * Keeps scene names and indexes in one place for the code that loads, compares or unloads scenes
 * through SceneManager.
 */
namespace Sideways.Game;

/// <summary>Every scene name the game loads. See docs/scenes.md for which names share a scene.</summary>
public static class SceneNames
{
    public const string Consent = "Consent";
    public const string Splash = "Splash";
    public const string SelectionScene = "SelectionScene";
    public const string MenuScene = "MenuScene";
    public const string Garage = "Garage";
    /// <summary>
    /// SceneLoader matches this with Contains, so a loaded scene whose name merely includes it also
    /// counts.
    /// </summary>
    public const string MainMenu = "MainMenu";
    public const string PlayScene = "PlayScene";
    public const string OpenWorldNew = "OpenWorldNew";
    public const string MainGameScene = "MainGameScene";
    public const string Drift = "Drift";
    public const string Stunt = "Stunt";
    public const string Racing = "Racing";
    public const string Preload = "Preload";

    /// <summary>
    /// These indexes must agree with the order SceneManager loads by.
    /// </summary>
    public const int ConsentIndex = 0;
    public const int SplashIndex = 1;
}
