using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Nitro charges on top of the car's own reservoir: a press of the nitro control starts one burn
/// (gas and nitro held by the game) that runs until the reservoir is nearly empty and costs one
/// charge; with none left a press on a full reservoir offers a video for two more. A press that
/// starts nothing gives no boost at all.
/// </summary>
public sealed class nosController : Behaviour
{
    public const string ChargesKey = "nitro";
    public const int StartCharges = 2, VideoCharges = 2;
    public const float ReadyLevel = 0.97f, VideoOfferLevel = 0.95f, EndLevel = 0.05f;
    public const string NoChargesLabel = "AD";

    static readonly NewestWins<nosController> single = new();
    /// <summary>The scene's nitro controller: the one that started last.</summary>
    public static nosController _instance => single.Current;

    public KVC_UIController gasBtn, nosBtn;
    public Button nos;
    /// <summary>Charges left, or "AD".</summary>
    public Text nosvalue;
    public MiniGameController MinigameController;
    /// <summary>The reservoir gauge on the HUD.</summary>
    public Image NosFillImage;
    public ScenesController sceneCNTLR;

    [System.NonSerialized] bool wasPressed;

    public static int Charges
    {
        get => Prefs.GetInt(ChargesKey, 0);
        set => Prefs.SetInt(ChargesKey, value);
    }

    /// <summary>A burn is running.</summary>
    public bool Burning => nosBtn && nosBtn.NosRuning;

    float Gauge
    {
        get
        {
            var car = Car();
            return car ? car.NoS / 100f : 0f;
        }
    }

    protected override void Start()
    {
        single.Claim(this);
        Charges = StartCharges;
        if (!sceneCNTLR) sceneCNTLR = ScenesController.Instance;
        ShowCharges();
    }

    protected override void OnDestroy()
    {
        single.Release(this);
    }

    VehicleController Car()
    {
        var w = sceneCNTLR ? sceneCNTLR : ScenesController.Instance;
        return w && w.tempCar ? w.tempCar.GetComponent<VehicleController>() : null;
    }

    protected override void Update()
    {
        float gauge = Gauge;
        if (NosFillImage) NosFillImage.fillAmount = gauge;
        if (Burning && gauge < EndLevel) ExitNos();
    }

    // After every control has read its finger or key this frame.
    protected override void LateUpdate()
    {
        // A finger, the mouse or the key landing on the nitro control is the button press.
        bool pressed = nosBtn && nosBtn.pressing;
        if (pressed && !wasPressed && !Burning)
        {
            Boost();
            if (!Burning)
            {
                // Nothing started: the control gives no boost on its own.
                nosBtn.pressing = false;
                nosBtn.input = 0f;
                pressed = false;
            }
        }
        wasPressed = pressed;
        bool burning = Burning;
        Flames(burning);
        if (nos && nos.targetGraphic && burning != tinted)
        {
            tinted = burning;
            if (burning) restColour = nos.targetGraphic.color;
            nos.targetGraphic.color = burning ? BurningColour : restColour;
        }
    }

    /// <summary>The nitro button lights up while a burn runs.</summary>
    public static readonly Color BurningColour = new(0.25f, 0.55f, 1f, 0.95f);
    [System.NonSerialized] bool tinted;
    [System.NonSerialized] Color restColour;

    public void Boost()
    {
        float gauge = Gauge;
        if (Charges <= 0)
        {
            if (!Burning && gauge > VideoOfferLevel) NitroAdd();
            return;
        }
        if (Burning || gauge <= ReadyLevel) return;
        Charges -= 1;
        if (gasBtn) { gasBtn.pressing = true; gasBtn.NosRuning = true; }
        if (nosBtn) { nosBtn.NosRuning = true; nosBtn.pressing = true; }
        wasPressed = true;
        Flames(true);
        ShowCharges();
        if (FireBase_Event.instance) FireBase_Event.instance.Log_FB_Event("NosBtnClick");
    }

    public void ExitNos()
    {
        if (nosBtn) { nosBtn.pressing = false; nosBtn.NosRuning = false; }
        if (gasBtn)
        {
            gasBtn.NosRuning = false;
            if (!gasBtn.GasButtonClickd && !GasKeyHeld()) gasBtn.pressing = false;
        }
        Flames(false);
    }

    // The keys press the gas control like a finger; a held W is the player really on the gas.
    static bool GasKeyHeld() => Input.GetKey(Key.W) || Input.GetKey(Key.Up) || Input.GetAxis(GamepadAxis.RightTrigger) > 0.3f;

    public void CheckNos()
    {
        if (Charges != 0) return;
        if (nos) nos.interactable = true;
        Charges = 1;
        ShowCharges();
    }

    public void NitroAdd()
    {
        var ads = AdsManager.Instance;
        if (ads) ads.ShowRewardedWithLoading(NitroAfterAd, true);
    }

    public void NitroAfterAd()
    {
        if (nos) nos.interactable = true;
        Charges = VideoCharges;
        ShowCharges();
    }

    public void nosPressed()
    {
        if (Charges > 0 && gasBtn) gasBtn.pressing = true;
    }

    public void nosReleased()
    {
        var any = KVC_UIController.instance;
        if (Charges > 0 && gasBtn && !(any && any.GasButtonClickd)) gasBtn.pressing = false;
    }

    /// <summary>Charges changed elsewhere (a pickup): the label follows.</summary>
    public void ShowCharges()
    {
        if (nosvalue) nosvalue.text = Charges > 0 ? Charges.ToString() : NoChargesLabel;
    }

    void Flames(bool on)
    {
        var car = Car();
        if (!car) return;
        var flames = NitroFlames.Of(car.gameObject);
        if (flames && flames.activeSelf != on) flames.SetActive(on);
    }
}

/// <summary>Blue exhaust flames shown while a nitro burn runs.</summary>
public static class NitroFlames
{
    public const string Name = "NosFlames";
    static Material fire;
    static Material Fire => fire ??= new Material("Nitro Flame", new Color(0.45f, 0.7f, 1f, 0.9f)) { transparent = true, additive = true, unlit = true, glossiness = 0f };

    /// <summary>The car's flames, built on first use behind its body.</summary>
    public static GameObject Of(GameObject car)
    {
        var found = CarAttributes.FindByName(car, Name);
        if (found) return found;
        var go = new GameObject(Name);
        go.transform.SetParent(car.transform, false);
        float back = -2.2f, height = 0.45f;
        var bodies = car.GetComponent<CarBodiesHolder>();
        var mr = bodies && bodies.NormalBody ? bodies.NormalBody.GetComponent<MeshRenderer>() : null;
        if (mr && mr.mesh != null)
        {
            var b = mr.mesh.bounds;
            back = b.min.Z - 0.1f;
            height = b.min.Y + 0.35f;
        }
        for (int side = -1; side <= 1; side += 2)
        {
            var jet = new GameObject("Jet");
            jet.transform.SetParent(go.transform, false);
            jet.transform.localPosition = new Vector3(0.4f * side, height, back);
            jet.transform.localRotation = Rot.Euler(0f, 180f, 0f);
            var ps = jet.AddComponent<ParticleSystem>();
            ps.main.loop = true;
            ps.main.startLifetime = new MinMax(0.15f, 0.3f);
            ps.main.startSpeed = new MinMax(7f, 11f);
            ps.main.startSize = new MinMax(0.45f, 0.8f);
            ps.main.startColor = new MinMaxColor(new Color(0.35f, 0.6f, 1f, 1f), new Color(0.75f, 0.9f, 1f, 1f));
            ps.main.simulationSpace = ParticleSystemSimulationSpace.Local;
            ps.main.maxParticles = 120;
            ps.emission.rateOverTime = 220f;
            ps.shape.shapeType = ParticleSystemShapeType.Cone;
            ps.shape.angle = 6f;
            ps.shape.radius = 0.06f;
            ps.sizeOverLifetime.enabled = true;
            ps.sizeOverLifetime.startMultiplier = 1f;
            ps.sizeOverLifetime.endMultiplier = 0.3f;
            ps.renderer.material = Fire;
        }
        go.SetActive(false);
        return go;
    }
}
