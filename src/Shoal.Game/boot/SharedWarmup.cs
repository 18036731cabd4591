using System.Reflection;
using Shoal.Game.Art;
using Shoal.Game.Gates;
using Shoal.Game.Progression;
using Shoal.Game.Services;
using Shoal.Platform;

namespace Shoal.Game.Boot;

/// <summary>
/// Work a window's start can do ahead on other threads: the pictures and sounds that every world
/// shares (cached once per process; they come out the same whichever thread draws them first),
/// and the start-up scene's reads of the configuration and the shop table (whose first reading
/// is slow: the reader's code and its types are made on first use).
/// </summary>
public static class SharedWarmup
{
    public static void Pictures() => Parallel.Invoke(
        SoundBank.Prepare, SharkArt.Prepare,
        () => Lazies(typeof(ScreenArt)), () => Lazies(typeof(CardArt)),
        () => _ = GatesData.Default);

    /// <summary>The start-up scene's reads, into nothing, in <paramref name="resources"/> of a throwaway world.</summary>
    public static void Reads(ResourceStore resources)
    {
        var endpoints = ServiceEndpoints.Load(resources);
        ServerDataHandler.ReadPackaged(resources, ServerDataHandler.PackagedRecordName, endpoints);
        ServicesContent.CommonRecord(endpoints);
        SharkShopData.Load(resources);
    }

    // Every icon a class keeps in a lazy field of its own.
    private static void Lazies(Type owner)
        => Parallel.ForEach(owner.GetFields(BindingFlags.NonPublic | BindingFlags.Static).Where(f => f.FieldType == typeof(Lazy<Sprite>)),
            f => _ = ((Lazy<Sprite>)f.GetValue(null)!).Value);
}
