using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The materials of one car template, in the body mesh's slot order (paint, accent, glass, trim,
/// lamps). Each template gets its own, so repainting one model in the garage leaves the others.
/// </summary>
public sealed class CarLook
{
    public Material Paint, Accent, Glass, Trim, Lamps;
    public Material DamagedPaint, DamagedAccent, DamagedGlass;
    public Material BrakeLight;
    public Material Tyre, Rim;

    public Material[] Body => new[] { Paint, Accent, Glass, Trim, Lamps };
    public Material[] Damaged => new[] { DamagedPaint, DamagedAccent, DamagedGlass, Trim, Lamps };
    public Material[] Wheel => new[] { Tyre, Rim };

    static Material smoke;

    /// <summary>Soft white tyre smoke, shared by every car.</summary>
    public static Material SmokeMaterial => smoke ??= new Material("Tyre Smoke", new Color(0.92f, 0.92f, 0.92f, 0.5f)) { transparent = true, unlit = false, glossiness = 0f };

    /// <summary>The brake lamps' glow colour when lit.</summary>
    public static readonly Color BrakeGlow = new(1f, 0.08f, 0.04f);

    public static CarLook For(CarSpec spec, Color? paint = null)
    {
        var c = spec.Colors;
        var body = paint ?? c.Body;
        return new CarLook
        {
            Paint = new Material(spec.Name + " Paint", body) { glossiness = 0.78f, metallic = 0.35f },
            Accent = new Material(spec.Name + " Accent", paint.HasValue ? body : c.Accent) { glossiness = 0.7f, metallic = 0.25f },
            Glass = new Material(spec.Name + " Glass", c.Glass) { glossiness = 0.95f, metallic = 0.5f },
            Trim = new Material(spec.Name + " Trim", Color.white) { glossiness = 0.25f },
            Lamps = new Material(spec.Name + " Lamps", Color.white) { unlit = true },
            DamagedPaint = new Material(spec.Name + " Paint Wrecked", Wreck(body)) { glossiness = 0.15f },
            DamagedAccent = new Material(spec.Name + " Accent Wrecked", Wreck(paint.HasValue ? body : c.Accent)) { glossiness = 0.15f },
            DamagedGlass = new Material(spec.Name + " Glass Cracked", new Color(0.42f, 0.47f, 0.5f)) { glossiness = 0.3f },
            BrakeLight = new Material(spec.Name + " Brake Lights", new Color(0.62f, 0.04f, 0.04f)) { glossiness = 0.85f },
            Tyre = new Material(spec.Name + " Tyre", new Color(0.07f, 0.07f, 0.075f)) { glossiness = 0.1f },
            Rim = new Material(spec.Name + " Rim", c.Rim) { glossiness = 0.85f, metallic = 0.8f },
        };
    }

    /// <summary>Paint gone dull and sooty.</summary>
    static Color Wreck(Color c) => Color.Lerp(c * 0.45f, new Color(0.18f, 0.12f, 0.09f), 0.35f).WithAlpha(1f);
}
