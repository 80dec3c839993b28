using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Hands the city's roads to the traffic: one network node per junction, one road per street.</summary>
public static class CityTraffic
{
    // Filled in once the traffic package is available to the game.
    public static void Attach(GameObject holder, CityLayout layout) { }
}
