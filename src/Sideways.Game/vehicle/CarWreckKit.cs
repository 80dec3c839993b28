using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Fits a car with what damage needs: the collision reporter and a plume of dark smoke from the
/// engine bay, hidden until the car is badly hurt.
/// </summary>
public static class CarWreckKit
{
    public const string SmokeName = "DamageSmoke";

    static Material smoke;
    static Material SmokeMaterial => smoke ??= new Material("Damage Smoke", new Color(0.16f, 0.15f, 0.15f, 0.75f)) { transparent = true, glossiness = 0f };

    public static void Fit(GameObject car)
    {
        if (!car) return;
        if (!car.GetComponent<CollisionDetectionToughness>()) car.AddComponent<CollisionDetectionToughness>();
        var bodies = car.GetComponent<CarBodiesHolder>();
        if (!bodies || bodies.Smoke) return;
        // Over the bonnet, where a wrecked engine would pour it out; hidden until then.
        bodies.Smoke = BuildSmoke(car.transform, new Vector3(0f, 1.1f, 1.3f));
        bodies.Smoke.SetActive(false);
    }

    /// <summary>A plume of dark smoke rising from <paramref name="at"/> on <paramref name="parent"/> (wrecks of every kind use it).</summary>
    public static GameObject BuildSmoke(Transform parent, Vector3 at)
    {
        var go = new GameObject(SmokeName);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = Rot.Euler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = true;
        ps.main.startLifetime = new MinMax(1.6f, 2.8f);
        ps.main.startSpeed = new MinMax(1.2f, 2.4f);
        ps.main.startSize = new MinMax(0.9f, 1.5f);
        ps.main.startRotation = new MinMax(0f, 360f);
        ps.main.startColor = new MinMaxColor(new Color(0.10f, 0.10f, 0.10f, 0.8f), new Color(0.30f, 0.29f, 0.28f, 0.7f));
        ps.main.gravityModifier = -0.05f;
        ps.main.drag = 0.5f;
        ps.main.maxParticles = 200;
        ps.emission.rateOverTime = 45f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 14f;
        ps.shape.radius = 0.3f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.startMultiplier = 0.7f;
        ps.sizeOverLifetime.endMultiplier = 3.6f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = Gradient.FadeOut(Color.white);
        ps.renderer.material = SmokeMaterial;
        return go;
    }
}
