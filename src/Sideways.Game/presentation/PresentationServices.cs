using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// What every scene shows on top of itself, made once a run: the screen effect, the fade in from
/// black as a scene appears, and the frame-rate readout that F3 shows and hides.
/// </summary>
public static class PresentationServices
{
    /// <summary>Draw orders: the effect under every screen, the readout and the fade over all of them.</summary>
    public const int EffectOrder = -100, FpsOrder = 950, SceneFadeOrder = 1000;

    public static void Ensure()
    {
        if (!PostProcessorShared.instance && EngineObject.FindObjectOfType<PostProcessorShared>(true) == null)
            PostProcessorShared.Build(EffectOrder);
        if (!SceneFade.Current) SceneFade.Build(SceneFadeOrder);
        if (!FpsToggle.Current) FpsToggle.Build(FpsOrder);
    }
}

/// <summary>Each scene that loads starts black and fades in, so a scene change never cuts hard.</summary>
public sealed class SceneFade : Behaviour
{
    static readonly FirstWins<SceneFade> single = new();
    public static SceneFade Current => single.Current;

    public FadeInOut fade;

    protected override void Awake()
    {
        if (single.Claim(this)) DontDestroyOnLoad(gameObject);
    }

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void OnDestroy() => single.Release(this);

    void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (mode != LoadSceneMode.Single || !fade) return;
        fade.gameObject.SetActive(false);
        fade.gameObject.SetActive(true);
    }

    public static SceneFade Build(int order)
    {
        var canvas = Widgets.Canvas("SceneFadeCanvas", order);
        var owner = canvas.gameObject.AddComponent<SceneFade>();
        var black = Ui.Panel("SceneFade", canvas.transform, Color.black);
        // It never takes a click or a key: play can go on under the last of the fade.
        black.raycastTarget = false;
        var f = black.gameObject.AddComponent<FadeInOut>();
        f.fadeInTime = 0f;
        f.visibleDelay = 0.1f;
        f.fadeOutTime = 0.4f;
        f.ignoreTimeScale = true;
        black.gameObject.SetActive(false);
        owner.fade = f;
        return owner;
    }
}

/// <summary>Shows and hides the frame-rate readout with F3.</summary>
public sealed class FpsToggle : Behaviour
{
    static readonly FirstWins<FpsToggle> single = new();
    public static FpsToggle Current => single.Current;

    public const Key ToggleKey = Key.F3;
    public GameObject readout;

    protected override void Awake()
    {
        if (single.Claim(this)) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() => single.Release(this);

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey)) Toggle();
    }

    public void Toggle()
    {
        if (readout) readout.SetActive(!readout.activeSelf);
    }

    public static FpsToggle Build(int order)
    {
        var canvas = Widgets.Canvas("FpsCanvas", order);
        var owner = canvas.gameObject.AddComponent<FpsToggle>();
        // Bottom left, under everything else there: small enough to leave the controls readable.
        var plate = Widgets.Plate("FpsReadout", canvas.transform, BottomLeft, new Vector2(80f, 15f), new Vector2(150f, 26f));
        var text = Widgets.Label("FpsText", plate.transform, "", 18, Centre, new Vector2(-8f, 0f), new Vector2(120f, 24f), Theme.Accent, bold: true);
        Widgets.Label("FpsKey", plate.transform, "F3", 13, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(24f, 18f), Theme.Muted);
        plate.gameObject.AddComponent<FPSDisplay>().fpsText = text;
        plate.gameObject.SetActive(false);
        owner.readout = plate.gameObject;
        return owner;
    }
}
