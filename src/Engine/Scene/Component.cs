using System.Diagnostics.CodeAnalysis;
namespace Tallyburst.Engine;

/// <summary>
/// A component on a scene object. Override the hooks it needs: Awake on creation, OnEnable, Start before the first
/// Update, Update, LateUpdate, OnDisable, OnDestroy, plus OnApplicationQuit and OnApplicationPause.
/// Only types that override Update or LateUpdate cost anything per frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool m_Enabled = true;

    /// <summary>What the draw order does with this component, known from its type once.</summary>
    [Flags]
    internal enum DrawRoles : byte { None = 0, Canvas = 1, Group = 2, Graphic = 4, Clipper = 8 }

    internal readonly DrawRoles DrawRole;

    protected Component()
    {
        DrawRole = (this is Canvas ? DrawRoles.Canvas : 0) | (this is CanvasGroup ? DrawRoles.Group : 0) |
                   (this is Graphic ? DrawRoles.Graphic : 0) | (this is IClipper ? DrawRoles.Clipper : 0);
    }

    // Set by GameObject when the component is attached; never null afterwards.
    public GameObject GameObject { get; internal set; } = null!;

    public RectTransform Transform => GameObject.Transform;

    public override string Name { get => GameObject?.Name ?? ""; set { if (GameObject != null) GameObject.Name = value; } }

    public string Tag => GameObject.Tag;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }

    /// <summary>Enabled flag of the component itself; hooks run only when enabled and its object is active.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            if (DrawRole != DrawRoles.None) UIOrder.MarkChanged();
            GameObject?.Scene?.RefreshEnabledState(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_Enabled && GameObject != null && GameObject.ActiveInHierarchy && !IsDestroyed;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnApplicationPause(bool paused) { }

    /// <summary>Called on a copy made by Instantiate after its fields were copied and remapped, before Awake.</summary>
    protected virtual void OnCloned(Component source) { }

    /// <summary>Called when the rect transform's size changed (layouts and graphics rebuild on it).</summary>
    protected virtual void OnRectTransformDimensionsChange() { }

    /// <summary>Called when the parent of this object (or of an ancestor) changed.</summary>
    protected virtual void OnTransformParentChanged() { }


    // The engine calls the hooks through these; subclasses override the protected hooks.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();
    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeOnCloned(Component source) => OnCloned(source);
    internal void InvokeOnRectTransformDimensionsChange() => OnRectTransformDimensionsChange();
    internal void InvokeOnTransformParentChanged() => OnTransformParentChanged();

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
}

/// <summary>Which hooks a component type overrides, found once per type so idle components cost nothing per frame.</summary>
internal static class HookTable
{
    private static readonly Dictionary<Type, (bool update, bool late)> s_cache = new();

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.OwnTypesKept)]
    public static (bool update, bool late) For(Type t)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(t, out var v)) return v;
            const System.Reflection.BindingFlags F = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            bool update = t.GetMethod("Update", F, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            bool late = t.GetMethod("LateUpdate", F, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            v = (update, late);
            s_cache[t] = v;
            return v;
        }
    }
}
