using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// What every car template carries: its price and catalogue index, the stats the garage shows, the
/// health it keeps while the player is out of it, its respawn point, the advert entering it costs,
/// its bodies' materials and its brake lights.
/// </summary>
public sealed class CarAttributes : Behaviour
{
    public enum EnterAd { Rewarded = 0, RewardInter = 1, Inter = 2, None = 3 }

    public int CoinsPrice;
    /// <summary>Position in the car catalogue; part of the per-car stored keys.</summary>
    public int carIndex;
    public int HealthPoints, DummyHealthPoints, DummyMaxSpeed;
    /// <summary>Health-bar fill kept while the player is out of the car (1 = intact).</summary>
    public float Damage = 1f;
    /// <summary>The body's mesh collider (parking goals test it).</summary>
    public GameObject BodyCollider;
    /// <summary>Where the car goes back to in drift and checkpoint missions.</summary>
    public Transform LastCheckPointHit;
    public EnterAd AdStatus = EnterAd.Rewarded;
    public bool UnlockedByDefault;
    public Color HUDColor = new(1f, 1f, 1f, 1f);
    public bool CanCustomizeColor;
    public Material BodyMaterial, BodyDestroyedMaterial;
    /// <summary>The renderer whose material slot <see cref="BacklIghtMaterialIndex"/> is the brake light.</summary>
    public Renderer BackLightBody;
    public int BacklIghtMaterialIndex;
    public GameObject BrakeFlare;
    public GameObject CarPickParticleInTemplates, CarParticleInEnv;
    /// <summary>Set on a car the phone delivered.</summary>
    public bool CalledByMobile;
    public bool WaterTriggeredWithOutSpawn;
    /// <summary>The car's sound group, found by <see cref="audioName"/> on first use.</summary>
    public GameObject AllAudioSources;
    public string audioName = "";

    static readonly Color BrakeLit = new(1f, 1f, 1f, 1f);
    static readonly Color BrakeDark = new(0f, 0f, 0f, 1f);

    protected override void OnEnable()
    {
        if (BrakeFlare) BrakeFlare.SetActive(false);
    }

    public void BrakeOn() => SetBrakeLight(BrakeLit);

    public void BrakeOff() => SetBrakeLight(BrakeDark);

    void SetBrakeLight(Color emission)
    {
        if (!BackLightBody) return;
        var slots = BackLightBody.materials;
        if (BacklIghtMaterialIndex < 0 || BacklIghtMaterialIndex >= slots.Length) return;
        // This car's own copy, so other cars sharing the paint do not light up with it.
        BackLightBody.GetMaterialInstance(BacklIghtMaterialIndex).SetColor("_EmissionColor", emission);
    }

    public void ChekAudioSource()
    {
        if (AllAudioSources) return;
        AllAudioSources = FindByName(gameObject, audioName);
    }

    /// <summary>The first direct child of <paramref name="parent"/> with that name, or null.</summary>
    public static GameObject FindByName(GameObject parent, string name)
    {
        if (!parent) return null;
        var children = parent.transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].gameObject.name == name) return children[i].gameObject;
        return null;
    }
}
