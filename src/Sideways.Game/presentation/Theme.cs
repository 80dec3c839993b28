/*
 * Holds the palette, the layout anchors and the canvas size that Widgets builds screens from, plus
 * one white disc drawn in code. Colours and vectors are set when the class initialises, while the
 * disc is made by MakeCircle on the first read of Circle and kept for later reads. Anchors are
 * fractions of the parent with y running upwards, so (0, 1) is its top-left corner.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The game's one look: colours, anchors and the few drawn shapes every screen shares.</summary>
public static class Theme
{
    // Surfaces.
    public static readonly Color Night = new(0.05f, 0.06f, 0.10f);
    public static readonly Color Card = new(0.11f, 0.13f, 0.20f, 0.97f);
    /// <summary>
    /// Same values as Accent in a separate field, so a new accent colour has to be set in both
    /// places.
    /// </summary>
    public static readonly Color CardEdge = new(1f, 0.55f, 0.10f);
    public static readonly Color Panel = new(0.07f, 0.08f, 0.12f, 0.82f);
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.12f);
    /// <summary>The dim behind a modal card.</summary>
    public static readonly Color Shade = new(0f, 0f, 0f, 0.72f);
    public static readonly Color ButtonDark = new(0.20f, 0.23f, 0.32f);
    public static readonly Color HudButton = new(0.16f, 0.18f, 0.26f, 0.94f);
    public static readonly Color BarBack = new(0.18f, 0.20f, 0.28f);
    public static readonly Color KeyCap = new(0.04f, 0.05f, 0.07f, 0.92f);

    // Ink.
    public static readonly Color Accent = new(1f, 0.55f, 0.10f);
    public static readonly Color Muted = new(0.70f, 0.74f, 0.82f);
    /// <summary>Dark text on an accent fill.</summary>
    public static readonly Color Ink = new(0.08f, 0.08f, 0.10f);
    public static readonly Color Cash = new(0.55f, 0.95f, 0.45f);
    public static readonly Color Gold = new(1f, 0.82f, 0.25f);
    public static readonly Color Danger = new(0.92f, 0.18f, 0.16f);

    /// <summary>The canvas size every screen is laid out in.</summary>
    public static readonly Vector2 Reference = new(1920f, 1080f);

    // Anchors.
    public static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f);
    public static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Left = new(0f, 0.5f), Right = new(1f, 0.5f);

    /// <summary>
    /// Null until Circle is first read, so no texture is made before a screen needs one.
    /// </summary>
    static Sprite circle;

    /// <summary>A white disc, for round badges, coins and dials.</summary>
    public static Sprite Circle => circle ??= MakeCircle(64);

    static Sprite MakeCircle(int size)
    {
        var tex = new Texture2D(size, size) { name = "HudCircle", repeat = false };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                // Alpha fades over the last unit of radius to smooth the rim. With size 64, r is
                // 32: pixel (0, 32) has d near 31.5 and alpha near 0.5, while a corner has d near
                // 44.5 and clamps to 0.
                float a = Mathf.Clamp01(r - d);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        tex.Apply();
        return new Sprite(tex);
    }
}
