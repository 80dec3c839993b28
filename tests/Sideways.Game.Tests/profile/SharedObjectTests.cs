/*
 * Checks SharedObject, which carries the car selection from one scene to the next. The first
 * instance stays and later copies destroy themselves; its values outlive a scene load but not a
 * restart of the game.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Profile;

public class SharedObjectTests : GameTestBase
{
    [Fact]
    public void Selection_starts_at_zero_and_travels_into_the_next_scene()
    {
        LoadEmptyScene("Garage");
        var first = new GameObject("SharedObject").AddComponent<SharedObject>();
        var copy = new GameObject("SharedObject").AddComponent<SharedObject>();
        // The copy goes only when the engine steps, so checking it before this would be too early.
        Runtime.Step(Frame);
        Assert.Same(first, SharedObject.Instance);
        Assert.True(copy == null);
        Assert.Equal(0, first.CarIndex);
        Assert.Equal(0f, first.CarSuspension);

        first.CarIndex = 3;
        first.CarCamber = -2f;
        // World builds no SharedObject of its own, so the values read there must have travelled
        // from Garage.
        SceneManager.Register("World", -1, _ => { });
        SceneManager.LoadScene("World");
        Runtime.Step(Frame);

        Assert.Equal("World", SceneManager.GetActiveScene().name);
        Assert.Equal(3, SharedObject.Instance.CarIndex);
        Assert.Equal(-2f, SharedObject.Instance.CarCamber);
    }

    [Fact]
    public void Selection_lives_only_in_memory()
    {
        LoadEmptyScene();
        var s = new GameObject("SharedObject").AddComponent<SharedObject>();
        s.CarIndex = 5;
        Restart();
        LoadEmptyScene();
        var again = new GameObject("SharedObject").AddComponent<SharedObject>();
        // Reading 0 and not 5 shows that the selection is not taken from saved data.
        Assert.Equal(0, again.CarIndex);
    }
}
