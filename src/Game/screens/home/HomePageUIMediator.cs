/*
 * Joins the home view to the rest of the game in both directions. OnRegister gives the view's
 * buttons their actions through Bind, and HandleNotification turns each subscribed name into calls
 * on the view's update methods. The class keeps no player state of its own: level, hearts and game
 * type are read from the user proxy at the moment of the tap. The view's button fields must be
 * filled before OnRegister runs, because Bind skips a null button and nothing here binds it later.
 */
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The home screen's taps (level starts and the windows it leads to) and the notifications that keep it current.
/// The home screen is hidden, never destroyed, so this mediator hears notifications for the whole run: while home
/// is hidden it ignores them, since the next opening refreshes everything anyway.
/// </summary>
public sealed class HomePageUIMediator : Mediator
{
    public const string NAME = "HomePageUIMediator";


    /// <summary>
    /// Must stay in step with the switch in HandleNotification: a name is delivered only if it is
    /// listed here, and does something only if it has a case there.
    /// </summary>
    private static readonly string[] Interests =
    {
        NotiName.UPDATE_COIN_VIEW, NotiName.UPDATE_HEART_VIEW, NotiName.CHANGE_HOME_BG_COLOR,
        NotiName.UPDATE_PASS_STAGE_PROGRESS, NotiName.UPDATE_UNCOLLECT_PASS_NUM, NotiName.REFRESH_BANNER,
        NotiName.UPDATE_MORE_GAME_TIPS, NotiName.UPDATE_TASK_REWARD_TIPS, NotiName.ONE_SECOND_INTERVAL,
        NotiName.UPDATE_PIGGY_BANK_COIN,
    };

    public HomePageUIMediator(HomePageUI view) : base(NAME, view) { }

    /// <summary>
    /// The cast holds because the constructor accepts nothing but a HomePageUI.
    /// </summary>
    private HomePageUI View => (HomePageUI)ViewComponent!;

    public override string[] ListNotificationInterests() => Interests;

    public override void HandleNotification(INotification notification)
    {
        var view = View;
        if (view.IsGone || !view.GameObject.ActiveInHierarchy) return;
        base.HandleNotification(notification);
        switch (notification.Name)
        {
            // Rolls from the count last shown, unlike UpdateCoin, which OnOpen uses to set the
            // text at once.
            case NotiName.UPDATE_COIN_VIEW: view.RollCoin(); break;
            case NotiName.UPDATE_HEART_VIEW: view.UpdateHeart(); break;
            case NotiName.CHANGE_HOME_BG_COLOR: view.ChangeBgColor(); break;
            case NotiName.UPDATE_PASS_STAGE_PROGRESS: view.UpdatePassStageProgress(); break;
            case NotiName.UPDATE_UNCOLLECT_PASS_NUM: view.UpdateUnCollectedPassNum(); break;
            // Home shows no banner ad, so a request to refresh it is answered by hiding it again.
            case NotiName.REFRESH_BANNER: GameAdsManager.Instance.HideBanner(); break;
            case NotiName.UPDATE_MORE_GAME_TIPS: view.UpdateMoreGameTips(); break;
            case NotiName.UPDATE_TASK_REWARD_TIPS: view.UpdateTaskRewardTips(); break;
            // Each tick rewrites both offers' countdowns and also hides an entry once its offer
            // stops showing.
            case NotiName.ONE_SECOND_INTERVAL:
                view.UpdatePickOneActivity();
                view.UpdateSuperSaleActivity();
                break;
            case NotiName.UPDATE_PIGGY_BANK_COIN:
                // The hook draws the coins first; UpdatePiggyBank then refreshes the stored
                // fullness and shows or hides the icon from it.
                HomeHooks.UpdatePiggyBankCoins(view.piggyBankIcon);
                view.UpdatePiggyBank();
                break;
        }
    }

    public override void OnRegister()
    {
        base.OnRegister();
        var view = View;
        Bind(view, view.newPlayGame, Play);
        Bind(view, view.hardModeBtn, v =>
        {
            // The unlock level itself is still locked: with the constant at N, level N pops the
            // bubble and N + 1 opens the mode window. OnOpen uses the same comparison for the lock
            // icon, so change both together.
            if ((GameFacade.Instance.UserProxy?.CurLevel ?? 1) <= ConstDefine.HARD_MODE_UNLOCK_LEVEL) v.ShowLockBubble();
            else UI?.OpenUIWindow<ChangeModeView>(null, true);
        });
        Bind(view, view.setting, _ => UI?.OpenUIWindow<SettingViewUI>(null, true));
        Bind(view, view.addCoinBtn, _ => UI?.OpenUIWindow(WindowKeys.SHOP_VIEW, false, null));
        Bind(view, view.stage, _ =>
        {
            if ((GameFacade.Instance.UserProxy?.CurGameType ?? GameType.Normal) == GameType.Normal) UI?.OpenUIWindow<StageView>(null, false);
            else UI?.OpenUIWindow<StageHardModeView>(null, false);
        });
        Bind(view, view.addHeartBtn, _ => UI?.OpenUIWindow<HeartGetView>(null, true));
        Bind(view, view.howtoplayBtn, _ =>
        {
            if (GameFacade.Instance.UserProxy is { } user) user.FirstWatchGuild = false;
            EventManager.Send(new GameEvents.GuideGameStart());
        });
        Bind(view, view.passEntryBtn, v =>
        {
            // Home makes way only when the pass really opened.
            if (UI?.OpenUIWindow(WindowKeys.PASS_MAIN_VIEW, false, null) != null) UI?.CloseUIWindow(v, false);
        });
        Bind(view, view.moreGame, _ => UI?.OpenUIWindow<MoreGamesView>(null, true));
        Bind(view, view.taskEntry, _ => UI?.OpenUIWindow(WindowKeys.TASK_VIEW, true, null));
        Bind(view, view.adventureEntry, v =>
        {
            // Home makes way for the map, as for the pass.
            if (UI?.OpenUIWindow(WindowKeys.ADVENTURE_MAIN_VIEW, false, null) is { } map)
            {
                UI?.CloseUIWindow(v, false);
                map.Refresh();
            }
        });
        Bind(view, view.superSaleEntry, _ => UI?.OpenUIWindow(WindowKeys.SUPER_SALE_VIEW, true, null));
        Bind(view, view.pickoneEntry, _ => UI?.OpenUIWindow(WindowKeys.PICKONE_VIEW, true, null));
    }

    private static UIManager? UI => UIManager.Instance;

    private static void Bind(HomePageUI view, Button? button, Action<HomePageUI> onTap)
    {
        // The view and action travel as subscription state, which lets the handler be static and
        // capture nothing. AddTo ties the subscription to the view's game object, so it survives
        // hiding; binding a button twice would run its action twice per tap.
        button?.OnPointerWithSoundClickAsObservable()
            .Subscribe((view, onTap), static (_, s) => s.onTap(s.view))
            .AddTo(view.GameObject);
    }

    /// <summary>No heart: the hearts window instead. Otherwise the selected series' level starts (no heart is spent).</summary>
    private static void Play(HomePageUI view)
    {
        var user = GameFacade.Instance.UserProxy;
        if (user == null) return;
        if (user.Heart == 0)
        {
            UI?.OpenUIWindow<HeartGetView>(null, true);
            return;
        }
        // The start event goes out before home closes, and the type is read from the user proxy,
        // not from the GameManager copy that ChangeBgColor sets.
        if (user.CurGameType == GameType.Hard) EventManager.Send(new GameEvents.HardLevelGameStart());
        else EventManager.Send(new GameEvents.NormalLevelGameStart());
        UI?.CloseUIWindow(view, false);
    }
}
