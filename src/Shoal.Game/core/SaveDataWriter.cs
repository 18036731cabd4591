using Shoal.Platform;

namespace Shoal.Game.Core;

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

    // Ids in the order the general writer hands them out: the root, the library, the shop
    // list, its backing array, then one negative id per struct slot.
    private const int RootId = 1, LibraryId = 2, ListId = 3, ArrayId = 4, FirstStructId = 5;

    private readonly NrbfBuffer buffer = new(2048);
    private readonly byte[] head, listHead, arrayType, firstStruct;

    public SaveDataWriter(string libraryName)
    {
        var b = new NrbfBuffer(512);
        string listType = Nrbf.ListTypeName(RecordCodec.ShopInfoType, libraryName);

        b.Byte(0); b.Int32(RootId); b.Int32(-1); b.Int32(1); b.Int32(0);
        b.Byte(BinaryLibrary); b.Int32(LibraryId); b.Raw(NrbfBuffer.Text(libraryName));
        b.Byte(ClassWithMembersAndTypes); b.Int32(RootId); b.Raw(NrbfBuffer.Text(RecordCodec.SaveDataType));
        b.Int32(SaveFields.Root.Length);
        foreach (var f in SaveFields.Root) b.Raw(NrbfBuffer.Text(f.Name));
        foreach (var f in SaveFields.Root) b.Byte(f.Prim == SaveFields.List ? SystemClass : Primitive);
        foreach (var f in SaveFields.Root)
            if (f.Prim == SaveFields.List) b.Raw(NrbfBuffer.Text(listType)); else b.Byte(f.Prim);
        b.Int32(LibraryId);
        head = b.Written.ToArray();

        b.Reset();
        b.Byte(SystemClassWithMembersAndTypes); b.Int32(ListId); b.Raw(NrbfBuffer.Text(listType));
        b.Int32(3); b.Raw(NrbfBuffer.Text("_items")); b.Raw(NrbfBuffer.Text("_size")); b.Raw(NrbfBuffer.Text("_version"));
        b.Byte(Class); b.Byte(Primitive); b.Byte(Primitive);
        b.Raw(NrbfBuffer.Text(RecordCodec.ShopInfoType + "[]")); b.Int32(LibraryId);
        b.Byte(SaveFields.Int32); b.Byte(SaveFields.Int32);
        b.Byte(MemberReference); b.Int32(ArrayId);
        listHead = b.Written.ToArray();

        b.Reset();
        b.Byte(Class); b.Raw(NrbfBuffer.Text(RecordCodec.ShopInfoType)); b.Int32(LibraryId);
        arrayType = b.Written.ToArray();

        b.Reset();
        b.Raw(NrbfBuffer.Text(RecordCodec.ShopInfoType)); b.Int32(SaveFields.Shop.Length);
        foreach (var (name, _, _) in SaveFields.Shop) b.Raw(NrbfBuffer.Text(name));
        foreach (var _ in SaveFields.Shop) b.Byte(Primitive);
        foreach (var _ in SaveFields.Shop) b.Byte(SaveFields.Boolean);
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
        foreach (var f in SaveFields.Root) f.Write(b, d);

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
            foreach (var (_, get, _) in SaveFields.Shop) b.Boolean(get(s));
        }
        b.Byte(MessageEnd);
        return b.Written;
    }
}
