using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>
/// The three stars of the level complete screen, each with its meaning written under it: one
/// for finishing, one for reaching the line with most of the pack, one for a dash across most
/// of the runway's markers. Stars not earned stay grey.
/// </summary>
public class ResultStars : Component
{
    public Image[] stars = Array.Empty<Image>();
    public Text[] captions = Array.Empty<Text>();

    /// <summary>Most of a pack of five.</summary>
    public const int PackForStar = 3;
    public static readonly Color Unearned = new(0.35f, 0.4f, 0.5f, 0.9f);

    public int Earned { get; private set; }

    public void Show()
    {
        var finish = EndTriggerManager.Instance;
        var row = finish?.EndPoints;
        bool pack = finish != null && finish.PackAtLine >= PackForStar;
        bool far = row != null && row.pointsINFOs.Length > 0 && row.endPointID * 2 > row.pointsINFOs.Length;
        bool[] got = { true, pack, far };
        Earned = 0;
        for (int i = 0; i < stars.Length && i < got.Length; i++)
        {
            if (got[i]) Earned++;
            stars[i].color = got[i] ? Color.White : Unearned;
            if (i < captions.Length) captions[i].color = got[i] ? Palette.Gold : Unearned;
        }
        GameTrace.Emit("stars", "n", Earned);
    }
}
