using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The city's static colliders: the ground, kerbs, buildings (on the "Buildings" layer), trunks
/// and poles, ramps, and the shore's trigger volumes.
/// </summary>
public static class CityColliders
{
    // Filled in once the physics colliders are available to the game.
    public static void Add(CityLayout layout, GameObject ground, GameObject buildings, GameObject props) { }
    public static void Ramp(GameObject ramp, Mesh mesh) { }
    public static void Trigger(GameObject go, System.Numerics.Vector3 size) { }
}
