/*
 * Advances a bar by half its length per second from its current fill, so one starting at 0.5 takes
 * one second.
 */
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>A two-second bar that offers its continue button once full.</summary>
public class MyLoading : Behaviour
{
    public Image loadingslider;
    public GameObject ContinueButton;
    public int oneTime;

    protected override void Update()
    {
        if (loadingslider == null) return;
        loadingslider.fillAmount = Mathf.Clamp01(loadingslider.fillAmount + Time.deltaTime * 0.5f);
        // The oneTime flag limits activation to once, so a button hidden later stays hidden.
        if (loadingslider.fillAmount >= 1f && oneTime == 0)
        {
            oneTime = 1;
            if (ContinueButton != null) ContinueButton.SetActive(true);
        }
    }
}
