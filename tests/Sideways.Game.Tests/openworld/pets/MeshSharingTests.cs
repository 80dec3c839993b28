using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.OpenWorld;

/// <summary>
/// Things that come and go in the open world (traffic, walkers) draw meshes made once per look,
/// so the renderer never meets a new mesh in the middle of a drive.
/// </summary>
public class MeshSharingTests : FreeRoamBase
{
    public MeshSharingTests() : base(0.5f) { }

    static HashSet<Mesh> MeshesOf(GameObject go)
        => go.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.mesh != null).Select(r => r.mesh).ToHashSet(ReferenceEqualityComparer.Instance as IEqualityComparer<Mesh>);

    [Fact]
    public void Spawning_and_despawning_traffic_many_times_makes_no_mesh_after_the_first_car_of_each_look()
    {
        var spawner = World.Qmv_trafficSpawner.GetComponent<TrafficSpawner>();
        var templates = spawner.carTemplates;
        Assert.True(templates.Length >= 3, $"{templates.Length} traffic looks");
        int lanes = spawner.Network.Lanes.Count;
        long afterFirst = 0;
        int spawned = 0;
        for (int round = 0; round < 5; round++)
        {
            for (int t = 0; t < templates.Length; t++)
            {
                TrafficCar car = null;
                for (int lane = (round * 7 + t * 3) % lanes, tries = 0; car == null && tries < lanes; lane = (lane + 1) % lanes, tries++)
                    car = spawner.SpawnAt(lane, 8f, t);
                Assert.NotNull(car);
                spawned++;
                // The car draws its look's meshes, not copies of them.
                var meshes = MeshesOf(car.gameObject);
                Assert.NotEmpty(meshes);
                Assert.Subset(MeshesOf(templates[t]), meshes);
                // Every other round the car is destroyed outright (the spawner instantiates a new
                // one); otherwise it is taken off the road and left to the spawner's pool.
                if (round % 2 == 0) EngineObject.Destroy(car.gameObject);
                else car.gameObject.SetActive(false);
            }
            host.Step();
            if (round == 0) afterFirst = Mesh.CreatedCount;
        }
        Assert.Equal(templates.Length * 5, spawned);
        Assert.Equal(afterFirst, Mesh.CreatedCount);
    }

    [Fact]
    public void Walkers_dressed_alike_share_their_meshes()
    {
        var districts = EngineObject.FindObjectOfType<PedestrianDistricts>();
        var peds = districts.pedestrians;
        Assert.True(peds.Length >= 60);
        var byLook = peds.GroupBy(p => p.GetComponent<RagdollSwitcher>().look).ToList();
        var all = new HashSet<Mesh>(ReferenceEqualityComparer.Instance as IEqualityComparer<Mesh>);
        foreach (var p in peds) all.UnionWith(MeshesOf(p));
        // A body per look and a leg per trousers colour, however many walk the streets.
        Assert.True(all.Count <= byLook.Count + byLook.Select(g => g.Key.trousers).Distinct().Count(), $"{all.Count} meshes for {byLook.Count} looks");
        foreach (var g in byLook)
        {
            var first = MeshesOf(g.First());
            Assert.All(g, p => Assert.True(MeshesOf(p).SetEquals(first)));
        }
    }
}
