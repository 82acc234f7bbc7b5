/*
 * Runs component hooks over the tree of roots and owns the lists that schedule them. A component
 * that becomes active is awoken once, which enters it in the update lists its type needs, then
 * enabled, which queues it for Start. Updates skip components that have not started, so RunStarts
 * has to come first in a frame. Destroy only queues an object, and ProcessDestroys later tears it
 * down through DestroyImmediate. Exceptions from hooks are caught and logged, so one failing
 * component does not stop the others.
 */
namespace Tallyburst.Engine;

/// <summary>
/// The running scene: its root objects and the component hooks. The host calls the phases each frame in order:
/// <see cref="RunStarts"/>, <see cref="RunUpdates"/>, <see cref="RunLateUpdates"/>, <see cref="ProcessDestroys"/>.
/// </summary>
public sealed class Scene
{
    private static Scene? s_current;

    /// <summary>The scene new objects go into. A host creates one; code outside a host gets a fresh one on first use.</summary>
    public static Scene Current
    {
        get => s_current ??= new Scene("Main");
        internal set => s_current = value;
    }

    public Scene(string name) => Name = name;

    public string Name { get; }

    private readonly List<GameObject> m_Roots = new();
    private readonly List<Component> m_StartQueue = new();
    private readonly List<Component> m_Updatables = new();
    private readonly List<Component> m_LateUpdatables = new();
    private readonly List<EngineObject> m_PendingDestroy = new();
    /// <summary>
    /// The second value is an absolute time on the Time.Seconds clock, not the remaining delay.
    /// </summary>
    private readonly List<(EngineObject obj, double at)> m_DelayedDestroy = new();
    /// <summary>
    /// Shared by the start, update and late update phases, so these must not be called from inside
    /// one another's hooks. Slots are nulled as they are read, so the array does not keep
    /// components alive.
    /// </summary>
    private Component[] m_Scratch = new Component[64];
    /// <summary>
    /// Destroying only sets these flags; each phase drops the destroyed components from its own
    /// list when it next runs, which saves a list search per destroy.
    /// </summary>
    private bool m_UpdatablesDirty, m_LateDirty;

    public IReadOnlyList<GameObject> Roots => m_Roots;

    /// <summary>Makes this the current scene (hosts and tests).</summary>
    public void MakeCurrent() => s_current = this;

    internal void AddRoot(GameObject go)
    {
        if (!m_Roots.Contains(go)) { m_Roots.Add(go); UIOrder.MarkChanged(); }
    }

    internal void RemoveRoot(GameObject go)
    {
        if (m_Roots.Remove(go)) UIOrder.MarkChanged();
    }

    internal int RootIndexOf(GameObject go) => m_Roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        // The index counts positions after the removal: with A, B, C, moving A to 2 leaves B, C
        // and then gives B, C, A. Clamping turns int.MaxValue into the last place.
        m_Roots.Remove(go);
        m_Roots.Insert(Math.Clamp(index, 0, m_Roots.Count), go);
        UIOrder.MarkChanged();
    }

    /// <summary>Finds a root by name.</summary>
    public GameObject? FindRoot(string name)
    {
        foreach (var r in m_Roots) if (r.Name == name && !r.IsDestroyed) return r;
        return null;
    }

    /// <summary>Finds a node by a path from the scene root, "Root/Child/Grandchild".</summary>
    public GameObject? FindByPath(string path)
    {
        // At most two pieces: "HUD/Panel/Title" gives "HUD" for the root and "Panel/Title" for
        // Find below it.
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var r in m_Roots)
        {
            if (r.Name != parts[0] || r.IsDestroyed) continue;
            if (parts.Length == 1) return r;
            var t = r.Transform.Find(parts[1]);
            // Roots may share a name, so a miss here goes on to the next root with that name.
            if (t != null) return t.GameObject;
        }
        return null;
    }

    public T? FindObjectOfType<T>() where T : Component
    {
        foreach (var r in m_Roots)
        {
            if (!r.ActiveSelf || r.IsDestroyed) continue;
            var c = r.GetComponentInChildren<T>(false);
            if (c != null && c.Enabled) return c;
        }
        return null;
    }

    // ---- lifecycle ----

    internal void OnComponentAdded(Component c)
    {
        // Nothing is lost for an inactive object: ApplyActivation awakens the component when the
        // object is switched on.
        if (!c.GameObject.ActiveInHierarchy) return;
        Awaken(c);
        // Tested after Awaken because Awake may have disabled or destroyed the component.
        if (c.Enabled && !c.IsDestroyed) Enable(c);
    }

    /// <summary>
    /// For a node that was active before and after a move to a new parent. Components already
    /// awoken and enabled get no second call.
    /// </summary>
    internal void EnsureAwake(GameObject go) => ApplyActivation(go, true);

    // The object whose flag changed is walked even though it is now inactive itself (its components get OnDisable).
    internal void OnActivationChanged(GameObject go, bool nowActive) => ApplyActivation(go, nowActive, changedNode: true);

    private void ApplyActivation(GameObject go, bool nowActive, bool changedNode = true)
    {
        // The node whose flag changed is inactive itself when being switched off; below it, a node that is
        // inactive on its own was off already and stays so.
        if (!changedNode && !go.ActiveSelf) return;
        if (changedNode && nowActive && !go.ActiveSelf) return;
        // Iterate over a copy: hooks may add components or children.
        var comps = go.Components.ToArray();
        foreach (var c in comps)
        {
            // A hook of an earlier component in this copy may have destroyed this one.
            if (c.IsDestroyed) continue;
            if (nowActive)
            {
                Awaken(c);
                if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed) Enable(c);
            }
            else if (c.EnabledCalled) Disable(c);
        }
        // Copied after this node's own hooks, so children they added are included. Parents
        // therefore get their hooks before their children, both when switching on and off.
        var children = go.Transform.ChildList.ToArray();
        foreach (var ch in children) if (!ch.IsDestroyed) ApplyActivation(ch.GameObject, nowActive, changedNode: false);
    }

    internal void RefreshEnabledState(Component c)
    {
        // While the object is inactive a change of Enabled needs no hook, since ApplyActivation
        // reads Enabled when the object is switched on. EnabledCalled records which hook ran last,
        // so a repeated request does nothing.
        if (c.IsDestroyed || c.GameObject.Scene != this || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) { Awaken(c); if (!c.EnabledCalled) Enable(c); }
        else if (c.EnabledCalled) Disable(c);
    }

    private void Awaken(Component c)
    {
        if (c.Awoken) return;
        // Set before the hook so that activation triggered from within Awake cannot run it twice.
        // It also means a component enters the update lists once and stays there while disabled;
        // the phases filter it out.
        c.Awoken = true;
        var hooks = HookTable.For(c.GetType());
        if (hooks.update) m_Updatables.Add(c);
        if (hooks.late) m_LateUpdatables.Add(c);
        Guard(c, "Awake", static x => x.InvokeAwake());
    }

    private void Enable(Component c)
    {
        c.EnabledCalled = true;
        Guard(c, "OnEnable", static x => x.InvokeOnEnable());
        // Switching off and on again before RunStarts can queue a component twice; the Started
        // test there drops the second entry.
        if (!c.Started) m_StartQueue.Add(c);
    }

    private void Disable(Component c)
    {
        c.EnabledCalled = false;
        Guard(c, "OnDisable", static x => x.InvokeOnDisable());
    }

    /// <summary>
    /// A hook that throws is not retried, because the callers set their flags regardless: a
    /// component whose Awake failed still counts as awoken.
    /// </summary>
    private static void Guard(Component c, string hook, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Debug.LogError($"{c.GetType().Name}.{hook} on '{c.GameObject?.Name}' failed: {e}"); }
    }

    /// <summary>Start for every component that became active and enabled since the last frame.</summary>
    public void RunStarts()
    {
        // Starts may enable more components; run until the queue settles.
        for (int guard = 0; guard < 16 && m_StartQueue.Count > 0; guard++)
        {
            int n = CopyToScratch(m_StartQueue);
            // Emptied before the hooks run, so components they enable form the next round of the
            // same call. After 16 rounds the remainder waits for the next call.
            m_StartQueue.Clear();
            for (int i = 0; i < n; i++)
            {
                var c = m_Scratch[i];
                m_Scratch[i] = null!;
                // A component switched off since it was queued is dropped with Started still
                // false, so Enable queues it again later.
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Guard(c, "Start", static x => x.InvokeStart());
            }
        }
    }

    public void RunUpdates()
    {
        if (m_UpdatablesDirty) { m_Updatables.RemoveAll(static c => c.IsDestroyed); m_UpdatablesDirty = false; }
        // Works on a copy, so a component awoken by an Update joins no earlier than the next call.
        int n = CopyToScratch(m_Updatables);
        for (int i = 0; i < n; i++)
        {
            var c = m_Scratch[i];
            m_Scratch[i] = null!;
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.InvokeUpdate(); }
            catch (Exception e) { Debug.LogError($"{c.GetType().Name}.Update on '{c.GameObject?.Name}' failed: {e}"); }
        }
    }

    public void RunLateUpdates()
    {
        // The list has its own flag because the phases purge at different moments: a component
        // destroyed during RunUpdates is already dropped here.
        if (m_LateDirty) { m_LateUpdatables.RemoveAll(static c => c.IsDestroyed); m_LateDirty = false; }
        int n = CopyToScratch(m_LateUpdatables);
        for (int i = 0; i < n; i++)
        {
            var c = m_Scratch[i];
            m_Scratch[i] = null!;
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.InvokeLateUpdate(); }
            catch (Exception e) { Debug.LogError($"{c.GetType().Name}.LateUpdate on '{c.GameObject?.Name}' failed: {e}"); }
        }
    }

    private int CopyToScratch(List<Component> list)
    {
        int n = list.Count;
        // Growth at least doubles: 65 components in 64 slots give 128, while 300 give exactly 300.
        // Callers must use the returned count, since the array is usually longer than the list.
        if (m_Scratch.Length < n) m_Scratch = new Component[Math.Max(n, m_Scratch.Length * 2)];
        list.CopyTo(m_Scratch);
        return n;
    }

    // ---- destroy ----

    internal void Destroy(EngineObject? obj, float delaySeconds)
    {
        // A second request in the same frame stops here. A delayed request does not set
        // DestroyPending, so an immediate one can overtake it, and the delayed one is then ignored
        // as the object is no longer alive.
        if (!EngineObject.IsAlive(obj) || obj!.DestroyPending) return;
        if (obj is RectTransform) { Debug.LogError("A RectTransform cannot be destroyed on its own; destroy its object."); return; }
        if (delaySeconds > 0f) { m_DelayedDestroy.Add((obj, Time.Seconds + delaySeconds)); return; }
        obj.DestroyPending = true;
        m_PendingDestroy.Add(obj);
    }

    /// <summary>Runs the destroys requested during the frame (and delayed ones that came due).</summary>
    public void ProcessDestroys()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be checked. A delay of 2
        // requested at second 10 is stored as 12 and taken by the first call at or after 12.
        for (int i = m_DelayedDestroy.Count - 1; i >= 0; i--)
        {
            if (m_DelayedDestroy[i].at > Time.Seconds) continue;
            var o = m_DelayedDestroy[i].obj;
            m_DelayedDestroy.RemoveAt(i);
            Destroy(o, 0f);
        }
        // OnDestroy hooks may destroy more; keep going until nothing is pending.
        while (m_PendingDestroy.Count > 0)
        {
            var batch = m_PendingDestroy.ToArray();
            // Cleared before the batch runs, so destroys requested by its hooks collect for the
            // next pass. An object already torn down with its parent is skipped by the IsAlive
            // test.
            m_PendingDestroy.Clear();
            foreach (var o in batch) DestroyImmediate(o);
        }
    }

    internal void DestroyImmediate(EngineObject? obj)
    {
        if (!EngineObject.IsAlive(obj)) return;
        switch (obj)
        {
            case GameObject go:
                bool wasActive = go.ActiveInHierarchy;
                TearDown(go, wasActive);
                // Unlinked only after TearDown, so the hooks can still reach the parent.
                // Descendants stay linked to the destroyed node above them.
                if (go.Transform.Parent != null) go.Transform.DetachFromParentForDestroy();
                else go.Scene?.RemoveRoot(go);
                break;
            case RectTransform:
                Debug.LogError("A RectTransform cannot be destroyed on its own; destroy its object.");
                break;
            case Component c:
                if (c.EnabledCalled) Disable(c);
                // OnDestroy pairs with Awake, and OnDisable with OnEnable, so a component that was
                // never active gets neither.
                if (c.Awoken) Guard(c, "OnDestroy", static x => x.InvokeOnDestroy());
                c.IsDestroyed = true;
                c.GameObject.DetachComponent(c);
                MarkListsDirty();
                break;
        }
    }

    private void TearDown(GameObject go, bool active)
    {
        bool selfActive = active && go.ActiveSelf;
        var comps = go.Components.ToArray();
        foreach (var c in comps)
        {
            if (c.IsDestroyed) continue;
            if (c.EnabledCalled) Disable(c);
        }
        // A separate loop, so the components of this node have had their OnDisable before the
        // first OnDestroy runs. IsDestroyed is tested again because those hooks may destroy a
        // neighbour.
        foreach (var c in comps)
        {
            if (c.IsDestroyed) continue;
            if (c.Awoken) Guard(c, "OnDestroy", static x => x.InvokeOnDestroy());
            c.IsDestroyed = true;
        }
        go.IsDestroyed = true;
        // Children go after their parent, from a copy because hooks may change the child list.
        foreach (var ch in go.Transform.ChildList.ToArray()) TearDown(ch.GameObject, selfActive);
        MarkListsDirty();
    }

    private void MarkListsDirty() { m_UpdatablesDirty = true; m_LateDirty = true; }

    // ---- application events ----

    internal void BroadcastQuit() => Broadcast(static c => c.InvokeOnApplicationQuit());

    internal void BroadcastPause(bool paused) => Broadcast(c => c.InvokeOnApplicationPause(paused));

    private void Broadcast(Action<Component> call)
    {
        foreach (var root in m_Roots.ToArray())
        {
            if (root.IsDestroyed) continue;
            foreach (var c in root.GetComponentsInChildren<Component>(false))
            {
                // Reaches components on active nodes that have been awoken; Enabled is not tested,
                // so disabled ones are called too.
                if (!c.Awoken || c.IsDestroyed) continue;
                try { call(c); }
                catch (Exception e) { Debug.LogError($"{c.GetType().Name} application hook failed: {e}"); }
            }
        }
    }

    /// <summary>Destroys every root that does not survive scene loads (loading a new scene).</summary>
    public void UnloadNonPersistent()
    {
        // Loops over a copy because each destroy removes a root from the list. The flag is read on
        // roots only, which is why DontDestroyOnLoad sets it on the root of the given object.
        foreach (var r in m_Roots.ToArray()) if (!r.SurvivesSceneLoad) DestroyImmediate(r);
    }

    /// <summary>Destroys everything (host shutdown).</summary>
    public void Clear()
    {
        foreach (var r in m_Roots.ToArray()) DestroyImmediate(r);
        // Emptied last, since hooks run by the destroys above may have queued more starts and
        // destroys.
        m_StartQueue.Clear();
        m_PendingDestroy.Clear();
        m_DelayedDestroy.Clear();
    }
}
