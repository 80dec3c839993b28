namespace Sideways.Engine;

public enum FogMode { Linear, Exponential, ExponentialSquared }

/// <summary>The look of the whole world: ambient light, fog, sky and the sun.</summary>
public static class RenderSettings
{
    static RenderSettings() => Runtime.RegisterReset(Reset);

    /// <summary>Light that reaches every surface from the sky, before any light source.</summary>
    public static Color ambientLight = new(0.45f, 0.5f, 0.58f);
    /// <summary>Ambient light from below (bounced off the ground); surfaces facing down get this.</summary>
    public static Color ambientGroundColor = new(0.3f, 0.28f, 0.25f);
    public static float ambientIntensity = 1f;

    public static bool fog;
    public static FogMode fogMode = FogMode.Linear;
    public static Color fogColor = new(0.75f, 0.82f, 0.9f);
    public static float fogStartDistance = 50f;
    public static float fogEndDistance = 400f;
    public static float fogDensity = 0.01f;

    public static Color skyTopColor = new(0.26f, 0.48f, 0.82f);
    public static Color skyHorizonColor = new(0.75f, 0.84f, 0.93f);
    /// <summary>The sky below the horizon, seen only where the world has no ground.</summary>
    public static Color skyGroundColor = new(0.42f, 0.42f, 0.4f);
    /// <summary>Draw the sun's disc and glow in the sky.</summary>
    public static bool skySun = true;
    /// <summary>How much of the sky clouds cover, 0 clear to 1 overcast.</summary>
    public static float cloudiness = 0.35f;
    /// <summary>How fast the clouds drift across the sky (layer units a second).</summary>
    public static System.Numerics.Vector2 cloudDrift = new(0.01f, 0.004f);

    static Light sunLight;

    /// <summary>The light that is the sun: the one set here, else the brightest enabled directional light.</summary>
    public static Light sun
    {
        get
        {
            if (sunLight != null && sunLight.isActiveAndEnabled) return sunLight;
            Light best = null;
            var list = RenderWorld.lights;
            for (int i = 0; i < list.Count; i++)
            {
                var l = list[i];
                if (l.IsDestroyed || !l.isActiveAndEnabled || l.type != LightType.Directional) continue;
                if (best == null || l.intensity > best.intensity) best = l;
            }
            return best;
        }
        set => sunLight = value;
    }

    /// <summary>How much fog covers something at this distance from the camera, 0 none to 1 full.</summary>
    public static float FogAmount(float distance)
    {
        if (!fog) return 0f;
        switch (fogMode)
        {
            case FogMode.Linear:
                if (fogEndDistance <= fogStartDistance) return distance >= fogEndDistance ? 1f : 0f;
                return Mathf.Clamp01((distance - fogStartDistance) / (fogEndDistance - fogStartDistance));
            case FogMode.Exponential:
                return 1f - MathF.Exp(-fogDensity * distance);
            default:
                float k = fogDensity * distance;
                return 1f - MathF.Exp(-k * k);
        }
    }

    /// <summary>Back to the defaults (a new scene, or a test).</summary>
    public static void Reset()
    {
        ambientLight = new(0.45f, 0.5f, 0.58f);
        ambientGroundColor = new(0.3f, 0.28f, 0.25f);
        ambientIntensity = 1f;
        fog = false; fogMode = FogMode.Linear; fogColor = new(0.75f, 0.82f, 0.9f);
        fogStartDistance = 50f; fogEndDistance = 400f; fogDensity = 0.01f;
        skyTopColor = new(0.26f, 0.48f, 0.82f); skyHorizonColor = new(0.75f, 0.84f, 0.93f); skyGroundColor = new(0.42f, 0.42f, 0.4f);
        skySun = true; sunLight = null;
        cloudiness = 0.35f; cloudDrift = new(0.01f, 0.004f);
    }
}

/// <summary>
/// What the quality level asks of the renderer. The quality settings write these; the backend reads
/// them every frame (anti-aliasing only when the window opens).
/// </summary>
public static class RenderQuality
{
    /// <summary>Real shadows of the sun (a shadow map); soft blobs under objects are drawn either way.</summary>
    public static bool shadows = true;
    /// <summary>How far from the camera sun shadows reach, in metres.</summary>
    public static float shadowDistance = 70f;
    /// <summary>Side of the shadow map in texels.</summary>
    public static int shadowResolution = 2048;
    /// <summary>Scales every camera's far plane and per-layer cull distances.</summary>
    public static float drawDistanceScale = 1f;
    /// <summary>Samples per pixel of the window (0 or 1 = off, 2, 4). Read once when the window opens.</summary>
    public static int antiAliasing = 4;
    /// <summary>Point lights lighting the world at once, nearest to the camera first (at most 8).</summary>
    public static int pixelLightCount = 8;
    /// <summary>Soft shadow blobs under objects (the cheap stand-in, and the contact shade with shadow maps).</summary>
    public static bool blobShadows = true;
    /// <summary>Share of particles emitted, 0 to 1 (rates and bursts are scaled by it).</summary>
    public static float particleDensity = 1f;
    /// <summary>The cheapest lighting: approximate gamma, fewer blob shadows (for weak or software GPUs).</summary>
    public static bool cheapShading;

    public static void Reset()
    {
        shadows = true; shadowDistance = 70f; shadowResolution = 2048; drawDistanceScale = 1f;
        antiAliasing = 4; pixelLightCount = 8; blobShadows = true; particleDensity = 1f; cheapShading = false;
    }
}

/// <summary>The window, as the game sees it. The backend keeps the size up to date.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;
    public static float dpi { get; internal set; } = 96f;

    static bool full;
    /// <summary>Asking for a change takes effect on the next frame.</summary>
    public static bool fullScreen
    {
        get => full;
        set { if (full != value) { full = value; FullScreenRequested = true; } }
    }

    /// <summary>Set when the game changed <see cref="fullScreen"/>; the backend applies it and clears it.</summary>
    internal static bool FullScreenRequested;

    /// <summary>The backend reports the drawable size and the window mode.</summary>
    public static void SetSize(int w, int h) { width = Math.Max(1, w); height = Math.Max(1, h); }
    internal static void ReportFullScreen(bool value) { full = value; FullScreenRequested = false; }
}
