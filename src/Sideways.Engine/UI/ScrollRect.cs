using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Moves <see cref="content"/> inside <see cref="viewport"/> by dragging and by the mouse wheel,
/// optionally gliding on after a drag. Put a Mask or RectMask2D on the viewport so the content is
/// clipped (for drawing and for pointers) and a raycast-target graphic on it so drags between
/// items are caught.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Clamped }

    public RectTransform content;
    /// <summary>The visible window onto the content; the scroll rect's own rectangle when unset.</summary>
    public RectTransform viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Clamped;
    public bool inertia = true;
    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    public EngineEvent<Vector2> onValueChanged = new();

    [NonSerialized] Vector2 glide;
    [NonSerialized] bool isDragging;
    [NonSerialized] int dragPointer = -1;

    public Vector2 velocity { get => glide; set => glide = value; }
    public RectTransform rectTransform => RectTransform.Of(gameObject);
    RectTransform View => viewport != null ? viewport : rectTransform;

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnDisable() { isDragging = false; dragPointer = -1; glide = Vector2.Zero; }

    public void StopMovement() => glide = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => glide = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (dragPointer >= 0 || content == null) return;
        dragPointer = eventData.pointerId;
        isDragging = true;
        glide = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.pointerId != dragPointer || content == null) return;
        var view = View;
        if (!view.ScreenToLocalPoint(eventData.position, out var now) || !view.ScreenToLocalPoint(eventData.position - eventData.delta, out var before)) return;
        var moved = MoveBy(now - before);
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f) glide = Vector2.Lerp(glide, moved / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.pointerId != dragPointer) return;
        dragPointer = -1;
        isDragging = false;
        if (!inertia) glide = Vector2.Zero;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (content == null) return;
        var d = eventData.scrollDelta;
        // Wheel away from the player shows what is above: the content moves down.
        var step = vertical ? new Vector2(0f, -d.Y) : new Vector2(d.Y, 0f);
        glide = Vector2.Zero;
        MoveBy(step * scrollSensitivity);
    }

    protected internal override void LateUpdate()
    {
        if (isDragging || content == null || glide == Vector2.Zero) return;
        float dt = Time.unscaledDeltaTime;
        if (!inertia || dt <= 0f) { glide = Vector2.Zero; return; }
        var moved = MoveBy(glide * dt);
        var wanted = glide * dt;
        // Stop along an axis that hit the end.
        if (MathF.Abs(moved.X - wanted.X) > 1e-3f) glide.X = 0f;
        if (MathF.Abs(moved.Y - wanted.Y) > 1e-3f) glide.Y = 0f;
        glide *= MathF.Pow(Mathf.Clamp01(decelerationRate), dt);
        if (glide.LengthSquared() < 1f) glide = Vector2.Zero;
    }

    /// <summary>Moves the content by a step in viewport space (clamped); returns how far it really moved.</summary>
    Vector2 MoveBy(Vector2 step)
    {
        if (!horizontal) step.X = 0f;
        if (!vertical) step.Y = 0f;
        GetBounds(out var viewB, out var contentB);
        var moved = step;
        if (movementType == MovementType.Clamped)
        {
            moved.X = ClampAxis(step.X, viewB.xMin, viewB.xMax, contentB.xMin, contentB.xMax);
            moved.Y = ClampAxis(step.Y, viewB.yMin, viewB.yMax, contentB.yMin, contentB.yMax);
        }
        if (moved == Vector2.Zero) return moved;
        content.anchoredPosition += ViewToContentParent(moved);
        onValueChanged.Invoke(normalizedPosition);
        return moved;
    }

    /// <summary>
    /// How far the content may move along one axis: content bigger than the view must keep
    /// covering it; content that fits does not scroll.
    /// </summary>
    static float ClampAxis(float step, float v0, float v1, float c0, float c1)
    {
        if (c1 - c0 <= v1 - v0 + 1e-4f) return 0f;
        return Mathf.Clamp(step, v1 - c1, v0 - c0);
    }

    /// <summary>The view's rectangle and the content's bounds, both in the view's own space.</summary>
    void GetBounds(out Rect view, out Rect contentBounds)
    {
        var v = View;
        v.Compute(out var vm, out view, out _);
        content.Compute(out var cm, out var cl, out _);
        if (!Matrix3x2.Invert(vm, out var inv)) { contentBounds = view; return; }
        contentBounds = RectTransform.Bounds(cm * inv, cl);
    }

    Vector2 ViewToContentParent(Vector2 step)
    {
        var v = View;
        v.Compute(out var vm, out _, out _);
        var windowStep = Vector2.TransformNormal(step, vm);
        var parent = content.parentRect;
        Matrix3x2 pm;
        if (parent != null) parent.Compute(out pm, out _, out _);
        else Canvas.ScreenSpace(out pm, out _, out _);
        if (!Matrix3x2.Invert(pm, out var inv)) return step;
        return Vector2.TransformNormal(windowStep, inv);
    }

    /// <summary>0 shows the left (bottom) end of the content, 1 the right (top) end.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (content == null) return Vector2.Zero;
            GetBounds(out var v, out var c);
            return new Vector2(Normalized(v.xMin, v.width, c.xMin, c.width), Normalized(v.yMin, v.height, c.yMin, c.height));
        }
        set
        {
            if (content == null) return;
            GetBounds(out var v, out var c);
            float dx = horizontal ? Offset(v.xMin, v.width, c.xMin, c.width, value.X) : 0f;
            float dy = vertical ? Offset(v.yMin, v.height, c.yMin, c.height, value.Y) : 0f;
            if (dx == 0f && dy == 0f) return;
            content.anchoredPosition += ViewToContentParent(new Vector2(dx, dy));
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(value, normalizedPosition.Y);
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    static float Normalized(float v0, float vSize, float c0, float cSize)
    {
        float range = cSize - vSize;
        if (range <= 0f) return v0 > c0 + 1e-3f ? 1f : 0f;
        return Mathf.Clamp01((v0 - c0) / range);
    }

    static float Offset(float v0, float vSize, float c0, float cSize, float t)
    {
        float range = cSize - vSize;
        if (range <= 0f) return 0f;
        float wantedC0 = v0 - Mathf.Clamp01(t) * range;
        return wantedC0 - c0;
    }
}
