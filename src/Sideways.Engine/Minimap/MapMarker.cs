using System.Numerics;

namespace Sideways.Engine;

/// <summary>An icon for its object on the minimap.</summary>
public sealed class MapMarker : Behaviour
{
    public Sprite icon;
    public Color color = Color.white;
    /// <summary>Icon size in the minimap's units (pixels of a 1:1 canvas).</summary>
    public float size = 18f;
    /// <summary>The icon turns with its object's heading (an arrow for a car).</summary>
    public bool rotateWithObject;
    /// <summary>The show-hide switch; a hidden marker keeps its settings.</summary>
    public bool isActive = true;
    /// <summary>Outside the shown area the icon waits at the map's rim instead of disappearing.</summary>
    public bool keepOnEdge;
    /// <summary>Drawn above markers with lower numbers.</summary>
    public int order;

    static readonly List<MapMarker> live = new();

    /// <summary>Markers that are enabled on shown objects, whatever their <see cref="isActive"/>.</summary>
    public static IReadOnlyList<MapMarker> All
    {
        get
        {
            for (int i = live.Count - 1; i >= 0; i--)
                if (live[i].gameObject == null || live[i].gameObject.IsDestroyed) live.RemoveAt(i);
            return live;
        }
    }

    /// <summary>Whether the minimap draws this marker now.</summary>
    public bool Shown => isActive && isActiveAndEnabled;

    public void Show() => isActive = true;
    public void Hide() => isActive = false;

    protected internal override void OnEnable() { if (!live.Contains(this)) live.Add(this); }
    protected internal override void OnDisable() => live.Remove(this);
}
