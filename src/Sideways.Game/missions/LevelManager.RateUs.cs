namespace Sideways.Game;

// The rate prompt after a completed mission. The open world has no prompt of its own (the car
// offer follows a completion), so the menu asks when the player is next back there.
public partial class LevelManager
{
    public void CheckRateUS() => AskRateUs();

    public void OpenRateUS() => AskRateUs();

    static void AskRateUs()
    {
        var prompt = RateUsManager.instance;
        if (prompt) prompt.CheckShowPanel();
        else RateUsManager.AskInNextMenu();
    }
}
