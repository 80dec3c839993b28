using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The pool of cars for a long straight road: parked, hidden, under <see cref="Pool"/> until a
/// spawn marker asks for one, back in the pool at the road's end. One for the whole run.
/// </summary>
public class SpawningManager : Behaviour
{
    static readonly FirstWins<SpawningManager> single = new();
    public static SpawningManager instance => single.Current;

    public List<GameObject> Cars = new();
    public GameObject[] Stoppers = Array.Empty<GameObject>();
    public GameObject Pool;
    /// <summary>Random source of the picks; tests give it a seed.</summary>
    public Random random = new();

    protected override void Awake()
    {
        if (single.Claim(this)) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() => single.Release(this);

    public void SpawnFromPool(GameObject _position)
    {
        if (!Pool || Pool.transform.childCount == 0 || Cars.Count == 0 || !_position) return;
        // The last car in the list is taken only when it is the only one.
        int i = Cars.Count == 1 ? 0 : random.Next(0, Cars.Count - 1);
        var car = Cars[i];
        Cars.RemoveAt(i);
        if (!car) return;
        car.transform.SetParent(null, true);
        car.transform.SetPositionAndRotation(_position.transform.position, _position.transform.localRotation);
        var rb = car.GetComponent<Rigidbody>();
        if (rb)
        {
            rb.position = car.transform.position;
            rb.rotation = car.transform.rotation;
        }
        car.SetActive(true);
    }

    public void ReturnMeToPool(GameObject _referencedObject)
    {
        Log.Debug("ReturnMeToPool");
        if (!_referencedObject || !Pool) return;
        _referencedObject.transform.SetPositionAndRotation(Pool.transform.position, Pool.transform.rotation);
        _referencedObject.transform.SetParent(Pool.transform, true);
        if (!Cars.Contains(_referencedObject)) Cars.Add(_referencedObject);
        _referencedObject.SetActive(false);
    }
}

/// <summary>Spawn markers for the two directions of the road; a call puts one pooled car on a random marker.</summary>
public class StopperPosHolder : Behaviour
{
    public GameObject[] RDirection = Array.Empty<GameObject>();
    public GameObject[] ODirection = Array.Empty<GameObject>();
    public bool CanSpawn = true;
    public Random random = new();
    /// <summary>Seconds between two cars in each direction while the player is near the road.</summary>
    public float interval = 4f;
    public float nearRoad = 160f;
    public Vector2 roadX;
    [System.NonSerialized] float wait;

    public void InitRSpawn() => Spawn(RDirection);
    public void InitOSpawn() => Spawn(ODirection);

    void Spawn(GameObject[] markers)
    {
        var pool = SpawningManager.instance;
        if (!CanSpawn || !pool || markers.Length == 0) return;
        pool.SpawnFromPool(markers[random.Next(markers.Length)]);
    }

    protected override void Update()
    {
        wait -= Time.deltaTime;
        if (wait > 0f) return;
        wait = interval;
        var scorer = ScoreManager.instance;
        var car = scorer ? scorer.PlayerCar : null;
        if (!car) return;
        // Only while the player is close to the road the stream runs along.
        if (MathF.Abs(car.transform.position.X - roadX.X) > nearRoad) return;
        InitRSpawn();
        InitOSpawn();
    }
}

/// <summary>Carries the spawn markers along the road's length level with the player's car.</summary>
public class SpawnHoldersFollower : Behaviour
{
    public Vector3 assignedPos;

    protected override void Update()
    {
        var scorer = ScoreManager.instance;
        if (!scorer || !scorer.PlayerCar) return;
        transform.position = new Vector3(assignedPos.X, assignedPos.Y, scorer.PlayerCar.transform.position.Z);
    }
}

/// <summary>A pooled car driving straight down its lane until the road's end sends it back.</summary>
public class StreamCar : Behaviour
{
    public float speed = 16f;
    public float minZ, maxZ;
    public Rigidbody body;

    protected override void Awake()
    {
        if (!body) body = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        var next = transform.position + transform.forward * speed * Time.fixedDeltaTime;
        if (body && body.isKinematic) body.MovePosition(next);
        else if (!body) transform.position = next;
        if (next.Z < minZ || next.Z > maxZ)
        {
            var pool = SpawningManager.instance;
            if (pool) pool.ReturnMeToPool(gameObject);
        }
    }
}

/// <summary>
/// A district's volume: the player's car driving in brings the far loose traffic round to this
/// district's spawn points and shows only this district's pedestrians.
/// </summary>
public class Detector : Behaviour
{
    public const float FarAway = 100f;
    public GameObject Player;
    public List<GameObject> Spawners = new();
    public List<GameObject> SpawnersBuffer = new();
    public GameObject CurrentPedsHolder;
    public Random random = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other) return;
        var car = Tags.FindTagged(other.transform, Tags.Car);
        if (car) Enter(car);
    }

    public void Enter(GameObject player)
    {
        Player = player;
        var traffic = GameObject.FindGameObjectsWithTag(CarFactory.TrafficTag);
        for (int i = 0; i < traffic.Length && Spawners.Count > 0; i++)
        {
            var t = traffic[i];
            // Cars the traffic package drives keep their lanes; the loose ones are moved.
            if (!t || t.GetComponent<TrafficCar>()) continue;
            if (Vector3.Distance(t.transform.position, Player.transform.position) <= FarAway) continue;
            int k = random.Next(Spawners.Count);
            t.SetActive(false);
            t.transform.position = Spawners[k].transform.position;
            t.SetActive(true);
            SpawnersBuffer.Add(Spawners[k]);
            Spawners.RemoveAt(k);
        }
        foreach (var s in SpawnersBuffer) if (!Spawners.Contains(s)) Spawners.Add(s);
        SpawnersBuffer.Clear();
        // The shown groups are hidden; the hidden ones already are.
        // This district's own group stays up: hiding and showing it would stand every knocked-down walker up again.
        foreach (var h in GameObject.FindGameObjectsWithTag(PedsHolderTag))
            if (h != CurrentPedsHolder) h.SetActive(false);
        if (CurrentPedsHolder) CurrentPedsHolder.SetActive(true);
    }

    public const string PedsHolderTag = "PedsHolder";
}

/// <summary>A wanderer on a navigation agent: it heads 40 m along the world's z and, there, 40 m further.</summary>
public class CustomAI : Behaviour
{
    public List<Transform> points = new();
    public int destPoint;
    public NavAgent agent;
    public float NextWaypointDistance = 40f;

    protected override void Start()
    {
        if (!agent) agent = GetComponent<NavAgent>();
        if (!agent) return;
        agent.autoBraking = false;
        agent.SetDestination(transform.position + new Vector3(0f, 0f, NextWaypointDistance));
    }

    protected override void Update()
    {
        if (!agent || agent.pathPending || agent.remainingDistance >= 0.5f) return;
        agent.SetDestination(transform.position + new Vector3(0f, 0f, NextWaypointDistance));
    }
}

/// <summary>An area whose parked cars show only while the player drives in it.</summary>
public class AreaVehicleActivator : Behaviour
{
    public GameObject[] CarsInThisArea = Array.Empty<GameObject>();
    public Transform[] Pstion = Array.Empty<Transform>();

    protected override void OnTriggerEnter(Collider other)
    {
        var car = Current(other);
        if (!car) return;
        Log.Debug("pLAYERtAG");
        Log.Debug("THIS IS TEMP CAR");
        for (int i = 0; i < CarsInThisArea.Length; i++)
        {
            var c = CarsInThisArea[i];
            if (!c || c == car) continue;
            if (i < Pstion.Length && Pstion[i]) c.transform.SetPositionAndRotation(Pstion[i].position, Pstion[i].rotation);
            c.SetActive(true);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var car = Current(other);
        if (!car) return;
        foreach (var c in CarsInThisArea)
            if (c && c != car) c.SetActive(false);
    }

    static GameObject Current(Collider other)
    {
        if (!other) return null;
        var car = Tags.FindTagged(other.transform, Tags.Car);
        var world = ScenesController.Instance;
        return car && world && car == world.tempCar ? car : null;
    }
}
