using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// How a surface looks: colour, emission, texture, transparency and draw order. Renderers share
/// materials, so a change shows on every object that uses one; copy it (new Material(m), or a
/// renderer's materialInstance) to change one object alone. The named properties of shader-style
/// code ("_Color", "_EmissionColor", "_MainTex", "_Metallic", "_Glossiness") map onto the fields.
/// </summary>
public sealed class Material
{
    public const int GeometryQueue = 2000;
    public const int AlphaTestQueue = 2450;
    public const int TransparentQueue = 3000;

    public string name = "";
    public Color color = Color.white;
    /// <summary>Light the surface gives off by itself, added after lighting (black = none).</summary>
    public Color emissionColor = Color.black;
    public Texture mainTexture;
    public Vector2 mainTextureOffset = Vector2.Zero;
    public Vector2 mainTextureScale = Vector2.One;
    /// <summary>Blended over what is behind it using the colour's alpha, drawn after opaque surfaces.</summary>
    public bool transparent;
    /// <summary>With <see cref="transparent"/>: adds light instead of covering (glows, sparks).</summary>
    public bool additive;
    /// <summary>Shows its colour as is, ignoring lights, shadows and (with fog off for it) fog.</summary>
    public bool unlit;
    /// <summary>Drawn from both sides (leaves, flags, single-sided signs).</summary>
    public bool doubleSided;
    /// <summary>Whether scene fog covers it; off for things that must read from afar (markers).</summary>
    public bool fog = true;
    public float metallic;
    /// <summary>0 matte to 1 mirror-smooth; sets the size and strength of highlights.</summary>
    public float glossiness = 0.3f;

    int queue = -1;
    Dictionary<string, float> floats;
    Dictionary<string, Color> colors;
    Dictionary<string, Texture> textures;
    HashSet<string> keywords;

    public Material() { }
    public Material(Color color) { this.color = color; }
    public Material(string name, Color color) { this.name = name; this.color = color; }

    public Material(Material source)
    {
        if (source == null) throw new ArgumentNullException(nameof(source), "Cannot copy a missing material.");
        name = source.name; color = source.color; emissionColor = source.emissionColor;
        mainTexture = source.mainTexture; mainTextureOffset = source.mainTextureOffset; mainTextureScale = source.mainTextureScale;
        transparent = source.transparent; additive = source.additive; unlit = source.unlit; doubleSided = source.doubleSided;
        fog = source.fog; metallic = source.metallic; glossiness = source.glossiness; queue = source.queue;
        if (source.floats != null) floats = new Dictionary<string, float>(source.floats);
        if (source.colors != null) colors = new Dictionary<string, Color>(source.colors);
        if (source.textures != null) textures = new Dictionary<string, Texture>(source.textures);
        if (source.keywords != null) keywords = new HashSet<string>(source.keywords);
    }

    /// <summary>Draw order: lower first. Defaults to 2000 for opaque and 3000 for transparent materials.</summary>
    public int renderQueue
    {
        get => queue >= 0 ? queue : (transparent ? TransparentQueue : GeometryQueue);
        set => queue = value < 0 ? -1 : value;
    }

    /// <summary>Drawn in the blended pass after every opaque surface.</summary>
    public bool IsBlended => transparent || renderQueue > 2500;

    public static Material Unlit(Color c) => new(c) { unlit = true };
    public static Material Transparent(Color c) => new(c) { transparent = true };

    // ---- named properties ----

    public bool HasProperty(string property) => property switch
    {
        "_Color" or "_BaseColor" or "_EmissionColor" or "_MainTex" or "_BaseMap" or "_Metallic" or "_Glossiness" or "_Smoothness" => true,
        _ => (floats?.ContainsKey(property) ?? false) || (colors?.ContainsKey(property) ?? false) || (textures?.ContainsKey(property) ?? false),
    };

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case "_Color": case "_BaseColor": color = value; break;
            case "_EmissionColor": emissionColor = value; break;
            default: (colors ??= new())[property] = value; break;
        }
    }

    public Color GetColor(string property) => property switch
    {
        "_Color" or "_BaseColor" => color,
        "_EmissionColor" => emissionColor,
        _ => colors != null && colors.TryGetValue(property, out var c) ? c : Color.black,
    };

    public void SetFloat(string property, float value)
    {
        switch (property)
        {
            case "_Metallic": metallic = value; break;
            case "_Glossiness": case "_Smoothness": glossiness = value; break;
            default: (floats ??= new())[property] = value; break;
        }
    }

    public float GetFloat(string property) => property switch
    {
        "_Metallic" => metallic,
        "_Glossiness" or "_Smoothness" => glossiness,
        _ => floats != null && floats.TryGetValue(property, out var f) ? f : 0f,
    };

    public void SetInt(string property, int value) => SetFloat(property, value);
    public int GetInt(string property) => (int)GetFloat(property);

    public void SetTexture(string property, Texture value)
    {
        if (property is "_MainTex" or "_BaseMap") mainTexture = value;
        else (textures ??= new())[property] = value;
    }

    public Texture GetTexture(string property)
        => property is "_MainTex" or "_BaseMap" ? mainTexture : textures != null && textures.TryGetValue(property, out var t) ? t : null;

    public void SetTextureOffset(string property, Vector2 offset) { if (property is "_MainTex" or "_BaseMap") mainTextureOffset = offset; }
    public void SetTextureScale(string property, Vector2 scale) { if (property is "_MainTex" or "_BaseMap") mainTextureScale = scale; }
    public Vector2 GetTextureOffset(string property) => property is "_MainTex" or "_BaseMap" ? mainTextureOffset : Vector2.Zero;
    public Vector2 GetTextureScale(string property) => property is "_MainTex" or "_BaseMap" ? mainTextureScale : Vector2.One;

    /// <summary>Shader switches kept for code that toggles them; emission shows whenever its colour is not black.</summary>
    public void EnableKeyword(string keyword) => (keywords ??= new()).Add(keyword);
    public void DisableKeyword(string keyword) => keywords?.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords?.Contains(keyword) ?? false;

    public override string ToString() => $"Material '{name}'";
}
