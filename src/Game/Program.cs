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
        return HostRunner.Run(args, Boot);
    }

    /// <summary>Runs once the host is up: switches logging on when asked and opens the loading screen, which starts the game.</summary>
    internal static void Boot(HostOptions options)
    {
        if (options.Log) QuenlixLog.Enable(Path.Combine(Application.PersistentDataPath, "tallyburst.log"));
        // What start-up will need is begun on workers first (the stored files' keys, the records' JSON handling, the
        // table, the template documents, the first screens' atlases); each step takes its result where it loaded it.
        SaveSettings.Load();
        SaveStore.PrepareRecords(typeof(UserData), typeof(SensitiveData), typeof(SettingData), typeof(LogData), typeof(GoogleAdsTaichiData));
        TableManager.Instance.Prefetch(StartupCommand.TABLE_PATH);
        TemplateGenerator.PreloadDocuments();
        foreach (var atlas in AssetLoader.CommonSprites) AssetDatabase.Preload(atlas, typeof(SpriteAtlas));
        AssetDatabase.Preload(Res.ATLAS_HOME, typeof(SpriteAtlas)); // the first screen of a returning player
        LoadingPage.Create();
    }
}
