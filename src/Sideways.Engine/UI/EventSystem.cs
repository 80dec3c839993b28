using System.Numerics;

namespace Sideways.Engine;

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData eventData); }
public interface ISelectHandler : IEventSystemHandler { void OnSelect(); }
public interface IDeselectHandler : IEventSystemHandler { void OnDeselect(); }

/// <summary>
/// What a pointer event carries. One instance per pointer, reused every frame: read it inside the
/// handler, copy what you need to keep. Positions are window pixels, top-left origin, y down.
/// </summary>
public sealed class PointerEventData
{
    public int pointerId { get; internal set; }
    public Vector2 position { get; internal set; }
    /// <summary>Movement since the last frame, in window pixels.</summary>
    public Vector2 delta { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    /// <summary>Mouse wheel this frame (+y away from the player).</summary>
    public Vector2 scrollDelta { get; internal set; }
    /// <summary>The object that took the press (its down or click handler), cleared on release.</summary>
    public GameObject pointerPress { get; internal set; }
    /// <summary>The object the pointer went down on, handler or not.</summary>
    public GameObject rawPointerPress { get; internal set; }
    public GameObject pointerDrag { get; internal set; }
    /// <summary>The top-most object under the pointer that the pointer has entered.</summary>
    public GameObject pointerEnter { get; internal set; }
    /// <summary>The top-most raycast target under the pointer this frame.</summary>
    public GameObject pointerCurrentRaycast { get; internal set; }
    public bool dragging { get; internal set; }
    public bool eligibleForClick { get; internal set; }
    /// <summary>A potential-drag handler may clear it so dragging starts at the first movement.</summary>
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; internal set; }
    public float clickTime { get; internal set; }
    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    internal readonly List<GameObject> hovered = new(16);
    public IReadOnlyList<GameObject> hoveredObjects => hovered;
}

/// <summary>
/// Turns pointers into UI events every frame, before the updates: it hit-tests every pointer
/// (the mouse is pointer 0; touches are the other slots, several at once) against the raycast
/// targets, top-most first, and sends down, up, click, enter, exit, drag and scroll events to the
/// nearest handler up the parent chain. After the late updates it builds the UI draw list.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    public override int Order => -100;

    /// <summary>The running event system (created on first use).</summary>
    public static EventSystem current => Runtime.GetOrAddSystem<EventSystem>();

    /// <summary>How far (window pixels) a pointer moves from its press before a drag begins.</summary>
    public float pixelDragThreshold = 10f;

    readonly PointerEventData[] pointers = new PointerEventData[Input.PointerSlots];
    GameObject selected;

    public EventSystem()
    {
        for (int i = 0; i < pointers.Length; i++) pointers[i] = new PointerEventData { pointerId = i };
    }

    public GameObject currentSelectedGameObject => selected ? selected : null;

    public PointerEventData GetPointerEventData(int pointerId) => pointerId >= 0 && pointerId < pointers.Length ? pointers[pointerId] : null;

    /// <summary>Whether that pointer is over a UI raycast target this frame.</summary>
    public bool IsPointerOverGameObject(int pointerId = 0)
    {
        if (pointerId < 0 || pointerId >= pointers.Length) return false;
        return pointers[pointerId].pointerCurrentRaycast != null;
    }

    /// <summary>Whether the pointer (0 = mouse) is over a UI raycast target this frame.</summary>
    public static bool IsPointerOverUI(int pointerId = 0) => current.IsPointerOverGameObject(pointerId);

    /// <summary>Whether any pointer that is down is over a UI raycast target.</summary>
    public static bool IsAnyPointerOverUI()
    {
        var es = current;
        for (int i = 0; i < es.pointers.Length; i++)
            if (Input.GetPointer(i).isDown && es.pointers[i].pointerCurrentRaycast != null) return true;
        return false;
    }

    /// <summary>The top-most raycast target at a window point, hit-testing the UI as it is now.</summary>
    public GameObject Raycast(Vector2 screenPosition)
    {
        UiTree.Build();
        var g = UiTree.Raycast(screenPosition);
        return g ? g.gameObject : null;
    }

    public void SetSelectedGameObject(GameObject go)
    {
        if (!go) go = null;
        var old = currentSelectedGameObject;
        if (ReferenceEquals(old, go)) return;
        selected = go;
        if (old != null) Send(old, Kind.Deselect, null);
        if (go != null) Send(go, Kind.Select, null);
    }

    public override void BeginFrame()
    {
        UiTree.Build();
        for (int i = 0; i < pointers.Length; i++) Process(i);
        UiFocus.Process(this);
    }

    /// <summary>The button with the keyboard focus mark, or null while no screen takes the arrows.</summary>
    public static Selectable focusedSelectable => UiFocus.current;

    public override void EndFrame() => UiRenderList.Build();

    public override void Reset()
    {
        Canvas.ResetRegistry();
        UiTree.Reset();
        UiRenderList.Commands.Clear();
        UiFocus.Reset();
        selected = null;
    }

    void Process(int id)
    {
        ref readonly var p = ref Input.GetPointer(id);
        var d = pointers[id];
        bool present = id == 0 || p.isDown || p.releasedThisFrame;
        if (!present)
        {
            d.pointerCurrentRaycast = null;
            if (d.hovered.Count > 0 || d.pointerEnter != null) EnterExit(d, null);
            if (d.pointerPress != null || d.pointerDrag != null) Release(d, null);
            return;
        }
        d.position = p.position;
        // A finger that just landed has not moved, whatever the slot last saw.
        d.delta = p.pressedThisFrame ? Vector2.Zero : p.delta;
        d.scrollDelta = id == 0 ? new Vector2(0f, Input.mouseScroll) : Vector2.Zero;
        var g = UiTree.Raycast(p.position);
        var hit = g ? g.gameObject : null;
        d.pointerCurrentRaycast = hit;

        EnterExit(d, hit);
        if (p.pressedThisFrame) Press(d, hit);
        if (p.isDown) Drag(d);
        if (p.releasedThisFrame)
        {
            Release(d, hit);
            // A lifted finger is nowhere; the mouse stays where it is.
            if (id != 0) { EnterExit(d, null); d.pointerCurrentRaycast = null; }
        }
        if (d.scrollDelta.Y != 0f && hit != null)
        {
            var h = FindHandler(hit, Kind.Scroll);
            if (h != null) Send(h, Kind.Scroll, d);
        }
    }

    void Press(PointerEventData d, GameObject hit)
    {
        d.pressPosition = d.position;
        d.eligibleForClick = true;
        d.dragging = false;
        d.useDragThreshold = true;
        d.rawPointerPress = hit;

        // A press selects the control under it, so the keyboard focus follows a click.
        var selectable = FindHandler(hit, Kind.Select) ?? FindHandler(hit, Kind.Control);
        if (!ReferenceEquals(selectable, currentSelectedGameObject)) SetSelectedGameObject(selectable);

        var press = FindHandler(hit, Kind.Down);
        if (press != null) Send(press, Kind.Down, d);
        else press = FindHandler(hit, Kind.Click);
        float now = Time.unscaledTime;
        if (press != null && ReferenceEquals(press, d.pointerPress) && now - d.clickTime < 0.3f) d.clickCount++;
        else d.clickCount = 1;
        d.clickTime = now;
        d.pointerPress = press;

        d.pointerDrag = FindHandler(hit, Kind.Drag);
        if (d.pointerDrag != null) Send(d.pointerDrag, Kind.InitDrag, d);
    }

    void Drag(PointerEventData d)
    {
        var drag = d.pointerDrag;
        if (drag == null) { d.pointerDrag = null; return; }
        if (!d.dragging)
        {
            float thr = pixelDragThreshold;
            if (d.useDragThreshold && Vector2.DistanceSquared(d.position, d.pressPosition) < thr * thr) return;
            Send(drag, Kind.BeginDrag, d);
            d.dragging = true;
        }
        // Once something else drags, the pressed object is let go and will not be clicked.
        if (d.pointerPress != null && !ReferenceEquals(d.pointerPress, drag))
        {
            Send(d.pointerPress, Kind.Up, d);
            d.eligibleForClick = false;
            d.pointerPress = null;
            d.rawPointerPress = null;
        }
        if (d.delta != Vector2.Zero && drag) Send(drag, Kind.Drag, d);
    }

    void Release(PointerEventData d, GameObject hit)
    {
        var press = d.pointerPress;
        if (press != null)
        {
            Send(press, Kind.Up, d);
            var click = FindHandler(hit, Kind.Click);
            if (d.eligibleForClick && ReferenceEquals(press, click)) Send(press, Kind.Click, d);
        }
        if (d.dragging && d.pointerDrag != null) Send(d.pointerDrag, Kind.EndDrag, d);
        d.pointerPress = null;
        d.rawPointerPress = null;
        d.pointerDrag = null;
        d.dragging = false;
        d.eligibleForClick = false;
    }

    void EnterExit(PointerEventData d, GameObject target)
    {
        var hovered = d.hovered;
        // Leave what is no longer under the pointer (deepest first); ancestors of the new target stay entered.
        for (int i = hovered.Count - 1; i >= 0; i--)
        {
            var h = hovered[i];
            if (h != null && target != null && target.transform.IsChildOf(h.transform)) continue;
            hovered.RemoveAt(i);
            if (h != null) Send(h, Kind.Exit, d);
        }
        d.pointerEnter = target;
        if (target == null) return;
        int insertAt = hovered.Count;
        for (var t = target.transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (hovered.Contains(go)) break;
            hovered.Insert(insertAt, go);
            Send(go, Kind.Enter, d);
        }
    }

    internal enum Kind { Down, Up, Click, Enter, Exit, InitDrag, BeginDrag, Drag, EndDrag, Scroll, Select, Deselect, Control }

    static bool Handles(Component c, Kind k) => k switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Up => c is IPointerUpHandler,
        Kind.Click => c is IPointerClickHandler,
        Kind.Enter => c is IPointerEnterHandler,
        Kind.Exit => c is IPointerExitHandler,
        Kind.InitDrag => c is IInitializePotentialDragHandler,
        Kind.BeginDrag => c is IBeginDragHandler,
        Kind.Drag => c is IDragHandler,
        Kind.EndDrag => c is IEndDragHandler,
        Kind.Scroll => c is IScrollHandler,
        Kind.Select => c is ISelectHandler,
        Kind.Deselect => c is IDeselectHandler,
        Kind.Control => c is Selectable,
        _ => false,
    };

    static bool Live(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>The nearest object, from <paramref name="go"/> up its parents, with a live handler of that kind.</summary>
    internal static GameObject FindHandler(GameObject go, Kind k)
    {
        if (go == null) return null;
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (Handles(comps[i], k) && Live(comps[i])) return t.gameObject;
        }
        return null;
    }

    /// <summary>Calls every live handler of that kind on the object.</summary>
    internal static void Send(GameObject go, Kind k, PointerEventData d)
    {
        if (go == null) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!Handles(c, k) || !Live(c)) continue;
            try
            {
                switch (k)
                {
                    case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(d); break;
                    case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(d); break;
                    case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(d); break;
                    case Kind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(d); break;
                    case Kind.Exit: ((IPointerExitHandler)c).OnPointerExit(d); break;
                    case Kind.InitDrag: ((IInitializePotentialDragHandler)c).OnInitializePotentialDrag(d); break;
                    case Kind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(d); break;
                    case Kind.Drag: ((IDragHandler)c).OnDrag(d); break;
                    case Kind.EndDrag: ((IEndDragHandler)c).OnEndDrag(d); break;
                    case Kind.Scroll: ((IScrollHandler)c).OnScroll(d); break;
                    case Kind.Select: ((ISelectHandler)c).OnSelect(); break;
                    case Kind.Deselect: ((IDeselectHandler)c).OnDeselect(); break;
                }
            }
            catch (Exception e) { Runtime.Report(c, k.ToString(), e); }
        }
    }
}
