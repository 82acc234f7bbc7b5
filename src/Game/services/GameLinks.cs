using System.Text.Json;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The addresses the game hands to the OS, from "Configs/links.json" (a "links.json" in the data folder overrides
/// entries). Nothing else is ever opened: a web page must be an absolute https address from the settings, a store
/// link opens the https page the settings list for it, and the support mail is a mailto whose subject and body are
/// percent-escaped, so nothing the player's data holds can change what is opened.
/// </summary>
public static class GameLinks
{
    public const string AssetPath = "Assets/Game/GameRes/Configs/links.json";
    public const string OverrideFileName = "links.json";

    public sealed class Settings
    {
        public string privacyUrl = "";
        public string termsUrl = "";
        public string storeLink = "";
        public string supportMail = "";
        public string supportSubject = "";
        public Dictionary<string, string> storePages = new();
        /// <summary>Game key → store link, in the settings' order.</summary>
        public List<KeyValuePair<string, string>> moreGames = new();
    }

    private static Settings? s_settings;

    static GameLinks() => EngineLoop.Reset += static () => s_settings = null;

    public static Settings Current => s_settings ??= Read();

    /// <summary>Reads the settings again at their next use.</summary>
    public static void Forget() => s_settings = null;

    public static bool OpenPrivacy() => OpenWebPage(Current.privacyUrl);
    public static bool OpenTerms() => OpenWebPage(Current.termsUrl);

    /// <summary>The https page configured for a store link; null when none is.</summary>
    public static string? StorePageOf(string? storeLink) =>
        storeLink != null && Current.storePages.TryGetValue(storeLink, out var page) && IsHttps(page) ? page : null;

    public static bool OpenStoreLink(string? storeLink)
    {
        var page = StorePageOf(storeLink);
        if (page == null) { LogManager.LogWarning("No web page is configured for the store link ", storeLink ?? "(none)"); return false; }
        return Application.OpenURL(page);
    }

    /// <summary>Opens an absolute https address; anything else is refused.</summary>
    public static bool OpenWebPage(string? url)
    {
        if (!IsHttps(url)) { LogManager.LogWarning("Refused to open a page that is not a configured https address"); return false; }
        return Application.OpenURL(url!);
    }

    public static bool IsHttps(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host)
        && Application.IsOpenableUrl(url);

    /// <summary>The support mail link: the configured address, the subject and body percent-escaped.</summary>
    public static string? SupportMailLink(string body)
    {
        var s = Current;
        if (!IsPlainAddress(s.supportMail)) return null;
        return "mailto:" + s.supportMail + "?subject=" + Uri.EscapeDataString(s.supportSubject) + "&body=" + Uri.EscapeDataString(body ?? "");
    }

    public static bool OpenSupportMail(string body)
    {
        var link = SupportMailLink(body);
        if (link == null) { LogManager.LogWarning("No usable support address is configured"); return false; }
        return Application.OpenURL(link);
    }

    // One address, nothing that could add headers or recipients.
    private static bool IsPlainAddress(string? address)
    {
        if (string.IsNullOrEmpty(address)) return false;
        int at = address.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1) return false;
        foreach (char c in address)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '@' or '.' or '-' or '_' or '+')) return false;
        return true;
    }

    private static Settings Read()
    {
        var s = new Settings();
        var shipped = AssetDatabase.ReadBytes(AssetPath);
        if (shipped == null) LogManager.LogWarning("Link settings missing (", AssetPath, "): no page can be opened");
        else Merge(s, shipped, AssetPath);
        try
        {
            string local = Path.Combine(Application.PersistentDataPath, OverrideFileName);
            if (File.Exists(local)) Merge(s, File.ReadAllBytes(local), local);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            LogManager.LogWarning("Link settings override not read: ", e.Message);
        }
        return s;
    }

    private static void Merge(Settings s, byte[] json, string where)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { LogManager.LogWarning("Link settings ", where, " are not an object; ignored"); return; }
            string Text(string name, string had) => root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : had;
            s.privacyUrl = Text("privacyUrl", s.privacyUrl);
            s.termsUrl = Text("termsUrl", s.termsUrl);
            s.storeLink = Text("storeLink", s.storeLink);
            s.supportMail = Text("supportMail", s.supportMail);
            s.supportSubject = Text("supportSubject", s.supportSubject);
            if (root.TryGetProperty("storePages", out var pages) && pages.ValueKind == JsonValueKind.Object)
                foreach (var p in pages.EnumerateObject())
                    if (p.Value.ValueKind == JsonValueKind.String) s.storePages[p.Name] = p.Value.GetString()!;
            if (root.TryGetProperty("moreGames", out var games) && games.ValueKind == JsonValueKind.Object)
            {
                s.moreGames.Clear();
                foreach (var g in games.EnumerateObject())
                    if (g.Value.ValueKind == JsonValueKind.String) s.moreGames.Add(new(g.Name, g.Value.GetString()!));
            }
        }
        catch (JsonException e)
        {
            LogManager.LogWarning("Link settings ", where, " are not valid JSON (line ", e.LineNumber, "); ignored");
        }
    }
}
