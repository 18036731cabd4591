using Shoal.Platform;

namespace Shoal.Game;

/// <summary>Thrown when a file does not hold the record it should.</summary>
public sealed class RecordFormatException : Exception
{
    public RecordFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The two records as MS-NRBF: one class record named after the record type whose members
/// are its fields, by name, in declared order; the shop list as a list of structs.
/// </summary>
internal static class RecordCodec
{
    public const string SaveDataType = "SaveData";
    public const string GameDataType = "GameData";
    public const string ShopInfoType = "SharksShopSaveingINFO";
    public static string LibraryName => typeof(SaveData).Assembly.FullName ?? "Shoal.Game";

    public static byte[] Encode(SaveData d)
    {
        // An emptied list keeps its capacity, but spare slots need an element to take their
        // layout from; an empty array is as valid and reads back the same.
        int capacity = d.sharksShopINFOs.Count == 0 ? 0 : d.sharksShopINFOs.Capacity;
        var shop = new NrbfList(ShopInfoType, elementsAreStructs: true, capacity: capacity);
        foreach (var s in d.sharksShopINFOs)
            shop.Items.Add(new NrbfObject(ShopInfoType, new List<NrbfMember>
                {
                    new("isUnLocked", s.isUnLocked), new("isDiamond", s.isDiamond), new("isCoins", s.isCoins),
                    new("isVIP", s.isVIP), new("isLevelReward", s.isLevelReward), new("inCash", s.inCash),
                }));
        var root = new NrbfObject(SaveDataType, new List<NrbfMember>
            {
                new("vibrationOn", d.vibrationOn), new("soundOn", d.soundOn), new("bGSoundOn", d.bGSoundOn),
                new("levelID", d.levelID), new("cash", d.cash), new("diamond", d.diamond),
                new("sharkSpeed", d.sharkSpeed), new("boosterValue", d.boosterValue),
                new("sharksShopINFOs", shop),
                new("sharkSelectedID", d.sharkSelectedID), new("currentSharkSelectedID", d.currentSharkSelectedID),
                new("speedCardID", d.speedCardID), new("boosterCardID", d.boosterCardID),
                new("sharkMultiplierUnlockID", d.sharkMultiplierUnlockID), new("sharkMultiplierParValue", d.sharkMultiplierParValue),
                new("levelProgressioCountID", d.levelProgressioCountID), new("oldLevelProgressioCountID", d.oldLevelProgressioCountID),
                new("totalSetLevelCom", d.totalSetLevelCom),
            });
        return Nrbf.Write(root, LibraryName);
    }

    public static SaveData DecodeSaveData(byte[] bytes) => DecodeSaveData(bytes, null);

    /// <summary>Decodes a progress record; <paramref name="present"/>, when given, receives the names of the members the file has.</summary>
    public static SaveData DecodeSaveData(byte[] bytes, ICollection<string>? present)
    {
        var root = ReadRoot(bytes, SaveDataType);
        var d = new SaveData();
        foreach (var m in root.Members)
        {
            present?.Add(m.Name);
            switch (m.Name)
            {
                case "vibrationOn": d.vibrationOn = Bool(m); break;
                case "soundOn": d.soundOn = Bool(m); break;
                case "bGSoundOn": d.bGSoundOn = Bool(m); break;
                case "levelID": d.levelID = Int(m); break;
                case "cash": d.cash = Float(m); break;
                case "diamond": d.diamond = Float(m); break;
                case "sharkSpeed": d.sharkSpeed = Float(m); break;
                case "boosterValue": d.boosterValue = Float(m); break;
                case "sharksShopINFOs": d.sharksShopINFOs = Shop(m); break;
                case "sharkSelectedID": d.sharkSelectedID = Int(m); break;
                case "currentSharkSelectedID": d.currentSharkSelectedID = Int(m); break;
                case "speedCardID": d.speedCardID = Int(m); break;
                case "boosterCardID": d.boosterCardID = Int(m); break;
                case "sharkMultiplierUnlockID": d.sharkMultiplierUnlockID = Int(m); break;
                case "sharkMultiplierParValue": d.sharkMultiplierParValue = Int(m); break;
                case "levelProgressioCountID": d.levelProgressioCountID = Int(m); break;
                case "oldLevelProgressioCountID": d.oldLevelProgressioCountID = Int(m); break;
                case "totalSetLevelCom": d.totalSetLevelCom = Int(m); break;
            }
        }
        return d;
    }

    public static byte[] Encode(GameData g)
    {
        object list = g.miniMoregames == null ? NrbfNull.StringList : NrbfList.OfStrings(g.miniMoregames, g.miniMoregames.Capacity);
        var root = new NrbfObject(GameDataType, new List<NrbfMember>
        {
            new("isRated", g.isRated), new("miniMoregames", list), new("miniMoregamesVersion", g.miniMoregamesVersion),
        });
        return Nrbf.Write(root, LibraryName);
    }

    public static GameData DecodeGameData(byte[] bytes)
    {
        var root = ReadRoot(bytes, GameDataType);
        var g = new GameData();
        foreach (var m in root.Members)
        {
            switch (m.Name)
            {
                case "isRated": g.isRated = Bool(m); break;
                case "miniMoregamesVersion": g.miniMoregamesVersion = Int(m); break;
                case "miniMoregames":
                    g.miniMoregames = m.Value switch
                    {
                        null or NrbfNull => null,
                        NrbfList l => new List<string>(l.Strings ?? new List<string>()),
                        _ => throw Bad(m),
                    };
                    break;
            }
        }
        return g;
    }

    private static NrbfObject ReadRoot(byte[] bytes, string type)
    {
        NrbfObject root;
        try { root = Nrbf.Read(bytes); }
        catch (NrbfFormatException e) { throw new RecordFormatException($"not an MS-NRBF stream ({e.Message})", e); }
        if (ShortName(root.TypeName) != type) throw new RecordFormatException($"holds a '{root.TypeName}' record, not '{type}'");
        return root;
    }

    private static List<SharksShopSaveingINFO> Shop(NrbfMember m)
    {
        var list = new List<SharksShopSaveingINFO>();
        if (m.Value is null or NrbfNull) return list;
        if (m.Value is not NrbfList l) throw Bad(m);
        foreach (var item in l.Items)
        {
            var s = new SharksShopSaveingINFO();
            foreach (var f in item.Members)
            {
                switch (f.Name)
                {
                    case "isUnLocked": s.isUnLocked = Bool(f); break;
                    case "isDiamond": s.isDiamond = Bool(f); break;
                    case "isCoins": s.isCoins = Bool(f); break;
                    case "isVIP": s.isVIP = Bool(f); break;
                    case "isLevelReward": s.isLevelReward = Bool(f); break;
                    case "inCash": s.inCash = Bool(f); break;
                }
            }
            list.Add(s);
        }
        return list;
    }

    private static bool Bool(NrbfMember m) => m.Value is bool b ? b : throw Bad(m);
    private static int Int(NrbfMember m) => m.Value is int i ? i : throw Bad(m);
    private static float Float(NrbfMember m) => m.Value switch { float f => f, double d => (float)d, _ => throw Bad(m) };
    private static RecordFormatException Bad(NrbfMember m) => new($"member '{m.Name}' has the wrong type ({m.Value?.GetType().Name ?? "null"})");

    // Records written by other tools may carry a namespace.
    private static string ShortName(string typeName)
    {
        int dot = typeName.LastIndexOf('.');
        return dot >= 0 ? typeName[(dot + 1)..] : typeName;
    }
}
