using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Localised texts from the localisation sheet in the device language, and the rich-text font that language needs.
/// The device language is the OS locale; <c>--lang CODE</c> on the command line overrides it (see
/// <see cref="LanguageOverride"/>).
/// </summary>
public static class I18N
{
    /// <summary>The rich-text font of the device language (set by <see cref="Init"/>; null when it could not be loaded).</summary>
    public static FontAsset? fontAsset;

    /// <summary>True when the device language needs another font than the one the layouts carry.</summary>
    public static bool needChangeFont;

    /// <summary>A two-letter language code that replaces the OS locale (null: use the OS locale).</summary>
    public static string? LanguageOverride { get; set; }

    static I18N() => EngineLoop.Reset += static () => { fontAsset = null; needChangeFont = false; };

    /// <summary>The language texts are shown in, read at every call: the override, else the OS locale.</summary>
    public static string DeviceLanguage => LanguageOverride ?? Application.SystemLanguage;

    /// <summary>Chooses the font of the device language (once, from the main entry).</summary>
    public static void Init()
    {
        switch (DeviceLanguage)
        {
            case "ja":
                fontAsset = AssetLoader.LoadAsset<FontAsset>(Res.FONT_JA);
                needChangeFont = true;
                break;
            case "ko":
                fontAsset = AssetLoader.LoadAsset<FontAsset>(Res.FONT_KO);
                needChangeFont = true;
                break;
            default:
                fontAsset = AssetLoader.LoadAsset<FontAsset>(Res.FONT_EN);
                break;
        }
    }

    private static readonly char[] s_trimmed = { '\n', '\r', ' ' };

    /// <summary>
    /// The text of a key in the device language; the key itself (trimmed of newlines, carriage returns and spaces
    /// at both ends) when the sheet has no such row or is not loaded yet. A cell is returned as stored, even empty.
    /// </summary>
    public static string T(string? key)
    {
        if (key == null) return "";
        string trimmed = key.Trim(s_trimmed);
        var row = TableManager.Instance.GetI18nByID(trimmed);
        if (row == null) return trimmed;
        return DeviceLanguage switch
        {
            "fr" => row.Fr,
            "de" => row.De,
            "it" => row.It,
            "ja" => row.Ja,
            "ko" => row.Ko,
            "pt" => row.Pt,
            "es" => row.Es,
            _ => row.En,
        };
    }

    /// <summary>
    /// Localises every text under a layout, inactive ones included (the window base runs this when a window opens):
    /// the language font where needed (unless the text's marker says ignore), and the marker's key as its text.
    /// </summary>
    public static void ApplyTo(GameObject root)
    {
        var texts = root.GetComponentsInChildren<UIText>(includeInactive: true);
        foreach (var text in texts)
        {
            var marker = text.GameObject.GetComponent<I18NTextMeshPro>();
            if (needChangeFont && (marker == null || !marker.ignore)) text.Font = fontAsset;
            if (marker != null && !string.IsNullOrEmpty(marker.i18nCode)) text.Text = T(marker.i18nCode);
        }
    }

    /// <summary>
    /// Reads <c>--lang CODE</c> from the command line into <see cref="LanguageOverride"/>. False, with the reason,
    /// when the switch has no value or the value is not a language code.
    /// </summary>
    public static bool ReadLanguageSwitch(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] != "--lang") continue;
            string? code = i + 1 < args.Count ? args[i + 1] : null;
            if (code == null || code.Length is < 2 or > 3 || !code.All(char.IsAsciiLetter))
            {
                error = "--lang expects a language code (en, fr, de, it, ja, ko, pt, es...), got '" + (code ?? "") + "'";
                return false;
            }
            LanguageOverride = code.ToLowerInvariant();
        }
        return true;
    }
}

/// <summary>Marks a rich text of a layout with its text key; <see cref="ignore"/> keeps the text's own font.</summary>
public sealed class I18NTextMeshPro : Component
{
    public bool ignore;
    public string i18nCode = "";
}

/// <summary>Marks a plain text of a layout with its text key (layouts may carry it; texts are applied through <see cref="I18NTextMeshPro"/>).</summary>
public sealed class I18NText : Component
{
    public string i18nCode = "";
}
