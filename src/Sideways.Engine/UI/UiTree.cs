using System.Numerics;

namespace Sideways.Engine;

internal enum UiNodeKind : byte { Graphic, PushClip, PopClip }

/// <summary>One entry of the flattened UI: a graphic with everything drawing and hit-testing need, or a clip change.</summary>
internal struct UiNode
{
    public UiNodeKind kind;
    public Graphic graphic;
    /// <summary>Local space (pivot origin, +y up) to window pixels.</summary>
    public Matrix3x2 toWindow;
    public Rect local;
    /// <summary>The clip in force (window pixels); for PopClip, the one that applies again.</summary>
    public Rect clip;
    public bool hasClip;
    public bool drawn;
    public float alpha;
    public bool interactable, blocksRaycasts;
    /// <summary>The canvas's window pixels per canvas unit.</summary>
    public float canvasScale;
    /// <summary>Index in <see cref="UiTree.Screens"/> of the screen the node belongs to.</summary>
    public int screen;
}

/// <summary>A screen of the flattened UI: a root canvas, or a <see cref="UiScreen"/> inside one (which covers it).</summary>
internal struct UiScreenEntry
{
    /// <summary>The root canvas, or the object holding the UiScreen.</summary>
    public GameObject owner;
    /// <summary>Its settings, when it has any.</summary>
    public UiScreen settings;
}

/// <summary>
/// The visible UI flattened in drawing order: canvases by sorting order, then depth first through
/// the hierarchy (a parent before its children, earlier siblings first). Rebuilt for the pointer
/// events at the start of a frame and for the draw list at its end.
/// </summary>
internal static class UiTree
{
    public static readonly List<UiNode> Nodes = new(1024);
    static readonly List<Canvas> roots = new(16);
    static readonly List<Canvas> scratch = new(16);
    /// <summary>Screens in drawing order: a later one is drawn over the earlier ones.</summary>
    public static readonly List<UiScreenEntry> Screens = new(64);

    public static void Build()
    {
        Nodes.Clear();
        Screens.Clear();
        roots.Clear();
        var all = Canvas.enabledCanvases;
        scratch.Clear();
        for (int i = 0; i < all.Count; i++) scratch.Add(all[i]);
        for (int i = 0; i < scratch.Count; i++)
        {
            var c = scratch[i];
            if (c.destroyed || c.gameObject == null || c.gameObject.destroyed) { all.Remove(c); continue; }
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // Stable insertion by sorting order, then by when the canvas came alive.
            int at = roots.Count;
            while (at > 0 && (roots[at - 1].sortingOrder > c.sortingOrder
                   || roots[at - 1].sortingOrder == c.sortingOrder && roots[at - 1].registration > c.registration)) at--;
            roots.Insert(at, c);
        }
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            c.RootSpace(out var m, out var local, out float s);
            Screens.Add(new UiScreenEntry { owner = c.gameObject, settings = null });
            Walk(c.transform, m, local, 1f, true, true, default, false, s, Screens.Count - 1);
        }
    }

    static void Walk(Transform t, Matrix3x2 toWindow, Rect local, float alpha, bool interactable, bool blocks,
                     Rect clip, bool hasClip, float scale, int screen)
    {
        var comps = t.gameObject.components;
        bool clips = false, showGraphic = true;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is UiScreen us && us.enabled)
            {
                // On the canvas itself it only sets the canvas's own screen up; deeper it opens a screen of its own.
                if (Screens[screen].owner == t.gameObject) { var e = Screens[screen]; e.settings = us; Screens[screen] = e; }
                else { Screens.Add(new UiScreenEntry { owner = t.gameObject, settings = us }); screen = Screens.Count - 1; }
            }
            if (c is CanvasGroup g && g.enabled)
            {
                if (g.ignoreParentGroups) { alpha = Mathf.Clamp01(g.alpha); interactable = g.interactable; blocks = g.blocksRaycasts; }
                else { alpha *= Mathf.Clamp01(g.alpha); interactable &= g.interactable; blocks &= g.blocksRaycasts; }
            }
            else if (c is Mask mk && mk.enabled) { clips = true; showGraphic &= mk.showMaskGraphic; }
            else if (c is RectMask2D rm && rm.enabled) clips = true;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || gr.destroyed || !gr.enabled) continue;
            Nodes.Add(new UiNode
            {
                kind = UiNodeKind.Graphic, graphic = gr, toWindow = toWindow, local = local, clip = clip, hasClip = hasClip,
                drawn = showGraphic, alpha = alpha, interactable = interactable, blocksRaycasts = blocks, canvasScale = scale,
                screen = screen,
            });
        }
        Rect outer = clip; bool hadClip = hasClip;
        if (clips)
        {
            var bounds = RectTransform.Bounds(toWindow, local);
            clip = hasClip ? Rect.Intersect(clip, bounds) : bounds;
            hasClip = true;
            Nodes.Add(new UiNode { kind = UiNodeKind.PushClip, clip = clip, hasClip = true, canvasScale = scale, screen = screen });
        }
        int n = t.childCount;
        for (int i = 0; i < n; i++)
        {
            var child = t.GetChild(i);
            var go = child.gameObject;
            if (go.destroyed || !go.activeSelf) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) { Walk(child, toWindow, local, alpha, interactable, blocks, clip, hasClip, scale, screen); continue; }
            rt.Place(local, out var childLocal, out var m);
            Walk(child, m * toWindow, childLocal, alpha, interactable, blocks, clip, hasClip, scale, screen);
        }
        if (clips)
            Nodes.Add(new UiNode { kind = UiNodeKind.PopClip, clip = outer, hasClip = hadClip, canvasScale = scale, screen = screen });
    }

    /// <summary>The top-most raycast target under a window point, or null.</summary>
    public static Graphic Raycast(Vector2 p)
    {
        for (int i = Nodes.Count - 1; i >= 0; i--)
        {
            var n = Nodes[i];
            if (n.kind != UiNodeKind.Graphic || !n.blocksRaycasts) continue;
            var g = n.graphic;
            if (!g || !g.raycastTarget || !g.isActiveAndEnabled) continue;
            if (n.hasClip && !n.clip.Contains(p)) continue;
            if (!Matrix3x2.Invert(n.toWindow, out var inv)) continue;
            if (g.HitTest(Vector2.Transform(p, inv), n.local)) return g;
        }
        return null;
    }

    internal static void Reset() { Nodes.Clear(); Screens.Clear(); roots.Clear(); scratch.Clear(); }
}
