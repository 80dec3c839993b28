/*
 * Builds a red tint over the window with a dark band and two lines of text across the middle. It
 * is left hidden, and world shows it by activating WastedPanel.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The banner shown while a car or the character is fished out of the water.</summary>
public static class WastedScreen
{
    public static void Build(ScenesController world, int order)
    {
        var canvas = Widgets.Canvas("WastedCanvas", order);
        var panel = Ui.Panel("WastedPanel", canvas.transform, new Color(0.35f, 0f, 0f, 0.45f));
        panel.raycastTarget = false;
        var band = Ui.Image("WastedBand", panel.transform, new Color(0f, 0f, 0f, 0.75f));
        band.raycastTarget = false;
        // Anchored from left to right at mid-height, so the width follows the panel and the 200
        // below is the band's height.
        band.rectTransform.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        band.rectTransform.sizeDelta = new Vector2(0f, 200f);
        Widgets.Label("WastedText", band.transform, "WASTED", 120, Centre, new Vector2(0f, 16f), new Vector2(900f, 140f), Theme.Danger, bold: true);
        Widgets.Label("WastedHint", band.transform, "Fished out of the water. Back on land in a moment...", 28, Centre, new Vector2(0f, -70f), new Vector2(1000f, 40f), Theme.Muted);
        // The timer rides on the panel, so whoever shows it need not hide it again.
        panel.gameObject.AddComponent<DeActiveObj>().timetoOff = 3f;
        panel.gameObject.SetActive(false);
        world.WastedPanel = panel.gameObject;
    }
}
