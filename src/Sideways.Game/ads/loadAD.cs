using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A loading panel that takes itself away one second of real time after it is shown.</summary>
public class loadAD : Behaviour
{
    public const float Seconds = 1f;

    protected override void OnEnable() => InvokeRealtime(nameof(Off), Seconds);

    protected override void OnDisable() => CancelInvoke(nameof(Off));

    void Off() => gameObject.SetActive(false);
}
