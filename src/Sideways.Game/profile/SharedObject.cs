/*
 * Keeps four garage choices on one object: Awake claims the shared slot, Start makes the object
 * outlive scene loads only if it holds that slot, and OnDestroy gives the slot up.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The garage's selection, carried in memory into the gameplay scene.</summary>
public class SharedObject : Behaviour
{
    static readonly FirstWins<SharedObject> single = new();
    public static SharedObject Instance => single.Current;

    public int CarIndex;
    public float CarSuspension;
    public float CarCamber;
    public int CarRimsIndex;

    protected override void Awake() => single.Claim(this);

    protected override void Start()
    {
        if (single.Holds(this)) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() => single.Release(this);
}
