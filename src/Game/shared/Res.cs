/*
 * Supplies asset paths as compile-time strings, so the class has no state, loads nothing itself
 * and needs no set-up before use. A caller hands a constant to a loader together with the type it
 * expects, as Program.Prepare does when it preloads the home atlas. The compiler checks a
 * constant's name but not the path behind it, so a moved or renamed file has to be changed here in
 * the same step. Being const, the values are copied into the code that uses them: an assembly
 * built separately keeps the old path until it is rebuilt.
 */
namespace Tallyburst;

/// <summary>
/// Project paths of the assets the code loads by name. The constant is the file's stem in upper case. Every sound
/// path ends in ".wav": the shipped clips are WAV files.
/// </summary>
public static class Res
{
    /// <summary>The window registry.</summary>
    public const string UIASSETPATHCONFIG = "Assets/Game/GameRes/Configs/UIAssetPathConfig.asset";
    /// <summary>The data-table file.</summary>
    public const string TABLE = "Assets/Game/GameRes/Texts/TableBytes/Table.bytes";
    public const string ATLAS_COMMON = "Assets/Game/GameRes/Atlas/atlas_common.spriteatlas";
    public const string ATLAS_TROPHY = "Assets/Game/GameRes/Atlas/atlas_trophy.spriteatlas";
    public const string ATLAS_OTHERS = "Assets/Game/GameRes/Atlas/atlas_others.spriteatlas";
    public const string ATLAS_PASS = "Assets/Game/GameRes/Atlas/atlas_pass.spriteatlas";
    /// <summary>
    /// Program.Prepare preloads this atlas as a SpriteAtlas, after those in
    /// AssetLoader.CommonSprites. It reads the path from this constant, so a move of the file needs
    /// no change there.
    /// </summary>
    public const string ATLAS_HOME = "Assets/Game/GameRes/Atlas/atlas_home.spriteatlas";
    /// <summary>
    /// The fonts end in ".asset", as the window registry does, so the extension does not tell the
    /// two kinds apart; the type the caller asks for has to.
    /// </summary>
    public const string FONT_EN = "Assets/Game/GameRes/Fonts/font_en.asset";
    public const string FONT_JA = "Assets/Game/GameRes/Fonts/font_ja.asset";
    public const string FONT_KO = "Assets/Game/GameRes/Fonts/font_ko.asset";
    /// <summary>
    /// From here to PREFAB_TROPHY the prefabs lie in Prefabs/UI; from PREFAB_CLEAR_ROW_VFX to
    /// PREFAB_FIREWORK_YELLOW they lie in Prefabs/Game. Moving a prefab between the two folders
    /// changes its path here but not the constant's name, so its users stay as they are.
    /// </summary>
    public const string PREFAB_COMMON_FLOAT_TIPS = "Assets/Game/GameRes/Prefabs/UI/prefab_common_float_tips.prefab";
    public const string PREFAB_GRID_ROW = "Assets/Game/GameRes/Prefabs/UI/prefab_grid_row.prefab";
    public const string PREFAB_GUIDE_GRID_ROW = "Assets/Game/GameRes/Prefabs/UI/prefab_guide_grid_row.prefab";
    // The guides' own layouts.
    public const string PREFAB_GUIDE_TIPS_PANEL = "Assets/Game/GameRes/Prefabs/UI/prefab_guide_tips_panel.prefab";
    /// <summary>
    /// Easily mixed up with PREFAB_CLEAR_ROW_VFX, which differs in folder as well as in suffix:
    /// this one is under Prefabs/UI, the other under Prefabs/Game.
    /// </summary>
    public const string PREFAB_CLEAR_ROW = "Assets/Game/GameRes/Prefabs/UI/prefab_clear_row.prefab";
    public const string PREFAB_CLEAR_NUMBER = "Assets/Game/GameRes/Prefabs/UI/prefab_clear_number.prefab";
    public const string PREFAB_WIN_GOLD_SPARK = "Assets/Game/GameRes/Prefabs/UI/prefab_win_gold_spark.prefab";
    public const string PREFAB_SCORE_ITEM = "Assets/Game/GameRes/Prefabs/UI/prefab_score_item.prefab";
    public const string PREFAB_COIN = "Assets/Game/GameRes/Prefabs/UI/prefab_coin.prefab";
    public const string PREFAB_CLOUD_BASE = "Assets/Game/GameRes/Prefabs/UI/prefab_cloud_base.prefab";
    public const string PREFAB_TROPHY = "Assets/Game/GameRes/Prefabs/UI/prefab_trophy.prefab";
    public const string PREFAB_CLEAR_ROW_VFX = "Assets/Game/GameRes/Prefabs/Game/prefab_clear_row_vfx.prefab";
    public const string PREFAB_CLEAR_VFX = "Assets/Game/GameRes/Prefabs/Game/prefab_clear_vfx.prefab";
    /// <summary>
    /// A prefab like its neighbours, but its file starts with "par_", so a search for PREFAB_ names
    /// does not find it.
    /// </summary>
    public const string PAR_GAME_BUBBLE = "Assets/Game/GameRes/Prefabs/Game/par_game_bubble.prefab";
    public const string PREFAB_TRAIL_PATH = "Assets/Game/GameRes/Prefabs/Game/prefab_trail_path.prefab";
    public const string PREFAB_ICE_PRODUCE = "Assets/Game/GameRes/Prefabs/Game/prefab_ice_produce.prefab";
    public const string PREFAB_ICE_SCRATCH = "Assets/Game/GameRes/Prefabs/Game/prefab_ice_scratch.prefab";
    public const string PREFAB_ICE_SPREAD = "Assets/Game/GameRes/Prefabs/Game/prefab_ice_spread.prefab";
    public const string PREFAB_PETAL_FLOAT = "Assets/Game/GameRes/Prefabs/Game/prefab_petal_float.prefab";
    public const string PREFAB_HAMMER_PUNCH = "Assets/Game/GameRes/Prefabs/Game/prefab_hammer_punch.prefab";
    public const string PREFAB_SPINE_LADYBIRD = "Assets/Game/GameRes/Prefabs/Game/prefab_spine_ladybird.prefab";
    public const string PREFAB_SPINE_FLOWER = "Assets/Game/GameRes/Prefabs/Game/prefab_spine_flower.prefab";
    public const string PREFAB_LEAF_FLOAT = "Assets/Game/GameRes/Prefabs/Game/prefab_leaf_float.prefab";
    public const string PREFAB_SPINE_MOLE = "Assets/Game/GameRes/Prefabs/Game/prefab_spine_mole.prefab";
    public const string PREFAB_DANDELION_FLOAT = "Assets/Game/GameRes/Prefabs/Game/prefab_dandelion_float.prefab";
    public const string PREFAB_DIAMOND_DISAPPEAR = "Assets/Game/GameRes/Prefabs/Game/prefab_diamond_disappear.prefab";
    public const string PREFAB_CLOUD_TRAIL_PATH = "Assets/Game/GameRes/Prefabs/Game/prefab_cloud_trail_path.prefab";
    public const string PREFAB_WATER_BUBBLE = "Assets/Game/GameRes/Prefabs/Game/prefab_water_bubble.prefab";
    public const string PREFAB_STONE_CRUSH = "Assets/Game/GameRes/Prefabs/Game/prefab_stone_crush.prefab";
    /// <summary>
    /// One prefab for each of five colours, with the colour as the last word of both name and path.
    /// A constant cannot be looked up by a colour value, so code that chooses among them has to
    /// name them, and a sixth colour needs a constant here as well as a place in that choice.
    /// </summary>
    public const string PREFAB_FIREWORK_BLUE = "Assets/Game/GameRes/Prefabs/Game/prefab_firework_blue.prefab";
    public const string PREFAB_FIREWORK_GREEN = "Assets/Game/GameRes/Prefabs/Game/prefab_firework_green.prefab";
    public const string PREFAB_FIREWORK_PURPLE = "Assets/Game/GameRes/Prefabs/Game/prefab_firework_purple.prefab";
    public const string PREFAB_FIREWORK_RED = "Assets/Game/GameRes/Prefabs/Game/prefab_firework_red.prefab";
    public const string PREFAB_FIREWORK_YELLOW = "Assets/Game/GameRes/Prefabs/Game/prefab_firework_yellow.prefab";
    /// <summary>
    /// The ".animator" part of the file name moves to the front of the constant:
    /// ladybird_ice.animator.json gives ANIMATOR_LADYBIRD_ICE. This and the next are JSON files in
    /// a folder of prefabs, so the folder does not tell an asset's kind.
    /// </summary>
    public const string ANIMATOR_LADYBIRD_ICE = "Assets/Game/GameRes/Prefabs/Game/ladybird_ice.animator.json";
    public const string ANIMATOR_SHELL = "Assets/Game/GameRes/Prefabs/Game/shell.animator.json";
    /// <summary>
    /// The other PREFAB_SPINE_ constants point into Prefabs/Game, this one into Spine/Bubble; a
    /// path put together from the name and the usual folder would miss it.
    /// </summary>
    public const string PREFAB_SPINE_BUBBLE = "Assets/Game/GameRes/Spine/Bubble/prefab_spine_bubble.prefab";
    public const string SND_BACKGROUND = "Assets/Game/GameRes/Audios/snd_background.wav";
    public const string SND_GAME_NUM_CLEAR = "Assets/Game/GameRes/Audios/snd_game_num_clear.wav";
    public const string SND_GAME_NUM_CLICK = "Assets/Game/GameRes/Audios/snd_game_num_click.wav";
    public const string SND_GAME_ROW_CLEAR = "Assets/Game/GameRes/Audios/snd_game_row_clear.wav";
    public const string SND_GAME_WIN = "Assets/Game/GameRes/Audios/snd_game_win.wav";
    /// <summary>
    /// Near in name to SND_GAME_WIN and SND_STAGE_CLEAR, but each has its own file: taking one for
    /// another compiles and loads a clip, only a different one.
    /// </summary>
    public const string SND_STAGE_WIN = "Assets/Game/GameRes/Audios/snd_stage_win.wav";
    public const string SND_TOOL_HINT = "Assets/Game/GameRes/Audios/snd_tool_hint.wav";
    public const string SND_TOOL_SWAP = "Assets/Game/GameRes/Audios/snd_tool_swap.wav";
    public const string SND_UI_CLICK = "Assets/Game/GameRes/Audios/snd_ui_click.wav";
    public const string SND_STONE_BREAK = "Assets/Game/GameRes/Audios/snd_stone_break.wav";
    public const string SND_BUBBLE_APPEAR = "Assets/Game/GameRes/Audios/snd_bubble_appear.wav";
    public const string SND_BUBBLE_COLLECT = "Assets/Game/GameRes/Audios/snd_bubble_collect.wav";
    public const string SND_GAME_FAIL = "Assets/Game/GameRes/Audios/snd_game_fail.wav";
    public const string SND_TARGET_COMPLETE = "Assets/Game/GameRes/Audios/snd_target_complete.wav";
    public const string SND_TOOL_UNDO = "Assets/Game/GameRes/Audios/snd_tool_undo.wav";
    public const string SND_OPEN_LEVEL_BOX = "Assets/Game/GameRes/Audios/snd_open_level_box.wav";
    public const string SND_GAME_SHELL = "Assets/Game/GameRes/Audios/snd_game_shell.wav";
    public const string SND_NUM_COLLAPSE = "Assets/Game/GameRes/Audios/snd_num_collapse.wav";
    public const string SND_STAGE_CLEAR = "Assets/Game/GameRes/Audios/snd_stage_clear.wav";
    public const string SND_LADYBIRD_FLY = "Assets/Game/GameRes/Audios/snd_ladybird_fly.wav";
    public const string SND_LADYBIRD_COLLECT = "Assets/Game/GameRes/Audios/snd_ladybird_collect.wav";
    public const string SND_BLUECAN_FREEZE = "Assets/Game/GameRes/Audios/snd_bluecan_freeze.wav";
    public const string SND_FLOWER_OPEN = "Assets/Game/GameRes/Audios/snd_flower_open.wav";
    public const string SND_GRASSCURTAIN = "Assets/Game/GameRes/Audios/snd_grasscurtain.wav";
    /// <summary>
    /// The path spells the stem the same way as the constant, so a respelling has to cover the file
    /// too; changing the path alone would point away from it.
    /// </summary>
    public const string SND_CLOUD_DISAPPER = "Assets/Game/GameRes/Audios/snd_cloud_disapper.wav";
    public const string SND_LITTED = "Assets/Game/GameRes/Audios/snd_litted.wav";
    public const string SND_FLY = "Assets/Game/GameRes/Audios/snd_fly.wav";
    public const string SND_BOTTLE_COLLECT = "Assets/Game/GameRes/Audios/snd_bottle_collect.wav";
    public const string SND_MOLE = "Assets/Game/GameRes/Audios/snd_mole.wav";
    /// <summary>
    /// The file's prefix is "sound_" where the other clips have "snd_", so a search for SND_ passes
    /// this one by.
    /// </summary>
    public const string SOUND_PIGGY_BREAK = "Assets/Game/GameRes/Audios/sound_piggy_break.wav";
}
