using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Marks a braking zone for the AI drivers; they slow to <see cref="targetSpeed"/> inside it.</summary>
public sealed class KVC_AIBrakeZone : Behaviour
{
    /// <summary>km/h.</summary>
    public float targetSpeed = 50f;
}
