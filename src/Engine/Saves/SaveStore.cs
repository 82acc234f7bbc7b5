using System.Diagnostics.CodeAnalysis;
using System.Buffers;
using System.Text.Json;

namespace Tallyburst.Engine;

/// <summary>
/// Named entries in save files in the persistent-data folder. A value is stored whole under its key: a record as
/// its public fields by name, with nested records, lists, maps, enums and primitives inside. Every write is
/// atomic (a whole temporary file renamed into place; one cut short before its rename is completed at the next read),
/// so a killed process leaves the last complete save, and the last copy flushed to disk is kept as NAME.bak for a
/// file the OS lost (see <see cref="Write"/>).
/// A file that is empty, cut short, damaged, tampered with or written with another password is logged, moved
/// aside as NAME.corrupt-TIMESTAMP (never deleted) and reads as holding nothing, so callers keep their defaults.
/// A stored value of the wrong type for a key yields the default for that key only. A file whose records are
/// declared (<see cref="DeclareRecords"/>) is also checked for what still parses but is not what was written: a
/// record it does not know, or a field its record does not have, is logged and a copy of the file kept aside as
/// NAME.damaged-TIMESTAMP, what can be read is read, and the file is written back as read (so the damage is reported
/// once); a file holding none of its records is unusable like a damaged one. A write that fails leaves the previous save and no temporary file. Main thread; no exceptions
/// escape for ordinary failures.
/// </summary>
public static class SaveStore
{
    private sealed class Document
    {
        public required string Path;
        public string? Password;
        public byte[]? Salt;
        public readonly Dictionary<string, byte[]> Entries = new(StringComparer.Ordinal);
        public bool Exists;
        public long Length;
        public DateTime WriteTimeUtc;
        // The copy kept of this file as read, when it was found damaged: one copy per reading.
        public string? DamagedCopy;
        // Records it did not know were dropped (a copy is kept): written back as read, so the next start is clean.
        public bool Rewrite;
    }

    private static readonly Dictionary<string, Document> s_documents = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();
    private static readonly ArrayBufferWriter<byte> s_buffer = new(4096);

    // Files renamed into place whose bytes the OS may still hold only in memory.
    private static readonly HashSet<string> s_unflushed = new(StringComparer.Ordinal);

    // File name to the keys of the records it may hold.
    private static readonly Dictionary<string, HashSet<string>> s_layouts = new(StringComparer.Ordinal);

    /// <summary>Tests only: runs after the temporary file is whole on disk and before it replaces the save.</summary>
    internal static Action<string>? BeforeCommit;

    /// <summary>Tests only: runs with a file's path each time its bytes are put on the disk itself.</summary>
    internal static Action<string>? Flushed;

    /// <summary>Tests only: runs when the temporary file has been created, before its bytes go in (a full disk throws here).</summary>
    internal static Action<string>? BeforeWrite;

    /// <summary>
    /// Raised after every attempt to write a file: its name, and whether the write reached the disk. A false is
    /// also logged; the previous save is then still the one on disk.
    /// </summary>
    public static event Action<string, bool>? WriteFinished;

    /// <summary>
    /// Names every key a save file may hold (adds to what was declared for it). Once declared, a file read with a
    /// key it does not know, or with none of its keys, is reported as damaged; a save of an undeclared key into it
    /// is logged as an error. Declarations are made once per process, before the first file is read.
    /// </summary>
    public static void DeclareRecords(string fileName, params string[] keys)
    {
        lock (s_lock)
        {
            if (!s_layouts.TryGetValue(fileName, out var set)) s_layouts[fileName] = set = new HashSet<string>(StringComparer.Ordinal);
            set.UnionWith(keys);
        }
    }

    // The writes held back while saves are made together (see WriteTogether).
    private sealed class Together
    {
        public required SaveFile Journal;
        public required string JournalKey;
        public int Depth;
        public readonly Dictionary<string, (Document doc, SaveFile file)> Held = new(StringComparer.Ordinal);
    }

    private static Together? s_together;

    static SaveStore() => EngineLoop.Reset += ForgetCachedFiles;

    /// <summary>
    /// Builds the JSON handling of these record types on a worker (a type's first use is slow), so the loads of
    /// start-up find it made. It works on fresh instances in memory only: nothing is read, written or logged.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2062", Justification = NativeBuild.OwnTypesKept)]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = NativeBuild.OwnTypesKept)]
    public static Task PrepareRecords(params Type[] recordTypes) => Task.Run(() =>
    {
        foreach (var type in recordTypes)
        {
            try
            {
                var sample = SaveJson.Serialize(Activator.CreateInstance(type, nonPublic: true));
                SaveJson.Populate(sample, Activator.CreateInstance(type, nonPublic: true)!, new List<string>());
            }
            catch (Exception) { } // only a head start: the real load meets and reports whatever is wrong
        }
    });

    /// <summary>Stores a value under a key (replacing what was there). False, logged, when it could not be written.</summary>
    public static bool Save<T>(string key, T value, SaveFile? file = null)
    {
        if (string.IsNullOrEmpty(key)) { Debug.LogError("Save: empty key"); return false; }
        file ??= SaveFile.Default;
        byte[] json;
        try { json = SaveJson.Serialize(value); }
        catch (Exception e) { Debug.LogError($"Save '{key}' in {file.Name}: {typeof(T).Name} cannot be stored: {e.Message}"); return false; }
        lock (s_lock)
        {
            var doc = GetDocument(file);
            if (doc == null) { Debug.LogError($"Save '{key}' skipped: {file.Name} could not be read, so it is not overwritten"); return false; }
            if (s_layouts.TryGetValue(file.Name, out var declared) && !declared.Contains(key))
                Debug.LogError($"Save '{key}' in {file.Name}: not one of the file's declared records; the next start sets it aside");
            doc.Entries[key] = json;
            return Write(doc, file);
        }
    }

    /// <summary>The stored value of a key, or <paramref name="defaultValue"/> when the key, file or value is missing or unreadable.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2087", Justification = NativeBuild.OwnTypesKept)]
    public static T Load<T>(string key, T defaultValue, SaveFile? file = null)
    {
        file ??= SaveFile.Default;
        byte[]? json;
        lock (s_lock)
        {
            var doc = GetDocument(file);
            if (doc == null || !doc.Entries.TryGetValue(key, out json)) return defaultValue;
        }
        if (SaveJson.TryDeserialize<T>(json, out var value, out var reason))
        {
            ReportUnknownFields(key, json, typeof(T), file, value);
            return value!;
        }

        // A record with one field of the wrong type keeps the fields that do fit.
        if (SaveJson.CanPopulate(typeof(T)))
        {
            var record = Activator.CreateInstance(typeof(T), nonPublic: true)!;
            var skipped = new List<string>();
            if (SaveJson.Populate(json, record, skipped))
            {
                ReportUnknownFields(key, json, typeof(T), file, record);
                Debug.LogWarning($"Save '{key}' in {file.Name}: fields {string.Join(", ", skipped)} did not fit {typeof(T).Name}; they keep their defaults");
                return (T)record;
            }
        }
        Debug.LogWarning($"Save '{key}' in {file.Name} is not a {typeof(T).Name} ({reason}); default used");
        return defaultValue;
    }

    /// <summary>
    /// Loads a stored record into an existing object: fields present in the save overwrite the object's, fields
    /// absent (or of the wrong type) keep their current values. False when the key holds no record.
    /// </summary>
    public static bool LoadInto<T>(string key, T target, SaveFile? file = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(target);
        file ??= SaveFile.Default;
        byte[]? json;
        lock (s_lock)
        {
            var doc = GetDocument(file);
            if (doc == null || !doc.Entries.TryGetValue(key, out json)) return false;
        }
        var skipped = new List<string>();
        if (!SaveJson.Populate(json, target, skipped))
        {
            Debug.LogWarning($"Save '{key}' in {file.Name} is not a {target.GetType().Name} record; the current values are kept");
            return false;
        }
        if (skipped.Count > 0)
            Debug.LogWarning($"Save '{key}' in {file.Name}: fields {string.Join(", ", skipped)} did not fit {target.GetType().Name}; they keep their values");
        ReportUnknownFields(key, json, target.GetType(), file, target);
        return true;
    }

    public static bool KeyExists(string key, SaveFile? file = null)
    {
        file ??= SaveFile.Default;
        lock (s_lock) return GetDocument(file)?.Entries.ContainsKey(key) ?? false;
    }

    /// <summary>Removes a key and rewrites its file; false when the key was not there or the write failed.</summary>
    public static bool DeleteKey(string key, SaveFile? file = null)
    {
        file ??= SaveFile.Default;
        lock (s_lock)
        {
            var doc = GetDocument(file);
            if (doc == null || !doc.Entries.Remove(key)) return false;
            return Write(doc, file);
        }
    }

    /// <summary>The keys a file holds, in stored order.</summary>
    public static IReadOnlyList<string> GetKeys(SaveFile? file = null)
    {
        file ??= SaveFile.Default;
        lock (s_lock) return GetDocument(file)?.Entries.Keys.ToArray() ?? Array.Empty<string>();
    }

    /// <summary>Drops what is held in memory; the next access reads the files again (a host starting).</summary>
    public static void ForgetCachedFiles()
    {
        lock (s_lock)
        {
            s_documents.Clear();
            s_unflushed.Clear();
        }
    }

    // The file's entries, read once and then kept while the file on disk is the one last seen.
    // Null when the file exists but cannot be read at all (then nothing may overwrite it).
    private static Document? GetDocument(SaveFile file)
    {
        // Without the shipped passwords an encrypted file would read as damaged and go aside: nothing is touched.
        if (SaveSettings.Failure != null) return null;
        string path = file.FullPath;
        var info = new FileInfo(path);
        if (s_documents.TryGetValue(path, out var doc) && doc.Password == file.Password && SameAsOnDisk(doc, info))
            return doc;

        doc = new Document { Path = path, Password = file.Password };
        string tmp = path + ".tmp";
        if (File.Exists(tmp))
        {
            if (!info.Exists) { if (TakeWhole(tmp, path, file, "a save cut short before its rename is completed from its temporary file")) info = new FileInfo(path); }
            else
            {
                // Cut short before the old file went: the old one is the last complete save, and the temporary
                // file must not outlive it (were the file removed later, the next start would take it).
                Debug.LogWarning($"Save file {file.Name}: an interrupted save left its temporary file; the last complete save is used");
                RemoveTemp(tmp);
            }
        }
        // Missing or empty is what the OS leaves of a save it had not yet written out when it stopped (a power cut).
        if ((!info.Exists || info.Length == 0) && File.Exists(BackupOf(path)) &&
            TakeWhole(BackupOf(path), path, file, "the file was lost before the OS wrote it out; the last copy flushed to disk is read"))
            info = new FileInfo(path);
        if (info.Exists)
        {
            byte[] bytes;
            try { bytes = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Save file {file.Name} could not be read: {e.Message}");
                s_documents.Remove(path);
                return null;
            }
            var problem = Parse(bytes, doc, file) ?? CheckLayout(doc, file);
            if (problem != null)
            {
                doc.Entries.Clear();
                doc.Salt = null;
                var aside = MoveAside(path);
                Debug.LogError($"Save file {file.Name} is unusable ({problem}); " +
                    (aside != null ? $"kept as {Path.GetFileName(aside)}; " : "") + "its values read as absent");
            }
        }
        Remember(doc, new FileInfo(path));
        s_documents[path] = doc;
        if (doc.Rewrite)
        {
            doc.Rewrite = false;
            Write(doc, file);
        }
        return doc;
    }

    private static string BackupOf(string path) => path + ".bak";

    /// <summary>
    /// Puts <paramref name="from"/> in the save's place when it reads whole (the temporary file of a save cut between
    /// removing the old file and renaming the new one in, or the last copy flushed to disk); one that does not read
    /// goes when it is the temporary file (cut short while it was written) and stays when it is the copy.
    /// </summary>
    private static bool TakeWhole(string from, string path, SaveFile file, string what)
    {
        try
        {
            if (Parse(File.ReadAllBytes(from), new Document { Path = path, Password = file.Password }, file) != null)
            {
                if (from.EndsWith(".tmp", StringComparison.Ordinal))
                {
                    Debug.LogWarning($"Save file {file.Name}: a save cut short left a temporary file that does not read; it is removed");
                    RemoveTemp(from);
                }
                return false;
            }
            File.Move(from, path, overwrite: true);
            Debug.LogWarning($"Save file {file.Name}: {what}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Save file {file.Name}: {Path.GetFileName(from)} could not be put in its place: {e.Message}");
            return false;
        }
    }

    private static bool SameAsOnDisk(Document doc, FileInfo info)
    {
        if (!info.Exists) return !doc.Exists;
        return doc.Exists && info.Length == doc.Length && info.LastWriteTimeUtc == doc.WriteTimeUtc;
    }

    private static void Remember(Document doc, FileInfo info)
    {
        doc.Exists = info.Exists;
        doc.Length = info.Exists ? info.Length : 0;
        doc.WriteTimeUtc = info.Exists ? info.LastWriteTimeUtc : default;
    }

    /// <summary>Fills the document from the file's bytes; the reason it cannot, or null.</summary>
    private static string? Parse(byte[] bytes, Document doc, SaveFile file)
    {
        if (bytes.Length == 0) return "empty";
        byte[] plain;
        if (file.Password != null)
        {
            var decrypted = SaveCrypto.Decrypt(bytes, file.Password, out var salt, out var reason);
            if (decrypted == null) return reason;
            plain = decrypted;
            doc.Salt = salt;
        }
        else
        {
            if (SaveCrypto.LooksEncrypted(bytes)) return "encrypted, but no password is set for it";
            plain = bytes;
        }
        try
        {
            // A file edited by hand may have gained a byte-order mark.
            var utf8 = plain.AsMemory();
            if (utf8.Span.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
            using var json = JsonDocument.Parse(utf8);
            if (json.RootElement.ValueKind != JsonValueKind.Object) return "not a save document";
            foreach (var p in json.RootElement.EnumerateObject())
                doc.Entries[p.Name] = System.Text.Encoding.UTF8.GetBytes(p.Value.GetRawText());
            return null;
        }
        catch (JsonException e)
        {
            return $"not valid JSON at line {e.LineNumber}, byte {e.BytePositionInLine}";
        }
        catch (Exception e)
        {
            // Text that is not UTF-8 fails only when a name or value is read out; whatever stops the read, the file
            // is unusable and goes aside like any other.
            return $"unreadable ({e.GetType().Name}: {e.Message})";
        }
    }

    /// <summary>
    /// Saves made until the returned scope ends land together, across files: each write is held in memory, and at
    /// the end the new contents of every file touched are first written as one journal entry under
    /// <paramref name="journalKey"/> in <paramref name="journal"/> (that file's own changes with it), then each file,
    /// then the journal entry is removed. Whatever moment the process dies, <see cref="FinishTogether"/> at the next
    /// start completes a journal it finds, so all of it is on disk or none. Scopes nest: the outermost one writes.
    /// Main thread.
    /// </summary>
    public static IDisposable WriteTogether(SaveFile journal, string journalKey)
    {
        lock (s_lock)
        {
            s_together ??= new Together { Journal = journal, JournalKey = journalKey };
            s_together.Depth++;
        }
        return new TogetherScope();
    }

    private sealed class TogetherScope : IDisposable
    {
        private bool mDone;

        public void Dispose()
        {
            if (mDone) return;
            mDone = true;
            lock (s_lock)
            {
                var t = s_together;
                if (t == null || --t.Depth > 0) return;
                s_together = null;
                CommitTogether(t);
            }
        }
    }

    private static void CommitTogether(Together t)
    {
        var journalDoc = GetDocument(t.Journal);
        string journalPath = t.Journal.FullPath;
        var others = t.Held.Values.Where(h => h.doc.Path != journalPath).ToList();
        // One file is one step already; a journal that cannot be read cannot carry the others.
        if (t.Held.Count <= 1 || others.Count == 0 || journalDoc == null)
        {
            foreach (var (doc, file) in t.Held.Values) Write(doc, file, durable: true);
            return;
        }
        journalDoc.Entries[t.JournalKey] = JournalOf(others);
        if (!Write(journalDoc, t.Journal, durable: true))
        {
            journalDoc.Entries.Remove(t.JournalKey);
            foreach (var (doc, file) in others) Write(doc, file, durable: true);
            return;
        }
        bool all = true;
        foreach (var (doc, file) in others) all &= Write(doc, file, durable: true);
        // A file that failed keeps the journal, and the next start writes it from there.
        if (!all) return;
        journalDoc.Entries.Remove(t.JournalKey);
        Write(journalDoc, t.Journal, durable: true);
    }

    // {"files":[{"name":"SaveFile","entries":{...every entry of the file...}}, ...]}
    private static byte[] JournalOf(List<(Document doc, SaveFile file)> files)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("files");
            foreach (var (doc, file) in files)
            {
                w.WriteStartObject();
                w.WriteString("name", file.Name);
                w.WriteStartObject("entries");
                foreach (var (key, value) in doc.Entries)
                {
                    w.WritePropertyName(key);
                    w.WriteRawValue(value, skipInputValidation: true);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Completes saves made together whose writing was cut short: a journal entry found under
    /// <paramref name="journalKey"/> is written into its files and then removed. Run at start-up before anything
    /// reads those files. True when there was one.
    /// </summary>
    public static bool FinishTogether(SaveFile journal, string journalKey)
    {
        lock (s_lock)
        {
            var journalDoc = GetDocument(journal);
            if (journalDoc == null || !journalDoc.Entries.TryGetValue(journalKey, out var json)) return false;
            try
            {
                using var parsed = JsonDocument.Parse(json);
                foreach (var f in parsed.RootElement.GetProperty("files").EnumerateArray())
                {
                    var file = SaveFile.For(f.GetProperty("name").GetString()!);
                    var doc = GetDocument(file);
                    if (doc == null) { Debug.LogError($"Saves made together: {file.Name} cannot be read, so it is not completed"); return true; }
                    doc.Entries.Clear();
                    foreach (var e in f.GetProperty("entries").EnumerateObject())
                        doc.Entries[e.Name] = System.Text.Encoding.UTF8.GetBytes(e.Value.GetRawText());
                    if (!Write(doc, file, durable: true)) return true;
                }
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
            {
                Debug.LogError($"Saves made together: the journal in {journal.Name} is unreadable ({e.Message}); it is dropped");
            }
            journalDoc.Entries.Remove(journalKey);
            Write(journalDoc, journal, durable: true);
            return true;
        }
    }

    /// <summary>
    /// Writes the file whole and renames it into place, so a killed process leaves either. Only a durable write
    /// (saves made together: the grants) waits for the disk itself; an ordinary one is left to the OS, which keeps it
    /// through the process's death, and <see cref="FlushToDisk"/> makes it durable at pause and quit. A file on the
    /// disk itself is kept as NAME.bak when an ordinary save replaces it, so what the OS loses at a power cut is
    /// only what was saved since the last flush.
    /// </summary>
    private static bool Write(Document doc, SaveFile file, bool durable = false)
    {
        if (s_together != null)
        {
            s_together.Held[doc.Path] = (doc, file);
            return true;
        }
        string tmp = doc.Path + ".tmp";
        bool deleting = doc.Entries.Count == 0 && s_layouts.ContainsKey(file.Name);
        bool written = deleting ? DeleteFile(doc, file) : WriteFile(doc, file, tmp, durable);
        if (written && !deleting)
        {
            if (durable) s_unflushed.Remove(doc.Path);
            else s_unflushed.Add(doc.Path);
        }
        if (written) Remember(doc, new FileInfo(doc.Path));
        WriteFinished?.Invoke(file.Name, written);
        return written;
    }

    // A declared file left without records is no file at all: written as "{}" it would read as damaged.
    private static bool DeleteFile(Document doc, SaveFile file)
    {
        try
        {
            File.Delete(doc.Path);
            File.Delete(BackupOf(doc.Path)); // or the next start would take it back
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Save file {file.Name} could not be removed: {e.Message}");
            return false;
        }
    }

    private static bool WriteFile(Document doc, SaveFile file, string tmp, bool durable)
    {
        s_buffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(s_buffer))
        {
            w.WriteStartObject();
            foreach (var (key, value) in doc.Entries)
            {
                w.WritePropertyName(key);
                w.WriteRawValue(value, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        ReadOnlySpan<byte> content = s_buffer.WrittenSpan;
        byte[]? encrypted = null;
        if (file.Password != null)
        {
            doc.Salt ??= SaveCrypto.NewSalt();
            encrypted = SaveCrypto.Encrypt(content, file.Password, doc.Salt);
            content = encrypted;
        }

        bool created = false, oldGone = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(doc.Path)!);
            // A new file rather than one cut to nothing: a file truncated and then closed is written out by the file
            // system there and then (its guard for truncate-and-rewrite), and its removal by the next save then
            // waits on the disk too. The temporary file is absent but after a write that failed.
            var mode = File.Exists(tmp) ? FileMode.Create : FileMode.CreateNew;
            using (var fs = new FileStream(tmp, mode, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                created = true;
                BeforeWrite?.Invoke(tmp);
                fs.Write(content);
                fs.Flush(flushToDisk: durable);
                if (durable) Flushed?.Invoke(doc.Path);
            }
            BeforeCommit?.Invoke(tmp);
            if (!durable && File.Exists(doc.Path))
            {
                // A rename over the old file makes the file system write the new one out there and then (its guard
                // for replace-by-rename), which holds the frame for milliseconds when the disk is busy. With the old
                // name taken away first the new file stays in memory until the OS writes it back; a process killed in
                // between leaves the whole temporary file, which the next read takes. The old file goes aside as
                // the copy for a power cut when it is on the disk itself, and is dropped when it is not.
                if (s_unflushed.Contains(doc.Path)) File.Delete(doc.Path);
                else File.Move(doc.Path, BackupOf(doc.Path), overwrite: true);
                oldGone = true;
            }
            File.Move(tmp, doc.Path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            // The previous save is untouched; memory keeps the new value and the next save tries again. The
            // temporary file is this write's own (a full disk leaves it empty): it goes, unless the old file went
            // already, when it is the whole save the next read takes.
            if (created && !oldGone) RemoveTemp(tmp);
            Debug.LogError($"Save file {file.Name} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Puts every file written since the last flush on the disk itself (the pause and the quit call it: after them the
    /// OS may be switched off). False, logged, when a file could not be flushed.
    /// </summary>
    public static bool FlushToDisk()
    {
        lock (s_lock)
        {
            bool all = true;
            foreach (var path in s_unflushed)
            {
                try
                {
                    using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite, 1, FileOptions.None);
                    fs.Flush(flushToDisk: true);
                    Flushed?.Invoke(path);
                }
                catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { } // removed since: nothing to keep
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Debug.LogError($"Save file {Path.GetFileName(path)} could not be flushed to disk: {e.Message}");
                    all = false;
                }
            }
            s_unflushed.Clear();
            return all;
        }
    }

    private static void RemoveTemp(string tmp)
    {
        try { File.Delete(tmp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The temporary file {Path.GetFileName(tmp)} could not be removed: {e.Message}");
        }
    }

    /// <summary>The reason a parsed file is unusable as a whole (none of its declared records), or null.</summary>
    private static string? CheckLayout(Document doc, SaveFile file)
    {
        if (!s_layouts.TryGetValue(file.Name, out var declared)) return null;
        List<string>? unknown = null;
        bool anyKnown = false;
        foreach (var key in doc.Entries.Keys)
        {
            if (declared.Contains(key)) anyKnown = true;
            else (unknown ??= new List<string>()).Add(key);
        }
        if (!anyKnown)
            return unknown == null ? "it holds no records" : $"it holds none of its records, only {Quoted(unknown)}";
        if (unknown != null)
        {
            // A damaged name or a record from elsewhere: nothing reads it, and a save must not carry it on.
            foreach (var key in unknown) doc.Entries.Remove(key);
            string? copy = KeepDamagedCopy(doc, file);
            doc.Rewrite = copy != null;
            Debug.LogError($"Save file {file.Name} holds records it does not know ({Quoted(unknown)})" +
                (copy != null ? $"; kept as {Path.GetFileName(copy)}" : "") + "; its other records are read");
        }
        return null;
    }

    // A stored record with field names its type does not have: the fields it has are read, the file kept aside once
    // and the record written back as it was read.
    private static void ReportUnknownFields(string key, byte[] json, Type type, SaveFile file, object? read)
    {
        var unknown = SaveJson.UnknownFields(json, type);
        if (unknown == null) return;
        string? copy;
        lock (s_lock)
        {
            if (!s_documents.TryGetValue(file.FullPath, out var doc)) return;
            copy = KeepDamagedCopy(doc, file);
            if (copy != null && doc.Entries.TryGetValue(key, out var stored) && ReferenceEquals(stored, json))
            {
                doc.Entries[key] = SaveJson.Serialize(read);
                Write(doc, file);
            }
        }
        Debug.LogError($"Save '{key}' in {file.Name} holds fields {type.Name} does not have ({Quoted(unknown)})" +
            (copy != null ? $"; the file is kept as {Path.GetFileName(copy)}" : "") + "; the fields it has are read");
    }

    private static string Quoted(List<string> names) => string.Join(", ", names.Select(n => $"'{n}'"));

    /// <summary>A copy of the file as it was read, kept once per reading; its path, or null when it could not be made.</summary>
    private static string? KeepDamagedCopy(Document doc, SaveFile file)
    {
        if (doc.DamagedCopy != null) return doc.DamagedCopy;
        string aside = AsidePath(doc.Path, "damaged");
        try
        {
            File.Copy(doc.Path, aside);
            return doc.DamagedCopy = aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Damaged save {file.Name} could not be copied aside: {e.Message}");
            return null;
        }
    }

    private static string AsidePath(string path, string why)
    {
        string stamp = Clock.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.{why}-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{path}.{why}-{stamp}-{n}";
        return aside;
    }

    private static string? MoveAside(string path)
    {
        string aside = AsidePath(path, "corrupt");
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e)
        {
            Debug.LogError($"Damaged save {Path.GetFileName(path)} could not be moved aside: {e.Message}");
            return null;
        }
    }
}
