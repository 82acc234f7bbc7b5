namespace Tallyburst.Engine;

/// <summary>
/// Which save file an entry lives in, and the password that encrypts it (none: plain JSON). Files sit in
/// <see cref="Application.PersistentDataPath"/>. The password is never part of any message or ToString.
/// </summary>
public sealed class SaveFile
{
    /// <summary>The name of the file used when no file is given.</summary>
    public const string DefaultName = "SaveFile";

    /// <summary>A file with an explicit password (null or empty: not encrypted).</summary>
    /// <exception cref="ArgumentException">The name is not a plain file name.</exception>
    public SaveFile(string name, string? password = null)
    {
        if (!IsPlainFileName(name)) throw new ArgumentException($"'{name}' is not a plain save file name", nameof(name));
        Name = name;
        Password = string.IsNullOrEmpty(password) ? null : password;
    }

    /// <summary>The default file, unencrypted unless the save settings give it a password.</summary>
    public static SaveFile Default => For(DefaultName);

    /// <summary>A file whose password (if any) comes from the save settings (see <see cref="SaveSettings"/>).</summary>
    public static SaveFile For(string name) => new(name, SaveSettings.PasswordFor(name));

    public string Name { get; }

    internal string? Password { get; }

    public bool IsEncrypted => Password != null;

    /// <summary>Where the file lives now (the data folder may be changed by the host or a test).</summary>
    public string FullPath => Path.Combine(Application.PersistentDataPath, Name);

    public override string ToString() => IsEncrypted ? $"{Name} (encrypted)" : Name;

    internal static bool IsPlainFileName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name == name.Trim() && name != "." && name != ".." &&
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(['/', '\\', ':']) < 0;
}
