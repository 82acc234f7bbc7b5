/*
 * Turns tags and values into row bodies, rows into sheets and sheets into a complete file, which
 * Parse then loads into a fresh Table. Errors from the reader pass through Parse unchanged, so
 * tests can assert on them.
 */
using Tallyburst.TableCompiler;

namespace Tallyburst.Tests.Data;

/// <summary>Small helpers to build table files by hand and to find the repository's sources.</summary>
internal static class TableTestKit
{
    public static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries' folder until a folder holds the solution file; past
            // the drive's root dir becomes null and the getter throws.
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !System.IO.File.Exists(Path.Combine(dir.FullName, "Tallyburst.slnx"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string SourcesFolder => Path.Combine(RepoRoot, "content", "tables");
    public static string ShippedFile => Path.Combine(RepoRoot, "src", "Game", "Assets", "Game", "GameRes", "Texts", "TableBytes", "Table.bytes");

    public static uint Tag(uint code, int index) => TableTypeCode.MakeTag(code, index);

    /// <summary>A row body from (tag, value) pairs: ints and strings are written as their type.</summary>
    public static byte[] Row(params (uint tag, object value)[] values)
    {
        var w = new TableFileWriter(writeHeader: false);
        foreach (var (tag, value) in values)
        {
            w.UInt32(tag);
            // The boxed type decides the encoding, whatever the tag says, so a tag can be paired
            // with a value that does not fit it. Byte arrays go in raw, without a length; a uint
            // would throw.
            switch (value)
            {
                case int i: w.Int32(i); break;
                case string s: w.String(s); break;
                case byte[] b: w.Bytes(b); break;
                default: throw new ArgumentException(value.GetType().Name);
            }
        }
        return w.ToArray();
    }

    public static byte[] File(params (string name, byte[][] rows)[] sheets)
    {
        var w = new TableFileWriter();
        foreach (var (name, rows) in sheets) w.Sheet(name, rows);
        return w.ToArray();
    }

    public static Table Parse(byte[] bytes)
    {
        var table = new Table();
        table.Deserialize(new TableFileReader(bytes));
        return table;
    }
}
