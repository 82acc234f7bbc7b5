using System.Text.Json;

namespace Tallyburst.Engine;

/// <summary>
/// The per-file save passwords: one shipped settings document with the default values, which a file of the same
/// name in the data folder may override entry by entry. Read once per run; the values are never logged.
/// <code>{ "passwords": { "SomeFile": "its password" } }</code>
/// </summary>
public static class SaveSettings
{
    /// <summary>The shipped settings (a project path).</summary>
    public static string AssetPath { get; set; } = "Assets/Game/GameRes/Configs/save-settings.json";

    /// <summary>The override's file name in <see cref="Application.PersistentDataPath"/>.</summary>
    public const string OverrideFileName = "save-settings.json";

    private static Dictionary<string, string>? s_passwords;
    private static readonly object s_lock = new();

    static SaveSettings() => EngineLoop.Reset += Forget;

    /// <summary>The password configured for a save file, or null when it is stored in the clear.</summary>
    public static string? PasswordFor(string fileName)
    {
        lock (s_lock)
        {
            s_passwords ??= Read();
            return s_passwords.TryGetValue(fileName, out var p) && p.Length > 0 ? p : null;
        }
    }

    /// <summary>Reads the settings now if not yet read (start-up does it first, so the stored files' keys are being derived meanwhile).</summary>
    public static void Load()
    {
        lock (s_lock) s_passwords ??= Read();
    }

    /// <summary>Reads the settings again at the next use (a host starting, or a test that changed them).</summary>
    public static void Forget()
    {
        lock (s_lock) s_passwords = null;
    }

    private static Dictionary<string, string> Read()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        var shipped = AssetDatabase.ReadBytes(AssetPath);
        if (shipped == null) Debug.LogWarning($"Save settings missing ({AssetPath}): every save file is stored unencrypted");
        else Merge(result, shipped, AssetPath);

        string overridePath;
        try { overridePath = Path.Combine(Application.PersistentDataPath, OverrideFileName); }
        catch (Exception e) { Debug.LogWarning($"Save settings override not checked: {e.Message}"); return result; }
        if (File.Exists(overridePath))
        {
            try { Merge(result, File.ReadAllBytes(overridePath), overridePath); }
            catch (Exception e) { Debug.LogWarning($"Save settings override {overridePath} unreadable: {e.Message}"); }
        }
        PrefetchKeys(result);
        return result;
    }

    /// <summary>
    /// The encrypted files already stored get their keys derived on worker threads from now on: the game reads
    /// them one after another, each key a long derivation, and most are not needed before the first screen.
    /// </summary>
    private static void PrefetchKeys(Dictionary<string, string> passwords)
    {
        Span<byte> header = stackalloc byte[SaveCrypto.PrefetchHeaderSize];
        foreach (var (fileName, password) in passwords)
        {
            if (password.Length == 0 || !SaveFile.IsPlainFileName(fileName)) continue;
            try
            {
                using var f = File.OpenRead(Path.Combine(Application.PersistentDataPath, fileName));
                f.ReadExactly(header);
                SaveCrypto.Prefetch(header, password);
            }
            catch (Exception) { } // absent, short or unreadable: the read itself says so, when it comes
        }
    }

    private static void Merge(Dictionary<string, string> into, byte[] json, string where)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (!doc.RootElement.TryGetProperty("passwords", out var pw) || pw.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"Save settings {where} have no \"passwords\" object");
                return;
            }
            foreach (var p in pw.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) into[p.Name] = p.Value.GetString()!;
                else Debug.LogWarning($"Save settings {where}: the password of '{p.Name}' is not a text");
            }
        }
        catch (JsonException e)
        {
            // The position is useful; the text around it could be a password, so it is not quoted.
            Debug.LogWarning($"Save settings {where} are not valid JSON (line {e.LineNumber}); ignored");
        }
    }
}
