using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// One on-screen driving control (gas, brake, a steering arrow, handbrake, nitro). Turns a held
/// finger into a smoothed value <see cref="input"/> between 0 and 1: it rises while the control is
/// held and falls back when it is let go, at the rates of the car package's settings.
/// </summary>
public class KVC_UIController : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The control that started last; the nitro reads the finger-on-gas flag through it.</summary>
    static readonly NewestWins<KVC_UIController> single = new();
    public static KVC_UIController instance => single.Current;

    VehicleSettings settings;
    Button button;
    Slider slider;

    public float input;
    /// <summary>This is the gas control.</summary>
    public bool gasBTn;
    /// <summary>A finger (or a key) holds the control.</summary>
    public bool pressing;
    /// <summary>This is the nitro control.</summary>
    public bool Nos;
    /// <summary>A nitro burn runs: the gas and nitro controls stay held until it ends.</summary>
    public bool NosRuning;
    /// <summary>The player's finger is really on the gas (not just held by the nitro).</summary>
    public bool GasButtonClickd;
    /// <summary>While set the control outputs 0.8 whatever the finger does (the game drives the car).</summary>
    public bool ForceInput;

    VehicleSettings Settings => settings ??= VehicleSettings.Instance;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        slider = GetComponent<Slider>();
    }

    protected override void Start() => single.Claim(this);

    protected override void OnDestroy()
    {
        single.Release(this);
    }

    public void OnPointerDown(PointerEventData eventData) => Press();

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>What a finger landing on the control does.</summary>
    public void Press() => pressing = true;

    /// <summary>What a finger leaving the control does: during a nitro burn the gas and nitro stay held.</summary>
    public void Release()
    {
        if (NosRuning && (gasBTn || Nos)) return;
        pressing = false;
    }

    public void GasButtonClicked() => GasButtonClickd = true;

    public void GasButtonUnclicked() => GasButtonClickd = false;

    public void BreakDown()
    {
        var attrs = PlayerCarAttributes();
        if (attrs) attrs.BrakeOn();
    }

    public void BreakUp()
    {
        var attrs = PlayerCarAttributes();
        if (attrs) attrs.BrakeOff();
    }

    static CarAttributes PlayerCarAttributes()
    {
        var reg = VehicleSceneRegistry.Current;
        var car = reg ? reg.activePlayerVehicle : null;
        return car ? car.GetComponent<CarAttributes>() : null;
    }

    protected override void OnDisable()
    {
        pressing = false;
        input = 0f;
    }

    protected override void Update()
    {
        if (ForceInput)
        {
            input = 0.8f;
            return;
        }
        if (button && !button.interactable)
        {
            input = 0f;
            pressing = false;
            return;
        }
        if (slider && !slider.interactable)
        {
            input = 0f;
            pressing = false;
            slider.value = 0f;
            return;
        }
        if (slider)
        {
            input = pressing ? slider.value : 0f;
            slider.value = input;
        }
        else
        {
            var s = Settings;
            if (pressing) input += Time.deltaTime * s.UIButtonSensitivity;
            else input -= Time.deltaTime * s.UIButtonGravity;
        }
        input = Mathf.Clamp01(input);
    }
}
