using System.Globalization;
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Progression;

/// <summary>
/// The bar of ten level tiles on the main menu: the current block of ten level indices, with
/// completed levels ticked, the current one highlighted, the rest numbered and bonus levels
/// starred with a spinning glow. A bar without a tile row builds its own into its object.
/// </summary>
public class LevelProgressionSystem : Component
{
    public static LevelProgressionSystem? Instance => World.CurrentOrNull?.Get<LevelProgressionSystem>();

    public LevelProgressionBarData? _levelProgressionBarData;
    public Template? levelProgTillINFOPF;
    public Transform? spownPointForTilles;
    private readonly List<LevelProgTillINFO> levelProgTillINFOs = new();

    public const int BlockSize = 10;
    public const float GlowSpinSeconds = 5f, PulseHalfSeconds = 0.6f, PulseScale = 1.5f;

    /// <summary>The live tiles, first to last.</summary>
    public IReadOnlyList<LevelProgTillINFO> Tiles => levelProgTillINFOs;

    private static SaveDataHandler Store => SaveDataHandler.Instance!;

    protected override void Awake() => World.Set(this);

    protected override void Start()
    {
        _levelProgressionBarData ??= LevelProgressionBarData.FromLevels(World.Resources, LevelNames());
        OnstartCalls();
        AnimCurrentLevelNumber();
    }


    private List<string> LevelNames()
        => LevelManager.Instance is { IsDestroyed: false } m && m.World == World
            ? m._levelContainerData.levelContainerss
            : ShoalGame.LevelNames(World);

    /// <summary>Rebuilds the bar for the saved level number.</summary>
    public virtual void OnstartCalls()
    {
        ResetData();
        if (spownPointForTilles == null || levelProgTillINFOPF == null || _levelProgressionBarData == null) return;
        var store = Store;
        int levelID = store.LevelID;

        if (levelID == store.LevelProgressioCountID)
        {
            store.LevelProgressioCountID += BlockSize;
            store.OldLevelProgressioCountID += BlockSize;
        }
        else if (levelID < store.OldLevelProgressioCountID || levelID > store.LevelProgressioCountID)
        {
            // Bounds that don't hold the level (a damaged record, or levels skipped past the
            // block) would never catch up one block at a time: take the block of the level itself.
            int start = Math.Max(0, levelID) / BlockSize * BlockSize;
            store.OldLevelProgressioCountID = start;
            store.LevelProgressioCountID = start + BlockSize;
        }

        var info = _levelProgressionBarData.progressionBarinfo;
        int n = info.Length;
        int pass = store.TotalSetLevelCom;
        int from = store.OldLevelProgressioCountID, to = store.LevelProgressioCountID;
        for (int i = from; i < to; i++)
        {
            var tile = levelProgTillINFOPF.Instantiate(spownPointForTilles).GetComponent<LevelProgTillINFO>();
            if (tile == null) continue;
            levelProgTillINFOs.Add(tile);
            Place(tile, i - from, to - from);
            SetSprite(tile.bgIMG, _levelProgressionBarData.bgIMGS, i == levelID ? 1 : 0);

            var e = n > 0 ? info[i % n] : new ProgressionBarinfo((i + 1).ToString(CultureInfo.InvariantCulture), false);
            if (e.isBonusLevel)
            {
                Show(tile.text, false);
                SetSprite(tile.inerIMG, _levelProgressionBarData.inerIMGS, 1);
                Show(tile.inerIMG, true);
                Show(tile.glowIMG, true);
                tile.glowIMG?.transform.LocalRotateTo(new Vector3(0, 0, 180), GlowSpinSeconds, RotateMode.Euler)
                    .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
            }
            else Show(tile.glowIMG, false);

            if (tile.text != null) tile.text.text = Number(e.levelNUM, i, levelID, n, pass).ToString(CultureInfo.InvariantCulture);

            if (i < levelID)
            {
                SetSprite(tile.bgIMG, _levelProgressionBarData.bgIMGS, 0);
                Show(tile.text, false);
                SetSprite(tile.inerIMG, _levelProgressionBarData.inerIMGS, 0);
                Show(tile.inerIMG, true);
                Show(tile.glowIMG, false);
            }
        }
    }

    /// <summary>
    /// The number a tile shows: its level's first-pass number plus the levels of the passes before
    /// the tile's own. A block of ten can reach into the next pass when the list isn't a multiple
    /// of ten long, so the passes are counted from the saved pass count and the tile's distance to
    /// the current level's pass, not from the saved pass count alone.
    /// </summary>
    public static int Number(string levelNUM, int index, int levelID, int levelCount, int totalSetLevelCom)
    {
        if (!int.TryParse(levelNUM, NumberStyles.Integer, CultureInfo.InvariantCulture, out int first)) first = levelCount > 0 ? index % levelCount + 1 : index + 1;
        if (levelCount <= 0) return first;
        int pass = totalSetLevelCom + index / levelCount - Math.Max(0, levelID) / levelCount;
        return first + pass * levelCount;
    }

    /// <summary>Starts the endless pulse of the current level's number; it ends with its tile.</summary>
    public void AnimCurrentLevelNumber()
    {
        if (levelProgTillINFOs.Count == 0) return;
        int at = Math.Max(0, Store.LevelID) % BlockSize;
        if (at >= levelProgTillINFOs.Count || levelProgTillINFOs[at].text is not { } label) return;
        PulseUp(label.transform);
    }

    private static void PulseUp(Transform t)
    {
        if (t.SceneObject.IsDestroyed) return;
        // One endless there-and-back, gone with the tile: no new tween and closures each half.
        t.ScaleTo(new Vector3(PulseScale), PulseHalfSeconds).SetLoops(-1, LoopType.Yoyo).SetLink(t.SceneObject);
    }

    /// <summary>Destroys every tile under the spawn point and forgets them.</summary>
    public void ResetData()
    {
        if (spownPointForTilles != null)
            foreach (var child in spownPointForTilles.Children.ToArray())
            {
                // Out of the row at once, so a rebuild in the same frame lays out only the new tiles.
                child.SceneObject.SetActive(false);
                SceneObject.Destroy(child.SceneObject);
            }
        levelProgTillINFOs.Clear();
    }

    private static void Place(LevelProgTillINFO tile, int slot, int count)
    {
        var rt = tile.GetComponent<RectTransform>();
        if (rt == null) return;
        var anchor = new Vector2((slot + 0.5f) / Math.Max(1, count), 0.5f);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = Vector2.Zero;
    }

    private static void SetSprite(Image? img, Sprite[] sprites, int index)
    {
        if (img != null && index < sprites.Length) img.sprite = sprites[index];
    }

    private static void Show(Component? c, bool on)
    {
        if (c != null && !c.IsDestroyed) c.SceneObject.SetActive(on);
    }
}
