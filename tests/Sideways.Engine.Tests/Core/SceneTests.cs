/*
 * Checks when scene loads and unloads take effect and what survives them. Register supplies three
 * scenes whose builder delegates create one root object each, and tests look for those roots by
 * name to see which scenes are present. A single load replaces the old scene only when a frame is
 * stepped, while an additive load builds its objects inside the call. Register has to run first,
 * since loading an unregistered name throws.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Core;

public class SceneTests
{
    public SceneTests() => Runtime.Reset();

    sealed class Marker : Behaviour
    {
        public int awakeCount;
        public string seenName;
        /// <summary>
        /// Keeps what Configured held when Awake ran. The builder assigns it after AddComponent
        /// returns, so Awake has to be held back while a scene is being built; run at once, it
        /// would record null.
        /// </summary>
        protected internal override void Awake() { awakeCount++; seenName = Configured; }
        public string Configured;
    }

    static void Register()
    {
        // A scene can be loaded by this name or by this number; the tests use both.
        SceneManager.Register("First", 0, s => new GameObject("first-root"));
        SceneManager.Register("Second", 1, s =>
        {
            var m = new GameObject("second-root").AddComponent<Marker>();
            m.Configured = "set-by-builder"; // Awake must see fields the builder set
        });
        SceneManager.Register("Overlay", 2, s => new GameObject("overlay-root"));
    }

    [Fact]
    public void SingleLoadReplacesTheSceneAtTheEndOfTheFrameAndKeepsSurvivors()
    {
        Register();
        SceneManager.LoadScene("First");
        Runtime.Step(0.016f);
        var survivor = new GameObject("survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        var loadedNames = new List<string>();
        // Subscribed after First has loaded, so only the second load is expected in the list.
        SceneManager.sceneLoaded += (s, _) => loadedNames.Add(s.name);

        SceneManager.LoadScene(1);
        // The load is only queued at this point, so the old root must still be there.
        Assert.NotNull(GameObject.Find("first-root"));
        Runtime.Step(0.016f);
        Assert.Null(GameObject.Find("first-root"));
        Assert.NotNull(GameObject.Find("survivor"));
        var marker = GameObject.Find("second-root").GetComponent<Marker>();
        Assert.Equal("set-by-builder", marker.seenName);
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
        Assert.Equal(new[] { "Second" }, loadedNames);
    }

    [Fact]
    public void AsyncLoadHoldsAtNinetyPercentUntilActivationIsAllowed()
    {
        Register();
        SceneManager.LoadScene("First");
        Runtime.Step(0.016f);
        var op = SceneManager.LoadSceneAsync("Second");
        op.allowSceneActivation = false;
        // 120 frames are about 1.9 s, enough to show the load is being held and not merely slow.
        for (int i = 0; i < 120; i++) Runtime.Step(0.016f);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.NotNull(GameObject.Find("first-root"));
        op.allowSceneActivation = true;
        // With loading already finished, one frame is enough to activate the scene and drop the
        // old one.
        Runtime.Step(0.016f);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(GameObject.Find("second-root"));
        Assert.Null(GameObject.Find("first-root"));
    }

    [Fact]
    public void AdditiveLoadAndUnloadLeaveTheActiveSceneAlone()
    {
        Register();
        SceneManager.LoadScene("First");
        Runtime.Step(0.016f);
        SceneManager.LoadScene("Overlay", LoadSceneMode.Additive);
        Assert.NotNull(GameObject.Find("overlay-root"));
        Assert.Equal("First", SceneManager.GetActiveScene().name);
        SceneManager.UnloadSceneAsync("Overlay");
        Runtime.Step(0.016f);
        Assert.Null(GameObject.Find("overlay-root"));
        Assert.NotNull(GameObject.Find("first-root"));
    }

    [Fact]
    public void UnknownSceneIsAClearError()
    {
        // The error comes from the call itself, not from the later frame in which the load would
        // happen.
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }
}
