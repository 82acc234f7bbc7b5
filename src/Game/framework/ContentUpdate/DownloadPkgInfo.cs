namespace Tallyburst;

/// <summary>The planned download: bundle file names in order, how many, their total size and expected hashes.</summary>
public sealed class DownloadPkgInfo
{
    public List<string> assetsList = new();
    public int fileNums;
    public long bytes;

    /// <summary>Expected SHA-256 per file name, when the plan knows it (otherwise the downloaded list is asked).</summary>
    public Dictionary<string, string> hashValues = new(StringComparer.Ordinal);

    public void AddOneAsset(string fileName, long size, string? hashValue = null)
    {
        assetsList.Add(fileName);
        fileNums++;
        bytes += size;
        if (!string.IsNullOrWhiteSpace(hashValue)) hashValues[fileName] = hashValue;
    }

    public bool IsEmpty() => fileNums == 0 && bytes == 0 && assetsList != null && assetsList.Count == 0;

    public List<string> AssetsList() => assetsList;
}
