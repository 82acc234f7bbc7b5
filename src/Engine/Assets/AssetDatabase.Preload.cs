namespace Tallyburst.Engine;

// Preloads: assets decoded on a worker into the cache while the main thread goes on with something else.
public static partial class AssetDatabase
{
    private static readonly Dictionary<(string, Type), Task> s_preloads = new();
    private static readonly HashSet<Type> s_workerSafe = new() { typeof(byte[]), typeof(string) };
    private static int s_generation;

    /// <summary>Lets <see cref="Preload"/> decode this kind on a worker: its decoder touches no scene, GPU or log.</summary>
    public static void RegisterWorkerSafe(Type type)
    {
        lock (s_workerSafe) s_workerSafe.Add(type);
    }

    /// <summary>
    /// Starts decoding an asset on a worker into the cache, for a later load to find; a load of it meanwhile waits
    /// for the worker instead of decoding it twice. A kind that must be decoded on the main thread is left to the
    /// later load, and so is an asset that fails here (that load reports why). The task ends with the worker.
    /// </summary>
    public static Task Preload(string projectPath, Type type)
    {
        type = ResolveAssetType(projectPath, type);
        lock (s_workerSafe) if (!s_workerSafe.Contains(type)) return Task.CompletedTask;
        Decoder? dec;
        lock (s_decoders) s_decoders.TryGetValue(type, out dec);
        if (dec == null) return Task.CompletedTask;
        var key = (projectPath, type);
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var c) && c != null) return Task.CompletedTask;
            if (s_preloads.TryGetValue(key, out var running)) return running;
            int generation = s_generation;
            return s_preloads[key] = Task.Run(() =>
            {
                object? asset = null;
                try
                {
                    var bytes = ReadFileQuietly(projectPath, out _);
                    if (bytes != null) asset = dec(projectPath, bytes);
                }
                catch (Exception) { asset = null; } // the load on the main thread decodes it again and says what is wrong
                lock (s_cache)
                {
                    // A host started since then has a cache of its own.
                    if (generation != s_generation) return;
                    if (asset != null && type.IsInstanceOfType(asset)) s_cache.TryAdd(key, asset);
                    s_preloads.Remove(key);
                }
            });
        }
    }

    /// <summary>Waits for a preload of the asset still running on a worker, if any.</summary>
    private static void AwaitPreload((string, Type) key)
    {
        Task? running;
        lock (s_cache) s_preloads.TryGetValue(key, out running);
        running?.Wait();
    }

    private static void ForgetPreloads()
    {
        lock (s_cache) { s_generation++; s_preloads.Clear(); }
    }
}
