/*
 * Tests the file downloader, and the version manager on top of it, with real HTTP transfers from a
 * local test server. Tasks are queued first and nothing starts until the fixture steps the host,
 * so counts of running workers can be checked frame by frame, while PumpUntil waits for whatever
 * depends on the network. Held responses freeze transfers at a chosen byte, which makes partial
 * progress and stalls repeatable. The tests cover how transfers are started, how progress is
 * averaged, what three failures do to a run, and the hash check on planned files.
 */
using Xunit;

namespace Tallyburst.Tests.Framework;

/// <summary>
/// Network traffic and short sleeps between frames make these tests take real time, hence the
/// category that lets a run filter them out.
/// </summary>
[Trait("Category", TestCategory.Slow)]
public class ContentUpdateDownloadTests
{
    /// <summary>
    /// The seed makes a body repeatable, and different seeds give different contents, so a file
    /// saved under another task's name fails the byte comparison.
    /// </summary>
    private static byte[] Body(int length, int seed)
    {
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        return b;
    }

    /// <summary>
    /// The file is saved under the last segment of the path, so "/b/f3" becomes f3 in the folder.
    /// Paths used in one test must therefore differ in that segment.
    /// </summary>
    private static DownLoadFileTask Task(ContentUpdateTestServer server, string path, string folder, string? hash = null) =>
        new() { url = server.BaseUrl + path, targetPath = Path.Combine(folder, Path.GetFileName(path)), hashValue = hash };

    [Fact]
    public void Ten_tasks_start_three_then_two_then_one_and_a_freed_slot_is_refilled_in_the_same_frame()
    {
        using var server = new ContentUpdateTestServer();
        using var fx = new ContentUpdateFixture();
        var folder = Path.Combine(fx.DataDir, "dl");
        var gates = new List<TaskCompletionSource>();
        var bodies = new List<byte[]>();
        // Fetched after the fixture has reset the singleton, so counters, queue and callbacks left
        // by an earlier test do not reach this one.
        var dm = DownloadFileManager.Instance!;
        int completedTasks = 0, completedRuns = 0;
        dm.onDownloadCompleted = () => completedRuns++;
        for (int i = 0; i < 10; i++)
        {
            bodies.Add(Body(1000 + i, i));
            gates.Add(server.Hold($"/b/f{i}", bodies[i]));
            var t = Task(server, $"/b/f{i}", folder);
            t.downCompletedCallBack = () => completedTasks++;
            dm.AddTask(t);
        }

        // Every response is held, so no worker can finish and the counts show starts alone: 3,
        // then 2 more, then 1 more, then none at the limit of 6.
        var running = new List<int>();
        for (int frame = 0; frame < 4; frame++) { fx.Host.Step(); running.Add(dm.downLoadWorkers.Count); }
        Assert.Equal(new[] { 3, 5, 6, 6 }, running);
        // A worker exists before its request has reached the server, so the hit count needs
        // waiting for although the worker count is already 6.
        Assert.True(fx.PumpUntil(() => server.TotalHits == 6));
        Assert.Equal(6, server.TotalHits);

        gates[0].SetResult();
        Assert.True(fx.PumpUntil(() => completedTasks == 1));
        // The frame that saw the finished transfer also started the next queued one.
        Assert.Equal(6, dm.downLoadWorkers.Count);
        // Ten tasks less six started left four queued; the refill took one of them, leaving three.
        Assert.Equal(3, dm.taskQueues.Count);

        // TrySetResult is needed because the first gate is already released, and SetResult would
        // throw on it.
        foreach (var g in gates) g.TrySetResult();
        Assert.True(fx.PumpUntil(() => completedRuns > 0));
        // Extra frames give a wrongly repeated completion the chance to show before the count is
        // checked.
        fx.Host.Step(5);
        Assert.Equal(1, completedRuns);
        Assert.Equal(10, completedTasks);
        Assert.Empty(dm.downLoadWorkers);
        for (int i = 0; i < 10; i++) Assert.Equal(bodies[i], File.ReadAllBytes(Path.Combine(folder, $"f{i}")));
    }

    [Fact]
    public void Progress_is_the_mean_over_every_task_of_the_run_and_never_goes_back()
    {
        using var server = new ContentUpdateTestServer();
        using var fx = new ContentUpdateFixture();
        var folder = Path.Combine(fx.DataDir, "dl");
        var big = Body(64 * 1024, 7);
        server.Serve("/p/a", Body(5000, 1));
        server.Serve("/p/b", Body(5000, 2));
        // Sends 32768 of 65536 bytes and then stops, which pins this task's progress at one half
        // until the gate opens.
        var halfSent = server.Hold("/p/c", big, sendFirst: big.Length / 2);
        var nothingSent = server.Hold("/p/d", big);
        var dm = DownloadFileManager.Instance!;
        var reported = new List<float>();
        int completed = 0;
        dm.onDownloadProgress = p => reported.Add(p);
        dm.onDownloadCompleted = () => completed++;
        // All four tasks are queued before the first frame, so the mean is taken over four from
        // the start.
        foreach (var p in new[] { "/p/a", "/p/b", "/p/c", "/p/d" }) dm.AddTask(Task(server, p, folder));

        // Two finished, one half way, one not begun: (1 + 1 + 0.5 + 0) / 4.
        Assert.True(fx.PumpUntil(() => reported.Count > 0 && Math.Abs(reported[^1] - 0.625f) < 1e-4f), $"last progress {(reported.Count > 0 ? reported[^1] : -1)}");

        halfSent.SetResult();
        nothingSent.SetResult();
        Assert.True(fx.PumpUntil(() => completed == 1));
        Assert.Equal(1f, reported[^1]);
        for (int i = 1; i < reported.Count; i++) Assert.True(reported[i] >= reported[i - 1], $"progress went back at {i}: {reported[i - 1]} -> {reported[i]}");
    }

    [Fact]
    public void A_transfer_that_stalls_times_out_leaves_no_partial_file_and_keeps_its_progress()
    {
        using var server = new ContentUpdateTestServer();
        using var fx = new ContentUpdateFixture();
        var folder = Path.Combine(fx.DataDir, "dl");
        var body = Body(40000, 3);
        // The returned gate is dropped, so the remaining 30000 bytes are not sent and every
        // attempt stalls after 10000 of 40000 bytes.
        server.Hold("/t/stall", body, sendFirst: 10000);
        var dm = DownloadFileManager.Instance!;
        dm.TimeoutSeconds = 0.3f;
        int failedRuns = 0, taskFailures = 0;
        dm.onDownloadFail = () => failedRuns++;
        var task = Task(server, "/t/stall", folder);
        task.downFailCallBack = () => taskFailures++;
        dm.AddTask(task);

        Assert.True(fx.PumpUntil(() => failedRuns > 0));
        fx.Host.Step(10);
        Assert.Equal(1, failedRuns);
        // There is only one task, so three task failures mean it was tried three times before the
        // run was given up; the run's own failure callback still comes once.
        Assert.Equal(3, taskFailures);
        Assert.True(dm.interrupted);
        // 10000 / 40000 = 0.25. The task keeps this value after failing and goes back into the
        // queue, ready for a retry.
        Assert.Equal(0.25f, task.downloadProgress, 3);
        Assert.Contains(task, dm.taskQueues);
        Assert.False(File.Exists(task.targetPath));
        // Looks for any file at all, so a leftover under a temporary name would be caught as well.
        // The folder may not exist, and GetFiles would throw then.
        Assert.Empty(Directory.Exists(folder) ? Directory.GetFiles(folder) : Array.Empty<string>());
        var errors = fx.ErrorsSnapshot().Where(e => e.StartsWith("download [" + task.url + "] error : ")).ToList();
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("timeout", e, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Three_failures_stop_new_transfers_call_the_failure_once_and_a_retry_resumes_the_queue()
    {
        using var server = new ContentUpdateTestServer();
        using var fx = new ContentUpdateFixture();
        var folder = Path.Combine(fx.DataDir, "dl");
        var paths = new[] { "/f/a", "/f/b", "/f/c", "/f/d" };
        foreach (var p in paths) server.Fail(p, 500);
        var dm = DownloadFileManager.Instance!;
        int failedRuns = 0, completedRuns = 0, taskFailures = 0;
        dm.onDownloadFail = () => failedRuns++;
        dm.onDownloadCompleted = () => completedRuns++;
        foreach (var p in paths)
        {
            var t = Task(server, p, folder);
            t.downFailCallBack = () => taskFailures++;
            dm.AddTask(t);
        }

        Assert.True(fx.PumpUntil(() => failedRuns > 0));
        Assert.True(dm.interrupted);
        // At least, not exactly, the limit: several transfers run at once, and others may fail in
        // the same stretch as the one that reaches it. Each counted failure must still have called
        // its task's callback.
        Assert.True(dm.failCount >= DownloadFileManager.FAIL_COUNT);
        Assert.Empty(dm.downLoadWorkers);
        Assert.Equal(4, dm.taskQueues.Count);
        Assert.Equal(dm.failCount, taskFailures);
        Assert.Contains(fx.ErrorsSnapshot(), e => e.StartsWith("download [" + server.BaseUrl + "/f/") && e.Contains("500"));
        // Requests sent and requests received are both recorded, so a restart shows even if it has
        // not reached the server yet.
        int hits = server.TotalHits, sent = HttpGetRequest.SentCount;
        fx.Host.Step(30);
        Assert.Equal(sent, HttpGetRequest.SentCount); // nothing restarts by itself
        Assert.Equal(hits, server.TotalHits);
        Assert.Equal(1, failedRuns);

        var bodies = paths.Select((p, i) => Body(2000, 10 + i)).ToArray();
        // Serving a path again replaces its failing route, so the same queued tasks can succeed
        // without being added anew.
        for (int i = 0; i < paths.Length; i++) server.Serve(paths[i], bodies[i]);
        AssetBundleVersionManagerRetry(dm);
        fx.Host.Step();
        // Starts are counted against the shrinking queue too: four queued tasks start two in the first frame.
        Assert.Equal(2, dm.downLoadWorkers.Count);
        Assert.True(fx.PumpUntil(() => completedRuns > 0));
        fx.Host.Step(5);
        Assert.Equal(1, completedRuns);
        Assert.Equal(1, failedRuns);
        for (int i = 0; i < paths.Length; i++) Assert.Equal(bodies[i], File.ReadAllBytes(Path.Combine(folder, Path.GetFileName(paths[i]))));
    }

    // The version manager's retry goes to the downloader's.
    private static void AssetBundleVersionManagerRetry(DownloadFileManager dm)
    {
        // Checks that the retry clears both the interrupted flag and the failure count before any
        // frame runs.
        AssetBundleVersionManager.Instance.RetryDownloadWhenFailed();
        Assert.False(dm.interrupted);
        Assert.Equal(0, dm.failCount);
    }

    /// <summary>
    /// Where the expected hash comes from: the plan entry itself, the list of downloaded bundles
    /// when the plan entry has none, or a plan entry whose hash does not match the body.
    /// </summary>
    public enum HashSource { Plan, DownloadedList, WrongInPlan }

    [Theory]
    [InlineData(HashSource.Plan)]
    [InlineData(HashSource.DownloadedList)]
    [InlineData(HashSource.WrongInPlan)]
    public void A_planned_file_is_kept_only_when_its_SHA256_matches(HashSource source)
    {
        using var server = new ContentUpdateTestServer();
        using var fx = new ContentUpdateFixture();
        var body = Body(30000, 5);
        var good = ContentUpdateTestServer.Sha256Hex(body);
        // The platform name sits between downloadURL and the file name, so a request built without
        // it would get a 404 and fail the matching cases.
        server.Serve("/cdn/" + ContentUpdatePaths.PlatformName + "/ui.bundle", body);
        var vm = AssetBundleVersionManager.Instance;
        vm.downloadURL = server.BaseUrl + "/cdn/";
        int completed = 0, failed = 0;
        var progress = new List<float>();
        vm.onDownloadCompleted = () => completed++;
        vm.onDownloadFail = () => failed++;
        vm.onDownloadProgress = p => progress.Add(p);
        switch (source)
        {
            // Sha256Hex gives lower case, so passing upper case here shows that the comparison
            // ignores case.
            case HashSource.Plan: vm.DownloadPkg().AddOneAsset("ui.bundle", body.Length, good.ToUpperInvariant()); break;
            case HashSource.DownloadedList:
                vm.bundleFamiliesOta.Add(new BundleFamily { bundleName = "ui.bundle", hashValue = good });
                vm.DownloadPkg().AddOneAsset("ui.bundle", body.Length);
                break;
            case HashSource.WrongInPlan: vm.DownloadPkg().AddOneAsset("ui.bundle", body.Length, new string('0', 64)); break;
        }

        vm.DownLoad();
        // Stops at either outcome, so a wrong result fails at once in the checks below instead of
        // using up all the frames.
        Assert.True(fx.PumpUntil(() => completed + failed > 0));
        var target = Path.Combine(ContentUpdatePaths.DownloadFolder, "ui.bundle");
        if (source == HashSource.WrongInPlan)
        {
            Assert.Equal((0, 1), (completed, failed));
            Assert.False(File.Exists(target));
            // The rejected data must not remain under any name, not just under the target's.
            Assert.Empty(Directory.GetFiles(ContentUpdatePaths.DownloadFolder));
            Assert.Contains(fx.ErrorsSnapshot(), e => e.Contains("SHA-256 mismatch"));
        }
        else
        {
            Assert.Equal((1, 0), (completed, failed));
            Assert.Equal(body, File.ReadAllBytes(target));
            Assert.Equal(1f, progress[^1]);
        }
    }
}
