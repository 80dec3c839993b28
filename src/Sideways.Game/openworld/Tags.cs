using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The tags the open world tells its objects apart by.</summary>
public static class Tags
{
    /// <summary>Every car the player can drive.</summary>
    public const string Car = "Player";
    /// <summary>The on-foot character's collider.</summary>
    public const string Character = "TPS";
    /// <summary>Obstacles that block the car's exit spot.</summary>
    public const string Damaging = "Getdamge";
    public const string Hurdle = "Hurdle";

    /// <summary>The object carrying <paramref name="tag"/> at or above <paramref name="t"/> (a car's collider sits on a child of the car).</summary>
    public static GameObject FindTagged(Transform t, string tag)
    {
        for (; t != null; t = t.parent)
            if (t.gameObject.CompareTag(tag)) return t.gameObject;
        return null;
    }
}
