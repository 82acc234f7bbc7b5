using System.Collections;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>A scene component holding the package's and the downloaded bundle lists, with readers of its own.</summary>
public sealed class AssetBundleManager : Component
{
    public const string IN_PACKAGE_NAME = "inpackageversion.json";
    public const string OTA_PACKAGE_NAME = "otaversion.json";

    public List<BundleFamily> bundleFamiliesInPackage = new();
    public List<BundleFamily> bundleFamiliesOta = new();

    public static string InPackageListPath => Path.Combine(ContentUpdatePaths.StreamingAssetsFolder, IN_PACKAGE_NAME);

    public static string OtaListPath => Path.Combine(Application.PersistentDataPath + "/ota/", OTA_PACKAGE_NAME);

    /// <summary>Reads the package's list (a file, or an address fetched with GET); unreadable, it is logged and the list stays empty.</summary>
    public IEnumerator LoadBundleFamilyInPackageVersion()
    {
        var path = InPackageListPath;
        string? text;
        if (VersionFiles.IsAddress(path))
        {
            using var request = HttpGetRequest.ForText(path).Send();
            while (!request.IsDone) yield return null;
            if (request.IsError) Debug.LogError("read asset fail : " + path + ": " + request.Error);
            text = request.Text;
        }
        else
        {
            text = VersionFiles.ReadFileOrNull(path);
            if (text == null) Debug.LogError("read asset fail : " + path);
        }
        if (text != null)
            bundleFamiliesInPackage = VersionFiles.ParseOr(path, text, VersionFiles.ParseFamilies, () => bundleFamiliesInPackage);
    }

    /// <summary>Reads the downloaded list at once; the file must exist (a missing one throws an IOException).</summary>
    public void LoadLocalBundleFamilyOtaVersion()
    {
        var path = OtaListPath;
        bundleFamiliesOta = VersionFiles.ParseOr(path, File.ReadAllText(path), VersionFiles.ParseFamilies, () => bundleFamiliesOta);
    }

    /// <summary>Comparing versions here is not part of the update path: does nothing.</summary>
    public void CheckNeedUpdate(string version) { }

    /// <summary>Fetching the server's list here is not part of the update path: does nothing.</summary>
    public void DownloadOtaFamilyVersion() { }
}
