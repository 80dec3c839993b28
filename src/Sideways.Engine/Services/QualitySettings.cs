namespace Sideways.Engine;

/// <summary>
/// One named graphics level and what it changes. The renderer reads the current one.
/// </summary>
/// <param name="Name">Shown in menus and logs.</param>
/// <param name="Shadows">Whether lights cast shadows at all.</param>
/// <param name="ShadowResolution">Side of the shadow map in texels (ignored without shadows).</param>
/// <param name="DrawDistanceScale">Multiplies every camera's per-layer cull distances.</param>
/// <param name="AntiAliasing">Multisample count: 0 for none, else 2, 4 or 8.</param>
/// <param name="ParticleDensity">Share of particles emitted, 0..1.</param>
/// <param name="PixelLights">Point lights lighting each pixel at once, nearest first (at most 8).</param>
/// <param name="CheapShading">The cheapest lighting: approximate gamma and only the nearest blob shadows.</param>
public sealed record QualityLevel(string Name, bool Shadows, int ShadowResolution, float DrawDistanceScale, int AntiAliasing, float ParticleDensity,
    int PixelLights = 8, bool CheapShading = false);

/// <summary>The ordered list of graphics levels, lowest first, and the one in use.</summary>
public static class QualitySettings
{
    static readonly QualityLevel[] all =
    {
        // What each step costs was measured on a software renderer: multisampling roughly doubles
        // the cost of every pixel, so only the top level has it.
        new("Low", false, 0, 0.6f, 0, 0.35f, 2, true),
        new("Medium", true, 1024, 0.8f, 0, 0.6f, 4),
        new("High", true, 2048, 1f, 0, 1f, 8),
        new("Ultra", true, 4096, 1.25f, 4, 1f, 8),
    };
    static readonly IReadOnlyList<QualityLevel> levelList = Array.AsReadOnly(all);
    static readonly IReadOnlyList<string> nameList = Array.AsReadOnly(Array.ConvertAll(all, l => l.Name));

    /// <summary>The level in use until something chooses another.</summary>
    public const int DefaultLevel = 2;

    static int index = DefaultLevel;

    /// <summary>
    /// Raised after the level changes, with the previous index, the new index and whether
    /// costly changes (shadow maps, multisampling) should be applied now rather than at a convenient moment.
    /// </summary>
    public static event Action<int, int, bool> levelChanged;

    /// <summary>Every level, lowest first.</summary>
    public static IReadOnlyList<QualityLevel> levels => levelList;

    /// <summary>The level names in order.</summary>
    public static IReadOnlyList<string> names => nameList;

    /// <summary>The level in use.</summary>
    public static QualityLevel current => all[index];

    public static int GetQualityLevel() => index;

    /// <summary>
    /// Switches to level <paramref name="level"/>. An index outside the list changes nothing and
    /// returns false; choosing the current level again raises no event.
    /// </summary>
    public static bool SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        if ((uint)level >= (uint)all.Length)
        {
            Log.Warn($"There is no quality level {level}; keeping {all[index].Name}");
            return false;
        }
        int previous = index;
        if (previous == level) return true;
        index = level;
        var handlers = levelChanged;
        if (handlers == null) return true;
        foreach (Action<int, int, bool> h in handlers.GetInvocationList())
        {
            try { h(previous, level, applyExpensiveChanges); }
            catch (Exception e) { Log.Error($"A quality change handler failed: {e}"); }
        }
        return true;
    }

    internal static void Reset()
    {
        index = DefaultLevel;
        levelChanged = null;
    }
}
