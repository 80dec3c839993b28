using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The best place in the city to drift, the one the start objective sends the player to: the
/// harbour apron's open tarmac. A flag on the minimap marks it, waiting at the map's rim while
/// the apron is out of view.
/// </summary>
public static class DriftZone
{
    public const string LotName = "Harbour apron";
    public const string MarkerName = "DriftZoneMarker";

    /// <summary>The drift area of a city layout; false when it has none.</summary>
    public static bool TryFind(CityLayout layout, out Area area)
    {
        foreach (var lot in layout.Lots)
            if (lot.Name == LotName) { area = lot.Area; return true; }
        area = default;
        return false;
    }

    /// <summary>Puts the minimap flag on the drift area's centre; null when the layout has none.</summary>
    public static MapMarker Mark(CityLayout layout)
    {
        if (!TryFind(layout, out var area)) return null;
        var go = new GameObject(MarkerName);
        go.transform.position = new Vector3(area.Center.X, 0f, area.Center.Y);
        var marker = go.AddComponent<MapMarker>();
        marker.icon = Theme.Circle;
        marker.color = Theme.Gold;
        marker.size = 30f;
        marker.keepOnEdge = true;
        marker.order = 5;
        return marker;
    }
}
