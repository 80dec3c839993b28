using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Fades a backdrop image in each time it is shown, and out on <see cref="FadeOut"/>. The UI draws
/// no blur, so the backdrop is a dimming layer: its material's "_Color" alpha is what fades, and the
/// image draws with that colour.
/// </summary>
public class BlurnessLerp : Behaviour
{
    public Image uiImage;
    public float duration = 1f;
    public Material material;
    /// <summary>The alpha a shown backdrop reaches: 1, or the image's own alpha for a dimming layer.</summary>
    public float fullAlpha = 1f;

    [NonSerialized] float from, to, elapsed;
    [NonSerialized] bool running;

    protected override void Awake()
    {
        if (!uiImage) uiImage = GetComponent<Image>();
        // The image's own colour becomes the material's, taken before any fade.
        if (material == null && uiImage)
        {
            material = new Material(uiImage.name + " Backdrop", uiImage.color) { transparent = true, unlit = true };
            fullAlpha = uiImage.color.a;
        }
    }

    protected override void OnEnable() => Begin(0f, fullAlpha);

    public void FadeOut() => Begin(fullAlpha, 0f);

    /// <summary>The alpha the fade has reached.</summary>
    public float Alpha => material != null ? material.GetColor("_Color").a : 0f;

    void Begin(float start, float end)
    {
        from = start;
        to = end;
        elapsed = 0f;
        running = material != null;
        SetAlpha(start);
    }

    protected override void Update()
    {
        if (!running) return;
        elapsed += Time.deltaTime;
        if (elapsed >= duration)
        {
            SetAlpha(to);
            running = false;
            return;
        }
        SetAlpha(from + Mathf.Clamp01(elapsed / duration) * (to - from));
    }

    void SetAlpha(float a)
    {
        if (material == null) return;
        var c = material.GetColor("_Color");
        c.a = a;
        material.SetColor("_Color", c);
        if (uiImage) uiImage.color = c;
    }
}
