using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Hides its object a set time after each showing.</summary>
public class DeActiveObj : Behaviour
{
    public float timetoOff = 2f;

    protected override void OnEnable() => Invoke(nameof(Off), timetoOff);

    protected override void OnDisable() => CancelInvoke(nameof(Off));

    void Off() => gameObject.SetActive(false);
}
