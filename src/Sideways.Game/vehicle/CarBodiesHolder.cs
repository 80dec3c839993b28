using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A car's two bodies (intact and wrecked), its damage smoke and its wheel objects.</summary>
public sealed class CarBodiesHolder : Behaviour
{
    /// <summary>The holder that started last: the car most recently brought into play.</summary>
    static readonly NewestWins<CarBodiesHolder> single = new();
    public static CarBodiesHolder instance => single.Current;

    public GameObject NormalBody;
    public GameObject DamagedBody;
    /// <summary>Damage smoke; optional.</summary>
    public GameObject Smoke;
    /// <summary>Wheel meshes the garage fits rims to.</summary>
    public GameObject[] Wheels = System.Array.Empty<GameObject>();
    /// <summary>Where the character steps out.</summary>
    public GameObject CarExitChecker;
    /// <summary>Wheel objects; the rear ones (index 2 on) carry the drift smoke as their first two children.</summary>
    public GameObject[] Wheelcolliders = System.Array.Empty<GameObject>();
    /// <summary>Cleared once the car fell into water without the player.</summary>
    public bool CanEnterInThisCar = true;

    protected override void Start() => single.Claim(this);

    protected override void OnDestroy()
    {
        single.Release(this);
    }

    public void SwitchFromNormalToDamaged()
    {
        if (NormalBody) NormalBody.SetActive(false);
        if (DamagedBody) DamagedBody.SetActive(true);
    }

    public void SwitchFromDamagedToNormal()
    {
        if (DamagedBody) DamagedBody.SetActive(false);
        if (NormalBody) NormalBody.SetActive(true);
    }
}
