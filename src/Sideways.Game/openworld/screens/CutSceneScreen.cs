/*
 * Builds the overlay of the opening cut-scene on a canvas of its own: two dark bars, a title on
 * the lower one and a button that calls WatchVideoToSkipCutScene. The button goes to both refs and
 * world, and the canvas is left active, so the overlay shows without a further call.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The opening fly-over's letterbox, title and skip button.</summary>
public static class CutSceneScreen
{
    public static void Build(ScenesController world, PlayHudRefs refs, int order)
    {
        var canvas = Widgets.Canvas("CutSceneCanvas", order);
        var bars = new[] { Top, Bottom };
        foreach (var edge in bars)
        {
            var bar = Ui.Image(edge == Top ? "LetterboxTop" : "LetterboxBottom", canvas.transform, new Color(0f, 0f, 0f, 0.85f));
            bar.raycastTarget = false;
            // Both anchors share the edge's Y, so the bar's height is just the 110 of sizeDelta,
            // while its width follows the canvas with 0 added.
            bar.rectTransform.SetAnchors(new Vector2(0f, edge.Y), new Vector2(1f, edge.Y)).SetPivot(edge);
            bar.rectTransform.sizeDelta = new Vector2(0f, 110f);
            bar.rectTransform.anchoredPosition = Vector2.Zero;
        }
        Widgets.Label("CutSceneTitle", canvas.transform, "SIDEWAYS CITY", 54, Bottom, new Vector2(-300f, 55f), new Vector2(900f, 70f), Theme.Accent, bold: true, align: TextAnchor.MiddleLeft);
        refs.SkipButton = Widgets.KeyButton("SkipCutSceneButton", canvas.transform, "SKIP INTRO (AD)", "Tab", world.WatchVideoToSkipCutScene,
            BottomRight, new Vector2(-210f, 55f), new Vector2(340f, 76f));
        world.SkipCutSceneButton = refs.SkipButton.gameObject;
        // The skip button lives on the letterbox: both go when the cut-scene ends.
        refs.SkipButton.gameObject.AddComponent<HideWith>().other = canvas.gameObject;
        canvas.gameObject.SetActive(true);
    }
}
