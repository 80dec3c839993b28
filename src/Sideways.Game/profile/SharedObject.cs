using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The garage's selection, carried in memory into the gameplay scene.</summary>
public class SharedObject : Behaviour
{
    static SharedObject instance;
    public static SharedObject Instance => instance;

    public int CarIndex;
    public float CarSuspension;
    public float CarCamber;
    public int CarRimsIndex;

    protected override void Awake() => Singleton.Claim(ref instance, this);

    protected override void Start()
    {
        if (instance == this) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() => Singleton.Release(ref instance, this);
}
