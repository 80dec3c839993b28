using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A rim model of the catalogue: its look, built at unit size and scaled to each car's wheels.</summary>
public readonly record struct RimModel(string Name, Color Metal, Color Dish, int Spokes, float SpokeWidth, float Face, float Metallic);

/// <summary>
/// The rims a car can wear. Rim 0 is the car's own; the others are models fitted over the tyre's
/// face as children of each tyre visual, so they turn, steer and lean with the wheel.
/// </summary>
public static class RimCatalogue
{
    public const string RimObjectName = "FittedRim";

    public static readonly RimModel[] Models =
    {
        new("STOCK", Color.white, Color.white, 0, 0f, 0f, 0f),
        new("MESH SILVER", new Color(0.86f, 0.87f, 0.9f), new Color(0.18f, 0.18f, 0.2f), 14, 0.05f, 0.72f, 0.9f),
        new("FIVE GOLD", new Color(0.93f, 0.7f, 0.22f), new Color(0.12f, 0.1f, 0.06f), 5, 0.16f, 0.74f, 0.95f),
        new("DEEP DISH", new Color(0.08f, 0.08f, 0.09f), new Color(0.82f, 0.83f, 0.86f), 6, 0.12f, 0.78f, 0.6f),
        new("TURBINE BRONZE", new Color(0.62f, 0.4f, 0.22f), new Color(0.1f, 0.08f, 0.07f), 10, 0.09f, 0.72f, 0.8f),
        new("SPLIT RED", new Color(0.85f, 0.1f, 0.12f), new Color(0.06f, 0.06f, 0.07f), 8, 0.07f, 0.74f, 0.7f),
    };

    public static int Count => Models.Length;

    public static int Clamp(int index) => index >= 0 && index < Models.Length ? index : 0;

    public static int Next(int index) => index + 1 >= Models.Length ? 0 : index + 1;
    public static int Previous(int index) => index - 1 < 0 ? Models.Length - 1 : index - 1;

    static GameObject[] templates;
    static Material stockHidden;

    static RimCatalogue() => Runtime.RegisterReset(() => templates = null);

    /// <summary>One template per model (null for the stock rim), built once per run.</summary>
    public static GameObject[] Templates()
    {
        if (templates != null && Array.TrueForAll(templates, t => t is null || t)) return templates;
        templates = new GameObject[Models.Length];
        for (int i = 1; i < Models.Length; i++) templates[i] = Build(Models[i]);
        return templates;
    }

    /// <summary>
    /// Fits rim <paramref name="index"/> to every tyre visual: takes off what was fitted before and
    /// puts exactly one rim on each wheel (none for the stock rim). The fitted objects are added to
    /// <paramref name="fitted"/> when given.
    /// </summary>
    public static void Fit(IReadOnlyList<GameObject> tyres, int index, CarSpec spec, List<GameObject> fitted)
    {
        if (tyres == null || spec == null) return;
        index = Clamp(index);
        var all = Templates();
        fitted?.Clear();
        for (int i = 0; i < tyres.Count; i++)
        {
            var tyre = tyres[i];
            if (!tyre) continue;
            var old = tyre.transform.Find(RimObjectName);
            while (old)
            {
                // Renamed first so the next Find does not return the one on its way out.
                old.gameObject.name = RimObjectName + "Gone";
                old.gameObject.SetActive(false);
                EngineObject.Destroy(old.gameObject);
                old = tyre.transform.Find(RimObjectName);
            }
            ShowStockRim(tyre, index == 0);
            if (index == 0) continue;
            var rim = EngineObject.Instantiate(all[index], tyre.transform);
            rim.name = RimObjectName;
            rim.layer = tyre.layer;
            rim.transform.localPosition = Vector3.Zero;
            rim.transform.localRotation = Quaternion.Identity;
            rim.transform.localScale = new Vector3(spec.WheelWidth + 0.09f, spec.WheelRadius, spec.WheelRadius);
            fitted?.Add(rim);
        }
    }

    /// <summary>The fitted rim covers the stock one; the stock spokes go dark so they do not show through.</summary>
    static void ShowStockRim(GameObject tyre, bool show)
    {
        var r = tyre.GetComponent<MeshRenderer>();
        if (r == null || r.materials.Length < 2) return;
        var keep = tyre.GetComponent<StockRim>() ?? tyre.AddComponent<StockRim>();
        keep.stock ??= r.materials[1];
        stockHidden ??= new Material("Rim Hidden", new Color(0.05f, 0.05f, 0.055f)) { glossiness = 0.1f };
        var want = show ? keep.stock : stockHidden;
        if (r.materials[1] == want) return;
        var mats = r.materials;
        mats[1] = want;
        r.materials = mats;
    }

    static GameObject Build(RimModel m)
    {
        var go = GameObject.CreateTemplate("Rim " + m.Name);
        var b = new MeshBuilder();
        var axis = Rot.AngleAxis(90f, Vec.Forward);
        // Unit wheel: radius 1, the faces at x = ±0.5 of the scaled width.
        b.SetSubMesh(0);
        for (int face = -1; face <= 1; face += 2)
        {
            float x = face * 0.5f;
            b.AddCylinder(new Vector3(x, 0, 0), m.Face, 0.03f, 24, axis);
            b.AddCylinder(new Vector3(x + face * 0.02f, 0, 0), m.Face, 0.012f, 24, axis);
        }
        b.SetSubMesh(1);
        for (int face = -1; face <= 1; face += 2)
        {
            float x = face * 0.5f;
            b.AddCylinder(new Vector3(x + face * 0.035f, 0, 0), m.Face * 1.02f, 0.02f, 24, axis);
            for (int k = 0; k < m.Spokes; k++)
            {
                var turn = Rot.AngleAxis(360f * k / m.Spokes, Vec.Right);
                var radial = Vector3.Transform(Vec.Up, turn);
                b.AddBox(new Vector3(x + face * 0.05f, 0, 0) + radial * (m.Face * 0.48f), new Vector3(0.04f, m.Face * 0.86f, m.SpokeWidth), turn);
            }
            b.AddCylinder(new Vector3(x + face * 0.06f, 0, 0), 0.2f, 0.05f, 12, axis);
        }
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.Build("Rim " + m.Name);
        r.materials = new[]
        {
            new Material("Rim Dish " + m.Name, m.Dish) { glossiness = 0.5f, metallic = 0.4f },
            new Material("Rim " + m.Name, m.Metal) { glossiness = 0.9f, metallic = m.Metallic },
        };
        r.castShadows = false;
        return go;
    }
}

/// <summary>Remembers a tyre's own rim material while a fitted rim covers it.</summary>
public sealed class StockRim : Behaviour
{
    public Material stock;
}
