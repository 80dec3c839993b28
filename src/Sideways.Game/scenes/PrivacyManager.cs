using Sideways.Engine;

namespace Sideways.Game;

/// <summary>The privacy notice of the first scene: asked once, then the game goes straight on.</summary>
public class PrivacyManager : Behaviour
{
    public GameObject PrivacyPanel;
    public string PrivacyPolicyUrl = "https://example.com/sideways/privacy";
    /// <summary>Where the terms button leads; empty opens nothing.</summary>
    public string TermsConditionsUrl = "";
    public int NextSceneIndex = SceneNames.SplashIndex;

    protected override void Start()
    {
        if (Prefs.HasKey(PrefKeys.PrivacyPolicy))
        {
            SceneManager.LoadScene(NextSceneIndex);
            return;
        }
        if (PrivacyPanel != null) PrivacyPanel.SetActive(true);
    }

    public void AcceptBtn()
    {
        Prefs.SetInt(PrefKeys.PrivacyPolicy, 1);
        Prefs.Save();
        SceneManager.LoadScene(NextSceneIndex);
    }

    public void PrivacyPolicyBtn() => Open(PrivacyPolicyUrl);

    public void TermsConditionsBtn() => Open(TermsConditionsUrl);

    static void Open(string url)
    {
        if (!string.IsNullOrEmpty(url)) Application.OpenURL(url);
    }
}
