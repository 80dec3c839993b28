using Sideways.Engine;

namespace Sideways.Desktop.Demo;

/// <summary>The scenes the desktop program brings along: the demo, the axis check and the Arabic check.</summary>
public static class DesktopScenes
{
    public const string Demo = "Demo";
    public const string AxisCheck = "AxisCheck";
    public const string ArabicCheck = "ArabicCheck";

    /// <summary>Not in the build order (index -1), so the game's first scene still starts by default.</summary>
    public static void Register()
    {
        SceneManager.Register(Demo, -1, DemoScene.Build);
        SceneManager.Register(AxisCheck, -1, AxisCheckScene.Build);
        SceneManager.Register(ArabicCheck, -1, ArabicCheckScene.Build);
    }
}
