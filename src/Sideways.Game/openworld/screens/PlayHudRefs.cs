using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>What the HUD builder made that the rest of the scene wires to (the drift display, the controls host).</summary>
public sealed class PlayHudRefs
{
    public GameObject DrivingControls;
    public Text TotalScoreText, ScoreText, WithoutanimText, ScoreMultiplierText;
    public GameObject ScoreBG;
    public Image DriftFiller;
    public GameObject AirTimeUi;
    public Text AirtimeText, WithOutAnimAirtimeText, AirtimeMultiplierText;
    public Image AirtimeFill;
    public HudKeys Keys;
    /// <summary>The on-foot controls group: dark and dead until the start objective is confirmed.</summary>
    public Transform OnFootControls;
    public Button EnterButton, ExitButton, ResetButton, CameraButton, PauseButton, ResumeButton, ObjectiveButton, SkipButton;
}
