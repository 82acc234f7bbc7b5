/*
 * Exercises asset loading against real files in a temporary folder. Each test builds an
 * AssetFixture, which points the static AssetDatabase.Root at that folder, starts a headless host
 * and collects log lines. The test then writes files, starts loads and steps the host by hand, so
 * that requests complete on known frames. Root and log sink are static state shared with other
 * tests, so the fixture saves both and puts them back on disposal. The preload tests add a decoder
 * that blocks on a gate, which holds a worker thread at a known point while the main thread acts.
 */
using System.Text;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Engine;

/// <summary>A host whose assets come from a temporary folder.</summary>
public sealed class AssetFixture : IDisposable
{
    /// <summary>
    /// The GUID gives each fixture its own folder, so files left behind by a failed delete can't be
    /// picked up by another test.
    /// </summary>
    public readonly string Root = Path.Combine(Path.GetTempPath(), "tb-assets-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;
    public readonly List<string> Log = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this and the sink below hold the
    /// values from before the fixture replaces them.
    /// </summary>
    private readonly string m_OldRoot = AssetDatabase.Root;
    private readonly Action<LogLevel, string>? m_OldSink = Debug.Sink;

    public AssetFixture()
    {
        Directory.CreateDirectory(Root);
        AssetDatabase.Root = Root;
        Host = new HeadlessHost();
        // Installed after the host is built, so Log holds only what is reported from here on. Each
        // entry starts with its level, which is why tests can look for "Error" or "Warning" at the
        // start of a line.
        Debug.Sink = (level, msg) => Log.Add($"{level}: {msg}");
    }

    /// <summary>
    /// Returns the project path it was given, so a test can create a file and name it in one
    /// expression. An existing file is overwritten; the release test uses that to tell a cached
    /// asset from a fresh read.
    /// </summary>
    public string Write(string projectPath, byte[] bytes)
    {
        var file = Path.Combine(Root, projectPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return projectPath;
    }

    public string Write(string projectPath, string text) => Write(projectPath, Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // The sink goes back first, so messages from the host's shutdown don't land in Log. The
        // root goes back only after the host is disposed, so the host shuts down with the folder
        // it ran with.
        Debug.Sink = m_OldSink;
        Host.Dispose();
        AssetDatabase.Root = m_OldRoot;
        // An IOException, for instance from a file still held open, is swallowed so that cleanup
        // can't fail a test that has passed. Other exception types still get out.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public class AssetLoadTests
{
    private const string Dir = "Assets/Game/GameRes/Texts/";

    /// <summary>
    /// Records the frame number of its updates and runs one action from inside the first, so a test
    /// can start a load in the middle of a frame.
    /// </summary>
    private sealed class FrameProbe : Component
    {
        public readonly List<string> Events = new();
        public Action? OnFirstUpdate;
        protected override void Update()
        {
            Events.Add($"update {Time.FrameCount}");
            OnFirstUpdate?.Invoke();
            OnFirstUpdate = null;
        }
    }

    [Fact]
    public void Asynchronous_loads_complete_on_a_later_frame_in_the_order_they_were_started()
    {
        using var fx = new AssetFixture();
        var a = fx.Write(Dir + "a.txt", "alpha");
        var b = fx.Write(Dir + "b.bytes", new byte[] { 1, 2, 3 });
        var done = new List<string>();

        var ra = AssetDatabase.LoadAsync<string>(a);
        // The failing load sits between two good ones, which shows that a failure keeps its place
        // in the order and doesn't hold up the request after it.
        var rMissing = AssetDatabase.LoadAsync<string>(Dir + "missing.txt");
        var rb = AssetDatabase.LoadAsync<byte[]>(b);
        // Handlers registered right after starting are never missed.
        foreach (var r in new AssetRequest[] { ra, rMissing, rb }) r.Completed += x => done.Add(x.Path);
        AssetRequest? nested = null;
        ra.Completed += _ =>
        {
            nested = AssetDatabase.LoadAsync<string>(a);
            nested.Completed += x => done.Add("nested");
        };
        Assert.False(ra.IsDone);
        Assert.Empty(done);

        fx.Host.Step();
        // One step completes all three. The exact list also rules out "nested", which would appear
        // here if a request started by a handler finished in the same pass.
        Assert.Equal(new[] { a, Dir + "missing.txt", b }, done);
        Assert.Equal("alpha", ra.Asset);
        // Success leaves Error as an empty string, not null. A failure leaves Asset null and puts
        // the path into Error.
        Assert.Equal("", ra.Error);
        Assert.Equal(new byte[] { 1, 2, 3 }, rb.Asset);
        Assert.Null(rMissing.Asset);
        Assert.Contains("missing.txt", rMissing.Error);
        Assert.Contains(fx.Log, l => l.Contains(Dir + "missing.txt"));

        // Started by a completion handler: it waits for the next frame, even though the asset is cached.
        Assert.False(nested!.IsDone);
        fx.Host.Step();
        Assert.True(nested.IsDone);
        Assert.Equal("nested", done[^1]);

        var init = AssetDatabase.InitializeAsync();
        Assert.False(init.IsDone);
        fx.Host.Step();
        Assert.True(init.Succeeded);

        // A handler added after completion runs at once.
        bool late = false;
        ra.Completed += _ => late = true;
        Assert.True(late);
    }

    [Fact]
    public void A_load_started_during_a_frame_completes_before_the_next_frames_updates()
    {
        using var fx = new AssetFixture();
        var a = fx.Write(Dir + "a.txt", "alpha");
        var probe = new GameObject("probe").AddComponent<FrameProbe>();
        probe.OnFirstUpdate = () =>
            AssetDatabase.LoadAsync<string>(a).Completed += r => probe.Events.Add($"loaded {Time.FrameCount} {r.Asset}");

        fx.Host.Step(3);
        // The load starts inside update 1 and is finished early in frame 2, so "loaded 2" comes
        // before "update 2". Completing after the updates would swap the two.
        Assert.Equal(new[] { "update 1", "loaded 2 alpha", "update 2", "update 3" }, probe.Events);
    }

    [Fact]
    public void An_untyped_load_decodes_by_extension_and_shares_the_typed_cache()
    {
        using var fx = new AssetFixture();
        var text = fx.Write(Dir + "a.json", "{}");
        var raw = fx.Write(Dir + "Table.bytes", new byte[] { 9 });
        var odd = fx.Write(Dir + "thing.unknown", new byte[] { 7 });
        // Asking for object leaves the choice to the extension: .json gives a string, .bytes gives
        // a byte array, and an unknown extension falls back to the raw bytes. AssetType then
        // reports the decoded type, not object.
        var r = AssetDatabase.LoadAsync(text, typeof(object));
        fx.Host.Step();
        Assert.Equal(typeof(string), r.AssetType);
        // Compares references, since two separate decodes would also give equal text. The same
        // instance shows that the typed load found the entry filled by the untyped one.
        Assert.Same(r.Asset, AssetDatabase.Load<string>(text));
        Assert.Equal(new byte[] { 9 }, AssetDatabase.Load(raw, typeof(object)));
        // The asset is read without a host step, so LoadRequest has it ready on return, unlike
        // LoadAsync.
        Assert.Equal(new byte[] { 7 }, AssetDatabase.LoadRequest(odd, typeof(object)).Asset);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var fx = new AssetFixture();
        var a = fx.Write(Dir + "a.txt", "alpha");
        var r = AssetDatabase.LoadAsync<string>(a);
        int ran = 0;
        // Added first on purpose: if the exception ended the round of handlers, the counter below
        // would stay at 0.
        r.Completed += _ => throw new InvalidOperationException("boom");
        r.Completed += _ => ran++;
        fx.Host.Step();
        Assert.Equal(1, ran);
        Assert.Contains(fx.Log, l => l.StartsWith("Error") && l.Contains("boom") && l.Contains(a));
    }

    [Fact]
    public void Releasing_the_last_request_drops_the_cached_asset()
    {
        using var fx = new AssetFixture();
        var a = fx.Write(Dir + "a.txt", "alpha");
        // Two requests now hold the same path. Releasing r2 leaves r1's hold in place, so the load
        // after the step still returns r1's instance.
        var r1 = AssetDatabase.LoadRequest(a, typeof(string));
        var r2 = AssetDatabase.LoadAsync<string>(a);
        AssetDatabase.Release(r2); // still loading: completes first, then lets go
        fx.Host.Step();
        Assert.True(r2.IsDone);
        Assert.Same(r1.Asset, AssetDatabase.Load<string>(a));

        // The file changes while the old text is cached. Reading "changed" below is possible only
        // if releasing r1 emptied the cache entry; otherwise "alpha" would come back.
        fx.Write(a, "changed");
        AssetDatabase.Release(r1);
        AssetDatabase.Release(r1); // twice is harmless
        Assert.Equal("changed", AssetDatabase.Load<string>(a));
    }

    public enum Kind { Plain, Fancy }

    /// <summary>
    /// Mixes public fields, a property, a list of nested objects and an enum, so one file covers
    /// each kind of member the JSON reader has to fill.
    /// </summary>
    public sealed class WindowPaths
    {
        public List<Entry> entries = new();
        public Kind kind;
        public int Version { get; set; }
        public sealed class Entry { public string window = ""; public string path = ""; }
    }

    [Fact]
    public void Configuration_records_are_read_from_json_and_bad_ones_yield_null_with_their_path_logged()
    {
        using var fx = new AssetFixture();
        // Packs the tolerated departures from strict JSON into one file: a leading byte order
        // mark, a comment and a trailing comma. The enum is given by name, and "version" has to
        // match Version despite its case.
        var good = fx.Write("Assets/Game/GameRes/Configs/paths.json",
            "\uFEFF{ // made by hand\n \"entries\": [ { \"window\": \"ShopView\", \"path\": \"Assets/x.prefab\" }, ],\n \"kind\": \"Fancy\", \"version\": 3 }");
        // Ends in the middle of the array, so parsing fails and the result is null instead of a
        // half-filled record.
        var bad = fx.Write("Assets/Game/GameRes/Configs/bad.json", "{ \"entries\": [ ");

        var cfg = AssetDatabase.LoadConfig<WindowPaths>(good);
        Assert.NotNull(cfg);
        Assert.Equal("ShopView", Assert.Single(cfg.entries).window);
        Assert.Equal(Kind.Fancy, cfg.kind);
        Assert.Equal(3, cfg.Version);

        Assert.Null(AssetDatabase.LoadConfig<WindowPaths>(bad));
        Assert.Contains(fx.Log, l => l.StartsWith("Error") && l.Contains(bad));
        var r = AssetDatabase.LoadConfigAsync<WindowPaths>("Assets/Game/GameRes/Configs/none.json");
        fx.Host.Step();
        Assert.Null(r.Asset);
        Assert.Contains("none.json", r.Error);
    }

    private sealed class HeldAsset { }

    // The engine's loads are synchronous: the test waits for the worker without an async test method.
    private static bool Finished(Task task) => SpinWait.SpinUntil(() => task.IsCompleted, TimeSpan.FromSeconds(10));
    /// <summary>
    /// A type of its own because worker safety is registered per type: HeldAsset gets marked by
    /// these tests, and this one must stay unmarked.
    /// </summary>
    private sealed class MainThreadAsset { }

    /// <summary>A decoder that counts its calls, notes the thread and, while the gate is shut, waits for it.</summary>
    private sealed class HeldDecoder
    {
        /// <summary>
        /// Starts shut. Once set it stays open, so a second decode passes straight through.
        /// </summary>
        public readonly ManualResetEventSlim Gate = new(false);
        public int Calls, Thread = -1;
        public object Decode(string path, byte[] bytes)
        {
            // Interlocked because the worker and the main thread may both decode. Thread keeps the
            // id of the latest call only.
            Interlocked.Increment(ref Calls);
            Thread = Environment.CurrentManagedThreadId;
            // The limit turns a gate nobody opens into a slow test instead of a hang; after ten
            // seconds decoding simply goes on.
            Gate.Wait(TimeSpan.FromSeconds(10));
            return new HeldAsset();
        }
    }

    [Fact]
    public void A_preload_decodes_once_on_a_worker_and_a_load_meanwhile_waits_for_it()
    {
        using var f = new AssetFixture();
        var path = f.Write(Dir + "held.bin", "x");
        var decoder = new HeldDecoder();
        AssetDatabase.RegisterDecoder(typeof(HeldAsset), decoder.Decode);
        AssetDatabase.RegisterWorkerSafe(typeof(HeldAsset));

        var preload = AssetDatabase.Preload(path, typeof(HeldAsset));
        var request = AssetDatabase.LoadAsync<HeldAsset>(path);
        // Waits until the worker is inside the decoder, so the blocking load below is certain to
        // meet a decode in progress.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref decoder.Calls) == 1, TimeSpan.FromSeconds(10)));
        // The load on the next line blocks this thread, so another one has to open the gate. The
        // delay gives that load time to start waiting.
        _ = Task.Delay(100).ContinueWith(_ => decoder.Gate.Set());
        var loaded = AssetDatabase.Load<HeldAsset>(path); // waits for the worker instead of decoding again
        f.Host.Step();

        Assert.True(preload.IsCompleted);
        Assert.NotNull(loaded);
        Assert.Same(loaded, request.Asset);
        Assert.Equal(1, decoder.Calls);
        Assert.NotEqual(Environment.CurrentManagedThreadId, decoder.Thread);
    }

    [Fact]
    public void A_preload_that_fails_or_may_not_leave_the_main_thread_leaves_the_work_to_the_load()
    {
        using var f = new AssetFixture();
        AssetDatabase.RegisterDecoder(typeof(HeldAsset), (_, _) => new HeldAsset());
        AssetDatabase.RegisterWorkerSafe(typeof(HeldAsset));
        // A missing file: the load reports it, as it would without the preload.
        int logged = f.Log.Count;
        Assert.True(Finished(AssetDatabase.Preload(Dir + "missing.bin", typeof(HeldAsset))));
        // An unchanged count shows that the preload kept quiet about the missing file. The message
        // comes from the load that follows.
        Assert.Equal(logged, f.Log.Count);
        Assert.Null(AssetDatabase.Load<HeldAsset>(Dir + "missing.bin"));
        Assert.Contains(f.Log, l => l.Contains(Dir + "missing.bin"));

        // A kind not marked safe off the main thread is decoded by the load, on the main thread.
        var path = f.Write(Dir + "main.bin", "x");
        int calls = 0, thread = -1;
        AssetDatabase.RegisterDecoder(typeof(MainThreadAsset), (_, _) => { calls++; thread = Environment.CurrentManagedThreadId; return new MainThreadAsset(); });
        Assert.True(Finished(AssetDatabase.Preload(path, typeof(MainThreadAsset))));
        // Checked after the preload's task has finished, so zero means the decode was skipped and
        // not merely late.
        Assert.Equal(0, calls);
        Assert.NotNull(AssetDatabase.Load<MainThreadAsset>(path));
        Assert.Equal((1, Environment.CurrentManagedThreadId), (calls, thread));
    }

    [Fact]
    public void A_preload_still_running_when_a_new_host_starts_stays_out_of_its_cache()
    {
        using var f = new AssetFixture();
        var path = f.Write(Dir + "held.bin", "x");
        var decoder = new HeldDecoder();
        AssetDatabase.RegisterDecoder(typeof(HeldAsset), decoder.Decode);
        AssetDatabase.RegisterWorkerSafe(typeof(HeldAsset));

        var preload = AssetDatabase.Preload(path, typeof(HeldAsset));
        // The gate is still shut, so the worker can't have delivered its asset when this host
        // starts. Opening the gate inside the block makes the result arrive under the new host.
        using (new HeadlessHost())
        {
            decoder.Gate.Set();
            Assert.True(Finished(preload));
            // The decoder is still registered under the new host, and the open gate lets this
            // second decode through at once.
            Assert.NotNull(AssetDatabase.Load<HeldAsset>(path));
            Assert.Equal(2, decoder.Calls); // decoded again for this host
        }
    }

    [Fact]
    public void Listing_walks_a_folder_and_can_keep_one_extension()
    {
        using var fx = new AssetFixture();
        fx.Write("Assets/Game/GameRes/Audios/b.wav", new byte[1]);
        fx.Write("Assets/Game/GameRes/Audios/sub/a.ogg", new byte[1]);
        fx.Write("Assets/Game/GameRes/Audios/c.wav", new byte[1]);
        // The files were written in another order, so this checks sorting by full path: b.wav and
        // c.wav come before sub/a.ogg although a.ogg has the lowest file name.
        Assert.Equal(new[] { "Assets/Game/GameRes/Audios/b.wav", "Assets/Game/GameRes/Audios/c.wav", "Assets/Game/GameRes/Audios/sub/a.ogg" },
            AssetDatabase.List("Assets/Game/GameRes/Audios/"));
        // The folder is given without its trailing slash here and with it above; both forms work.
        // A folder that doesn't exist gives an empty list, not an exception.
        Assert.Equal(new[] { "Assets/Game/GameRes/Audios/sub/a.ogg" }, AssetDatabase.List("Assets/Game/GameRes/Audios", ".ogg"));
        Assert.Empty(AssetDatabase.List("Assets/Game/GameRes/Nothing"));
    }
}
