using System.Text.Json;

namespace Tallyburst.Engine;

/// <summary>
/// The per-file save passwords, from one shipped settings document. They are build settings: a file of the same
/// name in the data folder may not change them (a player could otherwise unlock an encrypted file by hand), so
/// its passwords are refused and logged. Without the shipped document, or with a damaged one, no save file may be
/// read or written (an encrypted file would read as damaged and be set aside): <see cref="Failure"/> says why,
/// and start-up stops on it. Read once per run; the values are never logged.
/// <code>{ "passwords": { "SomeFile": "its password" } }</code>
/// </summary>
public static class SaveSettings
{
    /// <summary>The shipped settings (a project path).</summary>
    public static string AssetPath { get; set; } = "Assets/Game/GameRes/Configs/save-settings.json";

    /// <summary>The override's file name in <see cref="Application.PersistentDataPath"/>.</summary>
    public const string OverrideFileName = "save-settings.json";

    /// <summary>Tests only: the shipped document's bytes in place of the asset's (null: the asset).</summary>
    internal static byte[]? ShippedBytesForTests;

    private sealed record Settings(Dictionary<string, string> Passwords, string? Failure);

    private static Settings? s_settings;
    private static readonly object s_lock = new();

    static SaveSettings() => EngineLoop.Reset += Forget;

    /// <summary>The password configured for a save file, or null when it is stored in the clear.</summary>
    public static string? PasswordFor(string fileName)
    {
        lock (s_lock)
        {
            s_settings ??= Read();
            return s_settings.Passwords.TryGetValue(fileName, out var p) && p.Length > 0 ? p : null;
        }
    }

    /// <summary>
    /// Why the shipped settings cannot be used (missing or damaged, naming the file), or null when they can. While
    /// it is set every save file is left as it is.
    /// </summary>
    public static string? Failure
    {
        get { lock (s_lock) return (s_settings ??= Read()).Failure; }
    }

    /// <summary>Reads the settings now if not yet read (start-up does it first, so the stored files' keys are being derived meanwhile).</summary>
    public static void Load()
    {
        lock (s_lock) s_settings ??= Read();
    }

    /// <summary>Reads the settings again at the next use (a host starting, or a test that changed them).</summary>
    public static void Forget()
    {
        lock (s_lock) s_settings = null;
    }

    private static Settings Read()
    {
        var passwords = new Dictionary<string, string>(StringComparer.Ordinal);
        var shipped = ShippedBytesForTests ?? AssetDatabase.ReadBytes(AssetPath);
        string? failure = shipped == null ? $"The save settings file is missing: {AssetPath}" : ReadPasswords(passwords, shipped, AssetPath);
        if (failure != null)
        {
            Debug.LogError(failure);
            return new Settings(new Dictionary<string, string>(StringComparer.Ordinal), failure);
        }
        RefuseOverride();
        PrefetchKeys(passwords);
        return new Settings(passwords, null);
    }

    private static void RefuseOverride()
    {
        string overridePath;
        try { overridePath = Path.Combine(Application.PersistentDataPath, OverrideFileName); }
        catch (Exception) { return; } // no data folder: nothing to refuse
        if (!File.Exists(overridePath)) return;
        Debug.LogWarning($"Save settings in the data folder ({overridePath}) are ignored: save passwords are build settings");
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

    /// <summary>Fills the passwords from a settings document; why it cannot be used, or null.</summary>
    private static string? ReadPasswords(Dictionary<string, string> into, byte[] json, string where)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object ||
                !doc.RootElement.TryGetProperty("passwords", out var pw) || pw.ValueKind != JsonValueKind.Object)
                return $"The save settings file is damaged (no \"passwords\" object): {where}";
            foreach (var p in pw.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    return $"The save settings file is damaged (the password of '{p.Name}' is not a text): {where}";
                into[p.Name] = p.Value.GetString()!;
            }
            return null;
        }
        catch (JsonException e)
        {
            // The position is useful; the text around it could be a password, so it is not quoted.
            return $"The save settings file is damaged (not valid JSON, line {e.LineNumber}): {where}";
        }
        catch (InvalidOperationException)
        {
            return $"The save settings file is damaged (a text that is not UTF-8): {where}";
        }
    }
}
