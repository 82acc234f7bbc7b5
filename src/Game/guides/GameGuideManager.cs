using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>The first-play tutorial's manager; Init subscribes the tutorial's typed events.</summary>
public sealed class GameGuideManager : Singleton<GameGuideManager>
{
    private GameGuideManager() { }

    public override void Init()
    {
        EventManager.Register<GameEvents.GuideGameStart>().Subscribe(_ => StartGuide());
        EventManager.Register<GameEvents.ResetGame>().Subscribe(_ => { });
        EventManager.Register<GameEvents.GuideUndo>().Subscribe(_ => { });
        EventManager.Register<GameEvents.GuideHint>().Subscribe(_ => { });
        EventManager.Register<GameEvents.GuideAddRows>().Subscribe(_ => { });
    }

    private static void StartGuide() => UIManager.Instance?.OpenUIWindow<GameGuide>(null, false);
}

/// <summary>The tutorial window: its layout's background only.</summary>
public sealed class GameGuide : UIWindowBase
{
}
