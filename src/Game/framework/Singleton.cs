/*
 * Creates and holds a shared instance per type, either a plain object (Singleton) or a scene
 * component (MonoSingleton). Both build it on the first read of Instance, run OnSingletonCreate on
 * it and keep it in a static field that belongs to the closed generic type. EngineLoop.Reset
 * clears those fields, so a later read builds or finds an instance anew. The component kind goes
 * through MonoSingletonCreator, which adopts a component already in the scene, else follows a
 * MonoSingletonPath, else makes a new object; its Instance takes no lock and can be null.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Tallyburst.Engine;

namespace Tallyburst;

public interface ISingleton
{
    /// <summary>
    /// Runs before the static field is set. On a component it can run again: after a reset clears
    /// the field, the next read may find the same object in the scene.
    /// </summary>
    void OnSingletonCreate();
}

/// <summary>
/// A plain singleton, created on first access under a per-type lock. Subclasses keep a non-public parameterless
/// constructor so only <see cref="Instance"/> creates them.
/// </summary>
public abstract class Singleton<T> : ISingleton where T : Singleton<T>
{
    private static T? mInstance;
    private static readonly object mLock = new();

    // A host starting afresh is a new game: its singletons are new too (in the game there is only ever one host).
    static Singleton() => EngineLoop.Reset += static () => { lock (mLock) mInstance = null; };

    public static T Instance
    {
        get
        {
            lock (mLock)
            {
                // The field is assigned only after CreateSingleton returns, so a creation that
                // throws leaves it null and the next read tries again. The constructor and
                // OnSingletonCreate must not read Instance: the lock lets the same thread back in,
                // and a second creation would start.
                mInstance ??= CreateSingleton();
                return mInstance;
            }
        }
    }

    /// <summary>Has the instance been created (without creating it)?</summary>
    public static bool HasInstance { get { lock (mLock) return mInstance != null; } }

    /// <summary>
    /// Called directly, this returns a further instance that is not stored; Instance does the
    /// storing.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2090", Justification = NativeBuild.OwnTypesKept)]
    public static T CreateSingleton()
    {
        var ctor = typeof(T).GetConstructors(BindingFlags.Instance | BindingFlags.NonPublic)
            .FirstOrDefault(c => c.GetParameters().Length == 0);
        if (ctor == null) throw new InvalidOperationException("Non-Public Constructor() not found! in " + typeof(T).FullName);
        var t = (T)ctor.Invoke(null);
        t.OnSingletonCreate();
        return t;
    }

    /// <summary>Drops the instance so the next access builds a fresh one (tests only: each test starts a new game).</summary>
    internal static void ResetForTests() { lock (mLock) mInstance = null; }

    public virtual void OnSingletonCreate() { }
    /// <summary>
    /// Not part of creation, which calls OnSingletonCreate only.
    /// </summary>
    public virtual void Init() { }
}

/// <summary>
/// A singleton that is a scene component: found in the scene, or created on a new object that survives scene loads;
/// never created while the application quits.
/// </summary>
public abstract class MonoSingleton<T> : Component, ISingleton where T : MonoSingleton<T>, new()
{
    private static T? mInstance;
    private static bool mOnApplicationQuit;

    static MonoSingleton() => EngineLoop.Reset += static () => { mInstance = null; mOnApplicationQuit = false; };

    public static T? Instance
    {
        get
        {
            // A destroyed component counts as missing and is replaced, unless quitting has begun.
            if ((mInstance is null || mInstance.IsDestroyed) && !mOnApplicationQuit)
                mInstance = MonoSingletonCreator.CreateMonoSingleton<T>();
            return mInstance is { IsDestroyed: false } ? mInstance : null;
        }
    }

    internal static void ResetForTests() { mInstance = null; mOnApplicationQuit = false; }

    public virtual void OnSingletonCreate() { }
    public virtual void Init() { }

    public virtual void Dispose()
    {
        if (MonoSingletonCreator.IsUnitTestMode)
        {
            // Test mode clears the whole chain up to the root: for A/B/C it destroys C, then B,
            // then A. Each parent is read before its child is destroyed.
            var t = Transform;
            while (t.Parent != null) { var p = t.Parent; DestroyImmediate(t.GameObject); t = p; }
            DestroyImmediate(t.GameObject);
            mInstance = null;
        }
        else Destroy(GameObject);
    }

    protected override void OnApplicationQuit()
    {
        // Set before the destroy, so a read of Instance during teardown gives null instead of
        // building a new object.
        mOnApplicationQuit = true;
        if (mInstance is { IsDestroyed: false }) Destroy(mInstance.GameObject);
        mInstance = null;
    }

    protected override void OnDestroy()
    {
        // Destroying a duplicate component must not clear the field while it refers to another
        // one.
        if (ReferenceEquals(mInstance, this)) mInstance = null;
    }
}

[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class MonoSingletonPath : Attribute
{
    public MonoSingletonPath(string pathInHierarchy) => PathInHierarchy = pathInHierarchy;
    public string PathInHierarchy { get; }
}

public static class MonoSingletonCreator
{
    public static bool IsUnitTestMode { get; set; }

    public static T? CreateMonoSingleton<T>() where T : MonoSingleton<T>, new()
    {
        // Outside play and test mode nothing is built, and Instance passes this null on.
        if (!IsUnitTestMode && !Application.IsPlaying) return null;
        var found = EngineObject.FindObjectOfType<T>();
        if (found != null) { found.OnSingletonCreate(); return found; }

        T? inst = null;
        var attr = typeof(T).GetCustomAttributes(typeof(MonoSingletonPath), true).FirstOrDefault() as MonoSingletonPath;
        if (attr != null) inst = CreateComponentOnSceneObject<T>(attr.PathInHierarchy, true);
        if (inst == null)
        {
            var go = new GameObject(typeof(T).Name);
            if (!IsUnitTestMode) EngineObject.DontDestroyOnLoad(go);
            inst = go.AddComponent<T>();
        }
        inst.OnSingletonCreate();
        return inst;
    }

    public static T CreateComponentOnSceneObject<T>(string path, bool dontDestroy) where T : Component, new()
    {
        // With build true, null comes back only for a path that holds no name, such as "/".
        var obj = FindSceneObject(path, true, dontDestroy);
        if (obj == null)
        {
            obj = new GameObject("Singleton of " + typeof(T).Name);
            if (dontDestroy && !IsUnitTestMode) EngineObject.DontDestroyOnLoad(obj);
        }
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Resolves the path name by name. For "Managers/Audio", Managers may be any active object in
    /// the scene, but Audio must be found under it; if only Audio is missing, build creates just
    /// that one.
    /// </summary>
    public static GameObject? FindSceneObject(string? path, bool build, bool dontDestroy)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        GameObject? current = null;
        for (int i = 0; i < parts.Length; i++)
        {
            GameObject? next = current == null
                ? FindActiveByName(parts[i])
                : current.Transform.FindChild(parts[i])?.GameObject;
            if (next == null)
            {
                if (!build) return null;
                next = new GameObject(parts[i]);
                // Only a newly made top object is marked to survive scene loads; an existing one
                // keeps its state.
                if (current != null) next.Transform.SetParent(current.Transform);
                else if (dontDestroy && !IsUnitTestMode) EngineObject.DontDestroyOnLoad(next);
            }
            current = next;
        }
        return current;
    }

    /// <summary>Any active object of that name in the scene, roots first, then depth-first.</summary>
    private static GameObject? FindActiveByName(string name)
    {
        foreach (var root in Scene.Current.Roots)
            if (root.Name == name && root.ActiveInHierarchy) return root;
        foreach (var root in Scene.Current.Roots)
        {
            if (!root.ActiveInHierarchy) continue;
            var found = FindInChildren(root.Transform, name);
            if (found != null) return found;
        }
        return null;

        static GameObject? FindInChildren(RectTransform t, string name)
        {
            foreach (var c in t.Children)
            {
                // Skipping an inactive child skips everything below it too.
                if (!c.GameObject.ActiveInHierarchy) continue;
                if (c.GameObject.Name == name) return c.GameObject;
                var deeper = FindInChildren(c, name);
                if (deeper != null) return deeper;
            }
            return null;
        }
    }
}
