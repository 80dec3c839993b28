/*
 * Runs automation scripts against a headless host and checks their effects, exit codes and error
 * text. Most tests build a few objects and hand script text to Run, which writes it to a file,
 * starts the runner and steps the host until quit is requested. Exit code 0 means the script got
 * through; 3 means a step failed or the text did not parse. Messages land in a StringWriter
 * through ScriptRunner.ErrorOutput, and small Behaviour classes record what the script's input and
 * calls did to the running scene.
 */
using System.Numerics;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Automation;

public class ScriptRunnerTests : IDisposable
{
    readonly HeadlessHost host = new(1920, 1080);
    readonly StringWriter err = new();

    public ScriptRunnerTests() => ScriptRunner.ErrorOutput = err;

    public void Dispose()
    {
        // ErrorOutput is static, so if it stayed set, later messages would still go to this test's
        // writer.
        ScriptRunner.ErrorOutput = null;
        host.Dispose();
    }

    /// <summary>A menu: a play button that shows a panel after a moment and changes a label.</summary>
    void BuildMenu()
    {
        var canvas = Ui.Canvas("Canvas");
        var label = Ui.Text("Status", canvas.transform, "Ready");
        // The offsets keep the label and the locked button clear of the play button, because a
        // click on a covered object fails.
        label.rectTransform.anchoredPosition = new Vector2(0, 300);
        var panel = Ui.Panel("GaragePanel", canvas.transform, Color.gray);
        panel.gameObject.SetActive(false);
        var locked = Ui.Button("LockedButton", canvas.transform, "Locked");
        locked.rectTransform.anchoredPosition = new Vector2(0, -200);
        locked.interactable = false;
        var play = Ui.Button("PlayButton", canvas.transform, "Play");
        var opener = play.gameObject.AddComponent<Opener>();
        opener.panel = panel.gameObject;
        // The label changes at once and the panel opens 0.5 s later, so scripts can test both an
        // immediate effect and a wait.
        play.onClick.AddListener(() => { label.text = "Loading garage"; opener.Invoke(nameof(Opener.Open), 0.5f); });
    }

    sealed class Opener : Behaviour
    {
        public GameObject panel;
        public void Open() => panel.SetActive(true);
    }

    sealed class PauseWatcher : Behaviour
    {
        public readonly List<(bool paused, float at)> calls = new();
        /// <summary>
        /// Stores the real-time clock with each call, so the test can measure how long the focus
        /// was away.
        /// </summary>
        protected internal override void OnApplicationPause(bool paused) => calls.Add((paused, Time.realtimeSinceStartup));
    }

    [Fact]
    public void BackgroundTakesTheFocusAwayForItsSecondsAndGivesItBack()
    {
        var watcher = new GameObject("Watcher").AddComponent<PauseWatcher>();
        Assert.Equal(0, Run("background 2\nquit\n"));
        Assert.Equal(2, watcher.calls.Count);
        Assert.True(watcher.calls[0].paused);
        Assert.False(watcher.calls[1].paused);
        Assert.InRange(watcher.calls[1].at - watcher.calls[0].at, 1.95f, 2.1f);
        Assert.True(Application.isFocused);
    }

    /// <summary>
    /// Returns the exit code once quit is requested. The frame limit turns a stuck script into a
    /// failed assertion instead of an endless loop. A script need not end with quit, since the
    /// runner also asks for it after the last step or a failure.
    /// </summary>
    int Run(string script, int maxFrames = 2000)
    {
        var path = Path.Combine(host.DataPath, "test.script");
        File.WriteAllText(path, script);
        var runner = ScriptRunner.Start(path, headless: true);
        for (int i = 0; i < maxFrames && !Runtime.QuitRequested; i++) host.Step();
        Assert.True(Runtime.QuitRequested, "the script never finished");
        return Runtime.ExitCode;
    }

    [Fact]
    public void AScriptClicksThroughTheEventSystemAndPassesItsChecks()
    {
        BuildMenu();
        // The expected text runs to the end of its line, so it may hold spaces. The 2 s given to
        // until-shown leave room for the panel's 0.5 s delay.
        int code = Run("""
            # open the garage from the menu
            expect-text Status Ready
            expect-hidden GaragePanel
            click PlayButton
            expect-text Status Loading garage
            until-shown GaragePanel 2
            expect-shown GaragePanel
            screenshot garage.png
            log done
            """);
        Assert.Equal(0, code);
        Assert.Equal("", err.ToString());
    }

    [Theory]
    [InlineData("click PlayButton\nexpect-text Status Ready\n", "script: line 2: 'Status' shows \"Loading garage\", expected \"Ready\"")]
    [InlineData("\n\nexpect-shown GaragePanel\n", "script: line 3: 'GaragePanel' is hidden, expected shown")]
    [InlineData("click LockedButton\n", "script: line 1: click: 'LockedButton' is not interactable")]
    [InlineData("click GaragePanel\n", "script: line 1: click: 'GaragePanel' is not shown")]
    [InlineData("wait 0.1\nuntil-shown GaragePanel 0.5\n", "script: line 2: 'GaragePanel' was not shown within 0.5 s")]
    public void AFailingStepPrintsOneLineAndQuitsWithThree(string script, string message)
    {
        BuildMenu();
        Assert.Equal(3, Run(script));
        Assert.Equal(message + Environment.NewLine, err.ToString());
    }

    sealed class Dial : Behaviour
    {
        public float level;
        public int steps;
        /// <summary>
        /// Takes a float and an int, so the numbers in the script have to be converted to each
        /// parameter's type.
        /// </summary>
        public void Set(float to, int count) { level = to; steps = count; }
        public void Reset() { level = 0f; steps = 0; }
    }

    [Fact]
    public void SendCallsTheNamedObjectsOperationWithItsNumbers()
    {
        // The name holds a space on purpose: the runner has to tell where the object name ends and
        // the operation begins.
        var dial = new GameObject("Volume Dial").AddComponent<Dial>();
        Assert.Equal(0, Run("send Volume Dial Set 0.25 3\n"));
        Assert.Equal(0.25f, dial.level);
        Assert.Equal(3, dial.steps);
    }

    [Fact]
    public void SendWithTheWrongNumbersFailsWithoutCallingAnything()
    {
        var dial = new GameObject("Volume Dial").AddComponent<Dial>();
        // Set takes two numbers, so one number matches no operation. The level still being 0 shows
        // that it was not called with a made-up second value.
        Assert.Equal(3, Run("send Volume Dial Set 1\n"));
        Assert.Equal("script: line 1: 'Volume Dial' has no operation Set taking 1 number(s)" + Environment.NewLine, err.ToString());
        Assert.Equal(0f, dial.level);
    }

    [Fact]
    public void AClickIfPressesWhatCanBePressedAndSkipsWhatCannot()
    {
        BuildMenu();
        // The first three targets are hidden, not interactable and missing; each is skipped
        // without an error. The label then proves that the fourth was really pressed.
        int code = Run("""
            click-if GaragePanel
            click-if LockedButton
            click-if NoSuchThing
            click-if PlayButton
            expect-text Status Loading garage
            """);
        Assert.Equal(0, code);
        Assert.Equal("", err.ToString());
    }

    [Fact]
    public void AClickOnSomethingCoveredFailsInsteadOfPressingTheCover()
    {
        BuildMenu();
        // Fully transparent, but added last and stretched over the canvas, so it lies on top.
        // Being covered depends on what a pointer would hit, not on what can be seen.
        var cover = Ui.Image("Overlay", GameObject.Find("Canvas").transform, new Color(0, 0, 0, 0));
        cover.rectTransform.Stretch();
        Assert.Equal(3, Run("click PlayButton\n"));
        Assert.Equal("script: line 1: click: 'PlayButton' is covered by 'Overlay'" + Environment.NewLine, err.ToString());
        Assert.Equal("Ready", host.TextOf("Status"));
    }

    [Theory]
    [InlineData("wait\n", "script: line 1: wait needs a number of seconds")]
    [InlineData("# fine\nhold space x\n", "script: line 2: hold: 'x' is not a number of seconds")]
    [InlineData("press hyperdrive\n", "script: line 1: unknown key 'hyperdrive'")]
    [InlineData("log a\nfly away\n", "script: line 2: unknown step 'fly'")]
    [InlineData("send PlayButton\n", "script: line 1: send needs an object name and an operation")]
    [InlineData("send 3 4\n", "script: line 1: send needs an object name and an operation")]
    [InlineData("pad\n", "script: line 1: pad needs a button")]
    [InlineData("pad Z\n", "script: line 1: unknown gamepad button 'Z'")]
    [InlineData("pad A soon\n", "script: line 1: pad: 'soon' is not a number of seconds")]
    public void AScriptThatDoesNotParseIsReportedBeforeItRuns(string script, string message)
    {
        var path = Path.Combine(host.DataPath, "bad.script");
        File.WriteAllText(path, script);
        // The whole text is parsed inside Start: the null result, the quit request and the message
        // are all there before the host has made a single step.
        Assert.Null(ScriptRunner.Start(path, headless: true));
        Assert.True(Runtime.QuitRequested);
        Assert.Equal(3, Runtime.ExitCode);
        Assert.Equal(message + Environment.NewLine, err.ToString());
    }

    sealed class KeyWatch : Behaviour
    {
        public float heldFor;
        public int downs;
        protected internal override void Update()
        {
            // Adds up unscaled frame time while the key is down, whereas the count below rises
            // only on the frame where a press begins.
            if (Input.GetKey(Key.Space)) heldFor += Time.unscaledDeltaTime;
            if (Input.GetKeyDown(Key.LeftShift)) downs++;
        }
    }

    [Fact]
    public void KeysAreHeldForTheirTimeAndQuitEndsTheScriptEarly()
    {
        var watch = new GameObject("Watch").AddComponent<KeyWatch>();
        // Key names are matched whatever their case. The check after quit would fail if it ran, so
        // exit code 0 shows that quit ends the script there.
        int code = Run("hold SPACE 0.5\npress shift\nwait 0.1\nrelease Shift\nquit\nexpect-shown Nothing\n");
        Assert.Equal(0, code);
        Assert.InRange(watch.heldFor, 0.5f - 0.02f, 0.5f + 0.02f);
        Assert.Equal(1, watch.downs);
        host.Step();   // the release was fed on the script's last frame
        Assert.False(Input.GetKey(Key.LeftShift));
    }

    sealed class PadWatch : Behaviour
    {
        public float startHeld;
        public int aDowns, upDowns;
        /// <summary>
        /// Starts as another device, so the test sees Gamepad only if a button press recorded it.
        /// </summary>
        public InputDevice device = InputDevice.Pointer;
        protected internal override void Update()
        {
            if (Input.GetButton(GamepadButton.Start)) startHeld += Time.unscaledDeltaTime;
            if (Input.GetButtonDown(GamepadButton.South)) { aDowns++; device = Input.lastDevice; }
            if (Input.GetButtonDown(GamepadButton.DpadUp)) upDowns++;
        }
    }

    [Fact]
    public void GamepadButtonsPressedTwiceInARowAreTwoPressesAndTheGamepadIsTheLastDevice()
    {
        var watch = new GameObject("Watch").AddComponent<PadWatch>();
        // Two presses in a row count twice only if the button is seen released between them. A and
        // a, like up and DpadUp, name the same button. The key held first makes the keyboard the
        // earlier device.
        int code = Run("hold space 0.1\npad A\npad a\npad up\npad DpadUp\npad start 0.3\nquit\n");
        Assert.Equal(0, code);
        Assert.Equal(2, watch.aDowns);
        Assert.Equal(2, watch.upDowns);
        Assert.Equal(InputDevice.Gamepad, watch.device);
        Assert.InRange(watch.startHeld, 0.3f - 0.02f, 0.3f + 0.04f);
    }

    [Fact]
    public void GameTimeWaitsStandStillWhileThePauseHoldsTime()
    {
        Time.timeScale = 0f;
        var runner = ScriptRunner.StartText("wait-game 0.5\nlog past\n", headless: true);
        // A full second of frames is twice the wait, yet with time stopped the step must not end.
        // Once time runs again, 0.6 s is enough for the 0.5.
        host.RunFor(1f);
        Assert.False(runner.Finished);
        Time.timeScale = 1f;
        host.RunFor(0.6f);
        Assert.True(runner.Finished);
        Assert.Equal(0, Runtime.ExitCode);
    }

    [Theory]
    [InlineData("space", Key.Space)]
    [InlineData("ESC", Key.Escape)]
    [InlineData("left", Key.Left)]
    [InlineData("shift", Key.LeftShift)]
    [InlineData("7", Key.Alpha7)]
    [InlineData("f10", Key.F10)]
    public void KeyNamesTakeEnumNamesAndAliases(string name, Key key)
    {
        Assert.True(KeyNames.TryParse(name, out var k));
        Assert.Equal(key, k);
    }

    /// <summary>
    /// Enum.TryParse accepts numeric text, so a plain enum parse would take 12 as a key. The single
    /// digit 7 above is different: it stands for the digit key.
    /// </summary>
    [Fact]
    public void NumbersAreNotKeyNames() => Assert.False(KeyNames.TryParse("12", out _));
}
