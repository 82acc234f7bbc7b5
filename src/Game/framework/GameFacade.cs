using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The one facade. Creating it registers the two start-up commands and subscribes the quit and pause handlers.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "Its application handlers are disposed when the next start makes a new facade.")]
public sealed class GameFacade : Facade
{
    private static GameFacade? s_instance;
    private readonly CompositeDisposable m_AppHandlers = new();

    private GameFacade() { }

    static GameFacade() => EngineLoop.Reset += ForgetForNewRun;

    public static GameFacade Instance => s_instance ??= new GameFacade();

    internal static bool HasInstance => s_instance != null;

    /// <summary>Drops the facade and its handlers: every host start is a new run of the game.</summary>
    internal static void ForgetForNewRun()
    {
        s_instance?.m_AppHandlers.Dispose();
        s_instance = null;
    }

    protected override void InitializeController()
    {
        base.InitializeController();
        RegisterCommand(Commands.START_UP, static () => new StartupCommand());
        RegisterCommand(Commands.INIT_PROXIES, static () => new InitProxyCommand());
        Application.OnQuit.Subscribe(static _ => AppLifecycle.OnQuit()).AddTo(m_AppHandlers);
        Application.OnPause.Subscribe(static paused => AppLifecycle.OnPause(paused)).AddTo(m_AppHandlers);
    }

    public UserProxy? UserProxy => RetrieveProxy(UserProxy.NAME) as UserProxy;

    /// <summary>Registers the loading page's mediator and starts the start-up chain.</summary>
    public void Launch(LoadingPage loadingPage)
    {
        RegisterMediator(new LoadingPageMediator(loadingPage));
        SendNotification(Commands.START_UP);
    }
}
