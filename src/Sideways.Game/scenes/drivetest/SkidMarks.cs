using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Rubber laid on the ground by sliding tyres: flat strips that lie on the surface (a ribbon that
/// faces the camera would stand up off the road in a drift), darker the harder the tyre slid. One
/// mesh for the whole scene, a ring of <see cref="capacity"/> pieces: the oldest are painted over
/// once it is full. Nothing is allocated while marks are laid.
/// </summary>
public sealed class SkidMarks : Behaviour
{
    /// <summary>One tyre's mark in progress.</summary>
    public struct Trail
    {
        internal bool active, hasEdges;
        internal Vector3 last, lastLeft, lastRight;
        internal float lastAlpha;
        public bool IsActive => active;
    }

    public int capacity = 2000;
    /// <summary>A new piece every this many metres of travel.</summary>
    public float pieceLength = 0.35f;
    /// <summary>Height above the contact point, clear of road paint.</summary>
    public float lift = 0.045f;
    public float maxAlpha = 0.6f;
    public Color rubber = new(0.05f, 0.05f, 0.055f);

    [NonSerialized] Mesh mesh;
    [NonSerialized] Vector3[] verts;
    [NonSerialized] Color[] cols;
    [NonSerialized] int next, used;
    [NonSerialized] bool dirty;

    /// <summary>Pieces laid so far (not capped by the ring).</summary>
    public int PiecesLaid { get; private set; }
    /// <summary>Pieces showing now.</summary>
    public int PieceCount => used;

    protected override void Awake()
    {
        int n = Math.Max(1, capacity);
        verts = new Vector3[n * 4];
        cols = new Color[n * 4];
        var normals = new Vector3[n * 4];
        var tris = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            int b = i * 4, t = i * 6;
            // Corners go left-now, left-next, right-next, right-now: facing up.
            tris[t] = b; tris[t + 1] = b + 1; tris[t + 2] = b + 2;
            tris[t + 3] = b; tris[t + 4] = b + 2; tris[t + 5] = b + 3;
        }
        Array.Fill(normals, Vec.Up);
        mesh = new Mesh("Skid marks") { vertices = verts };
        mesh.normals = normals;
        mesh.colors = cols;
        mesh.uv = new Vector2[n * 4];
        mesh.triangles = tris;
        // Pieces appear anywhere; a box round the whole ground keeps the mesh from being culled.
        mesh.bounds = new Bounds(Vector3.Zero, new Vector3(2000f, 400f, 2000f));
        var r = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material("Skid marks", Color.white) { transparent = true, glossiness = 0f };
        r.castShadows = false;
    }

    /// <summary>
    /// Extends a tyre's mark to where it touches the ground now, <paramref name="strength"/> 0..1
    /// setting how dark. The first call of a mark only remembers where it starts.
    /// </summary>
    public void Extend(ref Trail trail, Vector3 contact, Vector3 normal, float width, float strength)
    {
        var p = contact + normal * lift;
        float alpha = maxAlpha * Mathf.Clamp01(strength);
        if (!trail.active)
        {
            trail.active = true;
            trail.hasEdges = false;
            trail.last = p;
            trail.lastAlpha = alpha;
            return;
        }
        var d = p - trail.last;
        float len = d.Length();
        if (len < pieceLength) return;
        // A jump (a respawn, a wheel leaving the road mid-slide) starts a new mark.
        if (len > 4f) { trail.active = false; Extend(ref trail, contact, normal, width, strength); return; }
        var right = Vector3.Cross(normal, d / len);
        float rl = right.Length();
        if (rl < 1e-4f) return;
        right *= width * 0.5f / rl;
        if (!trail.hasEdges)
        {
            trail.lastLeft = trail.last - right;
            trail.lastRight = trail.last + right;
            trail.hasEdges = true;
        }
        var left = p - right;
        var rightEdge = p + right;
        int b = next * 4;
        verts[b] = trail.lastLeft; verts[b + 1] = left; verts[b + 2] = rightEdge; verts[b + 3] = trail.lastRight;
        var c0 = rubber.WithAlpha(trail.lastAlpha);
        var c1 = rubber.WithAlpha(alpha);
        cols[b] = c0; cols[b + 1] = c1; cols[b + 2] = c1; cols[b + 3] = c0;
        next = (next + 1) % (verts.Length / 4);
        used = Math.Min(used + 1, verts.Length / 4);
        PiecesLaid++;
        dirty = true;
        trail.last = p;
        trail.lastLeft = left;
        trail.lastRight = rightEdge;
        trail.lastAlpha = alpha;
    }

    /// <summary>The tyre stopped sliding: its next mark starts afresh.</summary>
    public static void End(ref Trail trail) => trail.active = false;

    /// <summary>Wipes every mark.</summary>
    public void Clear()
    {
        Array.Clear(verts);
        Array.Clear(cols);
        next = used = 0;
        dirty = true;
    }

    protected override void LateUpdate()
    {
        if (!dirty || mesh == null) return;
        dirty = false;
        mesh.MarkModified();
    }
}
