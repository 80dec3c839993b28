using System.Text;

namespace Sideways.CrashTrial;

/// <summary>
/// The automation script a trial plays: through the consents (first run only) and the start-up
/// advert to the menu, past whatever reward panels the menu opens, through the garage and the
/// character and mode screens, then open-world runs that end from the pause menu, pay the result
/// and its 4X, and go home again. Every step of it saves something.
/// </summary>
public static class PlayScript
{
    public static string Build(bool firstRun, int rounds)
    {
        var s = new StringBuilder();
        // The first run also answers the two advert consent questions that follow the privacy notice.
        if (firstRun) s.Append("until-shown AcceptBtn 20\nclick AcceptBtn\n"
            + "until-shown ConsentAcceptBtn 20\nclick ConsentAcceptBtn\nuntil-shown ConsentAcceptBtn 20\nclick ConsentAcceptBtn\n");
        s.Append("until-shown AdCloseBtn 30\nclick AdCloseBtn\n");
        for (int i = 0; i < rounds; i++)
        {
            ClosePanels(s);
            s.Append("""
                click-if GoToGarageBtn
                until-shown PlayButton 10
                wait 1
                click PlayButton
                wait 1
                click-if AdCloseBtn
                until-shown GotoModeBtn 10
                wait 1
                click GotoModeBtn
                until-shown OpenWorldBtn 10
                wait 1
                click OpenWorldBtn
                until-shown ContinueBtn 10
                click ContinueBtn
                until-shown SkipCutSceneButton 30
                click SkipCutSceneButton
                until-shown AdCloseBtn 10
                click AdCloseBtn
                until-shown ObjectiveOkButton 10
                click ObjectiveOkButton
                until-shown PauseButton 10
                hold W 0.5
                click PauseButton
                until-shown EndRunButton 10
                click EndRunButton
                until-shown FourXButton 10
                click FourXButton
                until-shown AdCloseBtn 10
                click AdCloseBtn
                wait 3
                until-shown HomeResultButton 10
                click HomeResultButton
                wait 3

                """);
        }
        return s.ToString();
    }

    /// <summary>The calendar, its announcement, the spin wheel and adverts, whichever the menu opens.</summary>
    static void ClosePanels(StringBuilder s)
    {
        for (int i = 0; i < 5; i++)
            s.Append("wait 0.8\nclick-if PickLanguageButtonBtn1\nclick-if ClosePopupBtn\nclick-if AdCloseBtn\nclick-if BtnsToClaimReward0\nclick-if TapTocontinueBtn\nclick-if CollectButton\nclick-if Backbtn\n");
    }
}
