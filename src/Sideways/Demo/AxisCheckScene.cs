using System.Numerics;
using Sideways.Engine;

namespace Sideways.Desktop.Demo;

/// <summary>
/// A fixed picture that shows whether the world reaches the screen the right way round: from a
/// camera looking along +z, a red box sits to the right (+x), a green box above (+y), a yellow
/// square faces the camera on the left, and a magenta square facing away below must not show
/// (its back is culled). The smoke test reads these colours from a screenshot.
/// </summary>
public static class AxisCheckScene
{
    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        var cam = new GameObject("Camera") { tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = Color.black;
        c.fieldOfView = 60f;
        cam.transform.position = new Vector3(0, 0, -10);

        Primitives.Create(PrimitiveType.Cube, new Vector3(3.5f, 0, 0), new Vector3(2, 2, 2), Material.Unlit(Color.red), name: "Right (+x)");
        Primitives.Create(PrimitiveType.Cube, new Vector3(0, 2.5f, 0), new Vector3(2, 2, 2), Material.Unlit(Color.green), name: "Up (+y)");
        var front = Primitives.Create(PrimitiveType.Plane, new Vector3(-3.5f, 0, 0), new Vector3(2, 1, 2), Material.Unlit(Color.yellow), name: "Facing the camera");
        front.transform.rotation = Rot.Euler(-90, 0, 0);
        var back = Primitives.Create(PrimitiveType.Plane, new Vector3(0, -2.5f, 0), new Vector3(2, 1, 2), Material.Unlit(Color.magenta), name: "Facing away");
        back.transform.rotation = Rot.Euler(90, 0, 0);
    }
}
