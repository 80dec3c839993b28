using System.Runtime.CompilerServices;
using Sideways.Desktop.Graphics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Desktop.Tests;

/// <summary>The GPU copy of a mesh lives exactly as long as something in the game still holds the mesh.</summary>
public class GpuSweepTests
{
    // Filled by a method of its own, so no hidden local of the test keeps an owner alive.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void MakeOwners(GameObject[] owners, Action release)
    {
        var shared = Mesh.Box();
        GpuSweep.Track(shared, release);
        for (int i = 0; i < owners.Length; i++)
        {
            owners[i] = new GameObject("Owner" + i);
            owners[i].AddComponent<MeshRenderer>().mesh = shared;
        }
    }

    static void Sweep()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        GpuSweep.Sweep();
    }

    [Fact]
    public void A_shared_mesh_stays_on_the_gpu_until_its_last_owner_is_destroyed()
    {
        using var host = new HeadlessHost();
        int released = 0;
        var owners = new GameObject[3];
        MakeOwners(owners, () => released++);
        host.Step();
        Sweep();
        Assert.Equal(0, released);

        // Destroying owners one by one: the others still draw the mesh, so it stays.
        for (int i = 0; i < owners.Length - 1; i++)
        {
            EngineObject.Destroy(owners[i]);
            owners[i] = null;
            host.Step(2);
            Sweep();
            Assert.Equal(0, released);
        }

        // The last one gone, nothing can draw it again: its buffers are freed, once.
        EngineObject.Destroy(owners[^1]);
        owners[^1] = null;
        host.Step(2);
        Sweep();
        Assert.Equal(1, released);
        Sweep();
        Assert.Equal(1, released);
    }
}
