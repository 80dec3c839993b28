using System.Text.Json;
using System.Text.Json.Serialization;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>What the item list needs of any customisation entry: its picture, tint and video unlock.</summary>
public interface ICustomEntry : IContentRow
{
    int Needed { get; }
    int Watched { get; set; }
    bool Unlocked { get; set; }
    /// <summary>The tint of the item's picture (white for models).</summary>
    Color Tint { get; }
    Sprite Icon { get; }
    /// <summary>Writes the entry's fields into a progress file, named as the save format names them.</summary>
    void WriteProgress(Utf8JsonWriter w);
}

/// <summary>A wheel model: a rim design built as a mesh, its picture drawn from the same design.</summary>
public sealed class ChangableWheel : ICustomEntry
{
    public string Name { get; set; } = "";
    /// <summary>Spokes of the rim; 0 keeps the car's own wheel.</summary>
    public int Spokes { get; set; }
    public float SpokeWidth { get; set; } = 0.1f;
    /// <summary>Rim radius as a share of the tyre's.</summary>
    public float Face { get; set; } = 0.72f;
    /// <summary>Spokes turned along the rim (a turbine), in degrees.</summary>
    public float Twist { get; set; }
    /// <summary>An outer lip ring as a share of the face, 0 for none.</summary>
    public float Lip { get; set; }
    public string Metal { get; set; } = "#C8CCD2";
    public string Dish { get; set; } = "#202124";
    public float Metallic { get; set; } = 0.8f;
    public int WheelPrice { get; set; }
    public int totalVideos { get; set; }
    public int watchVideo { get; set; }
    public bool Unlocked { get; set; }

    [JsonIgnore] public GameObject wheel => WheelModels.For(this);
    Sprite icon;
    [JsonIgnore] public Sprite WheelIcon => icon ??= Thumbnails.Wheel(this);
    [JsonIgnore] public Color MetalColor => Colours.Parse(Metal);
    [JsonIgnore] public Color DishColor => Colours.Parse(Dish);

    int ICustomEntry.Needed => totalVideos;
    int ICustomEntry.Watched { get => watchVideo; set => watchVideo = value; }
    Color ICustomEntry.Tint => Color.white;
    Sprite ICustomEntry.Icon => WheelIcon;

    public void Check(List<string> problems)
    {
        ContentCheck.InRange(problems, "spokes", Spokes, 0, 24);
        ContentCheck.InRange(problems, "spokeWidth", SpokeWidth, 0.01f, 0.4f);
        ContentCheck.InRange(problems, "face", Face, 0.3f, 0.95f);
        ContentCheck.InRange(problems, "lip", Lip, 0f, 0.3f);
        ContentCheck.Colour(problems, "metal", Metal);
        ContentCheck.Colour(problems, "dish", Dish);
        Videos.Check(problems, totalVideos, watchVideo);
    }

    public void WriteProgress(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("wheel", Name);
        w.WriteString("WheelIcon", "Wheel " + Name);
        w.WriteNumber("WheelPrice", WheelPrice);
        w.WriteNumber("totalVideos", totalVideos);
        w.WriteNumber("watchVideo", watchVideo);
        w.WriteBoolean("Unlocked", Unlocked);
        w.WriteEndObject();
    }
}

/// <summary>A spoiler model; the first entry of the table is no spoiler at all.</summary>
public sealed class ChangeSpoliers : ICustomEntry
{
    public enum Shape { None, Lip, Ducktail, Wing, Swan, Twin, Gt }

    public string Name { get; set; } = "";
    public Shape Style { get; set; }
    /// <summary>Height of the blade above the boot, metres.</summary>
    public float Height { get; set; }
    /// <summary>Blade width as a share of the car's.</summary>
    public float Span { get; set; } = 0.9f;
    public int SpolierNumber { get; set; }
    public int SpolierPrice { get; set; }
    public int totalVideos { get; set; }
    public int watchVideo { get; set; }
    public bool Unlocked { get; set; }
    public bool Selected { get; set; }

    Sprite icon;
    [JsonIgnore] public Sprite SpolierIcon => icon ??= Thumbnails.Spoiler(this);

    int ICustomEntry.Needed => totalVideos;
    int ICustomEntry.Watched { get => watchVideo; set => watchVideo = value; }
    Color ICustomEntry.Tint => Color.white;
    Sprite ICustomEntry.Icon => SpolierIcon;

    public void Check(List<string> problems)
    {
        ContentCheck.InRange(problems, "height", Height, 0f, 0.6f);
        ContentCheck.InRange(problems, "span", Span, 0.3f, 1.1f);
        Videos.Check(problems, totalVideos, watchVideo);
    }

    public void WriteProgress(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteString("SpolierIcon", "Spoiler " + Name);
        w.WriteNumber("SpolierNumber", SpolierNumber);
        w.WriteNumber("SpolierPrice", SpolierPrice);
        w.WriteNumber("totalVideos", totalVideos);
        w.WriteNumber("watchVideo", watchVideo);
        w.WriteBoolean("Unlocked", Unlocked);
        w.WriteBoolean("Selected", Selected);
        w.WriteEndObject();
    }
}

/// <summary>A colour entry: body, rim, trail-light, smoke and spoiler colours share this shape.</summary>
public class ColorCh : ICustomEntry
{
    public string Name { get; set; } = "";
    [JsonPropertyName("color")] public string Html { get; set; } = "#FFFFFF";
    public int TotalVideo { get; set; }
    public int WatchedVideo { get; set; }
    public int CoinsPrice { get; set; }
    public bool Unlocked { get; set; }

    // Parsed and drawn once: the strip refills items while it scrolls and must not allocate.
    Color? parsed;
    Sprite image;
    [JsonIgnore] public Color color => parsed ??= Colours.Parse(Html);
    [JsonIgnore] public Sprite ColorImage => image ??= Thumbnails.Swatch(this is Smoke ? Thumbnails.SwatchKind.Smoke : Thumbnails.SwatchKind.Paint);

    int ICustomEntry.Needed => TotalVideo;
    int ICustomEntry.Watched { get => WatchedVideo; set => WatchedVideo = value; }
    Color ICustomEntry.Tint => color;
    Sprite ICustomEntry.Icon => ColorImage;

    public void Check(List<string> problems)
    {
        ContentCheck.Colour(problems, "color", Html);
        Videos.Check(problems, TotalVideo, WatchedVideo);
    }

    public void WriteProgress(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        Colours.Write(w, "color", color);
        w.WriteString("ColorImage", "Swatch " + Name);
        w.WriteNumber("TotalVideo", TotalVideo);
        w.WriteNumber("WatchedVideo", WatchedVideo);
        w.WriteNumber("CoinsPrice", CoinsPrice);
        w.WriteBoolean("Unlocked", Unlocked);
        w.WriteEndObject();
    }
}

public sealed class RimColor : ColorCh { }
public sealed class TrailLight : ColorCh { }
public sealed class Smoke : ColorCh { }
public sealed class ColorSp : ColorCh { }

/// <summary>A neon colour: the light under the car and the glow of its strip.</summary>
public sealed class NeoColor : ICustomEntry
{
    public string Name { get; set; } = "";
    [JsonPropertyName("colorN")] public string Light { get; set; } = "#FFFFFF";
    [JsonPropertyName("colorE")] public string Emission { get; set; } = "#FFFFFF";
    public int TotalVideo { get; set; }
    public int WatchedVideo { get; set; }
    public int CoinsPrice { get; set; }
    public bool Unlocked { get; set; }

    Color? light, emission;
    Sprite image;
    [JsonIgnore] public Color colorN => light ??= Colours.Parse(Light);
    [JsonIgnore] public Color ColorE => emission ??= Colours.Parse(Emission);
    /// <summary>A black light is no neon at all.</summary>
    [JsonIgnore] public bool IsOff => colorN.r + colorN.g + colorN.b < 0.01f;
    [JsonIgnore] public Sprite ColorImage => image ??= IsOff ? Thumbnails.Off() : Thumbnails.Swatch(Thumbnails.SwatchKind.Neon);

    int ICustomEntry.Needed => TotalVideo;
    int ICustomEntry.Watched { get => WatchedVideo; set => WatchedVideo = value; }
    Color ICustomEntry.Tint => IsOff ? Color.white : colorN;
    Sprite ICustomEntry.Icon => ColorImage;

    public void Check(List<string> problems)
    {
        ContentCheck.Colour(problems, "colorN", Light);
        ContentCheck.Colour(problems, "colorE", Emission);
        Videos.Check(problems, TotalVideo, WatchedVideo);
    }

    public void WriteProgress(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        Colours.Write(w, "colorN", colorN);
        Colours.Write(w, "ColorE", ColorE);
        w.WriteString("ColorImage", "Neon " + Name);
        w.WriteNumber("TotalVideo", TotalVideo);
        w.WriteNumber("WatchedVideo", WatchedVideo);
        w.WriteNumber("CoinsPrice", CoinsPrice);
        w.WriteBoolean("Unlocked", Unlocked);
        w.WriteEndObject();
    }
}

static class Videos
{
    public static void Check(List<string> problems, int needed, int watched)
    {
        ContentCheck.InRange(problems, "videos needed", needed, 0, 50);
        ContentCheck.InRange(problems, "videos watched", watched, 0, 50);
    }
}

static class Colours
{
    public static Color Parse(string html) => Color.TryParseHtml(html, out var c) ? c : new Color(0.5f, 0.5f, 0.5f);

    public static void Write(Utf8JsonWriter w, string name, Color c)
    {
        w.WriteStartObject(name);
        w.WriteNumber("r", MathF.Round(c.r, 4));
        w.WriteNumber("g", MathF.Round(c.g, 4));
        w.WriteNumber("b", MathF.Round(c.b, 4));
        w.WriteNumber("a", MathF.Round(c.a, 4));
        w.WriteEndObject();
    }
}
