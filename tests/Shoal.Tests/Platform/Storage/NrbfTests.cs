using System.Formats.Nrbf;
using Shoal.Platform;

namespace Shoal.Tests.Platform.Storage;

public class NrbfTests
{
    private const string Lib = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private static readonly string[] Flags = { "isUnLocked", "isDiamond", "isCoins", "isVIP", "isLevelReward", "inCash" };

    private static NrbfObject Info(params bool[] v)
    {
        var o = new NrbfObject("SharksShopSaveingINFO");
        for (int i = 0; i < 6; i++) o.Add(Flags[i], v[i]);
        return o;
    }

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
