using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The menu's two-language switch. The profile holds the choice (index 0 Arabic, 1 English); until
/// there is one the language popup stands in for the main menu. Every label follows the language
/// through <see cref="Texts"/>, so a switch shows at once without reloading anything; the objects
/// listed in <see cref="EnglishTexts"/> are the ones that only make sense in English.
/// </summary>
public sealed class LanguageManager : Behaviour
{
    public GameObject[] EnglishTexts = Array.Empty<GameObject>();
    public GameObject LanguagePopup;
    public GameObject SettingsArabicButton, SettingsEnglishButton;
    public GameObject MainMenuObject, UIManagerObject;
    public bool firstSelection;

    static readonly FirstWins<LanguageManager> single = new();
    public static LanguageManager instance => single.Current;

    protected override void Awake() => single.Claim(this);

    protected override void OnDestroy() => single.Release(this);

    protected override void Start()
    {
        var profile = PlayerInventory.Instance;
        if (profile && profile.IsLanguageSelected())
        {
            // The main menu is left to the screen chain: the menu may open on the garage.
            if (LanguagePopup) LanguagePopup.SetActive(false);
            Refresh();
        }
        else
        {
            if (MainMenuObject) MainMenuObject.SetActive(false);
            if (LanguagePopup) LanguagePopup.SetActive(true);
            firstSelection = true;
            ShowSettingsButtons(Texts.Language);
        }
    }

    /// <summary>The language buttons: 0 Arabic, 1 English.</summary>
    public void PickLanguageButton(int index)
    {
        var profile = PlayerInventory.Instance;
        if (profile) profile.SetLanguage(index);
        else Texts.Language = Texts.FromIndex(true, index);
        Refresh();
        // The popup stood in for the main menu; without this the player would be left with nothing.
        if (LanguagePopup && LanguagePopup.activeSelf && MainMenuObject) MainMenuObject.SetActive(true);
        if (LanguagePopup) LanguagePopup.SetActive(false);
    }

    public void PickArabic() => PickLanguageButton(Texts.ArabicIndex);
    public void PickEnglish() => PickLanguageButton(Texts.EnglishIndex);

    /// <summary>Chooses a language from any scene: through the menu's manager when there is one, else straight into the profile.</summary>
    public static void Choose(int index)
    {
        var m = instance;
        if (m) { m.PickLanguageButton(index); return; }
        var profile = PlayerInventory.Instance;
        if (profile) profile.SetLanguage(index);
        Texts.Language = Texts.FromIndex(true, index);
        var representer = LanguageRepresnter.instance;
        if (representer) representer.UpdateLanguage();
    }

    /// <summary>To the language not shown now.</summary>
    public static void SwitchLanguage()
        => Choose(Texts.Language == GameLanguage.Arabic ? Texts.EnglishIndex : Texts.ArabicIndex);

    /// <summary>Shows the stored language everywhere: labels, the English-only objects here and in the scene's representer, the settings buttons.</summary>
    public void Refresh()
    {
        var profile = PlayerInventory.Instance;
        var language = profile ? Texts.FromIndex(profile.IsLanguageSelected(), profile.GetLanguageSelected()) : Texts.Language;
        Texts.Language = language;
        LanguageRepresnter.Apply(EnglishTexts, language);
        var representer = LanguageRepresnter.instance;
        if (representer) LanguageRepresnter.Apply(representer.EnglishTexts, language);
        ShowSettingsButtons(language);
        var ui = UIManagerObject ? UIManagerObject.GetComponent<UserInterface>() : null;
        if (ui) ui.CheckOrText();
        if (firstSelection)
        {
            firstSelection = false;
            // The cross-promotion waits for the first choice.
            var promo = CrossPromoManager.instance;
            if (promo) promo.CrossPromoCheck();
        }
    }

    // Each settings button offers the other language.
    void ShowSettingsButtons(GameLanguage language)
    {
        if (SettingsEnglishButton) SettingsEnglishButton.SetActive(language == GameLanguage.Arabic);
        if (SettingsArabicButton) SettingsArabicButton.SetActive(language != GameLanguage.Arabic);
    }
}

/// <summary>A scene's own English-only objects, shown or hidden with the language (the manager lives in the menu).</summary>
public sealed class LanguageRepresnter : Behaviour
{
    public GameObject[] EnglishTexts = Array.Empty<GameObject>();

    static readonly FirstWins<LanguageRepresnter> single = new();
    public static LanguageRepresnter instance => single.Current;

    protected override void Awake() => single.Claim(this);

    protected override void OnDestroy() => single.Release(this);

    protected override void Start() => UpdateLanguage();

    public void UpdateLanguage() => Apply(EnglishTexts, Texts.Language);

    internal static void Apply(GameObject[] objects, GameLanguage language)
    {
        if (objects == null) return;
        foreach (var o in objects) if (o) o.SetActive(language == GameLanguage.English);
    }
}
