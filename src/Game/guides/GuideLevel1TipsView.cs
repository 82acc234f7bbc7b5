using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The card over the level screen at the start of level 1 while the grass introduction is pending: the level title;
/// one tap anywhere closes it and starts the introduction on the board.
/// </summary>
public sealed class GuideLevel1TipsView : UIWindowBase
{
    public UIText? title;
    // A text of the layout; nothing writes it.
    public UIText? grassNumber;

    public override void OnOpen()
    {
        base.OnOpen();
        if (title != null) title.Text = I18N.T("UI_LOBBY_LEVEL").Replace("%n1%", "1", StringComparison.Ordinal);
    }

    /// <summary>Whether starting a normal level now opens the card: level 1 with its introduction pending.</summary>
    public static bool IsDue(UserProxy? user) => user != null && user.CurLevel == 1 && !user.Level1GuidePassed;

    /// <summary>A normal level's start (not a replay) opens the card when it is due; it sits above the level screen.</summary>
    public static void Install()
    {
        EventManager.Register<GameEvents.NormalLevelGameStart>().Subscribe(static _ =>
        {
            if (IsDue(GameFacade.Instance.UserProxy)) UIManager.Instance?.OpenUIWindow<GuideLevel1TipsView>(null, false);
        });
    }
}

/// <summary>A tap on the card's mask closes and destroys it and starts the grass introduction.</summary>
public sealed class GuideLevel1TipsViewMediator : Mediator
{
    public const string NAME = "GuideLevel1TipsViewMediator";

    public GuideLevel1TipsViewMediator(GuideLevel1TipsView view) : base(NAME, view) { }

    private GuideLevel1TipsView View => (GuideLevel1TipsView)ViewComponent!;

    public override void OnRegister()
    {
        base.OnRegister();
        var view = View;
        view.bgMask.OnPointerWithSoundClickAsObservable().Subscribe(this, static (_, m) => m.OnMaskTapped()).AddTo(view.GameObject);
    }

    private void OnMaskTapped()
    {
        var view = View;
        if (!view) return;
        UIManager.Instance?.CloseUIWindow(view, false, static (w, _) => UIManager.Instance?.DestroyUI(w));
        SendNotification(NotiName.HIGHLIGHT_LEVEL1_AREA);
    }
}
