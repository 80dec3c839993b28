namespace Sideways.Engine;

/// <summary>
/// A glow drawn where its object is (head lamps, brake lights, street lamps): an additive soft
/// disc facing the camera, hidden by anything in front of it. Brightness 0 shows nothing.
/// </summary>
public sealed class LensFlare : Behaviour, IRegistrySlot
{
    public float brightness = 1f;
    public Color color = Color.white;
    /// <summary>World size of the glow at brightness 1.</summary>
    public float size = 1f;

    [NonSerialized] int slot;
    int IRegistrySlot.RegistrySlot { get => slot; set => slot = value; }

    protected internal override void OnEnable() => RenderWorld.flares.Add(this);
    protected internal override void OnDisable() => RenderWorld.flares.Remove(this);
}
