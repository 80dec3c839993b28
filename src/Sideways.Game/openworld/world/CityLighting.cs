using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Late afternoon on the coast: a low warm sun in the south-west over the sea, a blue sky fading
/// to a peach horizon, and a haze of the same colour that swallows the far side of the island.
/// </summary>
public static class CityLighting
{
    /// <summary>Sun height above the horizon and its bearing (degrees from north, clockwise).</summary>
    public const float SunElevation = 24f, SunBearing = 218f;

    public static readonly Color SunColor = new(1f, 0.86f, 0.66f);
    public static readonly Color Horizon = new(0.97f, 0.82f, 0.68f);

    public static Light Apply(Transform root)
    {
        var go = new GameObject("Sun");
        go.transform.SetParent(root, false);
        // The light travels away from where the sun stands.
        go.transform.rotation = Rot.Euler(SunElevation, SunBearing + 180f, 0f);
        var sun = go.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = SunColor;
        sun.intensity = 1.25f;
        sun.shadows = LightShadows.Soft;
        sun.shadowStrength = 0.75f;
        RenderSettings.sun = sun;

        RenderSettings.ambientLight = new Color(0.5f, 0.55f, 0.68f);
        RenderSettings.ambientGroundColor = new Color(0.4f, 0.33f, 0.27f);
        RenderSettings.ambientIntensity = 1f;
        RenderSettings.skyTopColor = new Color(0.3f, 0.5f, 0.82f);
        RenderSettings.skyHorizonColor = Horizon;
        RenderSettings.skyGroundColor = new Color(0.2f, 0.36f, 0.44f);
        RenderSettings.skySun = true;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = Horizon;
        RenderSettings.fogStartDistance = 220f;
        RenderSettings.fogEndDistance = 1000f;
        return sun;
    }
}
