using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The wheel models of the wheel table, each built once per run from its rim design: a unit
/// wheel (radius 1, faces at x = ±0.5) with a dish, a lip and spokes, scaled to each car's tyres.
/// Submesh 0 is the dish, 1 the metal the rim colour paints.
/// </summary>
public static class WheelModels
{
    static readonly Dictionary<string, GameObject> built = new();

    static WheelModels() => Runtime.RegisterReset(built.Clear);

    /// <summary>The template of <paramref name="w"/>, or null for the car's own wheel (no spokes).</summary>
    public static GameObject For(ChangableWheel w)
    {
        if (w == null || w.Spokes <= 0) return null;
        if (built.TryGetValue(w.Name, out var go) && go) return go;
        go = Build(w);
        built[w.Name] = go;
        return go;
    }

    static GameObject Build(ChangableWheel m)
    {
        var go = GameObject.CreateTemplate("Wheel " + m.Name);
        var b = new MeshBuilder();
        var axis = Rot.AngleAxis(90f, Vec.Forward);
        float face = Mathf.Clamp(m.Face, 0.3f, 0.95f);
        b.SetSubMesh(0);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.5f;
            // The dish covers the tyre's own rim so only this design shows.
            b.AddCylinder(new Vector3(x + side * 0.01f, 0, 0), face, 0.03f, 28, axis);
        }
        b.SetSubMesh(1);
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * 0.5f;
            b.AddCylinder(new Vector3(x + side * 0.035f, 0, 0), face * 1.03f, 0.02f, 28, axis);
            if (m.Lip > 0f) b.AddCylinder(new Vector3(x + side * 0.045f, 0, 0), face * 1.04f, 0.012f, 28, axis);
            float inner = m.Lip > 0f ? face * (1f - m.Lip) : face * 0.96f;
            for (int k = 0; k < m.Spokes; k++)
            {
                var turn = Rot.AngleAxis(360f * k / m.Spokes, Vec.Right);
                var radial = Vector3.Transform(Vec.Up, turn);
                var lean = turn * Rot.AngleAxis(side * m.Twist, Vec.Right);
                b.AddBox(new Vector3(x + side * 0.055f, 0, 0) + radial * (inner * 0.5f), new Vector3(0.04f, inner * 0.9f, m.SpokeWidth), lean);
            }
            b.AddCylinder(new Vector3(x + side * 0.065f, 0, 0), 0.2f, 0.05f, 14, axis);
        }
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = b.Build("Wheel " + m.Name);
        r.materials = new[]
        {
            new Material("Wheel Dish " + m.Name, m.DishColor) { glossiness = 0.5f, metallic = 0.4f },
            new Material("Wheel Metal " + m.Name, m.MetalColor) { glossiness = 0.9f, metallic = m.Metallic },
        };
        r.castShadows = false;
        return go;
    }
}
