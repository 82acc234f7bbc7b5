using System.Text.Json;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Where content updates come from and go to. The server address is read from the shipped settings document
/// (a development address by default) each time a version manager is made; it is never built into the code.
/// <code>{ "downloadURL": "http://host/path" }</code>
/// </summary>
public static class ContentUpdateSettings
{
    /// <summary>The shipped settings (a project path).</summary>
    public static string AssetPath { get; set; } = "Assets/Game/GameRes/Configs/content-update.json";

    /// <summary>
    /// The update server's base address from the settings, or "" (logged) when it is missing or not an absolute
    /// http or https address; with "" no download is started.
    /// </summary>
    public static string ReadDownloadUrl()
    {
        var bytes = AssetDatabase.ReadBytes(AssetPath);
        if (bytes == null)
        {
            Debug.LogError($"Content-update settings missing ({AssetPath}): no update server");
            return "";
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("downloadURL", out var url)
                && url.ValueKind == JsonValueKind.String)
            {
                var text = url.GetString()!;
                if (IsServerAddress(text)) return text;
                Debug.LogError($"Content-update settings {AssetPath}: '{text}' is not an http or https address");
                return "";
            }
            Debug.LogError($"Content-update settings {AssetPath} have no \"downloadURL\" text");
        }
        catch (JsonException e)
        {
            Debug.LogError($"Content-update settings {AssetPath} are not valid JSON (line {e.LineNumber})");
        }
        return "";
    }

    public static bool IsServerAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && string.IsNullOrEmpty(uri.Query) && string.IsNullOrEmpty(uri.Fragment);
}

/// <summary>The folders of the bundle layer that content updates read and write.</summary>
public static class ContentUpdatePaths
{
    /// <summary>The bundle layer's platform name, one folder level on the server and on disk.</summary>
    public static string PlatformName => Application.Platform;

    /// <summary>The bundle layer's data folder: the local version text and the version lists.</summary>
    public static string DataFolder => Path.Combine(Application.PersistentDataPath, "ota");

    /// <summary>The folder the package's own bundle list ships in (a folder or an address).</summary>
    public static string StreamingAssetsFolder
    {
        get => s_streamingAssetsFolder ?? Path.Combine(AssetDatabase.Root, "Assets", "Game", "GameRes", "Bundles");
        internal set => s_streamingAssetsFolder = value;
    }

    private static string? s_streamingAssetsFolder;

    /// <summary>Downloaded bundle files land here, each directly in this folder.</summary>
    public static string DownloadFolder => Path.Combine(Application.PersistentDataPath, "AssetBundles", PlatformName);

    internal static void ResetForTests() => s_streamingAssetsFolder = null;
}
