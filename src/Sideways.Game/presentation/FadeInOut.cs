using System.Collections;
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

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
    }

    protected override void OnEnable() => StartCoroutine(Run());

    IEnumerator Run()
    {
        yield return Fade(0f, 1f, fadeInTime);
        yield return new WaitForSeconds(visibleDelay);
        yield return Fade(1f, 0f, fadeOutTime);
        gameObject.SetActive(false);
    }

    IEnumerator Fade(float from, float to, float duration)
    {
        float elapsed = 0f;
        canvasGroup.alpha = from;
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.deltaTime;
            canvasGroup.alpha = from + (to - from) * Mathf.Clamp01(elapsed / duration);
        }
        canvasGroup.alpha = to;
    }
}
