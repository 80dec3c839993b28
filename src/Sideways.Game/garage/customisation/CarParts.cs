using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A car's exchangeable parts and its saved customisation record: the four wheel anchors, the
/// spoilers, the neon under the car, body, rim and spoiler paint, the drift smoke and the light
/// trails of the rear lamps. On the driven car and on the showroom's display models alike; a
/// display model (<see cref="isDummyCar"/>) has no smoke or trails.
/// </summary>
public sealed class CarParts : Behaviour
{
    public const string AnchorName = "CustomWheel", SpoilerName = "Spoilers", NeonName = "Neo", TrailName = "TrailLight";
    public static CarParts instance;

    public bool isDummyCar;
    public VehicleController Car;
    public Vector3 bounds;
    public Transform FL, FR, RL, RR;
    public List<MeshRenderer> CarMat = new();
    public bool HasParent;
    public int CarNumber;
    public string RimMaterialName = "Wheel Metal", BodyMaterialName = "Paint";
    public int CurrentTyer, CurrentSpolier, CurrentColor, CurrentSmoke, CurrentTrailLight, CurrentNeo, CurretRimColor, SpoilerColorIndex;
    public List<GameObject> Spoliers = new();
    public bool OffTyres;
    public GameObject Neo;
    public List<Material> MatNeo = new();
    public Light NeoLight;
    public Material SpoilerMat;
    public List<Material> Wheelmat = new();
    public List<ParticleSystem> Smokes = new();
    public List<TrailRenderer> Trails = new();
    public int MatNo;
    public SaveData SaveData = new();
    public CarSpec spec;
    /// <summary>The body colour the car had before any customisation colour (the garage's paint).</summary>
    public Color FactoryColour = Color.white;
    /// <summary>A colour was tried on and not saved: leaving puts <see cref="FactoryColour"/> back.</summary>
    public bool ColourPreviewed;

    /// <summary>The wheel model on each anchor now (null: the car's own wheel).</summary>
    public GameObject FittedWheel { get; private set; }

    static CarParts() => Runtime.RegisterReset(() => instance = null);

    public Transform[] Anchors => new[] { FL, FR, RL, RR };

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        // A little after creation, so the scene has placed and tuned the car first.
        Invoke(nameof(LoadSave), 0.1f);
    }

    /// <summary>Builds the parts onto a car or display model whose tyre visuals are <paramref name="tyres"/>.</summary>
    public static CarParts Equip(GameObject car, CarSpec spec, IReadOnlyList<GameObject> tyres, Transform body, bool dummy)
    {
        var parts = car.GetComponent<CarParts>() ?? car.AddComponent<CarParts>();
        parts.isDummyCar = dummy;
        parts.spec = spec;
        parts.CarNumber = spec.Index;
        parts.Car = car.GetComponent<VehicleController>();
        parts.bounds = new Vector3(spec.Size.Width, spec.Size.Height, spec.Size.Length);
        var anchors = new Transform[4];
        for (int i = 0; i < 4 && i < tyres.Count; i++)
        {
            if (!tyres[i]) continue;
            var a = tyres[i].transform.Find(AnchorName);
            if (!a)
            {
                var go = new GameObject(AnchorName);
                go.layer = tyres[i].layer;
                go.transform.SetParent(tyres[i].transform, false);
                a = go.transform;
            }
            anchors[i] = a;
        }
        (parts.FL, parts.FR, parts.RL, parts.RR) = (anchors[0], anchors[1], anchors[2], anchors[3]);
        parts.CarMat.Clear();
        var bodyRenderer = body ? body.GetComponent<MeshRenderer>() : null;
        if (bodyRenderer != null) parts.CarMat.Add(bodyRenderer);
        parts.FactoryColour = parts.BodyColour();
        body ??= car.transform;
        CustomParts.BuildSpoilers(parts, body, bodyRenderer);
        CustomParts.BuildNeon(parts, car.transform);
        if (!dummy)
        {
            parts.Smokes.Clear();
            foreach (var ps in car.GetComponentsInChildren<ParticleSystem>(true))
                if (Array.IndexOf(CarFactory.SmokeNames, ps.gameObject.name) >= 0) parts.Smokes.Add(ps);
            CustomParts.BuildTrails(parts, car.transform);
            // The smoke the colour goes to: the rear tyres smoke while they slide.
            if (parts.Car && parts.Smokes.Count >= 2 && !car.GetComponent<TyreEffects>())
            {
                var fx = car.AddComponent<TyreEffects>();
                fx.car = parts.Car;
                fx.smokeLeft = parts.Smokes[0];
                fx.smokeRight = parts.Smokes[1];
            }
        }
        return parts;
    }

    /// <summary>Reads the car's record (a fresh one without a file) and puts every saved choice on the car.</summary>
    public void LoadSave()
    {
        SaveData = SaveData.Load(CarNumber);
        CurrentTyer = SaveData.CurrentTyerIndex;
        CurrentColor = SaveData.CurrentColorIndex;
        CurrentNeo = SaveData.NeoIndex;
        CurrentSpolier = SaveData.CurrentSpolierIndex;
        CurrentSmoke = SaveData.CurrentSmokeIndex;
        CurrentTrailLight = SaveData.TrailLightIndex;
        CurretRimColor = SaveData.CurrentRimColor;
        SpoilerColorIndex = SaveData.SpolierColorIndex;
        LoadAppliedWheels();
        ApplyLook();
    }

    public void LoadAppliedWheels()
    {
        var wheels = ChangableWheels.Instance;
        var entry = wheels?.At(CurrentTyer) as ChangableWheel ?? wheels?.At(0) as ChangableWheel;
        if (wheels != null && wheels.At(CurrentTyer) == null) Log.Warn($"{SaveData.FileName(CarNumber)} names wheel {CurrentTyer}, which the table does not have; the first wheel is fitted.");
        ChangeWheels(entry?.wheel, false);
        SetNeoColor();
    }

    /// <summary>Body, rim and spoiler paint, the spoiler, smoke and trails from the current indices.</summary>
    public void ApplyLook()
    {
        var body = ColorChange.Instance?.At(CurrentColor) as ColorCh;
        if (CurrentColor > 0 && body != null) ChangeColor(body.color);
        else if (ColourPreviewed) ChangeColor(FactoryColour);
        ColourPreviewed = false;
        var rim = ChangeRimColor.Instance?.At(CurretRimColor) as ColorCh;
        if (CurretRimColor > 0 && rim != null) RimColor(rim.color);
        LoadChangeSpoilers(CurrentSpolier);
        ApplySpoilerColour(SpoilerColorIndex);
        SetSmokeColor();
        if (TrailLightColor.Instance?.At(CurrentTrailLight) is ColorCh t) ChangeTrailLigh(t.color);
    }

    /// <summary>Fits <paramref name="wheel"/> to the four anchors (null: the car's own wheel shows).</summary>
    public void ChangeWheels(GameObject wheel, bool applyRadius)
    {
        FittedWheel = wheel;
        Wheelmat.Clear();
        var root = transform;
        foreach (var anchor in Anchors)
        {
            if (!anchor) continue;
            for (int i = anchor.childCount - 1; i >= 0; i--)
            {
                var old = anchor.GetChild(i).gameObject;
                old.SetActive(false);
                old.transform.SetParent(null, false);
                Destroy(old);
            }
            var tyre = anchor.parent;
            var fittedRim = tyre ? tyre.Find(RimCatalogue.RimObjectName) : null;
            if (fittedRim) fittedRim.gameObject.SetActive(wheel == null);
            if (wheel == null) continue;
            var copy = Instantiate(wheel, anchor);
            copy.name = wheel.name;
            copy.layer = anchor.gameObject.layer;
            copy.transform.localPosition = Vector3.Zero;
            copy.transform.localRotation = Quaternion.Identity;
            var scale = spec != null ? new Vector3(spec.WheelWidth + 0.1f, spec.WheelRadius * 1.01f, spec.WheelRadius * 1.01f) : Vector3.One;
            // Right-hand wheels are mirrored so twisted spokes turn the same way on both sides.
            if (root.InverseTransformPoint(anchor.position).X > 0f) scale.X = -scale.X;
            copy.transform.localScale = scale;
            var r = copy.GetComponent<MeshRenderer>();
            if (r != null && r.materials.Length > 1)
            {
                var mats = r.materials;
                mats[1] = new Material(mats[1]);
                r.materials = mats;
                Wheelmat.Add(mats[1]);
            }
        }
        if (OffTyres) foreach (var a in Anchors) if (a) a.gameObject.SetActive(false);
    }

    public void ChangeColor(Color c)
    {
        for (int i = 0; i < CarMat.Count; i++)
        {
            var r = CarMat[i];
            if (r == null || MatNo >= r.materials.Length) continue;
            r.materials[MatNo].SetColor("_Color", c);
        }
        var attributes = GetComponent<CarAttributes>();
        if (attributes && attributes.BodyDestroyedMaterial != null) attributes.BodyDestroyedMaterial.color = c;
        if (SpoilerColorIndex == 0 && SpoilerMat != null) SpoilerMat.color = c;
    }

    public void RimColor(Color c)
    {
        foreach (var m in Wheelmat) m.SetColor("_BaseColor", c);
    }

    public void ChangeSpoiler(int index)
    {
        for (int i = 0; i < Spoliers.Count; i++) if (Spoliers[i]) Spoliers[i].SetActive(i == index);
    }

    /// <summary>Shows spoiler <paramref name="index"/> only when that spoiler is unlocked.</summary>
    public void LoadChangeSpoilers(int index)
    {
        var table = ChangeSpolier.Instance;
        bool ok = table?.At(index) is { Unlocked: true };
        ChangeSpoiler(ok ? index : -1);
    }

    public void ApplySpoilerColour(int index)
    {
        if (SpoilerMat == null) return;
        if (index > 0 && SpoilerColor.Instance?.At(index) is ColorCh c) SpoilerMat.color = c.color;
        else SpoilerMat.color = BodyColour();
    }

    internal Color BodyColour()
    {
        var r = CarMat.Count > 0 ? CarMat[0] : null;
        return r != null && MatNo < r.materials.Length ? r.materials[MatNo].color : Color.white;
    }

    public void ChangeSmokeColor(Color c)
    {
        if (isDummyCar) return;
        foreach (var ps in Smokes)
        {
            if (!ps) continue;
            ps.main.startColor = new MinMaxColor(new Color(c.r * 0.85f, c.g * 0.85f, c.b * 0.85f, 0.6f), new Color(c.r, c.g, c.b, 0.75f));
        }
    }

    public void SetSmokeColor()
    {
        if (isDummyCar) return;
        if (ChangeSmoke.Instance?.At(CurrentSmoke) is ColorCh s) ChangeSmokeColor(s.color);
    }

    public void ChangeNeoLight(Color c, Color e)
    {
        if (!Neo) return;
        Neo.SetActive(true);
        // Twice as bright in the gamma space the glow is drawn in.
        float k = MathF.Pow(2f, 1f / 2.2f);
        foreach (var m in MatNeo)
        {
            m.SetColor("_Color", c);
            m.SetColor("_EmissionColor", new Color(e.r * k, e.g * k, e.b * k, e.a * k));
        }
        if (NeoLight) NeoLight.color = c;
    }

    /// <summary>Neon shows only for a chosen, unlocked colour; entry 0 is no neon.</summary>
    public void SetNeoColor()
    {
        if (!Neo) return;
        Neo.SetActive(false);
        var neo = ChangeNeo.Instance;
        if (neo == null || !neo.AnyUnlocked()) return;
        if (neo.At(CurrentNeo) is NeoColor n && n.Unlocked && !n.IsOff) ChangeNeoLight(n.colorN, n.ColorE);
    }

    public void ChangeTrailLigh(Color c)
    {
        foreach (var t in Trails)
        {
            if (!t) continue;
            t.startColor = c.WithAlpha(0.9f);
            t.endColor = c.WithAlpha(0f);
        }
    }

    /// <summary>Stores <paramref name="CurrentNumber"/> for the category open now and writes the record whole.</summary>
    public void SaveCustomization(int CurrentNumber, bool SpoilerSlected) => SaveCustomization(Modifications.CurrentSelection, CurrentNumber);

    public void SaveCustomization(int category, int index)
    {
        switch (category)
        {
            case CustomTables.Wheels: SaveData.CurrentTyerIndex = CurrentTyer = index; break;
            case CustomTables.BodyColours: SaveData.CurrentColorIndex = CurrentColor = index; break;
            case CustomTables.Spoilers: SaveData.CurrentSpolierIndex = CurrentSpolier = index; break;
            case CustomTables.RimColours: SaveData.CurrentRimColor = CurretRimColor = index; break;
            case CustomTables.TrailLights: SaveData.TrailLightIndex = CurrentTrailLight = index; break;
            case CustomTables.SmokeColours: SaveData.CurrentSmokeIndex = CurrentSmoke = index; break;
            case CustomTables.NeonColours: SaveData.NeoIndex = CurrentNeo = index; break;
            case CustomTables.SpoilerColours: SaveData.SpolierColorIndex = SpoilerColorIndex = index; break;
            default: return;
        }
        SaveData.Save(CarNumber);
    }
}
