using Shoal.Platform;

namespace Shoal.Tests.Game.Core;

/// <summary>
/// A test class whose bare worlds (made by its own helpers) fail the test on a warning it did
/// not allow, as the booted game and the track fixtures do.
/// </summary>
public abstract class BareWorlds : IDisposable
{
    private readonly List<WarningWatch> watches = new();

    /// <summary>Watches <paramref name="world"/> until the test ends.</summary>
    protected World Watched(World world)
    {
        watches.Add(new WarningWatch(world));
        return world;
    }

    /// <summary>Lets warnings that contain <paramref name="fragment"/> pass in every watched world.</summary>
    protected void Allow(string fragment)
    {
        foreach (var w in watches) w.Allow(fragment);
    }

    /// <summary>The warnings the watched worlds logged so far.</summary>
    protected List<string> Warnings()
    {
        var all = new List<string>();
        foreach (var w in watches) lock (w.Warnings) all.AddRange(w.Warnings);
        return all;
    }

    public void Dispose()
    {
        // Every watch leaves the log, even when the first one fails the test.
        Exception? first = null;
        foreach (var w in watches)
        {
            try { w.Dispose(); }
            catch (Exception e) { first ??= e; }
        }
        watches.Clear();
        GC.SuppressFinalize(this);
        if (first != null) throw first;
    }
}
