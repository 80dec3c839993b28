using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Look-around scenes of the city and the cars, for checking how the world looks without playing:
/// "WorldPreview" (the garage and showroom from above), "WorldPreviewStreet" (downtown at street
/// level), "WorldPreviewCoast" (the coast road at sunset), "WorldPreviewAerial" (the island from
/// the air) and "CarShowcase" (the cars up close).
/// </summary>
public static class WorldScenes
{
    public const string Preview = "WorldPreview", Street = "WorldPreviewStreet", Coast = "WorldPreviewCoast", Showcase = "CarShowcase", Aerial = "WorldPreviewAerial";

    public static void Register()
    {
        SceneManager.Register(Preview, -1, _ => Build(new Vector3(222, 5, -64), new Vector3(236, 1.5f, -90)));
        SceneManager.Register(Street, -1, _ => Build(new Vector3(-56.5f, 1.6f, 40), new Vector3(-52, 9, 300)));
        SceneManager.Register(Aerial, -1, _ => Build(new Vector3(420, 260, -420), new Vector3(0, 0, 150)));
        SceneManager.Register(Coast, -1, _ => Build(new Vector3(-120, 9, -120), new Vector3(-420, 0, -240)));
        SceneManager.Register(Showcase, -1, _ => BuildShowcase());
    }

    /// <summary>The whole city with the catalogue parked in its bays, seen from a camera at eye looking at target.</summary>
    static CityRefs Build(Vector3 eye, Vector3 target)
    {
        var root = new GameObject("City");
        var refs = CityBuilder.Build(root.transform, CityLayout.CreateDefault());
        var templates = CarFactory.BuildCatalog();
        CarPark.ParkAll(refs, templates);
        // The starter waits in front of the garage, as at the start of play.
        EngineObject.Instantiate(templates[0], refs.CarPos.position, refs.CarPos.rotation);
        Camera(eye, target);
        return refs;
    }

    /// <summary>All cars in a row on the garage forecourt, close to the camera.</summary>
    static void BuildShowcase()
    {
        var refs = Build(new Vector3(104, 3.2f, -50), new Vector3(104, 0.5f, -72));
        // A second row of cars right in front, so their faces fill the view.
        var templates = CarFactory.BuildCatalog();
        for (int i = 0; i < 6; i++)
        {
            var car = EngineObject.Instantiate(templates[i * 4 % templates.Length], new Vector3(92 + i * 5.2f, 0.05f, -58), Rot.Euler(0, 150, 0));
            car.transform.SetParent(refs.DummyCarsParent, true);
        }
    }

    static void Camera(Vector3 eye, Vector3 target)
    {
        var go = new GameObject("Preview Camera") { tag = Engine.Camera.MainCameraTag };
        go.transform.position = eye;
        go.transform.LookAt(target);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1200f;
    }
}
