/*
 * Copying a template runs in passes over one shared map from each source object to its copy.
 * CopyTree first builds the whole new hierarchy, filling that map and a list of source and copy
 * component pairs. RemapFields then rewrites the reference fields of each copied component through
 * the map, using RemapValue for the values and FieldsOf for a per-type field list cached across
 * calls. Only after that do the OnCloned hooks run, and the copy joins its parent last.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tallyburst.Engine;

/// <summary>
/// Copies a template subtree. Component fields are copied value by value; a field that points at an object or
/// component inside the template is pointed at its copy; lists and arrays get their own copies.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Holds only the fields that need work after a memberwise clone. Access goes through the lock
    /// in FieldsOf.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();
    private static readonly MethodInfo s_memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static GameObject Instantiate(GameObject template, RectTransform? parent, bool worldPositionStays)
    {
        // Keys compare by identity, so an Equals override cannot merge two distinct objects.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        var copy = CopyTree(template, map, pairs);
        // Only the root is renamed: "Coin" becomes "Coin(Clone)", while its children keep their
        // names.
        copy.Name = template.Name + "(Clone)";
        // Needs the finished map, because a field may point at an object that CopyTree reached
        // later than its owner.
        foreach (var (src, dst) in pairs) RemapFields(dst, map);
        foreach (var (src, dst) in pairs)
        {
            // A throwing hook is logged and the remaining hooks still run.
            try { dst.InvokeOnCloned(src); } catch (Exception e) { Debug.LogError($"{dst.GetType().Name}.OnCloned failed: {e}"); }
        }

        // Attach last, so hooks see a complete copy.
        copy.Transform.SetParent(parent, worldPositionStays);
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var dst = GameObject.CreateTemplate(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.CopyRectFrom(src.Transform);
        // Object and transform are both mapped, since a field may refer to either.
        map[src] = dst;
        map[src.Transform] = dst.Transform;

        foreach (var c in src.Components)
        {
            // The new object already has its own RectTransform, filled by CopyRectFrom.
            if (c is RectTransform || c.IsDestroyed) continue;
            // No constructor runs here; every field, private ones included, starts with the
            // source's value.
            var clone = (Component)s_memberwiseClone.Invoke(c, null)!;
            // Without this, a source that has already run Awake would pass Awoken = true to its
            // copy.
            ResetEngineState(clone);
            dst.AttachComponent(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in src.Transform.ChildList)
        {
            if (child.IsDestroyed) continue;
            var cc = CopyTree(child.GameObject, map, pairs);
            dst.Transform.AttachChildRaw(cc.Transform);
        }
        return dst;
    }

    private static void ResetEngineState(Component c)
    {
        c.Awoken = false;
        c.Started = false;
        c.EnabledCalled = false;
        c.IsDestroyed = false;
        c.DestroyPending = false;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.OwnTypesKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            // GetFields omits private fields of base classes, so each level is read separately.
            // Stopping at Component leaves its own fields, such as m_Enabled, as cloned.
            for (var type = t; type != null && type != typeof(Component) && type != typeof(EngineObject); type = type.BaseType)
            {
                foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Caches and handles marked NonCopied are emptied in the copy, whatever their type.
                    if (fi.IsDefined(typeof(NonCopiedAttribute))) { list.Add(fi); continue; }
                    if (fi.FieldType.IsPrimitive || fi.FieldType.IsEnum || fi.FieldType == typeof(string)) continue;
                    // Structs stay as the memberwise clone left them; references inside them are
                    // not remapped.
                    if (fi.FieldType.IsValueType) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            s_fields[t] = f;
            return f;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = NativeBuild.OwnTypesKept)]
    private static void RemapFields(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var fi in FieldsOf(c.GetType()))
        {
            if (fi.IsDefined(typeof(NonCopiedAttribute)))
            {
                // A value type needs a boxed default instance, a reference type just null.
                fi.SetValue(c, fi.FieldType.IsValueType ? Activator.CreateInstance(fi.FieldType) : null);
                continue;
            }
            var v = fi.GetValue(c);
            if (v == null) continue;
            var nv = RemapValue(v, map);
            if (!ReferenceEquals(nv, v) && !fi.IsInitOnly) fi.SetValue(c, nv);
            else if (!ReferenceEquals(nv, v)) fi.SetValue(c, nv);
        }
    }

    /// <summary>
    /// Returns the same reference when nothing is replaced, which lets the caller skip the write.
    /// Arrays and lists always come back as new objects.
    /// </summary>
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = NativeBuild.OwnTypesKept)]
    private static object? RemapValue(object v, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case EngineObject eo:
                // Objects outside the template are not in the map and stay shared.
                return map.TryGetValue(eo, out var m) ? m : eo;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                // Array.Clone is shallow, so reference elements are remapped one by one; an int[]
                // needs no second step.
                if (!et.IsValueType && et != typeof(string))
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } e) copy.SetValue(RemapValue(e, map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count)!;
                // With A inside the template and X outside, [A, null, X] becomes [copy of A, null,
                // X].
                foreach (var e in list) copy.Add(e is null ? null : (e is EngineObject || e is IList || e is Array) ? RemapValue(e, map) : e);
                return copy;
            }
            default:
                // Other reference types, such as dictionaries, remain shared between template and
                // copy.
                return v;
        }
    }
}

/// <summary>A component field that Instantiate leaves empty in the copy (caches, runtime handles).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute { }
