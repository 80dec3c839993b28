using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>The full-window fade that covers every hand-over.</summary>
public static class FaderScreen
{
    public static void Build(ScenesController world, int order)
    {
        var canvas = Widgets.Canvas("FaderCanvas", order);
        var fader = Ui.Panel("Fader", canvas.transform, Color.black);
        fader.raycastTarget = false;
        var fade = fader.gameObject.AddComponent<FadeInOut>();
        // The hand-over hides the fade after a second: in, hold and out fit inside it.
        fade.fadeInTime = 0.35f;
        fade.visibleDelay = 0.3f;
        fade.fadeOutTime = 0.35f;
        // A pause or an advert mid-fade must not leave the screen black.
        fade.ignoreTimeScale = true;
        fader.gameObject.SetActive(false);
        world.Fader = fader.gameObject;
    }
}
