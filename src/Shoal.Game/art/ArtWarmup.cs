using System.Reflection;
using Shoal.Game.Gates;
using Shoal.Game.Progression;
using Shoal.Platform;

namespace Shoal.Game.Art;

/// <summary>
/// Draws the pictures and sounds that every world shares, side by side on workers, so a window's
/// start does not draw them one after another on its main thread. They are cached once per
/// process and come out the same whichever thread draws them first.
/// </summary>
public static class ArtWarmup
{
    public static void Prepare() => Parallel.Invoke(
        SoundBank.Prepare, SharkArt.Prepare,
        () => Lazies(typeof(ScreenArt)), () => Lazies(typeof(CardArt)),
        () => _ = GatesData.Default);

    // Every icon a class keeps in a lazy field of its own.
    private static void Lazies(Type owner)
        => Parallel.ForEach(owner.GetFields(BindingFlags.NonPublic | BindingFlags.Static).Where(f => f.FieldType == typeof(Lazy<Sprite>)),
            f => _ = ((Lazy<Sprite>)f.GetValue(null)!).Value);
}
