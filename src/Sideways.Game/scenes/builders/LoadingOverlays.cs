using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The two overlays a scene uses to leave: the loading canvas (with progress) and the plain wait screen.</summary>
public static class LoadingOverlays
{
    /// <summary>A hidden overlay whose <see cref="LoadScene"/> loads <see cref="LoadScene.SceneName"/> when shown.</summary>
    public static GameObject LoadingCanvas(int order = 500)
    {
        var canvas = Widgets.Screen("LoadingCanvas", Theme.Night, order);
        var go = canvas.gameObject;
        var loader = go.AddComponent<LoadScene>();
        Widgets.Paragraph("GameTitle", canvas.transform, "SIDEWAYS", 110, new Vector2(0f, 120f), new Vector2(1200f, 160f), Theme.Accent, bold: true);
        loader.Loadingtext = Widgets.Paragraph("Loadingtext", canvas.transform, "LOADING...", 36, new Vector2(0f, -160f), new Vector2(600f, 60f), Theme.Muted).gameObject;
        loader.loadingslider = Widgets.Bar("loadingslider", canvas.transform, new Vector2(0f, -230f), new Vector2(1000f, 30f));
        Spinner(canvas.transform, new Vector2(0f, -60f), 96f);
        go.SetActive(false);
        return go;
    }

    /// <summary>A hidden, plain "please wait" screen.</summary>
    public static GameObject SimpleLoading(int order = 400)
    {
        var canvas = Ui.Canvas("SimpleLoading", order);
        Ui.Panel("Dim", canvas.transform, Theme.Shade);
        var card = Widgets.Card("WaitCard", canvas.transform, new Vector2(640f, 200f));
        Widgets.Paragraph("WaitText", card.transform, "Please wait...", 44, new Vector2(50f, 0f), new Vector2(500f, 80f), bold: true);
        Spinner(card.transform, new Vector2(-220f, 0f), 72f);
        canvas.gameObject.SetActive(false);
        return canvas.gameObject;
    }

    /// <summary>A ring whose bright head goes round, in real time (loads run with the game paused too).</summary>
    static UISpriteSheetAnim Spinner(Transform parent, Vector2 position, float size)
    {
        var frames = SpriteArt.Spinner;
        var img = Ui.Image("LoadingSpinner", parent, Theme.Accent, frames[0]);
        img.raycastTarget = false;
        img.rectTransform.Place(Theme.Centre, position, new Vector2(size, size));
        var anim = img.gameObject.AddComponent<UISpriteSheetAnim>();
        anim.frames.AddRange(frames);
        anim.fps = 18f;
        return anim;
    }
}
