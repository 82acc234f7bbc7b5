/*
 * Maps window keys to layout paths and hands out the icons, map pictures and diamond colours that
 * screens ask for. InitUIAssetPath has the ScriptableObjectManager load the UIAssetPathConfig
 * component, then copies its pairs into a static dictionary, so it must run before
 * GetAssetPathByUIName can find a window. Sprite lookups try a dictionary first, then go to the
 * atlases through LoadSprite, or for event maps to a file that is decoded here. The caches are
 * static and shared by all callers; EngineLoop.Reset empties them and the window map together,
 * after which InitUIAssetPath has to run again.
 */
using System.Numerics;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>One entry of the window registry: a window key and its layout's project path.</summary>
[Serializable]
public sealed class UIPathPair
{
    public string uiBaseClassName = "";
    public string uiPrefabPath = "";

    public UIPathPair() { }
    public UIPathPair(string className, string path) { uiBaseClassName = className; uiPrefabPath = path; }
}

/// <summary>
/// The window registry, "Assets/Game/GameRes/Configs/UIAssetPathConfig.asset": a layout document whose root carries
/// this component with the list of pairs. Class names and paths are unique.
/// </summary>
public sealed class UIAssetPathConfig : Component
{
    /// <summary>
    /// Order matters: searches here return the first match, and UIHelper keeps the first entry of a
    /// repeated class.
    /// </summary>
    public List<UIPathPair> pathList = new();

    /// <summary>Adds a pair; an existing class takes the new path, else an existing path takes the new class.</summary>
    public void AddUIPath(UIPathPair pair)
    {
        // A pair missing either half is dropped silently. The class match is tried before the path
        // match: with (A, p1) listed, adding (A, p2) leaves (A, p2), and adding (B, p2) then turns
        // that entry into (B, p2) without growing the list.
        if (pair == null || string.IsNullOrEmpty(pair.uiPrefabPath) || string.IsNullOrEmpty(pair.uiBaseClassName)) return;
        if (UpdatePairByClassName(pair)) return;
        if (UpdatePairByPath(pair)) return;
        pathList.Add(pair);
    }

    public bool UpdatePairByClassName(UIPathPair pair)
    {
        // Null entries in the list are skipped, but the argument itself must not be null;
        // AddUIPath checks that before calling. The comparison is case-sensitive.
        var found = pathList.FirstOrDefault(p => p != null && p.uiBaseClassName == pair.uiBaseClassName);
        if (found == null) return false;
        found.uiPrefabPath = pair.uiPrefabPath;
        return true;
    }

    public bool UpdatePairByPath(UIPathPair pair)
    {
        // Changes the stored entry in place, so the old class name no longer finds this path.
        var found = pathList.FirstOrDefault(p => p != null && p.uiPrefabPath == pair.uiPrefabPath);
        if (found == null) return false;
        found.uiBaseClassName = pair.uiBaseClassName;
        return true;
    }

    public string GetUIPathByClassName(string className)
    {
        if (string.IsNullOrEmpty(className)) return "";
        // An unknown class gives an empty string here, whereas UIHelper.GetAssetPathByUIName gives
        // null.
        return pathList.FirstOrDefault(p => p != null && p.uiBaseClassName == className)?.uiPrefabPath ?? "";
    }
}

/// <summary>Loads the configuration assets.</summary>
public sealed class ScriptableObjectManager : Singleton<ScriptableObjectManager>
{
    private ScriptableObjectManager() { }

    public UIAssetPathConfig? GetUIPathConfig()
    {
        var doc = AssetDatabase.Load<GameObject>(Res.UIASSETPATHCONFIG);
        var config = doc?.GetComponent<UIAssetPathConfig>();
        AssetDatabase.Release(Res.UIASSETPATHCONFIG);
        // Only a document without the component is reported here. A document that did not load
        // returns null quietly, and InitUIAssetPath logs that case.
        if (doc != null && config == null) LogManager.LogError(Res.UIASSETPATHCONFIG, " has no UIAssetPathConfig component");
        return config;
    }

    /// <summary>A development aid: adds a pair to the loaded registry (nothing in the game calls it).</summary>
    public void AddUIPathConfig(string className, string path) => GetUIPathConfig()?.AddUIPath(new UIPathPair(className, path));
}

/// <summary>
/// The window registry's map and the lookups many screens share: target, item and diamond icons, map pictures,
/// board number colours and the diamond gradients. Every sprite lookup is cached for the run.
/// </summary>
public static class UIHelper
{
    private static readonly Dictionary<string, string> mUIPaths = new();
    private static readonly Dictionary<TargetType, Sprite> mTargetsSprites = new();
    /// <summary>
    /// Values may be null because a digit without a sprite is remembered as missing; the other
    /// sprite caches hold only sprites that were found.
    /// </summary>
    private static readonly Dictionary<int, Sprite?> mNumSpriteDict = new(9);
    private static readonly Dictionary<ItemType, Sprite> mItemSpriteDict = new(5);
    private static readonly Dictionary<string, Sprite> mDiamondSpriteDict = new(5);
    private static readonly Dictionary<int, Sprite> mEventSprites = new();
    /// <summary>
    /// Sprite names already warned about, so a screen asking repeatedly does not flood the log.
    /// </summary>
    private static readonly HashSet<string> s_reportedMissing = new();

    public const string MAP_FOLDER = "Assets/Game/GameRes/Maps";
    public const int MAP_WIDTH = 715, MAP_HEIGHT = 372;

    /// <summary>
    /// A static constructor runs once, before the first use of the class's methods or fields, so
    /// the handler is attached a single time however many resets follow.
    /// </summary>
    static UIHelper() => EngineLoop.Reset += static () =>
    {
        mUIPaths.Clear(); mTargetsSprites.Clear(); mNumSpriteDict.Clear(); mItemSpriteDict.Clear();
        mDiamondSpriteDict.Clear(); mEventSprites.Clear(); s_reportedMissing.Clear();
    };

    // ---- the window registry ----

    public static void InitUIAssetPath()
    {
        var config = ScriptableObjectManager.Instance.GetUIPathConfig();
        if (config == null) { LogManager.LogError("The window registry ", Res.UIASSETPATHCONFIG, " is missing: no window can open"); return; }
        foreach (var pair in config.pathList)
            if (pair != null) AddUIPath(pair.uiBaseClassName, pair.uiPrefabPath);
    }

    public static void AddUIPath(string uiClassName, string path)
    {
        if (string.IsNullOrEmpty(uiClassName) || string.IsNullOrEmpty(path)) return;
        // TryAdd leaves the existing path alone. Running InitUIAssetPath twice without a reset
        // between therefore logs an error for each valid pair and changes nothing.
        if (!mUIPaths.TryAdd(uiClassName, path))
            LogManager.LogError("The window registry lists ", uiClassName, " twice; the first entry (", mUIPaths[uiClassName], ") stays");
    }

    public static string? GetAssetPathByUIName(string uiClassName)
    {
        if (string.IsNullOrEmpty(uiClassName)) { LogManager.LogError("[错误]: uiClassName为空..."); return null; }
        // An unregistered name returns null without a log, so the caller has to handle and report
        // it.
        return mUIPaths.TryGetValue(uiClassName, out var p) ? p : null;
    }

    public static void RecycleUIWindow(GameObject? go)
    {
        if (go != null && !go.IsDestroyed) EngineObject.Destroy(go);
    }

    // ---- sprites ----

    /// <summary>
    /// A sprite by name from "atlas_common" first, then the other common atlases (<see cref="AssetLoader.LoadSprite"/>);
    /// null, logged once, when none has it.
    /// </summary>
    private static Sprite? LoadSprite(string name)
    {
        // A blank name means "no icon" and gives no warning; GetItemSprite relies on this for
        // kinds without a picture.
        if (string.IsNullOrEmpty(name)) return null;
        var s = AssetLoader.LoadSprite(name, Res.ATLAS_COMMON);
        // Add returns true only the first time a name is seen, which limits the warning to one per
        // name until the next reset.
        if (s == null && s_reportedMissing.Add(name)) LogManager.LogWarning("No common atlas has the sprite ", name);
        return s;
    }

    /// <summary>
    /// Number is absent because GetTargetImage builds its sprite name from the digit. Any other
    /// type not listed here gets null without a warning.
    /// </summary>
    private static readonly Dictionary<TargetType, string> s_targetSprites = new()
    {
        [TargetType.Grass] = "tex_grass", [TargetType.Ice] = "tex_ice_1", [TargetType.Stone] = "tex_stone",
        [TargetType.Bubble] = "tex_bubble", [TargetType.Shell] = "tex_shell_open", [TargetType.YellowCan] = "tex_yellow_can",
        [TargetType.GreenCan] = "tex_green_can", [TargetType.Sunflower] = "tex_sunflower_1",
        [TargetType.Ladybird] = "tex_ladybird_target", [TargetType.BlueCan] = "tex_blue_can",
        [TargetType.LadybirdIce] = "tex_ladybirdice_target", [TargetType.Dandelion] = "tex_dandelion",
        [TargetType.Calendar] = "tex_calendar_1", [TargetType.Leaf] = "tex_leaf", [TargetType.FlowerSeed] = "tex_flower_seed_1",
        [TargetType.Lotus] = "tex_lotus_1", [TargetType.GrassCurtain] = "tex_grass_curtain",
        [TargetType.StoneMouse] = "tex_stone_mouse", [TargetType.CloudKey] = "tex_cloud_key", [TargetType.Cloud] = "tex_cloud",
    };

    /// <summary>The icon of a target; for Number the digit <paramref name="extra"/>.</summary>
    public static Sprite? GetTargetImage(TargetType type, int extra = 0)
    {
        // Number never enters this cache, since one type covers many digits; it falls through to
        // the cache keyed by digit.
        if (mTargetsSprites.TryGetValue(type, out var cached)) return cached;
        if (type == TargetType.Number)
        {
            if (mNumSpriteDict.TryGetValue(extra, out var num)) return num;
            // An extra of 7 asks for "tex_7".
            num = LoadSprite(string.Format(System.Globalization.CultureInfo.InvariantCulture, "tex_{0}", extra));
            // Stored even when null, so a missing digit is not searched for again until a reset.
            mNumSpriteDict[extra] = num;
            return num;
        }
        if (!s_targetSprites.TryGetValue(type, out var name)) return null;
        var s = LoadSprite(name);
        // A failed lookup is not stored, so the next call searches the atlases again.
        if (s != null) mTargetsSprites[type] = s;
        return s;
    }

    /// <summary>
    /// Indexed by the numeric value of ItemType, so the order must follow that enum. The blanks at
    /// 5 and 6 hold the places of kinds without an icon and keep "tex_task_points.png" at 7.
    /// </summary>
    private static readonly string[] s_itemSprites =
        { "tex_undo.png", "tex_hint.png", "tex_swap.png", "tex_hammer.png", "tex_coin_icon.png", "", "", "tex_task_points.png" };

    /// <summary>The icon of an item kind: undo, hint, swap, hammer, coin and task points (the others have none).</summary>
    public static Sprite? GetItemSprite(ItemType itemType)
    {
        if (mItemSpriteDict.TryGetValue(itemType, out var cached)) return cached;
        int index = (int)itemType;
        // Values outside the table become a blank name and so return null instead of throwing.
        var name = index >= 0 && index < s_itemSprites.Length ? s_itemSprites[index] : "";
        var s = LoadSprite(name);
        if (s != null) mItemSpriteDict[itemType] = s;
        return s;
    }

    /// <summary>
    /// An empty suffix marks a colour without a sprite; GetDiamondSprite then skips the atlas
    /// search.
    /// </summary>
    private static string ColorSuffix(DiamondColor c) => c switch
    {
        DiamondColor.Purple => "_purple", DiamondColor.Green => "_green", DiamondColor.Blue => "_blue", DiamondColor.Yellow => "_yellow",
        _ => "",
    };

    public static Sprite? GetDiamondSprite(DiamondColor color, bool small)
    {
        string size = small ? "small" : "big";
        // The enum's name joined to the size: small Purple is cached under "Purplesmall", while
        // its sprite is "tex_diamond_small_purple".
        string key = color + size;
        if (mDiamondSpriteDict.TryGetValue(key, out var cached)) return cached;
        string suffix = ColorSuffix(color);
        var s = suffix.Length == 0 ? null : LoadSprite("tex_diamond_" + size + suffix);
        if (s != null) mDiamondSpriteDict[key] = s;
        return s;
    }

    /// <summary>The picture of an adventure map (event, image), decoded from its PNG bytes once per run.</summary>
    public static Sprite? GetEventMapSprite(int eventId, int imageId)
    {
        // Done before the key is built, so any negative event shares the cache entry and picture
        // of event 1.
        if (eventId < 0) eventId = 1;
        // Event 2, image 5 gives 205 and the file "tex_2_5.bytes". Keys stay distinct only while
        // imageId is between 0 and 99.
        int key = eventId * 100 + imageId;
        if (mEventSprites.TryGetValue(key, out var cached)) return cached;
        string path = MAP_FOLDER + string.Format(System.Globalization.CultureInfo.InvariantCulture, "/tex_{0}_{1}.bytes", eventId, imageId);
        var bytes = AssetDatabase.ReadBytes(path);
        // Failures are not cached: each further request reads the file and logs again.
        if (bytes == null) { LogManager.LogError("Map picture ", path, " is missing"); return null; }
        Texture2D tex;
        try { tex = AssetDecoders.DecodeTexture(Path.ChangeExtension(path, ".png"), bytes); }
        catch (Exception e) { LogManager.LogError("Map picture ", path, " is not a readable image: ", e.Message); return null; }
        // The sprite covers the whole texture, with its pivot at the centre.
        var sprite = new Sprite(Path.GetFileNameWithoutExtension(path), tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f));
        mEventSprites[key] = sprite;
        return sprite;
    }

    // ---- colours ----

    /// <summary>Numbers that sum to 10 share a colour.</summary>
    public static Color GetNumColor(int num) => num switch
    {
        2 or 8 => new Color(0.84f, 0.71f, 0.09f),
        3 or 7 => new Color(0.09f, 0.76f, 0.85f),
        4 or 6 => new Color(0.10f, 0.82f, 0.54f),
        5 => new Color(0.88f, 0.20f, 0.55f),
        _ => new Color(0.76f, 0.30f, 0.98f),
    };

    /// <summary>
    /// Null marks a colour without a base; both gradient methods then return a new Gradient with no
    /// keys set.
    /// </summary>
    private static Color? DiamondBase(DiamondColor c) => c switch
    {
        DiamondColor.Purple => new Color(0.95f, 0.23f, 0.80f),
        DiamondColor.Green => new Color(0.31f, 0.91f, 0f),
        DiamondColor.Blue => new Color(0.12f, 0.61f, 1f),
        DiamondColor.Yellow => new Color(0.99f, 0.89f, 0f),
        _ => null,
    };

    public static Gradient GetDiamondTrailPathColor(DiamondColor color)
    {
        var g = new Gradient();
        if (DiamondBase(color) is not { } c) return g;
        // The colour stays constant along the trail and only the opacity changes: 1 at the start,
        // 0.48 at 0.54, 0 at the end.
        g.SetKeys(new[] { new GradientColorKey(c, 0f), new GradientColorKey(c, 0.6f), new GradientColorKey(c, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.48f, 0.54f), new GradientAlphaKey(0f, 1f) });
        return g;
    }

    public static Gradient GetDiamondDisappearParticleParam(DiamondColor color)
    {
        var g = new Gradient();
        if (DiamondBase(color) is not { } end) return g;
        // The default arm serves Yellow alone, because colours without a base have already
        // returned.
        var mid = color switch
        {
            DiamondColor.Purple => new Color(1f, 0.65f, 0.96f),
            DiamondColor.Green => new Color(0.62f, 0.89f, 0.48f),
            DiamondColor.Blue => new Color(0.55f, 0.77f, 0.97f),
            _ => new Color(0.98f, 0.95f, 0.65f),
        };
        // Starts near white, reaches the pale tint at 0.3 and the full base colour at the end.
        // Opacity rises slightly from 0.84 to 0.96 at 0.7, then drops to 0.
        g.SetKeys(new[] { new GradientColorKey(new Color(1f, 0.98f, 1f), 0f), new GradientColorKey(mid, 0.3f), new GradientColorKey(end, 1f) },
            new[] { new GradientAlphaKey(0.84f, 0f), new GradientAlphaKey(0.96f, 0.7f), new GradientAlphaKey(0f, 1f) });
        return g;
    }
}
