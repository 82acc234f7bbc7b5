/*
 * Holds the strings by which senders and listeners of notifications find each other, as
 * compile-time constants with no state. Two lookup methods turn the number an element introduction
 * is named after into its highlight or end constant, and throw ArgumentOutOfRangeException for a
 * number outside their twenty arms. ElementIntroduction.StartNotification goes through
 * HighlightLevelArea with its FlagLevel, while the introduction table takes its end constants
 * directly. The compiler copies const values into the assemblies that use them, so after a change
 * to a value those must be rebuilt too.
 */
namespace Tallyburst;

/// <summary>
/// Every notification name. A value is its constant's name in lower case with dots for underscores, except the
/// few marked below, whose values are kept as the receivers already listen for them.
/// </summary>
public static class NotiName
{
    // Loading
    public const string LOADING_PROGRESS_UPDATE = "loading.progress.update";
    public const string LOADING_COMPLETED = "loading.completed";

    // Sound and music (heard by the sound mediator)
    public const string PLAY_SOUND = "play.sound";
    /// <summary>
    /// The value of PLAY_SOUND is a prefix of this one, so the two are told apart only when the
    /// whole string is compared.
    /// </summary>
    public const string PLAY_SOUND_ONCE = "play.sound.once";
    public const string STOP_SOUND = "stop.sound";
    public const string PLAY_HOME_BG_MUSIC = "play.home.bg.music";
    public const string PLAY_GAME_BG_MUSIC = "play.game.bg.music";
    public const string FADE_OUT_GAME_BG_MUSIC = "fade.out.game.bg.music";
    public const string FADE_IN_GAME_BG_MUSIC = "fade.in.game.bg.music";
    public const string PAUSE_BG_MUSIC = "pause.bg.music";

    // Level screen: board, score and targets
    public const string UPDATE_SCROLL_STATE = "update.scroll.state";
    public const string RELAYOUT_MATRIX = "relayout.matrix";
    public const string ADD_NEW_ROW = "add.new.row";
    public const string INIT_NEW_GAME = "init.new.game";
    public const string UPDATE_SCORE_TEXT = "update.score.text";
    /// <summary>
    /// The rule would give "play.score.anim", but this value keeps its underscores. Its body is a
    /// ScorePos: the points and the world position where the popup starts.
    /// </summary>
    public const string PLAY_SCORE_ANIM = "play_score_anim";  // differs from the naming rule
    public const string ENABLE_GAME_ZONE_SCROLL = "enable.game.zone.scroll";
    public const string INIT_ROWS = "init.rows";
    public const string PLAY_ADD_BTN_ANIM = "play.add.btn.anim";
    /// <summary>
    /// GAMEZONE is one word in the constant but two in the value. Deriving the string from the name
    /// would give "scroll.gamezone.bottom", which does not match.
    /// </summary>
    public const string SCROLL_GAMEZONE_BOTTOM = "scroll.game.zone.bottom";  // differs from the naming rule
    /// <summary>
    /// The last word is spelled "vivisble" in the value. Sender and listener must carry the same
    /// spelling, so use the constant rather than a typed-out string.
    /// </summary>
    public const string SET_GAME_BOTTOM_VISIBLE = "set.game.bottom.vivisble";  // differs from the naming rule
    /// <summary>
    /// The value drops the TEXT part of the name, unlike UPDATE_SCORE_TEXT, which keeps it as
    /// "update.score.text".
    /// </summary>
    public const string RESET_SCORE_TEXT = "reset.score";  // differs from the naming rule
    public const string REFRESH_GAME_UI_WHEN_RESTART = "refresh.game.ui.when.restart";
    public const string CHECK_HINT_GUIDE = "check.hint.guide";
    public const string UPDATE_TARGET_VIEW = "update.target.view";
    public const string UPDATE_SPECIAL_TARGET_VIEW = "update.special.target.view";
    public const string UPDATE_CLEARABLE_PAIRS = "update.clearable.pairs";
    public const string SHOW_GRID_CLEAR_LINE = "show.grid.clear.line";
    public const string SHOW_GAME_TARGET_NODE = "show.game.target.node";
    public const string COMPUTE_CUR_ROW_INDEX = "compute.cur.row.index";
    public const string JUMP_ITEM_BUTTON = "jump.item.button";

    // Tools
    public const string UPDATE_ITEM_INFO = "update.item.info";
    public const string SHOW_SWAP_NODE = "show.swap.node";
    public const string HIDE_SWAP_NODE = "hide.swap.node";
    public const string SHOW_HAMMER_NODE = "show.hammer.node";
    public const string HIDE_HAMMER_NODE = "hide.hammer.node";
    public const string END_HAMMER_GUIDE = "end.hammer.guide";
    public const string END_SWAP_GUIDE = "end.swap.guide";
    public const string END_UNDO_GUIDE = "end.undo.guide";
    /// <summary>
    /// Undo has both a start and an end name for its guide; the hammer and swap guides have only an
    /// end name in this group.
    /// </summary>
    public const string START_UNDO_GUIDE = "start.undo.guide";

    // Coins, hearts and advertisements
    public const string UPDATE_COIN_VIEW = "update.coin.view";
    public const string UPDATE_HEART_VIEW = "update.heart.view";
    public const string REFRESH_BANNER = "refresh.banner";
    public const string UPDATE_NOADS_ENTRY = "update.noads.entry";
    public const string UPDATE_DAILY_BONUS_DOUBLE = "update.daily.bonus.double";
    public const string PAUSE_RV_ITEM_REWARD = "pause.rv.item.reward";
    /// <summary>
    /// The value says "receove" where the constant says RECEIVE, so a string built from the
    /// constant's name would not match it.
    /// </summary>
    public const string JUST_RECEIVE_BY_CHAP_REWARD = "just.receove.by.chap.reward";  // differs from the naming rule
    public const string FREE_SPIN_RV = "free.spin.rv";

    // Element introductions on the level screen
    public const string HIGHLIGHT_LEVEL1_AREA = "highlight.level1.area";
    /// <summary>
    /// The Grass row of the introduction table stores this as its EndNotification. Grass and Bubble
    /// (level 6) are not ended by the first tap, so this name matters more to them than to the rows
    /// from 11 to 1001, which are.
    /// </summary>
    public const string END_LEVEL1_GUIDE = "end.level1.guide";
    public const string HIGHLIGHT_LEVEL6_AREA = "highlight.level6.area";
    public const string END_LEVEL6_GUIDE = "end.level6.guide";
    public const string HIGHLIGHT_LEVEL11_AREA = "highlight.level11.area";
    public const string END_LEVEL11_GUIDE = "end.level11.guide";
    public const string HIGHLIGHT_LEVEL16_AREA = "highlight.level16.area";
    /// <summary>
    /// Belongs to the number introduction, whose id 16 is also held in
    /// ElementIntroductions.NUMBER_INTRODUCTION. Renumbering it means changing both places, the
    /// table row and the two lookup methods below.
    /// </summary>
    public const string END_LEVEL16_GUIDE = "end.level16.guide";
    public const string HIGHLIGHT_LEVEL21_AREA = "highlight.level21.area";
    public const string END_LEVEL21_GUIDE = "end.level21.guide";
    /// <summary>
    /// The number is the introduction's FlagLevel, not always the level being played. The shell
    /// introduction starts on normal level 31 in A/B group 2, yet still raises this name, because
    /// StartNotification is built from FlagLevel 36.
    /// </summary>
    public const string HIGHLIGHT_LEVEL36_AREA = "highlight.level36.area";
    public const string END_LEVEL36_GUIDE = "end.level36.guide";
    /// <summary>
    /// Raised for Leaf on normal level 51, on normal level 36 in A/B group 2, and on hard level 11.
    /// So level 36 in group 2 leads here and not to HIGHLIGHT_LEVEL36_AREA.
    /// </summary>
    public const string HIGHLIGHT_LEVEL51_AREA = "highlight.level51.area";
    public const string END_LEVEL51_GUIDE = "end.level51.guide";
    /// <summary>
    /// Raised for Calendar, which starts on normal level 76, on 61 in group 2 and on hard level 21.
    /// Hard level 21 therefore leads here, although 21 also names the Dandelion introduction.
    /// </summary>
    public const string HIGHLIGHT_LEVEL76_AREA = "highlight.level76.area";
    public const string END_LEVEL76_GUIDE = "end.level76.guide";
    public const string HIGHLIGHT_LEVEL101_AREA = "highlight.level101.area";
    public const string END_LEVEL101_GUIDE = "end.level101.guide";
    public const string HIGHLIGHT_LEVEL126_AREA = "highlight.level126.area";
    public const string END_LEVEL126_GUIDE = "end.level126.guide";
    public const string HIGHLIGHT_LEVEL151_AREA = "highlight.level151.area";
    public const string END_LEVEL151_GUIDE = "end.level151.guide";
    public const string HIGHLIGHT_LEVEL201_AREA = "highlight.level201.area";
    public const string END_LEVEL201_GUIDE = "end.level201.guide";
    /// <summary>
    /// Raised for StoneMouse. On hard levels it comes at 176, after YellowCan at 151, although its
    /// number 251 is below YellowCan's 301; the order of these constants is not the order of play
    /// for every game type.
    /// </summary>
    public const string HIGHLIGHT_LEVEL251_AREA = "highlight.level251.area";
    public const string END_LEVEL251_GUIDE = "end.level251.guide";
    public const string HIGHLIGHT_LEVEL301_AREA = "highlight.level301.area";
    public const string END_LEVEL301_GUIDE = "end.level301.guide";
    public const string HIGHLIGHT_LEVEL401_AREA = "highlight.level401.area";
    public const string END_LEVEL401_GUIDE = "end.level401.guide";
    public const string HIGHLIGHT_LEVEL501_AREA = "highlight.level501.area";
    public const string END_LEVEL501_GUIDE = "end.level501.guide";
    public const string HIGHLIGHT_LEVEL601_AREA = "highlight.level601.area";
    public const string END_LEVEL601_GUIDE = "end.level601.guide";
    public const string HIGHLIGHT_LEVEL801_AREA = "highlight.level801.area";
    public const string END_LEVEL801_GUIDE = "end.level801.guide";
    public const string HIGHLIGHT_LEVEL1001_AREA = "highlight.level1001.area";
    public const string END_LEVEL1001_GUIDE = "end.level1001.guide";
    /// <summary>
    /// Named after the BlueCan row, whose start levels are all 0. ElementIntroductions.Find skips
    /// levels of 0, so that row is reached through All or ById(1201) and not by playing a level.
    /// </summary>
    public const string HIGHLIGHT_LEVEL1201_AREA = "highlight.level1201.area";
    /// <summary>
    /// A new introduction needs a pair of constants like this one, an arm in each lookup below and
    /// a row in the table. Without the highlight arm, the row still loads, and the exception comes
    /// only when StartNotification is read, since that property calls the lookup on each read.
    /// </summary>
    public const string END_LEVEL1201_GUIDE = "end.level1201.guide";

    /// <summary>The notification that raises the element introduction named after <paramref name="level"/>.</summary>
    public static string HighlightLevelArea(int level) => level switch
    {
        1 => HIGHLIGHT_LEVEL1_AREA,
        6 => HIGHLIGHT_LEVEL6_AREA,
        11 => HIGHLIGHT_LEVEL11_AREA,
        16 => HIGHLIGHT_LEVEL16_AREA,
        21 => HIGHLIGHT_LEVEL21_AREA,
        36 => HIGHLIGHT_LEVEL36_AREA,
        51 => HIGHLIGHT_LEVEL51_AREA,
        76 => HIGHLIGHT_LEVEL76_AREA,
        101 => HIGHLIGHT_LEVEL101_AREA,
        126 => HIGHLIGHT_LEVEL126_AREA,
        151 => HIGHLIGHT_LEVEL151_AREA,
        201 => HIGHLIGHT_LEVEL201_AREA,
        251 => HIGHLIGHT_LEVEL251_AREA,
        301 => HIGHLIGHT_LEVEL301_AREA,
        401 => HIGHLIGHT_LEVEL401_AREA,
        501 => HIGHLIGHT_LEVEL501_AREA,
        601 => HIGHLIGHT_LEVEL601_AREA,
        801 => HIGHLIGHT_LEVEL801_AREA,
        1001 => HIGHLIGHT_LEVEL1001_AREA,
        1201 => HIGHLIGHT_LEVEL1201_AREA,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "no element introduction is named after this level"),
    };

    /// <summary>The notification that takes down the element introduction named after <paramref name="level"/>.</summary>
    public static string EndLevelGuide(int level) => level switch
    {
        1 => END_LEVEL1_GUIDE,
        6 => END_LEVEL6_GUIDE,
        11 => END_LEVEL11_GUIDE,
        16 => END_LEVEL16_GUIDE,
        21 => END_LEVEL21_GUIDE,
        36 => END_LEVEL36_GUIDE,
        51 => END_LEVEL51_GUIDE,
        76 => END_LEVEL76_GUIDE,
        101 => END_LEVEL101_GUIDE,
        126 => END_LEVEL126_GUIDE,
        151 => END_LEVEL151_GUIDE,
        201 => END_LEVEL201_GUIDE,
        251 => END_LEVEL251_GUIDE,
        301 => END_LEVEL301_GUIDE,
        401 => END_LEVEL401_GUIDE,
        501 => END_LEVEL501_GUIDE,
        601 => END_LEVEL601_GUIDE,
        801 => END_LEVEL801_GUIDE,
        1001 => END_LEVEL1001_GUIDE,
        1201 => END_LEVEL1201_GUIDE,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "no element introduction is named after this level"),
    };

    // First-play tutorial
    public const string CLOSE_GAME_GUIDE = "close.game.guide";
    public const string STOP_GUIDE_ANIM = "stop.guide.anim";
    public const string SET_GRIDS = "set.grids";
    /// <summary>
    /// Kept apart from RELAYOUT_MATRIX, so a tutorial relayout has a name that listeners of the
    /// level screen's relayout do not match.
    /// </summary>
    public const string GUIDE_RELAYOUT_MATRIX = "guide.relayout.matrix";
    public const string UPDATE_GUIDE_CLEAR_PAIRS_NUM = "update.guide.clear.pairs.num";
    /// <summary>
    /// The tutorial's counterpart of SHOW_GRID_CLEAR_LINE. GUIDE stands inside the name here, not
    /// at its front, so the tutorial names share no common prefix to filter by.
    /// </summary>
    public const string SHOW_GUIDE_GRID_CLEAR_LINE = "show.guide.grid.clear.line";
    /// <summary>
    /// Steps count from 0, so the nineteen names run from "guide.step.0" to "guide.step.18".
    /// </summary>
    public const string GUIDE_STEP_0 = "guide.step.0";
    public const string GUIDE_STEP_1 = "guide.step.1";
    public const string GUIDE_STEP_2 = "guide.step.2";
    public const string GUIDE_STEP_3 = "guide.step.3";
    public const string GUIDE_STEP_4 = "guide.step.4";
    public const string GUIDE_STEP_5 = "guide.step.5";
    public const string GUIDE_STEP_6 = "guide.step.6";
    public const string GUIDE_STEP_7 = "guide.step.7";
    public const string GUIDE_STEP_8 = "guide.step.8";
    public const string GUIDE_STEP_9 = "guide.step.9";
    public const string GUIDE_STEP_10 = "guide.step.10";
    public const string GUIDE_STEP_11 = "guide.step.11";
    public const string GUIDE_STEP_12 = "guide.step.12";
    public const string GUIDE_STEP_13 = "guide.step.13";
    public const string GUIDE_STEP_14 = "guide.step.14";
    public const string GUIDE_STEP_15 = "guide.step.15";
    public const string GUIDE_STEP_16 = "guide.step.16";
    public const string GUIDE_STEP_17 = "guide.step.17";
    /// <summary>
    /// No method in this class maps a step number to its name, as HighlightLevelArea does for
    /// introductions, so a further step needs its own constant here.
    /// </summary>
    public const string GUIDE_STEP_18 = "guide.step.18";

    // Home screen and its windows
    public const string CLOSE_SHOP_VIEW = "close.shop.view";
    public const string CLOSE_LEVEL_BOX_BG = "close.level.box.bg";
    public const string UPDATE_AWARD_RED_TIP = "update.award.red.tip";
    public const string UPDATE_LEVEL_TEXT = "update.level.text";
    public const string CHANGE_HOME_BG_COLOR = "change.home.bg.color";
    public const string UPDATE_MORE_GAME_TIPS = "update.more.game.tips";
    public const string VIEW_HELP_DETAIL = "view.help.detail";
    public const string HIDE_GAME_WIN_BOX = "hide.game.win.box";
    public const string SHOW_GAME_WIN_BOX = "show.game.win.box";
    public const string ONE_SECOND_INTERVAL = "one.second.interval";
    public const string UPDATE_PIGGY_BANK_COIN = "update.piggy.bank.coin";

    // Monthly pass
    public const string UPDATE_PASS_STAGE_PROGRESS = "update.pass.stage.progress";
    public const string UPDATE_PASS_UNLOCK = "update.pass.unlock";
    public const string HIDE_ALL_PASS_REWARD_BUBBLE = "hide.all.pass.reward.bubble";
    public const string REFRESH_ACTIVATE_BTN_STATE = "refresh.activate.btn.state";
    public const string UPDATE_BUY_PASS_NODE = "update.buy.pass.node";
    public const string UPDATE_PASS_NODE_VISIBLE = "update.pass.node.visible";
    public const string FLY_STAR_TO_GRID = "fly.star.to.grid";
    public const string UPDATE_UNCOLLECT_PASS_NUM = "update.uncollect.pass.num";
    /// <summary>
    /// HILIGHT is spelled the same way in the name and the value, so the naming rule holds and the
    /// line carries no mark.
    /// </summary>
    public const string UPDATE_HILIGHT_PASS_INDEX = "update.hilight.pass.index";

    // Login calendar
    public const string HIDE_DAILY_LOGIN_HAND = "hide.daily.login.hand";
    public const string CLOSE_DAILY_LOGIN_VIEW = "close.daily.login.view";
    public const string UPDATE_DAILY_LOGIN_VIEW = "update.daily.login.view";
    /// <summary>
    /// Distinct from UPDATE_DAILY_BONUS_DOUBLE in the advertisements group: the two doubled rewards
    /// have separate names, and sending one does not stand for the other.
    /// </summary>
    public const string UPDATE_DAILY_LOGIN_DOUBLE_REWARD = "update.daily.login.double.reward";

    // Tasks
    public const string UPDATE_TASK_STATE_AFTER_COLLECTED = "update.task.state.after.collected";
    public const string UPDATE_TASK_POINT_REWARD_STATE_AFTER_COLLECTED = "update.task.point.reward.state.after.collected";
    public const string UPDATE_TASK_REWARD_TIPS = "update.task.reward.tips";
    /// <summary>
    /// This value is the beginning of "update.task.point.reward.state.after.collected", so a
    /// listener has to compare the full string to tell the two apart.
    /// </summary>
    public const string UPDATE_TASK_POINT_REWARD = "update.task.point.reward";
}
