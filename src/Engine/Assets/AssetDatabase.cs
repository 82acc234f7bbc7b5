namespace Tallyburst.Engine;

/// <summary>
/// Assets by project path ("Assets/Game/GameRes/..."), shipped beside the executable. Each kind of asset has a
/// decoder registered by type; a load reads the file and hands the bytes to the decoder of the requested type.
/// A missing or unreadable asset is logged with its path and yields null.
/// </summary>
public static class AssetDatabase
{
    /// <summary>Turns a file's bytes into an asset. The path is the project path (for messages and relative lookups).</summary>
    public delegate object? Decoder(string path, byte[] bytes);

    private static readonly Dictionary<Type, Decoder> s_decoders = new();
    private static readonly Dictionary<(string, Type), object?> s_cache = new();

    static AssetDatabase()
    {
        RegisterDecoder(typeof(byte[]), static (_, b) => b);
        RegisterDecoder(typeof(string), static (_, b) => System.Text.Encoding.UTF8.GetString(b).TrimStart('\uFEFF'));
    }

    /// <summary>The folder that holds "Assets/..." (the executable's folder unless a test points elsewhere).</summary>
    public static string Root { get; set; } = AppContext.BaseDirectory;

    /// <summary>Registers (or replaces) the decoder for assets loaded as <paramref name="type"/>.</summary>
    public static void RegisterDecoder(Type type, Decoder decoder)
    {
        lock (s_decoders) s_decoders[type] = decoder;
    }

    public static void RegisterDecoder<T>(Func<string, byte[], T?> decoder) where T : class =>
        RegisterDecoder(typeof(T), (p, b) => decoder(p, b));

    /// <summary>The file a project path maps to, or null when the path is not a plain relative path.</summary>
    public static string? ResolveFile(string projectPath)
    {
        if (string.IsNullOrWhiteSpace(projectPath)) return null;
        var norm = projectPath.Replace('\\', '/');
        if (norm.StartsWith('/') || norm.Contains("../") || norm.Contains(":")) return null;
        var full = Path.GetFullPath(Path.Combine(Root, norm));
        var root = Path.GetFullPath(Root);
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    public static bool Exists(string projectPath) => ResolveFile(projectPath) is { } f && File.Exists(f);

    /// <summary>The raw bytes of an asset, or null (logged) when it is missing or unreadable.</summary>
    public static byte[]? ReadBytes(string projectPath)
    {
        var file = ResolveFile(projectPath);
        if (file == null) { Debug.LogWarning($"Bad asset path '{projectPath}'"); return null; }
        try { return File.ReadAllBytes(file); }
        catch (FileNotFoundException) { Debug.LogWarning($"Asset not found: {projectPath}"); return null; }
        catch (DirectoryNotFoundException) { Debug.LogWarning($"Asset not found: {projectPath}"); return null; }
        catch (Exception e) { Debug.LogWarning($"Asset unreadable: {projectPath}: {e.Message}"); return null; }
    }

    /// <summary>Loads an asset as <paramref name="type"/> synchronously; cached by (path, type). Null when missing or undecodable.</summary>
    public static object? Load(string projectPath, Type type)
    {
        lock (s_cache)
            if (s_cache.TryGetValue((projectPath, type), out var cached) && cached != null) return cached;
        Decoder? dec;
        lock (s_decoders) s_decoders.TryGetValue(type, out dec);
        if (dec == null) { Debug.LogError($"No decoder for {type.Name} (asset {projectPath})"); return null; }
        var bytes = ReadBytes(projectPath);
        if (bytes == null) return null;
        object? asset;
        try { asset = dec(projectPath, bytes); }
        catch (Exception e) { Debug.LogError($"Asset {projectPath} could not be read as {type.Name}: {e.Message}"); return null; }
        if (asset != null && !type.IsInstanceOfType(asset)) asset = null;
        if (asset != null) lock (s_cache) s_cache[(projectPath, type)] = asset;
        return asset;
    }

    public static T? Load<T>(string projectPath) where T : class => Load(projectPath, typeof(T)) as T;

    /// <summary>Drops a cached asset so the next load reads it again.</summary>
    public static void Release(string projectPath)
    {
        lock (s_cache)
            foreach (var k in s_cache.Keys.Where(k => k.Item1 == projectPath).ToList()) s_cache.Remove(k);
    }

    /// <summary>Project paths of every shipped asset under a folder (recursively).</summary>
    public static IEnumerable<string> List(string projectFolder)
    {
        var dir = ResolveFile(projectFolder.TrimEnd('/'));
        if (dir == null || !Directory.Exists(dir)) yield break;
        var root = Path.GetFullPath(Root);
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
            yield return Path.GetRelativePath(root, f).Replace('\\', '/');
    }

    internal static void ClearCache() { lock (s_cache) s_cache.Clear(); }
}
