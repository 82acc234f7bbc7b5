using System.Collections;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>Writes one start-up step to the log (the steps read in order with --log).</summary>
internal static class StartupLog
{
    public const string Prefix = "[start-up] ";

    public static void Step(string step) => LogManager.Log(Prefix, step);
}

/// <summary>Starts the asset layer, then runs the game logic the loading page handed in.</summary>
public static class InitEntry
{
    private static Action? mGameLogicExecuter;

    public static void Init(Action gameLogicExecuter)
    {
        mGameLogicExecuter = gameLogicExecuter;
        // The two scene components of the loading scene that live for the whole run.
        SoundManager.PlaceInScene();
        AtlasLoader.PlaceInScene();
        StartupLog.Step("asset layer");
        CommonUtils.StartCoroutine(ResManager.Instance.InitAssets(InitResCompleted));
    }

    public static void InitResCompleted()
    {
        StartupLog.Step("audio and advertisements");
        AudioManager.Instance.Init();
        AdsManager.Instance.Init();
        StartupLog.Step("social and analytics services");
        LogManager.Init3rdLogSDK();
        var run = mGameLogicExecuter;
        run?.Invoke();
    }
}

/// <summary>"start.up": the proxies, the pools, then the tables, the common atlases and the hand-over.</summary>
public sealed class StartupCommand : SimpleCommand
{
    public const string TABLE_PATH = "Assets/Game/GameRes/Texts/TableBytes/Table.bytes";

    /// <summary>Replaces the table load (tests make it fail).</summary>
    internal static Action<string, Action, Action<string>>? TableLoaderForTests;

    public override void Execute(INotification notification)
    {
        LogManager.Log("START_UP 命令启动...");
        StartupLog.Step("start.up");
        SaveFailureNotice.Install();
        // Without the save passwords the player's files can be neither read nor written: stop before any is.
        if (SaveSettings.Failure is { } settingsFailure)
        {
            StopStartup(settingsFailure);
            return;
        }
        SendNotification(Commands.INIT_PROXIES);
        LogManager.Log("资源初始化完成...");
        StartupLog.Step("pools");
        PoolManager.Instance?.InitPool();
        StartupLog.Step("tables");
        LoadTablesFormBundle(OnTablesLoaded);
    }

    private void OnTablesLoaded()
    {
        StartupLog.Step("tables loaded");
        GameLogInit();
        StartupLog.Step("common atlases");
        AssetLoader.PreloadSpriteAtlas(OnAtlasesLoaded, AssetLoader.CommonSprites);
    }

    private void OnAtlasesLoaded()
    {
        StartupLog.Step("loading.progress.update");
        SendNotification(NotiName.LOADING_PROGRESS_UPDATE, 1.0f);
    }

    public void LoadTables(Action tableLoaded) => LoadTablesFormBundle(tableLoaded);

    public void LoadTablesFormBundle(Action tableLoaded)
    {
        // Start-up cannot go on without the tables.
        void Failed(string reason) => StopStartup("The game data could not be loaded (" + TABLE_PATH + "): " + reason);

        if (TableLoaderForTests != null) TableLoaderForTests(TABLE_PATH, tableLoaded, Failed);
        else TableManager.Instance.LoadTableFromBundle(TABLE_PATH, tableLoaded, Failed);
    }

    public void GameLogInit() => GameLogManager.Instance.Init();

    /// <summary>Start-up goes no further: the reason on the loading screen and in both logs.</summary>
    private static void StopStartup(string message)
    {
        LogManager.LogError(message);
        Debug.LogError(message);
        (GameFacade.Instance.RetrieveMediator(LoadingPageMediator.NAME) as LoadingPageMediator)?.LoadingPage?.ShowFailure(message);
    }
}

/// <summary>"init.proxies": registers the player data and the offer proxies, in this order.</summary>
public sealed class InitProxyCommand : SimpleCommand
{
    public override void Execute(INotification notification)
    {
        StartupLog.Step("init.proxies");
        // Before any record is read: a grant whose saving was cut short is completed first.
        Grants.FinishInterrupted();
        Facade.RegisterProxy(new UserProxy());
        Facade.RegisterProxy(new PickOneActivityProxy());
        Facade.RegisterProxy(new SuperSaleActivityProxy());
        Facade.RegisterProxy(new PiggyBankProxy());
    }
}

/// <summary>The main entry: every manager's Init in order, then the tutorial (first run) or the home screen.</summary>
public sealed class GameEntry : MonoSingleton<GameEntry>
{
    private static bool s_ran;

    static GameEntry() => EngineLoop.Reset += static () => s_ran = false;

    public void MainSceneLoad()
    {
        if (s_ran) { LogManager.LogWarning("MainSceneLoad runs once per process"); return; }
        s_ran = true;

        Step("AdjustManager", () => AdjustManager.Instance.Init());
        Step("I18N", I18N.Init);
        Step("tweens", InitTweens);
        Step("ABTestManager", () => ABTestManager.Instance.Init());
        Step("HeartManager", () => HeartManager.Instance.Init());
        Step("GameGuideManager", () =>
        {
            GameGuideManager.Instance.Init();
            // The level-1 card opens with the start of level 1 while its introduction is pending.
            GuideLevel1TipsView.Install();
            // The element and tool introductions the level screen carries.
            LevelScreenGuides.Install();
        });
        Step("GameManager", () =>
        {
            GameManager.Instance.Init();
            // Level generation: the controller's level builder, made once per run (it reads every element template now).
            GameManager.Instance.LevelBuilder = new TemplateGenerator(GameManager.Instance)
            {
                // Event levels are keyed by the event id times 1000 plus the level.
                EventLevelId = static () => EventActivityManager.Instance.CombineEventIdAndEventLevel(),
            };
            // The level windows: the board's services and the windows the data layer asks for.
            LevelWindowsInstall.Install();
            // The level screen's share: the automation's view of the board.
            GameSeams.Install();
            // The tools' flows on the board.
            BoardTools.Install();
        });
        Step("PassManager", () => PassManager.Instance.Init());
        Step("StatisticManager", () => StatisticManager.Instance.Init());
        Step("SaveManager", () => SaveManager.Instance.Init());
        Step("UndoManager", () => UndoManager.Instance.Init());
        Step("RateController", () =>
        {
            RateController.Instance.Init();
            // Store links open through the https pages the link settings give for them.
            BasePlatform.StoreOpener = static url => GameLinks.OpenStoreLink(url);
        });
        Step("NoAdsHandler", () => NoAdsHandler.Instance.Init());
        Step("GameLogManager", () => GameLogManager.Instance.Init());
        Step("TaskManager", () => TaskManager.Instance.Init());
        Step("EventActivityManager", () => EventActivityManager.Instance.Init());
        Step("UIManager", () =>
        {
            UIManager.Instance?.Init();
            MetaInstall.Install();
            SaveFailureNotice.WindowsReady();
        });
        Step("PickOneActivityProxy", () => PickOneActivityProxy.Instance?.Init());
        Step("SuperSaleActivityProxy", () => SuperSaleActivityProxy.Instance?.Init());
        Step("PiggyBankProxy", () => PiggyBankProxy.Instance?.Init());
        Step("TickManager", () => TickManager.Instance.Init());
        Step("owed grants", GrantsAtStart.Apply);

        // In the window, the game's code is compiled on a worker from the next frame on (the first screen's frame
        // is not slowed by it), so the first pair of a session does not stop to compile the board's paths.
        if (HeadlessHost.Current == null)
            Application.PostToMainThread(static () => CodeWarmup.Start(typeof(GameManager).Assembly, typeof(Scene).Assembly));

        var user = GameFacade.Instance.UserProxy;
        if (user is { FirstEnterGame: true })
        {
            StartupLog.Step("first run: tutorial");
            user.FirstEnterGame = false;
            user.IsGetLevelChangeAward = true;
            EventManager.Send(new GameEvents.GuideGameStart());
        }
        else
        {
            StartupLog.Step("home screen");
            var home = UIManager.Instance?.OpenUIWindow<HomePageUI>(null, false);
            home?.Refresh("game_entry");
        }

        var native = NativeManager.Instance;
        if (native.AreNotificationsEnabled())
        {
            var custom = CustomParam.Instance;
            bool launched = native.CheckAppLaunchFromNotification();
            if (custom != null) custom.fromNotificationClickLaunch = launched;
            LogManager.Log("fromNotiLaunch:", launched);
        }
        GameLogManager.Instance.SendGameLaunchLog();
        native.ClearBadgeIconNum();
        DevTools.InstallIfDevelopment();
        StartupLog.Step("done");
    }

    private static void Step(string name, Action init)
    {
        StartupLog.Step(name);
        init();
    }

    // The tween library sizes its pools for 500 tweens and 50 sequences.
    public const int TWEEN_CAPACITY = 500;
    public const int SEQUENCE_CAPACITY = 50;

    private static void InitTweens() => Tweens.SetCapacity(TWEEN_CAPACITY, SEQUENCE_CAPACITY);
}

/// <summary>
/// Puts the real collaborators behind the board's seams. Runs at every start (singletons are made afresh), one block
/// per subsystem.
/// </summary>
public static class GameSeams
{
    public static void Install()
    {
        // Game screens: the level screen's effects of element moves (the board's services are installed with the
        // level windows) and the automation's view of the board.
        GameManager.Instance.Effects = new ScreenBoardEffects();
        LevelScreenAutomation.Register();
        // Game screens: when each home popup is due.
        HomePopupRules.Install();
    }
}
