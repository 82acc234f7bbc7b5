using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Runs queued file downloads, at most <see cref="MaxParallelQuantity"/> at a time, polling each request once per
/// frame on the main thread. A failed transfer is logged, reported to its task and queued again at the back; the
/// third failure since the last reset or retry stops new transfers, and once the running ones are over the failure
/// callback runs. Starts ramp up 3, 2, 1 over the first frames instead of opening every connection at once.
/// </summary>
public sealed class DownloadFileManager : MonoSingleton<DownloadFileManager>
{
    public readonly Queue<DownLoadFileTask> taskQueues = new();
    public readonly List<DownLoadFileTask> taskProgressDic = new();
    public readonly List<DownLoadWorker> downLoadWorkers;
    public int MaxParallelQuantity = 6;

    public Action? onDownloadCompleted;
    public Action<float>? onDownloadProgress;
    public Action? onDownloadFail;

    public int failCount;
    public bool interrupted;
    public const int FAIL_COUNT = 3;

    /// <summary>Seconds each transfer may take.</summary>
    public float TimeoutSeconds = HttpGetRequest.DefaultTimeoutSeconds;

    public DownloadFileManager() => downLoadWorkers = new List<DownLoadWorker>(MaxParallelQuantity);

    public void AddTask(DownLoadFileTask task)
    {
        taskQueues.Enqueue(task);
        taskProgressDic.Add(task);
    }

    public void InitTaskQueue(Queue<DownLoadFileTask> tasks)
    {
        taskQueues.Clear();
        foreach (var t in tasks)
        {
            taskQueues.Enqueue(t);
            taskProgressDic.Add(t);
        }
    }

    /// <summary>Starts a new run: clears the queue, the progress list and the failure state (running transfers go on).</summary>
    public void Reset()
    {
        interrupted = false;
        failCount = 0;
        taskProgressDic.Clear();
        taskQueues.Clear();
    }

    /// <summary>No new transfer starts until <see cref="RetryWhenFailed"/>; running ones go on.</summary>
    public void Pause() => interrupted = true;

    /// <summary>Queued tasks start again on the next frame.</summary>
    public void RetryWhenFailed()
    {
        interrupted = false;
        failCount = 0;
    }

    protected override void Update()
    {
        for (int i = 0; i < downLoadWorkers.Count;)
        {
            var worker = downLoadWorkers[i];
            var task = worker.task;
            var request = worker.request;
            // Read once: the request may finish on its thread while this frame looks at it.
            bool done = request.IsDone;
            if (done && request.IsError)
            {
                Debug.LogError("download [" + task.url + "] error : " + request.Error);
                task.downFailCallBack?.Invoke();
                request.Dispose();
                downLoadWorkers.RemoveAt(i);
                taskQueues.Enqueue(task);
                failCount++;
                if (failCount >= FAIL_COUNT) interrupted = true;
                CheckDownloadOver();
                continue;
            }
            float progress = request.Progress;
            if (progress > task.downloadProgress) task.downloadProgress = progress;
            UpdateProgress();
            if (!done) { i++; continue; }
            task.downCompletedCallBack?.Invoke();
            request.Dispose();
            downLoadWorkers.RemoveAt(i);
            CheckDownloadOver();
        }

        if (interrupted) return;

        for (int n = 0; n < Math.Min(taskQueues.Count, MaxParallelQuantity - downLoadWorkers.Count); n++)
        {
            var task = taskQueues.Dequeue();
            var request = HttpGetRequest.ForFile(task.url, task.targetPath, task.hashValue, TimeoutSeconds).Send();
            downLoadWorkers.Add(new DownLoadWorker(task, request));
        }
    }

    /// <summary>The end test, after each finished transfer: failure once nothing runs and the run was interrupted, completion once nothing is left.</summary>
    public void CheckDownloadOver()
    {
        if (downLoadWorkers.Count > 0) return;
        if (interrupted) { onDownloadFail?.Invoke(); return; }
        if (taskQueues.Count > 0) return;
        onDownloadCompleted?.Invoke();
    }

    /// <summary>Reports the mean progress over every task of the run, finished ones included.</summary>
    public void UpdateProgress()
    {
        if (onDownloadProgress == null || taskProgressDic.Count == 0) return;
        float sum = 0f;
        for (int i = 0; i < taskProgressDic.Count; i++) sum += taskProgressDic[i].downloadProgress;
        onDownloadProgress(sum / taskProgressDic.Count);
    }

    protected override void OnDestroy()
    {
        // Aborting deletes the partial files of transfers cut short.
        foreach (var worker in downLoadWorkers) worker.request.Dispose();
        downLoadWorkers.Clear();
        base.OnDestroy();
    }
}
