using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// A car model for the showroom: the catalogue car's body and wheels without its physics. It
/// shares the car's materials, so paint and finish show on it, and it shows suspension height,
/// camber and rims the way the driven car will.
/// </summary>
public sealed class DisplayCar : Behaviour
{
    public CarSpec spec;
    public Transform body;
    public GameObject[] tyres = Array.Empty<GameObject>();
    public float suspension, camber;
    public int rims;
    public bool rimsFitted;
    /// <summary>The detail view's look-at points on this car, made the first time it is looked at.</summary>
    public Transform[] parts;
    bool camberSet;

    public void SetSuspension(float travel)
    {
        travel = CarTuning.ClampSuspension(travel);
        if (travel == suspension && body && body.localPosition.Y == travel - (spec?.SuspensionTravel ?? travel)) return;
        suspension = travel;
        // The body rises by the extra travel; the tyres stay on the podium.
        if (body && spec != null) body.localPosition = new Vector3(0f, suspension - spec.SuspensionTravel, 0f);
    }

    public void SetCamber(float degrees)
    {
        degrees = CarTuning.ClampCamber(degrees);
        if (degrees == camber && camberSet) return;
        camber = degrees;
        camberSet = true;
        for (int i = 0; i < tyres.Length; i++)
        {
            if (!tyres[i]) continue;
            float side = i % 2 == 0 ? -1f : 1f;
            tyres[i].transform.localRotation = Rot.AngleAxis(-side * camber, Vec.Forward);
        }
    }

    public void FitRims(int index, List<GameObject> fitted = null)
    {
        rims = RimCatalogue.Clamp(index);
        RimCatalogue.Fit(tyres, rims, spec, fitted);
        rimsFitted = true;
    }

    /// <summary>Builds the display model of <paramref name="template"/> under <paramref name="parent"/>.</summary>
    public static DisplayCar Build(GameObject template, CarSpec spec, Transform parent, string name)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        var display = root.AddComponent<DisplayCar>();
        display.spec = spec;
        var bodyGroup = new GameObject("Body");
        bodyGroup.transform.SetParent(root.transform, false);
        display.body = bodyGroup.transform;
        var paintwork = CopyRenderer(template.transform.Find(CarFactory.BodyName), bodyGroup.transform, "Paintwork");
        var lamps = CopyRenderer(template.transform.Find(CarFactory.BrakeLightsName), bodyGroup.transform, "Lamps");
        ShowroomLights.Attach(bodyGroup, paintwork, lamps);

        var tyres = new GameObject[CarFactory.WheelNames.Length];
        for (int i = 0; i < tyres.Length; i++)
        {
            var source = template.transform.Find(CarFactory.WheelNames[i]);
            var wheel = new GameObject(CarFactory.WheelNames[i]);
            wheel.transform.SetParent(root.transform, false);
            wheel.transform.localPosition = CarFactory.WheelMount(spec, i) - new Vector3(0f, spec.SuspensionTravel * 0.5f, 0f);
            var tyre = CopyRenderer(source ? source.Find(CarFactory.TyreName) : null, wheel.transform, CarFactory.TyreName);
            tyres[i] = tyre ?? wheel;
            if (tyre) tyre.transform.localPosition = Vector3.Zero;
        }
        display.tyres = tyres;
        display.suspension = spec.SuspensionTravel;
        return display;
    }

    static GameObject CopyRenderer(Transform source, Transform parent, string name)
    {
        var r = source ? source.GetComponent<MeshRenderer>() : null;
        if (r == null) return null;
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = source.localPosition;
        go.transform.localRotation = source.localRotation;
        var copy = go.AddComponent<MeshRenderer>();
        copy.mesh = r.mesh;
        copy.materials = r.materials;
        return go;
    }
}

/// <summary>The showroom's turntable: turns slowly, and faces the car to the front while a tuning close-up is open.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 9f;
    public float angle = 20f;

    protected override void Update()
    {
        var ui = UserInterface.Instance;
        float dt = Time.deltaTime;
        if (ui && (ui.TuningOpen || (Modifications.instance && Modifications.instance.CategoryOpen))) angle += Mathf.DeltaAngle(angle, 0f) * Mathf.Clamp01(4f * dt);
        else angle = Mathf.Repeat(angle + degreesPerSecond * dt, 360f);
        transform.localRotation = Rot.Euler(0f, angle, 0f);
    }
}

/// <summary>A small settle as a display model appears: it drops in from a little above the podium.</summary>
public sealed class DisplayPop : Behaviour
{
    public float seconds = 0.35f;
    float t;

    protected override void OnEnable() => t = 0f;

    protected override void Update()
    {
        if (t >= seconds) return;
        t += Time.deltaTime;
        float k = Mathf.Clamp01(t / seconds);
        float ease = 1f - (1f - k) * (1f - k);
        transform.localPosition = new Vector3(0f, 0.35f * (1f - ease), 0f);
    }
}
