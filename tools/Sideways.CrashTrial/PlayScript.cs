using System.Text;

namespace Sideways.CrashTrial;

/// <summary>
/// The automation script a trial plays: through the consent (first run only) and the start-up
/// advert to the menu, then open-world runs that end from the pause menu, pay the result and its
/// 4X, and go home again. Every step of it saves something.
/// </summary>
public static class PlayScript
{
    public static string Build(bool firstRun, int rounds)
    {
        var s = new StringBuilder();
        if (firstRun) s.Append("until-shown AcceptBtn 20\nclick AcceptBtn\n");
        s.Append("until-shown AdCloseBtn 30\nclick AdCloseBtn\n");
        for (int i = 0; i < rounds; i++)
        {
            s.Append("""
                until-shown OpenWorldBtn 30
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
                until-shown OpenWorldBtn 30
                wait 0.2

                """);
        }
        return s.ToString();
    }
}
