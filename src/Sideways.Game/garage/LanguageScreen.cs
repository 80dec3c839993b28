using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Theme;

namespace Sideways.Game;

/// <summary>
/// The first start's language popup and the settings row that switches language. Language names
/// are written in their own language and never translated.
/// </summary>
public static class LanguageScreen
{
    public const string ArabicName = "العربية", EnglishName = "English";

    /// <summary>The manager and its popup, over the main menu it stands in for until a language is chosen.</summary>
    public static LanguageManager Build(UserInterface ui, MenuKeys keys, int order)
    {
        var manager = new GameObject("LanguageManager").AddComponent<LanguageManager>();
        manager.MainMenuObject = ui.MainMenuCanvas;
        manager.UIManagerObject = ui.gameObject;

        var canvas = Widgets.Canvas("LanguageCanvas", order);
        var dim = Widgets.Dim("LanguagePopup", canvas.transform, new Color(0.02f, 0.025f, 0.04f, 0.86f));
        var card = Widgets.Card("LanguageCard", dim.transform, new Vector2(900f, 520f));
        AsWritten(Widgets.Paragraph("LanguageTitle", card.transform, "CHOOSE YOUR LANGUAGE", 46, new Vector2(0f, 170f), new Vector2(820f, 60f), Accent, bold: true));
        AsWritten(Widgets.Paragraph("LanguageTitleArabic", card.transform, "اختر لغتك", 46, new Vector2(0f, 100f), new Vector2(820f, 60f), Accent, bold: true));
        var english = Widgets.KeyButton("PickLanguageButtonBtn" + Texts.EnglishIndex, card.transform, EnglishName, "E", manager.PickEnglish,
            Centre, new Vector2(-200f, -50f), new Vector2(340f, 110f), primary: true, fontSize: 44);
        var arabic = Widgets.KeyButton("PickLanguageButtonBtn" + Texts.ArabicIndex, card.transform, ArabicName, "A", manager.PickArabic,
            Centre, new Vector2(200f, -50f), new Vector2(340f, 110f), primary: true, fontSize: 44);
        AsWritten(english.GetComponentInChildren<Text>());
        AsWritten(arabic.GetComponentInChildren<Text>());
        AsWritten(Widgets.Paragraph("KeysHint", card.transform, "ARROWS  choose      ENTER / A  pick      E  English      A  " + ArabicName, 22,
            new Vector2(0f, -190f), new Vector2(860f, 34f), Muted));
        keys.Add(Key.E, english);
        keys.Add(Key.A, arabic);
        // Esc keeps the language the game shows now.
        keys.Add(Key.Escape, english, GamepadButton.East);
        var screen = dim.gameObject.AddComponent<UiScreen>();
        // Its buttons have keys of their own, and the arrows and Enter still choose.
        screen.navigation = ScreenNavigation.On;
        screen.firstSelected = english;
        dim.gameObject.SetActive(false);
        manager.LanguagePopup = dim.gameObject;
        return manager;
    }

    /// <summary>The options' row: a "LANGUAGE" button with its key, and beside it the other language to switch to.</summary>
    public static void SettingsRow(Transform parent, MenuKeys keys, Key key, Vector2 position, Vector2 buttonSize)
    {
        var row = Widgets.KeyButton("LanguageBtn", parent, "LANGUAGE", key.ToString(), LanguageManager.SwitchLanguage, Centre, position, buttonSize, fontSize: 26);
        keys.Add(key, row);
        OfferButtons(parent, position + new Vector2(buttonSize.X * 0.5f + 110f, 0f), new Vector2(190f, 60f), null);
    }

    /// <summary>
    /// Fills the settings panel's language row (its label stands to the left of it): the button
    /// offering the other language, pressed also by <paramref name="key"/>; it works in the menu
    /// and in the pause menu alike.
    /// </summary>
    public static void FillRow(Transform row, Key key = Key.J)
    {
        var size = RectTransform.Of(row.gameObject).sizeDelta;
        float w = MathF.Min(320f, size.X > 0f ? size.X : 320f);
        OfferButtons(row, new Vector2(-(size.X - w) * 0.5f, 0f), new Vector2(w, MathF.Min(70f, size.Y > 0f ? size.Y : 70f)), key);
    }

    /// <summary>
    /// The two settings buttons at one place, each offering the other language; only the one for
    /// the language not shown now is up. With a <paramref name="key"/> the button shows it and answers to it.
    /// </summary>
    public static void OfferButtons(Transform parent, Vector2 position, Vector2 size, Key? key)
    {
        string cap = key?.ToString() ?? "";
        var toEnglish = Widgets.KeyButton("SettingsEnglishButton", parent, EnglishName, cap, () => LanguageManager.Choose(Texts.EnglishIndex),
            Centre, position, size, fontSize: 26);
        var toArabic = Widgets.KeyButton("SettingsArabicButton", parent, ArabicName, cap, () => LanguageManager.Choose(Texts.ArabicIndex),
            Centre, position, size, fontSize: 26);
        if (key is Key k) { toEnglish.AddKey(k); toArabic.AddKey(k); }
        AsWritten(toEnglish.GetComponentInChildren<Text>());
        AsWritten(toArabic.GetComponentInChildren<Text>());
        var view = parent.gameObject.AddComponent<LanguageOffer>();
        view.english = toEnglish.gameObject;
        view.arabic = toArabic.gameObject;
        view.Show();
        var manager = EngineObject.FindObjectOfType<LanguageManager>(true);
        if (manager)
        {
            manager.SettingsEnglishButton = toEnglish.gameObject;
            manager.SettingsArabicButton = toArabic.gameObject;
        }
    }

    static Text AsWritten(Text t)
    {
        if (t) t.localise = false;
        return t;
    }
}

/// <summary>Keeps the settings buttons offering the other language, in scenes without the menu's manager too.</summary>
public sealed class LanguageOffer : Behaviour
{
    public GameObject english, arabic;

    protected override void OnEnable() => Show();

    protected override void LateUpdate() => Show();

    public void Show()
    {
        bool ar = Texts.Language == GameLanguage.Arabic;
        if (english && english.activeSelf != ar) english.SetActive(ar);
        if (arabic && arabic.activeSelf == ar) arabic.SetActive(!ar);
    }
}
