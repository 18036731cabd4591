/*
 * Turns a tree of NrbfObject and NrbfList into MS-NRBF bytes and back. For writing, a fresh
 * NrbfWriter puts out the header and then empties a queue: an object or list met as a member value
 * leaves only a reference in place and joins the queue for its own record. Ids come from one
 * counter in the order things are reached, so moving a write or an id call changes the bytes. For
 * reading, the platform decoder runs first, then NrbfMapper copies its records into the model and
 * rejects shapes the model has no place for.
 */
using System.Formats.Nrbf;
using System.Text;

namespace Shoal.Platform;

/// <summary>
/// MS-NRBF, the old .NET binary serializer's format, for the two save files. The writer lays
/// out records as that serializer does (object ids, record kinds, capacity-length backing
/// arrays, negative ids for struct elements); the reader is the official decoder, mapped back
/// to <see cref="NrbfObject"/> with members in stored order and no type conversion.
/// </summary>
public static class Nrbf
{
    /// <summary>The assembly name the record types are said to live in, unless the caller gives one.</summary>
    public const string DefaultLibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    internal const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    /// <summary>
    /// Shared by both directions: ListTypeName builds names from it and NrbfMapper.IsList
    /// recognises lists by it.
    /// </summary>
    internal const string ListTypePrefix = "System.Collections.Generic.List`1";

    /// <summary>The full generic name the serializer gives a List of <paramref name="elementTypeName"/>.</summary>
    public static string ListTypeName(string elementTypeName, string libraryName)
        => $"{ListTypePrefix}[[{elementTypeName}, {(elementTypeName == NrbfList.StringTypeName ? CoreLibrary : libraryName)}]]";

    /// <summary>
    /// The tree must hold no cycles, since a reference back to an ancestor would be queued under a
    /// new id without end. An object reachable through two members is written twice. Bytes gather
    /// in a local stream, so an exception part-way leaves the caller no partial output.
    /// </summary>
    public static byte[] Write(NrbfObject root, string libraryName = DefaultLibraryName)
    {
        ArgumentNullException.ThrowIfNull(root);
        using var ms = new MemoryStream(256);
        new NrbfWriter(ms, libraryName).WriteRoot(root);
        return ms.ToArray();
    }

    public static NrbfObject Read(ReadOnlySpan<byte> data, string source = "data")
    {
        using var ms = new MemoryStream(data.ToArray(), writable: false);
        return Read(ms, source);
    }

    /// <summary>Decodes one record; anything else (damage, truncation, another shape) is an <see cref="NrbfFormatException"/> naming <paramref name="source"/>.</summary>
    public static NrbfObject Read(Stream data, string source = "data")
    {
        // Checked outside the try, so a null stream surfaces as ArgumentNullException and is not
        // reported as bad data.
        ArgumentNullException.ThrowIfNull(data);
        SerializationRecord root;
        try
        {
            // The stream stays open because the caller owns it.
            root = NrbfDecoder.Decode(data, leaveOpen: true);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new NrbfFormatException($"{source}: not a readable MS-NRBF record ({e.GetType().Name}: {e.Message})", e);
        }
        if (root is not ClassRecord cls)
            throw new NrbfFormatException($"{source}: the root record is {root.RecordType}, not a class record.");
        try
        {
            return NrbfMapper.ToObject(cls, 0);
        }
        catch (NrbfFormatException e)
        {
            // The mapper's message already says what is wrong, so only the source is put in front.
            // This catch must come before the general one, whose filter would match the same
            // exception.
            throw new NrbfFormatException($"{source}: {e.Message}", e);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new NrbfFormatException($"{source}: unexpected record content ({e.GetType().Name}: {e.Message})", e);
        }
    }
}

internal static class NrbfMapper
{
    /// <summary>
    /// Recursion on a record that refers to itself would overflow the stack, which cannot be
    /// caught. A list uses a level of its own: the root is at depth 0, a list in it at 1 and that
    /// list's items at 2.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>
    /// Builds a new object on each visit, so a record referenced from two places becomes two
    /// separate copies.
    /// </summary>
    internal static NrbfObject ToObject(ClassRecord rec, int depth)
    {
        if (depth > MaxDepth) throw new NrbfFormatException("records nest too deeply (or refer to themselves).");
        var obj = new NrbfObject(rec.TypeName.FullName);
        foreach (var name in rec.MemberNames)
            obj.Members.Add(new NrbfMember(name, Value(rec, name, depth)));
        return obj;
    }

    /// <summary>
    /// Case order matters: lists are class records too, and strings and classes are serialization
    /// records, so the narrower cases come first. A null comes back without its declared type; to
    /// write such a member again as a list or class, the caller must put an NrbfNull there.
    /// </summary>
    private static object? Value(ClassRecord rec, string name, int depth)
    {
        var raw = rec.GetRawValue(name);
        switch (raw)
        {
            case null: return null;
            case bool or int or float or double or string: return raw;
            case PrimitiveTypeRecord<string> s: return s.Value;
            case ClassRecord c when IsList(c): return ToList(c, depth + 1);
            case ClassRecord c: return ToObject(c, depth + 1);
            case SerializationRecord r:
                throw new NrbfFormatException($"{rec.TypeName.FullName}.{name} is a {r.RecordType} record, which these files do not hold.");
            default:
                throw new NrbfFormatException($"{rec.TypeName.FullName}.{name} holds a {raw.GetType().Name}, which these files do not hold.");
        }
    }

    private static bool IsList(ClassRecord c)
        => c.TypeName.IsConstructedGenericType
           && c.TypeName.GetGenericTypeDefinition().FullName == Nrbf.ListTypePrefix;

    /// <summary>
    /// Copies only the first _size slots but keeps the array length as Capacity. With _size 3 and
    /// four slots, the list gets three items and writes back four slots.
    /// </summary>
    private static NrbfList ToList(ClassRecord c, int depth)
    {
        string where = c.TypeName.FullName;
        var args = c.TypeName.GetGenericArguments();
        if (args.Length != 1) throw new NrbfFormatException($"{where}: a list needs one element type.");
        string elem = args[0].FullName;
        if (!c.HasMember("_items") || !c.HasMember("_size"))
            throw new NrbfFormatException($"{where}: a list record needs _items and _size.");
        int size = c.GetInt32("_size");
        // A missing _version becomes 0, which the writer stores as 0; only a negative Version
        // makes it write the item count.
        int version = c.HasMember("_version") ? c.GetInt32("_version") : 0;
        var items = c.GetArrayRecord("_items");
        if (items == null) throw new NrbfFormatException($"{where}: _items is null.");
        int capacity = items.Lengths.Length == 1 ? items.Lengths[0] : throw new NrbfFormatException($"{where}: _items is not one-dimensional.");
        if (size < 0 || size > capacity) throw new NrbfFormatException($"{where}: _size {size} does not fit the {capacity} slots of _items.");

        if (items is SZArrayRecord<string> strings)
        {
            var all = strings.GetArray();
            var list = new List<string>(size);
            // A null string within the size is kept as null, and WriteArray writes it back as a
            // null slot.
            for (int i = 0; i < size; i++) list.Add(all[i]!);
            return new NrbfList(elem, false) { Strings = list, Capacity = capacity, Version = version };
        }
        if (items is SZArrayRecord<SerializationRecord> records)
        {
            var all = records.GetArray();
            var list = new List<NrbfObject>(size);
            for (int i = 0; i < size; i++)
            {
                if (all[i] is not ClassRecord e)
                    throw new NrbfFormatException($"{where}: item {i} is {(all[i] == null ? "null" : all[i]!.RecordType.ToString())}, not an object.");
                list.Add(ToObject(e, depth + 1));
            }
            // The decoder does not tell struct elements from class elements; the game's lists hold structs.
            return new NrbfList(elem, true, list, capacity) { Version = version };
        }
        throw new NrbfFormatException($"{where}: _items is a {items.RecordType} array, not one of objects or strings.");
    }
}

/// <summary>Writes records in the order and with the ids the old serializer gives them.</summary>
internal sealed class NrbfWriter
{
    /// <summary>
    /// These values are the format's own record bytes and go into the stream as they are, as do
    /// those of BinType and Prim below.
    /// </summary>
    private enum Rec : byte
    {
        Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9, ObjectNull = 10, MessageEnd = 11,
        BinaryLibrary = 12, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14, ArraySingleString = 17,
    }

    private enum BinType : byte { Primitive = 0, String = 1, Object = 2, SystemClass = 3, Class = 4, StringArray = 6 }
    private enum Prim : byte { Boolean = 1, Double = 6, Int32 = 8, Single = 11 }

    private readonly BinaryWriter w;
    private readonly string libraryName;
    private readonly Queue<(int id, object item)> queue = new();
    /// <summary>
    /// Maps a class or list type name to the id of the first record that described its members.
    /// Later records of that type carry only this id and their values.
    /// </summary>
    private readonly Dictionary<string, int> metadata = new(StringComparer.Ordinal);
    private int currentId = 1;
    private int libraryId;
    /// <summary>
    /// Length of the current run of null array slots not yet written. WriteArray flushes it before
    /// returning, so no run carries over into another record.
    /// </summary>
    private int pendingNulls;

    public NrbfWriter(Stream output, string libraryName)
    {
        w = new BinaryWriter(output, new UTF8Encoding(false), leaveOpen: true);
        this.libraryName = libraryName;
    }

    // Objects and strings take the next id; struct elements take its negative, from the same counter.
    private int NextId() => currentId++;
    /// <summary>
    /// Example: a root with a string and then a list of structs takes id 1, the library 2, the
    /// string 3, the list 4, its array 5 and the first struct -6.
    /// </summary>
    private int NextStructId() => -(currentId++);

    /// <summary>
    /// Expects a new writer, as ids, metadata and the library record belong to one stream.
    /// Dequeuing in arrival order gives breadth-first output: the root's values are complete before
    /// any object they refer to.
    /// </summary>
    public void WriteRoot(NrbfObject root)
    {
        int rootId = NextId();
        w.Write((byte)Rec.Header);
        w.Write(rootId);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
        queue.Enqueue((rootId, root));
        while (queue.Count > 0)
        {
            var (id, item) = queue.Dequeue();
            switch (item)
            {
                case NrbfObject o: WriteClass(id, o); break;
                case NrbfList l: WriteList(id, l); break;
                case ArrayOf a: WriteArray(id, a.List); break;
            }
        }
        w.Write((byte)Rec.MessageEnd);
        w.Flush();
    }

    /// <summary>
    /// A list is queued twice, first for its own record and then for its backing array; this
    /// wrapper lets the loop tell the second from the first.
    /// </summary>
    private sealed record ArrayOf(NrbfList List);

    /// <summary>
    /// Writes the library record on first use and afterwards only returns its id; 0 means not
    /// written yet, as ids start at 1. The first call must fall between records, or the library
    /// record would land inside another one.
    /// </summary>
    private int Library()
    {
        if (libraryId == 0)
        {
            libraryId = NextId();
            w.Write((byte)Rec.BinaryLibrary);
            w.Write(libraryId);
            w.Write(libraryName);
        }
        return libraryId;
    }

    private void WriteClass(int id, NrbfObject o)
    {
        // Must run before the class record starts, because WriteTypeInfo asks for the library id
        // in the middle of it. The root passes through here first, so lists and arrays find the
        // library already written.
        int lib = Library();
        // Objects sharing a type name must have the same members, in the same order and of the
        // same kinds: the short form stores bare values, read by the first object's layout.
        if (metadata.TryGetValue(o.TypeName, out int metaId))
        {
            w.Write((byte)Rec.ClassWithId);
            w.Write(id);
            w.Write(metaId);
        }
        else
        {
            metadata[o.TypeName] = id;
            w.Write((byte)Rec.ClassWithMembersAndTypes);
            w.Write(id);
            w.Write(o.TypeName);
            w.Write(o.Members.Count);
            foreach (var m in o.Members) w.Write(m.Name);
            // The format wants all names, then all type bytes, then all the extra type details,
            // hence separate passes over the members.
            foreach (var m in o.Members) w.Write((byte)TypeOf(o, m).bin);
            foreach (var m in o.Members) WriteTypeInfo(TypeOf(o, m));
            w.Write(lib);
        }
        foreach (var m in o.Members) WriteValue(m.Value);
    }

    /// <summary>
    /// Derives the declared type from the value itself. A plain null is declared as a string, so a
    /// null list or class needs an NrbfNull that names its type.
    /// </summary>
    private (BinType bin, Prim prim, string? name) TypeOf(NrbfObject owner, NrbfMember m) => m.Value switch
    {
        bool => (BinType.Primitive, Prim.Boolean, null),
        int => (BinType.Primitive, Prim.Int32, null),
        float => (BinType.Primitive, Prim.Single, null),
        double => (BinType.Primitive, Prim.Double, null),
        string or null => (BinType.String, 0, null),
        NrbfNull { Kind: 0 } => (BinType.String, 0, null),
        NrbfNull { Kind: 1 } n => (BinType.SystemClass, 0, Nrbf.ListTypeName(n.TypeName!, libraryName)),
        NrbfNull n => (BinType.Class, 0, n.TypeName),
        NrbfList l => (BinType.SystemClass, 0, Nrbf.ListTypeName(l.ElementTypeName, libraryName)),
        NrbfObject o => (BinType.Class, 0, o.TypeName),
        _ => throw new ArgumentException($"{owner.TypeName}.{m.Name}: a {m.Value.GetType().Name} cannot be written; use bool, int, float, double, string, NrbfList or NrbfObject."),
    };

    private void WriteTypeInfo((BinType bin, Prim prim, string? name) t)
    {
        switch (t.bin)
        {
            case BinType.Primitive: w.Write((byte)t.prim); break;
            case BinType.SystemClass: w.Write(t.name!); break;
            case BinType.Class: w.Write(t.name!); w.Write(Library()); break;
        }
    }

    /// <summary>
    /// Primitives go out bare, since the class description already gives their type. Strings are
    /// written in place with their own id, while lists and objects become references.
    /// </summary>
    private void WriteValue(object? v)
    {
        switch (v)
        {
            case bool b: w.Write(b); break;
            case int i: w.Write(i); break;
            case float f: w.Write(f); break;
            case double d: w.Write(d); break;
            case string s: WriteString(s); break;
            case null or NrbfNull: w.Write((byte)Rec.ObjectNull); break;
            case NrbfList or NrbfObject:
            {
                int id = NextId();
                w.Write((byte)Rec.MemberReference);
                w.Write(id);
                queue.Enqueue((id, v));
                break;
            }
        }
    }

    private void WriteString(string s)
    {
        w.Write((byte)Rec.BinaryObjectString);
        w.Write(NextId());
        w.Write(s);
    }

    private void WriteList(int id, NrbfList l)
    {
        int count = l.Count;
        // Capacity is not updated when items are added to the model later, so the larger number is
        // used and no item is cut off.
        int capacity = Math.Max(l.Capacity, count);
        string typeName = Nrbf.ListTypeName(l.ElementTypeName, libraryName);
        if (metadata.TryGetValue(typeName, out int metaId))
        {
            w.Write((byte)Rec.ClassWithId);
            w.Write(id);
            w.Write(metaId);
        }
        else
        {
            metadata[typeName] = id;
            w.Write((byte)Rec.SystemClassWithMembersAndTypes);
            w.Write(id);
            w.Write(typeName);
            w.Write(3);
            w.Write("_items");
            w.Write("_size");
            w.Write("_version");
            // Only the description of _items differs: a string array needs no detail after its
            // type byte, while a class array adds its name and library id.
            if (l.IsStringList)
            {
                w.Write((byte)BinType.StringArray);
                w.Write((byte)BinType.Primitive);
                w.Write((byte)BinType.Primitive);
                w.Write((byte)Prim.Int32);
                w.Write((byte)Prim.Int32);
            }
            else
            {
                w.Write((byte)BinType.Class);
                w.Write((byte)BinType.Primitive);
                w.Write((byte)BinType.Primitive);
                w.Write(l.ElementTypeName + "[]");
                w.Write(Library());
                w.Write((byte)Prim.Int32);
                w.Write((byte)Prim.Int32);
            }
        }
        int arrayId = NextId();
        w.Write((byte)Rec.MemberReference);
        w.Write(arrayId);
        w.Write(count);
        // A negative Version stands for a list filled by Add, whose change counter equals its item
        // count.
        w.Write(l.Version < 0 ? count : l.Version);
        queue.Enqueue((arrayId, new ArrayOf(l)));
    }

    /// <summary>
    /// Strings and structs are written inside the array, class items as references to records
    /// queued for later. All three forms fill exactly the announced number of slots, which the
    /// reader relies on.
    /// </summary>
    private void WriteArray(int id, NrbfList l)
    {
        int count = l.Count;
        int capacity = Math.Max(l.Capacity, count);
        if (l.IsStringList)
        {
            w.Write((byte)Rec.ArraySingleString);
            w.Write(id);
            w.Write(capacity);
            for (int i = 0; i < capacity; i++)
            {
                string? s = i < count ? l.Strings![i] : null;
                if (s == null) { pendingNulls++; continue; }
                FlushNulls();
                WriteString(s);
            }
            FlushNulls();
            return;
        }

        w.Write((byte)Rec.BinaryArray);
        w.Write(id);
        w.Write((byte)0); // single-dimensional
        w.Write(1);       // rank
        w.Write(capacity);
        w.Write((byte)BinType.Class);
        w.Write(l.ElementTypeName);
        w.Write(Library());

        if (l.ElementsAreStructs)
        {
            NrbfObject? blank = null;
            for (int i = 0; i < capacity; i++)
            {
                NrbfObject item;
                if (i < count) item = l.Items[i] ?? throw new ArgumentException($"List of {l.ElementTypeName}: item {i} is null, but a struct cannot be.");
                else item = blank ??= DefaultOf(l);
                // Even the shared blank takes a fresh id for each slot, so spare capacity advances
                // the counter too.
                WriteStruct(NextStructId(), item, l.ElementTypeName);
            }
            return;
        }
        for (int i = 0; i < capacity; i++)
        {
            var item = i < count ? l.Items[i] : null;
            if (item == null) { pendingNulls++; continue; }
            FlushNulls();
            int refId = NextId();
            w.Write((byte)Rec.MemberReference);
            w.Write(refId);
            queue.Enqueue((refId, item));
        }
        FlushNulls();
    }

    private void WriteStruct(int id, NrbfObject item, string elementTypeName)
    {
        // The array header declares one element type for all slots, so a struct of another type
        // cannot be stored in it.
        if (item.TypeName != elementTypeName)
            throw new ArgumentException($"List of {elementTypeName} holds a {item.TypeName}.");
        WriteClass(id, item);
    }

    // Slots past the count hold default structs: the first item's members, zeroed.
    private static NrbfObject DefaultOf(NrbfList l)
    {
        // Reached only when there are spare slots; an empty list with capacity 0 never gets here.
        if (l.Items.Count == 0)
            throw new ArgumentException($"List of {l.ElementTypeName}: spare capacity needs at least one item to know the struct's members.");
        var first = l.Items[0];
        var blank = new NrbfObject(first.TypeName);
        foreach (var m in first.Members)
        {
            // The blank follows at least one real item, so it is written in the short form. Each
            // zero must therefore keep its member's kind and width, such as four bytes for an int
            // and eight for a double.
            object? zero = m.Value switch
            {
                bool => false,
                int => 0,
                float => 0f,
                double => 0d,
                NrbfList list => NrbfNull.ListOf(list.ElementTypeName),
                NrbfObject o => NrbfNull.Object(o.TypeName),
                NrbfNull n => n,
                _ => NrbfNull.String,
            };
            if (m.Value is NrbfList { IsStringList: true }) zero = NrbfNull.StringList;
            blank.Members.Add(new NrbfMember(m.Name, zero));
        }
        return blank;
    }

    /// <summary>
    /// Must run before the next non-null slot and at the end of the array, or slots would shift.
    /// One null takes a single byte, 2 to 255 take a record byte and a count byte, and 256 or more
    /// a record byte and a four-byte count.
    /// </summary>
    private void FlushNulls()
    {
        if (pendingNulls == 0) return;
        if (pendingNulls == 1) w.Write((byte)Rec.ObjectNull);
        else if (pendingNulls < 256) { w.Write((byte)Rec.ObjectNullMultiple256); w.Write((byte)pendingNulls); }
        else { w.Write((byte)Rec.ObjectNullMultiple); w.Write(pendingNulls); }
        pendingNulls = 0;
    }
}
