using System.Numerics;
using Sideways.Desktop.Ui;
using Sideways.Engine;

namespace Sideways.Desktop.Demo;

/// <summary>
/// The demo's on-screen panel, painted straight with the painter until the UI toolkit's draw list
/// is connected: a title card, a round gauge and the top-down camera's picture.
/// </summary>
internal static class DemoOverlay
{
    static readonly char[] fpsText = new char[16];
    static Texture2D ring;

    /// <summary>A white ring with soft edges, for the round gauge.</summary>
    static Texture2D Ring()
    {
        if (ring != null) return ring;
        const int n = 128;
        ring = new Texture2D(n, n) { name = "Ring", repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01((r - 0.72f) * 40f) * Mathf.Clamp01((0.98f - r) * 40f);
                ring.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        ring.Apply();
        return ring;
    }
    static float smoothedDelta = 1f / 60f;

    public static void Draw(UiPainter p)
    {
        var scene = SceneManager.GetActiveScene();
        if (scene == null || scene.name != DesktopScenes.Demo) return;
        int w = Screen.width, h = Screen.height;

        var panel = new Rect(24, 24, 330, 112);
        p.FillRect(panel, new Color(0.05f, 0.07f, 0.1f, 0.62f));
        p.FillRect(new Rect(panel.x, panel.y, 6, panel.height), new Color(1f, 0.55f, 0.1f));
        p.DrawText("SIDEWAYS", new Vector2(panel.x + 22, panel.y + 14), 40, Color.white, bold: true);
        p.DrawText("Drift demo street \u2014 F11 full screen", new Vector2(panel.x + 24, panel.y + 64), 17, new Color(0.85f, 0.88f, 0.92f));
        p.DrawText("Cash \u20AC 12,450  \u2022  Best 98,200", new Vector2(panel.x + 24, panel.y + 86), 17, new Color(1f, 0.82f, 0.3f));

        // Frame rate, smoothed, formatted without making strings.
        smoothedDelta += (Time.unscaledDeltaTime - smoothedDelta) * 0.1f;
        int fps = smoothedDelta > 1e-5f ? (int)MathF.Ceiling(1f / smoothedDelta) : 0;
        fps.TryFormat(fpsText, out int n);
        " FPS".AsSpan().CopyTo(fpsText.AsSpan(n));
        p.DrawText(fpsText.AsSpan(0, n + 4), new Rect(w - 140, 16, 120, 24), 16, new Color(1, 1, 1, 0.8f), alignX: 1f);

        // A round gauge filling and emptying.
        var g = new Rect(28, h - 150, 120, 120);
        var full = new Rect(0, 0, 1, 1);
        p.DrawTexture(Ring(), g, full, new Color(0.05f, 0.07f, 0.1f, 0.6f));
        float fill = 0.55f + 0.4f * MathF.Sin(Time.time * 0.8f);
        p.RadialFill(Ring(), g, full, fill, 0f, true, new Color(0.25f, 0.85f, 1f, 0.95f));
        p.DrawText("NOS", new Rect(g.x, g.y, g.width, g.height), 22, Color.white, 0.5f, 0.5f, bold: true);

        var map = DemoScene.MapTexture;
        if (map != null && map.IsCreated)
        {
            var m = new Rect(w - 244, h - 244, 220, 220);
            p.FillRect(new Rect(m.x - 4, m.y - 4, m.width + 8, m.height + 8), new Color(0.05f, 0.07f, 0.1f, 0.75f));
            p.PushClip(m);
            p.DrawTexture(map, m, new Rect(0, 0, 1, 1), Color.white);
            p.PopClip();
            p.FillRect(new Rect(m.x + m.width * 0.5f - 4, m.y + m.height * 0.5f - 4, 8, 8), new Color(1f, 0.3f, 0.2f));
            p.DrawText("MAP", new Vector2(m.x + 8, m.y + 6), 14, new Color(1, 1, 1, 0.85f), bold: true);
        }
    }
}
