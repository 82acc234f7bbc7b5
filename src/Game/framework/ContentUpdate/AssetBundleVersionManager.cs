using System.Collections;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// The content-update front: loads the local version text and the two bundle lists, compares versions, maps assets
/// to downloaded bundles and hands a planned download to <see cref="DownloadFileManager"/>. Ready to be wired:
/// nothing in the game starts it. Main thread only.
/// </summary>
public sealed class AssetBundleVersionManager
{
    public Action? onDownloadCompleted;
    public Action<float>? onDownloadProgress;
    public Action? onDownloadFail;

    public const string OTA_INPACKAGE_LIST = "inpackageversion.json";
    public const string OTA_VERSION_LIST = "otaversion.json";
    public const string VERSION = "versions.txt";

    /// <summary>Base address of the update server, from the content-update settings.</summary>
    public string downloadURL;

    public List<BundleFamily> bundleFamiliesInPackage = new();
    public List<BundleFamily> bundleFamiliesOta = new();
    public string localVersion = "";
    public string serverVersion = "";
    private readonly DownloadPkgInfo downloadPkg = new();

    private static AssetBundleVersionManager? _instance;

    public static AssetBundleVersionManager Instance => _instance ??= new AssetBundleVersionManager();

    private AssetBundleVersionManager() => downloadURL = ContentUpdateSettings.ReadDownloadUrl();

    internal static void ResetForTests() => _instance = null;

    /// <summary>Reads the version text, then the downloaded list, then the package list, each to its end.</summary>
    public IEnumerator Init()
    {
        // Each reader is stepped here, so a runner that does not nest routines still reads them one after another.
        foreach (var reader in new[] { LoadLocalVersion(), LoadLocalBundleFamilyOtaVersion(), LoadBundleFamilyInPackageVersion() })
            while (reader.MoveNext()) yield return reader.Current;
    }

    private static string DataFile(string name) => Path.Combine(ContentUpdatePaths.DataFolder, name);

    public IEnumerator LoadLocalVersion() =>
        VersionFiles.Read(DataFile(VERSION), VersionFiles.ParseVersion, static () => "1", v => localVersion = v);

    public IEnumerator LoadLocalBundleFamilyOtaVersion() =>
        VersionFiles.Read(DataFile(OTA_VERSION_LIST), VersionFiles.ParseFamilies, static () => new List<BundleFamily>(), l => bundleFamiliesOta = l);

    public IEnumerator LoadBundleFamilyInPackageVersion() =>
        VersionFiles.Read(DataFile(OTA_INPACKAGE_LIST), VersionFiles.ParseFamilies, static () => new List<BundleFamily>(), l => bundleFamiliesInPackage = l);

    public void SimServerVersion() => serverVersion = localVersion;

    public bool CheckNeedUpdate() => !string.Equals(localVersion, serverVersion, StringComparison.Ordinal);

    /// <summary>One GET: the failure callback on a connection or protocol error, otherwise the completion with the answer's text.</summary>
    public IEnumerator DownloadText(string url, Action<string>? completed, Action? failed)
    {
        using var request = HttpGetRequest.ForText(url).Send();
        while (!request.IsDone) yield return null;
        if (request.IsError) failed?.Invoke();
        else completed?.Invoke(request.Text ?? "");
    }

    /// <summary>Fetching the server's list is not part of the update path: calls neither callback.</summary>
    public void DownloadOtaVersionList(Action? success, Action? failure) { }

    /// <summary>Storing the version text is not part of the update path: does nothing.</summary>
    public void SaveVersions(string versions) { }

    /// <summary>Asset path to bundle name over the downloaded families in order; a later family wins.</summary>
    public Dictionary<string, string> RetrieveAsset2BundleList()
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var family in bundleFamiliesOta)
        {
            if (family?.assets == null) continue;
            foreach (var asset in family.assets)
                if (asset != null) map[asset] = family.bundleName;
        }
        return map;
    }

    public DownloadPkgInfo DownloadPkg() => downloadPkg;

    /// <summary>The file's address on the server: base address / platform / file name (the name escaped).</summary>
    public string GetDownloadURL(string fileName) =>
        downloadURL.TrimEnd('/') + "/" + Uri.EscapeDataString(ContentUpdatePaths.PlatformName) + "/" + Uri.EscapeDataString(fileName);

    /// <summary>Where a downloaded file goes, or null when the name is not a plain file name.</summary>
    public static string? GetDownloadTarget(string fileName) => FileTool.PathInFolder(ContentUpdatePaths.DownloadFolder, fileName);

    /// <summary>
    /// Queues the planned files with the downloader, which starts them on its next frames. A plan with a name that
    /// is not a plain file name, or a file with no known hash, or no server address, is refused whole: nothing is
    /// queued and the failure callback runs. An empty plan completes at once.
    /// </summary>
    public void DownLoad()
    {
        var downloader = DownloadFileManager.Instance;
        if (downloader is null) return; // quitting
        downloader.Reset();

        var tasks = new List<DownLoadFileTask>(downloadPkg.assetsList.Count);
        bool refused = false;
        if (downloadPkg.assetsList.Count > 0 && !ContentUpdateSettings.IsServerAddress(downloadURL))
        {
            Debug.LogError($"download refused: no update server address (got '{downloadURL}')");
            refused = true;
        }
        foreach (var name in downloadPkg.assetsList)
        {
            var target = GetDownloadTarget(name);
            if (target == null)
            {
                Debug.LogError($"download refused: '{name}' is not a plain file name");
                refused = true;
                continue;
            }
            var hash = ExpectedHash(name);
            if (hash == null)
            {
                Debug.LogError($"download refused: no hash known for '{name}'");
                refused = true;
                continue;
            }
            tasks.Add(new DownLoadFileTask { url = GetDownloadURL(name), targetPath = target, hashValue = hash });
        }

        var versionManager = this;
        downloader.onDownloadCompleted = () => versionManager.onDownloadCompleted?.Invoke();
        downloader.onDownloadFail = onDownloadFail;
        downloader.onDownloadProgress = onDownloadProgress;

        if (refused)
        {
            onDownloadFail?.Invoke();
            return;
        }
        foreach (var task in tasks) downloader.AddTask(task);
        // Nothing to fetch: the end test would otherwise wait for a transfer that never comes.
        if (tasks.Count == 0) downloader.CheckDownloadOver();
    }

    private string? ExpectedHash(string fileName)
    {
        if (downloadPkg.hashValues.TryGetValue(fileName, out var planned)) return planned;
        string? found = null;
        foreach (var family in bundleFamiliesOta)
            if (family.bundleName == fileName && !string.IsNullOrWhiteSpace(family.hashValue)) found = family.hashValue;
        return found;
    }

    public void RetryDownloadWhenFailed() => DownloadFileManager.Instance?.RetryWhenFailed();
}
