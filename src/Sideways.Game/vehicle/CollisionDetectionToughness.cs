using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Reports every knock the car takes to the health manager; how hard it was does not matter.</summary>
public sealed class CollisionDetectionToughness : Behaviour
{
    [System.NonSerialized] VehicleController car;
    [System.NonSerialized] Action<VehicleImpact> onImpact;

    protected override void OnEnable()
    {
        car = GetComponent<VehicleController>();
        // The car reports only real hits (above its minimum impact speed), not resting contact.
        if (car) car.Impact += onImpact ??= Hit;
    }

    protected override void OnDisable()
    {
        if (car && onImpact != null) car.Impact -= onImpact;
    }

    void Hit(VehicleImpact impact)
    {
        var health = HealthManager.Instance;
        if (health) health.GotHit(gameObject);
    }
}
