using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A parking bay in the open world: stop the car inside it, nose in or reversed in, and the goal
/// completes. The bay's marking turns green while the car stands parked.
/// </summary>
public sealed class ParkingTrigger : Behaviour
{
    public Transform carRoot;
    public float minParkingCoverage = 0.75f;
    /// <summary>Metres per second.</summary>
    public float maxSpeedForParking = 1.5f;
    public bool requireReverseParking;
    /// <summary>Degrees either side of the bay's axis, nose in or reversed in.</summary>
    public float directionTolerance = 45f;
    public Collider parkingCollider;
    public Rigidbody carRigidbody;
    public Collider carCollider;
    /// <summary>The bay's painted marking.</summary>
    public Renderer spriteRenderer;
    public GameObject particle, parkHere;
    public Color defaultColor = new(1f, 0f, 0f, 1f);
    public Color parkedColor = new(0f, 1f, 0f, 1f);
    ScenesController _gameManager;

    public bool IsParked { get; private set; }
    const float FarAway = 30f;

    protected override void Start()
    {
        parkingCollider = GetComponent<Collider>();
        if (parkingCollider) parkingCollider.isTrigger = true;
        Invoke(nameof(CheckData), 1f);
        Paint(defaultColor);
    }

    protected override void OnEnable() => CheckData();

    public void CheckData()
    {
        _gameManager = ScenesController.Instance;
        if (!_gameManager || !_gameManager.tempCar) return;
        var car = _gameManager.tempCar;
        carRoot = car.transform;
        carRigidbody = car.GetComponent<Rigidbody>();
        var attributes = car.GetComponent<CarAttributes>();
        var body = attributes && attributes.BodyCollider ? attributes.BodyCollider : CarAttributes.FindByName(car, CarPhysics.BodyColliderName);
        carCollider = body ? body.GetComponent<Collider>() : car.GetComponentInChildren<Collider>();
    }

    protected override void Update()
    {
        // The player may have changed cars since the last look.
        if (_gameManager && _gameManager.tempCar && carRoot != _gameManager.tempCar.transform) CheckData();
        if (!carRoot || !carCollider || !parkingCollider) return;
        // Far from the bay nothing can be parked; the marking already shows the idle state.
        if (Vector3.DistanceSquared(carRoot.position, transform.position) > FarAway * FarAway)
        {
            if (IsParked) { IsParked = false; Paint(defaultColor); }
            Hint(true);
            return;
        }
        var bay = parkingCollider.bounds;
        var car = carCollider.bounds;
        if (Coverage(bay.min, bay.max, car.min, car.max) < minParkingCoverage)
        {
            IsParked = false;
            Paint(defaultColor);
            Hint(true);
            return;
        }
        float speed = carRigidbody ? carRigidbody.velocity.Length() : 0f;
        if (speed > maxSpeedForParking || IsParked) return;
        if (DirectionFits(transform.forward, carRoot.forward, directionTolerance))
        {
            IsParked = true;
            if (carRigidbody) carRigidbody.drag = 10f;
            Paint(parkedColor);
            ActiveGotoParkMode();
        }
        Hint(false);
    }

    void ActiveGotoParkMode()
    {
        var lm = LevelManager.Instance;
        if (!lm || lm.EnvMissionRunning || lm.CurrentMissionType != LevelManager.MissionTypes.OpenWorld) return;
        lm.isParkingComplete = true;
        lm.VictoryTigger();
    }

    /// <summary>The share of the car's ground footprint that lies inside the bay's (0 when they do not overlap).</summary>
    public static float Coverage(Vector3 bayMin, Vector3 bayMax, Vector3 carMin, Vector3 carMax)
    {
        float w = MathF.Min(bayMax.X, carMax.X) - MathF.Max(bayMin.X, carMin.X);
        float d = MathF.Min(bayMax.Z, carMax.Z) - MathF.Max(bayMin.Z, carMin.Z);
        if (w <= 0f || d <= 0f) return 0f;
        float area = (carMax.X - carMin.X) * (carMax.Z - carMin.Z);
        return area <= 0f ? 0f : w * d / area;
    }

    /// <summary>Whether the car lies along the bay, nose in or reversed in, within the tolerance.</summary>
    public static bool DirectionFits(Vector3 bayForward, Vector3 carForward, float tolerance)
    {
        bayForward.Y = 0f;
        carForward.Y = 0f;
        if (bayForward.LengthSquared() < 1e-10f || carForward.LengthSquared() < 1e-10f) return false;
        float cos = Vector3.Dot(Vector3.Normalize(bayForward), Vector3.Normalize(carForward));
        float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
        return angle <= tolerance || angle >= 180f - tolerance;
    }

    void Paint(Color c)
    {
        var m = spriteRenderer ? spriteRenderer.materialInstance : null;
        if (m != null) m.color = c;
    }

    void Hint(bool shown)
    {
        if (particle && particle.activeSelf != shown) particle.SetActive(shown);
        if (parkHere && parkHere.activeSelf != shown) parkHere.SetActive(shown);
    }
}
