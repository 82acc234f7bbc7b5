using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tallyburst;

/// <summary>
/// A sheet's rows by key. Walking it yields the rows in the order their keys first appeared in the file; a later
/// row with the same key replaces the earlier one in its place. Callers read it, only the table fills it.
/// </summary>
public sealed class TableIndex<TKey, TRow> : IReadOnlyDictionary<TKey, TRow> where TKey : notnull
{
    private readonly OrderedDictionary<TKey, TRow> mRows;

    internal TableIndex(IEqualityComparer<TKey>? comparer = null) => mRows = new OrderedDictionary<TKey, TRow>(comparer);

    internal void Put(TKey key, TRow row) => mRows[key] = row;
    internal void EnsureCapacity(int capacity) => mRows.EnsureCapacity(capacity);
    internal void Clear() => mRows.Clear();

    public int Count => mRows.Count;
    public TRow this[TKey key] => mRows[key];
    public IEnumerable<TKey> Keys => mRows.Keys;
    public IEnumerable<TRow> Values => mRows.Values;
    public bool ContainsKey(TKey key) => mRows.ContainsKey(key);
    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TRow value) => mRows.TryGetValue(key, out value);

    /// <summary>The row with that key, or null.</summary>
    public TRow? Find(TKey key) => mRows.TryGetValue(key, out var row) ? row : default;

    /// <summary>The row at a position in file order.</summary>
    public TRow At(int position) => mRows.GetAt(position).Value;

    public OrderedDictionary<TKey, TRow>.Enumerator GetEnumerator() => mRows.GetEnumerator();
    IEnumerator<KeyValuePair<TKey, TRow>> IEnumerable<KeyValuePair<TKey, TRow>>.GetEnumerator() => mRows.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => mRows.GetEnumerator();
}

/// <summary>One sheet the table file may hold: its name, row type and key.</summary>
public sealed class SheetInfo
{
    public SheetInfo(string name, IRowSchema schema, Func<object> newRow, string? keyField)
    {
        Name = name; Schema = schema; NewRow = newRow; KeyField = keyField;
    }

    public string Name { get; }
    public IRowSchema Schema { get; }
    /// <summary>Makes a row of the sheet's own row type, every field at its default.</summary>
    public Func<object> NewRow { get; }
    /// <summary>The field the sheet is indexed by; null for the one list sheet (globalconfig).</summary>
    public string? KeyField { get; }
}

/// <summary>The parsed table file: one index per keyed sheet and the list of global-configuration rows.</summary>
public sealed class Table
{
    public readonly TableIndex<string, Tab_Abtest> AbtestByABTestName = new(StringComparer.Ordinal);
    public readonly TableIndex<int, Tab_Activity> ActivityById = new();
    public readonly TableIndex<int, Tab_EventConfig> EventConfigById = new();
    public readonly TableIndex<int, Tab_EventLevel> EventLevelById = new();
    public readonly TableIndex<int, Tab_Hardlevel> HardlevelById = new();
    public readonly TableIndex<int, Tab_HardlevelNew> HardlevelNewById = new();
    public readonly TableIndex<string, Tab_I18n> I18nById = new(StringComparer.Ordinal);
    public readonly TableIndex<int, Tab_Level> LevelById = new();
    public readonly TableIndex<int, Tab_Level0711ABTest1> Level0711ABTest1ById = new();
    public readonly TableIndex<int, Tab_Level0711ABTest2> Level0711ABTest2ById = new();
    public readonly TableIndex<int, Tab_LevelNew> LevelNewById = new();
    public readonly TableIndex<int, Tab_Pass> PassById = new();
    public readonly TableIndex<int, Tab_Task> TaskById = new();
    public readonly TableIndex<int, Tab_TaskPointsReward> TaskPointsRewardById = new();
    public List<Tab_Globalconfig> GlobalconfigList = new();

    /// <summary>The fifteen sheets, in the order of the fields above.</summary>
    public static readonly IReadOnlyList<SheetInfo> Sheets =
    [
        new("abtest", Tab_Abtest.Schema, static () => new Tab_Abtest(), nameof(Tab_Abtest.ABTestName)),
        new("activity", Tab_Activity.Schema, static () => new Tab_Activity(), "Id"),
        new("eventConfig", Tab_EventConfig.Schema, static () => new Tab_EventConfig(), "Id"),
        new("eventLevel", Tab_LevelNew.Schema, static () => new Tab_EventLevel(), "Id"),
        new("hardlevel", Tab_Level.Schema, static () => new Tab_Hardlevel(), "Id"),
        new("hardlevelNew", Tab_LevelNew.Schema, static () => new Tab_HardlevelNew(), "Id"),
        new("i18n", Tab_I18n.Schema, static () => new Tab_I18n(), "Id"),
        new("level", Tab_Level.Schema, static () => new Tab_Level(), "Id"),
        new("level0711ABTest1", Tab_LevelNew.Schema, static () => new Tab_Level0711ABTest1(), "Id"),
        new("level0711ABTest2", Tab_LevelNew.Schema, static () => new Tab_Level0711ABTest2(), "Id"),
        new("levelNew", Tab_LevelNew.Schema, static () => new Tab_LevelNew(), "Id"),
        new("pass", Tab_Pass.Schema, static () => new Tab_Pass(), "Id"),
        new("task", Tab_Task.Schema, static () => new Tab_Task(), "Id"),
        new("taskPointsReward", Tab_TaskPointsReward.Schema, static () => new Tab_TaskPointsReward(), "Id"),
        new("globalconfig", Tab_Globalconfig.Schema, static () => new Tab_Globalconfig(), null),
    ];

    /// <summary>
    /// Reads the header, then every top-level record: a sheet tag opens a sheet, any other 4-byte word is passed
    /// over by itself. Sheets not known here are skipped whole. The first error ends the parse.
    /// </summary>
    public void Deserialize(TableFileReader reader)
    {
        reader.ReadHeader();
        while (reader.TryReadTag(out uint tag))
        {
            if (tag != TableTypeCode.SheetTag) continue;
            string name = reader.ReadString();
            switch (name)
            {
                case "abtest": ReadKeyed(reader, AbtestByABTestName, Tab_Abtest.Schema, static () => new Tab_Abtest(), static r => r.ABTestName); break;
                case "activity": ReadKeyed(reader, ActivityById, Tab_Activity.Schema, static () => new Tab_Activity(), static r => r.Id); break;
                case "eventConfig": ReadKeyed(reader, EventConfigById, Tab_EventConfig.Schema, static () => new Tab_EventConfig(), static r => r.Id); break;
                case "eventLevel": ReadKeyed(reader, EventLevelById, Tab_LevelNew.Schema, static () => new Tab_EventLevel(), static r => r.Id); break;
                case "hardlevel": ReadKeyed(reader, HardlevelById, Tab_Level.Schema, static () => new Tab_Hardlevel(), static r => r.Id); break;
                case "hardlevelNew": ReadKeyed(reader, HardlevelNewById, Tab_LevelNew.Schema, static () => new Tab_HardlevelNew(), static r => r.Id); break;
                case "i18n": ReadKeyed(reader, I18nById, Tab_I18n.Schema, static () => new Tab_I18n(), static r => r.Id); break;
                case "level": ReadKeyed(reader, LevelById, Tab_Level.Schema, static () => new Tab_Level(), static r => r.Id); break;
                case "level0711ABTest1": ReadKeyed(reader, Level0711ABTest1ById, Tab_LevelNew.Schema, static () => new Tab_Level0711ABTest1(), static r => r.Id); break;
                case "level0711ABTest2": ReadKeyed(reader, Level0711ABTest2ById, Tab_LevelNew.Schema, static () => new Tab_Level0711ABTest2(), static r => r.Id); break;
                case "levelNew": ReadKeyed(reader, LevelNewById, Tab_LevelNew.Schema, static () => new Tab_LevelNew(), static r => r.Id); break;
                case "pass": ReadKeyed(reader, PassById, Tab_Pass.Schema, static () => new Tab_Pass(), static r => r.Id); break;
                case "task": ReadKeyed(reader, TaskById, Tab_Task.Schema, static () => new Tab_Task(), static r => r.Id); break;
                case "taskPointsReward": ReadKeyed(reader, TaskPointsRewardById, Tab_TaskPointsReward.Schema, static () => new Tab_TaskPointsReward(), static r => r.Id); break;
                case "globalconfig":
                    var list = new List<Tab_Globalconfig>();
                    reader.ReadRows(static () => new Tab_Globalconfig(), Tab_Globalconfig.Schema, list);
                    GlobalconfigList = list;
                    break;
                default: reader.SkipRecords(); break;
            }
        }
    }

    private static void ReadKeyed<TKey, TRow, TBase>(TableFileReader reader, TableIndex<TKey, TRow> index, RowSchema<TBase> schema,
        Func<TRow> create, Func<TRow, TKey> key) where TKey : notnull where TRow : class, TBase where TBase : class
    {
        var rows = new List<TBase>();
        reader.ReadRows<TBase>(create, schema, rows);
        index.EnsureCapacity(index.Count + rows.Count);
        foreach (var row in rows)
        {
            var r = (TRow)row;
            index.Put(key(r), r);
        }
    }

    public void ResetData()
    {
        AbtestByABTestName.Clear(); ActivityById.Clear(); EventConfigById.Clear(); EventLevelById.Clear();
        HardlevelById.Clear(); HardlevelNewById.Clear(); I18nById.Clear(); LevelById.Clear();
        Level0711ABTest1ById.Clear(); Level0711ABTest2ById.Clear(); LevelNewById.Clear(); PassById.Clear();
        TaskById.Clear(); TaskPointsRewardById.Clear();
        GlobalconfigList = new List<Tab_Globalconfig>();
    }

    /// <summary>The first global-configuration row; null when the sheet is absent or empty.</summary>
    public Tab_Globalconfig? GetKeyValueGlobalconfig() => GlobalconfigList.Count > 0 ? GlobalconfigList[0] : null;
}
