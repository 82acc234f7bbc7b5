using System.Diagnostics.CodeAnalysis;
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Tallyburst.Engine;

/// <summary>
/// How save entries are turned into JSON: a record is its public instance fields by exact name (the field names
/// are the save format), nested records, lists, maps and enums (as numbers) inside; properties are not stored.
/// </summary>
public static class SaveJson
{
    /// <summary>Every type's handling built by reflection on its first use.</summary>
    internal static JsonSerializerOptions ReflectionOptions => s_reflection.Value;

    private static readonly Lazy<JsonSerializerOptions> s_reflection = new(static () => CreateOptions(null));

    // Made at the first save or load (start-up's record preparation, on a worker), not when the game registers it.
    private static volatile Lazy<JsonSerializerOptions> s_options = s_reflection;

    internal static JsonSerializerOptions Options => s_options.Value;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>
    /// Handling generated at build time for the game's records (their first use costs no reflection); any type
    /// it does not know goes on through reflection. Called once, before the first save is read; the handling is made
    /// at its first use.
    /// </summary>
    public static void UseGenerated(Func<IJsonTypeInfoResolver> generated) =>
        s_options = new Lazy<JsonSerializerOptions>(() => CreateOptions(generated()));

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.SaveRecordsGenerated)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = NativeBuild.SaveRecordsGenerated)]
    private static JsonSerializerOptions CreateOptions(IJsonTypeInfoResolver? generated)
    {
        var reflection = new DefaultJsonTypeInfoResolver();
        reflection.Modifiers.Add(FieldsOnly);
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            TypeInfoResolver = generated == null ? reflection
                : JsonTypeInfoResolver.Combine(generated.WithAddedModifier(FieldsOnly), reflection),
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // Names and texts in any language stay readable in the file (it is never embedded in a web page).
            Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            // Lists of lists (boards) nest deeper than the default allows for on big records.
            MaxDepth = 64,
        };
        o.MakeReadOnly();
        return o;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        // Records whose empty constructor is not public still load.
        if (info.CreateObject == null && !info.Type.IsAbstract && !info.Type.IsValueType &&
            info.Type.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor)
            info.CreateObject = () => ctor.Invoke(null);
        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            var member = info.Properties[i].AttributeProvider;
            bool keep = member is FieldInfo f ? !f.IsInitOnly : member is PropertyInfo p && p.IsDefined(typeof(JsonIncludeAttribute));
            if (!keep) info.Properties.RemoveAt(i);
        }
    }

    /// <summary>The value as it is at run time: a derived record passed as its base keeps all its fields.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.SaveRecordsGenerated)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = NativeBuild.SaveRecordsGenerated)]
    internal static byte[] Serialize<T>(T value) =>
        value is null ? "null"u8.ToArray() : JsonSerializer.SerializeToUtf8Bytes(value, value.GetType(), Options);

    /// <summary>Deserializes a stored value; false (with a reason) when it is not a <typeparamref name="T"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.SaveRecordsGenerated)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = NativeBuild.SaveRecordsGenerated)]
    internal static bool TryDeserialize<T>(byte[] json, out T? value, out string reason)
    {
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
            reason = "";
            if (value == null && typeof(T).IsValueType && Nullable.GetUnderlyingType(typeof(T)) == null)
            {
                reason = "null stored for a value type";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default;
            reason = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Copies the fields a stored record holds into an existing object: a field absent from the record keeps its
    /// current value, and a field whose stored value does not fit its type is skipped (named in the list).
    /// False when the stored value is not a record at all, or none of its fields are the record's.
    /// </summary>
    internal static bool Populate(byte[] json, object target, List<string> skipped) => Populate(json, target, skipped, Options);

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = NativeBuild.SaveRecordsGenerated)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = NativeBuild.SaveRecordsGenerated)]
    internal static bool Populate(byte[] json, object target, List<string> skipped, JsonSerializerOptions options)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException) { return false; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            var fields = FieldsOf(target.GetType());
            int stored = 0, known = 0;
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                stored++;
                FieldInfo? field = null;
                for (int i = 0; i < fields.Length; i++)
                    if (fields[i].Name == prop.Name) { field = fields[i]; break; }
                if (field == null) continue; // a field the record no longer has
                known++;
                try
                {
                    var v = prop.Value.Deserialize(field.FieldType, options);
                    if (v == null && field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) == null)
                    {
                        skipped.Add(field.Name);
                        continue;
                    }
                    field.SetValue(target, v);
                }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
                {
                    skipped.Add(field.Name);
                }
            }
            // Stored fields of which the record has none: this is not the record (a damaged name, another record).
            return known > 0 || stored == 0 || fields.Length == 0;
        }
    }

    /// <summary>
    /// The stored field names, nested ones as "outer.inner", that the record type and the records inside it do not
    /// have: a name changed by damage, or a record of another kind. Null when every name is known (or the value is
    /// not JSON at all, which the load itself reports).
    /// </summary>
    internal static List<string>? UnknownFields(byte[] json, Type type)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            List<string>? unknown = null;
            CollectUnknown(doc.RootElement, type, "", ref unknown);
            return unknown;
        }
        catch (JsonException) { return null; }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.OwnTypesKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = NativeBuild.OwnTypesKept)]
    private static void CollectUnknown(JsonElement value, Type type, string path, ref List<string>? unknown)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (value.ValueKind == JsonValueKind.Array)
        {
            var element = type.IsArray ? type.GetElementType()
                : type.IsGenericType && type.GetGenericArguments().Length == 1 ? type.GetGenericArguments()[0] : null;
            if (element == null) return;
            foreach (var item in value.EnumerateArray()) CollectUnknown(item, element, path, ref unknown);
            return;
        }
        if (value.ValueKind != JsonValueKind.Object) return;
        if (type.IsGenericType && type.GetGenericArguments().Length == 2 &&
            typeof(System.Collections.IDictionary).IsAssignableFrom(type))
        {
            var valueType = type.GetGenericArguments()[1];
            foreach (var p in value.EnumerateObject()) CollectUnknown(p.Value, valueType, path, ref unknown);
            return;
        }
        if (type == typeof(object) || !CanPopulate(type)) return;
        var fields = FieldsOf(type);
        foreach (var p in value.EnumerateObject())
        {
            FieldInfo? field = null;
            for (int i = 0; i < fields.Length; i++)
                if (fields[i].Name == p.Name) { field = fields[i]; break; }
            if (field == null) (unknown ??= new List<string>()).Add(path + p.Name);
            else CollectUnknown(p.Value, field.FieldType, path + p.Name + ".", ref unknown);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.OwnTypesKept)]
    internal static bool CanPopulate(Type t) =>
        !t.IsValueType && !t.IsAbstract && t != typeof(string) && !typeof(System.Collections.IEnumerable).IsAssignableFrom(t) &&
        t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = NativeBuild.OwnTypesKept)]
    private static FieldInfo[] FieldsOf(Type t) =>
        s_fields.GetOrAdd(t, static type => type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).ToArray());
}
