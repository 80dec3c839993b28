using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The open world's offer countdown. An interstitial shown in the open world restarts it, so an
/// offer never lands right after an advert. The open-world controller implements this.
/// </summary>
public interface IOfferTimer
{
    void ResetOfferTime();
}

public static class OfferTimer
{
    static readonly List<Behaviour> scratch = new();

    /// <summary>Restarts the countdown of every live offer timer (there is one in the open world).</summary>
    public static void ResetAll()
    {
        Runtime.CollectActive(scratch);
        for (int i = 0; i < scratch.Count; i++)
            if (scratch[i] is IOfferTimer t && scratch[i].enabled) t.ResetOfferTime();
        scratch.Clear();
    }

    /// <summary>Restarts it only when the open world is the active scene.</summary>
    public static void ResetIfInOpenWorld()
    {
        if (SceneManager.GetActiveScene()?.name == SceneNames.PlayScene) ResetAll();
    }
}
