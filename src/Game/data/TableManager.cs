using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Loads the data-table file once at start-up and answers every lookup of its sheets. Lookups return the stored
/// row itself (callers only read it), or null when no table is loaded or the key is absent.
/// </summary>
public sealed class TableManager : Singleton<TableManager>
{
    private const string LoadErrorPrefix = "加载表配置出错,检查表配置:";

    private Table? mTableInstance;

    private TableManager() { }

    /// <summary>True once a table file has been parsed completely.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>
    /// Reads the table asset and parses it on a later frame. <paramref name="tableLoaded"/> runs after a complete
    /// parse. A missing or unreadable file, or a damaged one, calls <paramref name="failed"/> with a message fit to
    /// show the player and is logged; a damaged file's error is also raised again out of the completion.
    /// </summary>
    public void LoadTableFromBundle(string path, Action tableLoaded, Action<string>? failed = null)
    {
        var prefetched = mPrefetch is { } p && p.Path == path ? p.Parse : null;
        mPrefetch = null;
        AssetRequest? request = null;
        request = AssetLoader.LoadAssetAsync<byte[]>(path, bytes =>
        {
            // The parsed table keeps what it needs; the loader need not keep the file's bytes.
            try
            {
                // A table parsed ahead on a worker is published here, where a load on the spot would be.
                if (bytes != null && prefetched?.GetAwaiter().GetResult() is { } table)
                {
                    mTableInstance = table;
                    IsLoaded = true;
                    tableLoaded?.Invoke();
                }
                else CompleteLoad(path, bytes, tableLoaded, failed);
            }
            finally { AssetLoader.UnloadAsset(request); }
        });
    }

    private (string Path, Task<Table?> Parse)? mPrefetch;

    /// <summary>
    /// Starts reading and parsing the table file on a worker, for the next <see cref="LoadTableFromBundle"/> of the same
    /// path to take. Nothing is published or logged from the worker: a file that cannot be read or parsed there is
    /// loaded again by the normal path, which reports it.
    /// </summary>
    public void Prefetch(string path)
    {
        mPrefetch = (path, Task.Run(() =>
        {
            try
            {
                var file = AssetDatabase.ResolveFile(path);
                if (file == null) return null;
                var bytes = File.ReadAllBytes(file);
                TableChecksum.Verify(bytes);
                var table = new Table();
                table.Deserialize(new TableFileReader(bytes));
                return table;
            }
            catch (Exception) { return (Table?)null; } // the normal path reads it again and says what is wrong
        }));
    }

    private void CompleteLoad(string path, byte[]? bytes, Action tableLoaded, Action<string>? failed)
    {
        if (bytes == null)
        {
            // Waiting here would leave start-up stuck on the loading screen with nothing said.
            string message = "The game data file is missing or unreadable: " + path;
            LogManager.LogError(LoadErrorPrefix, message);
            failed?.Invoke(message);
            return;
        }
        try
        {
            VerifyChecksum(bytes);
            InitTable(bytes);
        }
        catch (TableFormatException e)
        {
            failed?.Invoke("The game data file is damaged (" + e.Message + "): " + path);
            throw;
        }
        tableLoaded?.Invoke();
    }

    // The shipped file must carry its checksum: a changed byte would otherwise load as a wrong value.
    private static void VerifyChecksum(byte[] bytes)
    {
        try { TableChecksum.Verify(bytes); }
        catch (TableFormatException e)
        {
            LogManager.LogError(LoadErrorPrefix, e.Message);
            throw;
        }
    }

    /// <summary>Parses a whole table file from a stream (read from its start).</summary>
    public void InitTableByStream(Stream stream)
    {
        byte[] bytes;
        stream.Position = 0;
        if (stream is MemoryStream ms && ms.TryGetBuffer(out var segment) && segment.Offset == 0 && segment.Count == segment.Array!.Length)
            bytes = segment.Array;
        else
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            bytes = copy.ToArray();
        }
        InitTable(bytes);
    }

    /// <summary>Parses a table file's bytes. The new table is visible to lookups from the start of the parse.</summary>
    public void InitTable(byte[] bytes)
    {
        IsLoaded = false;
        var table = new Table();
        mTableInstance = table;
        try
        {
            table.Deserialize(new TableFileReader(bytes));
        }
        catch (TableFormatException e)
        {
            LogManager.LogError(LoadErrorPrefix, e.Message);
            throw;
        }
        IsLoaded = true;
    }

    /// <summary>Reads a table file straight from disk (tools and tests).</summary>
    public void LoadTableInEditor(string tablePath)
    {
        using var file = File.OpenRead(tablePath);
        InitTableByStream(file);
    }

    public Tab_Abtest? GetAbtestByID(string key) => mTableInstance?.AbtestByABTestName.Find(key);
    public TableIndex<string, Tab_Abtest>? GetAbtest() => mTableInstance?.AbtestByABTestName;
    public Tab_Activity? GetActivityByID(int key) => mTableInstance?.ActivityById.Find(key);
    public TableIndex<int, Tab_Activity>? GetActivity() => mTableInstance?.ActivityById;
    public Tab_EventConfig? GetEventConfigByID(int key) => mTableInstance?.EventConfigById.Find(key);
    public TableIndex<int, Tab_EventConfig>? GetEventConfig() => mTableInstance?.EventConfigById;
    public Tab_EventLevel? GetEventLevelByID(int key) => mTableInstance?.EventLevelById.Find(key);
    public TableIndex<int, Tab_EventLevel>? GetEventLevel() => mTableInstance?.EventLevelById;
    public Tab_Hardlevel? GetHardlevelByID(int key) => mTableInstance?.HardlevelById.Find(key);
    public TableIndex<int, Tab_Hardlevel>? GetHardlevel() => mTableInstance?.HardlevelById;
    public Tab_HardlevelNew? GetHardlevelNewByID(int key) => mTableInstance?.HardlevelNewById.Find(key);
    public TableIndex<int, Tab_HardlevelNew>? GetHardlevelNew() => mTableInstance?.HardlevelNewById;
    public Tab_I18n? GetI18nByID(string key) => mTableInstance?.I18nById.Find(key);
    public TableIndex<string, Tab_I18n>? GetI18n() => mTableInstance?.I18nById;
    public Tab_Level? GetLevelByID(int key) => mTableInstance?.LevelById.Find(key);
    public TableIndex<int, Tab_Level>? GetLevel() => mTableInstance?.LevelById;
    public Tab_Level0711ABTest1? GetLevel0711ABTest1ByID(int key) => mTableInstance?.Level0711ABTest1ById.Find(key);
    public TableIndex<int, Tab_Level0711ABTest1>? GetLevel0711ABTest1() => mTableInstance?.Level0711ABTest1ById;
    public Tab_Level0711ABTest2? GetLevel0711ABTest2ByID(int key) => mTableInstance?.Level0711ABTest2ById.Find(key);
    public TableIndex<int, Tab_Level0711ABTest2>? GetLevel0711ABTest2() => mTableInstance?.Level0711ABTest2ById;
    public Tab_LevelNew? GetLevelNewByID(int key) => mTableInstance?.LevelNewById.Find(key);
    public TableIndex<int, Tab_LevelNew>? GetLevelNew() => mTableInstance?.LevelNewById;
    public Tab_Pass? GetPassByID(int key) => mTableInstance?.PassById.Find(key);
    public TableIndex<int, Tab_Pass>? GetPass() => mTableInstance?.PassById;
    public Tab_Task? GetTaskByID(int key) => mTableInstance?.TaskById.Find(key);
    public TableIndex<int, Tab_Task>? GetTask() => mTableInstance?.TaskById;
    public Tab_TaskPointsReward? GetTaskPointsRewardByID(int key) => mTableInstance?.TaskPointsRewardById.Find(key);
    public TableIndex<int, Tab_TaskPointsReward>? GetTaskPointsReward() => mTableInstance?.TaskPointsRewardById;

    /// <summary>
    /// The first global-configuration row, or null when no table is loaded or the sheet holds no row: the features
    /// that read it (the piggy bank) then count as unavailable.
    /// </summary>
    public Tab_Globalconfig? GetKeyValueGlobalconfig() => mTableInstance?.GetKeyValueGlobalconfig();
}
