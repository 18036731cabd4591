using Shoal.Platform;

namespace Shoal.Game.Core;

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
        {
            var members = new List<NrbfMember>(SaveFields.Shop.Length);
            foreach (var (name, get, _) in SaveFields.Shop) members.Add(new(name, get(s)));
            shop.Items.Add(new NrbfObject(ShopInfoType, members));
        }
        var root = new NrbfObject(SaveDataType, SaveFields.Root.Select(f => f.Member(d, shop)).ToList());
        return Nrbf.Write(root, LibraryName);
    }

    public static SaveData DecodeSaveData(byte[] bytes) => DecodeSaveData(bytes, null);

    /// <summary>Decodes a progress record; <paramref name="present"/>, when given, receives the names of the members the file has.</summary>
    public static SaveData DecodeSaveData(byte[] bytes, ICollection<string>? present)
    {
        var root = ReadRoot(bytes, SaveDataType);
        var d = new SaveData();
        if (present != null) foreach (var m in root.Members) present.Add(m.Name);
        SaveFields.ReadAll(d, root.Members);
        return d;
    }

    public static byte[] Encode(GameData g)
    {
        var root = new NrbfObject(GameDataType, SaveFields.Game.Select(f => new NrbfMember(f.name, f.get(g))).ToList());
        return Nrbf.Write(root, LibraryName);
    }

    public static GameData DecodeGameData(byte[] bytes)
    {
        var root = ReadRoot(bytes, GameDataType);
        var g = new GameData();
        SaveFields.ReadAll(g, root.Members);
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

    // Records written by other tools may carry a namespace.
    private static string ShortName(string typeName)
    {
        int dot = typeName.LastIndexOf('.');
        return dot >= 0 ? typeName[(dot + 1)..] : typeName;
    }
}
