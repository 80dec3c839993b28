/*
 * Builds a canvas with a 320 by 320 frame that carries a round MapView, and leaves it hidden for
 * world to show through MinimapCanvas.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The round minimap in the bottom-left corner.</summary>
public static class MinimapScreen
{
    public static void Build(ScenesController world, int order)
    {
        var canvas = Widgets.Canvas("MinimapCanvas", order);
        var frame = Ui.Element("Minimap", canvas.transform);
        // The centre is 190 in from both edges and half the size is 160, which leaves a margin of
        // 30.
        frame.Place(BottomLeft, new Vector2(190f, 190f), new Vector2(320f, 320f));
        var view = frame.gameObject.AddComponent<MapView>();
        view.round = true;
        view.rimColor = Theme.Accent;
        view.markerScale = 1.2f;
        Widgets.Label("MinimapNorth", frame.transform, "MAP", 20, Top, new Vector2(0f, 16f), new Vector2(120f, 30f), Theme.Muted, bold: true);
        canvas.gameObject.SetActive(false);
        world.MinimapCanvas = canvas.gameObject;
    }
}
