namespace Sideways.Engine;

/// <summary>A colour that changes over a 0..1 span (a particle's life, a trail's length).</summary>
[Serializable]
public sealed class Gradient
{
    [Serializable]
    public struct Key
    {
        public Color color;
        public float time;
        public Key(Color color, float time) { this.color = color; this.time = time; }
    }

    /// <summary>Keys in increasing time; colour and alpha together.</summary>
    public Key[] keys;

    public Gradient() : this(Color.white, Color.white) { }
    public Gradient(Color start, Color end) { keys = new[] { new Key(start, 0f), new Key(end, 1f) }; }
    public Gradient(params Key[] keys) { this.keys = keys; }

    /// <summary>Fades from the colour to fully transparent.</summary>
    public static Gradient FadeOut(Color c) => new(c, c.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        var k = keys;
        if (k == null || k.Length == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].time)
            {
                float span = k[i].time - k[i - 1].time;
                return Color.Lerp(k[i - 1].color, k[i].color, span <= 0f ? 1f : (t - k[i - 1].time) / span);
            }
        }
        return k[^1].color;
    }
}
