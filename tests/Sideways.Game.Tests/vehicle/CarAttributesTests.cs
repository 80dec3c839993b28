/*
 * Checks CarAttributes on cars built inside each test: switching its brake light, finding its
 * sound group among the car's children, and hiding its brake flare on enable. The tests call the
 * component or toggle the car directly, then read back materials, references and active flags,
 * with no frame stepped in between.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Vehicle;

public class CarAttributesTests : GameTestBase
{

    [Fact]
    public void BrakeLightsUpOnlyThisCarsCopyOfTheSharedMaterial()
    {
        // Both cars get this same instance in slot 1, so a write to it, instead of to one
        // renderer's own copy, would show on car b and on the material itself.
        var shared = new Material("tail", Color.red);
        GameObject Car(string n)
        {
            var car = new GameObject(n);
            var r = car.AddComponent<MeshRenderer>();
            r.materials = new[] { new Material("paint", Color.blue), shared };
            var a = car.AddComponent<CarAttributes>();
            a.BackLightBody = r;
            a.BacklIghtMaterialIndex = 1;
            return car;
        }
        var a = Car("a").GetComponent<CarAttributes>();
        var b = Car("b").GetComponent<CarAttributes>();

        a.BrakeOn();
        Assert.Equal(new Color(1, 1, 1, 1), a.BackLightBody.materials[1].GetColor("_EmissionColor"));
        Assert.Equal(Color.black, b.BackLightBody.materials[1].GetColor("_EmissionColor"));
        Assert.Equal(Color.black, shared.emissionColor);
        a.BrakeOff();
        Assert.Equal(new Color(0, 0, 0, 1), a.BackLightBody.materials[1].GetColor("_EmissionColor"));

        a.BacklIghtMaterialIndex = 5; // no such slot: nothing to light
        // Nothing is asserted after this call: the test passes if index 5 of a two-slot array
        // raises no exception.
        a.BrakeOn();
    }

    [Fact]
    public void SoundGroupIsTheFirstDirectChildOfThatNameAndIsKeptOnceFound()
    {
        var car = new GameObject("car");
        var attrs = car.AddComponent<CarAttributes>();
        attrs.audioName = "Audio";
        var deep = new GameObject("holder");
        deep.transform.SetParent(car.transform);
        new GameObject("Audio").transform.SetParent(deep.transform); // grandchild: not looked at

        attrs.ChekAudioSource();
        Assert.Null(attrs.AllAudioSources);

        var first = new GameObject("Audio");
        first.transform.SetParent(car.transform);
        var second = new GameObject("Audio");
        second.transform.SetParent(car.transform);
        attrs.ChekAudioSource();
        Assert.Same(first, attrs.AllAudioSources);

        // After the rename, second is the only direct child called Audio, so a repeated search
        // would return it; still getting first proves the stored reference is reused.
        first.name = "renamed";
        attrs.ChekAudioSource();
        Assert.Same(first, attrs.AllAudioSources);
    }

    [Fact]
    public void BrakeFlareIsHiddenWheneverTheCarIsEnabled()
    {
        var tpl = GameObject.CreateTemplate("car");
        var attrs = tpl.AddComponent<CarAttributes>();
        attrs.BrakeFlare = GameObject.CreateTemplate("flare");
        attrs.BrakeFlare.transform.SetParent(tpl.transform);
        var car = EngineObject.Instantiate(tpl);
        var copyFlare = car.GetComponent<CarAttributes>().BrakeFlare;
        Assert.False(copyFlare.activeSelf);

        // Shown by hand, then the car is toggled, so the last check proves hiding at each enable
        // and not just at creation.
        copyFlare.SetActive(true);
        car.SetActive(false);
        car.SetActive(true);
        Assert.False(copyFlare.activeSelf);
    }
}
