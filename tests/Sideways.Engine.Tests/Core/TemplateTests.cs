/*
 * Checks how Instantiate copies an object tree, from a template or from a live object. References
 * that point inside the copied tree must lead to the matching part of the copy, and those that
 * point outside must stay as they are. Car gathers the field kinds that matter: direct references,
 * arrays, lists, a nested serializable class, an event and a field excluded from copying. The
 * template test fills these in, makes one copy, and compares both sides.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Core;

public class TemplateTests
{
    public TemplateTests() => Runtime.Reset();

    /// <summary>
    /// A plain class, not an engine object, so the copy needs its own instance with the Transform
    /// inside it redirected too.
    /// </summary>
    [Serializable]
    public class Seat { public Transform spot; public float height; }

    sealed class Car : Behaviour
    {
        public Transform wheel;
        public Car other;
        public Transform outside;
        public Transform[] wheels;
        public List<GameObject> lights = new();
        public Seat seat = new();
        public float[] gears = { 3.2f, 2.1f };
        public readonly EngineEvent clicked = new();
        /// <summary>
        /// Left out of the copy: the template holds 7, but the clone starts from 0.
        /// </summary>
        [NonSerialized] public int runtimeCounter;
        public int awakes;
        public int clicks;
        public void OnClick() => clicks++;
        protected internal override void Awake() => awakes++;
    }

    [Fact]
    public void CopyRemapsInsideReferencesAndKeepsOutsideOnes()
    {
        var outside = new GameObject("world").transform;
        var template = GameObject.CreateTemplate("Drifter");
        var wheel = new GameObject("Wheel");
        // children of templates are made in a scene first and then parented under the template
        var tplWheel = GameObject.CreateTemplate("Wheel");
        tplWheel.transform.SetParent(template.transform, false);
        tplWheel.transform.localPosition = new Vector3(1, 0, 2);
        var car = template.AddComponent<Car>();
        car.wheel = tplWheel.transform;
        car.other = car;
        car.outside = outside;
        // Mixes an inside and an outside reference, so elements have to be judged one by one.
        car.wheels = new[] { tplWheel.transform, outside };
        car.lights.Add(tplWheel);
        car.seat.spot = tplWheel.transform;
        car.runtimeCounter = 7;
        car.clicked.AddListener(car.OnClick);
        // Components on a template do not wake; Awake runs first on the copy.
        Assert.Equal(0, car.awakes);

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var cc = copy.GetComponent<Car>();
        Assert.Equal("Drifter(Clone)", copy.name);
        Assert.False(copy.IsTemplate);
        Assert.Equal(1, cc.awakes);
        Assert.NotSame(car, cc);
        Assert.Same(cc, cc.other);
        Assert.Same(copy.transform.Find("Wheel"), cc.wheel);
        // The wheel keeps its local offset (1, 0, 2) under a root placed at x = 10, which gives
        // (11, 0, 2).
        Assert.Equal(new Vector3(11, 0, 2), cc.wheel.position);
        Assert.Same(outside, cc.outside);
        Assert.Same(cc.wheel, cc.wheels[0]);
        Assert.Same(outside, cc.wheels[1]);
        Assert.NotSame(car.wheels, cc.wheels);
        Assert.Same(cc.wheel.gameObject, cc.lights[0]);
        Assert.NotSame(car.seat, cc.seat);
        Assert.Same(cc.wheel, cc.seat.spot);
        Assert.NotSame(car.gears, cc.gears);
        Assert.Equal(0, cc.runtimeCounter);
        // The listener was added with the template's car as its target. The copied event must call
        // the clone instead, so only the clone's count rises.
        cc.clicked.Invoke();
        Assert.Equal(1, cc.clicks);
        Assert.Equal(0, car.clicks);
        Assert.Same(car.wheel, template.transform.Find("Wheel")); // the template is untouched
        Assert.Same(copy, GameObject.Find("Drifter(Clone)"));
        // Find passes over templates, so only the clone can be found by name.
        Assert.Null(GameObject.Find("Drifter"));
    }

    [Fact]
    public void CopyOfALiveObjectIsIndependent()
    {
        var a = new GameObject("box");
        a.transform.localScale = new Vector3(2, 2, 2);
        var b = EngineObject.Instantiate(a);
        b.transform.localScale = Vector3.One;
        Assert.Equal(new Vector3(2, 2, 2), a.transform.localScale);
        Assert.Equal("box(Clone)", b.name);
        // Every object has one Transform, so two means just the original and its copy.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Transform>().Length);
    }
}
