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
    /// <summary>
    /// How far above the car's origin the ray starts. Our cars have their origin at road level, and a
    /// ray starting on (or just inside) the road does not see it; distances still count from the origin.
    /// </summary>
    public float rayLift = 1f;
    public bool isInAir;
    public bool IsReversing;

    protected override void Awake()
    {
        if (!rb) rb = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        var t = transform;
        bool hit = Physics.Raycast(t.position + Vec.Up * rayLift, Vec.Down, out var ground, maxDistance + rayLift, groundLayer);
        isInAir = !(hit && ground.distance - rayLift <= checkHeight);
        if (rb && rb.velocity.LengthSquared() > 0.01f)
            IsReversing = System.Numerics.Vector3.Dot(t.forward, rb.velocity) <= 0f;
        else
            IsReversing = false;
    }
}
