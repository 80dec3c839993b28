using Sideways.Engine;

namespace Sideways.Game.Tests.Garage;

/// <summary>
/// The game's real scenes on the headless host, started in the menu: keys, clicks and the clock
/// go through the same frame loop as the window's. Adverts come from the house network at once,
/// with rewarded videos that pay after a second.
/// </summary>
public sealed class MenuRig : IDisposable
{
    public readonly HeadlessHost Host;
    readonly MemoryLogSink log = new();

    public MenuRig(HeadlessHost host)
    {
        Host = host;
        Log.AddSink(log);
        Register();
    }

    /// <summary>The game's scenes and the house adverts, for this run of the runtime.</summary>
    public static void Register()
    {
        GameServices.ConfigureAds = n => { n.LoadDelay = 0.1f; n.FillRate = 1f; n.RewardedSeconds = 1f; n.Seed = 5; };
        GameScenes.RegisterAll();
    }

    public void Dispose() => Log.RemoveSink(log);

    public UserInterface Ui => UserInterface.Instance;
    public PlayerInventory Profile => PlayerInventory.Instance;

    public List<string> Lines()
    {
        lock (log.Lines) return new List<string>(log.Lines);
    }

    public List<string> Errors()
    {
        lock (log.Lines) return log.Lines.FindAll(l => l.StartsWith("[Error]"));
    }

    /// <summary>Loads the menu scene, lets it settle and closes what a first start puts up.</summary>
    public void OpenMenu(bool closePanels = true)
    {
        SceneManager.LoadScene(SceneNames.SelectionScene);
        Host.Step(3);
        if (closePanels) ClosePanels();
    }

    static readonly string[] closers = { "PickLanguageButtonBtn1", "ClosePopupBtn", "AdCloseBtn", "CollectButton", "TapTocontinueBtn", "CollectBtn", "TapToContinueBtn", "BtnsToClaimReward0", "DailyRewbackbtns0", "ProfilePanelSaveBtn", "Backbtn" };

    /// <summary>Closes the calendar, the wheel and adverts the way a player would, until none is up.</summary>
    public void ClosePanels()
    {
        // The first start can put up the language, the promotion, the calendar and its reward, the profile and the wheel.
        for (int round = 0; round < 14; round++)
        {
            bool any = false;
            foreach (var close in closers)
                if (Host.IsShown(close)) { Host.Click(close); any = true; break; }
            Host.RunFor(any ? 0.6f : 0.05f);
            if (!any && round > 0) break;
        }
    }

    /// <summary>Taps a key and waits out the fade of a screen change.</summary>
    public void Key(Key key, float settle = 0.5f)
    {
        Host.Tap(key);
        Host.RunFor(settle);
        CloseAdvert();
    }

    /// <summary>Closes an interstitial the way a player would, if one is up.</summary>
    public void CloseAdvert()
    {
        for (int i = 0; i < 3 && Host.IsShown("AdCloseBtn"); i++)
        {
            Host.Click("AdCloseBtn");
            Host.RunFor(0.3f);
        }
    }

    /// <summary>Steps to catalogue index <paramref name="index"/> with the arrow key.</summary>
    public void StepTo(int index)
    {
        int guard = 0;
        while (Ui.CurrentIndex != index && guard++ < 60) Key(Engine.Key.Right, 0.05f);
    }

    /// <summary>Plays a rewarded video through the facade and waits for it to pay.</summary>
    public void WatchVideo(Action start)
    {
        start();
        Host.RunFor(2.5f);
        CloseAdvert();
        Host.RunFor(0.2f);
    }
}

/// <summary>A garage test: the menu rig on this test's host and data folder.</summary>
public abstract class MenuTestBase : GameTestBase
{
    protected readonly MenuRig rig;

    protected MenuTestBase() => rig = new MenuRig(StartHost());

    /// <summary>A new start of the game on the same data, back in the menu.</summary>
    protected void RestartGame(bool closePanels = true)
    {
        Restart();
        MenuRig.Register();
        rig.OpenMenu(closePanels);
    }

    public override void Dispose()
    {
        rig.Dispose();
        base.Dispose();
    }
}
