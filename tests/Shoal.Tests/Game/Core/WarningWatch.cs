using Shoal.Platform;

namespace Shoal.Tests.Game.Core;

/// <summary>
/// Collects the warnings and errors one world logs, and fails the test when disposed if one of
/// them was not allowed. Only that world counts: tests of other classes may log meanwhile.
/// </summary>
internal sealed class WarningWatch : IDisposable
{
    private readonly World world;
    private readonly Action<LogLevel, string> sink;
    private readonly List<string> allowed = new();
    public readonly List<string> Warnings = new();

    /// <summary>Set by a test that provokes warnings on purpose (broken files, missing parts).</summary>
    public bool ExpectWarnings { get; set; }

    public WarningWatch(World world)
    {
        this.world = world;
        sink = (level, msg) => { if (level != LogLevel.Info && World.CurrentOrNull == this.world) lock (Warnings) Warnings.Add(msg); };
        Log.AddSink(sink);
    }

    /// <summary>Lets warnings that contain <paramref name="fragment"/> pass (a test's own partial set-up).</summary>
    public void Allow(string fragment) => allowed.Add(fragment);

    public void Dispose()
    {
        Log.RemoveSink(sink);
        List<string> unexpected;
        lock (Warnings) unexpected = Warnings.Where(w => !allowed.Any(w.Contains)).ToList();
        if (!ExpectWarnings && unexpected.Count > 0)
            throw new Xunit.Sdk.XunitException("unexpected warnings:\n" + string.Join("\n", unexpected));
    }
}
