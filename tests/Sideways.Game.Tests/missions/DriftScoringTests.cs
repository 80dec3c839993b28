/*
 * Checks how slides and jumps turn into points and cash, using a scorer whose car is moved by hand
 * instead of by a driving model. ScoringRig.Build wires the scorer, HUD, body, speedometer, ground
 * sensor and profile; Drive, Straight and Drift then set speed and travel, and the tests advance
 * time with Frames. A combo grows in ScoreCounter, moves to TotalScoreCounter when it is banked,
 * and pays the profile from its raw points. Frame counts matter, because a drift found in one
 * frame scores only from the physics step of the next.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Missions;

/// <summary>A scorer with its HUD, a car body whose travel the test sets, and the profile that gets paid.</summary>
internal sealed class ScoringRig
{
    public ScoreManager sm;
    public GameObject car;
    public Rigidbody rb;
    public VehicleController controller;
    public CheckIsGrounded ground;
    /// <summary>
    /// The texts come in pairs: score and air are shown while points run up, still and airStill are
    /// their counterparts. While drifting still is hidden; after a landing airStill takes over from
    /// air.
    /// </summary>
    public Text score, still, total, mult, air, airStill, airMult;
    public Image filler, airFill;
    public GameObject bg, airUi;
    public PlayerInventory profile;

    public static ScoringRig Build()
    {
        var r = new ScoringRig();
        var hud = Ui.Canvas("hud").transform;
        r.score = Ui.Text("score", hud, "");
        r.still = Ui.Text("still", hud, "");
        r.total = Ui.Text("total", hud, "000");
        r.mult = Ui.Text("mult", hud, "");
        r.bg = Ui.Element("bg", hud).gameObject;
        r.filler = Ui.Image("filler", hud, Color.white);
        r.filler.fillAmount = 0f;
        r.airUi = Ui.Element("airUi", hud).gameObject;
        r.airUi.SetActive(false);
        r.air = Ui.Text("air", r.airUi.transform, "");
        r.airStill = Ui.Text("airStill", r.airUi.transform, "");
        r.airMult = Ui.Text("airMult", r.airUi.transform, "");
        r.airFill = Ui.Image("airFill", r.airUi.transform, Color.white);

        r.car = new GameObject("PlayerCar");
        r.rb = r.car.AddComponent<Rigidbody>();
        // Without gravity the body keeps the velocity Drive gave it, however long a test runs.
        r.rb.useGravity = false;
        r.ground = r.car.AddComponent<CheckIsGrounded>();
        r.ground.enabled = false; // the tests say when the car is in the air
        // The speedometer is set by the test; the controller lives apart from the body it would drive.
        r.controller = new GameObject("speedo").AddComponent<VehicleController>();

        r.profile = new GameObject("profile").AddComponent<PlayerInventory>();
        r.profile.UpdateCash(0); // the starting balance is on the books

        var sm = r.sm = new GameObject("score").AddComponent<ScoreManager>();
        sm.PlayerCar = r.car;
        sm.carController = r.controller;
        sm.checkGrounded = r.ground;
        sm.ScoreText = r.score; sm.WithoutanimText = r.still; sm.TotalScoreText = r.total;
        sm.ScoreMultiplierText = r.mult; sm.ScoreBG = r.bg; sm.DriftFiller = r.filler;
        sm.AirTimeUi = r.airUi; sm.AirtimeText = r.air; sm.WithOutAnimAirtimeText = r.airStill;
        sm.AirtimeMultiplierText = r.airMult; sm.AirtimeFill = r.airFill;
        sm.ScoreincreaseSpeed = 0f; // multiplier stays 1 unless a test fills the bar
        // Comes after all the wiring, so the scorer's first frame already finds its references.
        Frames.Step();
        return r;
    }

    /// <summary>Heading +z, travelling <paramref name="angle"/> degrees off it at <paramref name="kmh"/>.</summary>
    public void Drive(float kmh, float angle)
    {
        car.transform.rotation = Quaternion.Identity;
        float a = angle * Mathf.Deg2Rad;
        // Dividing by 3.6 turns km/h into m/s: 90 km/h is 25 m/s, which at 45 degrees gives about
        // 17.7 on both x and z.
        rb.velocity = kmh / 3.6f * new Vector3(System.MathF.Sin(a), 0f, System.MathF.Cos(a));
        // The controller sits on another object and cannot see the body's velocity, so the two
        // speeds are kept equal here.
        controller.speed = kmh;
    }

    public void Straight(float kmh = 100f) => Drive(kmh, 0f);

    /// <summary>
    /// Slides for exactly <paramref name="steps"/> scoring physics steps, then straightens up. (A frame's
    /// drift test opens the flow for the physics steps of the frames after it.)
    /// </summary>
    public void Drift(float kmh, float angle, int steps)
    {
        Drive(kmh, angle);
        Frames.Step(steps);
        // The closing frame still scores, since its physics step runs before its drift test sees
        // the straight travel. With steps = 2, frame one only opens the flow, and frame two and
        // this closing frame score.
        Straight(kmh);
        Frames.Step();
    }
}

public class DriftScoringTests : GameTestBase
{

    /// <summary>
    /// The angle has no sign: travel towards -x gives 90, not -90. In the row with height, heading
    /// (0, 1) and travel (1, 1) remain on the ground plane, hence 45. With no ground travel the
    /// result must be 0 and not an undefined angle.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 5f, 0f)]
    [InlineData(0f, 0f, 1f, 3f, 0f, 3f, 45f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -2f, 180f)]
    [InlineData(0f, 0.5f, 1f, 1f, 7f, 1f, 45f)] // height dropped from both
    [InlineData(0f, 0f, 1f, 0f, 4f, 0f, 0f)]    // falling straight down: no travel on the ground
    public void DriftAngleIsBetweenHeadingAndTravelOnTheGround(float fx, float fy, float fz, float vx, float vy, float vz, float expected)
    {
        Assert.Equal(expected, ScoreManager.DriftAngle(new Vector3(fx, fy, fz), new Vector3(vx, vy, vz)), 3);
    }

    /// <summary>
    /// The rows sit on and just beside both limits: the angle has to exceed 30, while the speed may
    /// equal 80.
    /// </summary>
    [Theory]
    [InlineData(40f, 100f, true)]
    [InlineData(30f, 100f, false)]   // strictly more than 30 degrees
    [InlineData(30.5f, 80f, true)]   // exactly 80 km/h counts
    [InlineData(40f, 79.5f, false)]
    [InlineData(120f, 100f, true)]
    public void SlideScoresSpeedOverFiftyEveryPhysicsStepAboveThirtyDegreesFromEightyKmh(float angle, float kmh, bool scores)
    {
        var r = ScoringRig.Build();
        r.Drive(kmh, angle);
        Frames.Step(51); // the first drifting frame opens the combo; 50 physics steps follow
        Assert.Equal(scores, r.sm.isDrifting);
        // Each step adds kmh / 50, so 50 steps add up to the speed itself: 100 km/h gives 2 a step
        // and 100 points. That is why kmh serves as the expected score.
        Assert.Equal(scores ? kmh : 0f, r.sm.ScoreCounter, 2);
        if (scores)
        {
            Assert.True(r.bg.activeSelf);
            Assert.Equal((int)(r.sm.ScoreCounter * r.sm.ScoreMultiplier) + " PTS", r.score.text);
            Assert.True(r.score.gameObject.activeSelf);
            Assert.False(r.still.gameObject.activeSelf);
        }
    }

    [Theory]
    [InlineData("reversing")]
    [InlineData("air")]
    [InlineData("crash")]
    public void NoPointsWhileReversingInTheAirOrJustAfterACrash(string why)
    {
        var r = ScoringRig.Build();
        switch (why)
        {
            case "reversing": r.ground.IsReversing = true; break;
            case "air": r.ground.isInAir = true; break;
            case "crash": r.sm.DropScore(); break;
        }
        r.Drive(120f, 60f);
        // Stays under the one second for which a crash blocks drifting; a longer run would let the
        // crash case score. Speed and angle are well above the limits, so only the named reason
        // can hold the points back.
        Frames.Run(0.9f);
        Assert.False(r.sm.isDrifting);
        Assert.Equal(0f, r.sm.ScoreCounter);
    }

    [Fact]
    public void ComboIsBankedThreeSecondsAfterTheDriftEndsAndPaysATenthOfItsRawPoints()
    {
        var r = ScoringRig.Build();
        // Read after Build, which has already settled the starting balance, so later differences
        // are payments only.
        int cash = r.profile.GetCash();
        r.Drift(100f, 40f, 50);
        Assert.Equal(100f, r.sm.ScoreCounter, 2);

        // Just short of the three-second timeout: the combo must still be whole and unbanked. The
        // next 0.12 s completes the three seconds.
        Frames.Run(2.88f);
        Assert.Equal(0, r.sm.TotalScoreCounter);
        Assert.Equal(100f, r.sm.ScoreCounter, 2);
        Frames.Run(0.12f);
        Assert.Equal(100, r.sm.TotalScoreCounter);
        // A tenth of the 100 raw points.
        Assert.Equal(10, r.sm.TempScore);
        Assert.Equal(cash + 10, r.profile.GetCash());
        Assert.Equal(0f, r.sm.ScoreCounter);
        Assert.Equal("100", r.total.text);
        Assert.Equal("", r.score.text);
        Assert.False(r.bg.activeSelf);

        // Nothing more happens until the next drift.
        Frames.Run(5f);
        Assert.Equal(100, r.sm.TotalScoreCounter);
        Assert.Equal(cash + 10, r.profile.GetCash());
    }

    [Fact]
    public void ADriftWithinTheTimeoutContinuesTheComboAndASmallComboPaysNothing()
    {
        var r = ScoringRig.Build();
        int cash = r.profile.GetCash();
        r.Drift(112.5f, 50f, 2); // 2.25 a step
        Frames.Run(2f);
        r.Drift(112.5f, 50f, 2);
        // Two slides of two steps at 2.25 make 9, so the two-second gap did not end the combo. The
        // value is exact in binary and needs no tolerance.
        Assert.Equal(9f, r.sm.ScoreCounter);
        Frames.Run(3.2f);
        Assert.Equal(9, r.sm.TotalScoreCounter);
        // A tenth of 9 in whole numbers is 0, so the total grows but the cash does not.
        Assert.Equal(cash, r.profile.GetCash());
    }

    [Fact]
    public void MultiplierRisesATenthPerFullBarUpToTwoAndCountsInTheTotalButNotInTheCash()
    {
        var r = ScoringRig.Build();
        int cash = r.profile.GetCash();
        r.sm.ScoreincreaseSpeed = 10f; // a full bar every 0.1 s
        r.Drive(100f, 45f);
        Frames.Step();
        Assert.Equal("1X", r.mult.text);
        // Five steps of 0.02 s make the 0.1 s that fills one bar, which lifts the multiplier from
        // 1 to 1.1.
        Frames.Step(5);
        Assert.Equal(1.1f, r.sm.ScoreMultiplier, 4);
        Assert.Equal("1.1X", r.mult.text);
        // Another 250 steps last 5 s, enough for about 50 bars where nine more reach 2, so this
        // also proves the cap.
        r.Drift(100f, 45f, 250);
        Assert.Equal(2f, r.sm.ScoreMultiplier);
        Assert.Equal("2X", r.mult.text);

        // Kept now because banking clears the counter.
        float raw = r.sm.ScoreCounter;
        Frames.Run(3.1f);
        Assert.Equal((int)(raw * 2f), r.sm.TotalScoreCounter);
        // The cast comes before the division, so both drop fractions. A raw 512 would bank 1024 at
        // multiplier 2 but pay only 51.
        Assert.Equal(cash + (int)raw / 10, r.profile.GetCash());
        Assert.Equal(1f, r.sm.ScoreMultiplier);
    }

    [Fact]
    public void CrashThrowsTheComboAwayAndDriftingResumesASecondLater()
    {
        var r = ScoringRig.Build();
        int cash = r.profile.GetCash();
        r.sm.ScoreincreaseSpeed = 10f;
        r.Drive(100f, 45f);
        Frames.Run(1f);
        Assert.True(r.sm.ScoreCounter > 50f);
        r.sm.DropScore();
        Assert.Equal(0f, r.sm.ScoreCounter);
        Assert.Equal(1f, r.sm.ScoreMultiplier);
        // The car is still sliding at 100 km/h and 45 degrees, so only the crash block keeps the
        // score at 0. The next 0.2 s goes past its one second.
        Frames.Run(0.9f);
        Assert.Equal(0f, r.sm.ScoreCounter);
        Frames.Run(0.2f);
        Assert.True(r.sm.isDrifting);
        Assert.True(r.sm.ScoreCounter > 0f);

        r.sm.DropScore();
        r.Straight();
        // Longer than the banking timeout, to show that a dropped combo is not banked late.
        Frames.Run(4f);
        Assert.Equal(0, r.sm.TotalScoreCounter);
        Assert.Equal(cash, r.profile.GetCash());
    }

    [Fact]
    public void GameOverBanksTheComboWithoutCashAndStopsLaterBanking()
    {
        var r = ScoringRig.Build();
        int cash = r.profile.GetCash();
        r.Drift(100f, 45f, 25);
        // Banks at once, without the three-second wait: 25 steps of 2 points make 50.
        r.sm.EndCounting();
        Assert.Equal(50, r.sm.TotalScoreCounter);
        Assert.Equal("50", r.total.text);
        r.Straight();
        // Runs past the moment when the combo would normally be banked and paid, so a second count
        // or a payment would show up here.
        Frames.Run(4f);
        Assert.Equal(50, r.sm.TotalScoreCounter);
        Assert.Equal(cash, r.profile.GetCash());

        r.sm.ScoreSetToZero();
        Assert.Equal(0, r.sm.TotalScoreCounter);
        Assert.Equal("000", r.total.text);
        Assert.False(r.bg.activeSelf);
    }

    [Fact]
    public void LongJumpCountsAirTimeBlocksDriftingAndPaysATenthAfterLanding()
    {
        var r = ScoringRig.Build();
        int cash = r.profile.GetCash();
        var cam = new GameObject("cam").AddComponent<VehicleCamera>();
        // The camera has to be registered before the jump starts, because the test reads the
        // raised orbit from it right after the first airborne frame.
        VehicleSceneRegistry.Instance.activePlayerCamera = cam;
        r.Drive(90f, 45f);
        r.ground.isInAir = true;
        Frames.Step();
        Assert.True(cam.isOrbitRaised);
        Frames.Run(0.9f);
        Assert.False(r.airUi.activeSelf); // under a second: nothing shown yet
        Frames.Run(0.2f);                  // the second half-second passes
        Assert.True(r.airUi.activeSelf);
        Assert.True(r.sm.CalculatingAirTime);
        Assert.False(r.sm.CanDrift);
        int before = r.sm.AirTime;
        Frames.Step();
        Assert.Equal(before + 4, r.sm.AirTime); // 90/30 + 1.5 per physics step, whole points
        Frames.Run(0.4f);
        // Saved because AirTime is back at 0 by the time the payment is checked.
        int airTime = r.sm.AirTime;
        Assert.Equal(airTime / 10, r.sm.AirTimeScore);
        Assert.Equal(airTime.ToString(), r.air.text);

        r.ground.isInAir = false;
        Frames.Step();
        Assert.False(cam.isOrbitRaised);
        Assert.False(r.sm.CalculatingAirTime);
        Assert.Equal(airTime / 10, r.sm.AirTimeScore); // the landing frame's step is not paid
        Assert.True(r.airStill.gameObject.activeSelf);
        Assert.False(r.air.gameObject.activeSelf);
        // The landed count stays up for about 1.5 s: still there after 1.4, gone after 1.6. The
        // car keeps its 45 degree slide at 90 km/h throughout, so isDrifting is false only because
        // of the block.
        Frames.Run(1.4f);
        Assert.True(r.airUi.activeSelf);
        Assert.False(r.sm.isDrifting); // still blocked while the count is shown
        Frames.Run(0.2f);
        Assert.False(r.airUi.activeSelf);
        Assert.True(r.sm.CanDrift);
        Assert.Equal(0, r.sm.AirTime);
        Assert.Equal(cash + airTime / 10, r.profile.GetCash());
    }

    [Fact]
    public void ShortHopPaysNothingButKeepsItsHalfSecondForTheNextJump()
    {
        var r = ScoringRig.Build();
        int cash = r.profile.GetCash();
        // Travels straight, so no drift can add to the cash.
        r.Straight(90f);
        r.ground.isInAir = true;
        Frames.Run(0.6f); // one interval and a tenth over
        r.ground.isInAir = false;
        Frames.Run(3f);
        Assert.False(r.airUi.activeSelf);
        Assert.Equal(cash, r.profile.GetCash());

        // 0.1 s of the hop's half-second timer is left over: the next jump shows after 0.4 s.
        r.ground.isInAir = true;
        // The hop's finished interval counts on as well, even after 3 s on the ground. Its 0.6 s
        // plus 0.36 is 0.96, short of the one second needed; the next 0.06 brings it to 1.02.
        Frames.Run(0.36f);
        Assert.False(r.airUi.activeSelf);
        Frames.Run(0.06f);
        Assert.True(r.airUi.activeSelf);
    }

    [Fact]
    public void DriftSmokeRunsOnTheRearWheelsWhileDrifting()
    {
        var r = ScoringRig.Build();
        var bodies = r.car.AddComponent<CarBodiesHolder>();
        var wheels = new GameObject[4];
        var smoke = new ParticleSystem[8];
        for (int i = 0; i < 4; i++)
        {
            wheels[i] = new GameObject("wheel" + i);
            wheels[i].transform.SetParent(r.car.transform);
            for (int k = 0; k < 2; k++)
            {
                var s = new GameObject("smoke" + k);
                s.transform.SetParent(wheels[i].transform);
                smoke[i * 2 + k] = s.AddComponent<ParticleSystem>();
                // Switched off first, so an emitter found running later was started by the scorer.
                smoke[i * 2 + k].emission.enabled = false;
            }
        }
        // The order in this array decides which wheels count as rear: entries 2 and 3.
        bodies.Wheelcolliders = wheels;
        r.Drive(100f, 45f);
        Frames.Step(3);
        Assert.True(r.sm.IsParticleson);
        // Each wheel holds two emitters at i * 2 + k, so wheels 2 and 3 own indices 4 to 7.
        for (int i = 0; i < 8; i++) Assert.Equal(i >= 4, smoke[i].emission.enabled);

        r.Straight();
        Frames.Step(2);
        for (int i = 0; i < 8; i++) Assert.False(smoke[i].emission.enabled);
        // The emitters must be off after two frames, while the flag is checked only after a
        // further 0.1 s.
        Frames.Run(0.1f);
        Assert.False(r.sm.IsParticleson);
    }
}
