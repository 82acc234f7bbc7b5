using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tallyburst.Engine;

// Requests: asynchronous loads that complete on a later frame, synchronous loads that hand back a request,
// release of a request, and configuration records.
public static partial class AssetDatabase
{
    private static readonly List<AssetRequest> s_pending = new();
    private static readonly Dictionary<(string, Type), int> s_requestCounts = new();
    private static readonly PendingLoads s_system = new();
    private static bool s_registered;

    // Made on the first reflection-based config load: the native build has none.
    private static JsonSerializerOptions? s_configOptions;

    private const string ReflectionConfig = "Reads the record by reflection; the native build needs the overload with generated metadata.";

    /// <summary>
    /// Starts loading an asset as <paramref name="type"/>. The request completes at the start of a later frame
    /// (requests started in one frame complete together, in the order they were started); the file is read off the
    /// main thread meanwhile, the decoding runs on the main thread.
    /// </summary>
    public static AssetRequest LoadAsync(string projectPath, Type type) => LoadAsyncAs(projectPath, ResolveAssetType(projectPath, type));

    private static AssetRequest LoadAsyncAs(string projectPath, Type type) => Start(new AssetRequest(projectPath, type)
    {
        StartFrame = Time.FrameCount,
        Read = IsCached(projectPath, type) ? null : ReadOffThread(projectPath),
    });

    public static AssetRequest<T> LoadAsync<T>(string projectPath) where T : class => (AssetRequest<T>)Start(new AssetRequest<T>(projectPath)
    {
        StartFrame = Time.FrameCount,
        Read = IsCached(projectPath, typeof(T)) ? null : ReadOffThread(projectPath),
    });

    /// <summary>
    /// The asset layer's start-up operation: done on a later frame (assets are plain files beside the executable,
    /// so there is nothing to prepare; start-up waits on it all the same, and so keeps the order it expects).
    /// </summary>
    public static AssetRequest InitializeAsync() =>
        Start(new AssetRequest("", typeof(void)) { StartFrame = Time.FrameCount, LoadsNothing = true });

    /// <summary>A synchronous load that hands back a completed request (for callers that release what they load).</summary>
    public static AssetRequest LoadRequest(string projectPath, Type type)
    {
        type = ResolveAssetType(projectPath, type);
        var request = new AssetRequest(projectPath, type);
        Count(request, +1);
        var asset = LoadCore(projectPath, type, null, out var error);
        request.Complete(asset, error);
        return request;
    }

    /// <summary>
    /// Gives a request back. When no other unreleased request holds the same asset, it leaves the cache (the next
    /// load reads it again). Releasing a request still loading lets it complete first.
    /// </summary>
    public static void Release(AssetRequest? request)
    {
        if (request == null || request.IsReleased) return;
        request.IsReleased = true;
        if (request.IsDone) Count(request, -1);
    }

    /// <summary>A configuration record: a JSON document read into a new <typeparamref name="T"/> (public fields and properties by name).</summary>
    [RequiresUnreferencedCode(ReflectionConfig), RequiresDynamicCode(ReflectionConfig)]
    public static T? LoadConfig<T>(string projectPath) where T : class
    {
        EnsureJsonDecoder(typeof(T));
        return Load<T>(projectPath);
    }

    /// <summary>
    /// A configuration record read with metadata generated at build time (its context's options apply): no
    /// reflection on first use, and the way the native build reads it.
    /// </summary>
    public static T? LoadConfig<T>(string projectPath, JsonTypeInfo<T> info) where T : class
    {
        lock (s_decoders)
            if (!s_decoders.ContainsKey(typeof(T)))
                s_decoders[typeof(T)] = (path, bytes) => JsonSerializer.Deserialize(WithoutBom(bytes), info);
        return Load<T>(projectPath);
    }

    [RequiresUnreferencedCode(ReflectionConfig), RequiresDynamicCode(ReflectionConfig)]
    public static AssetRequest<T> LoadConfigAsync<T>(string projectPath) where T : class
    {
        EnsureJsonDecoder(typeof(T));
        return LoadAsync<T>(projectPath);
    }

    /// <summary>Loads in flight (tests and the loading screen read it).</summary>
    public static int PendingCount => s_pending.Count;

    [RequiresUnreferencedCode(ReflectionConfig), RequiresDynamicCode(ReflectionConfig)]
    private static void EnsureJsonDecoder(Type type)
    {
        lock (s_decoders)
        {
            var options = s_configOptions ??= new()
            {
                IncludeFields = true,
                PropertyNameCaseInsensitive = true,
                ReadCommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                Converters = { new JsonStringEnumConverter() },
            };
            if (!s_decoders.ContainsKey(type))
                s_decoders[type] = (path, bytes) => JsonSerializer.Deserialize(WithoutBom(bytes), type, options);
        }
    }

    private static ReadOnlySpan<byte> WithoutBom(byte[] bytes) => bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;

    private static bool IsCached(string path, Type type)
    {
        // A preload still running counts: the load waits for it rather than reading the file again.
        lock (s_cache) return s_cache.TryGetValue((path, type), out var c) && c != null || s_preloads.ContainsKey((path, type));
    }

    private static Task<(byte[]?, string)> ReadOffThread(string projectPath) =>
        Task.Run(() =>
        {
            var bytes = ReadFileQuietly(projectPath, out var error);
            return (bytes, error);
        });

    private static AssetRequest Start(AssetRequest request)
    {
        Count(request, +1);
        if (!s_registered)
        {
            EngineLoop.Register(s_system, FramePhase.EarlyUpdate, -100);
            s_registered = true;
        }
        s_pending.Add(request);
        return request;
    }

    private static void Count(AssetRequest request, int delta)
    {
        if (request.LoadsNothing) return;
        var key = (request.Path, request.AssetType);
        s_requestCounts.TryGetValue(key, out int n);
        n += delta;
        if (n > 0) { s_requestCounts[key] = n; return; }
        s_requestCounts.Remove(key);
        if (delta < 0) lock (s_cache) s_cache.Remove(key);
    }

    /// <summary>Completes every request started before this frame, in the order they were started.</summary>
    private static void CompletePending()
    {
        int frame = Time.FrameCount;
        int kept = 0;
        // Requests started by a completion handler are appended and wait for the next frame.
        int count = s_pending.Count;
        for (int i = 0; i < count; i++)
        {
            var r = s_pending[i];
            if (r.StartFrame >= frame) { s_pending[kept++] = r; continue; }
            if (r.LoadsNothing) { r.Complete(null, ""); continue; }
            byte[]? bytes = null;
            string error = "";
            if (r.Read != null)
            {
                (bytes, error) = r.Read.GetAwaiter().GetResult();
                if (bytes == null) Debug.LogWarning(error);
            }
            object? asset = r.Read == null || bytes != null ? LoadCore(r.Path, r.AssetType, bytes, out error) : null;
            r.Complete(asset, error);
            if (r.IsReleased) Count(r, -1);
        }
        for (int i = count; i < s_pending.Count; i++) s_pending[kept++] = s_pending[i];
        s_pending.RemoveRange(kept, s_pending.Count - kept);
    }

    private static void OnEngineReset()
    {
        s_pending.Clear();
        s_requestCounts.Clear();
        s_registered = false;
        ClearCache();
    }

    private sealed class PendingLoads : IFrameSystem
    {
        public void OnFrame(FramePhase phase)
        {
            if (s_pending.Count > 0) CompletePending();
        }
    }
}
