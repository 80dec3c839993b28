using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Scenes;

/// <summary>The first start's screens worked with the keyboard alone: the consent and the start-up advert, into the menu.</summary>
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
    public void From_the_consent_to_the_menu_with_keys_only()
    {
        host.Step(2);
        Assert.Equal("Consent", Active);
        // ACCEPT has the focus: Enter accepts (the arrows would reach the policy and the terms).
        Assert.Equal("AcceptBtn", Focused);
        host.Tap(Key.Left);
        Assert.NotEqual("AcceptBtn", Focused);
        host.Tap(Key.Down);
        Assert.Equal("AcceptBtn", Focused);
        host.Tap(Key.Enter);
        host.Step();
        Assert.Equal("Splash", Active);

        // The start-up advert takes the focus on its close button; Enter closes it.
        Assert.True(host.RunUntil(() => AdsManager.Instance.AdvertOnScreen, 15f));
        host.Step();
        Assert.Equal("AdCloseBtn", Focused);
        host.Tap(Key.Enter);
        Assert.True(host.RunUntil(() => Active == "SelectionScene", 3f));
        host.Step(2);
        // The language comes first; Enter takes the one with the focus.
        Assert.True(host.IsShown("LanguagePopup"));
        Assert.Equal("PickLanguageButtonBtn1", Focused);
        host.Tap(Key.Enter);
        host.Step(2);
        Assert.False(host.IsShown("LanguagePopup"));
        Assert.True(host.IsShown("GoToGarageBtn"));
    }
}
