using Sideways.Engine;

namespace Sideways.Desktop.Graphics;

/// <summary>
/// Sends every mesh of the loaded scenes to the GPU at once, hidden ones and the templates traffic
/// is spawned from included, on the first frame after a scene loads. Otherwise each city cell,
/// parked car, walker and wreck would upload (and allocate) the first time it comes into view,
/// in the middle of a drive.
/// </summary>
internal static class MeshWarmUp
{
    public static int Run()
    {
        int meshes = 0;
        var seen = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        var scenes = SceneManager.LoadedScenes;
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].GetRootGameObjects();
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i] == null || roots[i].IsDestroyed) continue;
                meshes += Upload(roots[i], seen);
                foreach (var spawner in roots[i].GetComponentsInChildren<TrafficSpawner>(true))
                    foreach (var t in spawner.carTemplates)
                        if (t != null) meshes += Upload(t, seen);
            }
        }
        return meshes;
    }

    static int Upload(GameObject root, HashSet<Mesh> seen)
    {
        int n = 0;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.mesh == null || !seen.Add(r.mesh)) continue;
            GpuMesh.For(r.mesh);
            n++;
        }
        return n;
    }
}
