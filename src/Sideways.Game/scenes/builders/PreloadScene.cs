using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A short boot scene that brings the menu in beside itself and then goes away.</summary>
public static class PreloadScene
{
    public static void Build(Scene scene)
    {
        GameServices.Ensure();
        var canvas = Widgets.Screen("PreloadCanvas", Theme.Night, -10);
        Widgets.Paragraph("Loadingtext", canvas.transform, "LOADING...", 40, Vector2.Zero, new Vector2(600f, 60f), Theme.Muted);
        new GameObject("SceneLoader").AddComponent<SceneLoader>();
    }
}
