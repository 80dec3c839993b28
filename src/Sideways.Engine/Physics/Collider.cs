namespace Sideways.Engine;

/// <summary>A shape of an object for collisions and triggers.</summary>
public abstract partial class Collider : Behaviour
{
    public bool isTrigger;
    public Rigidbody attachedRigidbody => GetComponentInParent<Rigidbody>();
}

/// <summary>What a collision notification carries.</summary>
public sealed partial class Collision
{
    public Collider collider { get; internal set; }
    public GameObject gameObject => collider?.gameObject;
    public Transform transform => collider?.transform;
    public System.Numerics.Vector3 relativeVelocity { get; internal set; }
}

public partial class Rigidbody : Behaviour
{
}
