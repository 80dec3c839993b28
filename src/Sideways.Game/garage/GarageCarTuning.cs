using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Puts the garage's tuning on the player's own car in the open world: suspension height, camber,
/// rims, paint and finish, as stored for the car's identity name. It watches the world's garage
/// car and the car the player is handed, so the controllers need not know it.
/// </summary>
public sealed class GarageCarTuning : Behaviour, IPlayerCarListener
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

    /// <summary>Fits the stored tuning to <paramref name="car"/> when it is the model chosen in the garage.</summary>
    public void Fit(GameObject car)
    {
        fitted = car;
        int index = CarCatalog.IndexOf(car.name);
        var shared = SharedObject.Instance;
        int chosen = shared ? shared.CarIndex : -1;
        if (index < 0 || (chosen >= 0 && index != chosen)) return;
        var t = CarTuning.Read(PlayerInventory.Instance, car.name, index);
        CarTuning.ApplyToLiveCar(car, t);
    }
}
