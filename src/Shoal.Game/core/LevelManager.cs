/*
 * Builds one level at a time under levelSpawnPoint and keeps the saved number in step with it.
 * CreateLevel clears the old level, then InstantiateLevel maps the saved LevelID to a list entry
 * and tries entries in turn until one builds; levelLoaded and currenterLevelContainer hold the
 * result, or null. The completion and failure handlers record the outcome and start the UI
 * sequence but build nothing themselves; that takes a call to NextLevel or RetryLevel. The built
 * level's LevelContainer starts the run and reads its packs and bend from here.
 */
using System.Numerics;
using Shoal.Platform;

namespace Shoal.Game.Core;

/// <summary>
/// Turns the saved level number into a playable level and records completions and failures.
/// </summary>
public class LevelManager : Component
{
    public static LevelManager? Instance => World.CurrentOrNull?.Get<LevelManager>();
    public CurvedWorldController curvedWorldController = new();
    public SharkData _sharkData = new();
    public ParticleSystemData? _ParticleSystemData;
    public Transform levelSpawnPoint = null!;
    public Template? coinPF;
    public Template? diamondPF;
    public LevelContainerData _levelContainerData = new();
    public List<LevelContainer> levelContainers = new();
    protected SceneObject? levelLoaded;
    public LevelContainer? currenterLevelContainer;

    private static SaveDataHandler? Store => SaveDataHandler.Instance;

    /// <summary>The level object now built (null before the first build or when none could be built).</summary>
    public SceneObject? LevelLoaded => levelLoaded;

    protected override void Awake()
    {
        World.Set(this);
        // Falls back to this object's own transform; ClearSpawnedOBJ then destroys every child of
        // this object, so keep nothing else under it.
        if (levelSpawnPoint == null) levelSpawnPoint = transform;
    }

    /// <summary>Seconds a content notice stays up; one saying nothing can be played stays.</summary>
    public const float NoticeSeconds = 8f, StuckNoticeSeconds = 1e6f;

    protected override void Start()
    {
        CreateLevel();
        // With no level built, InstantiateLevel has already put up its own notice, so this one is
        // not shown.
        if (ShoalGame.TakeContentNotice(World) is { } notice && levelLoaded != null) GameToast.ShowNotice(notice, NoticeSeconds);
    }

    public void CreateLevel()
    {
        Time.targetFrameRate = 60;
        InputReader.Instance?.InputUnLock(true);
        SwipeInputReader.Instance?.SwipeInputUnLock(false);
        // Comes before the destroy, since the run camera was attached to a pack that goes with the
        // old level.
        CameraManager.Instance?.ReleaseCamParent();
        if (levelLoaded != null && !levelLoaded.IsDestroyPending) SceneObject.Destroy(levelLoaded);
        InstantiateLevel();
    }

    /// <summary>
    /// Both rebuild from the saved number: OnLevelComplet has raised it and OnLevelFaild leaves it,
    /// so the same call gives the next level or the same one.
    /// </summary>
    public void NextLevel() => CreateLevel();
    public void RetryLevel() => CreateLevel();

    /// <summary>The list index of the level for a saved level number: L, then L mod C once the list is through.</summary>
    public static int LevelIndexFor(int levelID, int count)
    {
        // -1 tells the caller that the list is empty, and returning here keeps the modulo below
        // from dividing by zero.
        if (count <= 0) return -1;
        if (levelID < count) return Math.Max(0, levelID);
        // With 10 levels, 10 gives 0 and 23 gives 3; a negative number was already turned into 0
        // above.
        return levelID % count;
    }

    public void InstantiateLevel()
    {
        ClearSpawnedOBJ();
        // Cleared first, so that a failed build leaves null here and not the level just destroyed.
        levelLoaded = null;
        currenterLevelContainer = null;
        var names = _levelContainerData.levelContainerss;
        int count = names.Count;
        int first = LevelIndexFor(Store?.LevelID ?? 0, count);
        if (first < 0)
        {
            Log.Error("LevelManager: the level list is empty");
            GameToast.ShowNotice(ShoalGame.TakeContentNotice(World) ?? $"{LevelTemplates.ListFile}: no levels to play; reinstall the game", StuckNoticeSeconds);
            return;
        }
        var skipped = new List<string>();

        // A level that cannot be built is reported and the next one in the list is played instead.
        for (int tries = 0; tries < count; tries++)
        {
            // Wraps round the end, so each entry is tried once at most: from index 8 of 10 the
            // order is 8, 9, 0, 1 and so on.
            int index = (first + tries) % count;
            var path = "Levels/" + names[index];
            var template = World.Resources.Load(path);
            if (template == null) { Log.Warning($"LevelManager: no level template '{path}'; trying the next level"); skipped.Add($"no level '{names[index]}'"); continue; }
            SceneObject copy;
            try
            {
                // Only a LevelFormatException moves on to the next entry; other exceptions leave
                // this method.
                copy = template.Instantiate(levelSpawnPoint.Position, Quaternion.Identity);
            }
            catch (LevelFormatException e)
            {
                Log.Warning($"LevelManager: {e.Message}; trying the next level");
                skipped.Add(e.Message);
                continue;
            }
            var container = copy.GetComponent<LevelContainer>();
            if (container == null)
            {
                Log.Warning($"LevelManager: template '{path}' has no LevelContainer on its root; trying the next level");
                // The copy is not yet under levelSpawnPoint nor held in levelLoaded, so no later
                // cleanup here would reach it.
                SceneObject.DestroyImmediate(copy);
                continue;
            }
            levelLoaded = copy;
            currenterLevelContainer = container;
            SpawnInChild(copy);
            if (tries > 0) SkipLevelNumber(tries);
            StockDroppedCoins();
            GameTrace.Emit("level_built", "name", names[index], "index", index);
            if (skipped.Count > 0) GameToast.ShowNotice($"{skipped[0]}; playing {names[index]} instead", NoticeSeconds);
            return;
        }
        Log.Error("LevelManager: no level of the list could be built");
        GameToast.ShowNotice($"No level can be played: {(skipped.Count > 0 ? skipped[0] : "the list is empty")}; reinstall the game", StuckNoticeSeconds);
    }

    /// <summary>Coins waiting for the swimmers of a level to drop them: at least one for each.</summary>
    public const int SpareCoins = 8;

    private TemplateStock? coinStock;

    private void StockDroppedCoins()
    {
        if (coinPF == null) return;
        // A stock made from another coin template is replaced, since TakeDroppedCoin draws on it
        // only while its template equals coinPF.
        if (coinStock == null || coinStock.Template != coinPF) coinStock = new TemplateStock(coinPF, "SpareCoins");
        // The list serves both the coin stock and the cash texts, so it is given back last. With 3
        // prey the stock is filled to 8 coins, with 12 prey to 12.
        var prey = World.FindObjectsOfType<EatingObstaclesBase>(RentList<EatingObstaclesBase>.Take());
        coinStock.Fill(Math.Max(SpareCoins, prey.Count));
        var coins = World.FindObjectsOfType<CoinsPickUp>(RentList<CoinsPickUp>.Take());
        UIManager.Instance?.inGameUI?.PrepareCashTexts(coins.Count + prey.Count);
        RentList<CoinsPickUp>.Give(coins);
        var diamonds = World.FindObjectsOfType<DiamondPickUp>(RentList<DiamondPickUp>.Take());
        UIManager.Instance?.inGameUI?.PrepareDiamondTexts(diamonds.Count);
        RentList<DiamondPickUp>.Give(diamonds);
        RentList<EatingObstaclesBase>.Give(prey);
    }

    /// <summary>A dropped coin hung under <paramref name="parent"/>, from the stock built with the level.</summary>
    public SceneObject TakeDroppedCoin(Transform parent)
        => coinStock != null && coinStock.Template == coinPF ? coinStock.Take(parent) : coinPF!.Instantiate(parent);

    /// <summary>
    /// The saved number follows the level actually played, so that completing it moves past it
    /// instead of playing it again under the next number.
    /// </summary>
    private void SkipLevelNumber(int skipped)
    {
        var store = Store;
        if (store == null) return;
        store.LevelID += skipped;
        int count = _levelContainerData.levelContainerss.Count;
        // With 10 levels and a total of 0, skipping 2 from LevelID 9 gives 11, which is past 10 *
        // 1, so the total becomes 11 / 10 = 1.
        if (count > 0 && store.LevelID >= count * (store.TotalSetLevelCom + 1)) store.TotalSetLevelCom = store.LevelID / count;
    }

    public void ClearSpawnedOBJ()
    {
        // Loops over a copy, because destroying objects may change Children on the way.
        foreach (var child in levelSpawnPoint.Children.ToArray()) SceneObject.Destroy(child.SceneObject);
    }

    /// <summary>
    /// Being a child of levelSpawnPoint is what lets ClearSpawnedOBJ remove the object before the
    /// next build.
    /// </summary>
    public void SpawnInChild(SceneObject makeChild) => makeChild.Transform.SetParent(levelSpawnPoint, true);

    public void OnLevelComplet()
    {
        AudioManager.Instance?.PlaySound("LevelComplete");
        HapticTouchManager.HeavyHapticTouch();
        Log.Info("OnLevel Complet");
        var store = Store;
        if (store == null) return;
        store.LevelID = store.LevelID + 1;
        int count = _levelContainerData.levelContainerss.Count;
        // With 10 levels, finishing at LevelID 9 makes it 10, which reaches 10 * (0 + 1) and
        // counts one full pass.
        if (store.LevelID >= count * (store.TotalSetLevelCom + 1)) store.TotalSetLevelCom = store.TotalSetLevelCom + 1;
        var ui = UIManager.Instance;
        if (ui != null && !ui.IsDestroyed) StartCoroutine(ui.OnLevelCompleteSequenceIn());
        // Taken after the increment: a level played at LevelID 4 is reported as 6 here and as 5 by
        // OnLevelFaild.
        int n = store.LevelID + 1;
        GameTrace.Emit("level_complete", "N", n, "levelID", store.LevelID, "totalSetLevelCom", store.TotalSetLevelCom);
        AnalyticsHandler_Vantor.Instance?.SetReachedPage("level_completed" + n);
        DesignEventsHandler_Vantor.Instance?.progressionEvent(ProgressionStatus.Complete, "level_" + n);
        RatePopHandler.Instance?.ShowRatePopUp(n);
        PluginManager.Instance?.ShowLevelCompletedInterstitialAd();
    }

    public void OnLevelFaild()
    {
        AudioManager.Instance?.PlaySound("LevelFail");
        HapticTouchManager.HeavyHapticTouch();
        Log.Info("OnLevel Faild");
        var ui = UIManager.Instance;
        if (ui != null && !ui.IsDestroyed) StartCoroutine(ui.OnLevelFaildSequenceIn());
        int n = (Store?.LevelID ?? 0) + 1;
        GameTrace.Emit("level_failed", "N", n);
        AnalyticsHandler_Vantor.Instance?.SetReachedPage("level_failed_" + n);
        DesignEventsHandler_Vantor.Instance?.progressionEvent(ProgressionStatus.Fail, "level_" + n);
        PluginManager.Instance?.ShowLevelFailedInterstitialAd();
    }

    /// <summary>A vector of three uniform draws from [min, max], x first.</summary>
    public Vector3 RandomVector3(float min, float max)
    {
        float x = Rand.Range(min, max);
        float y = Rand.Range(min, max);
        float z = Rand.Range(min, max);
        return new Vector3(x, y, z);
    }
}
