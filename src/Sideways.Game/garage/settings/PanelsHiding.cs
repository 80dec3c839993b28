using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A panel that hides itself <see cref="HoldingTime"/> seconds after each showing, then shows what follows it.</summary>
public sealed class PanelsHiding : Behaviour
{
    public float HoldingTime = 2f;
    public GameObject ObjectAfterDisable;

    protected override void OnEnable() => Invoke(nameof(HideNow), HoldingTime);

    protected override void OnDisable() => CancelInvoke(nameof(HideNow));

    void HideNow()
    {
        if (ObjectAfterDisable) ObjectAfterDisable.SetActive(true);
        gameObject.SetActive(false);
    }
}
