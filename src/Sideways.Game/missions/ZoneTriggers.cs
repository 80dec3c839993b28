/*
 * Reacts to colliders entering trigger volumes, by switching smoke objects or pushing a rigidbody,
 * and snaps objects to the ground each frame. The smoke and boost zones ask Entrant whether the
 * collider belongs to the player. ForceApplier does not look at what entered: it pushes
 * ScenesController's tempCar, provided CarDriving is set. The boost zone keeps its car and camera
 * in fields, filled two seconds after Start and again on entry if either is missing.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A smoke zone: its smokes billow while the player's car is inside.</summary>
public sealed class SMokeOpenTrigger : Behaviour
{
    public GameObject[] Smokes = Array.Empty<GameObject>();

    protected override void OnEnable() => SetAll(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (Entrant.IsPlayer(other)) SetAll(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Entrant.IsPlayer(other)) SetAll(false);
    }

    /// <summary>
    /// Null entries are skipped, and an object already in the wanted state is not switched again.
    /// </summary>
    void SetAll(bool on)
    {
        foreach (var s in Smokes) if (s && s.activeSelf != on) s.SetActive(on);
    }
}

/// <summary>A boost zone: a push along the camera's view, at most once per cooldown.</summary>
public sealed class CarForceTrigger : Behaviour
{
    static readonly NewestWins<CarForceTrigger> single = new();
    public static CarForceTrigger instance => single.Current;
    public Rigidbody carRigidbody;
    public GameObject carCamera;
    public float forceAmount = 10f;
    public float cooldownTime = 3f;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the first entry passes the cooldown
    /// whatever the clock reads.
    /// </summary>
    public float lastForceTime = float.NegativeInfinity;

    protected override void Awake() => single.Claim(this);
    protected override void OnDestroy() => single.Release(this);

    protected override void Start() => Invoke(nameof(CacheCar), 2f);

    void CacheCar()
    {
        var world = ScenesController.Instance;
        if (!world) return;
        if (world.tempCar) carRigidbody = world.tempCar.GetComponent<Rigidbody>();
        carCamera = world.kvc_innerCamera;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Entrant.IsPlayer(other)) return;
        var car = Entrant.PlayerCar(other);
        if (car) carRigidbody = car.GetComponent<Rigidbody>();
        if (!carRigidbody || !carCamera) CacheCar();
        // With the default 3 s, a push at 10 s blocks an entry at 12 s and allows one at 13 s. A
        // blocked entry returns before lastForceTime is set, so it does not prolong the wait.
        if (Time.time - lastForceTime < cooldownTime || !carRigidbody) return;
        var dir = carCamera ? carCamera.transform.forward : carRigidbody.transform.forward;
        dir.Y = 0f;
        // A view straight up or down has almost no ground direction left, and normalising a zero
        // vector would give NaN, so the push becomes zero instead.
        dir = dir.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(dir);
        carRigidbody.AddForce(dir * forceAmount, ForceMode.Impulse);
        lastForceTime = Time.time;
    }
}

/// <summary>A push along the driven car's own nose while anything enters.</summary>
public sealed class ForceApplier : Behaviour
{
    public float forceMagnitude = 2000f;
    public ForceMode forceMode = ForceMode.Impulse;

    protected override void OnTriggerEnter(Collider other)
    {
        var world = ScenesController.Instance;
        if (!world || !world.CarDriving || !world.tempCar) return;
        var rb = world.tempCar.GetComponent<Rigidbody>();
        if (rb) rb.AddForce(world.tempCar.transform.forward * forceMagnitude, forceMode);
    }
}

/// <summary>Keeps an object sitting on whatever ground is below it.</summary>
public sealed class GroundDropper : Behaviour
{
    public float maxDropDistance = 100f;
    public LayerMask groundLayer = Physics.AllLayers;

    protected override void Update()
    {
        var p = transform.position;
        // Only the height changes. With no hit within maxDropDistance the object stays where it
        // is.
        if (Physics.Raycast(p, -Vec.Up, out var hit, maxDropDistance, groundLayer))
            transform.position = new Vector3(p.X, hit.point.Y, p.Z);
    }
}
