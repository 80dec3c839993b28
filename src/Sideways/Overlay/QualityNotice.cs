using Sideways.Engine;

namespace Sideways.Desktop.Overlay;

/// <summary>A short line at the top of the window when a quality change needs a restart to finish.</summary>
internal static class QualityNotice
{
    const float Seconds = 5f;
    static string text;
    static float shownAt = -1f;

    public static void Show(string message)
    {
        // Drawn straight by the painter, so it takes the shown language and order here, once.
        var shown = UiText.Resolve(message, true, out bool rtl);
        text = rtl ? Bidi.ToDisplayOrder(shown) : shown;
        shownAt = Time.unscaledTime;
    }

    public static void Draw(UiPainter p)
    {
        if (text == null) return;
        float age = Time.unscaledTime - shownAt;
        if (age > Seconds) { text = null; return; }
        float alpha = Mathf.Clamp01((Seconds - age) / 0.5f);
        var size = p.MeasureText(text, 18);
        var box = new Rect((Screen.width - size.X) * 0.5f - 14, 12, size.X + 28, size.Y + 12);
        p.FillRect(box, new Color(0.05f, 0.06f, 0.08f, 0.8f * alpha));
        p.DrawText(text, box, 18, new Color(1, 1, 1, alpha), alignX: 0.5f, alignY: 0.5f);
    }
}
