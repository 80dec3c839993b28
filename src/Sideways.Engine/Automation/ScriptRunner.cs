using System.Globalization;
using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Plays an automation script, one step per line, against the running game: waits, pointer clicks
/// through the real event system, key presses, checks and screenshots. The first failing step
/// prints one line "script: line N: what" to stderr and quits with exit code 3; reaching the end
/// (or "quit") quits with 0. Stepped at the start of every frame, after the UI events.
/// </summary>
public sealed class ScriptRunner : EngineSystem
{
    enum Op { Wait, WaitGame, UntilShown, Click, Press, Release, Hold, ExpectShown, ExpectHidden, ExpectText, Screenshot, Log, Quit, Background, Send, Type, Pad }

    sealed class Step
    {
        public int line;
        public Op op;
        public string name;
        public string text;
        public float seconds;
        public Key key;
        public GamepadButton button;
        /// <summary>A "click-if": skipped when the element cannot be pressed now.</summary>
        public bool optional;
        public float[] args = Array.Empty<float>();
    }

    /// <summary>Where failure lines go; stderr unless a test redirects it.</summary>
    public static TextWriter ErrorOutput { get; set; }
    static TextWriter Err => ErrorOutput ?? Console.Error;

    /// <summary>The pointer slot scripts press with, kept clear of the mouse and the first fingers.</summary>
    public static int ClickPointerId => Input.PointerSlots - 1;

    /// <summary>How long a screenshot may take to be served before the step fails.</summary>
    public float screenshotTimeout = 5f;

    /// <summary>The longest wait a step may ask for.</summary>
    public const int MaxStepSeconds = 3600;

    readonly List<Step> steps;
    readonly bool headless;
    int index, phase;
    float startedAt;
    Vector2 clickPoint;

    public override int Order => 100;
    public bool Finished { get; private set; }
    public bool Failed { get; private set; }
    public string FailureMessage { get; private set; }
    /// <summary>The script line being run (1-based), or 0 when done.</summary>
    public int CurrentLine => Finished || index >= steps.Count ? 0 : steps[index].line;

    ScriptRunner(List<Step> steps, bool headless) { this.steps = steps; this.headless = headless; }

    /// <summary>
    /// Reads a script and adds its runner to the runtime. A script that cannot be read or parsed
    /// is reported on stderr, the run quits with 3, and null is returned.
    /// </summary>
    public static ScriptRunner Start(string path, bool headless)
    {
        string text = null, problem;
        try
        {
            // A pipe would block the start; a script is a small text.
            var bytes = DataFile.ReadSmall(path, 1 << 20, out problem);
            if (bytes != null) text = new System.Text.UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');
            else problem ??= "there is no such file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
        }
        if (text == null)
        {
            Err.WriteLine($"script: cannot read '{path}': {problem}");
            Runtime.RequestQuit(3);
            return null;
        }
        return StartText(text, headless);
    }

    /// <summary>Like <see cref="Start"/> with the script's text.</summary>
    public static ScriptRunner StartText(string text, bool headless)
    {
        var steps = new List<Step>();
        var lines = (text ?? "").Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var err = ParseLine(lines[i], i + 1, steps);
            if (err == null) continue;
            Err.WriteLine($"script: line {i + 1}: {err}");
            Runtime.RequestQuit(3);
            return null;
        }
        return Runtime.AddSystem(new ScriptRunner(steps, headless));
    }

    static string ParseLine(string raw, int line, List<Step> into)
    {
        var s = raw.Trim();
        if (s.Length == 0 || s[0] == '#') return null;
        int sp = IndexOfSpace(s);
        string cmd = sp < 0 ? s : s[..sp];
        string rest = sp < 0 ? "" : s[(sp + 1)..].Trim();
        var st = new Step { line = line };
        switch (cmd.ToLowerInvariant())
        {
            case "wait":
                st.op = Op.Wait;
                return Seconds(rest, st, "wait") ?? Add(into, st);
            case "wait-game":
                st.op = Op.WaitGame;
                return Seconds(rest, st, "wait-game") ?? Add(into, st);
            case "background":
                // The game loses focus for that long and gets it back, as when the player switches away.
                st.op = Op.Background;
                return Seconds(rest, st, "background") ?? Add(into, st);
            case "until-shown":
            {
                st.op = Op.UntilShown;
                int last = LastIndexOfSpace(rest);
                if (last < 0) return "until-shown needs a name and a number of seconds";
                st.name = Unquote(rest[..last].Trim());
                if (st.name.Length == 0) return "until-shown needs a name";
                return Seconds(rest[(last + 1)..], st, "until-shown") ?? Add(into, st);
            }
            case "click-if":
                st.op = Op.Click;
                st.optional = true;
                st.name = Unquote(rest);
                if (st.name.Length == 0) return "click-if needs a name";
                return Add(into, st);
            case "click":
            case "expect-shown":
            case "expect-hidden":
                st.op = cmd == "click" ? Op.Click : cmd == "expect-shown" ? Op.ExpectShown : Op.ExpectHidden;
                st.name = Unquote(rest);
                if (st.name.Length == 0) return $"{cmd} needs a name";
                return Add(into, st);
            case "expect-text":
            {
                st.op = Op.ExpectText;
                if (rest.Length == 0) return "expect-text needs a name";
                if (rest[0] == '"')
                {
                    int close = rest.IndexOf('"', 1);
                    if (close < 0) return "expect-text: unclosed quote in the name";
                    st.name = rest[1..close];
                    st.text = close + 1 < rest.Length ? rest[(close + 1)..].TrimStart() : "";
                }
                else
                {
                    int n = IndexOfSpace(rest);
                    st.name = n < 0 ? rest : rest[..n];
                    st.text = n < 0 ? "" : rest[(n + 1)..].TrimStart();
                }
                if (st.name.Length == 0) return "expect-text needs a name";
                return Add(into, st);
            }
            case "press":
            case "release":
                st.op = cmd == "press" ? Op.Press : Op.Release;
                if (!KeyNames.TryParse(rest, out st.key)) return rest.Length == 0 ? $"{cmd} needs a key" : $"unknown key '{rest}'";
                return Add(into, st);
            case "hold":
            {
                st.op = Op.Hold;
                int n = IndexOfSpace(rest);
                if (n < 0) return "hold needs a key and a number of seconds";
                var k = rest[..n];
                if (!KeyNames.TryParse(k, out st.key)) return $"unknown key '{k}'";
                return Seconds(rest[(n + 1)..], st, "hold") ?? Add(into, st);
            }
            case "pad":
            {
                // "pad BUTTON [S]": a gamepad button pressed for a frame, or held S seconds.
                st.op = Op.Pad;
                int n = IndexOfSpace(rest);
                var b = n < 0 ? rest : rest[..n];
                if (!KeyNames.TryParseButton(b, out st.button)) return b.Length == 0 ? "pad needs a button" : $"unknown gamepad button '{b}'";
                return n < 0 ? Add(into, st) : Seconds(rest[(n + 1)..], st, "pad") ?? Add(into, st);
            }
            case "screenshot":
                st.op = Op.Screenshot;
                st.name = Unquote(rest);
                if (st.name.Length == 0) return "screenshot needs a file name";
                return Add(into, st);
            case "type":
                // "type TEXT": the characters arrive as typed text in one frame (for a text box).
                st.op = Op.Type;
                st.text = rest;
                if (rest.Length == 0) return "type needs some text";
                return Add(into, st);
            case "log":
                st.op = Op.Log;
                st.text = rest;
                return Add(into, st);
            case "send":
            {
                // "send OBJECT Operation [numbers...]": calls a public operation on the named object,
                // as a button wired to it would; sets up a moment to look at.
                st.op = Op.Send;
                var words = rest.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
                int op = -1;
                for (int i = 1; i < words.Length; i++)
                    if (!float.TryParse(words[i], NumberStyles.Float, CultureInfo.InvariantCulture, out _)) op = i;
                if (op < 1) return "send needs an object name and an operation";
                st.name = Unquote(string.Join(" ", words, 0, op));
                st.text = words[op];
                st.args = new float[words.Length - op - 1];
                for (int i = 0; i < st.args.Length; i++)
                    st.args[i] = float.Parse(words[op + 1 + i], NumberStyles.Float, CultureInfo.InvariantCulture);
                return Add(into, st);
            }
            case "quit":
                if (rest.Length > 0) return "quit takes nothing after it";
                st.op = Op.Quit;
                return Add(into, st);
            default:
                return $"unknown step '{cmd}'";
        }
    }

    static string Add(List<Step> into, Step st) { into.Add(st); return null; }

    static string Seconds(string s, Step st, string what)
    {
        s = s.Trim();
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0f)
            return s.Length == 0 ? $"{what} needs a number of seconds" : $"{what}: '{s}' is not a number of seconds";
        // A script is a test run; one that waits longer would look hung.
        if (v > MaxStepSeconds) return $"{what}: {s} seconds is longer than the {MaxStepSeconds} a step may take";
        st.seconds = v;
        return null;
    }

    static int IndexOfSpace(string s) { for (int i = 0; i < s.Length; i++) if (char.IsWhiteSpace(s[i])) return i; return -1; }
    static int LastIndexOfSpace(string s) { for (int i = s.Length - 1; i >= 0; i--) if (char.IsWhiteSpace(s[i])) return i; return -1; }
    static string Unquote(string s)
    {
        s = s.Trim();
        return s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;
    }

    // ---- running ----

    public override void BeginFrame()
    {
        if (Finished) return;
        // Steps that finish at once run back to back; a waiting step ends the frame's work.
        for (int guard = 0; guard < 10000 && !Finished; guard++)
        {
            if (index >= steps.Count) { Finish(0); return; }
            if (!Run(steps[index])) return;
            index++;
            phase = 0;
        }
    }

    /// <summary>Runs a step as far as it goes this frame; true when it is done.</summary>
    bool Run(Step st)
    {
        float real = Time.realtimeSinceStartup;
        switch (st.op)
        {
            case Op.Wait:
                if (phase == 0) { startedAt = real; phase = 1; }
                return real - startedAt >= st.seconds - 1e-5f;
            case Op.WaitGame:
                if (phase == 0) { startedAt = Time.time; phase = 1; }
                return Time.time - startedAt >= st.seconds - 1e-5f;
            case Op.Background:
                if (phase == 0) { Application.NotifyFocus(false); startedAt = real; phase = 1; }
                if (real - startedAt < st.seconds - 1e-5f) return false;
                Application.NotifyFocus(true);
                return true;
            case Op.UntilShown:
                if (phase == 0) { startedAt = real; phase = 1; }
                if (UiProbe.IsShown(st.name)) return true;
                if (real - startedAt >= st.seconds - 1e-5f) Fail(st, $"'{st.name}' was not shown within {Num(st.seconds)} s");
                return false;
            case Op.Click:
                switch (phase)
                {
                    case 0:
                        if (!UiProbe.TryGetClickPoint(st.name, out clickPoint, out var why))
                        {
                            if (st.optional) return true;
                            Fail(st, $"click: {why}");
                            return false;
                        }
                        Input.SetPointer(ClickPointerId, clickPoint, true);
                        phase = 1;
                        return false;
                    case 1:
                        // The press has been seen by the event system this frame; let go for the next.
                        Input.SetPointer(ClickPointerId, clickPoint, false);
                        phase = 2;
                        return false;
                    default:
                        return true;
                }
            case Op.Press:
                Input.SetHeldKey(st.key, true);
                return true;
            case Op.Release:
                Input.SetHeldKey(st.key, false);
                return true;
            case Op.Hold:
                if (phase == 0) { Input.SetHeldKey(st.key, true); startedAt = real; phase = 1; return false; }
                if (real - startedAt < st.seconds - 1e-5f) return false;
                Input.SetHeldKey(st.key, false);
                return true;
            case Op.Pad:
                // Down for at least one frame the game sees, then up for one, so two presses in a row are two.
                if (phase == 0) { Input.SetHeldButton(st.button, true); startedAt = real; phase = 1; return false; }
                if (phase == 1)
                {
                    if (real - startedAt < st.seconds - 1e-5f) return false;
                    Input.SetHeldButton(st.button, false);
                    phase = 2;
                    return false;
                }
                return true;
            case Op.ExpectShown:
                if (UiProbe.IsShown(st.name)) return true;
                Fail(st, UiProbe.FindAny(st.name) != null ? $"'{st.name}' is hidden, expected shown" : $"'{st.name}' does not exist, expected shown");
                return false;
            case Op.ExpectHidden:
                // Something that does not exist is not shown either (a closed popup may be destroyed).
                if (!UiProbe.IsShown(st.name)) return true;
                Fail(st, $"'{st.name}' is shown, expected hidden");
                return false;
            case Op.ExpectText:
            {
                var go = UiProbe.FindShown(st.name) ?? UiProbe.FindAny(st.name);
                if (go == null) { Fail(st, $"'{st.name}' does not exist"); return false; }
                var t = UiProbe.TextOf(go);
                if (t == null) { Fail(st, $"'{st.name}' has no text"); return false; }
                if (t == st.text) return true;
                Fail(st, $"'{st.name}' shows \"{t}\", expected \"{st.text}\"");
                return false;
            }
            case Op.Screenshot:
                if (headless)
                {
                    Log.Info($"script: line {st.line}: screenshots are skipped headless ({st.name})");
                    return true;
                }
                if (phase == 0) { ScreenCapture.Request(st.name); startedAt = real; phase = 1; return false; }
                if (!ScreenCapture.IsPending(st.name)) return true;
                if (real - startedAt >= screenshotTimeout) Fail(st, $"screenshot {st.name} was not taken");
                return false;
            case Op.Type:
                foreach (var c in st.text) Input.AddTypedChar(c);
                return true;
            case Op.Log:
                Log.Info($"script: {st.text}");
                return true;
            case Op.Quit:
                Finish(0);
                return false;
            case Op.Send:
            {
                var go = UiProbe.FindAny(st.name);
                if (go == null) { Fail(st, $"'{st.name}' does not exist"); return false; }
                foreach (var c in go.GetComponents<Component>())
                    foreach (var m in c.GetType().GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
                    {
                        if (m.Name != st.text) continue;
                        var ps = m.GetParameters();
                        if (ps.Length != st.args.Length) continue;
                        var values = new object[ps.Length];
                        bool fits = true;
                        for (int i = 0; i < ps.Length && fits; i++)
                        {
                            var t = ps[i].ParameterType;
                            if (t == typeof(float)) values[i] = st.args[i];
                            else if (t == typeof(int)) values[i] = (int)MathF.Round(st.args[i]);
                            else fits = false;
                        }
                        if (!fits) continue;
                        m.Invoke(c, values);
                        return true;
                    }
                Fail(st, $"'{st.name}' has no operation {st.text} taking {st.args.Length} number(s)");
                return false;
            }
        }
        return true;
    }

    static string Num(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    void Fail(Step st, string what)
    {
        Finished = true;
        Failed = true;
        FailureMessage = $"script: line {st.line}: {what}";
        Err.WriteLine(FailureMessage);
        Err.Flush();
        Runtime.RequestQuit(3);
    }

    void Finish(int code)
    {
        Finished = true;
        Runtime.RequestQuit(code);
    }
}
