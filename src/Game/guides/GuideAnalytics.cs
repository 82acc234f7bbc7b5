using System.Text.Json;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The attribution tokens of the tutorial steps and the introductions (one per store build: Google Play, Amazon,
/// iOS). They are build settings, read from "Configs/guide-attribution.json"; a key without tokens sends nothing.
/// </summary>
public static class GuideAttributionTokens
{
    public const string AssetPath = "Assets/Game/GameRes/Configs/guide-attribution.json";

    private static Dictionary<string, string[]>? s_tokens;

    static GuideAttributionTokens() => EngineLoop.Reset += static () => s_tokens = null;

    /// <summary>The tokens of a guide key (empty when the settings have none).</summary>
    public static string[] For(string guideKey)
    {
        s_tokens ??= Read();
        return s_tokens.TryGetValue(guideKey, out var t) ? t : Array.Empty<string>();
    }

    private static Dictionary<string, string[]> Read()
    {
        var result = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var bytes = AssetDatabase.ReadBytes(AssetPath);
        if (bytes == null)
        {
            LogManager.LogWarning("Guide attribution settings missing (", AssetPath, "): no attribution events");
            return result;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Array) continue;
                var list = new List<string>();
                foreach (var t in p.Value.EnumerateArray())
                    if (t.ValueKind == JsonValueKind.String) list.Add(t.GetString()!);
                result[p.Name] = list.ToArray();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            LogManager.LogError("Guide attribution settings ", AssetPath, " are not a map of token lists");
        }
        return result;
    }
}

/// <summary>What the tutorial and the introductions report.</summary>
public static class GuideAnalytics
{
    /// <summary>A tutorial page was reached: its key once per install, its attribution event every time.</summary>
    public static void StepReached(string guideKey)
    {
        GameLogManager.Instance.SendGuideLog(guideKey);
        TrackFirstToken(guideKey);
    }

    /// <summary>Introductions 1 and 6: one attribution token, then the one-time key.</summary>
    public static void IntroductionWithOneToken(string guideKey)
    {
        TrackFirstToken(guideKey);
        GameLogManager.Instance.SendGuideLog(guideKey);
    }

    /// <summary>Introductions 11 to 1001: the one-time key, then the attribution event with the three store tokens.</summary>
    public static void IntroductionPassed(string guideKey)
    {
        GameLogManager.Instance.SendGuideLog(guideKey);
        var t = GuideAttributionTokens.For(guideKey);
        GameLogManager.Instance.SendGuideAdjustLog(At(t, 0), At(t, 1), At(t, 2));
    }

    private static void TrackFirstToken(string guideKey)
    {
        var t = GuideAttributionTokens.For(guideKey);
        if (t.Length > 0) AdjustManager.Instance.TrackEvent(t[0]);
    }

    private static string At(string[] t, int i) => i < t.Length ? t[i] : "";
}
