/*
 * Keeps one node's components and answers lookups over them and over the tree, whose parent and
 * child links live in the RectTransform. The constructor attaches that transform and then
 * registers the node as a root; later components pass through AttachComponent and then
 * Scene.OnComponentAdded, which runs their hooks. SetActive changes the node's own flag and calls
 * the scene only when the effective state changed. Lookups skip destroyed components, and the
 * downward ones drop a whole branch at the first inactive node unless told otherwise.
 */
using System.Diagnostics.CodeAnalysis;
namespace Tallyburst.Engine;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a rect transform and components.
/// `new GameObject(name)` creates a root in the current scene; <see cref="CreateTemplate"/> creates one outside any
/// scene (a template that is only copied from, whose hooks never run).
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// In attach order, which decides the match a lookup returns; the RectTransform is at index 0
    /// because the constructor attaches it first.
    /// </summary>
    private readonly List<Component> m_Components = new(4);
    private bool m_ActiveSelf = true;

    public GameObject(string name = "GameObject") : this(name, Scene.Current) { }

    private GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new RectTransform();
        AttachComponent(Transform);
        Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>A node outside the scene: a template whose hooks never run until it is copied into the scene.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null);

    public RectTransform Transform { get; }

    /// <summary>The scene this object is in, or null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    /// <summary>Kept across scene loads (set on roots by DontDestroyOnLoad).</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>Active itself, all ancestors active, and in a scene.</summary>
    public bool ActiveInHierarchy
    {
        // Worked out on each read by climbing to the root, so the cost grows with depth. With an
        // active root, an inactive panel and an active button under it, the button has ActiveSelf
        // true but gives false here.
        get
        {
            if (Scene is null || IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.m_ActiveSelf) return false;
            return true;
        }
    }

    /// <summary>
    /// A live view, not a snapshot; Scene copies it before running hooks, which may add or remove
    /// components.
    /// </summary>
    public IReadOnlyList<Component> Components => m_Components;

    internal List<Component> ComponentList => m_Components;

    /// <summary>
    /// Instantiate in EngineObject uses this index to pick the matching component in the copy, so a
    /// copy must keep the same component order.
    /// </summary>
    internal int IndexOfComponent(Component c) => m_Components.IndexOf(c);

    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value) return;
        // Read before the flag changes, to compare with the state after it. Under an inactive
        // parent both are false, so no hooks run.
        bool wasActive = ActiveInHierarchy;
        m_ActiveSelf = value;
        UIOrder.MarkChanged();
        if (Scene != null && wasActive != ActiveInHierarchy) Scene.OnActivationChanged(this, !wasActive);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component instance (created by the caller or the layout loader).</summary>
    public Component AddComponent(Component component)
    {
        if (component is RectTransform) throw new InvalidOperationException("An object has exactly one RectTransform.");
        // The owner is set before the scene runs any hook. On an active object, Awake, and
        // OnEnable if enabled, have run when this method returns, so values the caller sets
        // afterwards come too late for them; Start waits for RunStarts.
        AttachComponent(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = NativeBuild.OwnTypesKept)]
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a component type", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Links the two sides and runs no hooks. Draw order is marked as changed only for a component
    /// with a draw role.
    /// </summary>
    internal void AttachComponent(Component component)
    {
        component.GameObject = this;
        m_Components.Add(component);
        if (component.DrawRole != Component.DrawRoles.None) UIOrder.MarkChanged();
    }

    internal void DetachComponent(Component component)
    {
        if (m_Components.Remove(component) && component.DrawRole != Component.DrawRoles.None) UIOrder.MarkChanged();
    }

    /// <summary>
    /// T may be an interface. The explicit IsDestroyed test is needed because a pattern match
    /// ignores EngineObject's null semantics, and a torn-down object keeps its destroyed components
    /// in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_Components.Count; i++)
            if (m_Components[i] is T t && !m_Components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < m_Components.Count; i++)
            if (type.IsInstanceOfType(m_Components[i]) && !m_Components[i].IsDestroyed) return m_Components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        // On an unconstrained class type this is a plain reference test, which is enough because
        // GetComponent has already skipped destroyed components.
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list; CollectInChildren relies on that to gather a whole
    /// subtree.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < m_Components.Count; i++)
            if (m_Components[i] is T t && !m_Components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first from this object; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // This entry test covers the ancestors, so the recursion need only check each node's own
        // flag. A template never counts as active in the hierarchy, so it is exempt.
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.m_ActiveSelf) return null;
        var c = go.GetComponent<T>();
        // Depth-first: a match deep under the first child wins over one directly on the second
        // child.
        if (c != null) return c;
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var r = FindInChildren<T>(children[i].GameObject, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && Scene != null && !ActiveInHierarchy) return;
        CollectInChildren(this, results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    private static void CollectInChildren<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.m_ActiveSelf) return;
        go.GetComponents(results);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectInChildren(children[i].GameObject, results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // An inactive node is passed over, not a stop: from an inactive button under an active
            // panel, the panel is still searched.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && Scene != null) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Walks the subtree depth-first, this object first.</summary>
    public void Walk(Action<GameObject> visit)
    {
        // Inactive nodes are visited too. Children are read live by index, so a visit that removes
        // or reorders siblings changes which nodes are reached.
        visit(this);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.Walk(visit);
    }

    public override string ToString() => $"GameObject {Name}";
}
