using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The places and objects of a built city that the open-world scene wires up: where the garage car
/// and the character start, where the parked catalogue cars stand, the sea's trigger volumes and
/// the recovery points after water (the list for <c>spawnPointAfterWater</c>), the ramps, the sun,
/// and the road data for the traffic.
/// </summary>
public sealed record CityRefs
{
    public GameObject Root { get; init; }
    public CityLayout Layout { get; init; }

    /// <summary>Where the car chosen in the garage is spawned.</summary>
    public Transform CarPos { get; init; }
    /// <summary>Where the on-foot character starts.</summary>
    public Transform TpsSpawn { get; init; }
    /// <summary>Parent for the parked copies of the catalogue's cars.</summary>
    public Transform DummyCarsParent { get; init; }
    /// <summary>One bay per catalogue index (and a spare), facing into the bay.</summary>
    public Transform[] ParkingSpots { get; init; }
    /// <summary>Recovery points after water, one per stretch of shore, on the nearest road.</summary>
    public Transform[] RecoveryPoints { get; init; }
    /// <summary>Trigger volumes along the shore, layer "Water".</summary>
    public GameObject[] WaterTriggers { get; init; }
    public GameObject[] Ramps { get; init; }
    public Light Sun { get; init; }
    /// <summary>The object that holds the road network of the traffic.</summary>
    public GameObject Roads { get; init; }
    public RoadNetwork RoadNetwork { get; init; }
    /// <summary>Parents of the merged static geometry, by kind.</summary>
    public GameObject Ground { get; init; }
    public GameObject Buildings { get; init; }
    public GameObject Props { get; init; }
    public GameObject Sea { get; init; }
}
