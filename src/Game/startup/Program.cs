using Tallyburst.Engine;

namespace Tallyburst;

public static class Program
{
    public static int Main(string[] args)
    {
        // --lang CODE shows the game in that language whatever the OS locale says.
        if (!I18N.ReadLanguageSwitch(args, out var error))
        {
            Console.Error.WriteLine(error);
            return HostRunner.ExitBadArguments;
        }
        return HostRunner.Run(args, Start, Prepare);
    }

    /// <summary>Prepares and starts the game on a host that is up (tests boot it this way).</summary>
    internal static void Boot(HostOptions options)
    {
        Prepare(options);
        Start(options);
    }

    /// <summary>
    /// Begins on workers what start-up will need (the stored files' keys, the records' JSON handling, the table, the
    /// template documents, the first screens' atlases); each step takes its result where it loaded it. The command
    /// line runs this before the window opens, so the work goes on while it does.
    /// </summary>
    private static void Prepare(HostOptions options)
    {
        if (options.Log) QuenlixLog.Enable(Path.Combine(Application.PersistentDataPath, "tallyburst.log"));
        SaveSettings.Load();
        SaveStore.PrepareRecords(typeof(UserData), typeof(SensitiveData), typeof(SettingData), typeof(LogData), typeof(GoogleAdsTaichiData));
        TableManager.Instance.Prefetch(StartupCommand.TABLE_PATH);
        TemplateGenerator.PreloadDocuments();
        foreach (var atlas in AssetLoader.CommonSprites) AssetDatabase.Preload(atlas, typeof(SpriteAtlas));
        AssetDatabase.Preload(Res.ATLAS_HOME, typeof(SpriteAtlas)); // the first screen of a returning player
    }

    /// <summary>
    /// Every record each save file may hold, declared before any code of the game runs (tests included): a file
    /// read with another key, or with none of these, is reported as damaged. A new record gets its key here.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void DeclareSaveRecords()
    {
        SaveStore.DeclareRecords(SaveFile.DefaultName, UserProxy.USER_DATA_SAVE_KEY, UserProxy.SETTING_DATA_SAVE_KEY, UserProxy.LOG_DATA_SAVE_KEY,
            RateController.LAST_OPEN_RATE_TIME, RateController.CUR_CLOSE_COUNT, RateController.RECORD_HAS_RATE);
        SaveStore.DeclareRecords(UserProxy.SENSITIVE_FILE_NAME, UserProxy.SENSITIVE_DATA_SAVE_KEY, Grants.JOURNAL_KEY, Grants.PENDING_KEY);
        SaveStore.DeclareRecords(UserProxy.GOOGLEADS_TAICHI_FILE_NAME, UserProxy.GOOGLEADS_TAICHI_DATA_SAVE_KEY);
        SaveStore.DeclareRecords(SaveFileABTestStore.FILE_NAME, ABTestManager.SAVE_ABTEST_KEY);
        SaveStore.DeclareRecords(SaveManager.SAVE_FILE_NAME, SaveManager.SAVE_DIAGONAL_MODE_KEY, SaveManager.SAVE_HARD_DIAGONAL_MODE_KEY,
            SaveManager.SAVE_ADVENTURE_DIAGONAL_MODE_KEY);
        SaveStore.DeclareRecords(TaskManager.TASK_FILE, TaskManager.TASK_SAVE_KEY, TaskManager.LAST_GEN_TASKS_TIME_KEY, TaskManager.LAST_WEEK_TASK_TIME_KEY,
            TaskManager.TOTAL_TASK_POINTS_IN_PERIOD, TaskManager.TASK_WEEK_REWARD_COLLECT_KEY, TaskManager.TASK_LOOP_COMPLETED_COUNT_KEY);
    }

    /// <summary>Opens the loading screen, which starts the game.</summary>
    private static void Start(HostOptions options) => LoadingPage.Create();
}
