using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Makes a car blink for a moment after it was put back, so the player sees it is back.</summary>
public sealed class RespawnBlinker : Behaviour
{
    public Renderer[] meshRenderers = System.Array.Empty<Renderer>();
    public float blinkDuration = 2.5f;
    public float blinkInterval = 0.2f;
    /// <summary>Game time at which the blink ends.</summary>
    public float endTime;
    public bool visible = true;
    public int rendererCount;

    /// <summary>A blink step is pending.</summary>
    public bool currentTween => IsInvoking(nameof(Step));

    protected override void Awake()
    {
        rendererCount = meshRenderers?.Length ?? 0;
    }

    public void StartRespawnBlink()
    {
        CancelInvoke(nameof(Step));
        visible = true;
        endTime = Time.time + blinkDuration;
        Step();
    }

    void Step()
    {
        if (!isActiveAndEnabled) return;
        if (Time.time >= endTime)
        {
            SetVisible(true);
            return;
        }
        visible = !visible;
        SetVisible(visible);
        Invoke(nameof(Step), blinkInterval);
    }

    void SetVisible(bool on)
    {
        int n = System.Math.Min(rendererCount, meshRenderers?.Length ?? 0);
        for (int i = 0; i < n; i++)
            if (meshRenderers[i]) meshRenderers[i].enabled = on;
    }

    protected override void OnDisable()
    {
        bool blinking = currentTween;
        CancelInvoke(nameof(Step));
        // A blink cut short must not leave the car invisible.
        if (blinking) { visible = true; SetVisible(true); }
    }

}
