using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Counts the starts of its scene, so the menu can tell a first visit from later ones.</summary>
public class CheckReturnUser : Behaviour
{
    protected override void Start()
    {
        Prefs.SetInt(PrefKeys.IsSecondTime, Prefs.GetInt(PrefKeys.IsSecondTime, 0) + 1);
        Prefs.Save();
    }
}
