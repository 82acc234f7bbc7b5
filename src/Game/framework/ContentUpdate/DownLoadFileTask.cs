namespace Tallyburst;

/// <summary>One file to fetch: from where, to where, the hash it must have, and how far it got.</summary>
public sealed class DownLoadFileTask
{
    public string url = "";
    public string targetPath = "";

    /// <summary>Expected SHA-256 (hex) of the file; a download that does not match is discarded. Null: not checked.</summary>
    public string? hashValue;

    public Action? downFailCallBack;
    public Action? downCompletedCallBack;

    /// <summary>0 to 1; only ever raised, so a retried task does not pull the overall progress back.</summary>
    public float downloadProgress;
}
