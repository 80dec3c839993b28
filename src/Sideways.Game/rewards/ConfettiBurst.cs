/*
 * Animates confetti pieces by hand, without a particle system. Build creates the pieces once and
 * leaves the root hidden; activating it runs OnEnable, which puts the pieces back at the centre
 * with new random velocities, and Update then moves and fades them. To replay the burst, hide the
 * root and show it again.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A burst of confetti over a prize: pieces fly out, fall and fade, each time it is shown.</summary>
public class ConfettiBurst : Behaviour
{
    public const float Seconds = 1.6f;
    public RectTransform[] pieces = Array.Empty<RectTransform>();
    public Image[] images = Array.Empty<Image>();
    [System.NonSerialized] Vector2[] velocity = Array.Empty<Vector2>();
    [System.NonSerialized] Color[] colours = Array.Empty<Color>();
    [System.NonSerialized] float age;

    static readonly Color[] palette =
    {
        new(1f, 0.55f, 0.10f), new(1f, 0.82f, 0.25f), new(0.25f, 0.85f, 0.40f), new(0.30f, 0.60f, 1f), new(0.95f, 0.30f, 0.55f),
    };

    public static ConfettiBurst Build(string name, Transform parent, int count = 40)
    {
        var root = Ui.Element(name, parent);
        root.Stretch();
        var burst = root.gameObject.AddComponent<ConfettiBurst>();
        burst.pieces = new RectTransform[count];
        burst.images = new Image[count];
        for (int i = 0; i < count; i++)
        {
            var img = Ui.Image("Piece" + i, root.transform, palette[i % palette.Length]);
            img.raycastTarget = false;
            // Indices cycle through widths of 14, 20 and 26 and heights of 10 and 18, so
            // neighbouring pieces differ.
            img.rectTransform.Place(Theme.Centre, Vector2.Zero, new Vector2(14f + i % 3 * 6f, 10f + i % 2 * 8f));
            burst.pieces[i] = img.rectTransform;
            burst.images[i] = img;
        }
        root.gameObject.SetActive(false);
        return burst;
    }

    protected override void OnEnable()
    {
        int n = pieces.Length;
        if (velocity.Length != n)
        {
            velocity = new Vector2[n];
            colours = new Color[n];
        }
        var rng = new Random(n * 7919 + Environment.TickCount);
        for (int i = 0; i < n; i++)
        {
            float a = (float)(rng.NextDouble() * Math.PI * 2.0);
            float speed = 380f + (float)rng.NextDouble() * 520f;
            // Any direction at 380 to 900 units a second, plus 260 upwards so that the burst rises
            // before it falls.
            velocity[i] = new Vector2(MathF.Cos(a) * speed, MathF.Sin(a) * speed + 260f);
            if (pieces[i]) pieces[i].anchoredPosition = Vector2.Zero;
            // After an earlier burst this colour may have zero alpha; that is harmless, as Update
            // takes only its red, green and blue.
            colours[i] = images[i] ? images[i].color : Color.white;
        }
        age = 0f;
    }

    protected override void Update()
    {
        // Unscaled time keeps the confetti moving while the game is paused.
        float dt = Time.unscaledDeltaTime;
        age += dt;
        // Alpha falls linearly: 0.5 at 0.8 s, and 0 from 1.6 s on.
        float fade = Mathf.Clamp01(1f - age / Seconds);
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            if (!p) continue;
            velocity[i].Y -= 900f * dt;
            p.anchoredPosition += velocity[i] * dt;
            var c = colours[i];
            if (images[i]) images[i].color = new Color(c.r, c.g, c.b, fade);
        }
    }
}
