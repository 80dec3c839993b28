using Sideways.Desktop.Graphics;
using Sideways.Engine;

namespace Sideways.Bench;

/// <summary>Notes every mesh sent to the GPU during the measured frames, to find what uploads while drawing.</summary>
internal sealed class UploadSpy
{
    readonly List<(Mesh mesh, bool refresh)> seen = new();

    public void Start() => GpuMesh.uploaded = (m, refresh) => seen.Add((m, refresh));

    public void Clear() => seen.Clear();

    /// <summary>Prints the uploads grouped by mesh name and the object that draws it (looked up after the frames, not during).</summary>
    public void Print(string phase)
    {
        var owners = new Dictionary<Mesh, string>();
        var all = RenderWorld.meshes;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is var r && r.mesh != null && !r.IsDestroyed) owners.TryAdd(r.mesh, Path(r.transform));
        var groups = seen.GroupBy(u => (u.mesh.name, owner: owners.GetValueOrDefault(u.mesh, "(gone)"), u.refresh))
            .Select(g => (g.Key, count: g.Count(), distinct: g.Select(x => x.mesh).Distinct().Count(), verts: g.Sum(x => x.mesh.vertexCount)))
            .OrderByDescending(g => g.verts);
        Console.WriteLine($"uploads {phase}: {seen.Count(u => !u.refresh)} full, {seen.Count(u => u.refresh)} in place");
        foreach (var g in groups)
            Console.WriteLine($"  upload {phase} {(g.Key.refresh ? "refresh" : "full")} '{g.Key.name}' by {g.Key.owner}: {g.count}x ({g.distinct} meshes, {g.verts} vertices)");
        seen.Clear();
    }

    static string Path(Transform t)
    {
        var s = t.gameObject.name;
        for (var p = t.parent; p != null; p = p.parent) s = p.gameObject.name + "/" + s;
        return s;
    }
}
