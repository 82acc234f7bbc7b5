using R3;
using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Xunit;

namespace Tallyburst.Tests.Guides;

/// <summary>A booted game on a fresh data folder, with the tutorial open and its parts at hand.</summary>
internal sealed class TutorialRun : IDisposable
{
    public const string WindowPath = "UIManager/Normal/GameGuide(Clone)";
    public readonly GameRun Run;
    public readonly List<string> Notifications = new();
    public readonly List<string> Events = new();
    private readonly NotificationSpy m_Spy;
    private readonly CompositeDisposable m_Subs = new();

    public TutorialRun(Action<UserProxy>? beforeStart = null)
    {
        Run = new GameRun();
        Run.RunToMainEntry();
        m_Spy = new NotificationSpy(Notifications);
        GameFacade.Instance.RegisterMediator(m_Spy);
        EventManager.Register<GameEvents.NormalLevelGameStart>().Subscribe(_ => Events.Add("NormalLevelGameStart")).AddTo(m_Subs);
        EventManager.Register<GameEvents.HardLevelGameStart>().Subscribe(_ => Events.Add("HardLevelGameStart")).AddTo(m_Subs);
        if (beforeStart != null)
        {
            // Start again from a state the test chose (the first run opened one tutorial already).
            if (Window is { } first)
            {
                UIManager.Instance!.CloseUIWindow(first, false);
                UIManager.Instance.DestroyUI(first);
            }
            beforeStart(User);
            EventManager.Send(new GameEvents.GuideGameStart());
        }
        Host.Step();
    }

    public HeadlessHost Host => Run.Host;
    public UserProxy User => GameFacade.Instance.UserProxy!;
    public GameGuideManager Guide => GameGuideManager.Instance;
    public GameGuide? Window => UIManager.Instance!.GetUI<GameGuide>();

    public GuideNumGrid Cell(int row, int col) => Guide.GridAt(row, col) ?? throw new InvalidOperationException($"no cell at ({row},{col})");

    /// <summary>Taps a node of the tutorial window by its path under the window.</summary>
    public void Tap(string pathUnderWindow) => Host.TapNode(WindowPath + "/" + pathUnderWindow);

    /// <summary>Taps a board cell where it is on screen, through the real input path.</summary>
    public void TapCell(int row, int col)
    {
        var cell = Cell(row, col);
        var t = cell.gridBg!.Transform;
        Host.Tap(new System.Numerics.Vector2(t.TransformPoint(t.Rect.Center).X, t.TransformPoint(t.Rect.Center).Y));
    }

    public void PressNext()
    {
        Tap("Welcome/Panel/Next");
        Host.RunFor(0.3f);
    }

    /// <summary>The six scripted pairs, one per step.</summary>
    public static readonly (int r1, int c1, int r2, int c2)[] StepPairs =
    {
        (0, 2, 0, 3), (0, 0, 1, 0), (1, 1, 1, 2), (1, 3, 2, 4), (0, 1, 2, 3), (1, 4, 2, 0),
    };

    /// <summary>Plays the scripted pairs of steps from..to-1 and waits for each step to advance.</summary>
    public void PlaySteps(int from, int to)
    {
        for (int s = from; s < to; s++)
        {
            var (r1, c1, r2, c2) = StepPairs[s];
            TapCell(r1, c1);
            TapCell(r2, c2);
            Host.RunFor(0.3f);
        }
    }

    public void Dispose()
    {
        m_Subs.Dispose();
        Run.Dispose();
    }

    private sealed class NotificationSpy : Mediator
    {
        private readonly List<string> m_Seen;
        public NotificationSpy(List<string> seen) : base("TutorialSpy") => m_Seen = seen;

        public override string[] ListNotificationInterests() => new[]
        {
            NotiName.GUIDE_STEP_0, NotiName.GUIDE_STEP_1, NotiName.GUIDE_STEP_2, NotiName.GUIDE_STEP_3, NotiName.GUIDE_STEP_4,
            NotiName.GUIDE_STEP_5, NotiName.GUIDE_STEP_6, NotiName.GUIDE_RELAYOUT_MATRIX, NotiName.STOP_GUIDE_ANIM,
        };

        public override void HandleNotification(INotification notification) => m_Seen.Add(notification.Name);
    }
}
