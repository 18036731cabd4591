/*
 * Holds the in-memory records that RecordCodec turns to and from bytes; a new progress field also
 * needs its entry in SaveFields, FirstRunValues and SaveDataCheck to be stored, initialised and
 * mended.
 */
namespace Shoal.Game.Core;

/// <summary>One shark's shop state.</summary>
public struct SharksShopSaveingINFO
{
    public bool isUnLocked;
    public bool isDiamond;
    public bool isCoins;
    public bool isVIP;
    public bool isLevelReward;
    public bool inCash;

    public SharksShopSaveingINFO(bool isUnLocked, bool isDiamond, bool isCoins, bool isVIP, bool isLevelReward, bool inCash)
    {
        this.isUnLocked = isUnLocked; this.isDiamond = isDiamond; this.isCoins = isCoins;
        this.isVIP = isVIP; this.isLevelReward = isLevelReward; this.inCash = inCash;
    }
}

/// <summary>The progress record, written whole to "GameSaveData.kb" on every change.</summary>
public sealed class SaveData
{
    public bool vibrationOn = true;
    public bool soundOn = true;
    public bool bGSoundOn = true;
    public int levelID;
    public float cash;
    public float diamond;
    /// <summary>
    /// Stays 0 until FirstRunValues or a read fills it; Mend resets a value below 1 to the speed of
    /// the card in speedCardID.
    /// </summary>
    public float sharkSpeed;
    public float boosterValue;
    /// <summary>
    /// Indexing yields a struct copy, so an edited entry must be assigned back.
    /// </summary>
    public List<SharksShopSaveingINFO> sharksShopINFOs = new();
    public int sharkSelectedID;
    public int currentSharkSelectedID;
    public int speedCardID;
    public int boosterCardID;
    /// <summary>
    /// May equal the number of shark kinds, while the selected ids stop one lower.
    /// </summary>
    public int sharkMultiplierUnlockID;
    public int sharkMultiplierParValue;
    /// <summary>
    /// A first run starts this at 10, not 0.
    /// </summary>
    public int levelProgressioCountID;
    public int oldLevelProgressioCountID;
    public int totalSetLevelCom;
}

/// <summary>The services record, written whole to "GameData.dat".</summary>
public sealed class GameData
{
    public bool isRated;
    public List<string>? miniMoregames;
    public int miniMoregamesVersion;
}
