using System.Numerics;

namespace Sideways.Engine;

/// <summary>Looks at the UI the way a player would: scripts and test hosts use it to find and press things.</summary>
public static class UiProbe
{
    /// <summary>An object by name that is active in the hierarchy.</summary>
    public static GameObject FindShown(string name) => GameObject.Find(name);

    /// <summary>An object by name, shown or hidden.</summary>
    public static GameObject FindAny(string name) => Runtime.FindAnyByName(name);

    public static bool IsShown(string name) => FindShown(name) != null;

    /// <summary>The text an element shows: its own Text, else its InputField's text, else the first Text below it.</summary>
    public static string TextOf(GameObject go)
    {
        if (go == null) return null;
        var t = go.GetComponent<Text>();
        if (t != null) return t.text ?? "";
        var f = go.GetComponent<InputField>();
        if (f != null) return f.text;
        t = go.GetComponentInChildren<Text>(true);
        return t?.text;
    }

    /// <summary>
    /// Where a pointer should go to press an element (its centre), or why it cannot be pressed:
    /// hidden, not a UI element, not interactable, or covered by something else at that point.
    /// </summary>
    public static bool TryGetClickPoint(string name, out Vector2 point, out string why)
    {
        point = default;
        var go = FindShown(name);
        if (go == null)
        {
            why = FindAny(name) != null ? $"'{name}' is not shown" : $"'{name}' does not exist";
            return false;
        }
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) { why = $"'{name}' is not a UI element"; return false; }
        var sel = go.GetComponent<Selectable>();
        if (sel != null && !sel.interactable) { why = $"'{name}' is not interactable"; return false; }
        if (!CanvasGroup.AllowsInteraction(go.transform)) { why = $"'{name}' is not interactable (a canvas group holds it off)"; return false; }
        var r = rt.screenRect;
        if (r.width <= 0f || r.height <= 0f) { why = $"'{name}' has no area on screen"; return false; }
        point = r.center;
        var hit = EventSystem.current.Raycast(point);
        if (hit == null) { why = $"'{name}' does not catch pointers at its centre"; return false; }
        var ht = hit.transform;
        if (!ht.IsChildOf(go.transform) && !go.transform.IsChildOf(ht)) { why = $"'{name}' is covered by '{hit.name}'"; return false; }
        why = null;
        return true;
    }
}
