using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The car catalogue: the templates the world spawns cars from. The position in the list is the car index used everywhere.</summary>
public class DriftCars : Behaviour
{
    public GameObject[] cars = Array.Empty<GameObject>();
}
