using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A showroom car's lamps breathing: the back and front lamp materials' emission eases towards
/// black, then towards white, flipping about every 0.7 s, and the lamps' flares follow their brightness.
/// </summary>
public class LightEmission : Behaviour
{
    public Renderer Body;
    /// <summary>Where the back lamps are drawn when they are not a slot of <see cref="Body"/> (null = the body).</summary>
    public Renderer BackBody;
    public GameObject[] Lightflares = Array.Empty<GameObject>();
    public float MaxBrightnessOfLightFlares = 1f;
    public List<Material> materials = new();
    public int FrontLightIndex, BackLightIndex;
    public float lerpTime;
    public bool isTransitioningToBlack = true;

    [NonSerialized] Material front, back;
    [NonSerialized] LensFlare[] flares = Array.Empty<LensFlare>();

    static readonly Color OpaqueBlack = new(0f, 0f, 0f, 1f), OpaqueWhite = new(1f, 1f, 1f, 1f);

    protected override void Start()
    {
        flares = new LensFlare[Lightflares.Length];
        for (int i = 0; i < Lightflares.Length; i++)
        {
            var go = Lightflares[i];
            if (!go) continue;
            go.SetActive(true);
            flares[i] = go.GetComponent<LensFlare>();
            if (flares[i]) flares[i].brightness = 0f;
        }
        // This car's own copies, so the model's other cars (and the driven one) keep their lamps.
        back = Slot(BackBody ? BackBody : Body, BackLightIndex);
        front = Slot(Body, FrontLightIndex);
        materials.Clear();
        if (back != null) materials.Add(back);
        if (front != null) materials.Add(front);
    }

    static Material Slot(Renderer r, int index)
        => r && index >= 0 && index < r.materials.Length ? r.GetMaterialInstance(index) : null;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        Step(back, dt);
        Step(front, dt);
    }

    void Step(Material m, float dt)
    {
        lerpTime = Mathf.Clamp01(lerpTime + 0.5f * dt);
        if (m != null)
        {
            var c = m.GetColor("_EmissionColor");
            var target = isTransitioningToBlack ? OpaqueBlack : OpaqueWhite;
            c = c + (target + c * -1f) * lerpTime;
            m.SetColor("_EmissionColor", c);
            float lum = Mathf.Clamp01(0.299f * c.r + 0.587f * c.g + 0.114f * c.b);
            for (int i = 0; i < flares.Length; i++)
                if (flares[i]) flares[i].brightness = lum * MaxBrightnessOfLightFlares;
        }
        if (lerpTime >= 0.7f)
        {
            lerpTime = 0f;
            isTransitioningToBlack = !isTransitioningToBlack;
        }
    }
}
