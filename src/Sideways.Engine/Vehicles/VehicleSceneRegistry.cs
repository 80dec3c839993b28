namespace Sideways.Engine;

/// <summary>
/// Knows the cars of the loaded scenes, which one the player drives and which chase camera shows
/// it. One per run; <see cref="Instance"/> finds it or makes it.
/// </summary>
public sealed class VehicleSceneRegistry : Behaviour
{
    static readonly FirstWins<VehicleSceneRegistry> single = new();

    /// <summary>The live registry; created on first use when the scene has none.</summary>
    public static VehicleSceneRegistry Instance
    {
        get
        {
            var r = Current;
            if (!Alive(r)) r = new GameObject("VehicleSceneRegistry").AddComponent<VehicleSceneRegistry>();
            return r;
        }
    }

    /// <summary>The registry if one exists, without creating one.</summary>
    public static VehicleSceneRegistry Current
    {
        get
        {
            var r = single.Current;
            if (Alive(r)) return r;
            r = FindObjectOfType<VehicleSceneRegistry>();
            if (Alive(r)) single.Claim(r);
            return r;
        }
    }

    /// <summary>A component whose object still exists (a runtime reset drops objects, not the references to them).</summary>
    internal static bool Alive(Component c) => c != null && c.gameObject != null;

    VehicleController activeVehicle;

    /// <summary>The car the player drives; its inputs come from the player's controls.</summary>
    public VehicleController activePlayerVehicle
    {
        get => Alive(activeVehicle) ? activeVehicle : null;
        set => activeVehicle = value;
    }

    VehicleCamera activeCamera;

    /// <summary>The chase camera that follows the player.</summary>
    public VehicleCamera activePlayerCamera
    {
        get => Alive(activeCamera) ? activeCamera : null;
        set => activeCamera = value;
    }

    /// <summary>Every live car, in the order they woke.</summary>
    public readonly List<VehicleController> allVehicles = new();

    /// <summary>Makes a car the player's and points the active camera at it.</summary>
    public void RegisterPlayerVehicle(VehicleController car, bool follow = true)
    {
        activePlayerVehicle = car;
        if (follow && activePlayerCamera != null && car != null) activePlayerCamera.SetTarget(car);
    }

    protected internal override void Awake()
    {
        single.Claim(this);
    }

    protected internal override void OnDestroy()
    {
        single.Release(this);
    }

    internal static void Add(VehicleController car)
    {
        var r = Instance;
        if (!r.allVehicles.Contains(car)) r.allVehicles.Add(car);
    }

    internal static void Remove(VehicleController car)
    {
        var r = Current;
        r?.allVehicles.Remove(car);
    }
}
