using System.Globalization;
using Tallyburst.Engine;

namespace Tallyburst;

/// <summary>
/// Loading a saved record the way every data owner does. A damaged file has already been moved aside by the save
/// store (and reads as absent). An entry that holds something that is not the record (another kind of value, or
/// fields none of which the record has) leaves the record at its defaults: the file is copied aside once, then the
/// entry is replaced by those defaults, so the next start neither copies it again nor reads it as the record.
/// </summary>
internal static class SavedRecords
{
    /// <summary>True when the record now holds the stored values; false when the key is absent or unreadable.</summary>
    public static bool Load<T>(string key, T record, SaveFile file) where T : class
    {
        if (!SaveStore.KeyExists(key, file)) return false;
        if (SaveStore.LoadInto(key, record, file)) return true;
        string? aside = CopyAside(file, key);
        string message = "Saved record '" + key + "' in " + file.Name + " is unreadable; it starts from its defaults" +
            (aside != null ? " (the file is kept as " + Path.GetFileName(aside) + ")" : "");
        LogManager.LogError(message);
        Debug.LogError(message);
        // Without a copy the entry stays as it is: replacing it would lose the only one.
        if (aside != null) SaveStore.Save(key, record, file);
        return false;
    }

    private static string? CopyAside(SaveFile file, string key)
    {
        string stamp = DateTimeOffset.FromUnixTimeSeconds(TimeTool.GetCurTimeStamp()).UtcDateTime
            .ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = file.FullPath + ".unreadable-" + key + "-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = file.FullPath + ".unreadable-" + key + "-" + stamp + "-" + n;
        try
        {
            File.Copy(file.FullPath, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogManager.LogError("The unreadable save could not be copied aside: ", e.Message);
            return null;
        }
    }
}
