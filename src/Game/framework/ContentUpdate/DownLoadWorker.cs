namespace Tallyburst;

/// <summary>A running transfer: the task and its request.</summary>
public sealed class DownLoadWorker
{
    public DownLoadWorker(DownLoadFileTask task, HttpGetRequest request)
    {
        this.task = task;
        this.request = request;
    }

    public readonly DownLoadFileTask task;
    public readonly HttpGetRequest request;
}
