using Shoal.Platform;

namespace Shoal.Game.Core;

/// <summary>Holds the services record (rated flag, cross-promotion list) in "GameData.dat".</summary>
public sealed class GameDataHandler : Component
{
    public static GameDataHandler? Instance => World.CurrentOrNull?.Get<GameDataHandler>();
    /// <summary>The services record; null until loaded at the first frame.</summary>
    public GameData? GameData;
    public SharkShopData? _sharkShopData;
    public const int thisUpdateac = 11;

    protected override void Awake() => World.Set(this);

    protected override void Start()
    {
        if (GameData == null) NoInternetLoadGameData();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CheckInItSave();
    }

    /// <summary>Loads the services record, or creates a fresh one when there is none to read.</summary>
    public void NoInternetLoadGameData()
    {
        var path = GameConstants_Vantor.LocalGameDataPath;
        var read = ReadRecord(path);
        if (read == null)
        {
            InitGameData();
            return;
        }
        GameData = read;
        // A progress file lost on its own (or a larger catalogue) must not leave the shop short.
        CompleteShopList();
        CheckInItSave();
    }

    /// <summary>The services record in the file as text (the cloud copy's JSON), or "" when there is none.</summary>
    // Offered with the design's names; nothing calls it.
    public string getLocalGameData(string filepath)
    {
        var g = ReadRecord(filepath);
        return g == null ? "" : GameDataJson.ToJson(g);
    }

    /// <summary>Writes the record to the file, once a services record is loaded; otherwise nothing.</summary>
    public void SetLocalData(string filePath, GameData gameData)
    {
        if (GameData == null || gameData == null) return;
        try { GameFiles.WriteAtomic(filePath, RecordCodec.Encode(gameData)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Services record not saved to {filePath}: {e.Message}");
        }
    }

    public void InitGameData()
    {
        GameData = new GameData { isRated = false, miniMoregames = null, miniMoregamesVersion = 0 };
        CompleteShopList();
        SetLocalData(GameConstants_Vantor.LocalGameDataPath, GameData);
    }

    /// <summary>The player has rated the game: both rate prompts stop, and the record is written at once.</summary>
    public void SetRated()
    {
        if (GameData == null) return;
        GameData.isRated = true;
        Prefs.SetInt(GameConstants_Vantor.RATED, 1);
        Prefs.Save();
        CheckInItSave();
        GooglePlayGamesHandler.Instance?.OnLocalRecordChanged();
        GameTrace.Emit("rated", "saved", File.Exists(GameConstants_Vantor.LocalGameDataPath));
    }

    public void CheckInItSave()
    {
        if (GameData != null) SetLocalData(GameConstants_Vantor.LocalGameDataPath, GameData);
    }

    /// <summary>Appends the catalogue entries from index K on, K being the entries the progress record has.</summary>
    private void CompleteShopList()
    {
        var store = SaveDataHandler.Instance;
        if (store == null) { Log.Warning("GameDataHandler: no progress store to complete the shop list of"); return; }
        var list = store.SaveData.sharksShopINFOs;
        int k = list.Count;
        Log.Info("_____________________________________________________________sharksShopINFOs" + k);
        var catalogue = _sharkShopData?.sharksShopSaveingINFO;
        if (catalogue == null) return;
        for (int i = k; i < catalogue.Count; i++) list.Add(catalogue[i]);
        if (catalogue.Count > k) store.WriteData();
    }

    // A broken record is kept aside, as the progress file is, and a fresh one takes its place.
    private static GameData? ReadRecord(string path) => GameFiles.ReadRecord(path, "Services record", RecordCodec.DecodeGameData);
}
