using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>What marks the edges of a course.</summary>
public enum EdgeStyle { Cones, Barriers, Containers }

/// <summary>Things that dress a course: each has its own model; containers and trunks are solid.</summary>
public enum DecoKind { Container, Lamp, Tree, TyreStack, Flag }

public readonly record struct Deco(DecoKind Kind, Vector3 Position, float Yaw, Color Tint);

/// <summary>The light of a level: sun, sky, haze, and whether the course's lamps burn.</summary>
public sealed record LevelLook(string Name, float SunElevation, float SunBearing, Color Sun, float SunIntensity, Color Ambient,
    Color AmbientGround, Color SkyTop, Color SkyHorizon, Color SkyGround, Color Fog, float FogStart, float FogEnd, bool Lamps = false, float Clouds = 0.35f)
{
    /// <summary>Puts this light on the scene: the one sun, the sky, the ambient light and the fog.</summary>
    public void Apply()
    {
        var sun = RenderSettings.sun;
        if (sun)
        {
            sun.transform.rotation = Rot.Euler(SunElevation, SunBearing + 180f, 0f);
            sun.color = Sun;
            sun.intensity = SunIntensity;
        }
        RenderSettings.ambientLight = Ambient;
        RenderSettings.ambientGroundColor = AmbientGround;
        RenderSettings.skyTopColor = SkyTop;
        RenderSettings.skyHorizonColor = SkyHorizon;
        RenderSettings.skyGroundColor = SkyGround;
        RenderSettings.skySun = SunElevation > 0f && !Lamps;
        RenderSettings.fog = true;
        RenderSettings.fogColor = Fog;
        RenderSettings.fogStartDistance = FogStart;
        RenderSettings.fogEndDistance = FogEnd;
        RenderSettings.cloudiness = Clouds;
    }
}

/// <summary>The hills a course is laid on, away from the city: the ground's height at a point, centred on <see cref="Centre"/>.</summary>
public sealed record HillSpec(Vector2 Centre, float Size, Func<float, float, float> Height, Color Grass);

/// <summary>
/// One drift level: its closed line on the ground (the finish stands at the first point and the
/// start just after it), how wide it is and what marks its edges, the points to bank before the
/// finish counts, its light and its dressing.
/// </summary>
public sealed class LevelCourseSpec
{
    public string Title = "", Place = "";
    public int Target;
    /// <summary>The centre line, a closed loop, evenly spaced; heights included (0 on the city's ground).</summary>
    public Vector3[] Line = Array.Empty<Vector3>();
    public float HalfWidth = 8f;
    public EdgeStyle Edge = EdgeStyle.Cones, InnerEdge = EdgeStyle.Cones;
    /// <summary>Metres between edge markers.</summary>
    public float EdgeSpacing = 9f;
    /// <summary>Rings to drive through in turn (the ring course), else none.</summary>
    public int Rings;
    public LevelLook Look;
    public HillSpec Hills;
    public List<Deco> Decos = new();
    /// <summary>How far after the finish line the car waits at the start.</summary>
    public float StartAfter = 16f;

    public Vector2 Flat(int i) => new(Line[i].X, Line[i].Z);

    public Vector2[] FlatLine()
    {
        var flat = new Vector2[Line.Length];
        for (int i = 0; i < Line.Length; i++) flat[i] = Flat(i);
        return flat;
    }

    /// <summary>The heading in degrees along the line at point <paramref name="i"/>.</summary>
    public float Heading(int i)
    {
        var d = CoursePath.Direction(FlatLine(), i);
        return MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg;
    }

    /// <summary>The index of the point the start stands on.</summary>
    public int StartIndex
    {
        get
        {
            float step = Line.Length > 1 ? Vector3.Distance(Line[0], Line[1]) : 1f;
            return Math.Clamp((int)MathF.Round(StartAfter / MathF.Max(0.1f, step)), 1, Line.Length - 1);
        }
    }
}
