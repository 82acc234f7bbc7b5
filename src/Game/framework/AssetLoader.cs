using R3;

namespace Tallyburst;

/// <summary>Asset loads by project path. So far only the start-up preload of the common atlases.</summary>
public static class AssetLoader
{
    /// <summary>The sprite atlases every screen uses (filled in with the art).</summary>
    public static readonly string[] CommonSprites = Array.Empty<string>();

    /// <summary>Preloads the atlases and then runs the completion, always on a later frame (nothing to load until the art lands).</summary>
    public static void PreloadSpriteAtlas(Action completion, string[] atlases)
    {
        Observable.NextFrame().Subscribe(completion, static (_, c) => c());
    }
}

/// <summary>Object pools keyed by asset path; filled at start-up from the launch table (comes with the pools).</summary>
public sealed class PoolManager : MonoSingleton<PoolManager>
{
    public void InitPool() { }
}

/// <summary>Localised texts (comes with the localisation table).</summary>
public static class I18N
{
    public static void Init() { }
}
