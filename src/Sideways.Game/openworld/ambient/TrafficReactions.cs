using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The wrecks that replace traffic cars hit at speed: one per traffic model, made on first need, then reused.</summary>
public class TrafficDestroyer : Behaviour
{
    static readonly FirstWins<TrafficDestroyer> single = new();
    public static TrafficDestroyer instance => single.Current;
    /// <summary>A wreck template per traffic model index.</summary>
    public GameObject[] destroyedTrafficCar = Array.Empty<GameObject>();
    public readonly Dictionary<int, GameObject> pooledDestroyedCars = new();

    protected override void Start() => single.Claim(this);

    protected override void OnDestroy() => single.Release(this);

    public GameObject GetDestroyedCar(int index, Vector3 pos, Quaternion rot)
    {
        if (pooledDestroyedCars.TryGetValue(index, out var wreck) && wreck)
        {
            wreck.transform.SetPositionAndRotation(pos, rot);
            var rb = wreck.GetComponent<Rigidbody>();
            if (rb)
            {
                rb.position = pos;
                rb.rotation = rot;
                rb.velocity = Vector3.Zero;
                rb.angularVelocity = Vector3.Zero;
            }
            // Shown afresh, so its smoke starts again.
            wreck.SetActive(false);
            wreck.SetActive(true);
            return wreck;
        }
        if (index < 0 || index >= destroyedTrafficCar.Length || !destroyedTrafficCar[index]) return null;
        wreck = Instantiate(destroyedTrafficCar[index], pos, rot);
        wreck.SetActive(true);
        pooledDestroyedCars[index] = wreck;
        return wreck;
    }
}

/// <summary>A traffic car's crash volume: the player driving into it at speed leaves a wreck in its place.</summary>
public class DestroyTrigger : Behaviour
{
    public const float WreckSpeedKmh = 50f;
    public GameObject trafficParent;
    public int index;

    protected override void Awake()
    {
        if (!trafficParent) trafficParent = transform.parent ? transform.parent.gameObject : gameObject;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var world = ScenesController.Instance;
        if (!other || !world || !world.CarDriving || !world.tempCar) return;
        var car = Tags.FindTagged(other.transform, Tags.Car);
        if (car != world.tempCar) return;
        var vc = car.GetComponent<VehicleController>();
        if (!vc || vc.speed < WreckSpeedKmh) return;
        var traffic = trafficParent.GetComponent<TrafficCar>();
        int model = traffic ? traffic.TemplateIndex : index;
        var destroyer = TrafficDestroyer.instance;
        if (destroyer) destroyer.GetDestroyedCar(model >= 0 ? model : index, trafficParent.transform.position, trafficParent.transform.rotation);
        trafficParent.SetActive(false);
        if (world.KvcCamera)
        {
            var chase = world.KvcCamera.GetComponent<VehicleCamera>();
            if (chase) chase.enabled = true;
        }
        Time.timeScale = 1f;
    }
}

/// <summary>A traffic car knocked by the player's car is thrown off and spun.</summary>
public class TrafficCarHitReaction : Behaviour
{
    public Rigidbody rb;
    public float forceMultiplier = 800f;
    public float upwardForce = 300f;
    public float torqueForce = 500f;
    /// <summary>Random source of the spin; tests give it a seed.</summary>
    public Random random = new();

    protected override void Awake()
    {
        if (!rb) rb = GetComponent<Rigidbody>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision == null || !collision.gameObject) return;
        if (!Tags.FindTagged(collision.gameObject.transform, Tags.Car)) return;
        React(collision.gameObject.transform.position);
    }

    public void React(Vector3 from)
    {
        if (!rb) return;
        // A kinematic traffic body ignores forces: the traffic lets go of it first.
        var traffic = GetComponent<TrafficCar>();
        var spawner = FindObjectOfType<TrafficSpawner>();
        if (rb.isKinematic && traffic && spawner) spawner.Crash(traffic);
        if (rb.isKinematic) return;
        var away = transform.position - from;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Vector3.UnitZ;
        rb.AddForce(away * forceMultiplier + Vector3.UnitY * upwardForce, ForceMode.Impulse);
        rb.AddTorque(InsideUnitSphere() * torqueForce, ForceMode.Impulse);
    }

    Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}

/// <summary>A crashed traffic car slows and is gone two seconds after the player's car touches it.</summary>
public class destroytraffic : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other || !Tags.FindTagged(other.transform, Tags.Car)) return;
        Log.Debug(other.name + " COLLISION");
        var rb = GetComponent<Rigidbody>();
        if (rb) rb.drag = 3f;
        Destroy(gameObject, 2f);
    }
}

/// <summary>A scripted car that pays a little cash each time it shows, then goes.</summary>
public class FakeTraffic : Behaviour
{
    public const int Pay = 250;

    protected override void OnEnable() => StartCoroutine(Run());

    System.Collections.IEnumerator Run()
    {
        yield return new WaitForSecondsRealtime(0.4f);
        var world = ScenesController.Instance;
        if (world) world.UpdateCashWithAnim(Pay);
        yield return new WaitForSecondsRealtime(9.6f);
        gameObject.SetActive(false);
    }
}

/// <summary>A parked copy of a catalogue car: walking up offers the enter button and picks this car.</summary>
public class DummyCar : Behaviour
{
    public GameObject EnterCarButton;
    public int carIndex;

    // The one who walks up is the on-foot character (its own tag here; the parked cars carry the car tag).
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other || !other.CompareTag(Tags.Character)) return;
        var world = ScenesController.Instance;
        if (world && world.isTPSChar && EnterCarButton) EnterCarButton.SetActive(true);
        if (SharedObject.Instance) SharedObject.Instance.CarIndex = carIndex;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other && other.CompareTag(Tags.Character) && EnterCarButton) EnterCarButton.SetActive(false);
    }
}

/// <summary>A pole or sign that stands still, asleep, until something knocks it over.</summary>
public class PoleDestroy : Behaviour
{
    public Rigidbody body;

    protected override void Awake()
    {
        if (!body) body = GetComponent<Rigidbody>();
        if (body) body.Sleep();
    }
}
