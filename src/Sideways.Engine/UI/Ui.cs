using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Builders for the usual widgets, each a small object tree with the conventional child names
/// ("Text", "Background", "Fill Area/Fill", "Handle Slide Area/Handle", "Checkmark", "Label",
/// "Placeholder", "Viewport", "Content"). Every element starts centred in its parent at
/// 160×40 canvas units unless said otherwise; place it with its RectTransform afterwards.
/// Under a template parent the children are template objects too.
/// </summary>
public static class Ui
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static GameObject NewObject(string name, Transform parent)
    {
        var go = parent != null && parent.gameObject.IsTemplate ? GameObject.CreateTemplate(name) : new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go;
    }

    /// <summary>A root canvas filling the window.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, Transform parent = null)
    {
        var go = NewObject(name, parent);
        RectTransform.Of(go);
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A bare element (no graphic), e.g. a group of controls.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2? size = null)
    {
        var rt = RectTransform.Of(NewObject(name, parent));
        rt.sizeDelta = size ?? new Vector2(160f, 40f);
        return rt;
    }

    /// <summary>An image filling its parent (a background or a full-screen panel).</summary>
    public static Image Panel(string name, Transform parent, Color color)
    {
        var img = Image(name, parent, color);
        img.rectTransform.Stretch();
        return img;
    }

    public static Image Image(string name, Transform parent, Color color, Sprite sprite = null)
    {
        var go = NewObject(name, parent);
        RectTransform.Of(go).sizeDelta = new Vector2(160f, 40f);
        var img = go.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    public static Text Text(string name, Transform parent, string text, int fontSize = 28,
                            TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var go = NewObject(name, parent);
        RectTransform.Of(go).sizeDelta = new Vector2(160f, 40f);
        var t = go.AddComponent<Text>();
        t.text = text ?? "";
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? Color.white;
        return t;
    }

    /// <summary>A button: an image with a stretched child label "Text" (which does not catch pointers).</summary>
    public static Button Button(string name, Transform parent, string label, Action onClick = null, int fontSize = 28)
    {
        var img = Image(name, parent, Color.white);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var t = Text("Text", img.transform, label, fontSize, TextAnchor.MiddleCenter, new Color(0.2f, 0.2f, 0.2f));
        t.rectTransform.Stretch();
        t.raycastTarget = false;
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A horizontal slider: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider Slider(string name, Transform parent, float min = 0f, float max = 1f, float value = 0f)
    {
        var root = Element(name, parent, new Vector2(320f, 30f));
        var bg = Image("Background", root.transform, new Color(0.25f, 0.25f, 0.25f));
        bg.rectTransform.Stretch();
        var fillArea = Element("Fill Area", root.transform);
        fillArea.Stretch(10f, 0f, 10f, 0f);
        var fill = Image("Fill", fillArea.transform, new Color(0.3f, 0.7f, 1f));
        fill.rectTransform.Stretch();
        fill.raycastTarget = false;
        var handleArea = Element("Handle Slide Area", root.transform);
        handleArea.Stretch(10f, 0f, 10f, 0f);
        var handle = Image("Handle", handleArea.transform, Color.white);
        handle.rectTransform.SetAnchors(Vector2.Zero, Vector2.One).sizeDelta = new Vector2(20f, 0f);
        var s = root.gameObject.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A check box with a label: "Background", "Background/Checkmark", "Label".</summary>
    public static Toggle Toggle(string name, Transform parent, string label, bool isOn = false, ToggleGroup group = null)
    {
        var root = Element(name, parent, new Vector2(240f, 40f));
        var bg = Image("Background", root.transform, Color.white);
        bg.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(32f, 32f));
        var check = Image("Checkmark", bg.transform, new Color(0.2f, 0.2f, 0.2f));
        check.rectTransform.Stretch(6f, 6f, 6f, 6f);
        check.raycastTarget = false;
        var text = Text("Label", root.transform, label, 24, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(46f, 0f, 0f, 0f);
        var t = root.gameObject.AddComponent<Toggle>();
        t.targetGraphic = bg;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        t.group = group;
        return t;
    }

    /// <summary>A text box: an image with "Text" and "Placeholder" children.</summary>
    public static InputField InputField(string name, Transform parent, string placeholder = "", int fontSize = 24)
    {
        var img = Image(name, parent, Color.white);
        img.rectTransform.sizeDelta = new Vector2(320f, 48f);
        var ph = Text("Placeholder", img.transform, placeholder, fontSize, TextAnchor.MiddleLeft, new Color(0.5f, 0.5f, 0.5f));
        ph.rectTransform.Stretch(10f, 4f, 10f, 4f);
        ph.raycastTarget = false;
        var t = Text("Text", img.transform, "", fontSize, TextAnchor.MiddleLeft, new Color(0.1f, 0.1f, 0.1f));
        t.rectTransform.Stretch(10f, 4f, 10f, 4f);
        t.raycastTarget = false;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        t.localise = false; // what the player typed is never translated
        var f = img.gameObject.AddComponent<InputField>();
        f.targetGraphic = img;
        f.textComponent = t;
        f.placeholder = ph;
        return f;
    }

    /// <summary>
    /// A scroll view: an image catching drags, a clipping "Viewport" filling it and a "Content"
    /// pinned to the viewport's top (vertical) or left (horizontal) edge; add items under content.
    /// </summary>
    public static ScrollRect ScrollView(string name, Transform parent, Vector2 contentSize, bool vertical = true, bool horizontal = false)
    {
        var img = Image(name, parent, new Color(0f, 0f, 0f, 0.3f));
        img.rectTransform.sizeDelta = new Vector2(400f, 300f);
        var viewport = Element("Viewport", img.transform);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Element("Content", viewport.transform);
        if (vertical && !horizontal) { content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f)).SetPivot(new Vector2(0.5f, 1f)); content.sizeDelta = new Vector2(0f, contentSize.Y); }
        else if (horizontal && !vertical) { content.SetAnchors(new Vector2(0f, 0f), new Vector2(0f, 1f)).SetPivot(new Vector2(0f, 0.5f)); content.sizeDelta = new Vector2(contentSize.X, 0f); }
        else { content.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f)).SetPivot(new Vector2(0f, 1f)); content.sizeDelta = contentSize; }
        content.anchoredPosition = Vector2.Zero;
        var sr = img.gameObject.AddComponent<ScrollRect>();
        sr.viewport = viewport;
        sr.content = content;
        sr.vertical = vertical;
        sr.horizontal = horizontal;
        return sr;
    }
}
