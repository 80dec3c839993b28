using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Where a UI element sits inside its parent's rectangle. Anchors, pivot and positions use the
/// usual UI-layout convention: (0,0) is the parent's bottom left, +y is up, units are canvas units.
/// Computed rectangles (<see cref="canvasRect"/>, <see cref="screenRect"/>) are top-left based with
/// y down, like the window. Layout follows the Transform parent chain; the Transform's localScale
/// and z rotation apply around the pivot, its localPosition is ignored.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>The pivot's offset from the anchor reference point.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size minus the distance between the anchors.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    public enum Axis { Horizontal, Vertical }
    public enum Edge { Left, Right, Top, Bottom }

    /// <summary>The RectTransform of an object, added when it has none.</summary>
    public static RectTransform Of(GameObject go) => go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>The rectangle in its own space: the pivot is the origin, +y is up, canvas units.</summary>
    public Rect rect { get { Compute(out _, out var local, out _); return local; } }

    public Vector2 size => rect.size;

    /// <summary>The bounds in canvas units, top-left origin, y down.</summary>
    public Rect canvasRect
    {
        get
        {
            Compute(out var m, out var local, out float s);
            var r = Bounds(m, local);
            return new Rect(r.x / s, r.y / s, r.width / s, r.height / s);
        }
    }

    /// <summary>The bounds in window pixels, top-left origin, y down.</summary>
    public Rect screenRect { get { Compute(out var m, out var local, out _); return Bounds(m, local); } }

    /// <summary>The root canvas this element is drawn by, or null.</summary>
    public Canvas canvas
    {
        get
        {
            Canvas found = null;
            for (var t = transform; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) found = c;
            }
            return found;
        }
    }

    /// <summary>The nearest ancestor with a RectTransform.</summary>
    public RectTransform parentRect
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var r = t.gameObject.GetComponent<RectTransform>();
                if (r != null) return r;
            }
            return null;
        }
    }

    public bool ContainsScreenPoint(Vector2 screenPoint)
        => ScreenToLocalPoint(screenPoint, out var p) && rect.Contains(p);

    /// <summary>A window point in this element's own space (pivot origin, +y up).</summary>
    public bool ScreenToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        Compute(out var m, out _, out _);
        if (!Matrix3x2.Invert(m, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screenPoint, inv);
        return true;
    }

    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        Compute(out var m, out _, out _);
        return Vector2.Transform(local, m);
    }

    /// <summary>The four corners in window pixels: bottom left, top left, top right, bottom right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        Compute(out var m, out var r, out _);
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    // ---- building helpers (each returns this, so a screen reads as one chain) ----

    public RectTransform SetAnchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; return this; }
    public RectTransform SetPivot(Vector2 p) { pivot = p; return this; }

    /// <summary>Anchors at one point of the parent, with a position and a size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public RectTransform Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
        return this;
    }

    public RectTransform SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parent = ParentSize();
        float anchorSpan = i == 0 ? (anchorMax.X - anchorMin.X) * parent.X : (anchorMax.Y - anchorMin.Y) * parent.Y;
        if (i == 0) sizeDelta.X = size - anchorSpan; else sizeDelta.Y = size - anchorSpan;
        return this;
    }

    Vector2 ParentSize()
    {
        var p = parentRect;
        if (p != null) return p.rect.size;
        var c = gameObject.GetComponent<Canvas>();
        return c != null ? c.size : new Vector2(Screen.width, Screen.height);
    }

    // ---- layout ----

    /// <summary>
    /// Where this rectangle sits inside a parent rectangle (both in their own pivot-origin spaces):
    /// the local rectangle and the matrix from local space into the parent's space.
    /// </summary>
    internal void Place(in Rect parent, out Rect local, out Matrix3x2 toParent)
    {
        float ax0 = parent.x + anchorMin.X * parent.width, ay0 = parent.y + anchorMin.Y * parent.height;
        float ax1 = parent.x + anchorMax.X * parent.width, ay1 = parent.y + anchorMax.Y * parent.height;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        local = new Rect(-pivot.X * w, -pivot.Y * h, w, h);
        toParent = LocalMatrix(transform) * Matrix3x2.CreateTranslation(px, py);
    }

    /// <summary>Scale and z rotation of a transform as a 2D matrix (UI ignores the other axes).</summary>
    internal static Matrix3x2 LocalMatrix(Transform t)
    {
        var s = t.localScale;
        var q = t.localRotation;
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (q.Z != 0f) m *= Matrix3x2.CreateRotation(2f * MathF.Atan2(q.Z, q.W));
        return m;
    }

    /// <summary>Local-to-window matrix, local rectangle and the canvas's pixels per canvas unit.</summary>
    internal void Compute(out Matrix3x2 toWindow, out Rect local, out float scale)
    {
        var own = gameObject.GetComponent<Canvas>();
        if (own != null && own.enabled && own.isRootCanvas) { own.RootSpace(out toWindow, out local, out scale); return; }
        Matrix3x2 pm; Rect pl;
        var parent = parentRect;
        // Not under any canvas: lay out against the window at one pixel per unit.
        if (parent == null) Canvas.ScreenSpace(out pm, out pl, out scale);
        else parent.Compute(out pm, out pl, out scale);
        Place(pl, out local, out var mm);
        toWindow = mm * pm;
    }

    internal static Rect Bounds(in Matrix3x2 m, in Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>Window-point helpers in the shape game code expects.</summary>
public static class RectTransformUtility
{
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
        => rect.ScreenToLocalPoint(screenPoint, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
        => rect != null && rect.ContainsScreenPoint(screenPoint);
}
