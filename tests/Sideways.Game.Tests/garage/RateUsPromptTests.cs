using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage;

/// <summary>The rate prompt on its own, in a scene without the advert facade.</summary>
public class RateUsPromptTests : GameTestBase
{
    [Fact]
    public void Without_adverts_the_prompt_opens_answers_and_closes_and_a_second_copy_gives_way()
    {
        LoadEmptyScene();
        var prompt = ServiceScreens.RateUsPanel(new MenuKeys(), 10);
        var copy = ServiceScreens.RateUsPanel(new MenuKeys(), 11);
        Runtime.Step(Frame);
        Assert.Same(prompt, RateUsManager.instance);
        Assert.True(copy == null);
        Assert.Null(AdsManager.Instance);

        Assert.True(prompt.CheckShowPanel());
        Assert.True(prompt.CheckShowPanel());  // already up: still one prompt
        prompt.OnStarClicked(9);  // out of range: the top star
        Assert.Equal(5, prompt.selectedStars);
        prompt.OnLaterButton();  // answered already: the timed close stands
        Assert.True(prompt.IsOpen);
        Run(RateUsManager.CloseDelay + 0.1f);
        Assert.False(prompt.IsOpen);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(prompt.CheckShowPanel());
    }
}
