using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The screen effect (a soft dark edge over the 3D world, under every screen), kept across scenes so
/// the menu's "HD effects" switch holds everywhere. Its object being shown is the effect being on.
/// </summary>
public class PostProcessorShared : Behaviour
{
    static readonly FirstWins<PostProcessorShared> single = new();
    public static PostProcessorShared instance => single.Current;
    public static PostProcessorShared Instance => single.Current;

    protected override void Awake() => Keep();

    // Also called by the builder: a switched-off effect never wakes, yet must outlive its scene.
    void Keep()
    {
        if (single.Claim(this)) DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy() => single.Release(this);

    /// <summary>Whether the effect shows.</summary>
    public bool On => gameObject.activeSelf;

    /// <summary>Shows or hides the effect (the caller stores the choice).</summary>
    public void SetOn(bool on)
    {
        if (gameObject.activeSelf != on) gameObject.SetActive(on);
    }

    public void Toggle() => SetOn(!On);

    /// <summary>The effect as a canvas drawn before every screen; shown as the stored choice says.</summary>
    public static PostProcessorShared Build(int order)
    {
        var canvas = Widgets.Canvas("PostProcessorShared", order);
        var edge = Ui.Image("Vignette", canvas.transform, Color.white, SpriteArt.Vignette);
        edge.raycastTarget = false;
        edge.rectTransform.Stretch();
        var effect = canvas.gameObject.AddComponent<PostProcessorShared>();
        effect.Keep();
        var profile = PlayerInventory.Instance;
        effect.SetOn(profile && profile.GetHDMode() == 1);
        return effect;
    }
}
