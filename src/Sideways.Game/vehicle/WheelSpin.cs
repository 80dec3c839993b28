using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Turns a display wheel about its own x axis.</summary>
public sealed class WheelSpin : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float SpinSpeed = 200f;

    protected override void Update()
    {
        transform.Rotate(new Vector3(SpinSpeed * Time.deltaTime, 0f, 0f));
    }
}
