/*
 * Lays out the demo's heads-up display once from fixed offsets and attaches the two behaviours
 * that animate it. Build takes the map texture and the fire's particle systems ready made, so the
 * scene calls it after creating both. From then on a click runs FireSwitch.Toggle, which holds the
 * on/off state, while GaugeSweep drives the gauge from the clock alone. The minimap has no update
 * code here, since its image shows the texture the top-down camera draws into.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Desktop.Demo;

/// <summary>
/// The demo's UI, made with the UI toolkit: a title card, a button that puts the fire out and
/// lights it again, a round nitro gauge and the top-down camera's picture as a minimap.
/// </summary>
public static class DemoHud
{
    static readonly Color Panel = new(0.05f, 0.07f, 0.1f, 0.62f);

    public static void Build(RenderTexture map, ParticleSystem[] fire)
    {
        var canvas = Ui.Canvas("HUD");
        var root = canvas.transform;

        var card = Ui.Image("Title card", root, Panel);
        // Anchor and pivot are both the top left corner, so the card sits 36 in and 36 down. It
        // ends at 36 + 176 = 212, which leaves a gap of 16 above the button at 228.
        card.rectTransform.SetPivot(new Vector2(0, 1)).Place(new Vector2(0, 1), new Vector2(36, -36), new Vector2(520, 176));
        card.raycastTarget = false;
        var stripe = Ui.Image("Stripe", card.transform, new Color(1f, 0.55f, 0.1f));
        // The anchors span the card's full height, so the 0 means "no taller or shorter than the
        // card"; only the 9 is a real size.
        stripe.rectTransform.SetPivot(new Vector2(0, 0.5f)).SetAnchors(new Vector2(0, 0), new Vector2(0, 1)).sizeDelta = new Vector2(9, 0);
        var title = Ui.Text("Title", card.transform, "SIDEWAYS", 62, TextAnchor.UpperLeft);
        title.bold = true;
        title.rectTransform.Stretch(34, 16, 16, 0);
        var sub = Ui.Text("Subtitle", card.transform, "Drift demo street \u2014 F11 full screen", 26, TextAnchor.UpperLeft, new Color(0.85f, 0.88f, 0.92f));
        sub.rectTransform.Stretch(36, 96, 16, 0);
        var cash = Ui.Text("Cash", card.transform, "Cash \u20AC 12,450  \u2022  Best 98,200", 26, TextAnchor.UpperLeft, new Color(1f, 0.82f, 0.3f));
        cash.rectTransform.Stretch(36, 132, 16, 0);

        var button = Ui.Button("Fire button", root, "Put the fire out", null, 26);
        button.GetComponent<Image>().color = new Color(1f, 0.55f, 0.1f, 0.95f);
        button.GetComponent<RectTransform>().SetPivot(new Vector2(0, 1)).Place(new Vector2(0, 1), new Vector2(36, -228), new Vector2(300, 58));
        // Relies on the button's text child being named "Text"; the switch gets this label so that
        // each press can reword it.
        var label = button.transform.Find("Text").GetComponent<Text>();
        label.bold = true;
        var sw = button.gameObject.AddComponent<FireSwitch>();
        sw.systems = fire;
        sw.label = label;
        button.onClick.AddListener(sw.Toggle);

        var ring = new Sprite(RingTexture());
        var gaugeBack = Ui.Image("Nitro gauge", root, new Color(0.05f, 0.07f, 0.1f, 0.6f), ring);
        gaugeBack.rectTransform.SetPivot(new Vector2(0, 0)).Place(new Vector2(0, 0), new Vector2(40, 40), new Vector2(180, 180));
        gaugeBack.raycastTarget = false;
        // The same ring sprite laid exactly over its dim copy, so the unfilled part of the sweep
        // shows the backing.
        var gauge = Ui.Image("Fill", gaugeBack.transform, new Color(0.25f, 0.85f, 1f, 0.95f), ring);
        gauge.rectTransform.Stretch();
        gauge.type = Image.Type.Filled;
        gauge.fillMethod = Image.FillMethod.Radial360;
        gauge.fillOrigin = 2;
        gauge.raycastTarget = false;
        gauge.gameObject.AddComponent<GaugeSweep>().image = gauge;
        var nos = Ui.Text("Label", gaugeBack.transform, "NOS", 34, TextAnchor.MiddleCenter);
        nos.bold = true;
        nos.rectTransform.Stretch();

        if (map != null)
        {
            var frame = Ui.Image("Map frame", root, new Color(0.05f, 0.07f, 0.1f, 0.75f));
            frame.rectTransform.SetPivot(new Vector2(1, 0)).Place(new Vector2(1, 0), new Vector2(-36, 36), new Vector2(342, 342));
            frame.raycastTarget = false;
            var pic = Ui.NewObject("Map", frame.transform).AddComponent<RawImage>();
            pic.texture = map;
            pic.rectTransform.Stretch(6, 6, 6, 6);
            pic.raycastTarget = false;
            var dot = Ui.Image("You", frame.transform, new Color(1f, 0.3f, 0.2f));
            dot.rectTransform.sizeDelta = new Vector2(12, 12);
            var mapLabel = Ui.Text("Label", frame.transform, "MAP", 22, TextAnchor.UpperLeft);
            mapLabel.bold = true;
            mapLabel.rectTransform.Stretch(16, 12, 0, 0);
        }
    }

    /// <summary>A white ring with soft edges.</summary>
    static Texture2D RingTexture()
    {
        const int n = 128;
        var t = new Texture2D(n, n) { name = "Ring", repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha is the product of two ramps, each 1 / 40 = 0.025 wide: full from 0.745 to
                // 0.955, zero inside 0.72 and outside 0.98, corners included. At r = 0.73 it is
                // 0.4 * 1 = 0.4.
                t.SetPixel(x, y, new Color(1, 1, 1, Mathf.Clamp01((r - 0.72f) * 40f) * Mathf.Clamp01((0.98f - r) * 40f)));
            }
        t.Apply();
        return t;
    }
}

/// <summary>Swings a filled image's amount up and down, like a nitro tank being used and refilled.</summary>
public sealed class GaugeSweep : Behaviour
{
    public Image image;
    protected internal override void Update()
    {
        // Swings between 0.15 and 0.95, so the gauge is never quite empty or full; one cycle takes
        // 2 pi / 0.8, about 7.9 s.
        if (image) image.fillAmount = 0.55f + 0.4f * MathF.Sin(Time.time * 0.8f);
    }
}

/// <summary>Switches the emission of some particle systems and names what a press will do next.</summary>
public sealed class FireSwitch : Behaviour
{
    public ParticleSystem[] systems;
    public Text label;
    /// <summary>
    /// Starts true to agree with the button's first label, "Put the fire out".
    /// </summary>
    bool burning = true;

    public void Toggle()
    {
        // Flipped first, so the loop and the label both work from the new state: the first press
        // stops the systems and offers to light them.
        burning = !burning;
        foreach (var ps in systems)
        {
            if (!ps) continue;
            if (burning) ps.Play(); else ps.Stop();
        }
        if (label) label.text = burning ? "Put the fire out" : "Light the fire";
    }
}
