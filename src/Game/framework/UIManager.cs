using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Base of every window. For now a window is an object under the window canvas; the lifecycle grows with the
/// window system.
/// </summary>
public abstract class UIWindowBase : Component
{
    public object[] OpenArgs { get; private set; } = Array.Empty<object>();

    internal void Open(object[] args)
    {
        OpenArgs = args;
        try { OnOpen(args); }
        catch (Exception e) { LogManager.LogError(GetType().FullName, " OnOpen failed: ", e); }
    }

    public void Refresh(params object[] args)
    {
        try { OnRefresh(args); }
        catch (Exception e) { LogManager.LogError(GetType().FullName, " OnRefresh failed: ", e); }
    }

    protected virtual void OnOpen(object[] args) { }
    protected virtual void OnRefresh(object[] args) { }

    /// <summary>A full-window rectangle of one colour behind the window's contents.</summary>
    protected void AddBackground(Color color)
    {
        var bg = new GameObject("Background");
        bg.Transform.SetParent(Transform);
        bg.Transform.StretchToParent();
        bg.AddComponent<ColorRect>().Color = color;
    }
}

/// <summary>Opens windows by class on one window canvas (a minimal form of the window manager).</summary>
public sealed class UIManager : MonoSingleton<UIManager>
{
    private RectTransform? m_Root;
    private readonly Dictionary<string, UIWindowBase> m_Windows = new();

    public override void Init() => EnsureRoot();

    private RectTransform EnsureRoot()
    {
        if (m_Root != null && !m_Root.IsDestroyed) return m_Root;
        var go = new GameObject("UIRoot");
        if (!MonoSingletonCreator.IsUnitTestMode) DontDestroyOnLoad(go);
        go.AddComponent<Canvas>().SortingLayerName = "Normal";
        go.AddComponent<CanvasScaler>();
        m_Root = go.Transform;
        return m_Root;
    }

    /// <summary>The window of class T, created on first use and opened.</summary>
    public T OpenUIWindow<T>(Action<T>? callback, bool playAnim, params object[] args) where T : UIWindowBase, new()
    {
        string key = typeof(T).FullName!;
        if (!m_Windows.TryGetValue(key, out var w) || w.IsDestroyed)
        {
            var go = new GameObject(typeof(T).Name);
            go.Transform.SetParent(EnsureRoot());
            go.Transform.StretchToParent();
            w = go.AddComponent<T>();
            m_Windows[key] = w;
        }
        w.GameObject.SetActive(true);
        w.Open(args);
        callback?.Invoke((T)w);
        return (T)w;
    }

    public T? GetOpened<T>() where T : UIWindowBase =>
        m_Windows.TryGetValue(typeof(T).FullName!, out var w) && !w.IsDestroyed && w.GameObject.ActiveInHierarchy ? (T)w : null;
}
