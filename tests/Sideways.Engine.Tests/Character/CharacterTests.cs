/*
 * Drives a third-person character and its orbit camera through the engine's frame loop and checks
 * where both end up. Most tests build a floor with Ground and a linked character and camera with
 * Character, let the pair settle, then feed input and compare transforms against expected ranges.
 * Time advances only when a test steps the runtime, so results are read after enough simulated
 * seconds for the motion to finish. The body-swap test needs no stepping, because it checks only
 * state that changes inside the calls.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Character;

public class CharacterTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this clears the static
    /// runtime before every one, theory rows included.
    /// </summary>
    public CharacterTests() => Runtime.Reset();

    static void Ground()
    {
        // The box is 1 high and centred at y = -0.5, which puts its top face at y = 0. The height
        // checks below rely on that.
        var g = new GameObject("ground");
        g.transform.position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
    }

    static (ThirdPersonController ch, ThirdPersonCamera cam) Character(Vector3 at)
    {
        var go = new GameObject("TpsCharacter");
        go.tag = "TPS";
        go.transform.position = at;
        var ch = go.AddComponent<ThirdPersonController>();
        var camGo = new GameObject("TpsCam");
        var cam = camGo.AddComponent<ThirdPersonCamera>();
        cam.target = go.transform;
        // Tests turn the camera by writing yaw and pitch or by calling OnDrag, so pointer reading
        // is switched off.
        cam.readPointer = false;
        return (ch, cam);
    }

    // The window feeds input at the start of each frame; tests do the same.
    static void Run(float seconds) { for (int i = 0; i < (int)(seconds / 0.02f); i++) { Input.BeginFrame(); Runtime.Step(0.02f); } }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]     // camera looks +z, stick forward: walk +z
    [InlineData(90f, 0f, 1f, 1f, 0f, 0f)]    // camera looks +x, stick forward: walk +x
    [InlineData(90f, 1f, 0f, 0f, 0f, -1f)]   // camera looks +x, stick right: walk -z
    [InlineData(180f, -1f, 0f, 1f, 0f, 0f)]  // camera looks -z, stick left: walk +x
    public void WalksWhereTheCameraPointsAndStaysOnTheGround(float camYaw, float ix, float iy, float dx, float dy, float dz)
    {
        Ground();
        var (ch, cam) = Character(new Vector3(0, 0.05f, 0));
        cam.yaw = camYaw;
        // The character starts 0.05 above the floor. Half a second lets that drop finish before
        // the start point is recorded.
        Run(0.5f);
        Vector3 start = ch.transform.position;
        // Set once and expected to hold: nothing renews it during the run, yet the distance check
        // needs at least 2.5 seconds' worth of walking speed.
        ch.SetInput(new Vector2(ix, iy));
        Run(3f);
        Vector3 moved = ch.transform.position - start;
        var expected = new Vector3(dx, dy, dz);
        // Height is dropped before normalizing, so only heading counts. A dot product above 0.98
        // allows about 11 degrees of error.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(moved.X, 0, moved.Z)), expected) > 0.98f, $"moved {moved}");
        // About walking speed for most of the three seconds.
        Assert.InRange(new Vector3(moved.X, 0, moved.Z).Length(), ch.walkSpeed * 2.5f, ch.walkSpeed * 3.05f);
        Assert.InRange(ch.transform.position.Y, -0.02f, 0.1f);
        Assert.True(ch.isGrounded);
        Assert.True(Vector3.Dot(ch.transform.forward, expected) > 0.98f, "faces where it walks");
        Assert.True(MathF.Abs(Vector3.Dot(ch.transform.up, Vec.Up) - 1f) < 1e-3f, "stays upright");
    }

    [Fact]
    public void FallsOntoTheGroundJumpsAndLandsAgain()
    {
        Ground();
        var (ch, _) = Character(new Vector3(3, 4f, 3));
        // A 4 m fall takes about 0.9 s at 9.81 m/s², so two seconds leave time to land.
        Run(2f);
        Assert.InRange(ch.transform.position.Y, -0.02f, 0.1f);
        Assert.True(ch.isGrounded);
        ch.Jump();
        float top = 0f;
        bool left = false;
        // Steps one frame at a time so the peak height and the grounded flag are sampled after
        // each. The 150 steps last 3 s, against roughly 1 s of flight (2 × 5 / 9.81).
        for (int i = 0; i < 150; i++)
        {
            Runtime.Step(0.02f);
            top = MathF.Max(top, ch.transform.position.Y);
            if (!ch.isGrounded) left = true;
        }
        Assert.True(left);
        // v²/2g with 5 m/s: about 1.27 m.
        Assert.InRange(top, 1.0f, 1.4f);
        Assert.InRange(ch.transform.position.Y, -0.02f, 0.1f);
        Assert.True(ch.isGrounded);
    }

    [Fact]
    public void KeyboardMovesTheCharacterAndRunIsFaster()
    {
        Ground();
        var (ch, cam) = Character(new Vector3(0, 0.05f, 0));
        Run(0.3f);
        Input.SetKey(Key.W, true);
        Run(2f);
        // The character started at z = 0, so its z is the distance walked.
        float walked = ch.transform.position.Z;
        Input.SetKey(Key.LeftShift, true);
        Run(2f);
        // W is still held from the first stretch; Shift only adds to it.
        float ran = ch.transform.position.Z - walked;
        Assert.True(walked > 3f);
        Assert.True(ran > walked * 2f, $"walked {walked}, ran {ran}");
        // Distance over two seconds is the mean speed. The 0.3 tolerance absorbs the change from
        // walking to running.
        Assert.Equal(ran / 2f, ch.velocity.Length(), 0.3);
    }

    [Fact]
    public void CameraOrbitsBehindAndKeepsOutOfWalls()
    {
        Ground();
        var (ch, cam) = Character(new Vector3(0, 0.05f, 0));
        cam.distance = 5f;
        cam.pitch = 0f;
        Run(0.5f);
        Vector3 pivot = ch.transform.position + cam.pivotOffset;
        Assert.Equal(5.0, Vector3.Distance(cam.transform.position, pivot), 0.05);
        // With pitch 0 the whole 5 m arm lies level, so nearly all of it must show up along -z.
        Assert.True(cam.transform.position.Z < pivot.Z - 4.9f, "behind the character (yaw 0 looks +z)");

        // A wall 2 m behind pulls the camera in front of it.
        var wall = new GameObject("wall");
        // One unit thick and centred at -2.5, so the near face is at z = -2, between the character
        // and the camera's place near z = -5.
        wall.transform.position = new Vector3(0, 1, -2.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10, 4, 1);
        Run(0.2f);
        Assert.True(cam.transform.position.Z > -2f, $"camera at {cam.transform.position}");

        // A locked camera must ignore the drag entirely. Yaw is then still 0, so the second drag
        // gives exactly 200 times the sensitivity.
        cam.lockCamera = true;
        cam.OnDrag(new Vector2(200, 0));
        Assert.Equal(0f, cam.yaw);
        cam.lockCamera = false;
        cam.OnDrag(new Vector2(200, 0));
        Assert.Equal(200 * cam.sensitivity, cam.yaw, 3);
    }

    [Fact]
    public void BodiesSwapOneAtATimeWithTheirSkeletons()
    {
        var (ch, _) = Character(Vector3.Zero);
        var a = new GameObject("Boy");
        a.transform.SetParent(ch.transform, false);
        var hipsA = new GameObject("mixamorig:Hips");
        hipsA.transform.SetParent(a.transform, false);
        var b = new GameObject("Girl");
        b.transform.SetParent(ch.transform, false);
        var hipsB = new GameObject("Root");
        hipsB.transform.SetParent(b.transform, false);
        var pelvis = new GameObject("Pelvis");
        pelvis.transform.SetParent(hipsB.transform, false);
        // Bodies and avatars are paired by index, so both arrays must keep the same order.
        ch.bodies = new[] { a, b };
        // The second argument is a path below the body's own root: the first skeleton has its hips
        // as a direct child, the second one level deeper.
        ch.avatars = new[] { new Avatar("BoyAvatar").Map("Hips", "mixamorig:Hips"), new Avatar("GirlAvatar").Map("Hips", "Root/Pelvis") };
        ch.SetBody(1);
        Assert.False(a.activeSelf);
        Assert.True(b.activeSelf);
        // The same bone name now resolves through the avatar of the body just selected. A name the
        // avatar does not map, such as Head below, gives null.
        Assert.Same(pelvis.transform, ch.GetBone("Hips"));
        ch.SetBody(0);
        Assert.True(a.activeSelf && !b.activeSelf);
        Assert.Same(hipsA.transform, ch.GetBone("Hips"));
        Assert.Null(ch.GetBone("Head"));
    }
}
