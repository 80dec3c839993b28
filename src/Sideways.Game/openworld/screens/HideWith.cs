using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Hides another object whenever this one is hidden (a screen whose only control went away).</summary>
public class HideWith : Behaviour
{
    public GameObject other;

    protected override void OnDisable()
    {
        if (other && other != gameObject) other.SetActive(false);
    }
}
