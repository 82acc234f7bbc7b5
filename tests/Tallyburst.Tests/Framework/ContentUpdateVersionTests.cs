/*
 * Drives content updates from reading the version files, through the bundle lists and the name and
 * address checks, to starting a download plan. Apart from the address theory, each test creates a
 * ContentUpdateFixture before it touches the code under test, and load routines are run to their
 * end with fx.RunRoutine. Where a remote side is needed, a ContentUpdateTestServer is declared
 * ahead of the fixture and so is disposed after it. Failures show up in the fixture's error
 * snapshot and in counters hooked to the download callbacks.
 */
using System.Text;
using Xunit;

namespace Tallyburst.Tests.Framework;

public class ContentUpdateVersionTests
{
    private static void WriteDataFile(string name, string text)
    {
        Directory.CreateDirectory(ContentUpdatePaths.DataFolder);
        File.WriteAllText(Path.Combine(ContentUpdatePaths.DataFolder, name), text);
    }

    [Fact]
    public void With_no_version_files_the_defaults_hold_and_no_update_is_needed()
    {
        using var fx = new ContentUpdateFixture();
        var vm = AssetBundleVersionManager.Instance;
        Assert.True(fx.RunRoutine(vm.Init()));
        Assert.Equal("1", vm.localVersion);
        Assert.Empty(vm.bundleFamiliesOta);
        Assert.Empty(vm.bundleFamiliesInPackage);
        // After this call the check finds nothing to update while the local version is "1".
        // Setting the server version to "2" by hand then flips the answer, which shows that the
        // check follows the two values.
        vm.SimServerVersion();
        Assert.False(vm.CheckNeedUpdate());
        vm.serverVersion = "2";
        Assert.True(vm.CheckNeedUpdate());
        Assert.Empty(fx.ErrorsSnapshot());
    }

    /// <summary>
    /// A quoted string loses its quotes, a bare number becomes its text, and a leading byte order
    /// mark or trailing newline does no harm. Text that does not parse gives the default "1" and a
    /// log line.
    /// </summary>
    [Theory]
    [InlineData("\"7\"", "7", false)]
    [InlineData("12", "12", false)]
    [InlineData("\uFEFF\"3.1\"\n", "3.1", false)]
    [InlineData("not json", "1", true)]
    public void The_version_text_is_a_JSON_value_read_as_text(string fileText, string expected, bool logged)
    {
        using var fx = new ContentUpdateFixture();
        WriteDataFile(AssetBundleVersionManager.VERSION, fileText);
        var vm = AssetBundleVersionManager.Instance;
        Assert.True(fx.RunRoutine(vm.LoadLocalVersion()));
        Assert.Equal(expected, vm.localVersion);
        // The expected flag is compared both ways, so a version that parses must also leave no
        // such line in the log.
        Assert.Equal(logged, fx.ErrorsSnapshot().Any(e => e.StartsWith("read asset fail : ")));
    }

    [Fact]
    public void Lists_are_read_in_order_and_a_later_family_wins_an_asset_listed_twice()
    {
        using var fx = new ContentUpdateFixture();
        WriteDataFile(AssetBundleVersionManager.VERSION, "\"4\"");
        // The null entry is dropped, leaving three families in file order. shared.png is listed
        // under ui.bundle and then fx.bundle, so the map must name fx.bundle.
        WriteDataFile(AssetBundleVersionManager.OTA_VERSION_LIST, """
            [
              { "bundleName": "ui.bundle", "hashValue": "aa", "assets": ["Assets/Game/GameRes/UI/a.png", "Assets/Game/GameRes/UI/shared.png"] },
              null,
              { "bundleName": "fx.bundle", "hashValue": "bb", "assets": ["Assets/Game/GameRes/FX/b.png", "Assets/Game/GameRes/UI/shared.png"] },
              { "bundleName": "empty.bundle", "hashValue": "cc", "assets": null }
            ]
            """);
        WriteDataFile(AssetBundleVersionManager.OTA_INPACKAGE_LIST, """[ { "bundleName": "base.bundle", "hashValue": "dd", "assets": ["x"] } ]""");
        var vm = AssetBundleVersionManager.Instance;
        Assert.True(fx.RunRoutine(vm.Init()));

        Assert.Equal("4", vm.localVersion);
        Assert.Equal(new[] { "ui.bundle", "fx.bundle", "empty.bundle" }, vm.bundleFamiliesOta.Select(f => f.bundleName));
        Assert.Equal("base.bundle", Assert.Single(vm.bundleFamiliesInPackage).bundleName);
        Assert.True(vm.bundleFamiliesOta[0].Contains("Assets/Game/GameRes/UI/a.png"));
        // A family whose assets are null answers false here and does not throw.
        Assert.False(vm.bundleFamiliesOta[2].Contains("x"));
        var map = vm.RetrieveAsset2BundleList();
        // The comparison is by content, whatever the order of the keys. Asset "x" of base.bundle
        // is absent, because the map is built from the downloaded families and not from those in
        // the package.
        Assert.Equal(new Dictionary<string, string>
        {
            ["Assets/Game/GameRes/UI/a.png"] = "ui.bundle",
            ["Assets/Game/GameRes/UI/shared.png"] = "fx.bundle",
            ["Assets/Game/GameRes/FX/b.png"] = "fx.bundle",
        }, map);
    }

    [Fact]
    public void A_version_file_at_an_address_is_fetched_and_a_failed_fetch_gives_the_default_with_a_log_line()
    {
        using var server = new ContentUpdateTestServer();
        using var fx = new ContentUpdateFixture();
        server.Serve("/v/versions.txt", Encoding.UTF8.GetBytes("\"9\""));
        string? got = null;
        // Read takes the address, a parser, a factory for the default and a receiver for the
        // result. The default "1" differs from the served "9", so the two outcomes cannot be
        // confused.
        Assert.True(fx.RunRoutine(VersionFiles.Read(server.BaseUrl + "/v/versions.txt", VersionFiles.ParseVersion, () => "1", v => got = v)));
        Assert.Equal("9", got);

        var missing = server.BaseUrl + "/v/otaversion.json";
        // Starts as null so that the later check proves the receiver was called with the default
        // list even though the fetch failed.
        List<BundleFamily>? list = null;
        Assert.True(fx.RunRoutine(VersionFiles.Read(missing, VersionFiles.ParseFamilies, () => new List<BundleFamily>(), l => list = l)));
        Assert.NotNull(list);
        Assert.Empty(list);
        Assert.Contains("read asset fail : " + missing, fx.ErrorsSnapshot());
    }

    [Fact]
    public void The_component_reads_the_package_list_from_an_address_and_the_downloaded_list_from_disk()
    {
        using var server = new ContentUpdateTestServer();
        using var fx = new ContentUpdateFixture();
        server.Serve("/pkg/inpackageversion.json", Encoding.UTF8.GetBytes("""[{"bundleName":"p.bundle","hashValue":"h","assets":["a"]}]"""));
        ContentUpdatePaths.StreamingAssetsFolder = server.BaseUrl + "/pkg";
        var abm = new Tallyburst.Engine.GameObject("bundles").AddComponent<AssetBundleManager>();
        Assert.True(fx.RunRoutine(abm.LoadBundleFamilyInPackageVersion()));
        Assert.Equal("p.bundle", Assert.Single(abm.bundleFamiliesInPackage).bundleName);

        // An unreachable package list is logged and leaves what was there.
        ContentUpdatePaths.StreamingAssetsFolder = server.BaseUrl + "/gone";
        Assert.True(fx.RunRoutine(abm.LoadBundleFamilyInPackageVersion()));
        Assert.Single(abm.bundleFamiliesInPackage);
        Assert.Contains(fx.ErrorsSnapshot(), e => e.StartsWith("read asset fail : " + server.BaseUrl + "/gone"));

        // The local list is read in a direct call, so a missing file reaches the caller as an
        // exception, unlike the package list above. ThrowsAny also accepts subclasses of
        // IOException, such as the one for a missing file.
        Assert.ThrowsAny<IOException>(abm.LoadLocalBundleFamilyOtaVersion);
        WriteDataFile(AssetBundleManager.OTA_PACKAGE_NAME, """[{"bundleName":"o.bundle","hashValue":"h","assets":[]}]""");
        abm.LoadLocalBundleFamilyOtaVersion();
        Assert.Equal("o.bundle", Assert.Single(abm.bundleFamiliesOta).bundleName);
    }

    /// <summary>
    /// The cases cover parent steps with either slash, a sub-folder, a rooted path, a drive prefix,
    /// the two dot names, an empty name, a leading space and a control character.
    /// </summary>
    [Theory]
    [InlineData("../evil.bundle")]
    [InlineData("..\\evil.bundle")]
    [InlineData("sub/evil.bundle")]
    [InlineData("/tmp/evil.bundle")]
    [InlineData("C:evil.bundle")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData(" padded.bundle")]
    [InlineData("bad\u0001.bundle")]
    public void A_plan_with_a_name_that_is_not_a_plain_file_name_is_refused_whole(string badName)
    {
        using var server = new ContentUpdateTestServer();
        using var fx = new ContentUpdateFixture();
        var vm = AssetBundleVersionManager.Instance;
        vm.downloadURL = server.BaseUrl + "/cdn";
        int completed = 0, failed = 0;
        vm.onDownloadCompleted = () => completed++;
        vm.onDownloadFail = () => failed++;
        // A valid entry goes in ahead of the bad one, so the test fails if the plan starts on its
        // good part before the bad name is noticed.
        vm.DownloadPkg().AddOneAsset("good.bundle", 10, new string('a', 64));
        vm.DownloadPkg().AddOneAsset(badName, 10, new string('b', 64));

        Assert.Null(FileTool.PathInFolder(ContentUpdatePaths.DownloadFolder, badName));
        // The count is kept on the type and may already be above zero, so it is compared with this
        // starting value.
        int sent = HttpGetRequest.SentCount;
        vm.DownLoad();
        // The failure callback has run by the time DownLoad returns. The 20 steps after it show
        // that it does not fire again and that completion does not follow.
        Assert.Equal(1, failed);
        fx.Host.Step(20);
        Assert.Equal((0, 1), (completed, failed));
        Assert.Equal(sent, HttpGetRequest.SentCount); // no request went out, so none can reach the server later
        Assert.Equal(0, server.TotalHits);
        Assert.Empty(DownloadFileManager.Instance!.taskQueues);
        Assert.Contains(fx.ErrorsSnapshot(), e => e.Contains("is not a plain file name"));
    }

    [Fact]
    public void Plain_names_land_directly_in_the_download_folder_and_their_address_is_base_platform_name()
    {
        using var fx = new ContentUpdateFixture();
        var vm = AssetBundleVersionManager.Instance;
        vm.downloadURL = "http://127.0.0.1:9/cdn/";
        Assert.Equal(Path.Combine(ContentUpdatePaths.DownloadFolder, "ui v2.bundle"), AssetBundleVersionManager.GetDownloadTarget("ui v2.bundle"));
        // The slash that ends the base address is not doubled, and the space is escaped as %20. On
        // disk the same name keeps its plain space.
        Assert.Equal("http://127.0.0.1:9/cdn/" + ContentUpdatePaths.PlatformName + "/ui%20v2.bundle", vm.GetDownloadURL("ui v2.bundle"));
    }

    [Fact]
    public void An_empty_plan_completes_at_once_and_only_once()
    {
        using var fx = new ContentUpdateFixture();
        var vm = AssetBundleVersionManager.Instance;
        int completed = 0, failed = 0;
        vm.onDownloadCompleted = () => completed++;
        vm.onDownloadFail = () => failed++;
        Assert.True(vm.DownloadPkg().IsEmpty());
        vm.DownLoad();
        // Completion is reported inside DownLoad, before the host has stepped. The ten steps that
        // follow would expose a second report.
        Assert.Equal(1, completed);
        fx.Host.Step(10);
        Assert.Equal((1, 0), (completed, failed));
    }

    [Fact]
    public void The_server_address_comes_from_the_settings_file_and_a_missing_one_blocks_downloads()
    {
        using var fx = new ContentUpdateFixture();
        Assert.Equal("http://127.0.0.1:8080/bundles", AssetBundleVersionManager.Instance.downloadURL);

        // AssetPath is static, so the finally block must put it back or later tests would read the
        // missing file.
        var shipped = ContentUpdateSettings.AssetPath;
        try
        {
            ContentUpdateSettings.AssetPath = "Assets/Game/GameRes/Configs/no-such-settings.json";
            // The instance used above already holds the address from the shipped settings. It has
            // to be dropped before Instance is read again, or the new path would have no effect.
            AssetBundleVersionManager.ResetForTests();
            var vm = AssetBundleVersionManager.Instance;
            Assert.Equal("", vm.downloadURL);
            int failed = 0;
            vm.onDownloadFail = () => failed++;
            // The plan needs an entry here, because an empty plan completes at once and would not
            // reach the failure callback.
            vm.DownloadPkg().AddOneAsset("ui.bundle", 1, new string('a', 64));
            vm.DownLoad();
            Assert.Equal(1, failed);
            Assert.Empty(DownloadFileManager.Instance!.taskQueues);
        }
        finally { ContentUpdateSettings.AssetPath = shipped; }
    }

    /// <summary>
    /// Besides the scheme, the cases refuse an address with no scheme, one that carries a query and
    /// an empty one. A path after the host is optional.
    /// </summary>
    [Theory]
    [InlineData("http://cdn.example/bundles", true)]
    [InlineData("https://cdn.example", true)]
    [InlineData("ftp://cdn.example/bundles", false)]
    [InlineData("file:///etc", false)]
    [InlineData("cdn.example/bundles", false)]
    [InlineData("http://cdn.example/b?x=1", false)]
    [InlineData("", false)]
    public void Only_absolute_http_addresses_are_server_addresses(string text, bool ok) =>
        Assert.Equal(ok, ContentUpdateSettings.IsServerAddress(text));

    [Fact]
    public void File_listings_do_not_descend_into_sub_folders()
    {
        using var fx = new ContentUpdateFixture();
        var dir = Path.Combine(fx.DataDir, "list");
        Directory.CreateDirectory(Path.Combine(dir, "sub"));
        // b.bundle is written before a.bundle, so the expected order is by name and not by
        // creation. note.txt fails the pattern, and c.bundle sits one level too deep.
        foreach (var f in new[] { "b.bundle", "a.bundle", "note.txt", "sub/c.bundle" }) File.WriteAllText(Path.Combine(dir, f), "x");
        Assert.Equal(new[] { "a.bundle", "b.bundle" }, FileTool.GetFileNames(dir, "*.bundle"));
        Assert.Equal(new[] { Path.Combine(dir, "a.bundle"), Path.Combine(dir, "b.bundle") }, FileTool.GetFileFullNames(dir, "*.bundle"));
        // A folder that does not exist gives an empty listing, not an exception.
        Assert.Empty(FileTool.GetFileNames(Path.Combine(dir, "missing"), "*"));
    }
}
