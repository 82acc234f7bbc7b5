using System.Net;
using System.Security.Cryptography;
using System.Text;

namespace Tallyburst;

/// <summary>
/// One GET request, run on a worker thread and polled from the main thread (<see cref="IsDone"/>,
/// <see cref="Progress"/>, <see cref="Error"/>); nothing calls back into game code from another thread.
/// A request either keeps the answer as text or writes it to a file. A file is written beside its target and moved
/// into place only when it is whole (and its SHA-256 matches, when one is expected); an aborted, timed-out or failed
/// download leaves no partial file behind.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "The request's cancellation source is disposed when the request ends; Dispose only cancels it.")]
public sealed class HttpGetRequest : IDisposable
{
    public const float DefaultTimeoutSeconds = 20f;
    private const string PartialSuffix = ".part";

    // One client for every request: it pools connections. Each request brings its own timeout.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private readonly string? m_targetPath;
    private readonly string? m_expectedSha256;
    private readonly object m_ctsLock = new();
    private CancellationTokenSource? m_cts;
    private volatile bool m_done;
    private volatile bool m_aborted;
    private volatile string? m_error;
    private string? m_text;
    private long m_received;
    private long m_length = -1;

    private HttpGetRequest(string url, string? targetPath, string? expectedSha256, float timeoutSeconds)
    {
        Url = url;
        m_targetPath = targetPath;
        m_expectedSha256 = string.IsNullOrWhiteSpace(expectedSha256) ? null : expectedSha256.Trim();
        TimeoutSeconds = timeoutSeconds > 0f ? timeoutSeconds : DefaultTimeoutSeconds;
    }

    /// <summary>A request whose answer is kept as text (<see cref="Text"/>).</summary>
    public static HttpGetRequest ForText(string url, float timeoutSeconds = DefaultTimeoutSeconds) =>
        new(url, null, null, timeoutSeconds);

    /// <summary>A request whose answer is written to <paramref name="targetPath"/>; with a hash, only a matching file is kept.</summary>
    public static HttpGetRequest ForFile(string url, string targetPath, string? expectedSha256, float timeoutSeconds = DefaultTimeoutSeconds) =>
        new(url, targetPath, expectedSha256, timeoutSeconds);

    public string Url { get; }

    /// <summary>Seconds the whole request may take, from <see cref="Send"/> to the last byte.</summary>
    public float TimeoutSeconds { get; }

    public bool IsSent { get; private set; }

    /// <summary>True once the request has ended, with success or an error.</summary>
    public bool IsDone => m_done;

    /// <summary>Why the request failed (connection, HTTP status, timeout, abort, bad hash, disk), or null.</summary>
    public string? Error => m_done ? m_error : null;

    /// <summary>Ended with a connection or protocol error (the request is done and has an <see cref="Error"/>).</summary>
    public bool IsError => m_done && m_error != null;

    /// <summary>0 to 1; reaches 1 only when the request has succeeded.</summary>
    public float Progress
    {
        get
        {
            if (m_done) return m_error == null ? 1f : Fraction();
            return Math.Min(Fraction(), 0.99f);
        }
    }

    private float Fraction()
    {
        long length = Interlocked.Read(ref m_length);
        if (length <= 0) return 0f;
        return Math.Clamp((float)((double)Interlocked.Read(ref m_received) / length), 0f, 1f);
    }

    /// <summary>The answer's text (text requests, once done without error).</summary>
    public string? Text => m_done && m_error == null ? m_text : null;

    private static int s_sent;

    /// <summary>Requests sent in this process (tests read it to know that nothing more went out).</summary>
    internal static int SentCount => Volatile.Read(ref s_sent);

    /// <summary>Starts the request on a worker thread; a second call does nothing.</summary>
    public HttpGetRequest Send()
    {
        if (IsSent) return this;
        IsSent = true;
        Interlocked.Increment(ref s_sent);
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish("Not an http or https address");
            return this;
        }
        var cts = new CancellationTokenSource();
        m_cts = cts;
        cts.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        _ = Task.Run(() => RunAsync(uri, cts.Token));
        return this;
    }

    /// <summary>Stops a running request; its partial file is deleted and it ends with an error.</summary>
    public void Abort()
    {
        if (m_done || !IsSent) return;
        m_aborted = true;
        lock (m_ctsLock) m_cts?.Cancel();
    }

    public void Dispose() => Abort();

    private async Task RunAsync(Uri uri, CancellationToken ct)
    {
        string? partial = null;
        string? error = null;
        try
        {
            using var response = await s_client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, ct).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                error = $"HTTP {(int)response.StatusCode} {response.ReasonPhrase}";
                return;
            }
            Interlocked.Exchange(ref m_length, response.Content.Headers.ContentLength ?? -1);
            await using var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false);
            if (m_targetPath == null)
            {
                using var memory = new MemoryStream();
                await CopyAsync(body, memory, null, ct).ConfigureAwait(false);
                m_text = DecodeText(memory.GetBuffer().AsSpan(0, (int)memory.Length));
                return;
            }

            var dir = Path.GetDirectoryName(m_targetPath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            partial = m_targetPath + PartialSuffix;
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            await using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                await CopyAsync(body, file, hash, ct).ConfigureAwait(false);
                await file.FlushAsync(ct).ConfigureAwait(false);
            }
            if (m_expectedSha256 != null)
            {
                var actual = Convert.ToHexStringLower(hash.GetHashAndReset());
                if (!string.Equals(actual, m_expectedSha256, StringComparison.OrdinalIgnoreCase))
                {
                    error = $"SHA-256 mismatch: expected {m_expectedSha256}, got {actual}; file discarded";
                    return;
                }
            }
            File.Move(partial, m_targetPath, overwrite: true);
            partial = null;
        }
        catch (OperationCanceledException)
        {
            error = m_aborted ? "Request aborted" : "Request timeout";
        }
        catch (HttpRequestException e)
        {
            error = e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "Cannot write " + m_targetPath + ": " + e.Message;
        }
        catch (Exception e)
        {
            error = e.GetType().Name + ": " + e.Message;
        }
        finally
        {
            if (partial != null)
            {
                try { File.Delete(partial); } catch (Exception) { /* the next attempt overwrites it */ }
            }
            lock (m_ctsLock) { m_cts?.Dispose(); m_cts = null; }
            Finish(error);
        }
    }

    private async Task CopyAsync(Stream from, Stream to, IncrementalHash? hash, CancellationToken ct)
    {
        var buffer = new byte[81920];
        int read;
        while ((read = await from.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0)
        {
            await to.WriteAsync(buffer.AsMemory(0, read), ct).ConfigureAwait(false);
            hash?.AppendData(buffer, 0, read);
            Interlocked.Add(ref m_received, read);
        }
    }

    private static string DecodeText(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    // The error is written before the done flag, so a main thread that sees IsDone also sees the outcome.
    private void Finish(string? error)
    {
        m_error = error;
        m_done = true;
    }
}
