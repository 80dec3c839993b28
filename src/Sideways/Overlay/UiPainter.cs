using System.Numerics;
using Raylib_cs;
using Sideways.Desktop.Graphics;
using Sideways.Engine;
using EColor = Sideways.Engine.Color;

namespace Sideways.Desktop.Overlay;

/// <summary>
/// The drawing primitives the UI draw list needs, in window pixels with the origin at the top
/// left: filled rectangles, textured quads with texture coordinates, text in the loaded fonts,
/// nested clip rectangles and the radial fill of a round gauge. Call between Begin and End, after
/// the world is drawn.
/// </summary>
internal sealed unsafe class UiPainter
{
    readonly FontSet fonts;
    readonly Rect[] clips = new Rect[32];
    int clipDepth;

    public UiPainter(FontSet fonts) { this.fonts = fonts; }

    public FontSet Fonts => fonts;

    public void Begin() { clipDepth = 0; }

    public void End()
    {
        if (clipDepth > 0) Raylib.EndScissorMode();
        clipDepth = 0;
    }

    /// <summary>A filled rectangle, optionally turned clockwise about its centre.</summary>
    public void FillRect(Rect r, EColor c, float rotationDegrees = 0f)
    {
        if (c.a <= 0f || r.width <= 0f || r.height <= 0f) return;
        if (rotationDegrees == 0f) Raylib.DrawRectangleRec(new Rectangle(r.x, r.y, r.width, r.height), Conv.ToRaylib(c));
        else Raylib.DrawRectanglePro(new Rectangle(r.center.X, r.center.Y, r.width, r.height), new Vector2(r.width / 2f, r.height / 2f), rotationDegrees, Conv.ToRaylib(c));
    }

    public void StrokeRect(Rect r, float thickness, EColor c)
    {
        if (c.a <= 0f) return;
        Raylib.DrawRectangleLinesEx(new Rectangle(r.x, r.y, r.width, r.height), thickness, Conv.ToRaylib(c));
    }

    /// <summary>
    /// Draws part of a texture into <paramref name="dest"/>. <paramref name="uv"/> is the part, as
    /// fractions of the texture with the origin at the top left of the picture (0, 0, 1, 1 = all);
    /// a negative width shows it mirrored. The quad can be turned clockwise about its centre.
    /// </summary>
    public void DrawTexture(Engine.Texture texture, Rect dest, Rect uv, EColor tint, float rotationDegrees = 0f)
    {
        if (texture == null || tint.a <= 0f) return;
        uint id = GpuTexture.IdFor(texture);
        if (id == 0) return;
        var tex = new Raylib_cs.Texture2D { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var src = new Rectangle(uv.x * texture.width, uv.y * texture.height, uv.width * texture.width, uv.height * texture.height);
        if (texture is Engine.RenderTexture)
        {
            // A camera's picture is stored bottom row first.
            src.Y = (1f - uv.y - uv.height) * texture.height;
            src.Height = -src.Height;
        }
        if (rotationDegrees == 0f)
            Raylib.DrawTexturePro(tex, src, new Rectangle(dest.x, dest.y, dest.width, dest.height), Vector2.Zero, 0f, Conv.ToRaylib(tint));
        else
            Raylib.DrawTexturePro(tex, src, new Rectangle(dest.center.X, dest.center.Y, dest.width, dest.height),
                new Vector2(dest.width / 2f, dest.height / 2f), rotationDegrees, Conv.ToRaylib(tint));
    }

    /// <summary>One line of text filling a line box: from its left edge, centred in its height.</summary>
    public void DrawTextLine(ReadOnlySpan<char> text, Rect lineBox, float size, EColor color, bool bold = false)
    {
        if (text.IsEmpty || color.a <= 0f || size <= 0f) return;
        var pos = new Vector2(MathF.Round(lineBox.x), MathF.Round(lineBox.y + (lineBox.height - size) * 0.5f));
        fonts.DrawLine(text, pos, size, Conv.ToRaylib(color), bold);
    }

    /// <summary>
    /// Text inside a box, each line placed by the alignment: <paramref name="alignX"/> 0 left,
    /// 0.5 centre, 1 right; <paramref name="alignY"/> 0 top, 0.5 middle, 1 bottom.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Rect box, float size, EColor color, float alignX = 0f, float alignY = 0f, bool bold = false)
    {
        if (text.IsEmpty || color.a <= 0f || size <= 0f) return;
        var rc = Conv.ToRaylib(color);
        float height = fonts.Measure(text, size, bold).Y;
        float y = box.y + (box.height - height) * alignY;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            var line = text[start..i];
            float w = fonts.MeasureLine(line, size, bold);
            fonts.DrawLine(line, new Vector2(MathF.Round(box.x + (box.width - w) * alignX), MathF.Round(y)), size, rc, bold);
            y += FontSet.LineStep(size);
            start = i + 1;
        }
    }

    /// <summary>Text with its top left at a point.</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float size, EColor color, bool bold = false)
        => DrawText(text, new Rect(topLeft.X, topLeft.Y, 0, 0), size, color, 0f, 0f, bold);

    /// <summary>
    /// Width of the widest line and height of all lines, exactly as <see cref="DrawText(ReadOnlySpan{char}, Rect, float, EColor, float, float, bool)"/>
    /// lays them out (lines are <see cref="FontSet.LineStep"/> apart). The UI's text measurer wraps this.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, bool bold = false) => fonts.Measure(text, size, bold);

    /// <summary>Limits drawing to <paramref name="r"/> (within any clip already pushed).</summary>
    public void PushClip(Rect r)
    {
        if (clipDepth > 0) r = Rect.Intersect(r, clips[clipDepth - 1]);
        if (clipDepth == clips.Length) return;
        clips[clipDepth++] = r;
        ApplyClip();
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0) Raylib.EndScissorMode();
        else ApplyClip();
    }

    void ApplyClip()
    {
        var r = clips[clipDepth - 1];
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
    }

    /// <summary>
    /// The part of a picture swept by a hand turning from <paramref name="startDegrees"/> (0 = up,
    /// the way a clock's hand starts) through <paramref name="fill"/> of a full turn, clockwise or
    /// not, about the rectangle's centre: a round gauge or a cool-down timer. With no texture the
    /// area is a solid colour.
    /// </summary>
    public void RadialFill(Engine.Texture texture, Rect dest, Rect uv, float fill, float startDegrees, bool clockwise, EColor tint)
        => Pie(texture, dest, uv, dest.center, startDegrees, Mathf.Clamp01(fill) * 360f, clockwise, tint);

    /// <summary>
    /// The pie of a rectangle swept from <paramref name="startDegrees"/> (clockwise from up) through
    /// <paramref name="sweepDegrees"/> about <paramref name="pivot"/>, a point inside or on the edge
    /// of the rectangle (a corner for quarter gauges, an edge's middle for half ones).
    /// </summary>
    public void Pie(Engine.Texture texture, Rect dest, Rect uv, Vector2 pivot, float startDegrees, float sweepDegrees, bool clockwise, EColor tint)
    {
        if (sweepDegrees <= 0f || tint.a <= 0f || dest.width <= 0f || dest.height <= 0f) return;
        sweepDegrees = MathF.Min(sweepDegrees, 360f);
        uint id = texture != null ? GpuTexture.IdFor(texture) : Rlgl.GetTextureIdDefault();
        if (id == 0) return;
        var c = Conv.ToRaylib(tint);
        float sign = clockwise ? 1f : -1f;

        // The rectangle's edge is straight between corners, so the fan needs only the start, the
        // corners passed and the end.
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = 0f;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(dest.xMin, dest.yMin); corners[1] = new Vector2(dest.xMax, dest.yMin);
        corners[2] = new Vector2(dest.xMax, dest.yMax); corners[3] = new Vector2(dest.xMin, dest.yMax);
        for (int k = 0; k < 4; k++)
        {
            var d = corners[k] - pivot;
            if (d.LengthSquared() < 1e-6f) continue;
            float corner = MathF.Atan2(d.X, -d.Y) * Mathf.Rad2Deg;
            float rel = clockwise ? corner - startDegrees : startDegrees - corner;
            rel = ((rel % 360f) + 360f) % 360f;
            if (rel > 0f && rel < sweepDegrees) angles[n++] = rel;
        }
        angles[n++] = sweepDegrees;
        angles[..n].Sort();

        // Raylib's batch keeps a texture per run of quads; each slice is a quad with its last corner doubled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < n; i++)
        {
            var a = Edge(pivot, dest, startDegrees + sign * angles[i]);
            var b = Edge(pivot, dest, startDegrees + sign * angles[i + 1]);
            Vert(pivot, dest, uv); Vert(a, dest, uv); Vert(b, dest, uv); Vert(b, dest, uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Where a ray from <paramref name="from"/> at <paramref name="degrees"/> clockwise from up leaves the rectangle.</summary>
    static Vector2 Edge(Vector2 from, Rect r, float degrees)
    {
        float a = degrees * Mathf.Deg2Rad;
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        float tx = dx > 1e-6f ? (r.xMax - from.X) / dx : dx < -1e-6f ? (r.xMin - from.X) / dx : float.MaxValue;
        float ty = dy > 1e-6f ? (r.yMax - from.Y) / dy : dy < -1e-6f ? (r.yMin - from.Y) / dy : float.MaxValue;
        float t = MathF.Max(0f, MathF.Min(tx, ty));
        return new Vector2(from.X + dx * t, from.Y + dy * t);
    }

    static void Vert(Vector2 p, Rect dest, Rect uv)
    {
        float u = uv.x + (p.X - dest.x) / dest.width * uv.width;
        float v = uv.y + (p.Y - dest.y) / dest.height * uv.height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
