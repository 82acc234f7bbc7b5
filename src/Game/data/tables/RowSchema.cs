namespace Tallyburst;

/// <summary>The four kinds of field the sheets use; the value is the field's type code in the file.</summary>
public enum FieldKind : uint
{
    Int = TableTypeCode.Int32,
    String = TableTypeCode.String,
    IntList = TableTypeCode.ListBase + TableTypeCode.Int32,
    StringList = TableTypeCode.ListBase + TableTypeCode.String,
}

/// <summary>One field of a row type, seen without its row type (the table compiler and the tests use this view).</summary>
public interface IFieldDef
{
    string Name { get; }
    /// <summary>Position in the row type's declaration order: the low half of the tag.</summary>
    int Index { get; }
    FieldKind Kind { get; }
    uint Tag { get; }
    bool IsList { get; }

    int GetInt(object row);
    string GetString(object row);
    IReadOnlyList<int> GetIntList(object row);
    IReadOnlyList<string> GetStringList(object row);
    void SetInt(object row, int value);
    void SetString(object row, string value);
    void AddInt(object row, int value);
    void AddString(object row, string value);
}

/// <summary>A row type's fields in declaration order, and the reading of a row's tagged values into them.</summary>
public interface IRowSchema
{
    Type RowType { get; }
    IReadOnlyList<IFieldDef> Fields { get; }
    IFieldDef? Find(string name);
}

public sealed class FieldDef<TRow> : IFieldDef where TRow : class
{
    private readonly Func<TRow, int>? mGetInt;
    private readonly Action<TRow, int>? mSetInt;
    private readonly Func<TRow, string>? mGetString;
    private readonly Action<TRow, string>? mSetString;
    private readonly Func<TRow, List<int>>? mIntList;
    private readonly Func<TRow, List<string>>? mStringList;

    internal FieldDef(string name, int index, FieldKind kind,
        Func<TRow, int>? getInt = null, Action<TRow, int>? setInt = null,
        Func<TRow, string>? getString = null, Action<TRow, string>? setString = null,
        Func<TRow, List<int>>? intList = null, Func<TRow, List<string>>? stringList = null)
    {
        Name = name; Index = index; Kind = kind;
        Tag = TableTypeCode.MakeTag((uint)kind, index);
        mGetInt = getInt; mSetInt = setInt; mGetString = getString; mSetString = setString;
        mIntList = intList; mStringList = stringList;
    }

    public string Name { get; }
    public int Index { get; }
    public FieldKind Kind { get; }
    public uint Tag { get; }
    public bool IsList => Kind is FieldKind.IntList or FieldKind.StringList;

    /// <summary>Reads the value after this field's tag: a scalar overwrites, a list element is appended.</summary>
    internal void Read(TRow row, TableFileReader reader)
    {
        switch (Kind)
        {
            case FieldKind.Int: mSetInt!(row, reader.ReadInt32()); break;
            case FieldKind.String: mSetString!(row, reader.ReadString()); break;
            case FieldKind.IntList: mIntList!(row).Add(reader.ReadInt32()); break;
            case FieldKind.StringList: mStringList!(row).Add(reader.ReadString()); break;
        }
    }

    private TRow Row(object row) => row as TRow ?? throw new ArgumentException("not a " + typeof(TRow).Name, nameof(row));
    private InvalidOperationException Wrong(string what) => new($"{Name} is a {Kind} field, not {what}");

    public int GetInt(object row) => mGetInt is { } g ? g(Row(row)) : throw Wrong("an integer");
    public string GetString(object row) => mGetString is { } g ? g(Row(row)) : throw Wrong("a string");
    public IReadOnlyList<int> GetIntList(object row) => mIntList is { } g ? g(Row(row)) : throw Wrong("an integer list");
    public IReadOnlyList<string> GetStringList(object row) => mStringList is { } g ? g(Row(row)) : throw Wrong("a string list");
    public void SetInt(object row, int value) { if (mSetInt is { } s) s(Row(row), value); else throw Wrong("an integer"); }
    public void SetString(object row, string value) { if (mSetString is { } s) s(Row(row), value); else throw Wrong("a string"); }
    public void AddInt(object row, int value) { if (mIntList is { } g) g(Row(row)).Add(value); else throw Wrong("an integer list"); }
    public void AddString(object row, string value) { if (mStringList is { } g) g(Row(row)).Add(value); else throw Wrong("a string list"); }
}

public sealed class RowSchema<TRow> : IRowSchema where TRow : class
{
    private readonly List<FieldDef<TRow>> mFields = new();
    private FieldDef<TRow>?[] mByIndex = [];

    public Type RowType => typeof(TRow);
    public IReadOnlyList<IFieldDef> Fields => mFields;
    public IFieldDef? Find(string name) => mFields.Find(f => f.Name == name);

    // The builder methods add fields in declaration order; the index is the position.
    public RowSchema<TRow> Int(string name, Func<TRow, int> get, Action<TRow, int> set) =>
        Add(new FieldDef<TRow>(name, mFields.Count, FieldKind.Int, getInt: get, setInt: set));

    public RowSchema<TRow> String(string name, Func<TRow, string> get, Action<TRow, string> set) =>
        Add(new FieldDef<TRow>(name, mFields.Count, FieldKind.String, getString: get, setString: set));

    public RowSchema<TRow> IntList(string name, Func<TRow, List<int>> list) =>
        Add(new FieldDef<TRow>(name, mFields.Count, FieldKind.IntList, intList: list));

    public RowSchema<TRow> StringList(string name, Func<TRow, List<string>> list) =>
        Add(new FieldDef<TRow>(name, mFields.Count, FieldKind.StringList, stringList: list));

    private RowSchema<TRow> Add(FieldDef<TRow> field)
    {
        mFields.Add(field);
        mByIndex = mFields.ToArray();
        return this;
    }

    /// <summary>
    /// Reads tagged values until the row's bytes are used up. A tag is read into a field only when both its index
    /// and its type code are the field's; anything else is passed over by its own type code.
    /// </summary>
    public void Deserialize(TRow row, TableFileReader reader)
    {
        var byIndex = mByIndex;
        while (reader.TryReadTag(out uint tag))
        {
            uint index = tag & 0xFFFF;
            if (index < (uint)byIndex.Length && byIndex[index] is { } field && field.Tag == tag) field.Read(row, reader);
            else reader.SkipValue(tag);
        }
    }
}
