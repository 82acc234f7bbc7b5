namespace Tallyburst;

/// <summary>One bundle of a version list: its file name, its content hash and the assets it holds.</summary>
public sealed class BundleFamily
{
    public string bundleName = "";

    /// <summary>The bundle file's SHA-256, lower-case hex; a downloaded file must match it.</summary>
    public string hashValue = "";

    /// <summary>Project paths of the assets the bundle holds.</summary>
    public List<string> assets = new();

    public bool Contains(string assetPath) => assets != null && assets.Contains(assetPath);
}
