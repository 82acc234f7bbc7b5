/*
 * Supplies the two helpers behind the download tests: a loopback HTTP server with scripted
 * responses, and a fixture that gives each test its own data folder, host and downloader state.
 * The server accepts requests in a background loop and runs each one as a separate task, looking
 * up its handler by path, so tests can register or replace routes while it runs. One cancellation
 * token bounds all its waits. The fixture steps frames while transfers proceed on other threads,
 * and on Dispose it puts back the shared static state it changed.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Tallyburst.Engine;

namespace Tallyburst.Tests.Framework;

/// <summary>
/// A small HTTP server on 127.0.0.1 for download tests: serves fixed bodies, fails with a status, or holds a
/// response (optionally after part of its body) until released. It stops on Dispose, and by itself after a minute.
/// </summary>
internal sealed class ContentUpdateTestServer : IDisposable
{
    private readonly HttpListener m_listener = new();
    private readonly CancellationTokenSource m_stop = new(TimeSpan.FromSeconds(60));
    /// <summary>
    /// Written by the test and read by request tasks at the same time, hence concurrent. Setting a
    /// path again replaces its handler for later requests.
    /// </summary>
    private readonly ConcurrentDictionary<string, Func<HttpListenerContext, Task>> m_routes = new();
    private readonly Task m_accepting;

    public ContentUpdateTestServer()
    {
        // The port found by FreePort is released before the listener takes it, so another process
        // can grab it in between. Five failed starts are retried with a new port; a sixth throws.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            m_listener.Prefixes.Clear();
            m_listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try { m_listener.Start(); BaseUrl = $"http://127.0.0.1:{port}"; break; }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        m_accepting = Task.Run(AcceptLoop);
    }

    public string BaseUrl { get; } = "";

    /// <summary>Requests received per path.</summary>
    public ConcurrentDictionary<string, int> Hits { get; } = new();

    /// <summary>
    /// Includes requests for unknown paths and ones still being held, because a hit is counted
    /// before its handler runs.
    /// </summary>
    public int TotalHits => Hits.Values.Sum();

    public void Serve(string path, byte[] body) => m_routes[path] = ctx => Respond(ctx, 200, body);

    public void Fail(string path, int status) => m_routes[path] = ctx => Respond(ctx, status, "no"u8.ToArray());

    /// <summary>Sends the headers and the first <paramref name="sendFirst"/> bytes, then waits for the gate before the rest.</summary>
    public TaskCompletionSource Hold(string path, byte[] body, int sendFirst = 0)
    {
        // Without this option SetResult could run the rest of the response on the test's own
        // thread, the one that steps the frames.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        m_routes[path] = async ctx =>
        {
            ctx.Response.StatusCode = 200;
            // The full length is announced even if only part is sent, so the client can work out
            // its progress: 10000 of 40000 is 0.25.
            ctx.Response.ContentLength64 = body.Length;
            // With sendFirst at 0 nothing is written until the gate opens.
            if (sendFirst > 0)
            {
                await ctx.Response.OutputStream.WriteAsync(body.AsMemory(0, sendFirst), m_stop.Token);
                await ctx.Response.OutputStream.FlushAsync(m_stop.Token);
            }
            // A gate that is never released ends here when the token is cancelled; Handle then
            // aborts the response.
            await gate.Task.WaitAsync(m_stop.Token);
            await ctx.Response.OutputStream.WriteAsync(body.AsMemory(sendFirst), m_stop.Token);
            ctx.Response.Close();
        };
        return gate;
    }

    private static int FreePort()
    {
        // Port 0 asks the system to choose a free port, which is then read back from the bound
        // endpoint.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptLoop()
    {
        while (!m_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await m_listener.GetContextAsync().WaitAsync(m_stop.Token); }
            catch (Exception) { break; }
            // Not awaited, so a held response does not keep further requests from being accepted;
            // the downloader has up to six open at once.
            _ = Task.Run(() => Handle(ctx));
        }
        try { m_listener.Stop(); } catch (Exception) { }
    }

    private async Task Handle(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url!.AbsolutePath;
        Hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        try
        {
            if (m_routes.TryGetValue(path, out var route)) await route(ctx);
            else await Respond(ctx, 404, "missing"u8.ToArray());
        }
        catch (Exception)
        {
            // Reached when a wait is cancelled or the client has hung up. Aborting breaks the
            // connection, so the client does not wait for the rest.
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    private async Task Respond(HttpListenerContext ctx, int status, byte[] body)
    {
        ctx.Response.StatusCode = status;
        ctx.Response.ContentLength64 = body.Length;
        await ctx.Response.OutputStream.WriteAsync(body, m_stop.Token);
        ctx.Response.Close();
    }

    public void Dispose()
    {
        // Cancelling comes first, as it ends the accept loop and the held responses. The token
        // source is disposed last because the loop still reads it until it has finished.
        m_stop.Cancel();
        try { m_listener.Stop(); m_listener.Close(); } catch (Exception) { }
        try { m_accepting.Wait(TimeSpan.FromSeconds(5)); } catch (Exception) { }
        m_stop.Dispose();
    }

    public static string Sha256Hex(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data));
}

/// <summary>A headless host on a fresh data folder, fresh content-update singletons, and the engine's error log captured.</summary>
internal sealed class ContentUpdateFixture : IDisposable
{
    private readonly Action<LogLevel, string>? m_previousSink;

    public ContentUpdateFixture()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "tallyburst-cu-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Host = new HeadlessHost(new HostOptions { DataDir = DataDir });
        // These objects are reached through statics, so without the resets a queue or failure
        // count from one test would carry over into the next.
        MonoSingleton<DownloadFileManager>.ResetForTests();
        AssetBundleVersionManager.ResetForTests();
        ContentUpdatePaths.ResetForTests();
        m_previousSink = Debug.Sink;
        // The sink may be called from a transfer thread, so adding takes the same lock as
        // ErrorsSnapshot; tests should read errors through that method.
        Debug.Sink = (level, message) => { if (level == LogLevel.Error) lock (Errors) Errors.Add(message); };
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public List<string> Errors { get; } = new();

    public string[] ErrorsSnapshot() { lock (Errors) return Errors.ToArray(); }

    /// <summary>Runs frames until the condition holds, with short real waits for the transfer threads; false after about ten seconds.</summary>
    public bool PumpUntil(Func<bool> condition, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // Checked before stepping, so a condition that already holds costs no frame, and once
            // more after the last frame.
            if (condition()) return true;
            Host.Step();
            Thread.Sleep(5);
        }
        return condition();
    }

    /// <summary>Runs a routine to its end, one step per frame.</summary>
    public bool RunRoutine(System.Collections.IEnumerator routine, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // Only MoveNext is called and the yielded value is ignored, so a nested routine or
            // wait instruction is not carried out; each yield counts as one frame.
            if (!routine.MoveNext()) return true;
            Host.Step();
            Thread.Sleep(1);
        }
        return false;
    }

    public void Dispose()
    {
        // The host goes first, while the capturing sink is still in place. The folder is deleted
        // last and on a best-effort basis, since a file still open can make the deletion throw.
        Host.Dispose();
        Debug.Sink = m_previousSink;
        MonoSingleton<DownloadFileManager>.ResetForTests();
        AssetBundleVersionManager.ResetForTests();
        ContentUpdatePaths.ResetForTests();
        try { Directory.Delete(DataDir, recursive: true); } catch (Exception) { }
    }
}
