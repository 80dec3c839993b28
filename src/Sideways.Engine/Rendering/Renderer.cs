using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Something drawn with materials. <see cref="material"/> and <see cref="materials"/> are shared
/// with every renderer that was given the same material; <see cref="materialInstance"/> gives this
/// renderer its own copy the first time it is asked for, so a change shows on this object alone.
/// </summary>
public abstract class Renderer : Behaviour
{
    Material[] mats = new Material[1];
    [NonSerialized] bool[] owned;

    public bool castShadows = true;
    public bool receiveShadows = true;
    /// <summary>
    /// The band of distances this is drawn in, from a camera to the nearest point of its bounds, in
    /// metres before the quality level's draw-distance scale (0 = no limit). A near model and its
    /// simpler far version share the distance where one hands over to the other.
    /// </summary>
    public float drawDistanceMin, drawDistanceMax;

    /// <summary>Set by the backend: whether any camera drew this in the last frame.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>The material of each submesh (slot). Shared; see <see cref="GetMaterialInstance"/>.</summary>
    public Material[] materials
    {
        get => mats;
        set
        {
            mats = value == null || value.Length == 0 ? new Material[1] : (Material[])value.Clone();
            owned = null;
        }
    }

    public Material[] sharedMaterials { get => materials; set => materials = value; }

    /// <summary>The first slot's material, shared with other renderers.</summary>
    public Material material
    {
        get => mats[0];
        set { mats[0] = value; if (owned != null) owned[0] = false; }
    }

    public Material sharedMaterial { get => material; set => material = value; }

    /// <summary>This renderer's own copy of the first slot's material, made on first use.</summary>
    public Material materialInstance => GetMaterialInstance(0);

    public Material GetMaterialInstance(int slot)
    {
        if ((uint)slot >= (uint)mats.Length) throw new ArgumentOutOfRangeException(nameof(slot), $"The renderer has {mats.Length} material slots.");
        if (owned == null || owned.Length != mats.Length) owned = new bool[mats.Length];
        if (!owned[slot])
        {
            var src = mats[slot];
            mats[slot] = src != null ? new Material(src) { name = src.name + " (Instance)" } : new Material();
            owned[slot] = true;
        }
        return mats[slot];
    }

    /// <summary>The world-space box around what this draws.</summary>
    public abstract Bounds bounds { get; }
}

/// <summary>Draws a mesh at its object's transform, one material per submesh.</summary>
public sealed class MeshRenderer : Renderer, IRegistrySlot
{
    public Mesh mesh;
    [NonSerialized] int slot;
    [NonSerialized] Bounds cached;
    [NonSerialized] int cachedTransform = -1, cachedMesh = -1;
    [NonSerialized] Mesh cachedFor;

    int IRegistrySlot.RegistrySlot { get => slot; set => slot = value; }

    public Mesh sharedMesh { get => mesh; set => mesh = value; }

    protected internal override void OnEnable() => RenderWorld.meshes.Add(this);
    protected internal override void OnDisable() => RenderWorld.meshes.Remove(this);

    public override Bounds bounds
    {
        get
        {
            var t = transform;
            if (mesh == null) return new Bounds(t.position, Vector3.Zero);
            if (cachedFor != mesh || cachedMesh != mesh.Version || cachedTransform != t.Version)
            {
                cached = mesh.bounds.Transformed(t.localToWorldMatrix);
                cachedFor = mesh; cachedMesh = mesh.Version; cachedTransform = t.Version;
            }
            return cached;
        }
    }
}

/// <summary>Makes ready-to-draw objects from the shared primitive meshes.</summary>
public static class Primitives
{
    public static GameObject Create(PrimitiveType type, string name = null, Material material = null, Transform parent = null)
    {
        var go = new GameObject(name ?? type.ToString());
        if (parent != null) go.transform.SetParent(parent, false);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Shared(type);
        r.material = material;
        return go;
    }

    /// <summary>A primitive placed, sized and coloured in one call.</summary>
    public static GameObject Create(PrimitiveType type, Vector3 position, Vector3 scale, Material material, Transform parent = null, string name = null)
    {
        var go = Create(type, name, material, parent);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        return go;
    }
}
