/*
 * Draws a side-view car for an advert from flat coloured images. Car derives each size and offset
 * from the one width, so the drawing scales as a whole. Img makes the rectangular parts; the
 * wheels need a circle and are made in the loop. The parts ignore raycasts, so the art does not
 * catch clicks.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The drawn parts of a house advert: a side view of a car, in the creative's paint.</summary>
internal static class AdArt
{
    /// <summary>A car side view <paramref name="width"/> units long, centred at <paramref name="position"/> in its parent.</summary>
    public static (Image body, Image cabin) Car(Transform parent, Vector2 position, float width, Color paint)
    {
        // A width of 100 gives h = 28 and a root 44.8 tall.
        float h = width * 0.28f;
        var root = Ui.Element("AdCarArt", parent);
        root.Place(Theme.Centre, position, new Vector2(width, h * 1.6f));

        var shadow = Img("Shadow", root.transform, new Color(0f, 0f, 0f, 0.35f), new Vector2(0f, -h * 0.72f), new Vector2(width * 1.02f, h * 0.12f));
        shadow.raycastTarget = false;
        var body = Img("Body", root.transform, paint, new Vector2(0f, -h * 0.15f), new Vector2(width, h * 0.55f));
        // Its bottom edge, 0.11h, lies just under the body's top at 0.125h, so no gap shows
        // between them.
        var cabin = Img("Cabin", root.transform, Color.Lerp(paint, Color.black, 0.35f), new Vector2(-width * 0.05f, h * 0.32f), new Vector2(width * 0.5f, h * 0.42f));
        Img("Window", cabin.transform, new Color(0.62f, 0.82f, 0.95f, 0.9f), new Vector2(0f, -h * 0.02f), new Vector2(width * 0.42f, h * 0.28f));
        Img("Stripe", body.transform, new Color(1f, 1f, 1f, 0.8f), new Vector2(0f, 0f), new Vector2(width * 0.96f, h * 0.06f));
        // Offsets are from the body's centre; the light at positive x makes the car face right.
        Img("Light", body.transform, new Color(1f, 0.95f, 0.6f), new Vector2(width * 0.47f, h * 0.1f), new Vector2(width * 0.05f, h * 0.12f));
        Img("Tail", body.transform, new Color(0.95f, 0.1f, 0.1f), new Vector2(-width * 0.48f, h * 0.1f), new Vector2(width * 0.04f, h * 0.12f));
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            var tyre = Ui.Image("Wheel", root.transform, new Color(0.06f, 0.06f, 0.07f), Theme.Circle);
            tyre.raycastTarget = false;
            // The tyre reaches down to -0.76h, inside the shadow's band of -0.78h to -0.66h.
            tyre.rectTransform.Place(Theme.Centre, new Vector2(width * x, -h * 0.45f), new Vector2(h * 0.62f, h * 0.62f));
            var rim = Ui.Image("Rim", tyre.transform, new Color(0.78f, 0.8f, 0.85f), Theme.Circle);
            rim.raycastTarget = false;
            rim.rectTransform.Place(Theme.Centre, Vector2.Zero, new Vector2(h * 0.32f, h * 0.32f));
        }
        // Only these two take their colour from the paint.
        return (body, cabin);
    }

    static Image Img(string name, Transform parent, Color c, Vector2 pos, Vector2 size)
    {
        var i = Ui.Image(name, parent, c);
        i.raycastTarget = false;
        i.rectTransform.Place(Theme.Centre, pos, size);
        return i;
    }
}
