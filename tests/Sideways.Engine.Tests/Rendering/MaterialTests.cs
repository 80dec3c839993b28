/*
 * Covers how a material stores its properties, how its render queue and blending follow from its
 * settings, and when a renderer makes a private copy of a material. Property names can lead to
 * typed fields or to values kept by name, and both must survive copying without being shared. The
 * renderer tests go from a shared material through materialInstance to a copied object, checking
 * at each step who owns which material.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Rendering;

public class MaterialTests
{
    public MaterialTests() => Runtime.Reset();

    [Fact]
    public void NamedPropertiesReachTheFieldsAndOthersAreKeptAside()
    {
        var m = new Material();
        m.SetColor("_Color", Color.red);
        m.SetColor("_EmissionColor", Color.blue);
        m.SetFloat("_Glossiness", 0.8f);
        m.SetFloat("_Metallic", 0.25f);
        // No typed field is tested for this name, yet it must read back and count as present once
        // set.
        m.SetFloat("_Custom", 3f);
        Assert.Equal(Color.red, m.color);
        Assert.Equal(Color.blue, m.emissionColor);
        Assert.Equal(0.8f, m.glossiness);
        Assert.Equal(0.25f, m.GetFloat("_Metallic"));
        Assert.Equal(3f, m.GetFloat("_Custom"));
        Assert.True(m.HasProperty("_Color"));
        Assert.True(m.HasProperty("_Custom"));
        Assert.False(m.HasProperty("_Nothing"));
        var tex = new Texture2D(2, 2);
        m.SetTexture("_MainTex", tex);
        Assert.Same(tex, m.mainTexture);
    }

    [Fact]
    public void QueueDefaultsFollowTransparencyUntilSet()
    {
        var m = new Material();
        Assert.Equal(2000, m.renderQueue);
        Assert.False(m.IsBlended);
        m.transparent = true;
        Assert.Equal(3000, m.renderQueue);
        Assert.True(m.IsBlended);
        // An explicit queue takes over from the default, so turning transparency off next no
        // longer moves it to 2000.
        m.renderQueue = 2450;
        m.transparent = false;
        Assert.Equal(2450, m.renderQueue);
        // Transparency is off by now; the high queue alone is enough to make the material blended.
        m.renderQueue = 3100;
        Assert.True(m.IsBlended);
    }

    [Fact]
    public void ACopyIsIndependentOfItsSource()
    {
        var a = new Material(Color.green) { glossiness = 0.7f };
        a.SetFloat("_Custom", 1f);
        var b = new Material(a);
        b.color = Color.red;
        // If both materials shared one store of named values, this write would show up in the
        // source as 2.
        b.SetFloat("_Custom", 2f);
        Assert.Equal(Color.green, a.color);
        Assert.Equal(1f, a.GetFloat("_Custom"));
        Assert.Equal(0.7f, b.glossiness);
    }

    [Fact]
    public void InstanceIsMadeOnceAndLeavesTheSharedMaterialAndOtherRenderersAlone()
    {
        var shared = new Material(Color.white);
        var r1 = new GameObject("a").AddComponent<MeshRenderer>();
        var r2 = new GameObject("b").AddComponent<MeshRenderer>();
        r1.material = shared; r2.material = shared;

        // The first read makes the instance and puts it in the renderer's slot; later reads return
        // that same object, so changes to it persist.
        var inst = r1.materialInstance;
        Assert.NotSame(shared, inst);
        Assert.Same(inst, r1.materialInstance);
        inst.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, r2.material);

        // A copy of the object gets its own instance when it asks, not its original's.
        var copy = EngineObject.Instantiate(r1.gameObject).GetComponent<MeshRenderer>();
        // Instantiating copies the reference, so the new renderer starts out on the original's
        // instance and must notice that it doesn't own it.
        Assert.Same(inst, copy.material);
        var copyInst = copy.materialInstance;
        Assert.NotSame(inst, copyInst);
        copyInst.color = Color.blue;
        Assert.Equal(Color.red, inst.color);
    }

    [Fact]
    public void SlotsBeyondTheListAreRefused()
    {
        var r = new GameObject("a").AddComponent<MeshRenderer>();
        r.materials = new[] { new Material(), new Material() };
        // Two materials give slots 0 and 1, so 1 is the last valid index and 2 the first refused.
        Assert.NotNull(r.GetMaterialInstance(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.GetMaterialInstance(2));
    }
}
