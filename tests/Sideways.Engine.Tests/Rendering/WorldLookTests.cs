using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Rendering;

public class WorldLookTests
{
    public WorldLookTests() => Runtime.Reset();

    [Theory]
    [InlineData(FogMode.Linear, 50f, 0f)]
    [InlineData(FogMode.Linear, 225f, 0.5f)]
    [InlineData(FogMode.Linear, 1000f, 1f)]
    [InlineData(FogMode.Exponential, 100f, 0.632f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.632f)]
    public void FogGrowsWithDistance(FogMode mode, float distance, float expected)
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = mode;
        RenderSettings.fogStartDistance = 50f;
        RenderSettings.fogEndDistance = 400f;
        RenderSettings.fogDensity = 0.01f;
        Assert.Equal(expected, RenderSettings.FogAmount(distance), 2);
        RenderSettings.fog = false;
        Assert.Equal(0f, RenderSettings.FogAmount(distance));
    }

    [Fact]
    public void TheSunIsTheChosenLightElseTheBrightestDirectionalOne()
    {
        Assert.Null(RenderSettings.sun);
        var dim = new GameObject("dim").AddComponent<Light>();
        dim.intensity = 0.3f;
        var bright = new GameObject("bright").AddComponent<Light>();
        bright.intensity = 1.2f;
        var lamp = new GameObject("lamp").AddComponent<Light>();
        lamp.type = LightType.Point;
        lamp.intensity = 5f;
        Assert.Same(bright, RenderSettings.sun);
        RenderSettings.sun = dim;
        Assert.Same(dim, RenderSettings.sun);
        dim.enabled = false;
        Assert.Same(bright, RenderSettings.sun);
    }

    [Fact]
    public void RenderersListedWhileShownAndDroppedAfterAReset()
    {
        var go = new GameObject("box");
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = Mesh.Shared(PrimitiveType.Cube);
        Assert.Equal(1, RenderWorld.meshes.Count);
        go.SetActive(false);
        Assert.Equal(0, RenderWorld.meshes.Count);
        go.SetActive(true);
        r.enabled = false;
        Assert.Equal(0, RenderWorld.meshes.Count);
        r.enabled = true;
        var other = new GameObject("other").AddComponent<MeshRenderer>();
        EngineObject.DestroyImmediate(go);
        Assert.Equal(1, RenderWorld.meshes.Count);
        Assert.Same(other, RenderWorld.meshes[0]);

        Runtime.Reset();
        RenderWorld.Compact();
        Assert.Equal(0, RenderWorld.meshes.Count);
    }

    [Fact]
    public void RendererBoundsFollowTheTransformAndTheMesh()
    {
        var go = new GameObject("box");
        var r = go.AddComponent<MeshRenderer>();
        var mesh = Mesh.Box();
        r.mesh = mesh;
        go.transform.position = new Vector3(5, 1, 0);
        go.transform.localScale = new Vector3(2, 4, 2);
        Assert.Equal(new Bounds(new Vector3(5, 1, 0), new Vector3(2, 4, 2)), r.bounds);
        go.transform.rotation = Rot.Euler(0, 0, 90);
        Assert.Equal(4f, r.bounds.size.X, 3);
        mesh.vertices = new[] { Vector3.Zero, Vec.Up };
        Assert.Equal(0f, r.bounds.size.Y, 3);
    }
}

public class LensFlareTests
{
    public LensFlareTests() => Runtime.Reset();

    [Fact]
    public void FlaresAreListedWhileShownAndCopiesKeepTheirOwnBrightness()
    {
        var go = new GameObject("lamp");
        var f = go.AddComponent<LensFlare>();
        f.brightness = 0.4f;
        Assert.Equal(1, RenderWorld.flares.Count);
        var copy = EngineObject.Instantiate(go).GetComponent<LensFlare>();
        copy.brightness = 1f;
        Assert.Equal(0.4f, f.brightness);
        Assert.Equal(2, RenderWorld.flares.Count);
        go.SetActive(false);
        Assert.Equal(1, RenderWorld.flares.Count);
        Assert.Same(copy, RenderWorld.flares[0]);
    }
}
