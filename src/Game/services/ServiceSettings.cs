using System.Globalization;
using System.Text.Json;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Settings of the outside services (analytics files, attribution tokens, ad units and the simulated provider,
/// device answers): the shipped "Configs/services.json", overridden key by key by a "services.json" in the data
/// folder. Read once per run. Values are never logged: some are keys and secrets.
/// <code>{ "ads": { "fillRate": 0.5 } }</code>
/// </summary>
public static class ServiceSettings
{
    public static string AssetPath { get; set; } = "Assets/Game/GameRes/Configs/services.json";
    public const string OverrideFileName = "services.json";

    private static Dictionary<string, JsonElement>? s_values;

    static ServiceSettings() => EngineLoop.Reset += Forget;

    /// <summary>Reads the settings again at their next use (a new host, or a test that changed them).</summary>
    public static void Forget() => s_values = null;

    public static string Text(string section, string key, string fallback = "") =>
        Find(section, key) is { ValueKind: JsonValueKind.String } e ? e.GetString()! : fallback;

    public static double Number(string section, string key, double fallback) =>
        Find(section, key) is { ValueKind: JsonValueKind.Number } e ? e.GetDouble() : fallback;

    public static bool Flag(string section, string key, bool fallback) =>
        Find(section, key) is { } e && (e.ValueKind == JsonValueKind.True || e.ValueKind == JsonValueKind.False) ? e.GetBoolean() : fallback;

    /// <summary>A comma-separated list of integers (the attribution app secret); empty when absent or malformed.</summary>
    public static long[] Integers(string section, string key)
    {
        var parts = Text(section, key).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var result = new long[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!long.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i])) return Array.Empty<long>();
        return result;
    }

    private static JsonElement? Find(string section, string key)
    {
        s_values ??= Read();
        return s_values.TryGetValue(section + "." + key, out var v) ? v : null;
    }

    private static Dictionary<string, JsonElement> Read()
    {
        var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var shipped = AssetDatabase.ReadBytes(AssetPath);
        if (shipped == null) LogManager.LogWarning("Service settings missing (", AssetPath, "): defaults in use");
        else Merge(values, shipped, AssetPath);
        try
        {
            string local = Path.Combine(Application.PersistentDataPath, OverrideFileName);
            if (File.Exists(local)) Merge(values, File.ReadAllBytes(local), local);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            LogManager.LogWarning("Service settings override not read: ", e.Message);
        }
        return values;
    }

    private static void Merge(Dictionary<string, JsonElement> into, byte[] json, string where)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { LogManager.LogWarning("Service settings ", where, " are not an object; ignored"); return; }
            foreach (var section in doc.RootElement.EnumerateObject())
            {
                if (section.Value.ValueKind != JsonValueKind.Object) continue;
                foreach (var entry in section.Value.EnumerateObject()) into[section.Name + "." + entry.Name] = entry.Value.Clone();
            }
        }
        catch (JsonException e)
        {
            // Only the position: the text around it may hold a key.
            LogManager.LogWarning("Service settings ", where, " are not valid JSON (line ", e.LineNumber, "); ignored");
        }
    }
}
