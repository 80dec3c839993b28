using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The fuel refill panel: the repair panel's pages, for a tank instead of a body.</summary>
public sealed class fuelPanel : RefillPages { }

/// <summary>A filler that runs from empty to full in five seconds while it is shown.</summary>
public sealed class FuelFillWork : Behaviour
{
    public const float Rate = 0.2f;

    public Image Filler;
    public bool fill;

    protected override void OnEnable()
    {
        Time.timeScale = 1f;
        if (Filler) Filler.fillAmount = 0f;
        fill = true;
    }

    protected override void OnDisable()
    {
        if (Filler) Filler.fillAmount = 0f;
        fill = false;
        Time.timeScale = 1f;
    }

    protected override void Update()
    {
        if (!fill || !Filler) return;
        Filler.fillAmount = MathF.Min(1f, Filler.fillAmount + Rate * Time.deltaTime);
        if (Filler.fillAmount >= 1f) fill = false;
    }
}

/// <summary>Animates an image's fill to a target when shown (the repair and refill bars).</summary>
public sealed class FillFuelanim : Behaviour
{
    public Image targetImage;
    public float targetFillAmount = 1f;
    public float fillDuration = 2f;
    public bool resetOnEnable = true;
    public Ease fillEase = Ease.Linear;
    public TweenHandle currentTween;

    [System.NonSerialized] Action<float> apply;

    protected override void OnEnable()
    {
        currentTween.Kill();
        if (!targetImage)
        {
            Log.Warn("FillFuelanim on " + name + " has no image to fill.");
            return;
        }
        if (resetOnEnable) targetImage.fillAmount = 0f;
        apply ??= v => { if (targetImage) targetImage.fillAmount = v; };
        // Real time: the panels it fills stand over a paused game.
        currentTween = Tween.Value(targetImage.fillAmount, targetFillAmount, fillDuration, apply).SetEase(fillEase).SetIgnoreTimeScale(true);
    }

    protected override void OnDisable() => currentTween.Kill();
}
