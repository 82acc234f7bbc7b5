namespace Tallyburst;

/// <summary>Folder listings, and the checks that keep names from outside sources inside their folder.</summary>
public static class FileTool
{
    /// <summary>Names (without folder) of the folder's files matching the pattern, not looking into sub-folders; none when the folder is missing.</summary>
    public static List<string> GetFileNames(string folder, string searchPattern) =>
        GetFileFullNames(folder, searchPattern).Select(f => Path.GetFileName(f)).ToList();

    /// <summary>The same files as <see cref="GetFileNames"/>, with their full paths.</summary>
    public static List<string> GetFileFullNames(string folder, string searchPattern)
    {
        if (!Directory.Exists(folder)) return new List<string>();
        var files = Directory.GetFiles(folder, searchPattern, SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        return files.ToList();
    }

    /// <summary>
    /// Is this a plain file name: not empty, no directory separator of any platform, no "..", not rooted, no drive
    /// or stream colon, no control or otherwise invalid character.
    /// </summary>
    public static bool IsPlainFileName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name != name.Trim() || name == ".") return false;
        if (name.Contains('/', StringComparison.Ordinal) || name.Contains('\\', StringComparison.Ordinal) || name.Contains(':', StringComparison.Ordinal)) return false;
        if (name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return false;
        foreach (char c in name)
            if (char.IsControl(c)) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>The full path of a plain file name directly inside <paramref name="folder"/>, or null when the name is not plain or would leave it.</summary>
    public static string? PathInFolder(string folder, string? fileName)
    {
        if (!IsPlainFileName(fileName)) return null;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var full = Path.GetFullPath(Path.Combine(root, fileName!));
        var parent = Path.GetDirectoryName(full);
        return parent != null && string.Equals(parent, root, StringComparison.Ordinal) ? full : null;
    }
}
