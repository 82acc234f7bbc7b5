/*
 * Samples values and sprite names keyed over time, and reads those keys from JSON. EffectJson
 * checks the lists and builds KeyTrack, SpriteTrack and event arrays, with error messages that
 * name the field or place. The tracks check nothing themselves: their lookups need at least one
 * key and times that never decrease, which the readers enforce. Both kinds of track share the
 * binary search in KeyTrack.FindKey. EffectAssets ties the document parsers to the asset database
 * and has to run before such a document is loaded through it.
 */
using System.Globalization;
using System.Text.Json;

namespace Tallyburst.Engine;

/// <summary>How a key moves on to the next one.</summary>
internal enum KeyMode : byte { Linear, Stepped, Smooth }

/// <summary>Numbers keyed over time (seconds): linear, stepped or smooth between keys, held outside them.</summary>
internal sealed class KeyTrack
{
    /// <summary>
    /// The three arrays run in parallel. Modes[i] governs the stretch from key i to key i + 1, so
    /// the last key's mode has no effect.
    /// </summary>
    public readonly float[] Times;
    public readonly float[] Values;
    public readonly KeyMode[] Modes;

    public KeyTrack(float[] times, float[] values, KeyMode[] modes) { Times = times; Values = values; Modes = modes; }

    public float Evaluate(float t)
    {
        var times = Times;
        int n = times.Length;
        // These two returns hold the end values and settle a one-key track. They also leave t
        // strictly between the first and last times, so the key after the one FindKey returns
        // exists.
        if (t <= times[0]) return Values[0];
        if (t >= times[n - 1]) return Values[n - 1];
        int i = FindKey(times, t);
        float span = times[i + 1] - times[i];
        float u = span > 0f ? (t - times[i]) / span : 1f;
        switch (Modes[i])
        {
            case KeyMode.Stepped: return Values[i];
            // Eases in and out with zero slope at both keys. A quarter of the way, u becomes
            // 0.0625 * 2.5 = 0.15625, so a move from 0 to 10 has reached about 1.56 instead of
            // 2.5.
            case KeyMode.Smooth: u = u * u * (3f - 2f * u); break;
        }
        return Values[i] + (Values[i + 1] - Values[i]) * u;
    }

    /// <summary>The last key at or before t (t inside the keys' span).</summary>
    internal static int FindKey(float[] times, float t)
    {
        // The loop keeps times[lo] <= t < times[hi], which holds at the start because callers deal
        // with the ends first. Among equal times the last one wins: for times 0, 1, 1, 2 and t =
        // 1, lo goes 0, 1, 2 and index 2 is returned.
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        return lo;
    }
}

/// <summary>Sprite names keyed over time: each holds until the next (frame by frame).</summary>
internal sealed class SpriteTrack
{
    public readonly float[] Times;
    public readonly string[] Names;

    public SpriteTrack(float[] times, string[] names) { Times = times; Names = names; }

    /// <summary>
    /// Before the first time the first name already applies, and from the last time on the last one
    /// stays. The result is an index into Names.
    /// </summary>
    public int IndexAt(float t)
    {
        if (t <= Times[0]) return 0;
        if (t >= Times[^1]) return Times.Length - 1;
        return KeyTrack.FindKey(Times, t);
    }
}

/// <summary>A named event at a time of an animation.</summary>
public readonly record struct AnimationEventKey(float Time, string Name, string? StringParameter = null, float FloatParameter = 0f, int IntParameter = 0);

/// <summary>Reading the animation documents (figures and animator states) with messages that name the place.</summary>
internal static class EffectJson
{
    /// <summary>
    /// Only a missing property gives the fallback; an explicit null is an error here, while Str
    /// reads null as missing. The element must be a JSON object, or TryGetProperty throws.
    /// </summary>
    public static float Num(JsonElement e, string name, float fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException($"'{name}' must be a number");
        return v.GetSingle();
    }

    public static string? Str(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new FormatException($"'{name}' must be a string");
        return v.GetString();
    }

    public static bool Bool(JsonElement e, string name, bool fallback)
    {
        if (!e.TryGetProperty(name, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new FormatException($"'{name}' must be true or false"),
        };
    }

    /// <summary>[[time, value], [time, value, "stepped"|"smooth"|"linear"], ...] in time order.</summary>
    public static KeyTrack Keys(JsonElement arr, string where)
    {
        if (arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() == 0)
            throw new FormatException($"{where}: keys must be a non-empty list of [time, value]");
        int n = arr.GetArrayLength();
        var times = new float[n];
        var values = new float[n];
        var modes = new KeyMode[n];
        int i = 0;
        foreach (var k in arr.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() < 2 || k[0].ValueKind != JsonValueKind.Number || k[1].ValueKind != JsonValueKind.Number)
                throw new FormatException($"{where}: key {i} must be [time, value]");
            times[i] = k[0].GetSingle();
            values[i] = k[1].GetSingle();
            modes[i] = k.GetArrayLength() > 2 ? Mode(k[2].GetString(), where) : KeyMode.Linear;
            // Out-of-order keys are rejected, not sorted, because FindKey's search depends on the
            // order. Equal times pass, so two keys at one time make a sudden jump in value.
            if (i > 0 && times[i] < times[i - 1]) throw new FormatException($"{where}: keys must be in time order");
            i++;
        }
        return new KeyTrack(times, values, modes);
    }

    /// <summary>
    /// Names match by exact case. A JSON null in the mode's place arrives as a null string and is
    /// rejected too.
    /// </summary>
    private static KeyMode Mode(string? s, string where) => s switch
    {
        "linear" => KeyMode.Linear,
        "stepped" => KeyMode.Stepped,
        "smooth" => KeyMode.Smooth,
        _ => throw new FormatException($"{where}: unknown key mode '{s}' (linear, stepped, smooth)"),
    };

    /// <summary>[[time, "spriteName"], ...] in time order.</summary>
    public static SpriteTrack Frames(JsonElement arr, string where)
    {
        if (arr.ValueKind != JsonValueKind.Array || arr.GetArrayLength() == 0)
            throw new FormatException($"{where}: frames must be a non-empty list of [time, \"sprite\"]");
        int n = arr.GetArrayLength();
        var times = new float[n];
        var names = new string[n];
        int i = 0;
        foreach (var k in arr.EnumerateArray())
        {
            // Exactly two elements are allowed, unlike a value key, because a sprite name holds
            // until the next one and has no mode.
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != 2 || k[0].ValueKind != JsonValueKind.Number || k[1].ValueKind != JsonValueKind.String)
                throw new FormatException($"{where}: frame {i} must be [time, \"sprite\"]");
            times[i] = k[0].GetSingle();
            names[i] = k[1].GetString()!;
            if (i > 0 && times[i] < times[i - 1]) throw new FormatException($"{where}: frames must be in time order");
            i++;
        }
        return new SpriteTrack(times, names);
    }

    /// <summary>
    /// A missing list means no events. Unlike keys and frames, events may be written in any order
    /// and are sorted here; the sort isn't stable, so events at the same time have no guaranteed
    /// order. An event without a time lands at 0.
    /// </summary>
    public static AnimationEventKey[] Events(JsonElement owner, string nameField, string where)
    {
        if (!owner.TryGetProperty("events", out var arr)) return Array.Empty<AnimationEventKey>();
        if (arr.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: 'events' must be a list");
        var list = new List<AnimationEventKey>();
        foreach (var e in arr.EnumerateArray())
        {
            var name = Str(e, nameField);
            if (string.IsNullOrEmpty(name)) throw new FormatException($"{where}: every event needs a '{nameField}'");
            list.Add(new AnimationEventKey(Num(e, "time", 0f), name, Str(e, "string"), Num(e, "float", 0f),
                (int)Num(e, "int", 0f)));
        }
        list.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return list.ToArray();
    }

    /// <summary>
    /// Accepts trailing commas and comments, which strict JSON forbids. The caller owns the
    /// returned document and should dispose it only after reading its elements, since they are
    /// views into it.
    /// </summary>
    public static JsonDocument Parse(byte[] bytes)
    {
        var opts = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
        return JsonDocument.Parse(bytes, opts);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, so a half is 0.5 on machines whose
    /// locale writes a comma.
    /// </summary>
    public static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Registers the decoders of the animation documents with the asset database (once; safe to repeat).</summary>
public static class EffectAssets
{
    private static bool s_registered;

    /// <summary>
    /// FigureGraphic.LoadData calls this ahead of its load, so the figure decoder is registered by
    /// the time one is requested. Later calls return at the flag.
    /// </summary>
    public static void RegisterDecoders()
    {
        if (s_registered) return;
        s_registered = true;
        AssetDatabase.RegisterDecoder<FigureData>(static (path, bytes) => FigureData.Parse(bytes, path));
        AssetDatabase.RegisterDecoder<AnimatorController>(static (path, bytes) => AnimatorController.Parse(bytes, path));
    }
}
