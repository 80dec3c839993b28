using System.Numerics;

namespace Sideways.Engine;

public enum RenderMode { ScreenSpaceOverlay }

/// <summary>
/// The root of a UI tree, drawn over the world. Laid out at a reference resolution and scaled to
/// the window: the scale blends between fitting the width and fitting the height by
/// <see cref="matchWidthOrHeight"/> (0 = width, 1 = height), blended in log space so that halving
/// one side and doubling the other cancel out. Higher <see cref="sortingOrder"/> draws on top.
/// A canvas under another canvas lays out and draws as an ordinary element of its parent.
/// </summary>
public sealed class Canvas : Behaviour
{
    public int sortingOrder;
    public RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    public Vector2 referenceResolution = new(1920f, 1080f);
    public float matchWidthOrHeight = 0.5f;

    internal static readonly List<Canvas> enabledCanvases = new();
    [NonSerialized] internal int registration;
    /// <summary>The button that had the keyboard focus when this canvas was last the focused screen.</summary>
    [NonSerialized] internal Selectable lastFocused;
    static int registrations;

    public RectTransform rectTransform => RectTransform.Of(gameObject);

    /// <summary>Window pixels per canvas unit.</summary>
    public float scaleFactor
    {
        get
        {
            float rw = MathF.Max(1f, referenceResolution.X), rh = MathF.Max(1f, referenceResolution.Y);
            float lw = MathF.Log2(Screen.width / rw), lh = MathF.Log2(Screen.height / rh);
            float m = Mathf.Clamp01(matchWidthOrHeight);
            return MathF.Pow(2f, lw + (lh - lw) * m);
        }
    }

    /// <summary>The canvas's size in canvas units (the window divided by the scale).</summary>
    public Vector2 size { get { float s = scaleFactor; return new Vector2(Screen.width / s, Screen.height / s); } }

    /// <summary>True unless an ancestor holds an enabled canvas.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null && c.enabled) return false;
            }
            return true;
        }
    }

    protected internal override void Awake() => RectTransform.Of(gameObject);

    protected internal override void OnEnable()
    {
        Runtime.GetOrAddSystem<EventSystem>();
        if (!enabledCanvases.Contains(this)) { registration = ++registrations; enabledCanvases.Add(this); }
    }

    protected internal override void OnDisable() => enabledCanvases.Remove(this);

    /// <summary>The root space: pivot at the centre, +y up, mapped onto the whole window.</summary>
    internal void RootSpace(out Matrix3x2 toWindow, out Rect local, out float scale)
    {
        scale = scaleFactor;
        float w = Screen.width / scale, h = Screen.height / scale;
        local = new Rect(-w / 2f, -h / 2f, w, h);
        toWindow = new Matrix3x2(scale, 0f, 0f, -scale, Screen.width / 2f, Screen.height / 2f);
    }

    /// <summary>The window itself at one pixel per unit, for elements outside any canvas.</summary>
    internal static void ScreenSpace(out Matrix3x2 toWindow, out Rect local, out float scale)
    {
        scale = 1f;
        float w = Screen.width, h = Screen.height;
        local = new Rect(-w / 2f, -h / 2f, w, h);
        toWindow = new Matrix3x2(1f, 0f, 0f, -1f, w / 2f, h / 2f);
    }

    internal static void ResetRegistry() { enabledCanvases.Clear(); registrations = 0; }
}

/// <summary>
/// Fades and gates a whole subtree: alphas of nested groups multiply, interactable and
/// blocksRaycasts are ANDed, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    /// <summary>Whether the groups above (and on) an object let it take input.</summary>
    public static bool AllowsInteraction(Transform t)
    {
        for (; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.destroyed || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return true;
    }

    /// <summary>The alpha an object's groups give it.</summary>
    public static float EffectiveAlpha(Transform t)
    {
        float a = 1f;
        for (; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || g.destroyed || !g.enabled) continue;
                a *= Mathf.Clamp01(g.alpha);
                if (g.ignoreParentGroups) stop = true;
            }
            if (stop) break;
        }
        return a;
    }
}

/// <summary>Clips the drawing and the hit-testing of its children to its rectangle; its own graphic can be hidden.</summary>
public sealed class Mask : Behaviour
{
    public bool showMaskGraphic = true;
}

/// <summary>Clips the drawing and the hit-testing of its children to its rectangle, without needing a graphic.</summary>
public sealed class RectMask2D : Behaviour
{
}
