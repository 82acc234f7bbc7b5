using Tallyburst.Engine;
using Tallyburst.Tests.Framework;
using Tallyburst.Tests.Screens;
using Xunit;
using Xunit.Abstractions;

namespace Tallyburst.Tests.Whole;

/// <summary>
/// The whole game started on a copy of its assets whose table file or level templates were damaged. It never
/// crashes: a bad table or save settings file stops on the loading screen saying what is wrong; bad templates are
/// named in the log and the levels still start.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class DamagedAssetTests : IClassFixture<DamagedAssetTests.AssetCopy>, IDisposable
{
    private const string TablePath = "Assets/Game/GameRes/Texts/TableBytes/Table.bytes";
    private const string TemplateRoot = "Assets/Game/GameRes/Texts/Level/LevelTemplate";

    private readonly ITestOutputHelper mOut;
    private readonly AssetCopy mAssets;
    private readonly Dictionary<string, byte[]> mOriginals = new();

    public DamagedAssetTests(ITestOutputHelper output, AssetCopy assets)
    {
        (mOut, mAssets) = (output, assets);
        AssetDatabase.Root = assets.Root;
        AssetDatabase.ClearCache();
        TableManager.ResetForTests();
    }

    /// <summary>The shipped assets copied once for the class; each case puts back what it damaged.</summary>
    public sealed class AssetCopy : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "tallyburst-whole-assets-" + Guid.NewGuid().ToString("N"));

        public AssetCopy()
        {
            string from = Path.Combine(AppContext.BaseDirectory, "Assets");
            foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(Root, Path.GetRelativePath(AppContext.BaseDirectory, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
        }

        public void Dispose()
        {
            try { Directory.Delete(Root, true); } catch (IOException) { }
        }
    }

    public void Dispose()
    {
        // A template preload still reading the damaged copy would otherwise fill the next test's cache from it.
        TemplateGenerator.AwaitPreload();
        foreach (var (file, bytes) in mOriginals) File.WriteAllBytes(file, bytes);
        AssetDatabase.Root = AppContext.BaseDirectory;
        AssetDatabase.ClearCache();
        TableManager.ResetForTests();
    }

    /// <summary>Damages every file under a project folder (or the one file) of the copy; their project paths.</summary>
    private List<string> DamageAll(string projectPath, string damage)
    {
        string full = Path.Combine(mAssets.Root, projectPath);
        var files = File.Exists(full) ? new[] { full } : Directory.GetFiles(full, "*", SearchOption.AllDirectories);
        int seed = 1;
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            mOriginals[file] = bytes;
            File.WriteAllBytes(file, DamagedFileTests.Damage(bytes, damage, seed++));
        }
        return files.Select(f => Path.GetRelativePath(mAssets.Root, f).Replace('\\', '/')).ToList();
    }

    public static IEnumerable<object[]> TableCases() => new[] { "truncate", "flip", "garbage", "empty" }.Select(d => new object[] { d });

    [Theory]
    [MemberData(nameof(TableCases))]
    public void A_damaged_table_stops_on_the_loading_screen_saying_the_file_is_damaged(string damage)
    {
        DamageAll(TablePath, damage);
        using var log = new LogWatch();
        using var run = new GameRun();
        run.Host.Step(60);
        foreach (var line in log.AtLeast(LogLevel.Warning)) mOut.WriteLine(line);

        Assert.False(run.MainEntryDone);
        var page = ((LoadingPageMediator)GameFacade.Instance.RetrieveMediator(LoadingPageMediator.NAME)!).LoadingPage!;
        Assert.Contains("damaged", page.FailureMessage);
        Assert.Contains(TablePath, page.FailureMessage);
        Assert.True(page.failureText!.GameObject.ActiveInHierarchy);
    }

    private const string SaveSettingsPath = "Assets/Game/GameRes/Configs/save-settings.json";

    public static IEnumerable<object[]> SettingsCases() => new[] { "missing", "truncate", "flip", "garbage", "empty" }.Select(d => new object[] { d });

    // Without the shipped passwords the player's encrypted files would read as damaged and go aside.
    [Theory]
    [MemberData(nameof(SettingsCases))]
    public void Missing_or_damaged_save_settings_stop_on_the_loading_screen_and_leave_the_players_files_as_they_are(string damage)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tallyburst-settings-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var fx = new HomeFixture(user: new { curLevel = 4, coinNum = 345 }, dataDir: Directory.CreateDirectory(dir).FullName))
                fx.User.CurPassScore = 9; // something in the encrypted file
            // The save files and what lies beside them (the analytics layer's own file goes on being appended).
            Dictionary<string, byte[]> Saves() => Directory.GetFiles(dir).Where(f => !f.EndsWith(".jsonl", StringComparison.Ordinal))
                .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
            var before = Saves();
            Assert.Contains(UserProxy.SENSITIVE_FILE_NAME, before.Keys);

            if (damage == "missing")
            {
                string full = Path.Combine(mAssets.Root, SaveSettingsPath);
                mOriginals[full] = File.ReadAllBytes(full);
                File.Delete(full);
            }
            else DamageAll(SaveSettingsPath, damage);
            using (var log = new LogWatch())
            using (var run = new GameRun(dataDir: dir))
            {
                run.Host.Step(60);
                foreach (var line in log.AtLeast(LogLevel.Warning)) mOut.WriteLine(line);
                Assert.False(run.MainEntryDone);
                var page = ((LoadingPageMediator)GameFacade.Instance.RetrieveMediator(LoadingPageMediator.NAME)!).LoadingPage!;
                Assert.Contains(SaveSettingsPath, page.FailureMessage);
                Assert.True(page.failureText!.GameObject.ActiveInHierarchy);
                AppLifecycle.OnQuit();
            }
            var after = Saves();
            Assert.Equal(before.Keys.Order(), after.Keys.Order());
            foreach (var (name, bytes) in before) Assert.True(bytes.AsSpan().SequenceEqual(after[name]), name + " changed");
        }
        finally
        {
            SaveSettings.Forget();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    public static IEnumerable<object[]> TemplateCases() =>
        from folder in new[] { "IndexFiles", "Grass", "Ice", "Cloud", "Guide" }
        from damage in DamagedFileTests.Damages
        select new object[] { folder, damage };

    [Theory]
    [MemberData(nameof(TemplateCases))]
    public void Damaged_level_templates_are_named_in_the_log_and_levels_still_start(string folder, string damage)
    {
        var damaged = DamageAll(TemplateRoot + "/" + folder, damage);
        using var log = new LogWatch();
        foreach (int level in new[] { 1, 4, 12 })
        {
            using var fx = new HomeFixture(user: new { curLevel = level, level1GuidePassed = true });
            GameRandom.InitState(level);
            EventManager.Send(new GameEvents.NormalLevelGameStart());
            fx.Host.RunFor(3.5f);
            mOut.WriteLine($"level {level}: {GameManager.Instance.GameState}, rows {GameManager.Instance.GridMatrix.Count}, cells {GameManager.Instance.GridMatrix.Sum(r => r.Count(c => c.Value > 0))}, pairs {GameManager.Instance.ClearablePairsCount}");
            Assert.NotNull(fx.UI.GetUI<CoreGameView>());
            Assert.Equal(GameState.Running, GameManager.Instance.GameState);
            Assert.NotEmpty(GameManager.Instance.GridMatrix);
            // A level whose elements could not be read still has something to play for.
            Assert.True(GameManager.Instance.HasTargetUnCompleted());
        }
        var problems = log.AtLeast(LogLevel.Warning).ToList();
        foreach (var line in problems.Take(20)) mOut.WriteLine(line);
        Assert.Contains(problems, l => damaged.Any(l.Contains));
    }
}
