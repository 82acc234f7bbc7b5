/*
 * Builds a filled value of each stored type by reflection, sends it through SaveJson under both
 * sets of options and compares the outcomes. Fill draws its values from a running counter, so that
 * a swapped or lost field is likely to show, and AssertSame walks two results in step and names
 * the path of the first difference. StoredTypes feeds both theories, so a type added there gets
 * the write, read and in-place checks together. The last test covers a record held through its
 * base type.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tallyburst.Engine;
using Xunit;

namespace Tallyburst.Tests.Data;

/// <summary>
/// The build-time JSON handling of the saved records against the reflection-built handling that wrote every
/// existing save file: same bytes out, same records back, same in-place loading.
/// </summary>
public class SaveRecordsJsonTests
{
    // Every type stored whole under a save key.
    public static TheoryData<Type> StoredTypes => new()
    {
        typeof(UserData), typeof(SettingData), typeof(SensitiveData), typeof(LogData), typeof(GoogleAdsTaichiData),
        typeof(DiagonalModeData), typeof(List<TaskSt>), typeof(Dictionary<int, bool>), typeof(List<ABTestParam>),
        typeof(int), typeof(long), typeof(bool),
    };

    [Theory]
    [MemberData(nameof(StoredTypes))]
    public void Generated_handling_writes_the_bytes_of_reflection_and_reads_its_files_back(Type type)
    {
        Assert.NotSame(SaveJson.ReflectionOptions, SaveJson.Options); // the game registered its generated handling
        Assert.NotNull(SaveRecordsJson.Default.GetTypeInfo(type)); // not a silent fallback to reflection
        int n = 0;
        object value = Fill(type, ref n);

        byte[] old = JsonSerializer.SerializeToUtf8Bytes(value, type, SaveJson.ReflectionOptions);
        // The static type is object, so the value's runtime type has to decide what is written.
        byte[] now = SaveJson.Serialize<object>(value);
        // Compared as text so that a failure shows readable JSON.
        Assert.Equal(Encoding.UTF8.GetString(old), Encoding.UTF8.GetString(now));

        object? back = JsonSerializer.Deserialize(old, type, SaveJson.Options);
        AssertSame(value, back, type.Name);
    }

    [Theory]
    [MemberData(nameof(StoredTypes))]
    public void Filling_a_record_in_place_keeps_absent_fields_and_skips_misfits_as_before(Type type)
    {
        // A type that can't be filled in place has nothing to compare here, so its row ends at
        // once.
        if (!SaveJson.CanPopulate(type)) return;
        int n = 0;
        // Both loads get the same input, written with the reflection options.
        var stored = JsonNode.Parse(JsonSerializer.SerializeToUtf8Bytes(Fill(type, ref n), type, SaveJson.ReflectionOptions))!.AsObject();
        // Every other field absent, the first left one of the wrong kind, and one the record does not have.
        var names = stored.Select(p => p.Key).ToList();
        // Of fields a, b, c, d this removes b and d. Index 2, c, is still there to be overwritten
        // with text; should that field hold text itself, the value just loads, and both sides must
        // still agree.
        for (int i = 1; i < names.Count; i += 2) stored.Remove(names[i]);
        if (names.Count > 2) stored[names[2]] = "not this field's kind";
        stored["noSuchField"] = 7;
        byte[] json = Encoding.UTF8.GetBytes(stored.ToJsonString());

        // Equal counters give two equal targets. Starting at 1000 keeps their integers apart from
        // the stored ones, so a kept field can be told from a loaded one.
        int m1 = 1000, m2 = 1000;
        object before = Fill(type, ref m1), after = Fill(type, ref m2);
        var skippedBefore = new List<string>();
        var skippedAfter = new List<string>();
        // Populate still returns true when fields don't fit; their names go into the list, which
        // must match as well.
        Assert.True(SaveJson.Populate(json, before, skippedBefore, SaveJson.ReflectionOptions));
        Assert.True(SaveJson.Populate(json, after, skippedAfter));
        Assert.Equal(skippedBefore, skippedAfter);
        AssertSame(before, after, type.Name);
    }

    [Fact]
    public void A_record_held_as_its_base_is_stored_with_every_field_of_what_it_is()
    {
        int n = 0;
        // Declared as ModeData so that Serialize infers the base type. Going by that type alone
        // would drop the fields of DiagonalModeData.
        ModeData board = (DiagonalModeData)Fill(typeof(DiagonalModeData), ref n);
        string json = Encoding.UTF8.GetString(SaveJson.Serialize(board));
        Assert.Equal(Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(board, typeof(DiagonalModeData), SaveJson.ReflectionOptions)), json);
        Assert.Contains("\"level\":", json);
    }

    // A value for every public field, none at its zero value (lists and maps of two, records nested), with
    // text that relaxed escaping leaves as it is and floats that only named literals can hold.
    private static object Fill(Type t, ref int n)
    {
        // Containers and records count too: a record takes 1 and its first int field gets 2.
        n++;
        if (Nullable.GetUnderlyingType(t) is { } inner) return Fill(inner, ref n);
        if (t == typeof(int)) return n;
        // From n = 3 on, the product no longer fits an int.
        if (t == typeof(long)) return n * 1_000_000_007L;
        // Above int.MaxValue, so reading it as a signed int would fail.
        if (t == typeof(uint)) return (uint)n + 3_000_000_000u;
        if (t == typeof(ushort)) return (ushort)n;
        // For n = 4 this is NaN, for 5 negative infinity, for 6 it is 6.1.
        if (t == typeof(float)) return n % 4 == 0 ? float.NaN : n % 4 == 1 ? float.NegativeInfinity : n + 0.1f;
        // With just two values to choose from, an odd n gives false.
        if (t == typeof(bool)) return n % 2 == 0;
        if (t == typeof(string)) return $"é—日本 \"<{n}>\" &'";
        if (t.IsEnum)
        {
            // The enum needs at least one non-zero member, or the remainder below divides by zero.
            var values = Enum.GetValues(t).Cast<object>().Where(v => Convert.ToInt64(v) != 0).ToArray();
            return values[n % values.Length];
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(t)!;
            for (int i = 0; i < 2; i++) list.Add(Fill(t.GetGenericArguments()[0], ref n));
            return list;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var map = (IDictionary)Activator.CreateInstance(t)!;
            var args = t.GetGenericArguments();
            for (int i = 0; i < 2; i++)
            {
                // Enum keys are taken by position, because keys picked by the counter could
                // coincide and leave a single entry. The enum needs two members for this.
                object key = args[0].IsEnum ? Enum.GetValues(args[0]).GetValue(i)! : Fill(args[0], ref n);
                map[key] = Fill(args[1], ref n);
            }
            return map;
        }
        object record = Activator.CreateInstance(t, nonPublic: true)!;
        var fields = t.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsInitOnly).ToArray();
        // A type without settable fields would be compared without checking anything, so it fails
        // here.
        Assert.NotEmpty(fields);
        // The record is held as object, so SetValue changes the boxed copy even if the type is a
        // struct.
        foreach (var f in fields) f.SetValue(record, Fill(f.FieldType, ref n));
        return record;
    }

    private static void AssertSame(object? a, object? b, string path)
    {
        if (a is null || b is null) { Assert.True(a is null && b is null, path + ": one is null"); return; }
        var t = a.GetType();
        Assert.True(t == b.GetType(), $"{path}: {t.Name} vs {b.GetType().Name}");
        // Equals treats NaN as equal to NaN, which == does not, and Fill produces NaN.
        if (t.IsPrimitive || t.IsEnum || t == typeof(string)) { Assert.True(a.Equals(b), $"{path}: {a} vs {b}"); return; }
        if (a is IDictionary da)
        {
            var db = (IDictionary)b;
            // With equal counts, finding every key of one map in the other is enough to show that
            // the keys match.
            Assert.True(da.Count == db.Count, path + ": counts differ");
            foreach (DictionaryEntry e in da)
            {
                Assert.True(db.Contains(e.Key), $"{path}[{e.Key}] missing");
                AssertSame(e.Value, db[e.Key], $"{path}[{e.Key}]");
            }
            return;
        }
        if (a is IList la)
        {
            var lb = (IList)b;
            Assert.True(la.Count == lb.Count, path + ": lengths differ");
            for (int i = 0; i < la.Count; i++) AssertSame(la[i], lb[i], $"{path}[{i}]");
            return;
        }
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
            AssertSame(f.GetValue(a), f.GetValue(b), path + "." + f.Name);
    }
}
