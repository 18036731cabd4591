using System.Globalization;
using System.Numerics;
using System.Text;
using Shoal.Platform;

namespace Shoal.QA;

/// <summary>
/// Writes the player's input as an input script while passing it on: each event is stamped
/// with the time of the frame that takes it, so `--input` replays it into the same frames.
/// Stands in front of the input system, ahead of it in the input phase.
/// </summary>
public sealed class InputRecorder : WorldSystem, IInputSink, IDisposable
{
    private readonly List<(char kind, Vector2 px, KeyCode key)> pending = new();
    private TextWriter? writer;
    private string file = "";

    public override int Order => -1500;

    /// <summary>Where input goes in this world: the recorder while one records, else the input system.</summary>
    public static IInputSink SinkOf(World world)
        => world.GetSystem<InputRecorder>() is { writer: not null } r ? r : world.GetSystem<InputSystem>();

    public static InputRecorder Start(World world, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var r = world.GetSystem<InputRecorder>();
        r.file = full;
        r.writer = new StreamWriter(full, false, new UTF8Encoding(false)) { NewLine = "\n" };
        r.writer.WriteLine("# recorded input of Shoal Rush; replay with --input " + Path.GetFileName(full));
        return r;
    }

    public void PushPointerDown(Vector2 px, int pointerId = 0) => pending.Add(('d', px, KeyCode.None));
    public void PushPointerMove(Vector2 px, int pointerId = 0) => pending.Add(('m', px, KeyCode.None));
    public void PushPointerUp(Vector2 px, int pointerId = 0) => pending.Add(('u', px, KeyCode.None));
    public void PushKeyDown(KeyCode key) => pending.Add(('k', default, key));
    public void PushKeyUp(KeyCode key) => pending.Add(('K', default, key));
    public void PushKeyTap(KeyCode key) => pending.Add(('t', default, key));
    public void PushBackKey() => pending.Add(('b', default, KeyCode.Escape));

    protected override void Step(FramePhase phase)
    {
        if (phase != FramePhase.Input || pending.Count == 0) return;
        var input = World.GetSystem<InputSystem>();
        string t = World.Clock.RealtimeSinceStartup.ToString("R", CultureInfo.InvariantCulture);
        foreach (var (kind, px, key) in pending)
        {
            switch (kind)
            {
                case 'd': input.PushPointerDown(px); Write(t, "down", px); break;
                case 'm': input.PushPointerMove(px); Write(t, "move", px); break;
                case 'u': input.PushPointerUp(px); Write(t, "up", px); break;
                case 'k': input.PushKeyDown(key); writer?.WriteLine($"{t} keydown {key}"); break;
                case 'K': input.PushKeyUp(key); writer?.WriteLine($"{t} keyup {key}"); break;
                case 't': input.PushKeyTap(key); writer?.WriteLine($"{t} key {key}"); break;
                case 'b': input.PushBackKey(); writer?.WriteLine($"{t} back"); break;
            }
        }
        pending.Clear();
        writer?.Flush();
    }

    private void Write(string t, string verb, Vector2 px)
        => writer?.WriteLine($"{t} {verb} {Fraction(px.X, World.ScreenWidth)} {Fraction(px.Y, World.ScreenHeight)}");

    /// <summary>
    /// The fraction, as text, that turns back into exactly these pixels (the script player
    /// multiplies by the screen size). A finger beside the screen (a wide window's bars) gives
    /// a fraction below 0 or above 1, within a screen's width either side.
    /// </summary>
    public static string Fraction(float px, int size)
    {
        if (size <= 0) return "0";
        float target = Math.Clamp(px, -size, 2f * size);
        float f = target / size;
        for (int i = 0; i < 8 && f * size != target; i++)
            f = f * size < target ? MathF.BitIncrement(f) : MathF.BitDecrement(f);
        return f.ToString("R", CultureInfo.InvariantCulture);
    }

    /// <summary>The window's focus changes, as the hooks hear it; recorded when a recorder runs.</summary>
    public static void Focus(World world, bool focused)
    {
        if (world.GetSystem<InputRecorder>() is { writer: not null } r)
            r.writer.WriteLine($"{world.Clock.RealtimeSinceStartup.ToString("R", CultureInfo.InvariantCulture)} {(focused ? "focus" : "unfocus")}");
        if (focused) { world.SendApplicationFocus(true); world.SendApplicationPause(false); }
        else { world.SendApplicationPause(true); world.SendApplicationFocus(false); }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
        if (file.Length > 0) Log.Info($"Input recorded to {file}");
    }
}
