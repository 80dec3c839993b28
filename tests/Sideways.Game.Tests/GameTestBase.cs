using Sideways.Engine;

namespace Sideways.Game.Tests;

/// <summary>
/// The base of every game test: a fresh runtime over a fresh data folder, so each test starts as a
/// first install. The statics the engine and the game keep (car settings, listener volume, advert
/// set-up, the next scene name, physics and render settings, single-instance slots) register their
/// own resets with the runtime, so nothing here names them.
/// </summary>
public abstract class GameTestBase : IDisposable
{
    public const float Frame = 1f / 60f;
    protected readonly string DataDir;

    protected GameTestBase()
    {
        Runtime.Reset();
        DataDir = Path.Combine(Path.GetTempPath(), "sideways-game-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Application.SetDataPath(DataDir);
        Online();
    }

    HeadlessHost host;

    /// <summary>A headless host (clicks, keys, names) over this test's data folder; it resets the runtime again.</summary>
    protected HeadlessHost StartHost()
    {
        host = new HeadlessHost();
        Application.SetDataPath(DataDir);
        Online();
        return host;
    }

    /// <summary>Tests decide the network themselves rather than inherit the machine's, and never open a browser.</summary>
    static void Online()
    {
        Application.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        Application.UrlOpener = _ => true;
    }

    /// <summary>Ends the run and starts the game again on the same data folder.</summary>
    protected void Restart()
    {
        Runtime.Reset();
        Application.SetDataPath(DataDir);
        Online();
    }

    public virtual void Dispose()
    {
        Runtime.Reset();
        host?.Dispose();
        Application.SetDataPath(null);
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    protected static void Run(float seconds, float dt = Frame)
    {
        int frames = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        for (int i = 0; i < frames; i++) Runtime.Step(dt);
    }

    /// <summary>Steps until the condition holds; fails the test after the limit.</summary>
    protected static float RunUntil(Func<bool> condition, float limitSeconds, float dt = Frame)
    {
        float t = 0f;
        while (!condition())
        {
            if (t > limitSeconds) throw new Xunit.Sdk.XunitException($"condition not met within {limitSeconds} s");
            Runtime.Step(dt);
            t += dt;
        }
        return t;
    }

    /// <summary>Registers an empty scene and loads it now, so tests have somewhere to put objects.</summary>
    protected static Scene LoadEmptyScene(string name = "Test", int index = -1)
    {
        if (!SceneManager.IsRegistered(name)) SceneManager.Register(name, index, _ => { });
        SceneManager.LoadScene(name);
        Runtime.Step(0f);
        return SceneManager.GetActiveScene();
    }
}
