using Shoal.Platform;

namespace Shoal.Game.Core;

/// <summary>
/// The members of the progress record, listed once, in file order. The general encoder, the
/// reused-buffer writer and the decoder all walk this table, so a field added here is written
/// and read everywhere. The services record's members are listed the same way (<see cref="Game"/>).
/// </summary>
internal static class SaveFields
{
    // Primitive kinds of MS-NRBF; 0 marks the shop list, which is no primitive.
    internal const byte Boolean = 1, Int32 = 8, Single = 11, List = 0;

    internal abstract class Field
    {
        protected Field(string name, byte prim) { Name = name; Prim = prim; }
        public string Name { get; }
        public byte Prim { get; }
        /// <summary>The member for the general encoder; <paramref name="shop"/> is the encoded shop list.</summary>
        public abstract NrbfMember Member(SaveData d, object shop);
        /// <summary>The value alone, for the reused-buffer writer.</summary>
        public abstract void Write(NrbfBuffer b, SaveData d);
        public abstract void Read(SaveData d, NrbfMember m);
    }

    private sealed class Value<T>(string name, byte prim, Func<SaveData, T> get, Action<SaveData, T> set, Func<NrbfMember, T> read, Action<NrbfBuffer, T> write)
        : Field(name, prim)
    {
        public override NrbfMember Member(SaveData d, object shop) => new(Name, get(d));
        public override void Write(NrbfBuffer b, SaveData d) => write(b, get(d));
        public override void Read(SaveData d, NrbfMember m) => set(d, read(m));
    }

    private sealed class ShopList(string name) : Field(name, List)
    {
        public const int ListId = 3;
        public override NrbfMember Member(SaveData d, object shop) => new(Name, shop);
        public override void Write(NrbfBuffer b, SaveData d) { b.Byte(9); b.Int32(ListId); } // a reference to the list record
        public override void Read(SaveData d, NrbfMember m) => d.sharksShopINFOs = ReadShop(m);
    }

    private static Field Bool(string n, Func<SaveData, bool> g, Action<SaveData, bool> s) => new Value<bool>(n, Boolean, g, s, ReadBool, static (b, v) => b.Boolean(v));
    private static Field Int(string n, Func<SaveData, int> g, Action<SaveData, int> s) => new Value<int>(n, Int32, g, s, ReadInt, static (b, v) => b.Int32(v));
    private static Field Float(string n, Func<SaveData, float> g, Action<SaveData, float> s) => new Value<float>(n, Single, g, s, ReadFloat, static (b, v) => b.Single(v));

    public static readonly Field[] Root =
    {
        Bool("vibrationOn", d => d.vibrationOn, (d, v) => d.vibrationOn = v),
        Bool("soundOn", d => d.soundOn, (d, v) => d.soundOn = v),
        Bool("bGSoundOn", d => d.bGSoundOn, (d, v) => d.bGSoundOn = v),
        Int("levelID", d => d.levelID, (d, v) => d.levelID = v),
        Float("cash", d => d.cash, (d, v) => d.cash = v),
        Float("diamond", d => d.diamond, (d, v) => d.diamond = v),
        Float("sharkSpeed", d => d.sharkSpeed, (d, v) => d.sharkSpeed = v),
        Float("boosterValue", d => d.boosterValue, (d, v) => d.boosterValue = v),
        new ShopList("sharksShopINFOs"),
        Int("sharkSelectedID", d => d.sharkSelectedID, (d, v) => d.sharkSelectedID = v),
        Int("currentSharkSelectedID", d => d.currentSharkSelectedID, (d, v) => d.currentSharkSelectedID = v),
        Int("speedCardID", d => d.speedCardID, (d, v) => d.speedCardID = v),
        Int("boosterCardID", d => d.boosterCardID, (d, v) => d.boosterCardID = v),
        Int("sharkMultiplierUnlockID", d => d.sharkMultiplierUnlockID, (d, v) => d.sharkMultiplierUnlockID = v),
        Int("sharkMultiplierParValue", d => d.sharkMultiplierParValue, (d, v) => d.sharkMultiplierParValue = v),
        Int("levelProgressioCountID", d => d.levelProgressioCountID, (d, v) => d.levelProgressioCountID = v),
        Int("oldLevelProgressioCountID", d => d.oldLevelProgressioCountID, (d, v) => d.oldLevelProgressioCountID = v),
        Int("totalSetLevelCom", d => d.totalSetLevelCom, (d, v) => d.totalSetLevelCom = v),
    };

    /// <summary>The members of one shop entry (all booleans), in file order.</summary>
    public static readonly (string name, Func<SharksShopSaveingINFO, bool> get, Func<SharksShopSaveingINFO, bool, SharksShopSaveingINFO> with)[] Shop =
    {
        ("isUnLocked", s => s.isUnLocked, (s, v) => { s.isUnLocked = v; return s; }),
        ("isDiamond", s => s.isDiamond, (s, v) => { s.isDiamond = v; return s; }),
        ("isCoins", s => s.isCoins, (s, v) => { s.isCoins = v; return s; }),
        ("isVIP", s => s.isVIP, (s, v) => { s.isVIP = v; return s; }),
        ("isLevelReward", s => s.isLevelReward, (s, v) => { s.isLevelReward = v; return s; }),
        ("inCash", s => s.inCash, (s, v) => { s.inCash = v; return s; }),
    };

    /// <summary>The members of the services record, in file order: what its encoder writes and its decoder reads.</summary>
    public static readonly (string name, Func<GameData, object> get, Action<GameData, NrbfMember> read)[] Game =
    {
        ("isRated", g => g.isRated, (g, m) => g.isRated = ReadBool(m)),
        ("miniMoregames", g => g.miniMoregames == null ? NrbfNull.StringList : NrbfList.OfStrings(g.miniMoregames, g.miniMoregames.Capacity),
            (g, m) => g.miniMoregames = m.Value switch
            {
                null or NrbfNull => null,
                NrbfList l => new List<string>(l.Strings ?? new List<string>()),
                _ => throw Bad(m),
            }),
        ("miniMoregamesVersion", g => g.miniMoregamesVersion, (g, m) => g.miniMoregamesVersion = ReadInt(m)),
    };

    private static readonly Dictionary<string, Field> byName = Root.ToDictionary(f => f.Name, StringComparer.Ordinal);

    /// <summary>Fills <paramref name="d"/> from the record's members; unknown members are ignored.</summary>
    public static void ReadAll(SaveData d, IEnumerable<NrbfMember> members)
    {
        foreach (var m in members)
            if (byName.TryGetValue(m.Name, out var f)) f.Read(d, m);
    }

    /// <summary>Fills <paramref name="g"/> from the services record's members; unknown members are ignored.</summary>
    public static void ReadAll(GameData g, IEnumerable<NrbfMember> members)
    {
        foreach (var m in members)
            foreach (var (name, _, read) in Game)
                if (name == m.Name) { read(g, m); break; }
    }

    private static List<SharksShopSaveingINFO> ReadShop(NrbfMember m)
    {
        var list = new List<SharksShopSaveingINFO>();
        if (m.Value is null or NrbfNull) return list;
        if (m.Value is not NrbfList l) throw Bad(m);
        foreach (var item in l.Items)
        {
            var s = new SharksShopSaveingINFO();
            foreach (var f in item.Members)
                foreach (var (name, _, with) in Shop)
                    if (name == f.Name) { s = with(s, ReadBool(f)); break; }
            list.Add(s);
        }
        return list;
    }

    internal static bool ReadBool(NrbfMember m) => m.Value is bool b ? b : throw Bad(m);
    internal static int ReadInt(NrbfMember m) => m.Value is int i ? i : throw Bad(m);
    internal static float ReadFloat(NrbfMember m) => m.Value switch { float f => f, double d => (float)d, _ => throw Bad(m) };
    internal static RecordFormatException Bad(NrbfMember m) => new($"member '{m.Name}' has the wrong type ({m.Value?.GetType().Name ?? "null"})");
}
