namespace Shoal.Platform;

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    void SetText(string text);
}

/// <summary>Keeps the last text in memory: the stand-in for headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? text;
    public string? Text { get { lock (this) return text; } }
    public void SetText(string value) { lock (this) text = value; }
}

/// <summary>The clipboard in use; the window host sets the real one.</summary>
public static class Clipboard
{
    private static IClipboard current = new MemoryClipboard();

    public static IClipboard Current
    {
        get => Volatile.Read(ref current);
        set => Volatile.Write(ref current, value ?? throw new ArgumentNullException(nameof(value)));
    }

    public static void SetText(string text) => Current.SetText(text);
}
