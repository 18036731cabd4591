namespace Shoal.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// Diagnostic log. Lines never reach the player; sinks decide where they go (a list in tests,
/// the trace file in QA runs). The program writes every line to its log file, and warnings and
/// errors to stderr as well; standard output is left to what a command prints as its result.
/// </summary>
public static class Log
{
    // Copied on change, never on a write: a line logged during a run makes no copy of the list.
    private static Action<LogLevel, string>[] sinks = Array.Empty<Action<LogLevel, string>>();
    private static readonly object gate = new();
    private static StreamWriter? file;

    /// <summary>When false, nothing is written to stderr (tests and headless tools keep it quiet).</summary>
    public static bool WriteToConsole { get; set; } = true;

    public static void AddSink(Action<LogLevel, string> sink) { lock (gate) sinks = [.. sinks, sink]; }

    public static void RemoveSink(Action<LogLevel, string> sink)
    {
        lock (gate)
        {
            int i = Array.IndexOf(sinks, sink);
            if (i >= 0) sinks = [.. sinks.AsSpan(0, i), .. sinks.AsSpan(i + 1)];
        }
    }

    /// <summary>
    /// Writes every line from now on to <paramref name="path"/>, replacing the file of an earlier
    /// launch. A file that cannot be opened is reported (on stderr) and the log goes on without it.
    /// </summary>
    public static bool ToFile(string path)
    {
        CloseFile();
        try
        {
            var w = new StreamWriter(path, append: false, new System.Text.UTF8Encoding(false)) { AutoFlush = true, NewLine = "\n" };
            lock (gate) file = w;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write(LogLevel.Warning, $"Log file {path} cannot be written: {e.Message}");
            return false;
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (World.Ambient is { LogMuted: true }) return;
        Action<LogLevel, string>[] copy;
        var line = level == LogLevel.Info ? message : $"[{level}] {message}";
        lock (gate)
        {
            copy = sinks;
            try { file?.WriteLine(line); }
            catch (IOException) { file = null; } // a full disk: the log goes on without its file
        }
        foreach (var s in copy) s(level, message);
        if (WriteToConsole && level != LogLevel.Info)
            Console.Error.WriteLine(line);
    }
}
