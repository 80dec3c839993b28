using System.Numerics;

namespace Sideways.Engine;

/// <summary>Something a canvas draws and, when <see cref="raycastTarget"/> is set, something pointers hit.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    /// <summary>Multiplied into the colour when drawing; selectables tint their target graphic with it.</summary>
    internal Color tint = Color.white;

    public RectTransform rectTransform => RectTransform.Of(gameObject);
    public Canvas canvas => rectTransform.canvas;

    protected internal override void Awake() => RectTransform.Of(gameObject);

    /// <summary>The colour a node draws with: colour × tint, alpha × the groups' alpha.</summary>
    internal Color DrawColor(in UiNode n)
    {
        var c = color * tint;
        c.a *= n.alpha;
        return c;
    }

    /// <summary>Whether a point in local space (pivot origin, +y up) hits this graphic.</summary>
    internal virtual bool HitTest(Vector2 local, Rect rect) => rect.Contains(local);

    internal abstract void Emit(in UiNode node, List<UiCommand> into);
}

/// <summary>A sprite, or a plain rectangle of its colour when it has none; optionally partly filled.</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

    public Sprite sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    /// <summary>0..1 of the image shown when filled.</summary>
    public float fillAmount = 1f;
    /// <summary>
    /// Where the fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top.
    /// Radial90: 0 bottom left, 1 top left, 2 top right, 3 bottom right (the pie's corner).
    /// Radial180: 0 bottom, 1 left, 2 top, 3 right (the edge the half disc stands on).
    /// Radial360: 0 bottom, 1 right, 2 top, 3 left.
    /// </summary>
    public int fillOrigin;
    public bool fillClockwise = true;
    /// <summary>Keeps the sprite's aspect ratio, shrinking it inside the rectangle around the pivot.</summary>
    public bool preserveAspect;

    internal override void Emit(in UiNode n, List<UiCommand> into)
    {
        var local = n.local;
        var tex = sprite?.texture;
        var uv = sprite != null ? sprite.rect : default;
        if (preserveAspect && sprite != null && uv.width > 0 && uv.height > 0 && local.width > 0 && local.height > 0)
            local = FitAspect(local, MathF.Abs(uv.width) / MathF.Abs(uv.height));
        var cmd = new UiCommand
        {
            kind = tex != null ? UiCommandKind.Sprite : UiCommandKind.Rect,
            color = DrawColor(n), texture = tex, uv = uv, fillAmount = 1f,
        };
        if (type == Type.Filled)
        {
            float f = Mathf.Clamp01(fillAmount);
            if (f <= 0f) return;
            if (fillMethod == FillMethod.Horizontal || fillMethod == FillMethod.Vertical)
            {
                if (f < 1f) CropLinear(ref local, ref cmd.uv, f, fillMethod == FillMethod.Horizontal, fillOrigin == 1);
            }
            else
            {
                cmd.kind = UiCommandKind.RadialSprite;
                cmd.fillAmount = f;
                cmd.fillMethod = fillMethod;
                cmd.fillOrigin = fillOrigin;
                cmd.clockwise = fillClockwise;
            }
        }
        UiRenderList.AddQuad(into, n, local, ref cmd);
    }

    Rect FitAspect(Rect r, float aspect)
    {
        var p = rectTransform.pivot;
        float w = r.width, h = r.height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        // Shrink towards the pivot, as the element's own anchor point stays put.
        float px = r.x + r.width * p.X, py = r.y + r.height * p.Y;
        return new Rect(px - w * p.X, py - h * p.Y, w, h);
    }

    /// <summary>Keeps the filled part of a rectangle and the matching part of the texture (whose y runs down).</summary>
    static void CropLinear(ref Rect r, ref Rect uv, float f, bool horizontal, bool fromFarSide)
    {
        if (horizontal)
        {
            float w = r.width * f, uw = uv.width * f;
            if (fromFarSide) { r.x += r.width - w; uv.x += uv.width - uw; }
            r.width = w; uv.width = uw;
        }
        else
        {
            float h = r.height * f, uh = uv.height * f;
            // Local y is up, texture y is down: the bottom of the element is the bottom of the texture.
            if (fromFarSide) r.y += r.height - h;
            else uv.y += uv.height - uh;
            r.height = h; uv.height = uh;
        }
    }
}

/// <summary>
/// Any texture as it is, a camera's picture included (the minimap). <see cref="uvRect"/> picks the
/// part shown, as fractions of the texture from its top left.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture texture;
    public Rect uvRect = new(0f, 0f, 1f, 1f);

    internal override void Emit(in UiNode n, List<UiCommand> into)
    {
        var tex = texture;
        var cmd = new UiCommand { kind = tex != null ? UiCommandKind.Sprite : UiCommandKind.Rect, color = DrawColor(n), texture = tex, fillAmount = 1f };
        if (tex != null) cmd.uv = new Rect(uvRect.x * tex.width, uvRect.y * tex.height, uvRect.width * tex.width, uvRect.height * tex.height);
        UiRenderList.AddQuad(into, n, n.local, ref cmd);
    }
}
