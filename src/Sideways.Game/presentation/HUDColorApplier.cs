/*
 * Recolours a list of HUD images from the player inventory once at Start, and again whenever
 * ApplyColor is called through the shared instance.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Tints the driving HUD's accent images in the paint colour last chosen in the garage.</summary>
public class HUDColorApplier : Behaviour
{
    static readonly FirstWins<HUDColorApplier> single = new();
    public static HUDColorApplier instance => single.Current;
    public static HUDColorApplier Instance => single.Current;

    public List<Image> HUDElements = new();

    protected override void Awake() => single.Claim(this);

    protected override void OnDestroy() => single.Release(this);

    protected override void Start()
    {
        // Without an inventory the images keep the colours they already have.
        var profile = PlayerInventory.Instance;
        if (profile) ApplyColor(profile.CurrentHUDColor);
    }

    public void ApplyColor(Color c)
    {
        // Null entries are skipped; the whole colour is replaced, alpha included.
        for (int i = 0; i < HUDElements.Count; i++)
            if (HUDElements[i]) HUDElements[i].color = c;
    }
}
