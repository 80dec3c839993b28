using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Tells the drift scorer whether the car is off the ground or rolling backwards.</summary>
public sealed class CheckIsGrounded : Behaviour
{
    public Rigidbody rb;
    public LayerMask groundLayer = new(Physics.DefaultRaycastLayers);
    /// <summary>Metres below the car's origin within which ground counts as under the wheels.</summary>
    public float checkHeight = 2f;
    public float maxDistance = 25f;
    public bool isInAir;
    public bool IsReversing;

    protected override void Awake()
    {
        if (!rb) rb = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        var t = transform;
        isInAir = !(Physics.Raycast(t.position, Vec.Down, out var hit, maxDistance, groundLayer) && hit.distance <= checkHeight);
        if (rb && rb.velocity.LengthSquared() > 0.01f)
            IsReversing = System.Numerics.Vector3.Dot(t.forward, rb.velocity) <= 0f;
        else
            IsReversing = false;
    }
}
