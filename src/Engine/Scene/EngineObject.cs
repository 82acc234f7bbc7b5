namespace Tallyburst.Engine;

/// <summary>
/// Base of everything that lives in the scene. A destroyed object compares equal to null and is false as a bool,
/// so callers holding a stale reference see it as absent.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject() => InstanceId = Interlocked.Increment(ref s_nextInstanceId);

    public int InstanceId { get; }

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed
    {
        get => m_Destroyed;
        internal set { if (value && !m_Destroyed) UIOrder.MarkChanged(); m_Destroyed = value; }
    }

    private bool m_Destroyed;

    /// <summary>True while a deferred destroy is pending for this frame.</summary>
    internal bool DestroyPending { get; set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = !IsAlive(a), bNull = !IsAlive(b);
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : (obj is null && IsDestroyed);

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys an object or component at the end of the current frame (or after a delay in game seconds).</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f) => Scene.Current.Destroy(obj, delaySeconds);

    /// <summary>Destroys at once: hooks run now and the object is gone when this returns.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Scene.Current.DestroyImmediate(obj);

    /// <summary>Marks a root object to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        GameObject? go = obj switch { GameObject g => g, Component c => c.GameObject, _ => null };
        if (!IsAlive(go)) return;
        go!.Transform.Root.GameObject.SurvivesSceneLoad = true;
    }

    /// <summary>Copies a template subtree synchronously; the copy is named with the "(Clone)" suffix.</summary>
    public static GameObject Instantiate(GameObject template, RectTransform? parent = null, bool worldPositionStays = false) =>
        Cloner.Instantiate(template, parent, worldPositionStays);

    public static T Instantiate<T>(T template, RectTransform? parent = null) where T : Component
    {
        var go = Cloner.Instantiate(template.GameObject, parent, false);
        return (T)go.Components[template.GameObject.IndexOfComponent(template)];
    }

    /// <summary>The first active and enabled component of a type in the scene, or null.</summary>
    public static T? FindObjectOfType<T>() where T : Component => Scene.Current.FindObjectOfType<T>();
}
