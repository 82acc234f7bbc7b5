using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Tallyburst.Engine;

/// <summary>Marks a non-public component field that layout documents may set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }

/// <summary>A layout document that cannot be built: the message names the file and the node path.</summary>
public sealed class LayoutException : Exception
{
    public LayoutException(string message) : base(message) { }
}

/// <summary>
/// Builds templates from layout documents (".prefab" JSON, see docs/LAYOUTS.md): a tree of named nodes with active
/// flag, tag, rect and components, engine ones and the game's own by type name with their fields. The template is
/// instantiated with EngineObject.Instantiate. A bad document yields no template and one error naming the file and
/// every bad node.
/// </summary>
public static class LayoutLoader
{
    /// <summary>
    /// The decoder calls Build, not TryBuild, so a bad document leaves it as a LayoutException, not
    /// as null.
    /// </summary>
    public static void RegisterDecoder() =>
        AssetDatabase.RegisterDecoder<GameObject>((path, bytes) => Build(path, bytes));

    /// <summary>Builds a template or returns null with the error (also logged).</summary>
    public static GameObject? TryBuild(string path, byte[] bytes, out string? error)
    {
        // Only LayoutException becomes a null result with a logged message; other exceptions pass
        // through to the caller.
        try { error = null; return Build(path, bytes); }
        catch (LayoutException e) { error = e.Message; Debug.LogError(e.Message); return null; }
    }

    /// <summary>Builds a template from a document; throws <see cref="LayoutException"/> when it is bad.</summary>
    public static GameObject Build(string path, byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new LayoutException($"Layout {path}: malformed JSON at line {e.LineNumber + 1}: {e.Message}"); }
        // The elements queued in the Context read from this document's memory, so both passes must
        // finish before it is disposed.
        using (doc)
        {
            var ctx = new Context(path);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new LayoutException($"Layout {path}: the document must be one node object");
            var root = ctx.BuildNode(doc.RootElement, null, "");
            if (root != null) ctx.ApplyComponents(root);
            // A null root means its own "prefab" failed to load, which has already put an entry in
            // Errors, so the joined message has content in either case.
            if (ctx.Errors.Count > 0 || root == null)
                throw new LayoutException($"Layout {path}: " + string.Join("; ", ctx.Errors));
            return root;
        }
    }

    /// <summary>
    /// State of a single build. Build makes a new one for each document, so errors, queued
    /// components and the root of one layout don't mix with another's.
    /// </summary>
    private sealed class Context
    {
        public readonly string File;
        public readonly List<string> Errors = new();
        /// <summary>
        /// Components made in the first pass, in document order with a parent's before its
        /// children's. The node path is kept beside them for error messages.
        /// </summary>
        private readonly List<(Component comp, JsonElement json, string nodePath)> m_Pending = new();
        /// <summary>
        /// The first node built, which is the document's root; "@" references are looked up from
        /// here.
        /// </summary>
        private GameObject? m_Root;

        public Context(string file) => File = file;

        private void Error(string nodePath, string message) => Errors.Add($"node '{(nodePath.Length == 0 ? "<root>" : nodePath)}': {message}");

        /// <summary>
        /// Creates a node, then its components, then recurses into its children. Null comes back
        /// only when a nested layout fails to load; that node's remaining keys and children are
        /// then skipped. The recursive call ignores the result because the error is already
        /// recorded.
        /// </summary>
        public GameObject? BuildNode(JsonElement e, GameObject? parent, string parentPath)
        {
            string name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "Node";
            // The root's own name is left out. With root "Menu", child "Panel" and grandchild
            // "Title", the paths are "", "Panel" and "Panel/Title".
            string nodePath = parent == null ? "" : parentPath.Length == 0 ? name : parentPath + "/" + name;
            GameObject go;
            if (e.TryGetProperty("prefab", out var pf) && pf.ValueKind == JsonValueKind.String)
            {
                var tpl = AssetDatabase.Load<GameObject>(pf.GetString()!);
                if (tpl == null) { Error(nodePath, $"nested layout '{pf.GetString()}' could not be loaded"); return null; }
                go = EngineObject.Instantiate(tpl, parent?.Transform);
                // A nested layout keeps its template's name unless the node has a "name" key.
                go.Name = e.TryGetProperty("name", out _) ? name : tpl.Name;
                name = go.Name;
            }
            else
            {
                go = GameObject.CreateTemplate(name);
                if (parent != null) go.Transform.SetParent(parent.Transform);
            }
            // Parents are built before children, so the first assignment is the root and later
            // calls leave it alone.
            m_Root ??= go;
            // Walking the keys, rather than asking for known ones, is what catches misspelled
            // keys. The four names in the first case are handled outside this loop and are listed
            // so that they don't count as unknown.
            foreach (var prop in e.EnumerateObject())
            {
                switch (prop.Name)
                {
                    case "name": case "prefab": case "components": case "children": break;
                    case "active":
                        // True changes nothing; it does not activate a nested layout whose
                        // template is inactive.
                        if (prop.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) { if (!prop.Value.GetBoolean()) go.SetActive(false); }
                        else Error(nodePath, "\"active\" must be true or false");
                        break;
                    case "tag": go.Tag = prop.Value.GetString() ?? "Untagged"; break;
                    case "layer": go.Layer = prop.Value.TryGetInt32(out int l) ? l : 0; break;
                    case "rect": ApplyRect(go.Transform, prop.Value, nodePath); break;
                    default: Error(nodePath, $"unknown node key \"{prop.Name}\""); break;
                }
            }
            // For a nested layout, these components and the children below are added to what the
            // instantiated template already holds.
            if (e.TryGetProperty("components", out var comps))
            {
                if (comps.ValueKind != JsonValueKind.Array) Error(nodePath, "\"components\" must be an array");
                else foreach (var c in comps.EnumerateArray()) AddComponent(go, c, nodePath);
            }
            if (e.TryGetProperty("children", out var kids))
            {
                if (kids.ValueKind != JsonValueKind.Array) Error(nodePath, "\"children\" must be an array");
                else foreach (var k in kids.EnumerateArray())
                {
                    if (k.ValueKind != JsonValueKind.Object) { Error(nodePath, "a child must be a node object"); continue; }
                    BuildNode(k, go, nodePath);
                }
            }
            return go;
        }

        /// <summary>
        /// Keys take effect in document order, so a later one overrides an earlier one. "stretch"
        /// followed by "size": [0, -40] ends with that size, while the reverse order ends with a
        /// zero size.
        /// </summary>
        private void ApplyRect(RectTransform t, JsonElement r, string nodePath)
        {
            if (r.ValueKind != JsonValueKind.Object) { Error(nodePath, "\"rect\" must be an object"); return; }
            foreach (var p in r.EnumerateObject())
            {
                // The try surrounds a single key, so one bad value is reported and the remaining
                // keys are still applied.
                try
                {
                    switch (p.Name)
                    {
                        // For Vector2, Convert either returns a value or throws, never null, so
                        // the cast holds.
                        case "anchorMin": t.AnchorMin = (Vector2)Convert(p.Value, typeof(Vector2), nodePath)!; break;
                        case "anchorMax": t.AnchorMax = (Vector2)Convert(p.Value, typeof(Vector2), nodePath)!; break;
                        case "pivot": t.Pivot = (Vector2)Convert(p.Value, typeof(Vector2), nodePath)!; break;
                        case "size": t.SizeDelta = (Vector2)Convert(p.Value, typeof(Vector2), nodePath)!; break;
                        case "pos": t.AnchoredPosition = (Vector2)Convert(p.Value, typeof(Vector2), nodePath)!; break;
                        case "scale":
                            // The document gives x and y; z is fixed at 1.
                            var s = (Vector2)Convert(p.Value, typeof(Vector2), nodePath)!;
                            t.LocalScale = new Vector3(s.X, s.Y, 1f); break;
                        case "rotation": t.LocalRotationZ = p.Value.GetSingle(); break;
                        case "stretch":
                            // Only true acts here. False does not undo anchors or size set by
                            // other keys.
                            if (p.Value.ValueKind == JsonValueKind.True) { t.AnchorMin = Vector2.Zero; t.AnchorMax = Vector2.One; t.SizeDelta = Vector2.Zero; }
                            break;
                        default: Error(nodePath, $"unknown rect key \"{p.Name}\""); break;
                    }
                }
                catch (Exception ex) { Error(nodePath, $"rect \"{p.Name}\": {ex.Message}"); }
            }
        }

        /// <summary>
        /// Creates the component at once but leaves its fields for ApplyComponents. A component
        /// that can't be created is not queued, so its fields are not checked in that run.
        /// </summary>
        private void AddComponent(GameObject go, JsonElement c, string nodePath)
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var tn) || tn.ValueKind != JsonValueKind.String)
            { Error(nodePath, "a component needs a \"type\""); return; }
            var typeName = tn.GetString()!;
            var type = ComponentRegistry.Resolve(typeName);
            if (type == null) { Error(nodePath, $"unknown component type '{typeName}'"); return; }
            if (type == typeof(RectTransform)) { Error(nodePath, "the rect is set with \"rect\", not as a component"); return; }
            Component comp;
            try { comp = go.AddComponent(type); }
            catch (Exception ex) { Error(nodePath, $"component '{typeName}' could not be created: {ex.Message}"); return; }
            m_Pending.Add((comp, c, nodePath));
        }

        /// <summary>Sets component members once every node exists, so references by path resolve.</summary>
        public void ApplyComponents(GameObject root)
        {
            foreach (var (comp, json, nodePath) in m_Pending)
            {
                foreach (var p in json.EnumerateObject())
                {
                    // "type" and "enabled" are taken in exactly this spelling before any member
                    // lookup, although FindMember itself ignores case.
                    if (p.Name == "type") continue;
                    // Any value other than false enables the component.
                    if (p.Name == "enabled") { comp.Enabled = p.Value.ValueKind != JsonValueKind.False; continue; }
                    var member = ComponentRegistry.FindMember(comp.GetType(), p.Name);
                    if (member == null) { Error(nodePath, $"{comp.GetType().Name} has no field \"{p.Name}\""); continue; }
                    // Caught per member: a failed conversion leaves that member unset, and the
                    // rest of the component is still processed, so one run reports as many errors
                    // as it can.
                    try
                    {
                        var value = Convert(p.Value, member.Type, nodePath);
                        member.Set(comp, value);
                    }
                    catch (LayoutException ex) { Error(nodePath, $"{comp.GetType().Name}.{p.Name}: {ex.Message}"); }
                    catch (Exception ex) { Error(nodePath, $"{comp.GetType().Name}.{p.Name}: {ex.Message}"); }
                }
            }
        }

        /// <summary>
        /// Converts a JSON value to the member's declared type, recursing for nullables, elements
        /// and record fields. The order of the tests matters: exact types come first, general
        /// shapes last. A mismatch throws, and the caller adds the node and key to the message. The
        /// dependency on List&lt;&gt; keeps its constructors from being trimmed, since they are
        /// reached only through Activator.
        /// </summary>
        [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
        [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = NativeBuild.OwnTypesKept)]
        [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.OwnTypesKept)]
        private object? Convert(JsonElement v, Type t, string nodePath)
        {
            var under = Nullable.GetUnderlyingType(t);
            if (under != null) return v.ValueKind == JsonValueKind.Null ? null : Convert(v, under, nodePath);
            // Values that are not strings are kept as their JSON text, so 12 becomes "12" and true
            // becomes "true".
            if (t == typeof(string)) return v.ValueKind == JsonValueKind.Null ? null : v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText();
            if (t == typeof(bool)) return v.ValueKind == JsonValueKind.True || (v.ValueKind != JsonValueKind.False ? throw Bad("true or false") : false);
            // A fraction such as 1.5 or a number beyond the int range is refused, not rounded or
            // cut.
            if (t == typeof(int)) return v.TryGetInt32(out int i) ? i : throw Bad("a whole number");
            if (t == typeof(long)) return v.TryGetInt64(out long l) ? l : throw Bad("a whole number");
            if (t == typeof(float)) return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Bad("a number");
            if (t == typeof(double)) return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Bad("a number");
            if (t.IsEnum)
            {
                // A number is taken as it is, without a check that the enum defines it. Names
                // match ignoring case, and Enum.TryParse also combines a comma-separated list.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int ei)) return Enum.ToObject(t, ei);
                if (v.ValueKind == JsonValueKind.String && Enum.TryParse(t, v.GetString(), true, out var ev)) return ev;
                throw Bad($"one of {string.Join(", ", Enum.GetNames(t))}");
            }
            if (t == typeof(Vector2)) { var f = Floats(v, 2); return new Vector2(f[0], f[1]); }
            if (t == typeof(Vector3)) { var f = Floats(v, 3); return new Vector3(f[0], f[1], f[2]); }
            if (t == typeof(Vector4)) { var f = Floats(v, 4); return new Vector4(f[0], f[1], f[2], f[3]); }
            if (t == typeof(Rect)) { var f = Floats(v, 4); return new Rect(f[0], f[1], f[2], f[3]); }
            if (t == typeof(RectOffset)) { var f = Floats(v, 4); return new RectOffset(f[0], f[1], f[2], f[3]); }
            if (t == typeof(Color))
            {
                if (v.ValueKind == JsonValueKind.String && Color.TryParseHtml(v.GetString(), out var col)) return col;
                // Three numbers are enough here, with alpha then 1: [1, 0.5, 0] gives an opaque
                // colour.
                if (v.ValueKind == JsonValueKind.Array) { var f = Floats(v, 4, 3); return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f); }
                throw Bad("a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            }
            // From here on null means an empty reference, also for arrays and lists. The types
            // above have already returned or thrown.
            if (v.ValueKind == JsonValueKind.Null) return null;
            if (t == typeof(Sprite)) return LoadSprite(v.GetString() ?? throw Bad("\"atlas:sprite\""));
            if (t == typeof(SpriteAtlas)) return LoadAsset<SpriteAtlas>(v, AtlasPath);
            if (t == typeof(Texture2D)) return LoadAsset<Texture2D>(v, s => s);
            if (t == typeof(FontAsset)) return LoadAsset<FontAsset>(v, s => s);
            // Other engine types are read as node references. The asset types must be tested
            // before this line, so that their strings are taken as asset paths.
            if (typeof(EngineObject).IsAssignableFrom(t)) return Reference(v, t);
            if (t.IsArray)
            {
                if (v.ValueKind != JsonValueKind.Array) throw Bad("an array");
                var et = t.GetElementType()!;
                // Made from the array type itself, so no array type has to be constructed from the
                // element type at run time.
                var arr = Array.CreateInstanceFromArrayType(t, v.GetArrayLength());
                int k = 0;
                // A bad element throws out of the whole conversion, so the member is never given a
                // half-filled array.
                foreach (var item in v.EnumerateArray()) arr.SetValue(Convert(item, et, nodePath), k++);
                return arr;
            }
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (v.ValueKind != JsonValueKind.Array) throw Bad("an array");
                var et = t.GetGenericArguments()[0];
                var list = (IList)Activator.CreateInstance(t)!;
                foreach (var item in v.EnumerateArray()) list.Add(Convert(item, et, nodePath));
                return list;
            }
            // Requires a type that Activator can create without arguments: a struct, or a concrete
            // class with a public parameterless constructor.
            if (v.ValueKind == JsonValueKind.Object && !t.IsAbstract && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) != null))
            {
                // A plain record: fields by name.
                var obj = Activator.CreateInstance(t)!;
                foreach (var p in v.EnumerateObject())
                {
                    var m = ComponentRegistry.FindMember(t, p.Name) ?? throw Bad($"a {t.Name} (it has no field \"{p.Name}\")");
                    // obj is held as object, so a struct stays in one box and the setters write
                    // into that box. With a typed local, each call would fill a boxed copy and the
                    // values would be lost.
                    m.Set(obj, Convert(p.Value, m.Type, nodePath));
                }
                return obj;
            }
            throw Bad($"a value of type {t.Name}");
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so that callers can write it in throw
        /// expressions.
        /// </summary>
        private static LayoutException Bad(string expected) => new($"expected {expected}");

        /// <summary>
        /// Reads up to count numbers. Without min the array length must equal count; with count 4
        /// and min 3, three or four pass, and the result has the length found.
        /// </summary>
        private static float[] Floats(JsonElement v, int count, int min = -1)
        {
            if (min < 0) min = count;
            if (v.ValueKind == JsonValueKind.Array)
            {
                int len = v.GetArrayLength();
                if (len < min || len > count) throw Bad($"an array of {count} numbers");
                var f = new float[len];
                int i = 0;
                foreach (var x in v.EnumerateArray()) f[i++] = x.ValueKind == JsonValueKind.Number ? x.GetSingle() : throw Bad("numbers");
                return f;
            }
            if (v.ValueKind == JsonValueKind.Object)
            {
                // In object form, missing or non-numeric keys become 0, so {"y": 5} with count 2
                // gives 0 and 5. There are four names, so count must not exceed 4.
                string[] names = { "x", "y", "z", "w" };
                var f = new float[count];
                for (int i = 0; i < count; i++) f[i] = v.TryGetProperty(names[i], out var c) && c.ValueKind == JsonValueKind.Number ? c.GetSingle() : 0f;
                return f;
            }
            throw Bad($"an array of {count} numbers");
        }

        /// <summary>
        /// A bare name such as "Main" becomes "Assets/Game/GameRes/Atlas/Main.spriteatlas";
        /// anything containing a slash is taken as a full path.
        /// </summary>
        private static string AtlasPath(string s) => s.Contains('/', StringComparison.Ordinal) ? s : $"Assets/Game/GameRes/Atlas/{s}.spriteatlas";

        /// <summary>
        /// The path function maps the document's text to an asset path, while the error quotes the
        /// text as written, which is what the layout's author can search for.
        /// </summary>
        private T LoadAsset<T>(JsonElement v, Func<string, string> path) where T : class
        {
            var s = v.GetString() ?? throw Bad("an asset path");
            return AssetDatabase.Load<T>(path(s)) ?? throw new LayoutException($"missing {typeof(T).Name} '{s}'");
        }

        private Sprite LoadSprite(string s)
        {
            // Splits at the last colon, and both sides must be non-empty. "Icons:Coin(Clone).png"
            // gives atlas "Icons" and sprite "Coin".
            int colon = s.LastIndexOf(':');
            if (colon <= 0 || colon == s.Length - 1) throw Bad("a sprite as \"atlas:sprite\"");
            var atlasName = s[..colon];
            var spriteName = s[(colon + 1)..].Replace("(Clone)", "", StringComparison.Ordinal).Replace(".png", "", StringComparison.Ordinal);
            var atlas = AssetDatabase.Load<SpriteAtlas>(AtlasPath(atlasName)) ?? throw new LayoutException($"missing atlas '{atlasName}'");
            return atlas.GetSprite(spriteName) ?? throw new LayoutException($"missing sprite '{spriteName}' in atlas '{atlasName}'");
        }

        private object Reference(JsonElement v, Type t)
        {
            var s = v.GetString() ?? throw Bad("a node reference \"@path\"");
            if (!s.StartsWith('@'))
            {
                if (t == typeof(GameObject)) return LoadAsset<GameObject>(v, x => x); // a template by asset path
                throw Bad("a node reference \"@path\"");
            }
            var path = s[1..];
            // "@" and "@." both mean the root itself.
            var node = path.Length == 0 || path == "." ? m_Root! : m_Root!.Transform.Find(path)?.GameObject;
            if (node == null) throw new LayoutException($"no node at '{path}'");
            if (t == typeof(GameObject)) return node;
            if (t == typeof(RectTransform)) return node.Transform;
            return node.GetComponent(t) ?? throw new LayoutException($"node '{path}' has no {t.Name}");
        }
    }
}

/// <summary>Component types by name for layout documents: the engine's and any loaded assembly's.</summary>
public static class ComponentRegistry
{
    /// <summary>
    /// A null value marks a short name shared by several types; Resolve then answers as for an
    /// unknown name. The dictionary is also the lock for itself and s_assemblyCount.
    /// </summary>
    private static readonly Dictionary<string, Type?> s_byName = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value records that the lookup found nothing, so reflection is not repeated for it.
    /// </summary>
    private static readonly Dictionary<(Type, string), Member?> s_members = new();
    private static int s_assemblyCount;

    /// <summary>
    /// Checked before the scanned names, so an alias wins over a component type of the same name.
    /// </summary>
    private static readonly Dictionary<string, Type> s_aliases = new(StringComparer.Ordinal)
    {
        ["Text"] = typeof(UIText), ["RichText"] = typeof(UIText), ["ScrollView"] = typeof(ScrollRect),
    };

    /// <summary>Makes a type known under its name and full name (types in loaded assemblies are found anyway).</summary>
    public static void Register(Type t)
    {
        // Overwrites what the names stood for before, but a later Scan that meets another type
        // with the same short name can still make that name ambiguous.
        lock (s_byName) { s_byName[t.Name] = t; s_byName[t.FullName ?? t.Name] = t; }
    }

    public static Type? Resolve(string name)
    {
        if (s_aliases.TryGetValue(name, out var alias)) return alias;
        lock (s_byName)
        {
            var asms = AppDomain.CurrentDomain.GetAssemblies();
            // Scanning is costly, so it runs on the first call and again when the number of loaded
            // assemblies has changed.
            if (asms.Length != s_assemblyCount) { Scan(asms); s_assemblyCount = asms.Length; }
            return s_byName.TryGetValue(name, out var t) ? t : null;
        }
    }

    /// <summary>
    /// Must be called with the s_byName lock held. It may run repeatedly over the same assemblies:
    /// a type that meets itself is left alone, and an ambiguous name stays ambiguous unless the
    /// engine has a type of that name.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.OwnTypesKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2065", Justification = NativeBuild.OwnTypesKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    private static void Scan(Assembly[] asms)
    {
        var engine = typeof(Component).Assembly;
        foreach (var a in asms)
        {
            if (a.IsDynamic) continue;
            var name = a.GetName().Name ?? "";
            // These are prefix tests, so a game assembly whose name starts with one of them is not
            // scanned and its components need Register.
            if (name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal) || name.StartsWith("xunit", StringComparison.Ordinal)) continue;
            Type[] types;
            // When some types of an assembly fail to load, the exception still carries the others,
            // with null in place of the failed ones.
            try { types = a.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null) continue;
                s_byName[t.FullName ?? t.Name] = t;
                // A short name two assemblies share is ambiguous (full name needed) unless one is the engine's.
                if (!s_byName.TryGetValue(t.Name, out var prior)) s_byName[t.Name] = t;
                else if (prior == t || (prior != null && prior.Assembly == engine)) { }
                else s_byName[t.Name] = t.Assembly == engine ? t : null;
            }
        }
    }

    /// <summary>A settable member: a public field, a [SerializeField] field or a property with a public setter; names match ignoring case.</summary>
    public sealed class Member
    {
        public required Type Type;
        /// <summary>
        /// Captures the property or field but no instance, so one cached Member serves every object
        /// of the type.
        /// </summary>
        public required Action<object, object?> Set;
    }

    /// <summary>
    /// The cache key uses the name as written, so "Size" and "size" take separate entries that lead
    /// to the same member.
    /// </summary>
    public static Member? FindMember(Type type, string name)
    {
        lock (s_members)
        {
            if (s_members.TryGetValue((type, name), out var m)) return m;
            m = Find(type, name);
            s_members[(type, name)] = m;
            return m;
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.OwnTypesKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    private static Member? Find(Type type, string name)
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
        // Goes from the derived type towards its bases, one level at a time, because reflection on
        // a derived type does not return private fields of its bases. The most derived match wins.
        // Stopping at Component keeps members declared there out of reach of documents.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            var prop = t.GetProperty(name, F | BindingFlags.DeclaredOnly);
            // Within one type a property is preferred to a field. The search includes non-public
            // members, so the public setter has to be checked here; indexers are excluded because
            // Set passes no index.
            if (prop != null && prop.SetMethod != null && prop.SetMethod.IsPublic && prop.GetIndexParameters().Length == 0)
                return new Member { Type = prop.PropertyType, Set = (o, v) => prop.SetValue(o, v) };
            var field = t.GetField(name, F | BindingFlags.DeclaredOnly);
            if (field != null && !field.IsInitOnly && (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute))))
                return new Member { Type = field.FieldType, Set = (o, v) => field.SetValue(o, v) };
        }
        return null;
    }
}

/// <summary>Finding a view's parts by name.</summary>
public static class UIBinding
{
    /// <summary>The component of a type on the node at a path below root ("Panel/Title"), or null (logged).</summary>
    public static T? FindPart<T>(this GameObject root, string path) where T : class
    {
        var t = root.Transform.Find(path);
        if (t == null) { Debug.LogWarning($"'{root.Name}' has no part '{path}'"); return null; }
        // The node and its transform are returned directly, without a component lookup.
        if (typeof(T) == typeof(GameObject)) return t.GameObject as T;
        if (typeof(T) == typeof(RectTransform)) return t as T;
        var c = t.GameObject.GetComponent<T>();
        if (c == null) Debug.LogWarning($"'{root.Name}/{path}' has no {typeof(T).Name}");
        return c;
    }

    /// <summary>
    /// Fills the view's empty object fields (public or [SerializeField]) from the nodes below it named like the
    /// field (ignoring case, searched depth-first). Returns the names of fields left empty.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    public static List<string> BindByName(Component view)
    {
        var missing = new List<string>();
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Each level is read separately so that private [SerializeField] fields of base classes
        // are filled too.
        for (var type = view.GetType(); type != null && type != typeof(Component); type = type.BaseType)
        {
            foreach (var f in type.GetFields(F | BindingFlags.DeclaredOnly))
            {
                if (!typeof(EngineObject).IsAssignableFrom(f.FieldType)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                // Live references are kept, so calling this again fills only what is empty. A
                // field pointing to a destroyed object counts as empty.
                if (f.GetValue(view) is EngineObject cur && EngineObject.IsAlive(cur)) continue;
                // The search starts below the view's own node, and the first name match decides.
                // If that node lacks the wanted component, the field is reported missing without
                // trying other nodes of the same name.
                var node = FindDeepIgnoreCase(view.Transform, f.Name);
                object? value = node == null ? null
                    : f.FieldType == typeof(GameObject) ? node.GameObject
                    : f.FieldType == typeof(RectTransform) ? node
                    : node.GameObject.GetComponent(f.FieldType);
                if (value == null) { missing.Add(f.Name); continue; }
                f.SetValue(view, value);
            }
        }
        return missing;
    }

    /// <summary>
    /// Each child's whole subtree is searched before the next sibling, so a deep match under the
    /// first child wins over the second child itself.
    /// </summary>
    private static RectTransform? FindDeepIgnoreCase(RectTransform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (string.Equals(c.GameObject.Name, name, StringComparison.OrdinalIgnoreCase)) return c;
            var r = FindDeepIgnoreCase(c, name);
            if (r != null) return r;
        }
        return null;
    }
}
