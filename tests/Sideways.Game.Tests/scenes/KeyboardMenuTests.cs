using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Scenes;

/// <summary>The first start's screens worked with the keyboard alone: consent, start-up advert and the menu.</summary>
public class KeyboardMenuTests : GameTestBase
{
    readonly HeadlessHost host;

    public KeyboardMenuTests()
    {
        host = StartHost();
        Restart();
        Runtime.GetOrAddSystem<EventSystem>();
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.2f; n.Seed = 11; };
        GameScenes.RegisterAll();
        GameScenes.Start();
        host.Step();
    }

    string Active => SceneManager.GetActiveScene()?.name;
    static string Focused => EventSystem.focusedSelectable ? EventSystem.focusedSelectable.name : null;

    [Fact]
    public void From_the_consent_through_the_menu_with_keys_only()
    {
        host.Step(2);
        Assert.Equal("Consent", Active);
        Assert.Equal("AcceptBtn", Focused);
        host.Tap(Key.Enter);
        host.Step();
        Assert.Equal("Splash", Active);

        // The start-up advert takes the focus on its close button; Enter closes it.
        Assert.True(host.RunUntil(() => AdsManager.Instance.network.IsShowing, 15f));
        host.Step();
        Assert.Equal("AdCloseBtn", Focused);
        host.Tap(Key.Enter);
        Assert.True(host.RunUntil(() => Active == "SelectionScene", 3f));
        host.Step(2);

        // PLAY first; the arrows reach the modes and the car picker.
        Assert.Equal("PlayBtn", Focused);
        host.Tap(Key.Up);
        Assert.Equal("DriftBtn", Focused);
        host.Tap(Key.Left);
        Assert.Equal("OpenWorldBtn", Focused);

        // The open-world card covers the menu: it takes the focus, Esc goes back and returns it.
        host.Tap(Key.Enter);
        Assert.True(host.IsShown("OpenWorldPanel"));
        Assert.Equal("ContinueBtn", Focused);
        host.Tap(Key.Left);
        Assert.Equal("BackBtn", Focused);
        host.Tap(Key.Escape);
        Assert.False(host.IsShown("OpenWorldPanel"));
        Assert.Equal("OpenWorldBtn", Focused);

        // Down to PLAY, down again to the car picker; Enter picks the next car.
        host.Tap(Key.Down);
        Assert.Equal("PlayBtn", Focused);
        host.Tap(Key.Down);
        Assert.Contains(Focused, new[] { "PrevCarBtn", "NextCarBtn" });
        host.Tap(Key.Right);
        Assert.Equal("NextCarBtn", Focused);
        string before = host.TextOf("CarName");
        host.Tap(Key.Enter);
        Assert.NotEqual(before, host.TextOf("CarName"));

        // Back to PLAY in reading order (Shift+Tab twice): Space presses it and the open world loads.
        Input.SetKey(Key.LeftShift, true);
        host.Tap(Key.Tab);
        host.Tap(Key.Tab);
        Input.SetKey(Key.LeftShift, false);
        Assert.Equal("PlayBtn", Focused);
        host.Tap(Key.Space);
        Assert.True(host.RunUntil(() => Active == "PlayScene", 6f));
    }
}
