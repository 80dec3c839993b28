using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// The minimap on the HUD: the picture of one <see cref="MapCamera"/> in a round or square inset,
/// with the shown <see cref="MapMarker"/>s drawn over it as UI images placed from their objects'
/// world positions (so the markers work even where nothing renders the camera).
/// Put it on a UI object under a canvas; it builds its picture, icons and frame as children.
/// </summary>
public sealed class MapView : Behaviour
{
    /// <summary>The map camera whose picture and viewpoint the minimap shows.</summary>
    public MapCamera mapCamera;
    public bool round = true;
    public Color frameColor = new(0.06f, 0.07f, 0.08f, 1f);
    public Color rimColor = new(0.9f, 0.9f, 0.9f, 1f);
    /// <summary>Width of the rim as a share of the inset's radius.</summary>
    public float rimWidth = 0.05f;
    /// <summary>Icon for markers that bring none (a plain square of their colour when this is unset too).</summary>
    public Sprite defaultIcon;
    /// <summary>Scales every marker's size.</summary>
    public float markerScale = 1f;

    [NonSerialized] RectTransform rt;
    [NonSerialized] RawImage picture;
    [NonSerialized] Image frame;
    [NonSerialized] RectTransform iconLayer;
    [NonSerialized] List<Image> icons;
    [NonSerialized] List<MapMarker> sorted;
    [NonSerialized] bool frameRound;
    [NonSerialized] int shownIcons;

    /// <summary>Icons drawn in the last frame.</summary>
    public int ShownMarkerCount => shownIcons;

    public void SetMapCamera(MapCamera camera) => mapCamera = camera;

    protected internal override void Awake() => Build();

    void Build()
    {
        if (rt != null) return;
        rt = RectTransform.Of(gameObject);
        icons = new List<Image>(16);
        sorted = new List<MapMarker>(16);
        picture = Child("Picture").AddComponent<RawImage>();
        picture.raycastTarget = false;
        var layer = Child("Markers");
        iconLayer = RectTransform.Of(layer);
        frame = Child("Frame").AddComponent<Image>();
        frame.raycastTarget = false;
        MakeFrame();
    }

    GameObject Child(string childName)
    {
        var go = new GameObject(childName);
        go.transform.SetParent(transform, false);
        go.layer = gameObject.layer;
        RectTransform.Of(go).Stretch();
        return go;
    }

    void MakeFrame()
    {
        const int n = 128;
        var tex = new Texture2D(n, n) { name = round ? "MapFrameRound" : "MapFrameSquare", repeat = false };
        float rim = Mathf.Clamp01(rimWidth);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Distance from the centre in units of the radius: round measures the circle, square the box.
            float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
            float r = round ? MathF.Sqrt(u * u + v * v) : MathF.Max(MathF.Abs(u), MathF.Abs(v));
            Color c = r > 1f ? (round ? frameColor : Color.clear) : r > 1f - rim ? rimColor : Color.clear;
            tex.SetPixel(x, y, c);
        }
        tex.Apply();
        frame.sprite = new Sprite(tex);
        frameRound = round;
    }

    /// <summary>
    /// Where a marker goes in the inset: its position in the inset's own units (centre origin, y up)
    /// and its icon's angle clockwise from up. False when it is off the map and not kept on the edge.
    /// </summary>
    public bool TryPlace(MapMarker marker, out Vector2 position, out float angle)
    {
        position = default;
        angle = 0f;
        if (mapCamera == null || marker == null || !marker.Shown) return false;
        Build();
        var t = marker.transform;
        Vector2 p = mapCamera.WorldToMap(t.position);
        var half = rt.rect.size * 0.5f;
        // Keep the icon wholly inside the rim when it waits at the edge.
        float iconHalf = marker.size * markerScale * 0.5f;
        float limit = 1f - (half.X > 0f ? iconHalf / half.X : 0f) - rimWidth;
        float reach = round ? p.Length() : MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
        if (reach > 1f)
        {
            if (!marker.keepOnEdge) return false;
            p *= MathF.Max(0f, limit) / reach;
        }
        else if (marker.keepOnEdge && reach > limit && reach > 0f) p *= limit / reach;
        position = new Vector2(p.X * half.X, p.Y * half.Y);
        angle = marker.rotateWithObject ? mapCamera.MapAngle(t.forward) : 0f;
        return true;
    }

    protected internal override void LateUpdate()
    {
        Build();
        if (round != frameRound) MakeFrame();
        picture.texture = mapCamera != null ? mapCamera.texture : null;
        picture.color = picture.texture != null ? Color.white : (mapCamera != null ? mapCamera.background : frameColor);

        SortMarkers();
        int used = 0;
        for (int i = 0; i < sorted.Count; i++)
        {
            var m = sorted[i];
            if (!TryPlace(m, out var pos, out float angle)) continue;
            var img = Icon(used++);
            img.sprite = m.icon ?? defaultIcon;
            img.color = m.color;
            var irt = img.rectTransform;
            float s = m.size * markerScale;
            irt.anchorMin = irt.anchorMax = new Vector2(0.5f, 0.5f);
            irt.pivot = new Vector2(0.5f, 0.5f);
            irt.sizeDelta = new Vector2(s, s);
            irt.anchoredPosition = pos;
            // The UI turns anticlockwise for positive angles; the map angle is clockwise.
            img.transform.localRotation = Rot.Euler(0f, 0f, -angle);
            if (!img.gameObject.activeSelf) img.gameObject.SetActive(true);
        }
        for (int i = used; i < icons.Count; i++)
            if (icons[i].gameObject.activeSelf) icons[i].gameObject.SetActive(false);
        shownIcons = used;
    }

    /// <summary>The shown markers by drawing order (stable insertion sort into a kept list).</summary>
    void SortMarkers()
    {
        sorted.Clear();
        var all = MapMarker.All;
        for (int i = 0; i < all.Count; i++)
        {
            var m = all[i];
            if (!m.Shown) continue;
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].order > m.order) at--;
            sorted.Insert(at, m);
        }
    }

    Image Icon(int index)
    {
        while (icons.Count <= index)
        {
            var go = new GameObject("Marker");
            go.transform.SetParent(iconLayer.transform, false);
            go.layer = gameObject.layer;
            var img = go.AddComponent<Image>();
            img.raycastTarget = false;
            icons.Add(img);
        }
        return icons[index];
    }
}
