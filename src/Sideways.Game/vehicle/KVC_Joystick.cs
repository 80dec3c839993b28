using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The on-screen joystick: the finger pulls the handle away from the middle of the pad;
/// <see cref="inputHorizontal"/> and <see cref="inputVertical"/> are −1..1 (right and up positive).
/// </summary>
public sealed class KVC_Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The knob, a child anchored in the middle of the pad.</summary>
    public RectTransform handle;
    /// <summary>Share of the pad's radius the knob may travel.</summary>
    public float handleRange = 1f;
    /// <summary>Deflections smaller than this read as none.</summary>
    public float deadZone = 0.05f;
    public float inputHorizontal, inputVertical;

    [System.NonSerialized] bool held;
    public bool isHeld => held;

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        Follow(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (held) Follow(eventData.position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        held = false;
        SetInput(0f, 0f);
    }

    protected override void OnDisable()
    {
        held = false;
        SetInput(0f, 0f);
    }

    /// <summary>Sets the deflection directly (keys, a gamepad stick); ignored while a finger holds the pad.</summary>
    public void SetExternal(float horizontal, float vertical)
    {
        if (!held) SetInput(horizontal, vertical);
    }

    void Follow(Vector2 screen)
    {
        var rt = RectTransform.Of(gameObject);
        if (!rt.ScreenToLocalPoint(screen, out var local)) return;
        var r = rt.rect;
        float radius = System.MathF.Min(r.width, r.height) * 0.5f;
        if (radius <= 0f) return;
        var v = (local - r.center) / radius;
        SetInput(v.X, v.Y);
    }

    void SetInput(float x, float y)
    {
        var v = new Vector2(x, y);
        float len = v.Length();
        if (len > 1f) { v /= len; len = 1f; }
        if (len < deadZone) v = Vector2.Zero;
        inputHorizontal = v.X;
        inputVertical = v.Y;
        if (handle)
        {
            var r = RectTransform.Of(gameObject).rect;
            handle.anchoredPosition = v * (System.MathF.Min(r.width, r.height) * 0.5f * handleRange);
        }
    }
}
