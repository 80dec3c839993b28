using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The menu scene ("SelectionScene"): the showroom with the garage controller, and its screens
/// (main menu, garage, tuning, character and mode selection, the store prompt), each built by its
/// own builder. Screens other features add (rewards, store, settings, customisation) take a place
/// in <see cref="Order"/> and one call here, and hand their panel to the controller's field.
/// </summary>
public static class MenuScene
{
    /// <summary>The scene's draw orders, back to front.</summary>
    public static class Order
    {
        public const int WorldLabels = 5, MainMenu = 10, Garage = 10, CharacterSelection = 10, ModeSelection = 10,
            GarageTopBar = 20, ModeEntry = 25, LevelSelection = 26, Tuning = 30, Customisation = 32, Options = 15, SwitchFlash = 35, StorePrompt = 60,
            SidePanels = 70, /* to 73: wheel, store, calendar, announcement */
            Leaderboard = 76, CrossPromo = 78, RateUs = 80, Profile = 82, /* 83: its picture list */ Settings = 84, Language = 86,
            ShareNotice = 290, Fade = 300, SimpleLoading = 400, Loading = 500;
    }

    public static void Build(Scene scene)
    {
        var ads = GameServices.Ensure();
        new GameObject("CheckReturnUser").AddComponent<CheckReturnUser>();
        new GameObject("MenuBanners").AddComponent<MenuBanners>();

        var controller = new GameObject("UserInterface");
        var templates = CarTemplates.Catalogue();
        controller.AddComponent<DriftCars>().cars = templates;
        controller.AddComponent<Tyres>().tyres = RimCatalogue.Templates();
        var ui = controller.AddComponent<UserInterface>();
        ui.Ads = ads;
        ui.videoCounts = VideoCounts();

        Showroom.Build(ui, templates);

        var keys = new MenuKeys();
        // An advert on top is closed first; it has no key of its own.
        var advert = ads ? ads.GetComponentInChildren<HouseAdOverlay>(true) : null;
        if (advert && advert.AdCloseBtn)
        {
            keys.Add(Key.Escape, advert.AdCloseBtn, GamepadButton.East);
            keys.Add(Key.Enter, advert.AdCloseBtn, GamepadButton.South);
            if (!advert.AdCloseBtn.transform.Find("KeyCap")) Widgets.AddKeyCap(advert.AdCloseBtn.transform, "Esc");
        }
        // Modal panels next: their keys win over the screens' behind them.
        var language = LanguageScreen.Build(ui, keys, Order.Language);
        MenuPanels.StorePrompt(ui, keys, Order.StorePrompt);
        CustomisationScreen.Build(ui, keys, Order.Customisation);
        TuningScreen.Build(ui, keys, Order.Tuning);
        DetailScreen.Build(ui, keys, Order.Tuning);
        MainMenuScreen.Build(ui, keys, Order.MainMenu);
        language.MainMenuObject = ui.MainMenuCanvas;
        GarageScreen.Build(ui, keys, Order.Garage, Order.GarageTopBar, Order.SwitchFlash);
        CharacterScreen.Build(ui, keys, Order.CharacterSelection);
        var tv = ModeScreen.Build(ui, keys, Order.ModeSelection, Order.ModeEntry);
        LevelSelectionScreen.Build(tv, keys, Order.LevelSelection);
        Rewards(ui, Order.SidePanels);
        SettingsAndProfile(ui, Order.Settings, Order.Profile);
        ServiceScreens.Build(ui, keys, new(Order.Leaderboard, Order.CrossPromo, Order.RateUs, Order.ShareNotice));
        MenuPanels.Fade(ui, Order.Fade);
        keys.Install(controller);

        tv.SimpleLoading = LoadingOverlays.SimpleLoading(Order.SimpleLoading);
        tv.LoadingCanvas = LoadingOverlays.LoadingCanvas(Order.Loading);
        ui.LoadingScreen = tv.LoadingCanvas;
    }

    /// <summary>The spin wheel, the daily rewards, the store and their announcement, handed to the controller's fields.</summary>
    static void Rewards(UserInterface ui, int order)
    {
        var rewards = RewardScreens.Build(order);
        if (rewards.Spin) ui.SpinWheelPanel = rewards.Spin.gameObject;
        if (rewards.Store) ui.StorePanel = rewards.Store.gameObject;
        if (rewards.Calendar)
        {
            ui.Calendar = rewards.Calendar;
            ui.CalendarPanel = rewards.Calendar.Bonuspanel;
        }
        if (rewards.Announcement) ui.FakeRewardPanel = rewards.Announcement.gameObject;
    }

    /// <summary>The settings panel (the options button opens it too) and the player profile, handed to the controller's fields.</summary>
    static void SettingsAndProfile(UserInterface ui, int settingsOrder, int profileOrder)
    {
        var settings = SettingsScreen.Build(settingsOrder);
        ui.SettingsPanel = settings.gameObject;
        // The menu's switches report their state on the panel's labels.
        ui.MusicStateText = settings.MusicStateText;
        ui.SoundStateText = settings.SoundStateText;
        ui.EffectsStateText = settings.EffectsStateText;
        ui.SlowMoStateText = settings.SlowMoStateText;
        ui.PlayerProfile = ProfileScreen.Build(ui, profileOrder);
    }

    /// <summary>Videos that unlock each catalogue car instead of its price.</summary>
    static int[] VideoCounts()
    {
        var counts = new int[CarCatalog.Count];
        for (int i = 0; i < counts.Length; i++) counts[i] = CarCatalog.Get(i).VideosToUnlock;
        return counts;
    }
}
