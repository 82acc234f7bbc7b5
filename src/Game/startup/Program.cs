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

    /// <summary>Opens the loading screen, which starts the game.</summary>
    private static void Start(HostOptions options) => LoadingPage.Create();
}
