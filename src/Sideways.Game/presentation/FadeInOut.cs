using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A full-screen fade: each time it is shown it fades in, holds, fades out and hides itself.
/// Callers change what is behind it once it is fully covered, after <see cref="fadeInTime"/>.
/// </summary>
public class FadeInOut : Behaviour
{
    public float fadeInTime = 1f;
    public float visibleDelay = 1f;
    public float fadeOutTime = 1f;
    public CanvasGroup canvasGroup;
    /// <summary>Counts real frame time, so a fade over a paused game still ends (screen changes use it).</summary>
    public bool ignoreTimeScale;

    enum Phase { Idle, In, Hold, Out }
    [NonSerialized] Phase phase;
    [NonSerialized] float elapsed;

    /// <summary>Whether the screen is fully covered now (the moment to change what is behind it).</summary>
    public bool Covered => phase == Phase.Hold;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    }

    protected override void OnEnable()
    {
        Begin(Phase.In);
        // A zero-length phase ends on the frame it starts; the first frame is then already covered.
        Advance(0f);
    }

    protected override void OnDisable() => phase = Phase.Idle;

    protected override void Update() => Advance(ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);

    void Begin(Phase p)
    {
        phase = p;
        elapsed = 0f;
        if (p == Phase.In) canvasGroup.alpha = 0f;
        else if (p == Phase.Out) canvasGroup.alpha = 1f;
    }

    void Advance(float dt)
    {
        // One call can finish a phase and go on, so a long frame never stalls the fade.
        while (phase != Phase.Idle)
        {
            float duration = phase switch { Phase.In => fadeInTime, Phase.Hold => visibleDelay, _ => fadeOutTime };
            if (elapsed < duration && dt <= 0f)
            {
                if (phase != Phase.Hold) Apply(duration);
                return;
            }
            elapsed += dt;
            dt = 0f;
            if (elapsed < duration)
            {
                if (phase != Phase.Hold) Apply(duration);
                return;
            }
            switch (phase)
            {
                case Phase.In: canvasGroup.alpha = 1f; Begin(Phase.Hold); break;
                case Phase.Hold: Begin(Phase.Out); break;
                default:
                    canvasGroup.alpha = 0f;
                    phase = Phase.Idle;
                    gameObject.SetActive(false);
                    return;
            }
        }
    }

    void Apply(float duration)
    {
        float from = phase == Phase.In ? 0f : 1f, to = 1f - from;
        canvasGroup.alpha = from + (to - from) * Mathf.Clamp01(duration > 0f ? elapsed / duration : 1f);
    }
}
