using Sideways.Engine;

namespace Sideways.Game;

/// <summary>Gives the particles on its object their own material in a set draw order (smoke before the glass).</summary>
public class ForceRenderQueue : Behaviour
{
    public int renderQueue = 1800;

    protected override void Start()
    {
        var r = GetComponent<ParticleSystemRenderer>();
        if (r == null || r.sharedMaterial == null) return;
        r.material = new Material(r.sharedMaterial) { renderQueue = renderQueue };
    }
}
