using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Destroys its particles a second after each showing (a one-off burst).</summary>
public class disableWhenActive : Behaviour
{
    public GameObject particles;

    protected override void OnEnable() => Invoke(nameof(DestroyParticles), 1f);

    protected override void OnDisable() => CancelInvoke(nameof(DestroyParticles));

    void DestroyParticles()
    {
        if (particles) Destroy(particles);
    }
}

/// <summary>
/// Each time it is shown, after <see cref="delay"/>: moves <see cref="targetObject"/> to the goal over
/// <see cref="duration"/>, then puts it back at the world origin (a "fly to" flourish that resets).
/// </summary>
public class UIAnimatorFarvel : Behaviour
{
    public GameObject targetObject;
    public GameObject target;
    public Vector3 targetPosition;
    public float duration = 1f;
    public float delay;

    protected override void OnEnable() => Invoke(nameof(Move), delay);

    protected override void OnDisable()
    {
        CancelInvoke(nameof(Move));
        CancelInvoke(nameof(ResetPosition));
        if (targetObject) Tween.Kill(targetObject.transform);
    }

    void Move()
    {
        if (targetObject && target) targetPosition = target.transform.position;
        if (!targetObject) return;
        Tween.Move(targetObject.transform, targetPosition, duration);
        Invoke(nameof(ResetPosition), duration);
    }

    void ResetPosition()
    {
        if (!targetObject) return;
        Tween.Kill(targetObject.transform);
        targetObject.transform.position = Vector3.Zero;
    }
}

/// <summary>Relay for the end of the cut-scene's animation: gives the HUD back and switches to the driving camera.</summary>
public class animationEvent : Behaviour
{
    public GameObject Timer, objective, KVCCAM, cam2, rotater;
    public ScenesController ScenesControllerl;

    protected override void OnEnable() => ScenesControllerl = ScenesController.Instance ?? FindObjectOfType<ScenesController>();

    public void DeactiveObject()
    {
        if (ScenesControllerl) ScenesControllerl.ChangeAlphaofCanves();
        if (KVCCAM) KVCCAM.SetActive(true);
        if (rotater) rotater.SetActive(false);
        if (cam2) cam2.SetActive(false);
    }
}

/// <summary>Placeholder the scenes carry on bars; it does nothing.</summary>
public class FillAmountUpdater : Behaviour { }
