/*
 * Parses the services' event file, one JSON object per line, into records that tests can filter by
 * service and name. Each call reads the whole file again, so results include events written since
 * the last call and those of earlier launches in the same folder.
 */
using System.Text.Json;

namespace Tallyburst.Tests.Services;

/// <summary>One record of the services' event file, read back as the game wrote it.</summary>
internal sealed record ServiceRecord(string Service, string Name, List<(string key, string value)> Params)
{
    public string Keys => string.Join(",", Params.Select(p => p.key));
    /// <summary>
    /// A missing key gives null, because the default tuple has a null value.
    /// </summary>
    public string? this[string key] => Params.FirstOrDefault(p => p.key == key).value;

    public static List<ServiceRecord> ReadAll()
    {
        var list = new List<ServiceRecord>();
        foreach (var line in ServiceEventFile.ReadAll().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            string service = root.GetProperty("service").GetString()!;
            // Analytics lines are named by "event" and attribution lines by "token"; a line with
            // neither gets an empty name.
            string name = root.TryGetProperty("event", out var e) ? e.GetString()! : root.TryGetProperty("token", out var t) ? t.GetString()! : "";
            var ps = new List<(string, string)>();
            // Properties are taken in file order, which the comparisons of Keys rely on.
            if (root.TryGetProperty("params", out var p))
                foreach (var prop in p.EnumerateObject()) ps.Add((prop.Name, prop.Value.ToString()));
            list.Add(new ServiceRecord(service, name, ps));
        }
        return list;
    }

    public static List<ServiceRecord> Analytics(string name) => ReadAll().Where(r => r.Service == "analytics" && r.Name == name).ToList();
    public static List<ServiceRecord> Attribution(string token) => ReadAll().Where(r => r.Service == "attribution" && r.Name == token).ToList();
}
