using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Turns its object about its own forward axis (wheels of light, spinning signs).</summary>
public class Rotate : Behaviour
{
    public float rotateZSpeed = 100f;

    protected override void Update()
        => transform.localRotation = transform.localRotation * Rot.Euler(0f, 0f, rotateZSpeed * Time.deltaTime);
}

/// <summary>Turns its object about its own up axis (pickups, coins).</summary>
public class RotateObject : Behaviour
{
    public float currentTime;
    public float speed = 10f;

    protected override void Update()
        => transform.localRotation = transform.localRotation * Rot.Euler(0f, speed * Time.deltaTime, 0f);
}

/// <summary>
/// Turns to face the player every <see cref="updateInterval"/> seconds while the player drives and
/// is not inside its trigger (a sign or marker that keeps facing the road user).
/// </summary>
public class RotateItself : Behaviour
{
    static readonly NewestWins<RotateItself> single = new();
    public static RotateItself instance => single.Current;

    public Transform player;
    public float updateInterval = 2f;
    public bool player_Triggered;
    public ScenesController scenesController;

    protected override void Start()
    {
        single.Claim(this);
        if (!scenesController) scenesController = ScenesController.Instance;
        InvokeRepeating(nameof(Check), 0f, updateInterval);
    }

    protected override void OnDestroy() => single.Release(this);

    public void Check()
    {
        var world = scenesController ? scenesController : ScenesController.Instance;
        // Without a player set, the car being driven is the one to face.
        var target = player ? player : world && world.CarDriving && world.tempCar ? world.tempCar.transform : null;
        if (!target || player_Triggered) return;
        if (!world || !world.CarDriving) return;
        var look = target.position - transform.position;
        look.Y = 0f;
        if (look.LengthSquared() < 1e-6f) return;
        transform.rotation = Rot.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other && other.CompareTag("Player")) player_Triggered = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other && other.CompareTag("Player")) player_Triggered = false;
    }
}
