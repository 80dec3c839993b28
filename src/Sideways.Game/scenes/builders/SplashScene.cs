/*
 * Lays out the splash and hands its parts to a SceneSwitch component, which is given the loading
 * element, the bar's fill image, the percentage text and the advert manager. Build only creates
 * and connects these objects; it does not advance the bar or change scene itself.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The splash (build index 1): title, a ten-second bar with its percentage, then the menu.</summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        var ads = GameServices.Ensure();
        var canvas = Widgets.Screen("SplashCanvas", Theme.Night);

        var screen = Ui.Element("LoadingScreen", canvas.transform);
        screen.Stretch();
        Widgets.Paragraph("GameTitle", screen.transform, "SIDEWAYS", 160, new Vector2(0f, 140f), new Vector2(1400f, 220f), Theme.Accent, bold: true);
        Widgets.Paragraph("Tagline", screen.transform, "OPEN-WORLD DRIFT", 40, new Vector2(0f, 10f), new Vector2(1000f, 60f), Theme.Muted);
        var fill = Widgets.Bar("FillImage", screen.transform, new Vector2(0f, -260f), new Vector2(1200f, 36f));
        var text = Widgets.Paragraph("FillText", screen.transform, "0%", 36, new Vector2(0f, -320f), new Vector2(300f, 60f), bold: true);
        Widgets.Paragraph("LoadingLabel", screen.transform, "LOADING", 28, new Vector2(0f, -205f), new Vector2(400f, 50f), Theme.Muted);
        // The title, bar and texts are children of this element, so only the canvas background
        // shows until it is activated.
        screen.gameObject.SetActive(false);

        var go = new GameObject("SceneSwitch");
        var splash = go.AddComponent<SceneSwitch>();
        splash.LoadingScreen = screen.gameObject;
        splash.FillImage = fill;
        splash.FillText = text;
        splash.adsManager = ads;
    }
}
