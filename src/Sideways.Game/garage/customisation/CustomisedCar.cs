using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Puts the player's customisation on the car they drive in the open world: wheels, paint,
/// spoiler, rim colour, neon, smoke and trail lights from the car's record. It watches the
/// world's garage car and the player-car hook, as the garage tuning does.
/// </summary>
public sealed class CustomisedCar : Behaviour, IPlayerCarListener
{
    GameObject fitted;

    protected override void LateUpdate()
    {
        var world = ScenesController.Instance;
        if (!world) return;
        var car = world.GarageComeCar ? world.GarageComeCar : world.tempCar;
        if (car && !ReferenceEquals(car, fitted)) Fit(car);
    }

    public void OnPlayerCarChanged(GameObject car)
    {
        if (car && !ReferenceEquals(car, fitted)) Fit(car);
    }

    /// <summary>Fits <paramref name="car"/> with its parts; its record is applied a moment later, after the garage tuning.</summary>
    public static CarParts Fit(GameObject car, CustomisedCar by = null)
    {
        if (by) by.fitted = car;
        var spec = CarTuning.SpecOf(car);
        if (spec == null) return null;
        return CarParts.Equip(car, spec, CarTuning.TyreVisuals(car), car.transform.Find(CarFactory.BodyName), false);
    }

    void Fit(GameObject car) => Fit(car, this);
}
