/*
 * Stores each object's pose relative to its parent and works out the world pose only when it is
 * read. Setters write local values and call MarkDirty, which flags the whole subtree; the next
 * world read goes through Refresh, which rebuilds from the parent's matrix and caches the result.
 * World setters convert into the parent's frame first. SetParent keeps both ends of the link and
 * the scene's root list in step.
 */
using System.Numerics;

namespace Sideways.Engine;

/// <summary>Position, rotation and scale, relative to a parent. Forward is +z, right +x, up +y.</summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform parentT;
    internal readonly List<Transform> children = new();

    /// <summary>
    /// While set, world, worldPos and worldRot are stale. A clean transform has clean ancestors,
    /// because MarkDirty reaches the subtree and Refresh updates parents first.
    /// </summary>
    bool dirty = true;
    Matrix4x4 world = Matrix4x4.Identity;
    Vector3 worldPos;
    Quaternion worldRot = Quaternion.Identity;

    /// <summary>Bumped on every change; renderers and physics use it to skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Transform parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;
    public Transform root { get { var t = this; while (t.parentT != null) t = t.parentT; return t; } }

    public void SetParent(Transform newParent, bool worldPositionStays = true)
    {
        if (newParent == this) throw new InvalidOperationException("An object cannot be its own parent.");
        // A cycle would make walks up the parents endless, so this is checked before anything
        // changes.
        for (var p = newParent; p != null; p = p.parentT)
            if (p == this) throw new InvalidOperationException("An object cannot be parented under its own child.");
        if (newParent is null && parentT is null) return;
        if (newParent == parentT) return;
        // Read before the link changes, since these values depend on the current parent.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        var go = gameObject;
        if (parentT != null) parentT.children.Remove(this);
        else go.scene?.RemoveRoot(go);
        parentT = newParent is null || newParent.destroyed ? null : newParent;
        if (parentT != null)
        {
            parentT.children.Add(this);
            if (!go.isTemplate && parentT.gameObject.scene != go.scene) SceneManager.MoveTree(go, parentT.gameObject.scene);
        }
        else go.scene?.AddRoot(go);
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            if (parentT != null)
            {
                var ps = parentT.lossyScale;
                // Dividing by the parent's scale undoes lossyScale: world 6 under parent 2 gives
                // local 3. A zero parent axis gives 0 instead of dividing by zero.
                localScl = new Vector3(ps.X != 0 ? ws.X / ps.X : 0, ps.Y != 0 ? ws.Y / ps.Y : 0, ps.Z != 0 ? ws.Z / ps.Z : 0);
            }
            else localScl = ws;
        }
        // Needed after the direct write to localScl, and when the local pose is kept but the
        // parent is new.
        MarkDirty();
        if (!go.isTemplate) Runtime.RefreshActive(go);
    }

    public int GetSiblingIndex() => parentT != null ? parentT.children.IndexOf(this) : gameObject.scene?.roots.IndexOf(gameObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = parentT?.children;
        if (list == null) return;
        list.Remove(this);
        // The clamp uses the count after removal, so index is the final place: moving A to 1 in A,
        // B, C gives B, A, C, and int.MaxValue means last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform Find(string path)
    {
        Transform cur = this;
        foreach (var part in path.Split('/'))
        {
            Transform next = null;
            // Takes the first child with the name and does not backtrack: if two children match,
            // only the first one is searched for the rest of the path.
            foreach (var c in cur.children) if (c.gameObject.name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>The first descendant (depth first) with that name.</summary>
    public Transform FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t != null; t = t.parentT) if (t == other) return true;
        return false;
    }

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }
    public Quaternion localRotation { get => localRot; set { localRot = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }
    public Vector3 localEulerAngles { get => Rot.ToEuler(localRot); set => localRotation = Rot.Euler(value); }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set { localPosition = parentT == null ? value : parentT.InverseTransformPoint(value); }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set { localRotation = parentT == null ? value : Quaternion.Inverse(parentT.rotation) * value; }
    }

    public Vector3 eulerAngles { get => Rot.ToEuler(rotation); set => rotation = Rot.Euler(value); }

    /// <summary>
    /// Multiplies axis by axis and ignores rotation between levels: (2,1,1) over (3,1,1) gives
    /// (6,1,1).
    /// </summary>
    public Vector3 lossyScale => parentT == null ? localScl : parentT.lossyScale * localScl;

    /// <summary>
    /// This transform's position and rotation in the (scaled) local frame of <paramref name="ancestor"/>,
    /// composed from the local poses in between. Unlike a round trip through world space it stays
    /// exact far from the origin, so an unchanged hierarchy gives the same answer every time.
    /// False when <paramref name="ancestor"/> is not above this transform (or is this one).
    /// </summary>
    internal bool TryPoseIn(Transform ancestor, out Vector3 pos, out Quaternion rot)
    {
        pos = localPos; rot = localRot;
        // At the top of each turn pos and rot are in the frame of p. Reaching the ancestor ends
        // the walk; otherwise p's scale, rotation and offset carry them one level up. The
        // ancestor's own pose is never applied.
        for (var p = parentT; p != null; p = p.parentT)
        {
            if (p == ancestor) return true;
            pos = p.localPos + Vector3.Transform(p.localScl * pos, p.localRot);
            rot = p.localRot * rot;
        }
        pos = default; rot = Quaternion.Identity;
        return false;
    }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return world; } }
    public Matrix4x4 worldToLocalMatrix { get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; } }

    public Vector3 forward { get => Vector3.Transform(Vec.Forward, rotation); set => rotation = Rot.LookRotation(value); }
    public Vector3 right { get => Vector3.Transform(Vec.Right, rotation); set => rotation = Rot.FromToRotation(Vec.Right, value); }
    public Vector3 up { get => Vector3.Transform(Vec.Up, rotation); set => rotation = Rot.FromToRotation(Vec.Up, value); }

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { position = p; rotation = r; }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Rotation only, so length is kept; TransformVector also scales, and TransformPoint adds the
    /// translation too.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 d, bool worldSpace = false) => position += worldSpace ? d : TransformDirection(d);
    public void Rotate(Vector3 euler, bool worldSpace = false)
    {
        var q = Rot.Euler(euler);
        // The right factor applies first in Numerics, so q acts after the present rotation: about
        // the world axes, or otherwise about the parent's axes.
        if (worldSpace) rotation = q * rotation; else localRotation = q * localRot;
    }
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Rot.AngleAxis(degrees, axis);
        if (worldSpace) rotation = q * rotation; else localRotation = q * localRot;
    }
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rot.AngleAxis(degrees, axis);
        // Turns the offset from the pivot: 180 degrees about the y axis around (2,0,0) takes
        // (3,0,0) to (1,0,0). The same turn is then added to the rotation.
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vec.Up);
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var d = target - position;
        // A target at practically the same spot gives no direction, so the rotation stays.
        if (d.LengthSquared() > 1e-12f) rotation = Rot.LookRotation(d, worldUp);
    }
    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Does not stop at children that are already dirty, because their Version has to rise with
    /// every change.
    /// </summary>
    void MarkDirty()
    {
        Version++;
        dirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        // Numerics uses row vectors, so the product reads left to right: scale, rotate, then move.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentT == null)
        {
            world = local; worldPos = localPos; worldRot = localRot;
        }
        else
        {
            // Reading this property refreshes the parent, which also brings parentT.worldRot up to
            // date for the rotation below; keep this read first.
            var pw = parentT.localToWorldMatrix;
            world = local * pw;
            worldPos = Vector3.Transform(localPos, pw);
            worldRot = Quaternion.Normalize(parentT.worldRot * localRot);
        }
        dirty = false;
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPos = other.localPos; localRot = other.localRot; localScl = other.localScl; MarkDirty();
    }

    /// <summary>
    /// Leaves the children attached and does not touch the scene's root list.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (parentT != null) { parentT.children.Remove(this); parentT = null; }
    }
}
