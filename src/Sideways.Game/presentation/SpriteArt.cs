using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Pictures the presentation components draw, made once in code: seven-segment digits for the
/// instruments, the frames of a loading spinner, and the soft dark edge of the screen effect.
/// All are white on transparent, so an image's colour tints them.
/// </summary>
public static class SpriteArt
{
    public const int DigitWidth = 40, DigitHeight = 64;

    static Sprite[] digits, spinner;
    static Sprite vignette;


    // Segments a (top), b (top right), c (bottom right), d (bottom), e (bottom left), f (top left), g (middle).
    static readonly byte[] Segments = { 0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111 };

    /// <summary>The ten digits, index = digit.</summary>
    public static Sprite[] Digits => digits ??= BuildDigits();

    static Sprite[] BuildDigits()
    {
        var result = new Sprite[10];
        for (int d = 0; d < 10; d++)
        {
            var tex = new Texture2D(DigitWidth, DigitHeight) { name = "Digit" + d, repeat = false };
            tex.Fill(Color.clear);
            int mask = Segments[d];
            const float t = 7f, m = 4f; // stroke thickness, margin
            float w = DigitWidth, h = DigitHeight, mid = h / 2f;
            // Texture rows run down; segment a is the top row.
            if ((mask & 1) != 0) Bar(tex, m + t * 0.6f, m, w - m - t * 0.6f, m + t);
            if ((mask & 2) != 0) Bar(tex, w - m - t, m + t * 0.6f, w - m, mid - 1f);
            if ((mask & 4) != 0) Bar(tex, w - m - t, mid + 1f, w - m, h - m - t * 0.6f);
            if ((mask & 8) != 0) Bar(tex, m + t * 0.6f, h - m - t, w - m - t * 0.6f, h - m);
            if ((mask & 16) != 0) Bar(tex, m, mid + 1f, m + t, h - m - t * 0.6f);
            if ((mask & 32) != 0) Bar(tex, m, m + t * 0.6f, m + t, mid - 1f);
            if ((mask & 64) != 0) Bar(tex, m + t * 0.6f, mid - t / 2f, w - m - t * 0.6f, mid + t / 2f);
            tex.Apply();
            result[d] = new Sprite(tex) { name = "Digit" + d };
        }
        return result;
    }

    /// <summary>A filled bar with softened ends (x0..x1, y0..y1 in pixels, rows down).</summary>
    static void Bar(Texture2D tex, float x0, float y0, float x1, float y1)
    {
        float r = MathF.Min(x1 - x0, y1 - y0) / 2f;
        for (int y = (int)y0; y < (int)MathF.Ceiling(y1); y++)
            for (int x = (int)x0; x < (int)MathF.Ceiling(x1); x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, x0 + r, x1 - r), cy = Math.Clamp(py, y0 + r, y1 - r);
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                float a = Mathf.Clamp01(r - d + 0.5f);
                if (a <= 0f) continue;
                var old = tex.GetPixel(x, y);
                tex.SetPixel(x, y, new Color(1f, 1f, 1f, MathF.Max(old.a, a)));
            }
    }

    /// <summary>Twelve frames of a ring with a bright head that goes round once.</summary>
    public static Sprite[] Spinner => spinner ??= BuildSpinner(12, 64);

    static Sprite[] BuildSpinner(int count, int size)
    {
        var result = new Sprite[count];
        float rOut = size * 0.46f, rIn = size * 0.32f, c = size / 2f;
        for (int f = 0; f < count; f++)
        {
            var tex = new Texture2D(size, size) { name = "Spinner" + f, repeat = false };
            float head = f * MathF.Tau / count;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    float dx = x + 0.5f - c, dy = c - (y + 0.5f);
                    float d = MathF.Sqrt(dx * dx + dy * dy);
                    float ring = Mathf.Clamp01(rOut - d + 0.5f) * Mathf.Clamp01(d - rIn + 0.5f);
                    // Clockwise from the top: the tail fades behind the head.
                    float ang = MathF.Atan2(dx, dy);
                    float behind = (head - ang) % MathF.Tau;
                    if (behind < 0f) behind += MathF.Tau;
                    float k = 1f - behind / MathF.Tau;
                    tex.SetPixel(x, y, new Color(1f, 1f, 1f, ring * (0.15f + 0.85f * k * k)));
                }
            tex.Apply();
            result[f] = new Sprite(tex) { name = "Spinner" + f };
        }
        return result;
    }

    /// <summary>Clear in the middle, darkening towards the corners.</summary>
    public static Sprite Vignette => vignette ??= BuildVignette(128, 72);

    static Sprite BuildVignette(int w, int h)
    {
        var tex = new Texture2D(w, h) { name = "Vignette", repeat = false };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w * 2f - 1f, v = (y + 0.5f) / h * 2f - 1f;
                float d = MathF.Sqrt(u * u * 0.8f + v * v * 0.8f);
                float a = Mathf.Clamp01((d - 0.55f) / 0.6f);
                tex.SetPixel(x, y, new Color(0f, 0f, 0f, a * a * 0.75f));
            }
        tex.Apply();
        return new Sprite(tex);
    }
}
