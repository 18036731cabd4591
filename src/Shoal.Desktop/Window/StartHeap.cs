using System.Runtime;

namespace Shoal.Desktop;

/// <summary>
/// A window's start allocates about 120 MB (pictures, meshes, the warm-up copies) in a few hundred
/// milliseconds; the collections that would run meanwhile stop some twenty busy threads each time.
/// The start runs in a no-collection region instead, ended once the menu stands. Allocating past
/// the region's size simply ends it early, with a collection, as usual.
/// </summary>
internal static class StartHeap
{
    private const long Budget = 192L << 20;
    private static bool ended;

    public static void Begin()
    {
        try { GC.TryStartNoGCRegion(Budget); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException) { } // too large here, or already in one
    }

    public static void End()
    {
        if (ended) return;
        ended = true;
        try { if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { } // the region had already ended
    }
}
