/*
 * Checks the consent scene: it waits for an answer on a first start, and moves on by itself once
 * the answer is stored. BuildFirstScene registers both scenes and loads the first, whose builder
 * fills the privacy field, so that field is usable only after the call.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Scenes;

public class PrivacyTests : GameTestBase
{
    PrivacyManager privacy;

    void BuildFirstScene()
    {
        SceneManager.Register("Splash", 1, _ => new GameObject("SplashMarker"));
        SceneManager.Register("Consent", 0, _ =>
        {
            var go = new GameObject("PrivacyManager");
            privacy = go.AddComponent<PrivacyManager>();
            privacy.PrivacyPanel = new GameObject("PrivacyPanel");
            privacy.PrivacyPanel.SetActive(false);
        });
        SceneManager.LoadScene(0);
        // Carries out the load without advancing time.
        Runtime.Step(0f);
    }

    [Fact]
    public void First_start_asks_and_accepting_moves_on_and_is_remembered()
    {
        BuildFirstScene();
        Run(1f);
        Assert.True(privacy.PrivacyPanel.activeSelf);
        Assert.Equal("Consent", SceneManager.GetActiveScene().name);
        // Showing the panel must not store anything; the key appears with the accept.
        Assert.False(Prefs.HasKey("PrivacyPolicy"));

        privacy.AcceptBtn();
        Runtime.Step(Frame);
        Assert.Equal(1, Prefs.GetInt("PrivacyPolicy"));
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Later_starts_go_straight_on_without_the_panel()
    {
        Prefs.SetInt("PrivacyPolicy", 1);
        BuildFirstScene();
        Runtime.Step(Frame);
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Policy_button_opens_the_policy_page_and_an_empty_terms_address_opens_nothing()
    {
        var opened = new List<string>();
        var previous = Application.UrlOpener;
        // The opener is static, so it is put back in the finally block. Otherwise later tests
        // would write into this list.
        Application.UrlOpener = u => { opened.Add(u); return true; };
        try
        {
            BuildFirstScene();
            privacy.PrivacyPolicyBtn();
            privacy.TermsConditionsBtn();
            // Two buttons were pressed but one address is expected, as the empty one must not
            // reach the opener.
            Assert.Equal(new[] { privacy.PrivacyPolicyUrl }, opened);
        }
        finally { Application.UrlOpener = previous; }
    }
}
