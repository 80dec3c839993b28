using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The showroom cars' lamps breathe (<see cref="LightEmission"/>): head lamps and tail lamps get
/// lit materials of their own so their emission shows, and a glow sits on each lamp.
/// </summary>
public static class ShowroomLights
{
    /// <summary>The body mesh's lamp slot (paint, accent, glass, trim, lamps).</summary>
    public const int HeadLampSlot = 4;

    public static LightEmission Attach(GameObject bodyGroup, GameObject paintwork, GameObject lamps)
    {
        var body = paintwork ? paintwork.GetComponent<MeshRenderer>() : null;
        var tail = lamps ? lamps.GetComponent<MeshRenderer>() : null;
        if (!body || body.materials.Length <= HeadLampSlot) return null;

        // The driven car's lamps are drawn unlit, which no emission can brighten; these are lit glass.
        var head = body.GetMaterialInstance(HeadLampSlot);
        head.unlit = false;
        head.color = new Color(0.72f, 0.72f, 0.7f);
        head.glossiness = 0.9f;
        if (tail) tail.GetMaterialInstance(0).emissionColor = Color.black;

        var flares = new List<GameObject>();
        var b = body.mesh != null ? body.mesh.bounds : new Bounds(Vector3.Zero, Vector3.One);
        var tb = tail && tail.mesh != null ? tail.mesh.bounds : b;
        float y = tb.center.Y;
        for (int side = -1; side <= 1; side += 2)
        {
            flares.Add(Flare(bodyGroup.transform, "HeadFlare" + (side < 0 ? "L" : "R"), new Vector3(side * b.extents.X * 0.62f, y - 0.1f, b.max.Z + 0.04f), new Color(1f, 0.96f, 0.86f), 0.7f));
            flares.Add(Flare(bodyGroup.transform, "TailFlare" + (side < 0 ? "L" : "R"), new Vector3(side * tb.extents.X * 0.8f, tb.center.Y, tb.min.Z - 0.04f), new Color(1f, 0.15f, 0.08f), 0.55f));
        }

        var pulse = bodyGroup.AddComponent<LightEmission>();
        pulse.Body = body;
        pulse.BackBody = tail;
        pulse.FrontLightIndex = HeadLampSlot;
        pulse.BackLightIndex = 0;
        pulse.Lightflares = flares.ToArray();
        pulse.MaxBrightnessOfLightFlares = 0.9f;
        return pulse;
    }

    static GameObject Flare(Transform parent, string name, Vector3 at, Color color, float size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        var f = go.AddComponent<LensFlare>();
        f.color = color;
        f.size = size;
        f.brightness = 0f;
        return go;
    }
}
