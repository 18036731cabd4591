namespace Shoal.Platform;

/// <summary>
/// A serialised class instance: its type name (full name, no assembly) and its members in
/// declared order. Member values: bool, int, float, double, string, null, <see cref="NrbfNull"/>
/// (a null with its declared type), <see cref="NrbfList"/> or a nested <see cref="NrbfObject"/>.
/// </summary>
public sealed class NrbfObject
{
    public string TypeName;
    public List<NrbfMember> Members;

    public NrbfObject(string typeName, List<NrbfMember>? members = null)
    {
        TypeName = typeName;
        Members = members ?? new List<NrbfMember>();
    }

    public NrbfObject Add(string name, object? value) { Members.Add(new NrbfMember(name, value)); return this; }

    /// <summary>The member's value, or throws <see cref="NrbfFormatException"/> if it is missing.</summary>
    public object? this[string name]
    {
        get
        {
            foreach (var m in Members) if (m.Name == name) return m.Value;
            throw new NrbfFormatException($"{TypeName} has no member '{name}'.");
        }
    }

    public bool Has(string name)
    {
        foreach (var m in Members) if (m.Name == name) return true;
        return false;
    }

    /// <summary>Typed access: throws <see cref="NrbfFormatException"/> when the member is missing or of another type.</summary>
    public T Get<T>(string name)
    {
        var v = this[name];
        if (v is T t) return t;
        if (v is null && default(T) is null) return default!;
        throw new NrbfFormatException($"{TypeName}.{name} holds {Describe(v)}, not {typeof(T).Name}.");
    }

    internal static string Describe(object? v) => v switch
    {
        null => "null",
        NrbfObject o => $"an object of {o.TypeName}",
        NrbfList l => $"a list of {l.ElementTypeName}",
        _ => $"a {v.GetType().Name}",
    };
}

/// <summary>One member of an <see cref="NrbfObject"/>.</summary>
public sealed record NrbfMember(string Name, object? Value);

/// <summary>
/// A <c>List&lt;T&gt;</c>: either of a struct/class type (<see cref="Items"/>) or of strings
/// (<see cref="Strings"/> non-null). <see cref="Capacity"/> is the length of the backing array
/// that is stored (at least the item count; slots past the count hold defaults or nulls).
/// </summary>
public sealed class NrbfList
{
    public string ElementTypeName;
    public bool ElementsAreStructs;
    public List<NrbfObject> Items;
    public List<string>? Strings;
    public int Capacity;
    /// <summary>The list's change counter as stored; -1 writes the item count (a list filled by Add).</summary>
    public int Version = -1;

    public NrbfList(string elementTypeName, bool elementsAreStructs = true, List<NrbfObject>? items = null, int capacity = -1)
    {
        ElementTypeName = elementTypeName;
        ElementsAreStructs = elementsAreStructs;
        Items = items ?? new List<NrbfObject>();
        Capacity = capacity < 0 ? ListCapacity(Items.Count) : capacity;
    }

    /// <summary>A <c>List&lt;string&gt;</c>.</summary>
    public static NrbfList OfStrings(IEnumerable<string> strings, int capacity = -1)
    {
        var list = new List<string>(strings);
        return new NrbfList(StringTypeName, false) { Strings = list, Capacity = capacity < 0 ? ListCapacity(list.Count) : capacity };
    }

    public const string StringTypeName = "System.String";

    public bool IsStringList => Strings != null;
    public int Count => Strings?.Count ?? Items.Count;

    /// <summary>The capacity a List&lt;T&gt; filled by Add reaches: 0, then 4, doubling.</summary>
    public static int ListCapacity(int count)
    {
        if (count == 0) return 0;
        int c = 4;
        while (c < count) c *= 2;
        return c;
    }
}

/// <summary>A null member whose declared type is known, so the writer can describe it as the real serializer would.</summary>
public sealed class NrbfNull
{
    internal readonly int Kind; // 0 string, 1 list, 2 class
    internal readonly string? TypeName;
    internal readonly bool Structs;

    private NrbfNull(int kind, string? typeName, bool structs) { Kind = kind; TypeName = typeName; Structs = structs; }

    public static readonly NrbfNull String = new(0, null, false);
    public static readonly NrbfNull StringList = new(1, NrbfList.StringTypeName, false);
    public static NrbfNull ListOf(string elementTypeName) => new(1, elementTypeName, true);
    public static NrbfNull Object(string typeName) => new(2, typeName, false);
}

/// <summary>Bytes that are not the record the reader expects (damaged, truncated or of another shape).</summary>
public sealed class NrbfFormatException : Exception
{
    public NrbfFormatException(string message, Exception? inner = null) : base(message, inner) { }
}
