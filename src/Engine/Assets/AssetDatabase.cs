namespace Tallyburst.Engine;

/// <summary>
/// Assets by project path ("Assets/Game/GameRes/..."), shipped beside the executable. Each kind of asset has a
/// decoder registered by type; a load reads the file and hands the bytes to the decoder of the requested type.
/// A missing or unreadable asset is logged with its path and yields null.
/// </summary>
public static partial class AssetDatabase
{
    /// <summary>Turns a file's bytes into an asset. The path is the project path (for messages and relative lookups).</summary>
    public delegate object? Decoder(string path, byte[] bytes);

    private static readonly Dictionary<Type, Decoder> s_decoders = new();
    private static readonly Dictionary<(string, Type), object?> s_cache = new();

    static AssetDatabase()
    {
        RegisterDecoder(typeof(byte[]), static (_, b) => b);
        RegisterDecoder(typeof(string), static (_, b) => System.Text.Encoding.UTF8.GetString(b).TrimStart('\uFEFF'));
        RegisterDecoder(typeof(AudioClip), static (p, b) => AudioClip.Decode(p, b));
        foreach (var ext in new[] { ".wav", ".ogg", ".mp3", ".qoa" }) RegisterExtension(ext, typeof(AudioClip));
        foreach (var ext in new[] { ".txt", ".json" }) RegisterExtension(ext, typeof(string));
        RegisterExtension(".bytes", typeof(byte[]));
        EngineLoop.Reset += OnEngineReset;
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

    private static readonly Dictionary<string, Type> s_extensionTypes = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>What an untyped load (as <see cref="object"/>) of a file with this extension (".wav") loads it as.</summary>
    public static void RegisterExtension(string extension, Type type)
    {
        lock (s_extensionTypes) s_extensionTypes[extension] = type;
    }

    /// <summary>The type a load really decodes: the requested one, or for <see cref="object"/> the extension's (raw bytes if none).</summary>
    public static Type ResolveAssetType(string projectPath, Type requested)
    {
        if (requested != typeof(object)) return requested;
        lock (s_extensionTypes)
            return s_extensionTypes.TryGetValue(Path.GetExtension(projectPath), out var t) ? t : typeof(byte[]);
    }

    /// <summary>The file a project path maps to, or null when the path is not a plain relative path.</summary>
    public static string? ResolveFile(string projectPath)
    {
        if (string.IsNullOrWhiteSpace(projectPath)) return null;
        var norm = projectPath.Replace('\\', '/');
        if (norm.StartsWith('/') || norm.Contains("../", StringComparison.Ordinal) || norm.Contains(":", StringComparison.Ordinal)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, norm));
        var root = Path.GetFullPath(Root);
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    public static bool Exists(string projectPath) => ResolveFile(projectPath) is { } f && File.Exists(f);

    /// <summary>The raw bytes of an asset, or null (logged) when it is missing or unreadable.</summary>
    public static byte[]? ReadBytes(string projectPath) => ReadBytes(projectPath, out _);

    private static byte[]? ReadBytes(string projectPath, out string error)
    {
        var bytes = ReadFileQuietly(projectPath, out error);
        if (bytes == null) Debug.LogWarning(error);
        return bytes;
    }

    // Safe off the main thread: nothing is logged here.
    private static byte[]? ReadFileQuietly(string projectPath, out string error)
    {
        error = "";
        var file = ResolveFile(projectPath);
        if (file == null) { error = $"Bad asset path '{projectPath}'"; return null; }
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { error = $"Asset not found: {projectPath}"; }
        catch (Exception e) { error = $"Asset unreadable: {projectPath}: {e.Message}"; }
        return null;
    }

    /// <summary>
    /// Loads an asset as <paramref name="type"/> synchronously; cached by (path, type). Null when missing or
    /// undecodable. As <see cref="object"/>, the file's extension says what it is.
    /// </summary>
    public static object? Load(string projectPath, Type type) => LoadCore(projectPath, ResolveAssetType(projectPath, type), null, out _);

    public static T? Load<T>(string projectPath) where T : class => Load(projectPath, typeof(T)) as T;

    /// <summary>
    /// Loads, decodes and caches; <paramref name="bytes"/> are the file's contents when they were read already
    /// (null: read them here). On failure the result is null and <paramref name="error"/> says why (also logged).
    /// </summary>
    private static object? LoadCore(string projectPath, Type type, byte[]? bytes, out string error)
    {
        error = "";
        AwaitPreload((projectPath, type));
        lock (s_cache)
            if (s_cache.TryGetValue((projectPath, type), out var cached) && cached != null) return cached;
        Decoder? dec;
        lock (s_decoders) s_decoders.TryGetValue(type, out dec);
        if (dec == null)
        {
            error = $"No decoder for {type.Name} (asset {projectPath})";
            Debug.LogError(error);
            return null;
        }
        bytes ??= ReadBytes(projectPath, out error);
        if (bytes == null) return null;
        object? asset;
        try { asset = dec(projectPath, bytes); }
        catch (Exception e)
        {
            error = $"Asset {projectPath} could not be read as {type.Name}: {e.Message}";
            Debug.LogError(error);
            return null;
        }
        if (asset == null || !type.IsInstanceOfType(asset))
        {
            error = $"Asset {projectPath} is not a {type.Name}";
            Debug.LogWarning(error);
            return null;
        }
        lock (s_cache) s_cache[(projectPath, type)] = asset;
        return asset;
    }

    /// <summary>Drops a cached asset so the next load reads it again.</summary>
    public static void Release(string projectPath)
    {
        lock (s_cache)
            foreach (var k in s_cache.Keys.Where(k => k.Item1 == projectPath).ToList()) s_cache.Remove(k);
    }

    /// <summary>Project paths of every shipped asset under a folder (recursively), optionally only those ending in <paramref name="extension"/>.</summary>
    public static IEnumerable<string> List(string projectFolder, string? extension = null)
    {
        var dir = ResolveFile(projectFolder.TrimEnd('/'));
        if (dir == null || !Directory.Exists(dir)) yield break;
        var root = Path.GetFullPath(Root);
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).OrderBy(f => f, StringComparer.Ordinal))
        {
            if (extension != null && !f.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) continue;
            yield return Path.GetRelativePath(root, f).Replace('\\', '/');
        }
    }

    internal static void ClearCache()
    {
        ForgetPreloads();
        lock (s_cache) s_cache.Clear();
    }
}
