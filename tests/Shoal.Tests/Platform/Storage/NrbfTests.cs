/*
 * Checks Nrbf.Write and Nrbf.Read, which turn NrbfObject trees into the binary serializer's record
 * stream and back. Written bytes are judged in three ways: the platform's NrbfDecoder reads them,
 * hand-built byte sequences are compared with them, and Nrbf.Read must return what the writer was
 * given. Damaged streams and a root that is no class must end in NrbfFormatException. The
 * hand-built layouts fix object ids and record order as well as values, so a change in the
 * writer's numbering breaks them even if the result still decodes.
 */
using System.Formats.Nrbf;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Storage;

public class NrbfTests
{
    private const string Lib = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private static readonly string[] Flags = { "isUnLocked", "isDiamond", "isCoins", "isVIP", "isLevelReward", "inCash" };

    /// <summary>
    /// Values are matched with Flags by position, so v needs at least six entries; a shorter array
    /// fails at v[i].
    /// </summary>
    private static NrbfObject Info(params bool[] v)
    {
        var o = new NrbfObject("SharksShopSaveingINFO");
        for (int i = 0; i < 6; i++) o.Add(Flags[i], v[i]);
        return o;
    }

    /// <summary>
    /// isCoins is true in every item, which lets a test tell a real item from a zeroed spare slot.
    /// The other flags mark single items: 0 is unlocked, 1 is diamond, 2 is level reward.
    /// </summary>
    private static NrbfObject Sample(int shops = 3) => new NrbfObject("SaveData")
        .Add("vibrationOn", true)
        .Add("levelID", 7)
        .Add("cash", 12.5f)
        .Add("sharksShopINFOs", new NrbfList("SharksShopSaveingINFO", true,
            Enumerable.Range(0, shops).Select(i => Info(i == 0, i == 1, true, false, i == 2, false)).ToList()))
        .Add("sharkSelectedID", 2);

    [Fact]
    public void Official_decoder_reads_our_record_with_names_order_and_values()
    {
        var bytes = Nrbf.Write(Sample(), Lib);
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));

        Assert.Equal("SaveData", root.TypeName.FullName);
        Assert.Equal(Lib, root.TypeName.AssemblyName!.FullName);
        Assert.Equal(new[] { "vibrationOn", "levelID", "cash", "sharksShopINFOs", "sharkSelectedID" }, root.MemberNames);
        Assert.True(root.GetBoolean("vibrationOn"));
        Assert.Equal(7, root.GetInt32("levelID"));
        Assert.Equal(12.5f, root.GetSingle("cash"));
        Assert.Equal(2, root.GetInt32("sharkSelectedID"));

        var list = root.GetClassRecord("sharksShopINFOs")!;
        Assert.Equal($"System.Collections.Generic.List`1[[SharksShopSaveingINFO, {Lib}]]", list.TypeName.FullName);
        Assert.Equal(3, list.GetInt32("_size"));
        var items = ((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray();
        Assert.Equal(4, items.Length); // a List's capacity: 4 for three items
        var second = (ClassRecord)items[1]!;
        Assert.Equal(Flags, second.MemberNames);
        Assert.False(second.GetBoolean("isUnLocked"));
        Assert.True(second.GetBoolean("isDiamond"));
        Assert.True(second.GetBoolean("isCoins"));
        Assert.False(((ClassRecord)items[3]!).GetBoolean("isCoins")); // spare slot: a default struct
    }
}

public class NrbfLayoutTests
{
    private const string Lib = "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    // The layout transcribed record by record, independently of the writer.
    private static byte[] Expected(Action<BinaryWriter> body)
    {
        var ms = new MemoryStream();
        // Disposing the writer flushes it before the bytes are taken; ToArray still works on a
        // closed MemoryStream.
        using (var w = new BinaryWriter(ms)) body(w);
        return ms.ToArray();
    }

    /// <summary>
    /// BinaryWriter puts a length prefix before the UTF-8 bytes of a string, the same form the
    /// record stream uses for names.
    /// </summary>
    private static void Names(BinaryWriter w, params string[] names) { foreach (var n in names) w.Write(n); }

    [Fact]
    public void Struct_list_record_matches_the_serializer_layout_byte_for_byte()
    {
        var info = new NrbfObject("Info");
        foreach (var (n, v) in new[] { ("a", true), ("b", false), ("c", true), ("d", false), ("e", false), ("f", true) }) info.Add(n, v);
        var root = new NrbfObject("Rec").Add("flag", true).Add("n", 5).Add("x", 1.5f)
            .Add("list", new NrbfList("Info", true, new List<NrbfObject> { info }));
        string listName = $"System.Collections.Generic.List`1[[Info, {Lib}]]";

        var expected = Expected(w =>
        {
            // Stream header: record type 0, root id 1, header id -1, then format version 1 and 0.
            w.Write((byte)0x00); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            // The library gets id 2, and the records below refer to it by that number.
            w.Write((byte)0x0C); w.Write(2); w.Write(Lib);
            w.Write((byte)0x05); w.Write(1); w.Write("Rec"); w.Write(4); Names(w, "flag", "n", "x", "list");
            // One type code per member comes first (0 primitive, 3 system class), then the details
            // in the same order: 1 bool, 8 int, 11 float, and the list's name. The closing 2 is
            // the library of Rec itself.
            w.Write(new byte[] { 0, 0, 0, 3 }); w.Write(new byte[] { 1, 8, 11 }); w.Write(listName); w.Write(2);
            // Primitive values stand inline, while the list is a reference (9) to object 3, which
            // follows the root.
            w.Write(true); w.Write(5); w.Write(1.5f); w.Write((byte)0x09); w.Write(3);
            // The list is a system class (record 4), so no library id closes its member types.
            w.Write((byte)0x04); w.Write(3); w.Write(listName); w.Write(3); Names(w, "_items", "_size", "_version");
            // _items is an array of a library class, so its name and library id 2 come before the
            // two int codes.
            w.Write(new byte[] { 4, 0, 0 }); w.Write("Info[]"); w.Write(2); w.Write(new byte[] { 8, 8 });
            w.Write((byte)0x09); w.Write(4); w.Write(1); w.Write(1);
            // The struct array uses the general array record: id 4, single-dimensional, rank 1,
            // length 4. That length is the capacity, so one item leaves three slots to fill.
            w.Write((byte)0x07); w.Write(4); w.Write((byte)0); w.Write(1); w.Write(4); w.Write((byte)4); w.Write("Info"); w.Write(2);
            // Structs stand inline in the array under negative ids. The first carries the full
            // member description, six primitives that are all bool, and later ones refer to it.
            w.Write((byte)0x05); w.Write(-5); w.Write("Info"); w.Write(6); Names(w, "a", "b", "c", "d", "e", "f");
            w.Write(new byte[6]); w.Write(new byte[] { 1, 1, 1, 1, 1, 1 }); w.Write(2);
            w.Write(new byte[] { 1, 0, 1, 0, 0, 1 });
            // Spare slots hold default structs, not nulls. Each is a short class record (1) that
            // points back to -5 for its members, followed by six false bytes.
            foreach (int id in new[] { -6, -7, -8 }) { w.Write((byte)0x01); w.Write(id); w.Write(-5); w.Write(new byte[6]); }
            w.Write((byte)0x0B);
        });

        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(Nrbf.Write(root, Lib)));
    }

    [Fact]
    public void String_list_uses_a_string_array_with_null_runs_and_reads_back()
    {
        var root = new NrbfObject("GameData").Add("isRated", false)
            .Add("miniMoregames", NrbfList.OfStrings(new[] { "com.a", "com.b" }))
            .Add("miniMoregamesVersion", 3);
        string listName = "System.Collections.Generic.List`1[[System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";

        var expected = Expected(w =>
        {
            w.Write((byte)0x00); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            w.Write((byte)0x0C); w.Write(2); w.Write(Lib);
            w.Write((byte)0x05); w.Write(1); w.Write("GameData"); w.Write(3); Names(w, "isRated", "miniMoregames", "miniMoregamesVersion");
            w.Write(new byte[] { 0, 3, 0 }); w.Write((byte)1); w.Write(listName); w.Write((byte)8); w.Write(2);
            w.Write(false); w.Write((byte)0x09); w.Write(3); w.Write(3);
            w.Write((byte)0x04); w.Write(3); w.Write(listName); w.Write(3); Names(w, "_items", "_size", "_version");
            // The string array code (6) needs no name or library, so the two int codes follow at
            // once.
            w.Write(new byte[] { 6, 0, 0, 8, 8 });
            w.Write((byte)0x09); w.Write(4); w.Write(2); w.Write(2);
            // Strings have their own array record: id 4 and length 4, the capacity for two
            // strings.
            w.Write((byte)0x11); w.Write(4); w.Write(4);
            w.Write((byte)0x06); w.Write(5); w.Write("com.a");
            w.Write((byte)0x06); w.Write(6); w.Write("com.b");
            // One record covers both empty slots: 4 - 2 = 2 nulls.
            w.Write((byte)0x0D); w.Write((byte)2);
            w.Write((byte)0x0B);
        });
        var bytes = Nrbf.Write(root, Lib);
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(bytes));

        var back = Nrbf.Read(bytes, "GameData.dat");
        Assert.Equal("GameData", back.TypeName);
        Assert.Equal(new[] { "isRated", "miniMoregames", "miniMoregamesVersion" }, back.Members.Select(m => m.Name));
        var list = back.Get<NrbfList>("miniMoregames");
        Assert.Equal(new[] { "com.a", "com.b" }, list.Strings);
        Assert.Equal(4, list.Capacity);
        Assert.Equal(3, back.Get<int>("miniMoregamesVersion"));
    }

    [Fact]
    public void Reader_round_trips_values_with_their_exact_types_and_typed_nulls()
    {
        var info = new NrbfObject("Info").Add("a", true).Add("b", false);
        var root = new NrbfObject("Rec").Add("on", true).Add("n", -3).Add("x", 0.25f).Add("d", 2.5d).Add("s", "héllo")
            .Add("none", NrbfNull.StringList)
            .Add("list", new NrbfList("Info", true, new List<NrbfObject> { info, info, info, info, info }));

        var back = Nrbf.Read(Nrbf.Write(root, Lib));

        // The first six members are plain values and a typed null, which reads back as null; the
        // list is checked apart.
        Assert.Equal(new object?[] { true, -3, 0.25f, 2.5d, "héllo", null }, back.Members.Take(6).Select(m => m.Value));
        var list = back.Get<NrbfList>("list");
        Assert.Equal(5, list.Items.Count);
        // Five items outgrow a capacity of 4, and doubling gives 8, as in a List.
        Assert.Equal(8, list.Capacity);
        Assert.Equal(new object?[] { true, false }, list.Items[4].Members.Select(m => m.Value));
        Assert.Throws<NrbfFormatException>(() => back.Get<float>("n")); // an int is not read as a float
    }

    public static TheoryData<string, byte[]> Broken()
    {
        // The damaged cases are derived from one good stream. Its header takes 1 + 4 * 4 = 17
        // bytes, so a cut after ten ends inside the header.
        var good = Nrbf.Write(new NrbfObject("Rec").Add("n", 1).Add("list", NrbfList.OfStrings(new[] { "a" })), Lib);
        var flipped = (byte[])good.Clone();
        flipped[good.Length - 1] = 0x33; // MessageEnd replaced by an unknown record type
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "truncated header", good[..10] },
            { "truncated middle", good[..(good.Length / 2)] },
            { "missing end", good[..^1] },
            { "unknown record", flipped },
            { "text", "{\"levelID\": 3}"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void Damaged_bytes_give_a_format_error_naming_the_file(string what, byte[] bytes)
    {
        var e = Assert.Throws<NrbfFormatException>(() => Nrbf.Read(bytes, "GameSaveData.kb"));
        Assert.StartsWith("GameSaveData.kb: ", e.Message);
        _ = what; // names the case in the test list
    }

    [Fact]
    public void A_root_that_is_not_a_class_is_refused()
    {
        // A lone string record is a valid payload but not a save record.
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, true))
        {
            // Root id 1 names the string record that follows, so the stream resolves fully and the
            // refusal comes from the check on the root's kind.
            w.Write((byte)0); w.Write(1); w.Write(-1); w.Write(1); w.Write(0);
            w.Write((byte)6); w.Write(1); w.Write("hi");
            w.Write((byte)11);
        }
        var e = Assert.Throws<NrbfFormatException>(() => Nrbf.Read(ms.ToArray(), "GameData.dat"));
        Assert.Contains("not a class record", e.Message);
    }
}

public class NrbfClassListTests
{
    [Fact]
    public void A_list_of_class_items_with_spare_slots_decodes()
    {
        var item = new NrbfObject("Entry").Add("name", "a").Add("n", 1);
        // Two items in a capacity of 300 leave 298 empty slots, more than the one-byte count of a
        // short null run can hold (255), so one such run cannot cover them.
        var root = new NrbfObject("Rec").Add("list", new NrbfList("Entry", false, new List<NrbfObject> { item, item }) { Capacity = 300 });
        var back = Nrbf.Read(Nrbf.Write(root));
        var list = back.Get<NrbfList>("list");
        Assert.Equal(300, list.Capacity);
        Assert.Equal(new object?[] { "a", 1 }, list.Items[1].Members.Select(m => m.Value));
    }
}
