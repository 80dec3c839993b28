using System.Numerics;
using Sideways.Engine;
using EColor = Sideways.Engine.Color;

namespace Sideways.Desktop.Overlay;

/// <summary>Draws the UI toolkit's per-frame draw list with the painter, in order.</summary>
internal static class UiListPainter
{
    public static void Paint(UiPainter p)
    {
        var list = UiRenderList.Commands;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            switch (c.kind)
            {
                case UiCommandKind.Rect:
                    p.FillRect(c.rect, c.color, c.rotationDegrees);
                    break;
                case UiCommandKind.Sprite:
                    if (c.texture == null) p.FillRect(c.rect, c.color, c.rotationDegrees);
                    else p.DrawTexture(c.texture, c.rect, Fractions(c.uv, c.texture), c.color, c.rotationDegrees);
                    break;
                case UiCommandKind.RadialSprite:
                    Radial(p, c);
                    break;
                case UiCommandKind.Text:
                    p.DrawTextLine(c.text, c.rect, c.fontSize, c.color, c.bold);
                    break;
                case UiCommandKind.PushClip:
                    p.PushClip(c.rect);
                    break;
                case UiCommandKind.PopClip:
                    p.PopClip();
                    break;
                case UiCommandKind.Focus:
                    // A dark line under the light one keeps the mark visible on light and dark buttons alike.
                    p.StrokeRect(Grow(c.rect, c.fontSize), c.fontSize, new EColor(0f, 0f, 0f, 0.55f * c.color.a));
                    p.StrokeRect(c.rect, c.fontSize, c.color);
                    break;
            }
        }
    }

    static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2f * by, r.height + 2f * by);

    /// <summary>Commands give texture parts in pixels; the painter takes fractions.</summary>
    static Rect Fractions(Rect uvPixels, Texture t)
    {
        if (uvPixels.width == 0f && uvPixels.height == 0f) return new Rect(0, 0, 1, 1);
        float w = MathF.Max(1, t.width), h = MathF.Max(1, t.height);
        return new Rect(uvPixels.x / w, uvPixels.y / h, uvPixels.width / w, uvPixels.height / h);
    }

    /// <summary>
    /// A filled image's pie. The origin names where the hand starts: the edge (whole and half
    /// discs) or the corner (quarters) the pie grows from; clockwise sweeps as a clock's hand does.
    /// </summary>
    static void Radial(UiPainter p, in UiCommand c)
    {
        var r = c.rect;
        var uv = c.texture != null ? Fractions(c.uv, c.texture) : new Rect(0, 0, 1, 1);
        float fill = Mathf.Clamp01(c.fillAmount);
        int o = c.fillOrigin & 3;
        bool cw = c.clockwise;
        switch (c.fillMethod)
        {
            case Image.FillMethod.Radial90:
            {
                // Bottom left, top left, top right, bottom right; each quarter spans 90 degrees clockwise from its first side.
                Vector2 pivot = o switch
                {
                    0 => new Vector2(r.xMin, r.yMax), 1 => new Vector2(r.xMin, r.yMin),
                    2 => new Vector2(r.xMax, r.yMin), _ => new Vector2(r.xMax, r.yMax),
                };
                float first = o * 90f;
                p.Pie(c.texture, r, uv, pivot, cw ? first : first + 90f, fill * 90f, cw, c.color);
                break;
            }
            case Image.FillMethod.Radial180:
            {
                // Standing on the bottom, left, top or right edge; the half disc spans 180 degrees.
                Vector2 pivot = o switch
                {
                    0 => new Vector2(r.center.X, r.yMax), 1 => new Vector2(r.xMin, r.center.Y),
                    2 => new Vector2(r.center.X, r.yMin), _ => new Vector2(r.xMax, r.center.Y),
                };
                float first = (o * 90f + 270f) % 360f;
                p.Pie(c.texture, r, uv, pivot, cw ? first : first + 180f, fill * 180f, cw, c.color);
                break;
            }
            case Image.FillMethod.Radial360:
            {
                float start = o switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
                p.Pie(c.texture, r, uv, r.center, start, fill * 360f, cw, c.color);
                break;
            }
            default:
                if (c.texture != null) p.DrawTexture(c.texture, r, uv, c.color, c.rotationDegrees);
                else p.FillRect(r, c.color, c.rotationDegrees);
                break;
        }
    }
}

/// <summary>The UI's text measurer backed by the loaded fonts, so layout matches what is drawn.</summary>
internal sealed class FontTextMeasurer : ITextMeasurer
{
    readonly FontSet fonts;
    public FontTextMeasurer(FontSet fonts) { this.fonts = fonts; }

    public Vector2 Measure(string text, float fontSize, bool bold)
        => new(fonts.MeasureLine(text ?? "", fontSize, bold), FontSet.LineStep(fontSize));
}
