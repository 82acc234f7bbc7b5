namespace Tallyburst.Engine;

/// <summary>
/// One load of an asset: the asset (null on failure), an error text (empty on success) and a completion event that
/// hands the request to every handler registered on it. An asynchronous load completes on a later frame, so a
/// handler registered right after starting it is never missed; one registered after completion runs at once.
/// </summary>
public class AssetRequest
{
    private Action<AssetRequest>? m_Completed;

    internal AssetRequest(string path, Type assetType)
    {
        Path = path;
        AssetType = assetType;
    }

    public string Path { get; }

    public Type AssetType { get; }

    public object? Asset { get; private set; }

    /// <summary>Empty on success; otherwise why the asset could not be had.</summary>
    public string Error { get; private set; } = "";

    public bool IsDone { get; private set; }

    public bool Succeeded => IsDone && Error.Length == 0;

    public float Progress => IsDone ? 1f : 0f;

    /// <summary>Released with <see cref="AssetDatabase.Release(AssetRequest)"/>.</summary>
    public bool IsReleased { get; internal set; }

    internal int StartFrame { get; init; }
    /// <summary>An operation with nothing to load (the asset layer's start): it only completes.</summary>
    internal bool LoadsNothing { get; init; }
    internal Task<(byte[]? bytes, string error)>? Read { get; init; }

    public event Action<AssetRequest> Completed
    {
        add
        {
            if (value == null) return;
            if (IsDone) Invoke(value);
            else m_Completed += value;
        }
        remove => m_Completed -= value;
    }

    internal void Complete(object? asset, string error)
    {
        if (IsDone) return;
        Asset = asset;
        Error = LoadsNothing || asset != null ? "" : error.Length == 0 ? $"Asset {Path} could not be loaded" : error;
        IsDone = true;
        var handlers = m_Completed;
        m_Completed = null;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList()) Invoke((Action<AssetRequest>)d);
    }

    private void Invoke(Action<AssetRequest> handler)
    {
        try { handler(this); }
        catch (Exception e) { Debug.LogError($"A completion handler of asset {Path} failed: {e}"); }
    }

    public override string ToString() => $"{Path} as {AssetType.Name}: " + (!IsDone ? "loading" : Error.Length == 0 ? "done" : Error);
}

/// <summary>A load typed as <typeparamref name="T"/>.</summary>
public sealed class AssetRequest<T> : AssetRequest where T : class
{
    internal AssetRequest(string path) : base(path, typeof(T)) { }

    public new T? Asset => base.Asset as T;
}
