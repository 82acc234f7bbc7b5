using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Reads the level-template documents by project path: the plain index files and hand-made templates, and the
/// enciphered element and whole templates (Base64 of RC4 over UTF-16LE JSON, keyed per file). A document that is
/// missing, not Base64, not deciphered to JSON or not a template reads as null and is logged by its path only.
/// </summary>
public sealed class LevelParser : Singleton<LevelParser>
{
    public const string ROOT = "Assets/Game/GameRes/Texts/Level";
    public const string ELEMENT_INDEX_PATH = ROOT + "/LevelTemplate/IndexFiles/elementTemplateIndex.json";
    public const string TEMPLATE_INDEX_FORMAT = "{0}/LevelTemplate/IndexFiles/templateIndex{1}.json";
    public const string ELEMENT_TEMPLATE_FORMAT = "{0}/LevelTemplate/{1}/{2}/template{3}-{4}.json";
    public const string WHOLE_TEMPLATE_FORMAT = "{0}/LevelTemplate/{1}/template{2}-{3}.json";
    public const string FIX_TEMPLATE_FORMAT = "{0}/LevelTemplate/Guide/{1}/{2}/template{3}-{4}.json";
    public const string KEYS_PATH = "Assets/Game/GameRes/Configs/level-template-keys.json";

    /// <summary>Fields by name, enums as numbers: the documents' format (the tools read their sources with it; the game reads through <see cref="LevelJson"/>, which has the same settings).</summary>
    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private string mRc4PreKey = "";
    private string mRc4BackKey = "";

    private LevelParser()
    {
        var keys = AssetDatabase.LoadConfig(KEYS_PATH, LevelJson.Default.LevelTemplateKeys);
        if (keys == null || keys.preKey.Length == 0 || keys.backKey.Length == 0)
            LogManager.LogError("Level template key settings missing: ", KEYS_PATH);
        else
        {
            mRc4PreKey = keys.preKey;
            mRc4BackKey = keys.backKey;
        }
    }

    // ---- paths and keys (the authoring tool uses the same) ----

    public static string ElementTemplatePath(string folder, int rows, int templateID) =>
        string.Format(CultureInfo.InvariantCulture, ELEMENT_TEMPLATE_FORMAT, ROOT, folder, rows, rows, templateID);

    public static string WholeTemplatePath(int rows, int templateID) =>
        string.Format(CultureInfo.InvariantCulture, WHOLE_TEMPLATE_FORMAT, ROOT, rows, rows, templateID);

    public static string TemplateIndexPath(int rows) =>
        string.Format(CultureInfo.InvariantCulture, TEMPLATE_INDEX_FORMAT, ROOT, rows);

    /// <summary>"Fix" for group -1, else "Fix" + group + "_0711".</summary>
    public static string FixVariantFolder(int groupId) => groupId == -1 ? "Fix" : "Fix" + groupId.ToString(CultureInfo.InvariantCulture) + "_0711";

    public static string FixTemplatePath(int levelId, int templateID, int groupId) =>
        string.Format(CultureInfo.InvariantCulture, FIX_TEMPLATE_FORMAT, ROOT, FixVariantFolder(groupId), levelId, levelId, templateID);

    /// <summary>Row count, number, first piece, row count, number, second piece, row count, number.</summary>
    public static string CipherKey(int rows, int templateID, string preKey, string backKey) =>
        string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}{3}{4}{5}{6}{7}", rows, templateID, preKey, rows, templateID, backKey, rows, templateID);

    public static string Encipher(LevelTemplate template, int rows, int templateID, string preKey, string backKey) =>
        RC4.Encrypt(CipherKey(rows, templateID, preKey, backKey), JsonSerializer.Serialize(template, LevelJson.Default.LevelTemplate));

    // ---- documents ----

    public LevelTemplate? ParseSingleElementLevelTemplate(string folder, int rows, int templateID) =>
        ReadEnciphered(ElementTemplatePath(folder, rows, templateID), rows, templateID);

    public LevelTemplate? ParseLevelTemplate(int rows, int templateID) =>
        ReadEnciphered(WholeTemplatePath(rows, templateID), rows, templateID);

    public LevelTemplate? ParseFixLevelTemplate(int levelId, int templateID, int groupId)
    {
        string path = FixTemplatePath(levelId, templateID, groupId);
        var text = ReadText(path);
        return text == null ? null : ParseTemplate(text, path);
    }

    public List<TemplateIndex> GetTemplateIndexList()
    {
        var list = new List<TemplateIndex>(4);
        for (int rows = 2; rows <= 5; rows++)
            list.Add(ReadJson<TemplateIndex>(TemplateIndexPath(rows)) ?? new TemplateIndex());
        return list;
    }

    public ElementTemplateIndex GetElementTemplateIndex() =>
        ReadJson<ElementTemplateIndex>(ELEMENT_INDEX_PATH) ?? new ElementTemplateIndex();

    private LevelTemplate? ReadEnciphered(string path, int rows, int templateID)
    {
        var text = ReadText(path);
        if (text == null) return null;
        string plain;
        try
        {
            plain = RC4.Decrypt(CipherKey(rows, templateID, mRc4PreKey, mRc4BackKey), text.Trim());
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            LogManager.LogError("Level template is not enciphered text: ", path);
            return null;
        }
        return ParseTemplate(plain, path);
    }

    private static string? ReadText(string path)
    {
        var text = AssetLoader.LoadAsset<string>(path);
        // Each document is read once; keep nothing cached behind it.
        AssetDatabase.Release(path);
        if (text == null) LogManager.LogError("Level template missing: ", path);
        return text;
    }

    private static LevelTemplate? ParseTemplate(string json, string path)
    {
        try
        {
            var t = JsonSerializer.Deserialize(json, LevelJson.Default.LevelTemplate);
            if (t == null) { LogManager.LogError("Level template empty: ", path); return null; }
            t.PlacementEntities ??= new List<InitPlacementEntity>();
            return t;
        }
        catch (JsonException)
        {
            LogManager.LogError("Level template unreadable: ", path);
            return null;
        }
    }

    private static T? ReadJson<T>(string path) where T : class
    {
        var text = AssetLoader.LoadAsset<string>(path);
        if (text == null) { LogManager.LogError("Level index missing: ", path); return null; }
        try { return JsonSerializer.Deserialize(text, (JsonTypeInfo<T>)LevelJson.Default.GetTypeInfo(typeof(T))!); }
        catch (JsonException) { LogManager.LogError("Level index unreadable: ", path); return null; }
    }
}
