using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A body finish: how metallic and how glossy the paint looks.</summary>
public readonly record struct FinishPreset(string Name, float Metallic, float Glossiness);

/// <summary>
/// One car's tuning as the profile stores it under the car's identity name: suspension travel,
/// camber, rim model, paint and finish. Missing values read as the car as it was built.
/// </summary>
public readonly record struct CarTuningValues(float Suspension, float Camber, int Rims, Color? Paint, int Finish, bool HasFinish);

/// <summary>The tuning rules shared by the garage and the open world.</summary>
public static class CarTuning
{
    public const float SuspensionMin = 0.06f, SuspensionMax = 0.34f;
    public const float CamberMin = 0f, CamberMax = 8f;

    /// <summary>The finish presets, in the order of the garage's row.</summary>
    public static readonly FinishPreset[] Finishes =
    {
        new("GLOSS", 0.35f, 0.78f),
        new("METALLIC", 0.85f, 0.86f),
        new("PEARL", 0.55f, 0.95f),
        new("SATIN", 0.2f, 0.45f),
        new("MATTE", 0f, 0.08f),
        new("CHROME", 1f, 1f),
    };

    public static float ClampSuspension(float v) => Mathf.Clamp(float.IsNaN(v) ? SuspensionMin : v, SuspensionMin, SuspensionMax);
    public static float ClampCamber(float v) => Mathf.Clamp(float.IsNaN(v) ? CamberMin : v, CamberMin, CamberMax);

    /// <summary>The travel a car has as built; the value shown while none is stored.</summary>
    public static float DefaultSuspension(int carIndex)
        => carIndex >= 0 && carIndex < CarCatalog.Count ? CarCatalog.Get(carIndex).SuspensionTravel : 0.18f;

    /// <summary>The car's stored tuning, clamped to today's ranges (a hand-edited profile cannot break a car).</summary>
    public static CarTuningValues Read(PlayerInventory profile, string identity, int carIndex)
    {
        float suspension = DefaultSuspension(carIndex), camber = CamberMin;
        int rims = 0, finish = 0;
        Color? paint = null;
        bool hasFinish = false;
        if (profile && !string.IsNullOrEmpty(identity))
        {
            if (profile.HasCarSettings(PlayerInventory.CarSettings.Suspension, identity))
                suspension = ClampSuspension(profile.GetCarSettings(PlayerInventory.CarSettings.Suspension, identity));
            if (profile.HasCarSettings(PlayerInventory.CarSettings.Camber, identity))
                camber = ClampCamber(profile.GetCarSettings(PlayerInventory.CarSettings.Camber, identity));
            rims = RimCatalogue.Clamp(profile.GetCarRims(identity));
            if (profile.IsColorApplied(identity)) paint = profile.GetColor(identity);
            if (profile.IsMaterialSaved(identity))
            {
                finish = Math.Clamp(profile.GetColorMaterial(identity), 0, Finishes.Length - 1);
                hasFinish = true;
            }
        }
        return new CarTuningValues(suspension, camber, rims, paint, finish, hasFinish);
    }

    /// <summary>The identity name of the car built from catalogue entry <paramref name="index"/>.</summary>
    public static string IdentityOf(int index)
        => index >= 0 && index < CarCatalog.Count ? CarCatalog.Get(index).Name + "(Clone)" : "";

    /// <summary>Paints a car's intact and wrecked bodies.</summary>
    public static void Paint(CarAttributes car, Color c)
    {
        if (!car) return;
        if (car.BodyMaterial != null) car.BodyMaterial.color = c;
        if (car.BodyDestroyedMaterial != null) car.BodyDestroyedMaterial.color = c;
    }

    public static void Finish(CarAttributes car, int index)
    {
        if (!car || index < 0 || index >= Finishes.Length) return;
        var f = Finishes[index];
        foreach (var m in new[] { car.BodyMaterial, car.BodyDestroyedMaterial })
        {
            if (m == null) continue;
            m.SetFloat("_Metallic", f.Metallic);
            m.SetFloat("_Glossiness", f.Glossiness);
        }
    }

    /// <summary>
    /// Gives a car its paintable body: slot 0 of the intact and the wrecked bodies. Those materials
    /// belong to the model, so a repaint shows on every copy of it for the rest of the run.
    /// </summary>
    public static void MarkPaintable(GameObject car)
    {
        var attributes = car ? car.GetComponent<CarAttributes>() : null;
        if (!attributes) return;
        attributes.CanCustomizeColor = true;
        attributes.BodyMaterial ??= SlotZero(car, CarFactory.BodyName);
        attributes.BodyDestroyedMaterial ??= SlotZero(car, CarFactory.DamagedBodyName);
    }

    static Material SlotZero(GameObject car, string child)
    {
        var t = car.transform.Find(child);
        var r = t ? t.GetComponent<MeshRenderer>() : null;
        return r != null && r.materials.Length > 0 ? r.materials[0] : null;
    }

    /// <summary>Suspension travel and camber on a drivable car's wheels; the physics picks the travel up at once.</summary>
    public static void SetWheels(IReadOnlyList<VehicleWheel> wheels, float suspension, float camber)
    {
        if (wheels == null) return;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w) continue;
            w.suspensionDistance = ClampSuspension(suspension);
            w.camber = ClampCamber(camber);
            w.WheelAlign();
        }
    }

    /// <summary>The tyre visuals of a car: where rims are fitted.</summary>
    public static List<GameObject> TyreVisuals(GameObject car)
    {
        var list = new List<GameObject>(4);
        if (!car) return list;
        foreach (var name in CarFactory.WheelNames)
        {
            var wheel = car.transform.Find(name);
            var tyre = wheel ? wheel.Find(CarFactory.TyreName) : null;
            if (tyre) list.Add(tyre.gameObject);
            else if (wheel) list.Add(wheel.gameObject);
        }
        return list;
    }

    /// <summary>Everything stored for the car, put on a live car of the world: wheels, rims, paint and finish.</summary>
    public static void ApplyToLiveCar(GameObject car, CarTuningValues t)
    {
        if (!car) return;
        SetWheels(car.GetComponentsInChildren<VehicleWheel>(true), t.Suspension, t.Camber);
        var spec = SpecOf(car);
        if (spec != null) RimCatalogue.Fit(TyreVisuals(car), t.Rims, spec, null);
        MarkPaintable(car);
        var attributes = car.GetComponent<CarAttributes>();
        if (t.Paint is { } paint) Paint(attributes, paint);
        if (t.HasFinish) Finish(attributes, t.Finish);
    }

    public static CarSpec SpecOf(GameObject car)
    {
        int i = car ? CarCatalog.IndexOf(car.name) : -1;
        return i >= 0 ? CarCatalog.Get(i) : null;
    }
}
