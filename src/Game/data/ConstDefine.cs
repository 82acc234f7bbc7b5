/*
 * Gathers the game's tuning values in one static class: board size, unlock levels, prices, store
 * ids, colours and starting numbers. The scalars and ids are constants, which the compiler copies
 * into the code that uses them, so another assembly sees a changed value only after it is rebuilt.
 * The tables are static readonly fields filled once by the static initialisers, which run from top
 * to bottom; guide1List reads GUIDE1_NUMBERS and so has to stay below it. STAGE_ADP is the one
 * table filled by a method, BuildStages, which works on locals alone and depends on no other
 * field. Since readonly fixes just the reference, copy an array before sorting or altering it.
 */
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The game's compiled-in rules, unlock levels, prices, colours and fixed level data. Read-only: the lists and maps
/// are shared objects that callers only read.
/// </summary>
public static class ConstDefine
{
    // Board.
    public const int X_NUM = 9;
    /// <summary>
    /// Twelve rows of X_NUM cells make 108, exactly the length of LEVEL10_LAYOUT. It is no upper
    /// bound for starting numbers: LEVEL401_LAYOUT holds 144, which is sixteen rows of nine, so
    /// don't size a buffer for a layout from X_NUM * Y_NUM.
    /// </summary>
    public const int Y_NUM = 12;
    /// <summary>
    /// The fifteen entries of GUIDE1_NUMBERS fill three whole rows at this width. Another width
    /// would put different numbers above one another, so change the two together.
    /// </summary>
    public const int X_NUM_GUIDE = 5;
    public const int Y_NUM_EDITOR = 5;
    /// <summary>Levels from this one on are played on a random level row from 1501 to 2999.</summary>
    public const int MAX_LEVELS = 3001;
    public const int GAME_REVIVE_ADD_NUM = 10;

    // Unlock levels and the level configuration.
    public const int PIGGY_UNLOCK_LEVEL = 5;
    public const int NEW_LEVEL_CONFIG_EFFECT_LEVEL = 15;
    /// <summary>
    /// Equals the first level of stage 2 in STAGE_ADP, but is a literal of its own: moving the
    /// stage boundary does not move this unlock, nor the other way round.
    /// </summary>
    public const int TASK_UNLOCK_LEVEL = 16;
    public const int PICKONE_UNLOCK_LEVEL = 20;
    /// <summary>
    /// The same level as PICKONE_UNLOCK_LEVEL, held separately, so changing one leaves the other at
    /// 20.
    /// </summary>
    public const int SUPERSALE_UNLOCK_LEVEL = 20;
    public const int PASS_UNLOCK_LEVEL = 26;
    public const int HARD_MODE_UNLOCK_LEVEL = 30;
    /// <summary>
    /// Also the first level of stage 3, which BuildStages works out as (3 - 2) * 50 + 1 = 51.
    /// Nothing links the two values, so a new stage layout needs this one checked by hand.
    /// </summary>
    public const int ADVENTURE_UNLOCK_LEVEL = 51;

    // Hearts.
    public const int MAX_HEART = 5;
    /// <summary>
    /// Three above MAX_HEART, so a count of 6, 7 or 8 exceeds the ordinary limit but still lies
    /// within this one.
    /// </summary>
    public const int PASS_MAX_HEART = 8;
    public const int HEART_RECOVER_TIME = 1800;
    public const int RECOVER_HEART_COINS = 200;

    // Advertisements.
    public const int AD_SHOW_GAP_TIME = 15;

    // Level generation.
    public const int MAX_TARGET_NUM = 3;
    public const int TEMPLATE_GEN_TRY_TIMES = 100;
    public const int ELEMENT_RANDOM_RANGE_MAX = 1000;
    public const int ELEMENT_RANDOM_RANGE_ADD = 4;

    // A/B test of the first hundred levels.
    public const string START_LEVEL100_ABTEST_0711_NAME = "level_abtest_0711";
    /// <summary>
    /// The test's own level lists stay inside this range: the template lists end at 76 and 61, the
    /// fixed-number lists at 21 and 10. The general lists, FIX_LEVEL_ID and FIX_NUMBER_LEVLE_ID,
    /// run on to 1001.
    /// </summary>
    public const int MAX_ABTEST_LEVEL = 100;
    /// <summary>
    /// Through level 20 the paired test lists hold the same entries. The fixed-number lists part at
    /// level 21, which only the first contains, and the template lists at level 31, which only the
    /// second contains. An edit that makes them differ at or below 20 breaks this agreement.
    /// </summary>
    public const int MAX_ABTEST_SAME_FIX_TEMPLATE = 20;

    // Tasks.
    public const int TASK_COUNT = 3;
    public const int TASK_WEEK_POINTS = 2000;
    public const int TASK_POINT_REWARD_COUNT = 4;

    // Pass.
    public const int PASS_ITEM_NUM = 31;
    public const int PAY_PASS_ID_START = 1000;

    // Adventure.
    public const int ADV_COPPER_LEVEL = 24;
    /// <summary>
    /// Eight times 8, so it is a mark in ADVANTURE_LEVEL_SEGS, at index 8, as ADV_COPPER_LEVEL (24)
    /// is at index 3. A value that is not a multiple of 8 would fall between two marks.
    /// </summary>
    public const int ADV_SILVER_LEVEL = 64;
    /// <summary>
    /// The last mark in ADVANTURE_LEVEL_SEGS: 15 * 8 = 120, at index 15. Going beyond it means
    /// lengthening the range there and, to keep one length per gap, ADVANTURE_LEVEL_PROGRESS_LEN as
    /// well.
    /// </summary>
    public const int ADV_GOLD_LEVEL = 120;
    public const int ADVANTURE_PROGRESS_HGT = 36;

    // Sound, reminders, rewards.
    public const float IN_GAME_MUSIC_BG_VOL = 0.7f;
    public const string ANDROID_CHANNEL_ID = "android_callback_channel";
    public const int LOCAL_NOTI_CONTENT_COUNT = 22;
    public const string TWICE_REWARD = "twice.reward.in.reward";

    // Store products: the Android id is the key of the price map; iOS ids have no price there.
    public const string PROD_COIN1 = "com.quenlix.tallyburst.coin1";
    public const string IOS_PROD_COIN1 = "quenlix.tallyburst.coin1";
    /// <summary>
    /// An Android id added here needs its own entry in PROD_NAME_USD_PRICE_DICT, because looking up
    /// an absent key through the indexer throws KeyNotFoundException. The entries there are written
    /// with indexers too, so a repeated key would not fail but replace the earlier price.
    /// </summary>
    public const string PROD_COIN2 = "com.quenlix.tallyburst.coin2";
    public const string IOS_PROD_COIN2 = "quenlix.tallyburst.coin2";
    /// <summary>
    /// The ".new1" ending is part of the id, as in PROD_PACK1 and PROD_PACK2. The neighbouring
    /// products lack it, so ids cannot be formed by putting a number behind a common prefix.
    /// </summary>
    public const string PROD_COIN3 = "com.quenlix.tallyburst.coin3.new1";
    public const string IOS_PROD_COIN3 = "quenlix.tallyburst.coin3.new1";
    public const string PROD_COIN4 = "com.quenlix.tallyburst.coin4";
    public const string IOS_PROD_COIN4 = "quenlix.tallyburst.coin4";
    public const string PROD_COIN5 = "com.quenlix.tallyburst.coin5";
    public const string IOS_PROD_COIN5 = "quenlix.tallyburst.coin5";
    public const string PROD_COIN6 = "com.quenlix.tallyburst.coin6";
    public const string IOS_PROD_COIN6 = "quenlix.tallyburst.coin6";
    public const string PROD_COIN_BAG = "com.quenlix.tallyburst.coinbag";
    public const string IOS_PROD_COIN_BAG = "quenlix.tallyburst.coinbag";
    public const string PROD_PACK1 = "com.quenlix.tallyburst.package1.new1";
    public const string IOS_PROD_PACK1 = "quenlix.tallyburst.package1.new1";
    public const string PROD_PACK2 = "com.quenlix.tallyburst.package2.new1";
    public const string IOS_PROD_PACK2 = "quenlix.tallyburst.package2.new1";
    public const string PROD_PACK3 = "com.quenlix.tallyburst.package3";
    public const string IOS_PROD_PACK3 = "quenlix.tallyburst.package3";
    public const string PROD_PACK4 = "com.quenlix.tallyburst.package4";
    public const string IOS_PROD_PACK4 = "quenlix.tallyburst.package4";
    public const string PROD_PACK5 = "com.quenlix.tallyburst.package5";
    public const string IOS_PROD_PACK5 = "quenlix.tallyburst.package5";
    public const string PROD_PACK6 = "com.quenlix.tallyburst.package6";
    public const string IOS_PROD_PACK6 = "quenlix.tallyburst.package6";
    /// <summary>
    /// Its price of 2.99 is shared with PROD_COIN_BAG and PROD_PICK_ONE_1, and 4.99, 5.99 and 9.99
    /// also occur more than once. A price therefore does not identify a product, and
    /// PROD_NAME_USD_PRICE_DICT cannot be turned round to find an id.
    /// </summary>
    public const string PROD_SUPER_SALE = "com.quenlix.tallyburst.sale1";
    public const string IOS_PROD_SUPER_SALE = "quenlix.tallyburst.sale1";
    public const string PROD_PICK_ONE_1 = "com.quenlix.tallyburst.pickone.a1";
    public const string IOS_PROD_PICK_ONE_1 = "quenlix.tallyburst.pickone.a1";
    /// <summary>
    /// The ids count with letters where the constants count with digits: a1, b1 and c1 belong to 1,
    /// 2 and 3. Map an index to its constant instead of building the string from it.
    /// </summary>
    public const string PROD_PICK_ONE_2 = "com.quenlix.tallyburst.pickone.b1";
    public const string IOS_PROD_PICK_ONE_2 = "quenlix.tallyburst.pickone.b1";
    public const string PROD_PICK_ONE_3 = "com.quenlix.tallyburst.pickone.c1";
    public const string IOS_PROD_PICK_ONE_3 = "quenlix.tallyburst.pickone.c1";
    /// <summary>
    /// Listed at 9.99, while PROD_PICK_ONE_1 to PROD_PICK_ONE_3 add up to 2.99 + 5.99 + 8.99 =
    /// 17.97. Check that relation again when any of the four prices changes.
    /// </summary>
    public const string PROD_PICK_ONE_ALL = "com.quenlix.tallyburst.pickone.all1";
    public const string IOS_PROD_PICK_ONE_ALL = "quenlix.tallyburst.pickone.all1";
    public const string PROD_PIGGY = "com.quenlix.tallyburst.piggybank";
    public const string IOS_PROD_PIGGY = "quenlix.tallyburst.piggybank";
    public const string ANDROID_PASS = "com.quenlix.tallyburst.pass";
    public const string IOS_PASS = "quenlix.tallyburst.pass";
    public const string ANDROID_REMOVE_ADS = "com.quenlix.tallyburst.removeads";
    /// <summary>
    /// The other iOS ids equal their Android id without the leading "com."; this one also ends in
    /// ".ios". Cutting the prefix off ANDROID_REMOVE_ADS would thus yield an id that differs from
    /// this constant.
    /// </summary>
    public const string IOS_REMOVE_ADS = "quenlix.tallyburst.removeads.ios";

    /// <summary>
    /// The nine digits without 0. The tutorial board and the fixed layouts below use no number
    /// outside this set.
    /// </summary>
    public static readonly int[] NUM_RANGE = [1, 2, 3, 4, 5, 6, 7, 8, 9];

    /// <summary>Coins of the first, second, third and every later revive on one level.</summary>
    public static readonly int[] LOSE_REVIVE_COINS = [150, 240, 340, 450];

    /// <summary>
    /// Rises by 10 once and by 20 from then on. It has eleven entries against the 31 of
    /// PASS_ITEM_NUM, so an index that runs over the pass items has to be bounded before it is used
    /// here.
    /// </summary>
    public static readonly int[] PASS_STAR_NUMS = [10, 20, 40, 60, 80, 100, 120, 140, 160, 180, 200];

    /// <summary>Event progress marks: 1, then every eighth level up to 120.</summary>
    public static readonly int[] ADVANTURE_LEVEL_SEGS = [1, .. Enumerable.Range(1, 15).Select(i => i * 8)];

    /// <summary>
    /// Five rounds of 420, 586, 420, flattened into fifteen numbers: one for each gap between the
    /// sixteen marks of ADVANTURE_LEVEL_SEGS. The middle value falls on indexes 1, 4, 7, 10 and 13,
    /// and the total is 5 * 1426 = 7130. Repeat hands out the same small array five times, but
    /// SelectMany copies its values, so the fifteen elements are independent.
    /// </summary>
    public static readonly int[] ADVANTURE_LEVEL_PROGRESS_LEN = [.. Enumerable.Repeat(new[] { 420, 586, 420 }, 5).SelectMany(x => x)];

    public static readonly string[] FIRE_WORKS_COLORS = ["yellow", "red", "blue", "green", "purple"];

    /// <summary>Colour of the n-th cloud base of a board.</summary>
    public static readonly DiamondColor[] DIAMOND_COLORS =
        [DiamondColor.Purple, DiamondColor.Green, DiamondColor.Blue, DiamondColor.Purple, DiamondColor.Yellow, DiamondColor.Purple];

    /// <summary>Chapter stages: stage → first and last level. Stage 1 is 1-15, stage 2 16-50, then steps of 50 to 1000 and of 100 to 3000.</summary>
    public static readonly IReadOnlyDictionary<int, int[]> STAGE_ADP = BuildStages();

    /// <summary>The numbers of the first-play tutorial's starting board, in reading order (five per row, none cleared).</summary>
    public static readonly int[] GUIDE1_NUMBERS = [4, 7, 1, 1, 5, 6, 2, 8, 4, 9, 1, 5, 6, 3, 4];

    /// <summary>The tutorial's fixed board: the fifteen numbers above as saved cells, none cleared.</summary>
    public static readonly IReadOnlyList<NumGridData> guide1List = Array.ConvertAll(GUIDE1_NUMBERS, n => new NumGridData(n, false));

    /// <summary>US-dollar price of each Android store product.</summary>
    public static readonly IReadOnlyDictionary<string, float> PROD_NAME_USD_PRICE_DICT = new Dictionary<string, float>
    {
        [PROD_COIN1] = 0.99f,
        [PROD_COIN2] = 3.99f,
        [PROD_COIN3] = 7.99f,
        [PROD_COIN4] = 14.99f,
        [PROD_COIN5] = 29.99f,
        [PROD_COIN6] = 54.99f,
        [PROD_COIN_BAG] = 2.99f,
        [PROD_PACK1] = 4.99f,
        [PROD_PACK2] = 9.99f,
        [PROD_PACK3] = 19.99f,
        [PROD_PACK4] = 39.99f,
        [PROD_PACK5] = 79.99f,
        [PROD_PACK6] = 99.99f,
        [PROD_SUPER_SALE] = 2.99f,
        [PROD_PICK_ONE_1] = 2.99f,
        [PROD_PICK_ONE_2] = 5.99f,
        [PROD_PICK_ONE_3] = 8.99f,
        [PROD_PICK_ONE_ALL] = 9.99f,
        [PROD_PIGGY] = 4.99f,
        [ANDROID_PASS] = 9.99f,
        [ANDROID_REMOVE_ADS] = 5.99f,
    };

    // Colours.
    public static readonly Color ADV_FONT_PASS_COLOR = new(0.11f, 0.31f, 0.04f);
    public static readonly Color ADV_FONT_CUR_COLOR = Color.White;
    public static readonly Color ADV_FONT_UNLOCK_COLOR = new(0.45f, 0.56f, 0.95f);
    public static readonly Color ADV_TIMER_COLOR = new(0.93f, 0.78f, 0.22f);
    public static readonly Color ADV_UNLOCK_COLOR = new(0.77f, 0.28f, 0.23f);
    public static readonly Color NORMAL_COLOR = new(0.05f, 0.1f, 0.16f);
    /// <summary>
    /// The channels are 0-255 values scaled to 0-1, here 100 / 255, about 0.39. The f suffixes
    /// matter: the same division on integers would give 0. This is the one colour in the group that
    /// passes a fourth argument, 0.1.
    /// </summary>
    public static readonly Color GRAY_COLOR = new(100f / 255f, 100f / 255f, 100f / 255f, 0.1f);
    public static readonly Color NORMAL_GAME_COLOR = new(11f / 255f, 15f / 255f, 23f / 255f);
    /// <summary>
    /// Scaled from 0-255 in the same way: 49, 11 and 57 become about 0.19, 0.04 and 0.22.
    /// </summary>
    public static readonly Color HARD_GAME_COLOR = new(49f / 255f, 11f / 255f, 57f / 255f);
    public static readonly Color ADVENTURE_GAME_COLOR = new(0f, 0.17f, 0.16f);

    // Levels with hand-made element templates, and levels with fixed starting numbers.
    public static readonly int[] FIX_LEVEL_ID = [1, 2, 3, 6, 8, 10, 11, 21, 36, 51, 76, 101, 126, 151, 201, 251, 301, 401, 501, 601, 801, 1001];
    /// <summary>
    /// Equal to the first eleven entries of FIX_LEVEL_ID, which are all of its levels up to
    /// MAX_ABTEST_LEVEL. The values are written out twice, so a change to the early levels has to
    /// be made in both arrays to keep them equal.
    /// </summary>
    public static readonly int[] FIX_LEVEL_ID_ABTEST0711_1 = [1, 2, 3, 6, 8, 10, 11, 21, 36, 51, 76];
    /// <summary>
    /// Also eleven entries, and the same as the first list through level 21. After that it has 31,
    /// 36 and 61 where the first has 36, 51 and 76.
    /// </summary>
    public static readonly int[] FIX_LEVEL_ID_ABTEST0711_2 = [1, 2, 3, 6, 8, 10, 11, 21, 31, 36, 61];
    /// <summary>
    /// Not a subset of FIX_LEVEL_ID: it starts at 11, adds 176 and 351, and ends at 501. A level
    /// must therefore be looked up in the list for its own mode.
    /// </summary>
    public static readonly int[] FIX_LEVEL_ID_HARD = [11, 21, 36, 51, 76, 101, 126, 151, 176, 201, 251, 301, 351, 501];
    /// <summary>
    /// Each level here is also in FIX_LEVEL_ID and has its numbers in the LEVEL..._LAYOUT array of
    /// the same number, for example 21 and LEVEL21_LAYOUT. Adding a level takes an entry in all
    /// three places. The reverse does not hold: levels 2, 3, 11 and 36 are in FIX_LEVEL_ID but not
    /// here.
    /// </summary>
    public static readonly int[] FIX_NUMBER_LEVLE_ID = [1, 6, 8, 10, 21, 101, 151, 201, 251, 301, 401, 501, 601, 801, 1001];
    /// <summary>
    /// The entries of FIX_NUMBER_LEVLE_ID up to MAX_ABTEST_LEVEL, again written out separately.
    /// </summary>
    public static readonly int[] FIX_NUMBER_LEVEL_ID_ABTEST0711_1 = [1, 6, 8, 10, 21];
    /// <summary>
    /// Leaves out level 21, though FIX_LEVEL_ID_ABTEST0711_2 contains it. In this group a level can
    /// thus be on the template list without being on the fixed-number list.
    /// </summary>
    public static readonly int[] FIX_NUMBER_LEVEL_ID_ABTEST0711_2 = [1, 6, 8, 10];
    /// <summary>
    /// FIX_LEVEL_ID_HARD without 36 and 126. Levels 51 and 76 are listed here but not in
    /// FIX_NUMBER_LEVLE_ID, so whether a level counts as having fixed numbers depends on the mode.
    /// </summary>
    public static readonly int[] FIX_NUMBER_LEVLE_ID_HARD = [11, 21, 51, 76, 101, 151, 176, 201, 251, 301, 351, 501];

    // Fixed starting numbers, in reading order of the cells that take a number (cells under elements are left out).
    // Each is built from nested pairs, so clearing along the reading order alone can empty it; an odd-length
    // layout ends in the one 5 that has no partner.

    /// <summary>Starting numbers of level 1: 72 digits.</summary>
    public static readonly int[] LEVEL1_LAYOUT =
    [
        3, 3, 6, 1, 5, 4, 9, 5, 8,
        7, 7, 2, 5, 9, 6, 9, 1, 2,
        1, 1, 5, 5, 2, 5, 1, 3, 3,
        9, 9, 6, 1, 7, 7, 3, 7, 9,
        9, 6, 4, 9, 4, 3, 3, 6, 6,
        6, 6, 6, 7, 7, 8, 8, 5, 5,
        7, 3, 4, 4, 1, 4, 6, 9, 7,
        7, 5, 5, 9, 9, 9, 8, 2, 1,
    ];

    /// <summary>Starting numbers of level 6: 99 digits.</summary>
    public static readonly int[] LEVEL6_LAYOUT =
    [
        6, 5, 5, 8, 2, 5, 2, 5, 8,
        2, 5, 2, 5, 6, 6, 5, 5, 4,
        3, 7, 1, 1, 6, 4, 7, 1, 2,
        8, 9, 2, 2, 7, 7, 3, 3, 4,
        4, 3, 8, 5, 5, 2, 9, 5, 5,
        2, 8, 1, 3, 3, 1, 1, 1, 9,
        1, 1, 8, 2, 6, 4, 2, 9, 7,
        3, 9, 8, 2, 9, 1, 8, 5, 5,
        4, 6, 8, 2, 8, 8, 8, 8, 7,
        3, 6, 4, 4, 4, 7, 6, 7, 7,
        4, 3, 7, 4, 6, 8, 8, 3, 5,
    ];

    /// <summary>Starting numbers of level 8: 99 digits.</summary>
    public static readonly int[] LEVEL8_LAYOUT =
    [
        2, 2, 6, 8, 5, 9, 9, 5, 8,
        4, 2, 4, 6, 8, 8, 8, 9, 9,
        6, 8, 2, 6, 3, 3, 7, 7, 4,
        5, 9, 6, 1, 6, 1, 9, 1, 1,
        6, 1, 4, 1, 5, 6, 7, 7, 9,
        1, 8, 8, 8, 8, 6, 5, 5, 4,
        4, 4, 5, 5, 8, 8, 7, 7, 4,
        6, 2, 2, 2, 2, 6, 6, 1, 2,
        2, 1, 3, 4, 6, 7, 2, 8, 3,
        8, 1, 1, 6, 5, 9, 4, 1, 9,
        4, 2, 2, 9, 5, 6, 8, 7, 5,
    ];

    /// <summary>Starting numbers of level 10: 108 digits.</summary>
    public static readonly int[] LEVEL10_LAYOUT =
    [
        5, 5, 1, 7, 7, 7, 9, 9, 7,
        4, 1, 5, 4, 6, 5, 5, 5, 9,
        6, 1, 5, 5, 2, 8, 9, 7, 7,
        9, 2, 2, 3, 7, 8, 8, 6, 4,
        8, 2, 8, 4, 4, 2, 4, 7, 3,
        5, 9, 1, 5, 6, 9, 4, 6, 9,
        7, 3, 9, 9, 1, 9, 4, 4, 3,
        3, 6, 4, 1, 1, 2, 2, 7, 2,
        7, 8, 7, 7, 8, 7, 2, 3, 5,
        5, 9, 9, 8, 2, 9, 2, 2, 4,
        6, 9, 1, 1, 9, 1, 3, 7, 5,
        5, 9, 5, 5, 6, 4, 9, 8, 8,
    ];

    /// <summary>Starting numbers of level 21: 95 digits.</summary>
    public static readonly int[] LEVEL21_LAYOUT =
    [
        3, 7, 1, 6, 4, 1, 2, 6, 6,
        9, 1, 5, 9, 4, 6, 1, 5, 8,
        9, 1, 7, 3, 6, 8, 8, 6, 4,
        1, 3, 6, 6, 3, 6, 1, 2, 8,
        2, 7, 7, 9, 9, 8, 8, 8, 9,
        6, 1, 4, 2, 6, 7, 3, 8, 3,
        3, 8, 2, 3, 8, 2, 7, 8, 7,
        7, 6, 7, 7, 8, 6, 8, 8, 7,
        1, 9, 2, 2, 4, 6, 3, 4, 4,
        8, 5, 5, 2, 4, 2, 2, 4, 4,
        2, 1, 1, 8, 5,
    ];

    /// <summary>Starting numbers of level 51: 126 digits.</summary>
    public static readonly int[] LEVEL51_LAYOUT =
    [
        8, 2, 4, 6, 4, 1, 1, 5, 5,
        4, 8, 2, 2, 2, 7, 9, 6, 6,
        8, 1, 2, 1, 8, 8, 1, 8, 5,
        2, 5, 5, 8, 5, 3, 3, 9, 8,
        4, 1, 1, 5, 5, 6, 1, 7, 5,
        5, 3, 7, 3, 4, 4, 4, 4, 1,
        2, 2, 1, 3, 2, 8, 1, 8, 5,
        7, 7, 9, 1, 1, 1, 5, 8, 1,
        2, 4, 3, 3, 4, 8, 9, 1, 1,
        9, 8, 7, 7, 3, 4, 4, 8, 9,
        9, 2, 1, 9, 3, 8, 8, 5, 5,
        2, 4, 4, 9, 1, 1, 9, 4, 3,
        1, 3, 7, 1, 7, 6, 8, 4, 4,
        7, 3, 2, 6, 6, 5, 5, 4, 4,
    ];

    /// <summary>Starting numbers of level 76: 126 digits.</summary>
    public static readonly int[] LEVEL76_LAYOUT =
    [
        6, 7, 3, 6, 1, 1, 6, 7, 7,
        1, 1, 4, 1, 9, 3, 3, 6, 9,
        4, 4, 9, 6, 9, 7, 7, 1, 4,
        6, 5, 5, 9, 1, 5, 5, 1, 1,
        1, 2, 8, 9, 4, 4, 3, 7, 1,
        7, 7, 7, 3, 1, 4, 1, 9, 6,
        5, 2, 4, 6, 7, 4, 6, 7, 8,
        8, 2, 5, 7, 7, 3, 3, 5, 4,
        7, 3, 6, 4, 6, 6, 6, 9, 5,
        8, 9, 9, 8, 8, 1, 4, 4, 9,
        9, 1, 8, 7, 3, 5, 1, 2, 6,
        8, 2, 1, 2, 8, 1, 4, 9, 9,
        8, 5, 7, 3, 9, 9, 1, 7, 7,
        6, 5, 5, 4, 1, 3, 5, 5, 7,
    ];

    /// <summary>Starting numbers of level 101: 135 digits.</summary>
    public static readonly int[] LEVEL101_LAYOUT =
    [
        5, 7, 7, 8, 3, 3, 8, 7, 3,
        5, 2, 4, 4, 2, 1, 9, 3, 9,
        4, 6, 1, 7, 1, 3, 9, 5, 4,
        4, 5, 8, 9, 9, 1, 5, 5, 1,
        9, 6, 6, 9, 2, 9, 7, 9, 9,
        1, 8, 7, 7, 5, 5, 2, 5, 6,
        6, 5, 3, 7, 4, 4, 6, 4, 9,
        5, 5, 2, 3, 1, 1, 2, 2, 7,
        3, 2, 2, 1, 4, 3, 7, 4, 3,
        2, 8, 3, 9, 3, 6, 6, 4, 4,
        8, 1, 8, 6, 4, 6, 8, 2, 6,
        2, 7, 8, 3, 3, 3, 7, 5, 2,
        2, 8, 2, 5, 6, 6, 5, 8, 5,
        3, 9, 1, 7, 5, 2, 5, 2, 4,
        6, 7, 3, 7, 5, 5, 3, 3, 5,
    ];

    /// <summary>Starting numbers of level 151: 126 digits.</summary>
    public static readonly int[] LEVEL151_LAYOUT =
    [
        1, 2, 2, 9, 5, 5, 8, 2, 3,
        3, 5, 5, 1, 3, 9, 8, 2, 9,
        9, 9, 9, 6, 2, 8, 4, 8, 2,
        8, 5, 4, 4, 5, 2, 1, 7, 1,
        1, 3, 3, 1, 4, 6, 1, 8, 5,
        2, 8, 5, 8, 1, 8, 2, 9, 1,
        5, 5, 9, 1, 1, 3, 4, 6, 1,
        9, 6, 6, 7, 9, 3, 4, 1, 8,
        7, 6, 6, 6, 4, 7, 9, 6, 4,
        1, 2, 2, 2, 5, 6, 6, 4, 6,
        5, 1, 6, 8, 8, 2, 2, 7, 2,
        6, 5, 5, 6, 2, 5, 1, 5, 5,
        1, 2, 8, 2, 5, 5, 8, 4, 9,
        9, 1, 8, 2, 3, 7, 9, 6, 5,
    ];

    /// <summary>Starting numbers of level 201: 135 digits.</summary>
    public static readonly int[] LEVEL201_LAYOUT =
    [
        9, 1, 6, 4, 6, 1, 3, 3, 6,
        6, 4, 4, 9, 6, 5, 8, 6, 6,
        8, 9, 6, 4, 4, 5, 3, 7, 3,
        3, 5, 4, 9, 5, 9, 9, 3, 4,
        4, 8, 7, 7, 3, 6, 6, 3, 7,
        3, 2, 1, 5, 7, 2, 5, 5, 4,
        4, 1, 7, 8, 6, 2, 7, 7, 3,
        3, 2, 9, 1, 6, 9, 5, 5, 1,
        2, 3, 3, 3, 9, 5, 9, 1, 3,
        2, 8, 2, 9, 1, 2, 6, 4, 3,
        5, 2, 7, 7, 4, 4, 8, 4, 6,
        5, 5, 4, 3, 3, 3, 7, 4, 8,
        3, 2, 9, 9, 2, 6, 8, 2, 4,
        5, 1, 9, 9, 9, 1, 6, 6, 4,
        4, 7, 6, 4, 8, 8, 1, 1, 5,
    ];

    /// <summary>Starting numbers of level 251: 113 digits.</summary>
    public static readonly int[] LEVEL251_LAYOUT =
    [
        1, 5, 5, 7, 6, 4, 3, 1, 9,
        3, 7, 9, 2, 8, 7, 2, 2, 7,
        3, 3, 6, 6, 9, 1, 8, 2, 3,
        2, 8, 3, 9, 2, 7, 7, 8, 2,
        1, 1, 5, 1, 1, 5, 2, 1, 9,
        2, 8, 9, 8, 8, 7, 5, 7, 7,
        9, 1, 7, 8, 6, 4, 9, 1, 1,
        9, 3, 3, 1, 6, 6, 1, 8, 3,
        3, 2, 8, 7, 7, 7, 3, 4, 6,
        3, 2, 2, 4, 6, 7, 2, 2, 9,
        3, 4, 6, 6, 8, 3, 8, 9, 2,
        1, 9, 8, 1, 8, 7, 2, 6, 3,
        1, 7, 5, 7, 5,
    ];

    /// <summary>Starting numbers of level 301: 80 digits.</summary>
    public static readonly int[] LEVEL301_LAYOUT =
    [
        8, 1, 9, 6, 1, 9, 6, 9, 1,
        4, 4, 9, 7, 3, 3, 3, 9, 4,
        1, 9, 4, 2, 6, 6, 1, 1, 3,
        3, 8, 7, 5, 5, 3, 9, 1, 2,
        2, 4, 4, 3, 7, 3, 6, 1, 1,
        4, 2, 8, 3, 5, 5, 8, 7, 7,
        3, 3, 1, 4, 4, 6, 8, 3, 7,
        8, 6, 1, 9, 1, 6, 4, 6, 6,
        9, 1, 8, 3, 7, 6, 6, 8,
    ];

    /// <summary>Starting numbers of level 401: 144 digits.</summary>
    public static readonly int[] LEVEL401_LAYOUT =
    [
        4, 2, 8, 8, 2, 6, 5, 6, 6,
        8, 2, 1, 6, 5, 9, 1, 4, 9,
        1, 6, 2, 6, 9, 4, 5, 3, 3,
        5, 7, 3, 1, 1, 6, 9, 4, 2,
        5, 6, 4, 6, 6, 6, 1, 5, 1,
        1, 9, 3, 7, 9, 5, 5, 8, 5,
        5, 7, 3, 7, 3, 2, 4, 1, 1,
        7, 2, 3, 7, 9, 9, 8, 3, 6,
        2, 5, 4, 6, 5, 9, 9, 5, 8,
        5, 9, 9, 5, 2, 5, 7, 7, 7,
        8, 2, 7, 6, 6, 8, 6, 1, 9,
        3, 3, 4, 9, 9, 9, 9, 9, 9,
        4, 4, 9, 8, 5, 5, 9, 1, 9,
        9, 8, 9, 2, 4, 9, 1, 9, 9,
        8, 2, 2, 8, 6, 8, 4, 6, 2,
        2, 2, 2, 8, 8, 5, 6, 6, 5,
    ];

    /// <summary>Starting numbers of level 501: 144 digits.</summary>
    public static readonly int[] LEVEL501_LAYOUT =
    [
        7, 7, 9, 1, 1, 9, 7, 6, 2,
        4, 1, 7, 9, 4, 7, 2, 8, 7,
        8, 2, 6, 9, 4, 6, 7, 7, 7,
        9, 4, 1, 9, 1, 1, 5, 3, 7,
        5, 4, 7, 6, 4, 3, 6, 9, 9,
        2, 4, 3, 6, 4, 3, 7, 1, 8,
        3, 8, 4, 7, 3, 4, 5, 1, 9,
        8, 9, 8, 3, 5, 5, 3, 9, 5,
        5, 9, 3, 7, 6, 5, 5, 3, 3,
        4, 5, 6, 6, 5, 7, 7, 2, 7,
        7, 8, 8, 1, 2, 9, 1, 4, 4,
        8, 9, 5, 5, 1, 9, 1, 3, 2,
        8, 7, 8, 5, 3, 1, 6, 5, 1,
        9, 5, 2, 4, 4, 8, 8, 8, 8,
        1, 2, 2, 9, 8, 2, 8, 7, 1,
        9, 3, 6, 1, 7, 2, 3, 2, 1,
    ];

    /// <summary>Starting numbers of level 601: 141 digits.</summary>
    public static readonly int[] LEVEL601_LAYOUT =
    [
        7, 9, 1, 4, 6, 7, 1, 2, 9,
        1, 2, 1, 4, 3, 3, 4, 6, 8,
        2, 4, 7, 6, 9, 9, 6, 8, 8,
        4, 9, 1, 7, 3, 6, 5, 5, 5,
        5, 7, 5, 7, 7, 3, 4, 4, 1,
        1, 2, 9, 3, 3, 2, 6, 6, 2,
        3, 2, 2, 1, 8, 4, 6, 9, 1,
        8, 3, 2, 3, 8, 2, 3, 3, 7,
        2, 8, 8, 3, 5, 5, 2, 8, 5,
        7, 7, 5, 2, 4, 6, 2, 9, 1,
        9, 4, 1, 8, 2, 4, 4, 1, 4,
        6, 7, 5, 5, 4, 4, 7, 2, 8,
        1, 5, 5, 9, 4, 7, 1, 8, 7,
        3, 3, 5, 9, 3, 8, 2, 5, 8,
        8, 7, 6, 4, 7, 5, 3, 1, 8,
        9, 3, 3, 9, 8, 5,
    ];

    /// <summary>Starting numbers of level 801: 141 digits.</summary>
    public static readonly int[] LEVEL801_LAYOUT =
    [
        3, 7, 8, 9, 1, 2, 7, 9, 6,
        4, 8, 8, 1, 7, 5, 5, 8, 4,
        5, 5, 9, 2, 9, 4, 8, 8, 6,
        8, 1, 9, 8, 1, 7, 3, 8, 3,
        9, 2, 4, 1, 5, 1, 3, 6, 5,
        8, 3, 1, 1, 5, 4, 3, 7, 4,
        6, 4, 5, 7, 2, 5, 2, 7, 1,
        4, 4, 1, 3, 5, 9, 9, 9, 2,
        8, 9, 8, 2, 5, 2, 9, 8, 2,
        5, 9, 1, 9, 5, 7, 1, 6, 4,
        1, 7, 5, 6, 1, 9, 6, 4, 5,
        6, 8, 4, 4, 4, 3, 5, 5, 5,
        5, 9, 6, 7, 9, 1, 8, 2, 7,
        6, 1, 7, 4, 8, 4, 5, 6, 1,
        5, 1, 6, 3, 9, 5, 1, 4, 2,
        9, 3, 9, 6, 2, 5,
    ];

    /// <summary>Starting numbers of level 1001: 140 digits.</summary>
    public static readonly int[] LEVEL1001_LAYOUT =
    [
        2, 4, 5, 5, 3, 2, 8, 5, 6,
        4, 8, 6, 6, 9, 5, 4, 6, 5,
        9, 2, 5, 2, 1, 9, 8, 9, 9,
        1, 8, 7, 8, 7, 7, 7, 8, 2,
        6, 6, 1, 6, 4, 4, 6, 5, 2,
        5, 5, 6, 5, 1, 9, 6, 6, 2,
        2, 5, 7, 7, 5, 7, 4, 5, 5,
        8, 8, 6, 8, 5, 5, 4, 1, 1,
        4, 4, 9, 8, 2, 2, 2, 6, 6,
        1, 3, 3, 4, 2, 7, 5, 3, 4,
        4, 2, 8, 4, 4, 1, 4, 2, 8,
        6, 1, 7, 8, 9, 1, 7, 7, 8,
        6, 9, 1, 7, 6, 3, 2, 8, 3,
        6, 7, 3, 5, 7, 8, 6, 6, 2,
        3, 5, 3, 8, 5, 1, 3, 2, 3,
        8, 1, 3, 4, 2,
    ];

    /// <summary>Starting numbers of level 1201: 142 digits.</summary>
    public static readonly int[] LEVEL1201_LAYOUT =
    [
        6, 2, 3, 4, 9, 1, 6, 2, 9,
        9, 2, 9, 3, 6, 3, 7, 1, 9,
        6, 3, 3, 7, 9, 3, 8, 4, 6,
        7, 5, 5, 6, 9, 6, 6, 6, 7,
        7, 1, 9, 9, 1, 4, 4, 7, 5,
        6, 6, 5, 9, 7, 7, 6, 6, 9,
        9, 1, 9, 5, 5, 1, 4, 5, 5,
        7, 9, 2, 3, 2, 8, 6, 6, 3,
        9, 9, 2, 9, 9, 8, 7, 1, 9,
        5, 5, 7, 8, 2, 8, 9, 7, 6,
        4, 4, 3, 6, 9, 6, 3, 8, 9,
        9, 9, 1, 2, 6, 2, 8, 3, 9,
        1, 9, 4, 4, 9, 7, 3, 6, 2,
        9, 2, 6, 4, 2, 8, 8, 2, 8,
        5, 4, 6, 9, 9, 3, 9, 7, 3,
        1, 3, 5, 9, 8, 4, 7,
    ];

    /// <summary>
    /// Fills STAGE_ADP once, during static initialisation. Each value is a pair of first and last
    /// level, both inclusive, and each stage begins one level after the previous one ends, so every
    /// level from 1 to 3000 belongs to exactly one stage. Keep that when changing a range: a gap
    /// leaves levels without a stage, an overlap gives them two. Level 3001, the value of
    /// MAX_LEVELS, lies in no stage.
    /// </summary>
    private static Dictionary<int, int[]> BuildStages()
    {
        // These two are written by hand because the 50-step formula below does not fit them: for s
        // = 2 it would give 1 to 50, the block that stages 1 and 2 divide into 15 and 35 levels.
        var stages = new Dictionary<int, int[]> { [1] = [1, 15], [2] = [16, 50] };
        // Nineteen stages of 50 levels. Stage 3 gives 1 * 50 + 1 = 51 to 2 * 50 = 100, and stage
        // 21 gives 19 * 50 + 1 = 951 to 20 * 50 = 1000.
        for (int s = 3; s <= 21; s++) stages[s] = [(s - 2) * 50 + 1, (s - 1) * 50];
        // Twenty stages of 100 levels. The 1000 is where the loop above stops and the 22 is this
        // loop's first stage, so changing the upper bound there means changing both here. Stage 22
        // gives 1001 to 1100, and stage 41 gives 1000 + 19 * 100 + 1 = 2901 to 3000.
        for (int s = 22; s <= 41; s++) stages[s] = [1000 + (s - 22) * 100 + 1, 1000 + (s - 21) * 100];
        // Holds 41 entries with keys 1 to 41. Reading stage 0 or 42 through the indexer throws
        // KeyNotFoundException, so code that steps to the next or previous stage has to check the
        // ends. The read-only interface of STAGE_ADP covers the map, not the two-element arrays
        // inside it.
        return stages;
    }
}
