using System.Globalization;
using System.Text;
using System.Text.Json;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// What the local analytics, attribution and social services receive, one JSON object a line in a file of the
/// data folder ("analytics.jsonl" by default), so a developer can read exactly what the game sends. When the file
/// passes its size limit it moves to "NAME.1" (replacing the older one) and a new file starts.
/// </summary>
public static class ServiceEventFile
{
    private static bool s_warned;

    static ServiceEventFile() => EngineLoop.Reset += static () => s_warned = false;

    public static string PathNow
    {
        get
        {
            string name = System.IO.Path.GetFileName(ServiceSettings.Text("analytics", "eventFile", "analytics.jsonl"));
            if (string.IsNullOrEmpty(name)) name = "analytics.jsonl";
            return System.IO.Path.Combine(Application.PersistentDataPath, name);
        }
    }

    /// <summary>Writes one record: its service, its name or token, then what <paramref name="body"/> adds.</summary>
    public static void Write(string service, string nameKey, string name, Action<Utf8JsonWriter>? body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Clock.UnixSeconds);
            w.WriteString("service", service);
            w.WriteString(nameKey, name);
            body?.Invoke(w);
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        Append(buffer.ToArray());
    }

    /// <summary>An ordered parameter list as one object (keys in sending order).</summary>
    public static void WriteParams(Utf8JsonWriter w, IReadOnlyList<FirebaseParameterWrapper>? list)
    {
        w.WriteStartObject("params");
        if (list != null)
            foreach (var p in list)
            {
                if (p.Parameter is not { } param) continue;
                switch (param.Value)
                {
                    case long l: w.WriteNumber(param.Key, l); break;
                    case double d: w.WriteNumber(param.Key, d); break;
                    default: w.WriteString(param.Key, Convert.ToString(param.Value, CultureInfo.InvariantCulture)); break;
                }
            }
        w.WriteEndObject();
    }

    /// <summary>A flat key, value, key, value list of texts as one object.</summary>
    public static void WritePairs(Utf8JsonWriter w, IReadOnlyList<string>? pairs)
    {
        if (pairs == null) return;
        w.WriteStartObject("params");
        for (int i = 0; i + 1 < pairs.Count; i += 2) w.WriteString(pairs[i], pairs[i + 1]);
        w.WriteEndObject();
    }

    private static void Append(byte[] line)
    {
        try
        {
            string path = PathNow;
            long limit = (long)ServiceSettings.Number("analytics", "maxFileBytes", 1 << 20);
            var info = new FileInfo(path);
            if (limit > 0 && info.Exists && info.Length + line.Length > limit) File.Move(path, path + ".1", overwrite: true);
            using var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            f.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Analytics must never stop the game; say it once a run.
            if (!s_warned) LogManager.LogWarning("Analytics file not written: ", e.Message);
            s_warned = true;
        }
    }

    /// <summary>Text of the records written so far (tests and tools read it back).</summary>
    public static string ReadAll()
    {
        string path = PathNow;
        var sb = new StringBuilder();
        if (File.Exists(path + ".1")) sb.Append(File.ReadAllText(path + ".1"));
        if (File.Exists(path)) sb.Append(File.ReadAllText(path));
        return sb.ToString();
    }
}
