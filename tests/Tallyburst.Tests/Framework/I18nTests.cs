/*
 * Checks I18N against a two-row text table held in memory. The constructor starts a headless host
 * and installs the table through TableManager, and each test then sets I18N.LanguageOverride
 * before it looks up a key, runs I18N.Init or applies texts to a layout. The override is static,
 * so Dispose clears it, or the language of one test would leak into the next. The last two tests
 * go in from the command line instead, through ReadLanguageSwitch and Program.Main.
 */
using Tallyburst.Engine;
using Xunit;
using static Tallyburst.Tests.Data.TableTestKit;

namespace Tallyburst.Tests.Framework;

/// <summary>Text look-ups by language, the trim and fall-back rules, the language fonts and the --lang switch.</summary>
public sealed class I18nTests : IDisposable
{
    private const uint S = TableTypeCode.String;
    private readonly HeadlessHost mHost = new();

    public I18nTests()
    {
        // Id, En, De, Fr, Ja, Ko, Es, Pt, It
        string[] hello = { "HELLO", "Hello", "Hallo", "Bonjour", "こんにちは", "안녕하세요", "Hola", "Olá", "Ciao" };
        // The position in the array becomes the column tag: 0 is the key, 1 English, 2 German and
        // so on to 8 for Italian. A changed order here would make the language cases read the
        // wrong text.
        var helloRow = Row(hello.Select((v, i) => (Tag(S, i), (object)v)).ToArray());
        // Only columns 0 and 1 are filled, so a German look-up of this key meets a missing cell.
        var gapRow = Row((Tag(S, 0), "ONLY_ENGLISH"), (Tag(S, 1), "Only English"));
        TableManager.Instance.InitTable(File(("i18n", [helloRow, gapRow])));
    }

    public void Dispose()
    {
        I18N.LanguageOverride = null;
        mHost.Dispose();
    }

    /// <summary>
    /// The table has no column for zh or ru, so these two cases show the fall-back to the English
    /// column for a language without one.
    /// </summary>
    [Theory]
    [InlineData("en", "Hello")]
    [InlineData("de", "Hallo")]
    [InlineData("fr", "Bonjour")]
    [InlineData("it", "Ciao")]
    [InlineData("ja", "こんにちは")]
    [InlineData("ko", "안녕하세요")]
    [InlineData("pt", "Olá")]
    [InlineData("es", "Hola")]
    [InlineData("zh", "Hello")]
    [InlineData("ru", "Hello")]
    public void A_key_reads_the_column_of_the_device_language(string language, string expected)
    {
        I18N.LanguageOverride = language;
        Assert.Equal(expected, I18N.T("HELLO"));
    }

    /// <summary>
    /// German is set, so a found key gives "Hallo", which an English fall-back could not. A key
    /// that isn't found comes back in its trimmed form: " NO_SUCH_KEY\n" loses its space and
    /// newline, while the tab in "\tHELLO" stays, makes the look-up miss and is still there in the
    /// result.
    /// </summary>
    [Theory]
    [InlineData("HELLO\n", "Hallo")]
    [InlineData("  HELLO", "Hallo")]
    [InlineData("\r\n HELLO \n", "Hallo")]
    [InlineData("\tHELLO", "\tHELLO")] // only newlines, carriage returns and spaces are trimmed
    [InlineData(" NO_SUCH_KEY\n", "NO_SUCH_KEY")]
    [InlineData("ONLY_ENGLISH", "")] // an empty cell is returned as stored, no fall-back to English
    public void Keys_are_trimmed_and_a_missing_key_shows_itself(string key, string expected)
    {
        I18N.LanguageOverride = "de";
        Assert.Equal(expected, I18N.T(key));
    }

    [Fact]
    public void Before_the_tables_load_a_key_shows_itself_trimmed()
    {
        // Drops the table that the constructor installed, so the look-up runs with no rows at all.
        TableManager.ResetForTests();
        Assert.Equal("HELLO", I18N.T(" HELLO\n"));
    }

    [Theory]
    [InlineData("ja", true, "font_ja")]
    [InlineData("ko", true, "font_ko")]
    [InlineData("en", false, "font_en")]
    [InlineData("de", false, "font_en")]
    public void Init_picks_the_font_of_the_language(string language, bool changesFont, string fontFile)
    {
        // The language has to be set before Init, which chooses the font from it.
        I18N.LanguageOverride = language;
        I18N.Init();
        Assert.Equal(changesFont, I18N.needChangeFont);
        Assert.NotNull(I18N.fontAsset);
        // Assert.Same compares references, so this relies on AssetDatabase handing out one shared
        // object for repeated loads of a path.
        Assert.Same(AssetDatabase.Load<FontAsset>($"Assets/Game/GameRes/Fonts/{fontFile}.asset"), I18N.fontAsset);
    }

    [Theory]
    [InlineData("ja")]
    [InlineData("en")]
    public void Opening_a_layout_sets_marked_texts_and_the_language_font_except_where_ignored(string language)
    {
        I18N.LanguageOverride = language;
        I18N.Init();
        // A separate font object over the same file as font_en. The reference checks below can
        // then tell a text that kept its own font from one that was given the English font.
        var own = new FontAsset("own", AssetDatabase.Load<FontAsset>("Assets/Game/GameRes/Fonts/font_en.asset")!.File);
        var root = new GameObject("Window");
        UIText Text(string name, string text, bool active = true)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(root.Transform);
            go.SetActive(active);
            var t = go.AddComponent<UIText>();
            t.Text = text;
            t.Font = own;
            return t;
        }
        var plain = Text("Plain", "as laid out");
        // Inactive on purpose: ApplyTo must reach switched-off children too, or a hidden text
        // would appear later with its placeholder.
        var keyed = Text("Keyed", "placeholder", active: false);
        keyed.GameObject.AddComponent<I18NTextMeshPro>().i18nCode = "HELLO";
        var ignored = Text("Ignored", "kept");
        ignored.GameObject.AddComponent<I18NTextMeshPro>().ignore = true;
        var emptyKey = Text("EmptyKey", "kept too");
        // The marker is added without a key or the ignore flag. Such a text keeps its wording but
        // still takes part in the font change.
        emptyKey.GameObject.AddComponent<I18NTextMeshPro>();

        I18N.ApplyTo(root);

        Assert.Equal(language == "ja" ? "こんにちは" : "Hello", keyed.Text);
        Assert.Equal("as laid out", plain.Text);
        Assert.Equal("kept", ignored.Text);
        Assert.Equal("kept too", emptyKey.Text);
        Assert.Same(own, ignored.Font);
        // English needs no font change, so the texts keep their own font. For Japanese all but the
        // ignored one get the font that Init loaded.
        var expectedFont = language == "ja" ? I18N.fontAsset : own;
        Assert.All(new[] { plain, keyed, emptyKey }, t => Assert.Same(expectedFont, t.Font));
    }

    /// <summary>
    /// The value is stored in lower case ("JA" gives "ja"). A missing value, a following switch or
    /// a value with a digit is refused, and the override then stays null. Having no switch at all
    /// is valid.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--lang", "JA" }, true, "ja")]
    [InlineData(new[] { "--lang", "ko", "--log" }, true, "ko")]
    [InlineData(new[] { "--headless" }, true, null)]
    [InlineData(new[] { "--lang" }, false, null)]
    [InlineData(new[] { "--lang", "--headless" }, false, null)]
    [InlineData(new[] { "--lang", "j1" }, false, null)]
    public void The_lang_switch_overrides_the_os_locale(string[] args, bool ok, string? language)
    {
        Assert.Equal(ok, I18N.ReadLanguageSwitch(args, out var error));
        Assert.Equal(ok, error == null);
        Assert.Equal(language, I18N.LanguageOverride);
        // Checked only when an override is expected, as the device language otherwise doesn't come
        // from the arguments.
        if (language != null) Assert.Equal(language, I18N.DeviceLanguage);
    }

    [Fact]
    public void A_bad_lang_switch_stops_the_game_before_it_starts()
    {
        // The switch is last and has no value, so Main returns the bad-arguments exit code.
        Assert.Equal(HostRunner.ExitBadArguments, Program.Main(["--headless", "--lang"]));
    }
}
