/*
 * Checks the minimap from end to end: a MapCamera on a followed object draws the world from above
 * into a texture, and a MapView places MapMarkers on its inset from their world positions. Except
 * for the bare WorldToMap check, a test builds its scene, calls Runtime.Step so the components
 * run, and then reads the camera or asks the view through TryPlace. Changes such as hiding a
 * marker or swapping the camera are likewise followed by a step before they are checked. Runtime
 * is static state shared by the tests, so the constructor resets it.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Minimap;

public class MinimapTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so this reset also runs between
    /// the rows of a theory.
    /// </summary>
    public MinimapTests() => Runtime.Reset();

    /// <summary>
    /// The inset is a square centred on the map, so the default size of 200 puts its edge 100 units
    /// from the centre. The marker checks below count on that number.
    /// </summary>
    static MapView View(MapCamera cam, float size = 200f)
    {
        var canvas = new GameObject("MinimapCanvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Minimap");
        go.transform.SetParent(canvas.transform, false);
        var rt = RectTransform.Of(go);
        rt.sizeDelta = new Vector2(size, size);
        var view = go.AddComponent<MapView>();
        view.mapCamera = cam;
        return view;
    }

    /// <summary>
    /// Yaw is in degrees about the vertical axis; 0 faces +z and 90 faces +x.
    /// </summary>
    static MapMarker Marker(string name, Vector3 at, float yaw = 0f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.rotation = Rot.Euler(0, yaw, 0);
        return go.AddComponent<MapMarker>();
    }

    [Theory]
    // heading, world offset from the followed object, expected map point (x right, y up)
    [InlineData(0f, 0f, 35f, 0f, 0.5f)]
    [InlineData(0f, 35f, 0f, 0.5f, 0f)]
    [InlineData(90f, 35f, 0f, 0f, 0.5f)]   // facing +x: ahead is +x
    [InlineData(90f, 0f, -35f, 0.5f, 0f)]  // facing +x: right is -z
    [InlineData(180f, 0f, -70f, 0f, 1f)]
    public void MapTurnsWithTheFollowedObjectSoItsHeadingIsUp(float yaw, float dx, float dz, float mx, float my)
    {
        var car = new GameObject("car");
        car.transform.position = new Vector3(100, 3, -40);
        car.transform.rotation = Rot.Euler(0, yaw, 0);
        var cam = car.AddComponent<MapCamera>();
        // This is the distance from the centre to the edge of the map, which WorldToMap scales to
        // 1: an offset of 35 gives 35 / 70 = 0.5, and 70 gives 1.
        cam.orthographicSize = 70f;
        // The 12 units of height must not show in the result, and the object stands away from the
        // origin so that a map point taken from absolute positions would fail.
        var p = cam.WorldToMap(car.transform.position + new Vector3(dx, 12f, dz));
        Assert.Equal(mx, p.X, 3);
        Assert.Equal(my, p.Y, 3);
    }

    [Fact]
    public void MapCameraLooksStraightDownOnItsObjectAndDrawsIntoATexture()
    {
        var ch = new GameObject("character");
        ch.transform.position = new Vector3(5, 0, 5);
        ch.transform.rotation = Rot.Euler(10, 30, 5);  // tilted: the map must not tilt
        var mc = ch.AddComponent<MapCamera>();
        Runtime.Step(0.02f);
        var camT = mc.Camera.transform;
        Assert.True(mc.Camera.orthographic);
        Assert.Same(mc.texture, mc.Camera.targetTexture);
        Assert.True(Vector3.Dot(camT.forward, Vec.Down) > 0.9999f);
        Assert.Equal(new Vector3(5, mc.height, 5), camT.position);
        // The camera's up on screen is the character's heading on the ground.
        var f = ch.transform.forward;
        // With 10 degrees of pitch the ground part of forward is only about 0.985 long, so without
        // normalising it the dot product could not reach 0.999.
        var flat = Vector3.Normalize(new Vector3(f.X, 0, f.Z));
        Assert.True(Vector3.Dot(camT.up, flat) > 0.999f);

        // Disabling the component has to switch off the camera's whole object.
        mc.enabled = false;
        Assert.False(mc.Camera.gameObject.activeSelf);
    }

    /// <summary>
    /// A frame is drawn when its number divides evenly by the interval, so 3 draws on frames 0, 3
    /// and 6.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { true, false, false, true, false, false, true })]
    [InlineData(1, new[] { true, true, true, true, true, true, true })]
    [InlineData(0, new[] { true, true, true, true, true, true, true })]  // nonsense means every frame
    public void TheMapIsRedrawnEveryFewFramesAsAsked(int interval, bool[] drawnOnFrames)
    {
        var mc = new GameObject("character").AddComponent<MapCamera>();
        mc.redrawInterval = interval;
        Runtime.Step(0.02f);
        // The camera receives the number unchanged, even 0, so it is DrawsOnFrame that has to cope
        // with 0.
        Assert.Equal(interval, mc.Camera.renderInterval);
        for (int frame = 0; frame < drawnOnFrames.Length; frame++)
            Assert.Equal(drawnOnFrames[frame], mc.Camera.DrawsOnFrame(frame));
        // A window camera keeps the default: every frame.
        Assert.True(new GameObject("eye").AddComponent<Camera>().DrawsOnFrame(7));
    }

    [Fact]
    public void MarkersArePlacedFromWorldPositionsHiddenOffTheMapOrKeptOnTheRim()
    {
        var player = new GameObject("player");
        var cam = player.AddComponent<MapCamera>();
        // Half the inset is 100 units and the map reaches 100 world units, so one world unit is
        // one map unit here: z = 50 lands at y = 50, and x = 500 is far off the map.
        cam.orthographicSize = 100f;
        var view = View(cam, 200f);
        var ahead = Marker("ahead", new Vector3(0, 0, 50), yaw: 90f);
        ahead.rotateWithObject = true;
        var far = Marker("far", new Vector3(500, 0, 0));
        var mission = Marker("mission", new Vector3(-500, 0, 0));
        mission.keepOnEdge = true;
        var hidden = Marker("hidden", new Vector3(10, 0, 0));
        hidden.isActive = false;
        Runtime.Step(0.02f);

        Assert.True(view.TryPlace(ahead, out var pos, out float angle));
        Assert.Equal(0f, pos.X, 3);
        Assert.Equal(50f, pos.Y, 3);     // half way up a 200-unit inset
        Assert.Equal(90f, angle, 3);     // a car facing +x points right on a north-up map
        Assert.False(view.TryPlace(far, out _, out _));
        Assert.True(view.TryPlace(mission, out var edge, out _));
        // A marker kept on the edge keeps its direction (left, with y = 0) while its distance is
        // cut from 500 to less than the inset's radius of 100.
        Assert.True(edge.X < -50f && edge.Length() < 100f, $"on the rim inside the circle: {edge}");
        Assert.Equal(0f, edge.Y, 3);
        Assert.False(view.TryPlace(hidden, out _, out _));
        // The two are ahead and mission; far is off the map and hidden is inactive.
        Assert.Equal(2, view.ShownMarkerCount);

        hidden.Show();
        ahead.enabled = false;
        Runtime.Step(0.02f);
        // One marker came in and one went out, so the count alone would not show a change. The
        // TryPlace call below proves that ahead is the one that left.
        Assert.Equal(2, view.ShownMarkerCount);
        Assert.False(view.TryPlace(ahead, out _, out _));
    }

    [Fact]
    public void SwitchingTheShownCameraRecentresTheMapAndItsPicture()
    {
        // On foot the map follows the character; in the car it follows the car.
        var character = new GameObject("character");
        var onFoot = character.AddComponent<MapCamera>();
        var car = new GameObject("car");
        car.transform.position = new Vector3(300, 0, 0);
        var inCar = car.AddComponent<MapCamera>();
        inCar.enabled = false;
        var view = View(onFoot);
        var carMarker = car.AddComponent<MapMarker>();
        Runtime.Step(0.02f);
        // The car is 300 units from the character, beyond the edge of the map on foot.
        Assert.False(view.TryPlace(carMarker, out _, out _));

        onFoot.enabled = false;
        inCar.enabled = true;
        view.SetMapCamera(inCar);
        Runtime.Step(0.02f);
        Assert.True(view.TryPlace(carMarker, out var pos, out _));
        // The marker sits on the very object the new camera follows, so it must land exactly on
        // the centre.
        Assert.Equal(Vector2.Zero, pos);
        var picture = view.GetComponentInChildren<RawImage>();
        // The view's picture has to change along with the marker positions, or the markers would
        // lie over the other camera's image.
        Assert.Same(inCar.texture, picture.texture);
    }
}
