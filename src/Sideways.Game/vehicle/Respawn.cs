using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A teleport zone: a player's car driving into it is put down at <see cref="Ps"/>, at rest.</summary>
public sealed class Respawn : Behaviour
{
    /// <summary>The car last seen entering; kept when a later "Player" collider has no car of its own.</summary>
    public VehicleController Player;
    /// <summary>Where the car is put.</summary>
    public Transform Ps;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        var car = other.GetComponentInParent<VehicleController>();
        if (car) Player = car;
        Ad();
    }

    static bool IsPlayer(Collider c)
    {
        if (c.CompareTag("Player")) return true;
        var body = c.attachedRigidbody;
        return body && body.CompareTag("Player");
    }

    public void Ad()
    {
        if (Ps) Transport(Player, Ps.position, Ps.rotation);
    }

    /// <summary>Moves a car without throwing it: no speed, no spin, no torque left on its wheels.</summary>
    public static void Transport(VehicleController vehicle, Vector3 position, Quaternion rotation)
    {
        if (!vehicle) return;
        var rb = vehicle.rigid ? vehicle.rigid : vehicle.GetComponent<Rigidbody>();
        if (rb)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
        vehicle.Teleport(position, rotation);
        var wheels = vehicle.GetComponentsInChildren<VehicleWheel>(true);
        for (int i = 0; i < wheels.Length; i++) wheels[i].motorTorque = 0f;
    }
}
