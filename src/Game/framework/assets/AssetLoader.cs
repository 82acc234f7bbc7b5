using System.Collections;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Loads by project path over the asset database: typed synchronous and asynchronous loads, release of a request,
/// the start-up preload of the common atlases and sprite lookup by name (the given atlas first, then the common ones).
/// </summary>
public static class AssetLoader
{
    public const string ATLAS_FOLDER = "Assets/Game/GameRes/Atlas/";
    public const string ATLAS_EXTENSION = ".spriteatlas";

    /// <summary>The four common atlases, in the order every sprite search walks them.</summary>
    public static readonly string[] CommonSprites = { Res.ATLAS_TROPHY, Res.ATLAS_COMMON, Res.ATLAS_OTHERS, Res.ATLAS_PASS };

    static AssetLoader()
    {
        // Untyped loads (the batch loader's) say what a layout or an atlas is by its extension.
        AssetDatabase.RegisterExtension(".prefab", typeof(GameObject));
        AssetDatabase.RegisterExtension(ATLAS_EXTENSION, typeof(SpriteAtlas));
    }

    /// <summary>"Assets/Game/GameRes/Atlas/" + name + ".spriteatlas".</summary>
    public static string AtlasPath(string atlasName) => ATLAS_FOLDER + atlasName + ATLAS_EXTENSION;

    /// <summary>A synchronous load whose request the caller gives back with <see cref="UnloadAsset"/>.</summary>
    public static AssetRequest LoadAsset(string path, Type type) => AssetDatabase.LoadRequest(path, type);

    /// <summary>A synchronous load as <typeparamref name="T"/>: null when the asset is missing or of another type.</summary>
    public static T? LoadAsset<T>(string path) where T : class =>
        string.IsNullOrEmpty(path) ? null : AssetDatabase.Load(path, typeof(T)) as T;

    /// <summary>
    /// An asynchronous load: the callback runs on a later frame with the asset, or null when it is missing or of
    /// another type.
    /// </summary>
    public static AssetRequest LoadAssetAsync<T>(string path, Action<T?>? callback) where T : class
    {
        var request = AssetDatabase.LoadAsync(path, typeof(T));
        if (callback != null) request.Completed += r => callback(r.Asset as T);
        return request;
    }

    public static void UnloadAsset(AssetRequest? request) => AssetDatabase.Release(request);

    /// <summary>
    /// Loads the listed atlases into <see cref="ResPool"/> and calls back once every one is there (a failed one is
    /// stored as null and counts as there). A list that is all cached already calls back before this returns.
    /// </summary>
    public static void PreloadSpriteAtlas(Action? completion, string[] atlases)
    {
        int loaded = 0;
        int total = atlases.Length;
        bool calledBack = false;

        void CountOne()
        {
            loaded++;
            if (loaded < total || calledBack) return;
            calledBack = true;
            completion?.Invoke();
        }

        if (total == 0) { calledBack = true; completion?.Invoke(); return; }
        foreach (var path in atlases)
        {
            if (ResPool.Peek(path) is SpriteAtlas) { CountOne(); continue; }
            string p = path;
            LoadAssetAsync<SpriteAtlas>(p, atlas =>
            {
                ResPool.Push(p, atlas);
                CountOne();
            });
        }
    }

    /// <summary>A sprite by name ("(Clone)" and ".png" are dropped): the given atlas first, then the common atlases.</summary>
    public static Sprite? LoadSprite(string? spriteName, string? atlasPath = null)
    {
        if (spriteName == null) return null;
        return LoadLightModeSprite(spriteName.Replace("(Clone)", "", StringComparison.Ordinal), atlasPath);
    }

    /// <summary>As <see cref="LoadSprite"/> for a name that carries no "(Clone)".</summary>
    public static Sprite? LoadLightModeSprite(string? spriteName, string? atlasPath = null)
    {
        if (spriteName == null) return null;
        // Replace hands back the same string when there is nothing to drop, so a plain name costs nothing.
        string name = spriteName.Replace(".png", "", StringComparison.Ordinal);
        if (!string.IsNullOrEmpty(atlasPath) && GetOrLoadAtlas(atlasPath)?.GetSprite(name) is { } own) return own;
        foreach (var common in CommonSprites)
            if (GetOrLoadAtlas(common)?.GetSprite(name) is { } found) return found;
        return null;
    }

    /// <summary>The cached atlas of a path, else loaded now and cached (a failed load is cached as null and tried again next time).</summary>
    private static SpriteAtlas? GetOrLoadAtlas(string path)
    {
        if (ResPool.Peek(path) is SpriteAtlas cached) return cached;
        var atlas = LoadAsset<SpriteAtlas>(path);
        ResPool.Push(path, atlas);
        return atlas;
    }
}

/// <summary>The loaded sprite atlases by asset path. Entries live for the whole run; a failed load is kept as null.</summary>
public static class ResPool
{
    private static readonly Dictionary<string, object?> mResDict = new(StringComparer.Ordinal);

    public static void Push(string path, object? asset) => mResDict[path] = asset;

    /// <summary>The cached object of a path as a <typeparamref name="T"/>; null (with a warning when the path was never loaded) otherwise.</summary>
    public static T? Get<T>(string path) where T : class
    {
        if (!mResDict.TryGetValue(path, out var asset))
        {
            LogManager.LogWarning("当前资源(路径:", path, ") 没有在资源字典中加载...");
            return null;
        }
        return asset as T;
    }

    /// <summary>Has the path an entry (possibly null)?</summary>
    public static bool Contains(string path) => mResDict.ContainsKey(path);

    /// <summary>The entry without the warning (the loaders' own look-ups).</summary>
    internal static object? Peek(string path) => mResDict.TryGetValue(path, out var asset) ? asset : null;

    public static void OnOneAssetLoadComplete(string path, object? asset) => Push(path, asset);

    /// <summary>Nothing to prepare: calls back at once.</summary>
    public static void LoadAsync(Action? callback) => callback?.Invoke();

    /// <summary>Each test is a new run.</summary>
    internal static void ResetForTests() => mResDict.Clear();

    static ResPool() => EngineLoop.Reset += static () => mResDict.Clear();
}

/// <summary>
/// Answers late requests for an atlas by name ("Assets/Game/GameRes/Atlas/NAME.spriteatlas"): at once when it is
/// cached, otherwise after one load shared by every request made while it runs.
/// </summary>
public sealed class AtlasLoader : Component
{
    // Every waiting caller gets the atlas, not only the first; a failed path is forgotten so a later request tries again.
    private readonly Dictionary<string, List<Action<SpriteAtlas?>>> mLoadingResName = new(4, StringComparer.Ordinal);

    /// <summary>The enabled loader, which takes the requests.</summary>
    public static AtlasLoader? Current { get; private set; }

    static AtlasLoader() => EngineLoop.Reset += static () => Current = null;

    /// <summary>Puts the loader on its own object that survives scene loads (start-up does this once).</summary>
    public static AtlasLoader PlaceInScene()
    {
        if (Current != null) return Current;
        var go = new GameObject(nameof(AtlasLoader));
        DontDestroyOnLoad(go);
        return go.AddComponent<AtlasLoader>();
    }

    /// <summary>Atlas paths whose load is under way.</summary>
    public int LoadingCount => mLoadingResName.Count;

    protected override void OnEnable() => Current = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>Calls back with the atlas of that name; null when it could not be loaded.</summary>
    public void RequestAtlas(string atlasName, Action<SpriteAtlas?> callback)
    {
        string path = AssetLoader.AtlasPath(atlasName);
        LogManager.Log("图集LateBinding : ", path);
        if (ResPool.Peek(path) is SpriteAtlas cached) { callback(cached); return; }
        if (mLoadingResName.TryGetValue(path, out var waiting)) { waiting.Add(callback); return; }

        mLoadingResName[path] = new List<Action<SpriteAtlas?>>(2) { callback };
        var request = AssetDatabase.LoadAsync(path, typeof(object));
        request.Completed += r => OnLoaded(path, r);
    }

    private void OnLoaded(string path, AssetRequest request)
    {
        mLoadingResName.Remove(path, out var callbacks);
        var atlas = request.Asset as SpriteAtlas;
        if (request.Error.Length > 0) LogManager.LogError(request.Error);
        else ResPool.Push(path, atlas);
        AssetDatabase.Release(request);
        if (callbacks == null) return;
        // A failed load answers null, so no caller waits for ever.
        foreach (var cb in callbacks)
        {
            try { cb(atlas); }
            catch (Exception e) { LogManager.LogError("atlas callback of ", path, " failed: ", e.Message); }
        }
    }
}

/// <summary>
/// Loads a list of paths asynchronously (each as what its extension says) with per-asset, progress and completion
/// callbacks. The callbacks may be set after <see cref="LoadAsync"/>: nothing completes before the next frame.
/// </summary>
public sealed class BatchAssetLoader
{
    private Action<string, object?>? onAssetLoadComplete;
    private Action? onLoadCompleted;
    private Action<float>? onProgress;

    /// <summary>Starts every load in list order; an empty list starts nothing and never calls back.</summary>
    public BatchAssetLoader LoadAsync(IReadOnlyList<string> paths)
    {
        int total = paths.Count;
        int completed = 0;
        for (int i = 0; i < total; i++)
        {
            string path = paths[i];
            AssetLoader.LoadAssetAsync<object>(path, asset =>
            {
                completed++;
                onProgress?.Invoke(completed / (float)total);
                onAssetLoadComplete?.Invoke(path, asset);
                if (completed == total) onLoadCompleted?.Invoke();
            });
        }
        return this;
    }

    public BatchAssetLoader SetOnProgress(Action<float>? callback) { onProgress = callback; return this; }

    public BatchAssetLoader SetOnComplete(Action? callback) { onLoadCompleted = callback; return this; }

    public BatchAssetLoader SetAssetLoadComplete(Action<string, object?>? callback) { onAssetLoadComplete = callback; return this; }
}

/// <summary>Starts the asset layer; nothing is loaded before its completion.</summary>
public sealed class ResManager : Singleton<ResManager>
{
    private ResManager() { }

    /// <summary>Waits for the asset database's start-up operation, then calls back.</summary>
    public IEnumerator InitAssets(Action? completion)
    {
        yield return AssetDatabase.InitializeAsync();
        completion?.Invoke();
    }
}
