/*
 * Joins the level screen to the rest of the game in both directions. Outgoing, OnRegister binds
 * the screen's buttons: the tool buttons spend an item, or run a pending guide step, and send a
 * GameEvents message, while others open windows or send a notification. Incoming,
 * HandleNotification looks the name up in one static table and runs the matching row against the
 * current view. The close buttons use both halves, since the notification they send comes back as
 * a row that closes the node. Rows receive the view as an argument, so the shared table holds no
 * screen of its own.
 */
using System.Numerics;
using R3;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The level screen's link to the game: its controls become tool requests and windows, and the named notifications
/// of play become calls of the screen's operations. Every row runs inside the sender's send, so the row requests
/// ("init.rows", "add.new.row", "init.new.game", "compute.cur.row.index") are answered before the send returns.
/// </summary>
public sealed class CoreGameViewMediator : Mediator
{
    public const string NAME = "CoreGameViewMediator";

    /// <summary>
    /// Built once for the type and read by every instance. Its keys also supply the interest list,
    /// so a row added in BuildDispatch is subscribed to without a second edit.
    /// </summary>
    private static readonly Dictionary<string, Action<CoreGameView, object?>> s_dispatch = BuildDispatch();

    public CoreGameViewMediator(CoreGameView view) : base(NAME, view) { }

    /// <summary>
    /// Null when the view component is missing or of another type; OnRegister and
    /// HandleNotification both test for that before using it.
    /// </summary>
    public CoreGameView? coreGameView => ViewComponent as CoreGameView;

    private static GameManager Game => GameManager.Instance;
    private static UserProxy? User => GameFacade.Instance.UserProxy;

    // ---- controls ----

    public override void OnRegister()
    {
        base.OnRegister();
        var view = coreGameView;
        if (view == null) return;
        var owner = view.GameObject;
        Bind(view.undo, owner, () => OnUndo(view));
        Bind(view.hint, owner, () => OnHint(view));
        Bind(view.swapBtn, owner, () => OnSwap(view));
        Bind(view.hammerBtn, owner, () => OnHammer(view));
        // Goes through the notification, not straight to the view, so this button and any other
        // sender of the name end in the same row, CloseSwapAndResetState.
        Bind(view.closeSwapBtn, owner, () => GameFacade.Instance.SendNotification(NotiName.HIDE_SWAP_NODE));
        Bind(view.closeHammerBtn, owner, () => GameFacade.Instance.SendNotification(NotiName.HIDE_HAMMER_NODE));
        Bind(view.pause, owner, view.ClosePauseView);
        // A tap on the mask ends the level's introduction; a mask left over from another level's goes with it.
        Bind(view.grayMask, owner, () => { Game.SendLevelEnd(); view.EndStaleIntroduction(); });
        Bind(view.passNodeClickArea, owner, () => UIManager.Instance?.OpenUIWindow(WindowKeys.PASS_MAIN_VIEW, false, null));
        Bind(view.shopEntry, owner, () => UIManager.Instance?.OpenUIWindow(WindowKeys.SHOP_VIEW, false, null));
        Bind(view.playHelp, owner, () => UIManager.Instance?.OpenUIWindow("Tallyburst.PlayHelpView", true, null));
    }

    /// <summary>
    /// A null control skips the whole chain, so a screen without that button simply gets no
    /// binding. The action travels as the subscription's state, which lets the callback be static,
    /// and AddTo ties the subscription to the owner.
    /// </summary>
    private static void Bind(Component? control, GameObject owner, Action onClick)
    {
        control?.OnPointerWithSoundClickAsObservable().Subscribe(onClick, static (_, a) => a()).AddTo(owner);
    }

    public static void OnUndo(CoreGameView view)
    {
        view.StopItemJump();
        var user = User;
        // While the level 12 guide is pending the undo costs nothing: Undo(false) is sent and the
        // method returns before UseItem. With no user proxy the pattern fails and the press takes
        // the paid path below.
        if (Game.Services.CurLevel == 12 && user is { UndoGuideEnd: false })
        {
            EventManager.Send(new GameEvents.Undo(false));
            view.UpdateScrollStateAfterAddRows();
            view.EndUndoGuide();
            user.UndoGuideEnd = true;
            return;
        }
        // The event goes out only if an item was actually used; the scroll state is worked out
        // after it, from the board the undo leaves.
        if (ItemManager.Instance.UseItem(ItemType.Undo, 1))
        {
            EventManager.Send(new GameEvents.Undo(true));
            view.UpdateScrollStateAfterAddRows();
        }
    }

    public static void OnHint(CoreGameView view)
    {
        view.StopItemJump();
        // Must stay ahead of both paths: with hint cells already present, a second press neither
        // spends an item nor ends the guide.
        if (Game.HasHintGrids()) return;
        var user = User;
        if (Game.Services.CurLevel == 14 && user is { HintGuideEnd: false })
        {
            EventManager.Send(new GameEvents.Hint(false));
            view.EndHintGuide();
            user.HintGuideEnd = true;
            return;
        }
        if (ItemManager.Instance.UseItem(ItemType.Hint, 1)) EventManager.Send(new GameEvents.Hint(true));
    }

    public static void OnSwap(CoreGameView view)
    {
        view.StopItemJump();
        if (ItemManager.Instance.UseItem(ItemType.Swap, 1)) EventManager.Send(new GameEvents.Swap());
        // Runs whether or not UseItem succeeded, and only reads SwapGuideEnd. Unlike undo and
        // hint, the press itself does not mark the guide as finished.
        if (Game.Services.CurLevel == 10 && User is { SwapGuideEnd: false }) view.HilightSwapGuideArea();
    }

    public static void OnHammer(CoreGameView view)
    {
        view.StopItemJump();
        if (ItemManager.Instance.UseItem(ItemType.Hammer, 1)) EventManager.Send(new GameEvents.Hammer());
        // Same shape as the swap button, for level 8: the highlight depends on the level and the
        // guide flag, not on the item being spent.
        if (Game.Services.CurLevel == 8 && User is { HammerGuideEnd: false }) view.HilightHammerGuideArea();
    }

    // ---- notifications ----

    /// <summary>The names this mediator hears: the dispatch table's and two that change nothing.</summary>
    public override string[] ListNotificationInterests()
    {
        // The two added names have no row, so when they arrive the lookup in HandleNotification
        // misses and nothing runs.
        var names = new List<string>(s_dispatch.Keys) { NotiName.PLAY_ADD_BTN_ANIM, NotiName.CHECK_HINT_GUIDE };
        return names.ToArray();
    }

    public override void HandleNotification(INotification notification)
    {
        // A notification can arrive when the view is absent or already gone; it is dropped here,
        // so rows may assume a live view.
        var view = coreGameView;
        if (view == null || view.IsGone) return;
        // The body is passed on unchecked, so each row that needs one tests its type itself.
        if (s_dispatch.TryGetValue(notification.Name, out var row)) row(view, notification.Body);
    }

    /// <summary>The dispatch table: notification name to the screen operation it runs.</summary>
    public static IReadOnlyDictionary<string, Action<CoreGameView, object?>> Dispatch => s_dispatch;

    /// <summary>How far below the clear a score popup starts: 0.6 of the phone camera's unit (60 canvas units).</summary>
    public const float SCORE_POPUP_DROP = 60f;

    private static Dictionary<string, Action<CoreGameView, object?>> BuildDispatch()
    {
        // Names match exactly, case included. Entries are set through the indexer, so a repeated
        // name silently replaces the earlier row instead of throwing.
        var d = new Dictionary<string, Action<CoreGameView, object?>>(StringComparer.Ordinal)
        {
            [NotiName.UPDATE_SCROLL_STATE] = static (v, b) => { if (v.gameRect != null && b is bool on) v.gameRect.Vertical = on; },
            [NotiName.RELAYOUT_MATRIX] = static (v, b) => v.RelayoutMatrix(b),
            [NotiName.ADD_NEW_ROW] = static (v, b) => { if (b is int n) v.AddRows(n, false); },
            [NotiName.INIT_NEW_GAME] = static (v, _) => v.InitNewGame(),
            [NotiName.UPDATE_SCORE_TEXT] = static (v, b) =>
            {
                // Any other body, null included, becomes a zero position with a score of -1.
                if (b is ScorePos p) v.UpdateScore(p.pos, p.score);
                else v.UpdateScore(Vector3.Zero, -1);
            },
            [NotiName.PLAY_SCORE_ANIM] = static (v, b) =>
            {
                if (b is not ScorePos p) return;
                // The drop is scaled from canvas units before it is subtracted: with a CanvasScale
                // of 0.5 it is 60 * 0.5 = 30, so a clear at Y 400 starts its popup at 370.
                p.pos.Y -= SCORE_POPUP_DROP * v.CanvasScale;
                v.PlayClearScoreAnim(p.pos, p.score);
            },
            [NotiName.ENABLE_GAME_ZONE_SCROLL] = static (v, _) => v.UpdateScrollStateAfterAddRows(),
            [NotiName.INIT_ROWS] = static (v, b) => { if (b is int n) v.InitRows(n); },
            [NotiName.UPDATE_ITEM_INFO] = static (v, _) => v.UpdateToolData(),
            [NotiName.SCROLL_GAMEZONE_BOTTOM] = static (v, _) => v.ScrollBottom(),
            [NotiName.SET_GAME_BOTTOM_VISIBLE] = static (v, b) => { if (b is bool on) v.bottomTrans?.GameObject.SetActive(on); },
            [NotiName.RESET_SCORE_TEXT] = static (v, _) => v.ResetScore(),
            [NotiName.REFRESH_GAME_UI_WHEN_RESTART] = static (v, _) => v.RefreshUI(),
            [NotiName.UPDATE_TARGET_VIEW] = static (v, _) => v.UpdateTargetView(true),
            [NotiName.UPDATE_CLEARABLE_PAIRS] = static (v, _) => v.UpdateClearablePairs(),
            [NotiName.SHOW_SWAP_NODE] = static (v, _) => { v.itemNode?.SetActive(false); v.swapNode?.SetActive(true); },
            [NotiName.HIDE_SWAP_NODE] = static (v, _) => v.CloseSwapAndResetState(),
            [NotiName.SHOW_HAMMER_NODE] = static (v, _) => { v.itemNode?.SetActive(false); v.hammerNode?.SetActive(true); },
            [NotiName.HIDE_HAMMER_NODE] = static (v, _) => v.CloseHammerAndResetState(),
            [NotiName.REFRESH_BANNER] = static (v, _) => v.RefreshBanner(),
            [NotiName.SHOW_GRID_CLEAR_LINE] = static (v, b) => v.ShowNumClearLineAnim(b as ClearLineEntity),
            [NotiName.SHOW_GAME_TARGET_NODE] = static (v, _) => v.ShowGameTargetNode(),
            [NotiName.COMPUTE_CUR_ROW_INDEX] = static (v, _) => v.ComputeCureentRowIndex(),
            [NotiName.UPDATE_SPECIAL_TARGET_VIEW] = static (v, b) => v.UpdateSpecialTarget(b as TargetEntity),
            [NotiName.JUMP_ITEM_BUTTON] = static (v, _) => v.ItemJumpLogic(),
            [NotiName.UPDATE_COIN_VIEW] = static (v, _) => v.UpdateCoinText(),
            [NotiName.UPDATE_PASS_STAGE_PROGRESS] = static (v, _) => v.UpdatePassStageProgress(),
            [NotiName.UPDATE_PASS_NODE_VISIBLE] = static (v, _) => v.UpdatePassNodeVisible(),
            [NotiName.FLY_STAR_TO_GRID] = static (v, _) => v.FlyStarToGrid(),
            [NotiName.UPDATE_UNCOLLECT_PASS_NUM] = static (v, _) => v.UpdateUnCollectedPassNum(),
            [NotiName.END_HAMMER_GUIDE] = static (v, _) => v.EndHammerGuideArea(),
            [NotiName.END_SWAP_GUIDE] = static (v, _) => v.EndSwapGuideArea(),
            [NotiName.START_UNDO_GUIDE] = static (v, _) => v.UndoGuide(),
        };
        // Adds two rows per introduction level, with names built from the level number. A level
        // added to INTRODUCTION_LEVELS is therefore both heard and handled without touching this
        // table.
        foreach (int level in CoreGameView.INTRODUCTION_LEVELS)
        {
            // Both lambdas capture this iteration's level, which is why they cannot be static like
            // the rows above.
            int lv = level;
            d[NotiName.HighlightLevelArea(lv)] = (v, _) => v.HilightLevelArea(lv);
            d[NotiName.EndLevelGuide(lv)] = (v, _) => v.EndLevelGuide(lv);
        }
        return d;
    }
}
