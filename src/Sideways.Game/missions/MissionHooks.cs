using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A camera that frames the car when a mission ends (the chase camera has let go of it); the gameplay camera's framing move.</summary>
public interface IMissionFraming
{
    void kvcCameraLerp();
}

/// <summary>What a speed camera reports: the photo with its reward, or the too-slow notice.</summary>
public interface ISpeedCameraListener
{
    void OnSpeedCaptured(int speed, int required, int reward) { }
    void OnSpeedTooLow(int required) { }
}

/// <summary>Road traffic off while a level wants its course to itself, and back afterwards.</summary>
public static class MissionTraffic
{
    public static void Show(GameObject traffic, bool shown)
    {
        if (!traffic) return;
        if (traffic.activeSelf != shown) traffic.SetActive(shown);
        var spawner = traffic.GetComponent<TrafficSpawner>();
        if (!spawner) return;
        var cars = spawner.ActiveVehicles;
        for (int i = 0; i < cars.Count; i++)
            if (cars[i] && cars[i].gameObject.activeSelf != shown) cars[i].gameObject.SetActive(shown);
    }
}

/// <summary>Who is who among colliders that enter a trigger.</summary>
public static class Entrant
{
    /// <summary>
    /// The player's car: a collider on (or under) an object tagged "Player" that is the car the
    /// player drives (every drivable car carries the tag, a parked one rolling in is not the player).
    /// </summary>
    public static bool IsPlayer(Collider other) => PlayerCar(other) != null;

    public static GameObject PlayerCar(Collider other)
    {
        var car = TaggedRoot(other, Tags.Car);
        if (!car) return null;
        var world = ScenesController.Instance;
        if (world && world.tempCar && !ReferenceEquals(world.tempCar, car)) return null;
        return car;
    }

    /// <summary>The on-foot character: tagged "TPS".</summary>
    public static bool IsCharacter(Collider other) => TaggedRoot(other, Tags.Character) != null;

    public static GameObject TaggedRoot(Collider other, string tag)
    {
        if (!other) return null;
        for (var t = other.transform; t != null; t = t.parent)
            if (t.gameObject.CompareTag(tag)) return t.gameObject;
        var rb = other.attachedRigidbody;
        return rb && rb.gameObject.CompareTag(tag) ? rb.gameObject : null;
    }

    /// <summary>Speed of the driven car in km/h, 0 without one.</summary>
    public static float PlayerSpeed()
    {
        var world = ScenesController.Instance;
        var vc = world && world.tempCar ? world.tempCar.GetComponent<VehicleController>() : null;
        return vc ? MathF.Abs(vc.speed) : 0f;
    }
}
