using System.Numerics;

namespace Sideways.Engine;

public enum LightType { Directional, Point, Spot }
public enum LightShadows { None, Hard, Soft }

/// <summary>
/// A light. A directional light shines along its object's forward (+z) and stands for the sun; a
/// point light lights a sphere of <see cref="range"/> around its object.
/// </summary>
public sealed class Light : Behaviour, IRegistrySlot
{
    [NonSerialized] int slot;
    int IRegistrySlot.RegistrySlot { get => slot; set => slot = value; }

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    /// <summary>Cone angle in degrees of a spot light (drawn as a point light clipped to the cone).</summary>
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    /// <summary>Layers it lights, one bit per layer.</summary>
    public int cullingMask = -1;

    protected internal override void OnEnable() => RenderWorld.lights.Add(this);
    protected internal override void OnDisable() => RenderWorld.lights.Remove(this);

    /// <summary>The direction the light travels (for directional and spot lights).</summary>
    public Vector3 direction => transform.forward;

    public static int lightCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < RenderWorld.lights.Count; i++) if (!RenderWorld.lights[i].IsDestroyed && RenderWorld.lights[i].isActiveAndEnabled) n++;
            return n;
        }
    }

    /// <summary>Fills the array with the enabled lights; returns how many were written.</summary>
    public static int GetLights(Light[] into)
    {
        int n = 0;
        var list = RenderWorld.lights;
        for (int i = 0; i < list.Count && n < into.Length; i++)
            if (!list[i].IsDestroyed && list[i].isActiveAndEnabled) into[n++] = list[i];
        return n;
    }
}
