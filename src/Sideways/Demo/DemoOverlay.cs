/*
 * Writes a smoothed frame rate into one reused character buffer and paints it at the top right
 * while the demo scene is active.
 */
using Sideways.Desktop.Overlay;
using Sideways.Engine;

namespace Sideways.Desktop.Demo;

/// <summary>A frame-rate readout painted straight over the demo (no strings made per frame).</summary>
internal static class DemoOverlay
{
    static readonly char[] fpsText = new char[16];
    static float smoothedDelta = 1f / 60f;

    public static void Draw(UiPainter p)
    {
        var scene = SceneManager.GetActiveScene();
        if (scene == null || scene.name != DesktopScenes.Demo) return;
        smoothedDelta += (Time.unscaledDeltaTime - smoothedDelta) * 0.1f;
        // The guard avoids a division by zero and keeps the figure to 100,000 at most, so digits
        // and suffix need no more than 10 of the 16 characters.
        int fps = smoothedDelta > 1e-5f ? (int)MathF.Ceiling(1f / smoothedDelta) : 0;
        fps.TryFormat(fpsText, out int n);
        " FPS".AsSpan().CopyTo(fpsText.AsSpan(n));
        p.DrawText(fpsText.AsSpan(0, n + 4), new Rect(Screen.width - 140, 16, 120, 24), 16, new Color(1, 1, 1, 0.8f), alignX: 1f);
    }
}
