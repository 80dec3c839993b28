/*
 * Exercises the camera's mapping between world and screen, the choice of the main camera and the
 * decision whether to draw a box. xUnit builds a new instance for each test, so the constructor
 * clears the static engine and quality state and fixes a 1280 by 720 screen first; the expected
 * centre of 640, 360 depends on that. Tests get cameras from MakeCamera, and the culling ones take
 * a frustum from the camera's matrix and pass it to ShouldDraw with a box and a layer number.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Rendering;

public class CameraTests
{
    public CameraTests()
    {
        Runtime.Reset();
        RenderQuality.Reset();
        Screen.SetSize(1280, 720);
    }

    /// <summary>
    /// Rotation is left at its default, so the camera looks along +z until a test turns it.
    /// </summary>
    static Camera MakeCamera(Vector3 at, string tag = "Untagged")
    {
        var go = new GameObject("cam") { tag = tag };
        go.transform.position = at;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void WorldAxesLandOnTheExpectedSidesOfTheScreen()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        // Z is the depth in front of the camera in world units, here from -10 to 0, not a 0 to 1
        // depth value.
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(2, 0, 0)).X > 700, "+x is right");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 2, 0)).Y < 300, "+y is up (screen y grows down)");

        // Turned to look along +x, the world's +z is on the camera's left.
        cam.transform.position = Vector3.Zero;
        cam.transform.rotation = Rot.Euler(0, 90, 0);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, 3)).X < 640);
    }

    [Fact]
    public void AScreenPointsRayPassesThroughTheWorldPointDrawnThere()
    {
        var cam = MakeCamera(new Vector3(3, 5, -12));
        cam.transform.LookAt(new Vector3(0, 1, 4));
        var world = new Vector3(-2.5f, 0.7f, 6f);
        var s = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var toPoint = world - ray.origin;
        // Projects the point onto the ray, which gives the distance to the nearest spot on it only
        // because the direction has unit length. The ray passes through the point if that spot and
        // the point coincide.
        var along = Vector3.Dot(toPoint, ray.direction);
        Assert.True((ray.origin + ray.direction * along - world).Length() < 1e-3f);
        // The full screen point goes back in because its Z holds the depth; the ray above needed
        // just X and Y.
        Assert.True((cam.ScreenToWorldPoint(s) - world).Length() < 1e-3f);
        Assert.True(Vector3.Distance(ray.origin, cam.transform.position) < cam.nearClipPlane * 2f, "the ray starts on the near plane");

        cam.orthographic = true;
        cam.orthographicSize = 10;
        // The point has to be projected again, since the switch to orthographic changes where it
        // is drawn.
        var so = cam.WorldToScreenPoint(world);
        var ro = cam.ScreenPointToRay(new Vector2(so.X, so.Y));
        Assert.True(Vector3.Distance(ro.direction, cam.transform.forward) < 1e-4f, "orthographic rays are parallel");
        along = Vector3.Dot(world - ro.origin, ro.direction);
        Assert.True((ro.origin + ro.direction * along - world).Length() < 1e-3f);
    }

    [Fact]
    public void TheTextureSetsTheCamerasPixelSize()
    {
        var cam = MakeCamera(Vector3.Zero);
        Assert.Equal(1280, cam.pixelWidth);
        cam.targetTexture = new RenderTexture(256, 128);
        Assert.Equal(256, cam.pixelWidth);
        Assert.Equal(2f, cam.aspect, 4);
        // The rect is a fraction of the target, so half of 256 gives 128 pixels.
        cam.rect = new Rect(0, 0, 0.5f, 1f);
        Assert.Equal(128, cam.pixelWidth);
    }

    [Fact]
    public void MainIsTheTaggedEnabledCameraElseTheFirstEnabledOne()
    {
        Assert.Null(Camera.main);
        var first = MakeCamera(Vector3.Zero);
        var tagged = MakeCamera(Vector3.One, Camera.MainCameraTag);
        Assert.Same(tagged, Camera.main);
        tagged.enabled = false;
        Assert.Same(first, Camera.main);
        tagged.enabled = true;
        // The component's own flag is still true here, but an inactive object takes its camera out
        // of the running, and out of the count as well.
        tagged.gameObject.SetActive(false);
        Assert.Same(first, Camera.main);
        Assert.Equal(1, Camera.allCamerasCount);
        // With the first camera destroyed and the tagged one inactive, no candidate is left.
        EngineObject.DestroyImmediate(first.gameObject);
        Assert.Null(Camera.main);
        tagged.gameObject.SetActive(true);
        Assert.Same(tagged, Camera.main);

        // A reset drops the cameras without disabling them; main must not hand back a dead one.
        Runtime.Reset();
        Assert.Null(Camera.main);
    }

    public static TheoryData<float, float, bool, bool> CullCases => new()
    {
        // layer distance, object distance, spherical, drawn
        { 0f, 500f, false, true },     // 0 uses the far plane (1000)
        { 0f, 1200f, false, false },
        { 50f, 40f, false, true },
        { 50f, 60f, false, false },
        { 50f, 45f, true, true },
    };

    [Theory]
    [MemberData(nameof(CullCases))]
    public void LayerCullDistancesHideFarThingsOnThatLayerOnly(float layerDistance, float distance, bool spherical, bool drawn)
    {
        var cam = MakeCamera(Vector3.Zero);
        // One entry for each of the 32 layers. Those left at 0 set no limit of their own and fall
        // back to the far plane.
        var d = new float[32];
        d[9] = layerDistance;
        cam.layerCullDistances = d;
        cam.layerCullSpherical = spherical;
        var f = Frustum.FromViewProjection(cam.viewProjectionMatrix);
        var b = new Bounds(new Vector3(0, 0, distance), Vector3.One);
        Assert.Equal(drawn, cam.ShouldDraw(b, 9, f));
        // Layer 3 has no distance set, so only the far plane counts: the box at 60 that layer 9
        // hides is drawn here, and the one at 1200 is not.
        Assert.Equal(distance < 1000f, cam.ShouldDraw(b, 3, f));
    }

    [Fact]
    public void SphericalAndPlanarDistancesDifferOffToTheSide()
    {
        var cam = MakeCamera(Vector3.Zero);
        var d = new float[32];
        // The limit of 50 lies between the two ways of measuring: depth alone gives 45, the
        // straight line sqrt(30² + 45²) gives about 54.
        d[2] = 50f;
        cam.layerCullDistances = d;
        var f = Frustum.FromViewProjection(cam.viewProjectionMatrix);
        var b = new Bounds(new Vector3(30, 0, 45), Vector3.One); // 45 ahead, 54 away
        Assert.True(cam.ShouldDraw(b, 2, f));
        cam.layerCullSpherical = true;
        Assert.False(cam.ShouldDraw(b, 2, f));
    }

    [Fact]
    public void CullingMaskFrustumAndDrawDistanceScaleApply()
    {
        var cam = MakeCamera(Vector3.Zero);
        var f = Frustum.FromViewProjection(cam.viewProjectionMatrix);
        var ahead = new Bounds(new Vector3(0, 0, 20), Vector3.One);
        Assert.True(cam.ShouldDraw(ahead, 0, f));
        Assert.False(cam.ShouldDraw(new Bounds(new Vector3(0, 0, -20), Vector3.One), 0, f), "behind the camera");
        Assert.False(cam.ShouldDraw(new Bounds(new Vector3(200, 0, 20), Vector3.One), 0, f), "far off to the side");
        // The mask has one bit per layer; ~1 clears bit 0 alone, and -1 further down sets every
        // bit again.
        cam.cullingMask = ~1;
        Assert.False(cam.ShouldDraw(ahead, 0, f));

        cam.cullingMask = -1;
        var d = new float[32];
        d[0] = 100f;
        cam.layerCullDistances = d;
        var at80 = new Bounds(new Vector3(0, 0, 80), Vector3.One);
        Assert.True(cam.ShouldDraw(at80, 0, f));
        // The scale shortens both limits: the layer's 100 becomes 50 and the far plane's 1000
        // becomes 500. The box at 80 is still within the far plane, so it is the layer distance
        // that hides it.
        RenderQuality.drawDistanceScale = 0.5f;
        Assert.False(cam.ShouldDraw(at80, 0, Frustum.FromViewProjection(cam.viewProjectionMatrix)));
        Assert.Equal(500f, cam.effectiveFarClipPlane, 3);
    }

    [Fact]
    public void CullDistancesAreCopiedOnSet()
    {
        var cam = MakeCamera(Vector3.Zero);
        var d = new float[32];
        d[4] = 10f;
        cam.layerCullDistances = d;
        // Writing to the caller's array after the set must not reach the camera.
        d[4] = 99f;
        Assert.Equal(10f, cam.layerCullDistances[4]);
        // A shorter array is accepted and filled up to 32 entries, so lookups by layer stay in
        // range.
        cam.layerCullDistances = new float[] { 1f, 2f };
        Assert.Equal(32, cam.layerCullDistances.Length);
        Assert.Equal(2f, cam.layerCullDistances[1]);
    }
}
