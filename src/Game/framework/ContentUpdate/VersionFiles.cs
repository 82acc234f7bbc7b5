using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>Reading the version text and the bundle lists, from a file or an address.</summary>
internal static class VersionFiles
{

    public static bool IsAddress(string path) => path.Contains("://", StringComparison.Ordinal);

    /// <summary>
    /// A routine that reads <paramref name="path"/> (a file, or an address fetched with GET) and passes the parsed
    /// value to <paramref name="done"/>; a missing file, a failed fetch or unreadable content passes the default.
    /// </summary>
    public static IEnumerator Read<T>(string path, Func<string, T> parse, Func<T> fallback, Action<T> done)
    {
        string? text;
        if (IsAddress(path))
        {
            using var request = HttpGetRequest.ForText(path).Send();
            while (!request.IsDone) yield return null;
            if (request.IsError)
            {
                Debug.LogError("read asset fail : " + path);
                done(fallback());
                yield break;
            }
            text = request.Text;
        }
        else
        {
            text = ReadFileOrNull(path);
        }
        done(text == null ? fallback() : ParseOr(path, text, parse, fallback));
    }

    public static string? ReadFileOrNull(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("read asset fail : " + path + ": " + e.Message);
            return null;
        }
    }

    public static T ParseOr<T>(string path, string text, Func<string, T> parse, Func<T> fallback)
    {
        try { return parse(text); }
        catch (JsonException e)
        {
            Debug.LogError($"read asset fail : {path}: not valid JSON (line {e.LineNumber})");
            return fallback();
        }
    }

    /// <summary>A JSON array of bundle families; a JSON null is an empty list, entries that are null are dropped.</summary>
    public static List<BundleFamily> ParseFamilies(string text)
    {
        var list = JsonSerializer.Deserialize(text, BundleListJson.Default.ListBundleFamily) ?? new List<BundleFamily?>();
        var result = new List<BundleFamily>(list.Count);
        foreach (var f in list)
        {
            if (f == null) continue;
            f.bundleName ??= "";
            f.hashValue ??= "";
            f.assets ??= new List<string>();
            result.Add(f);
        }
        return result;
    }

    /// <summary>The version text: a JSON string gives its value, any other JSON value its own text.</summary>
    public static string ParseVersion(string text)
    {
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        return doc.RootElement.ValueKind == JsonValueKind.String ? doc.RootElement.GetString()! : doc.RootElement.GetRawText();
    }
}

/// <summary>The bundle lists' JSON handling, generated at build time (fields by name; comments and trailing commas allowed).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(List<BundleFamily?>))]
internal sealed partial class BundleListJson : JsonSerializerContext;
