using Shoal.Platform;

namespace Shoal.Game.Core;

/// <summary>
/// The progress store: holds <see cref="SaveData"/> and writes it whole to its file at the end
/// of every frame in which it changed (five coins in one frame make one write, not five).
/// Losing focus, quitting and the store's end write at once. Survives scene loads. The first
/// one of a world holds the slot; a later copy (a reloaded scene brings one) destroys itself.
/// </summary>
public sealed class SaveDataHandler : Component
{
    public static SaveDataHandler? Instance => World.CurrentOrNull?.Get<SaveDataHandler>();

    /// <summary>True on a copy that lost to an earlier one and is on its way out.</summary>
    private bool IsDuplicate => World.Get<SaveDataHandler>() != this;

    public SaveData SaveData = new();
    // Written on every change: one reused encoder, no garbage per write.
    private SaveDataWriter? writer;
    // A change waiting for the end of the frame's write.
    private bool dirty;
    private bool reset;

    /// <summary>True while a change waits for the end-of-frame write.</summary>
    public bool HasPendingWrite => dirty;

    public int LevelID { get => SaveData.levelID; set { SaveData.levelID = value; WriteData(); } }
    public int SpeedCardID { get => SaveData.speedCardID; set { SaveData.speedCardID = value; WriteData(); } }
    public int BoosterCardID { get => SaveData.boosterCardID; set { SaveData.boosterCardID = value; WriteData(); } }
    public bool VibrationOn { get => SaveData.vibrationOn; set { SaveData.vibrationOn = value; WriteData(); } }
    public bool SoundOn { get => SaveData.soundOn; set { SaveData.soundOn = value; WriteData(); } }
    public bool BGSoundOn { get => SaveData.bGSoundOn; set { SaveData.bGSoundOn = value; WriteData(); } }
    public float Cash { get => SaveData.cash; set { SaveData.cash = value; WriteData(); } }
    public float Diamond { get => SaveData.diamond; set { SaveData.diamond = value; WriteData(); } }
    public float SharkSpeed { get => SaveData.sharkSpeed; set { SaveData.sharkSpeed = value; WriteData(); } }
    public float BoosterValue { get => SaveData.boosterValue; set { SaveData.boosterValue = value; WriteData(); } }
    public int SharkSelectedID { get => SaveData.sharkSelectedID; set { SaveData.sharkSelectedID = value; WriteData(); } }
    public int TotalSetLevelCom { get => SaveData.totalSetLevelCom; set { SaveData.totalSetLevelCom = value; WriteData(); } }
    public int CurrentSharkSelectedID { get => SaveData.currentSharkSelectedID; set { SaveData.currentSharkSelectedID = value; WriteData(); } }
    public int SharkMultiplierUnlockID { get => SaveData.sharkMultiplierUnlockID; set { SaveData.sharkMultiplierUnlockID = value; WriteData(); } }
    public int SharkMultiplierParValue { get => SaveData.sharkMultiplierParValue; set { SaveData.sharkMultiplierParValue = value; WriteData(); } }
    public int LevelProgressioCountID { get => SaveData.levelProgressioCountID; set { SaveData.levelProgressioCountID = value; WriteData(); } }
    public int OldLevelProgressioCountID { get => SaveData.oldLevelProgressioCountID; set { SaveData.oldLevelProgressioCountID = value; WriteData(); } }

    protected override void Awake()
    {
        if (World.Get<SaveDataHandler>() is { } held && held != this && !held.SceneObject.IsDestroyPending)
        {
            Enabled = false;
            SceneObject.Destroy(gameObject);
            return;
        }
        World.Set(this);
        World.Scenes.DontDestroyOnLoad(gameObject);
        World.GetSystem<SaveWriteScheduler>().Store = this;
    }

    protected override void OnDestroy()
    {
        if (!reset && World.FindSystem<SaveWriteScheduler>()?.Store == this) FlushWrite();
    }

    protected override void OnApplicationQuit()
    {
        if (!IsDuplicate) FlushWrite();
    }

    protected override void Start()
    {
        if (IsDuplicate) return;
        if (ReadData())
        {
            SetData();
            CheckValues();
            return;
        }
        // First run, or a file we could not read (already moved aside): start from first-run
        // values and store them at once, so a launch that ends before any change keeps them.
        InitializeData();
        WriteData();
    }

    // Members the last read file had (null when none was read).
    private HashSet<string>? readMembers;

    /// <summary>Mends loaded values the game cannot use, one warning each, and stores the mended record.</summary>
    private void CheckValues()
    {
        var firstRun = new SaveData();
        FirstRunValues(firstRun);
        var faults = SaveDataCheck.Mend(SaveData, readMembers, firstRun, SaveLimits.From(World.Resources));
        foreach (var f in faults) Log.Warning($"Progress file {WordMapExtension.path}: {f}");
        if (faults.Count > 0) WriteData();
    }
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && !IsDuplicate) { WriteData(); FlushWrite(); }
    }

    /// <summary>Stores the whole record: the write happens once, at the end of this frame.</summary>
    public void WriteData()
    {
        if (!reset) dirty = true;
    }

    /// <summary>Writes a pending change now (the end of the frame, focus loss, quit).</summary>
    public void FlushWrite()
    {
        if (!dirty) return;
        dirty = false;
        try { GameFiles.WriteAtomic(WordMapExtension.path, (writer ??= new SaveDataWriter(RecordCodec.LibraryName)).Encode(SaveData)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Progress not saved to {WordMapExtension.path}: {e.Message}");
        }
    }

    public void SavingData() => WriteData();

    /// <summary>
    /// Reads the progress file (or the complete newer record a cut-short write left) into the
    /// record in memory. A file that does not hold a progress record is moved aside for
    /// inspection and false is returned; memory is kept.
    /// </summary>
    public bool ReadData()
    {
        var members = new HashSet<string>(StringComparer.Ordinal);
        var read = GameFiles.ReadRecord(WordMapExtension.path, "Progress file", bytes =>
        {
            members.Clear();
            return RecordCodec.DecodeSaveData(bytes, members);
        });
        if (read == null) return false;
        SaveData = read;
        readMembers = members;
        return true;
    }

    /// <summary>Load-time migration: the old default speed 12 becomes 13.</summary>
    public void SetData()
    {
        if (SaveData.sharkSpeed == 12f)
        {
            SaveData.sharkSpeed = 13f;
            WriteData();
        }
    }

    public void LoadData() => SetData();

    public void InitializeData()
    {
        FirstRunValues(SaveData);
        SetData();
    }

    private static void FirstRunValues(SaveData d)
    {
        d.vibrationOn = true;
        d.soundOn = true;
        d.bGSoundOn = true;
        d.levelID = 0;
        d.cash = 0;
        d.diamond = 0;
        d.sharkSpeed = 13;
        d.boosterValue = 0;
        d.sharkSelectedID = 0;
        d.currentSharkSelectedID = 0;
        d.speedCardID = 0;
        d.boosterCardID = 0;
        d.sharkMultiplierUnlockID = 0;
        d.sharkMultiplierParValue = 0;
        d.levelProgressioCountID = 10;
        d.oldLevelProgressioCountID = 0;
        d.totalSetLevelCom = 0;
    }

    /// <summary>Marks shark ID as owned; the caller writes afterwards.</summary>
    public void UpdateSaveForSharkUnlock(int ID)
    {
        var list = SaveData.sharksShopINFOs;
        if (ID < 0 || ID >= list.Count) { Log.Warning($"UpdateSaveForSharkUnlock: no shop entry {ID}"); return; }
        var e = list[ID];
        e.isUnLocked = true;
        list[ID] = e;
    }

    /// <summary>Erases all progress and restarts the game from its first scene.</summary>
    public void OnResetBot()
    {
        Time.timeScale = 1;
        // Nothing may bring the erased record back at the end of this frame.
        dirty = false;
        reset = true;
        GameFiles.Delete(WordMapExtension.path);
        GameFiles.Delete(GameConstants_Vantor.LocalGameDataPath);
        var hub = PluginManager.Instance;
        if (hub != null && !hub.IsDestroyed) SceneObject.Destroy(hub.gameObject);
        var language = World.FindObjectOfType<LanguageHandler>(true);
        if (language != null) SceneObject.Destroy(language.gameObject);
        World.Scenes.LoadScene(0);
        SceneObject.Destroy(gameObject);
        World.Clear(this);
    }
}

/// <summary>Writes the progress record once at the end of a frame in which it changed.</summary>
public sealed class SaveWriteScheduler : WorldSystem
{
    public SaveDataHandler? Store;
    /// <summary>Stopwatch ticks spent writing, so the bench can tell the disk's time from the game's.</summary>
    public long ElapsedTicks { get; private set; }

    protected override void Step(FramePhase phase)
    {
        if (phase != FramePhase.EndOfFrame || Store is not { IsDestroyed: false } s || !s.HasPendingWrite) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        s.FlushWrite();
        ElapsedTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
    }
}
