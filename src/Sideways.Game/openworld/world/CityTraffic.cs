using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Hands the city's roads to the traffic: one network node per junction, one road per street.</summary>
public static class CityTraffic
{
    /// <summary>The road network of the layout, on the holder object.</summary>
    public static RoadNetwork Attach(GameObject holder, CityLayout layout)
    {
        var net = holder.AddComponent<RoadNetwork>();
        foreach (var n in layout.Nodes) net.AddNode(n);
        foreach (var r in layout.Roads)
        {
            var road = net.AddRoad(r.From, r.To, r.SpeedLimit, r.LanesPerDirection, r.OneWay, r.Via);
            road.laneWidth = r.LaneWidth;
        }
        // Room between a junction's plate and the first stop line, as the paint has it.
        net.junctionMargin = 2.5f;
        return net;
    }

    /// <summary>
    /// A traffic spawner for the city's roads, driving the everyday cars of the catalogue; the
    /// scene hides it until play starts and keeps it with whoever the player is.
    /// </summary>
    public static TrafficSpawner AddSpawner(GameObject on, RoadNetwork network, int maximumActiveVehicles)
    {
        var spawner = on.AddComponent<TrafficSpawner>();
        spawner.network = network;
        spawner.maximumActiveVehicles = maximumActiveVehicles;
        spawner.carTemplates = CarFactory.BuildTrafficTemplates();
        return spawner;
    }
}
