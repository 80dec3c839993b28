using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Parks a copy of every catalogue car in its showroom bay.</summary>
public static class CarPark
{
    /// <summary>
    /// One copy of each template at the bay of its index, under the city's parked-cars parent,
    /// in catalogue order (the scene's <c>DummyCars</c>). Templates beyond the bays are skipped.
    /// </summary>
    public static GameObject[] ParkAll(CityRefs city, IReadOnlyList<GameObject> templates)
    {
        int n = Math.Min(templates.Count, city.ParkingSpots.Length);
        var cars = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            var bay = city.ParkingSpots[i];
            var car = EngineObject.Instantiate(templates[i], bay.position, bay.rotation, city.DummyCarsParent);
            // Parked as a car the player gets out of is: handbrake on, so it settles and sleeps
            // until something hits it or the player gets in (which gives the controls back).
            var vc = car.GetComponent<VehicleController>();
            if (vc) vc.canControl = false;
            // Only the driven car tells the drift scorer whether it is off the ground.
            var ground = car.GetComponent<CheckIsGrounded>();
            if (ground) ground.enabled = false;
            cars[i] = car;
        }
        return cars;
    }
}
