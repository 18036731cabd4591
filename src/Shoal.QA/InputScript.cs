using System.Globalization;
using System.Numerics;
using Shoal.Game;
using Shoal.Platform;

namespace Shoal.QA;

/// <summary>A script line that cannot be read; the message starts with "file:line:".</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string message) : base(message) { }
}

public enum InputVerb { Down, Move, Up, Tap, Back, Quit, Key, KeyDown, KeyUp, Unfocus, Focus }

/// <summary>One timed input: at <see cref="Time"/> seconds since start, a pointer event at a screen fraction, a tap on a named element, a key, the back key or the end of the run.</summary>
public readonly record struct InputStep(double Time, InputVerb Verb, Vector2 At, string? Target, int Line, KeyCode Key = KeyCode.None);

/// <summary>
/// Timed input as a player gives it, one event a line:
/// <code>
/// # seconds  verb  arguments            (x, y are screen fractions, y from the bottom)
/// 0.50 down 0.5 0.3
/// 0.60 move 0.7 0.3
/// 1.00 up                               (where the finger last was, or "up X Y")
/// 1.50 drag 0.5 0.3 0.2 0.3 0.4         (down, a move every 1/60 s for 0.4 s, up)
/// 2.00 tap PlayBot                      (down and up on the centre of that active UI element)
/// 3.00 back
/// 4.00 keydown RightArrow               (a key held; keyup lets go, key taps it for one frame)
/// 5.00 unfocus                          (the window loses focus; focus gives it back)
/// 9.00 quit                             (ends a headless run)
/// </code>
/// An x below 0 or above 1 (down to -1, up to 2) is beside the screen, as on a wide window's bars.
/// <code>
/// </code>
/// Times are seconds of unscaled time since the program started and never go back.
/// </summary>
public sealed class InputScript
{
    public const long MaxFileBytes = 4 << 20;
    public const float DragStep = 1f / 60f;

    public string File { get; }
    public IReadOnlyList<InputStep> Steps { get; }

    private InputScript(string file, List<InputStep> steps) { File = file; Steps = steps; }

    public static InputScript Load(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) throw new InputScriptException($"{path}: no such file");
        if (info.Length > MaxFileBytes) throw new InputScriptException($"{path}: larger than {MaxFileBytes >> 20} MB, not an input script");
        string text;
        try { text = System.IO.File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new InputScriptException($"{path}: cannot be read: {e.Message}"); }
        return Parse(path, text);
    }

    public static InputScript Parse(string file, string text)
    {
        var steps = new List<InputStep>();
        var lines = text.Split('\n');
        double last = 0;
        for (int n = 0; n < lines.Length; n++)
        {
            int lineNo = n + 1;
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (w.Length == 0) continue;
            InputScriptException Fail(string what) => new($"{file}:{lineNo}: {what}");

            if (!double.TryParse(w[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double t) || !double.IsFinite(t) || t < 0)
                throw Fail($"'{w[0]}' is not a time in seconds (a number, 0 or more)");
            if (t < last) throw Fail($"time {w[0]} is before the line above ({last.ToString(CultureInfo.InvariantCulture)}); times never go back");
            last = t;
            if (w.Length < 2) throw Fail("a time needs a verb: down, move, up, drag, tap, key, keydown, keyup, unfocus, focus, back or quit");
            var verb = w[1].ToLowerInvariant();

            float Frac(int i, string what)
            {
                if (i >= w.Length) throw Fail($"{verb} needs {what}");
                // x may lie beside the screen (a wide window's bars); y may not.
                bool x = what.StartsWith('x');
                float lo = x ? -1 : 0, hi = x ? 2 : 1;
                if (!float.TryParse(w[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f) || f < lo || f > hi)
                    throw Fail(x ? $"{what} '{w[i]}' must be a screen fraction from -1 to 2 (0 to 1 is on the screen)" : $"{what} '{w[i]}' must be a screen fraction from 0 to 1");
                return f;
            }
            void Arity(int count)
            {
                if (w.Length > count) throw Fail($"{verb} takes {count - 2} value(s), found '{string.Join(' ', w.Skip(count))}' after them");
            }

            switch (verb)
            {
                case "down":
                case "move":
                {
                    var p = new Vector2(Frac(2, "x"), Frac(3, "y"));
                    Arity(4);
                    steps.Add(new InputStep(t, verb == "down" ? InputVerb.Down : InputVerb.Move, p, null, lineNo));
                    break;
                }
                case "up":
                    if (w.Length == 2) steps.Add(new InputStep(t, InputVerb.Up, new Vector2(float.NaN), null, lineNo));
                    else
                    {
                        var p = new Vector2(Frac(2, "x"), Frac(3, "y"));
                        Arity(4);
                        steps.Add(new InputStep(t, InputVerb.Up, p, null, lineNo));
                    }
                    break;
                case "drag":
                {
                    var a = new Vector2(Frac(2, "x1"), Frac(3, "y1"));
                    var b = new Vector2(Frac(4, "x2"), Frac(5, "y2"));
                    if (w.Length < 7) throw Fail("drag needs x1 y1 x2 y2 seconds");
                    if (!float.TryParse(w[6], NumberStyles.Float, CultureInfo.InvariantCulture, out float secs) || !float.IsFinite(secs) || secs <= 0 || secs > 60)
                        throw Fail($"drag time '{w[6]}' must be more than 0 and at most 60 seconds");
                    Arity(7);
                    int moves = Math.Max(1, (int)Math.Ceiling(secs / DragStep - 1e-4));
                    steps.Add(new InputStep(t, InputVerb.Down, a, null, lineNo));
                    for (int i = 1; i <= moves; i++)
                        steps.Add(new InputStep(t + secs * i / moves, InputVerb.Move, Vector2.Lerp(a, b, i / (float)moves), null, lineNo));
                    steps.Add(new InputStep(t + secs + DragStep, InputVerb.Up, b, null, lineNo));
                    break;
                }
                case "tap":
                    if (w.Length < 3) throw Fail("tap needs the name of a UI element, for example 'tap PlayBot'");
                    Arity(3);
                    steps.Add(new InputStep(t, InputVerb.Tap, default, w[2], lineNo));
                    break;
                case "key":
                case "keydown":
                case "keyup":
                {
                    if (w.Length < 3) throw Fail($"{verb} needs a key name, for example '{verb} RightArrow'");
                    Arity(3);
                    if (!Enum.TryParse<KeyCode>(w[2], ignoreCase: false, out var key) || key == KeyCode.None || !Enum.IsDefined(key))
                        throw Fail($"'{w[2]}' is not a key name (for example LeftArrow, RightArrow, A, D, Space, Return)");
                    var kv = verb == "key" ? InputVerb.Key : verb == "keydown" ? InputVerb.KeyDown : InputVerb.KeyUp;
                    steps.Add(new InputStep(t, kv, default, null, lineNo, key));
                    break;
                }
                case "unfocus":
                case "focus":
                    Arity(2);
                    steps.Add(new InputStep(t, verb == "focus" ? InputVerb.Focus : InputVerb.Unfocus, default, null, lineNo));
                    break;
                case "back":
                    Arity(2);
                    steps.Add(new InputStep(t, InputVerb.Back, default, null, lineNo));
                    break;
                case "quit":
                    Arity(2);
                    steps.Add(new InputStep(t, InputVerb.Quit, default, null, lineNo));
                    break;
                default:
                    throw Fail($"unknown verb '{w[1]}'; known: down, move, up, drag, tap, key, keydown, keyup, unfocus, focus, back, quit");
            }
        }
        // A drag's moves may run past later lines; keep file order among equal times.
        var ordered = steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Time).ThenBy(p => p.i).Select(p => p.s).ToList();
        return new InputScript(file, ordered);
    }
}

/// <summary>
/// Plays an input script into the world's input system, ahead of it in the input phase, so an
/// event due at a time takes effect in the first frame that reaches it.
/// </summary>
public sealed class InputScriptPlayer : WorldSystem
{
    private InputScript? script;
    private int next;
    private Vector2 lastPointer = new(0.5f, 0.5f);
    private Vector2? pendingTapUp;

    public override int Order => -2000;

    /// <summary>True once a "quit" line has been reached.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True when every line has been played.</summary>
    public bool Finished => script == null || next >= script.Steps.Count && pendingTapUp == null;

    public static InputScriptPlayer Start(World world, InputScript script)
    {
        var p = world.GetSystem<InputScriptPlayer>();
        p.script = script;
        p.next = 0;
        p.QuitRequested = false;
        p.pendingTapUp = null;
        return p;
    }

    protected override void Step(FramePhase phase)
    {
        if (phase != FramePhase.Input || script == null) return;
        var input = InputRecorder.SinkOf(World);
        if (pendingTapUp is { } up)
        {
            input.PushPointerUp(up);
            pendingTapUp = null;
        }
        double now = World.Clock.RealtimeSinceStartup + 1e-6;
        var steps = script.Steps;
        bool pressed = false;
        while (next < steps.Count && steps[next].Time <= now)
        {
            var s = steps[next++];
            switch (s.Verb)
            {
                case InputVerb.Down: lastPointer = Px(s.At); input.PushPointerDown(lastPointer); pressed = true; break;
                case InputVerb.Move: lastPointer = Px(s.At); input.PushPointerMove(lastPointer); break;
                case InputVerb.Up:
                    if (!float.IsNaN(s.At.X)) lastPointer = Px(s.At);
                    if (pressed)
                    {
                        // A press and its release at one time (recorded while the clock stood still)
                        // are two frames, as a tap is: the release goes in next frame, later lines wait.
                        pendingTapUp = lastPointer;
                        return;
                    }
                    input.PushPointerUp(lastPointer);
                    break;
                case InputVerb.Back: input.PushBackKey(); break;
                case InputVerb.Key: input.PushKeyTap(s.Key); break;
                case InputVerb.KeyDown: input.PushKeyDown(s.Key); break;
                case InputVerb.KeyUp: input.PushKeyUp(s.Key); break;
                case InputVerb.Unfocus: InputRecorder.Focus(World, false); break;
                case InputVerb.Focus: InputRecorder.Focus(World, true); break;
                case InputVerb.Quit: QuitRequested = true; break;
                case InputVerb.Tap:
                    if (UiLookup.CenterOf(World, s.Target!) is { } at)
                    {
                        input.PushPointerDown(at);
                        pendingTapUp = at;
                        // The release goes in next frame; later lines wait for it.
                        return;
                    }
                    Log.Warning($"{script.File}:{s.Line}: no active UI element named '{s.Target}' to tap");
                    break;
            }
        }
    }

    private Vector2 Px(Vector2 f) => new(f.X * World.ScreenWidth, f.Y * World.ScreenHeight);
}

