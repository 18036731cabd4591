using Shoal.Platform;

namespace Shoal.Game;

/// <summary>
/// Writes the progress record into one reused buffer, byte for byte as
/// <see cref="RecordCodec.Encode(SaveData)"/> lays it out: the record is written whole on
/// every coin, so the fixed parts (header, library, member names and types) are encoded once
/// and each write only adds the values. Once the buffer has grown, a write allocates nothing.
/// </summary>
internal sealed class SaveDataWriter
{
    // Record kinds, member kinds and primitive kinds of MS-NRBF, as the general writer uses them.
    private const byte ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryArray = 7, MemberReference = 9, MessageEnd = 11, BinaryLibrary = 12;
    private const byte Primitive = 0, SystemClass = 3, Class = 4;
    private const byte Boolean = 1, Int32 = 8, Single = 11;

    // Ids in the order the general writer hands them out: the root, the library, the shop
    // list, its backing array, then one negative id per struct slot.
    private const int RootId = 1, LibraryId = 2, ListId = 3, ArrayId = 4, FirstStructId = 5;

    private static readonly (string name, byte prim)[] RootMembers =
    {
        ("vibrationOn", Boolean), ("soundOn", Boolean), ("bGSoundOn", Boolean), ("levelID", Int32),
        ("cash", Single), ("diamond", Single), ("sharkSpeed", Single), ("boosterValue", Single),
        ("sharksShopINFOs", 0),
        ("sharkSelectedID", Int32), ("currentSharkSelectedID", Int32), ("speedCardID", Int32), ("boosterCardID", Int32),
        ("sharkMultiplierUnlockID", Int32), ("sharkMultiplierParValue", Int32), ("levelProgressioCountID", Int32),
        ("oldLevelProgressioCountID", Int32), ("totalSetLevelCom", Int32),
    };

    private static readonly string[] ShopMembers = { "isUnLocked", "isDiamond", "isCoins", "isVIP", "isLevelReward", "inCash" };

    private readonly NrbfBuffer buffer = new(2048);
    private readonly byte[] head, listHead, arrayType, firstStruct;

    public SaveDataWriter(string libraryName)
    {
        var b = new NrbfBuffer(512);
        string listType = Nrbf.ListTypeName(RecordCodec.ShopInfoType, libraryName);

        b.Byte(0); b.Int32(RootId); b.Int32(-1); b.Int32(1); b.Int32(0);
        b.Byte(BinaryLibrary); b.Int32(LibraryId); b.Raw(NrbfBuffer.Text(libraryName));
        b.Byte(ClassWithMembersAndTypes); b.Int32(RootId); b.Raw(NrbfBuffer.Text(RecordCodec.SaveDataType));
        b.Int32(RootMembers.Length);
        foreach (var (name, _) in RootMembers) b.Raw(NrbfBuffer.Text(name));
        foreach (var (_, prim) in RootMembers) b.Byte(prim == 0 ? SystemClass : Primitive);
        foreach (var (_, prim) in RootMembers)
            if (prim == 0) b.Raw(NrbfBuffer.Text(listType)); else b.Byte(prim);
        b.Int32(LibraryId);
        head = b.Written.ToArray();

        b.Reset();
        b.Byte(SystemClassWithMembersAndTypes); b.Int32(ListId); b.Raw(NrbfBuffer.Text(listType));
        b.Int32(3); b.Raw(NrbfBuffer.Text("_items")); b.Raw(NrbfBuffer.Text("_size")); b.Raw(NrbfBuffer.Text("_version"));
        b.Byte(Class); b.Byte(Primitive); b.Byte(Primitive);
        b.Raw(NrbfBuffer.Text(RecordCodec.ShopInfoType + "[]")); b.Int32(LibraryId);
        b.Byte(Int32); b.Byte(Int32);
        b.Byte(MemberReference); b.Int32(ArrayId);
        listHead = b.Written.ToArray();

        b.Reset();
        b.Byte(Class); b.Raw(NrbfBuffer.Text(RecordCodec.ShopInfoType)); b.Int32(LibraryId);
        arrayType = b.Written.ToArray();

        b.Reset();
        b.Raw(NrbfBuffer.Text(RecordCodec.ShopInfoType)); b.Int32(ShopMembers.Length);
        foreach (var name in ShopMembers) b.Raw(NrbfBuffer.Text(name));
        foreach (var _ in ShopMembers) b.Byte(Primitive);
        foreach (var _ in ShopMembers) b.Byte(Boolean);
        b.Int32(LibraryId);
        firstStruct = b.Written.ToArray();
    }

    /// <summary>The encoded record; valid until the next call.</summary>
    public ReadOnlySpan<byte> Encode(SaveData d)
    {
        var shop = d.sharksShopINFOs;
        int count = shop.Count, capacity = count == 0 ? 0 : Math.Max(shop.Capacity, count);

        var b = buffer;
        b.Reset();
        b.Raw(head);
        b.Boolean(d.vibrationOn); b.Boolean(d.soundOn); b.Boolean(d.bGSoundOn); b.Int32(d.levelID);
        b.Single(d.cash); b.Single(d.diamond); b.Single(d.sharkSpeed); b.Single(d.boosterValue);
        b.Byte(MemberReference); b.Int32(ListId);
        b.Int32(d.sharkSelectedID); b.Int32(d.currentSharkSelectedID); b.Int32(d.speedCardID); b.Int32(d.boosterCardID);
        b.Int32(d.sharkMultiplierUnlockID); b.Int32(d.sharkMultiplierParValue); b.Int32(d.levelProgressioCountID);
        b.Int32(d.oldLevelProgressioCountID); b.Int32(d.totalSetLevelCom);

        b.Raw(listHead);
        b.Int32(count);
        b.Int32(count); // _version

        b.Byte(BinaryArray); b.Int32(ArrayId); b.Byte(0); b.Int32(1); b.Int32(capacity);
        b.Raw(arrayType);
        for (int i = 0; i < capacity; i++)
        {
            int id = -(FirstStructId + i);
            if (i == 0) { b.Byte(ClassWithMembersAndTypes); b.Int32(id); b.Raw(firstStruct); }
            else { b.Byte(ClassWithId); b.Int32(id); b.Int32(-FirstStructId); }
            var s = i < count ? shop[i] : default;
            b.Boolean(s.isUnLocked); b.Boolean(s.isDiamond); b.Boolean(s.isCoins);
            b.Boolean(s.isVIP); b.Boolean(s.isLevelReward); b.Boolean(s.inCash);
        }
        b.Byte(MessageEnd);
        return b.Written;
    }
}
