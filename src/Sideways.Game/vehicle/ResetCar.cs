using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The ring course's reset button: puts the car back at its last checkpoint. Its face shows only
/// when the car has all but stopped on a ring course with at least one ring passed.
/// </summary>
public sealed class ResetCar : Behaviour
{
    public VehicleController TargetCar;
    public Button thisBtn;

    [System.NonSerialized] bool bound;

    protected override void Start() => SetUp();

    void SetUp()
    {
        if (!thisBtn) thisBtn = GetComponent<Button>();
        var reg = VehicleSceneRegistry.Current;
        TargetCar = reg && reg.activePlayerVehicle ? reg.activePlayerVehicle : FindObjectOfType<VehicleController>();
        if (TargetCar && thisBtn && !bound)
        {
            thisBtn.onClick.AddListener(ResetTarget);
            bound = true;
        }
    }

    void ResetTarget()
    {
        if (TargetCar) TargetCar.ResetToCheckpoint();
    }

    protected override void Update()
    {
        if (!TargetCar) SetUp();
        // The car the player drives now, not whichever car was found first (a parked one stands still).
        var reg = VehicleSceneRegistry.Current;
        if (reg && reg.activePlayerVehicle && reg.activePlayerVehicle != TargetCar) TargetCar = reg.activePlayerVehicle;
        if (transform.childCount == 0) return;
        var face = transform.GetChild(0).gameObject;
        bool show = TargetCar && TargetCar.speed <= 5f && RingPassed();
        if (face.activeSelf != show) face.SetActive(show);
    }

    /// <summary>A ring course is running and at least one of its rings has been driven through.</summary>
    static bool RingPassed()
    {
        // The ring course comes with the level mode; without it there is nothing to reset to.
        var course = levelonemission.instance;
        return course && course.AnyPassed;
    }
}
