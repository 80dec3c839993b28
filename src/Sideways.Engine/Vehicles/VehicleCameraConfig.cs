using System.Numerics;

namespace Sideways.Engine;

/// <summary>How the chase camera frames this particular car.</summary>
public sealed class VehicleCameraConfig : Behaviour
{
    /// <summary>Distance behind and height above the car of the third-person view.</summary>
    public float distance = 6f;
    public float height = 2f;
    /// <summary>Where the first-person (bumper) view sits, in the car's frame.</summary>
    public Vector3 hoodPosition = new(0f, 1.05f, 0.9f);
}
