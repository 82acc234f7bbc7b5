using System.Globalization;
using System.Text;

namespace Tallyburst.TableCompiler;

/// <summary>One problem in a sheet source, reported as file:line:field.</summary>
public sealed record SourceProblem(string File, int Line, string Field, string Message)
{
    public override string ToString() => $"{File}:{Line}:{Field}: {Message}";
}

/// <summary>A parsed row and the source line it came from.</summary>
public sealed record SourceRow(object Row, int Line);

/// <summary>A sheet read from its source file.</summary>
public sealed class SheetData
{
    public SheetData(SheetInfo sheet, string file) { Sheet = sheet; File = file; }
    public SheetInfo Sheet { get; }
    public string File { get; }
    public List<SourceRow> Rows { get; } = new();
}

/// <summary>
/// Reads a sheet source: tab-separated text, one row per line. The first line that is not blank or a comment
/// (starting with #) names the columns; every column is a field of the sheet's row type, in any order, and a field
/// without a column keeps its default. Cells:
/// <list type="bullet">
/// <item>integer: decimal, may be negative; an empty cell is 0;</item>
/// <item>string: the text, with the escapes \n (a real line break), \t (a tab), \\ (a backslash) and \| (a bar);
/// any other backslash sequence is an error, so a stray backslash is caught rather than shipped;</item>
/// <item>list: elements separated by |, each written like the scalar; an empty cell is an empty list.</item>
/// </list>
/// </summary>
public static class SheetSource
{
    public const string Extension = ".tsv";

    public static SheetData Parse(SheetInfo sheet, string file, string text, List<SourceProblem> problems)
    {
        var data = new SheetData(sheet, file);
        IFieldDef?[]? columns = null;
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i].TrimEnd('\r');
            if (i == 0) line = line.TrimStart('\uFEFF');
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var cells = line.Split('\t');
            if (columns == null)
            {
                columns = ReadHeader(sheet, file, lineNo, cells, problems);
                continue;
            }
            if (cells.Length != columns.Length)
            {
                problems.Add(new(file, lineNo, "-", $"{cells.Length} cells, the header has {columns.Length}"));
                continue;
            }
            var row = sheet.NewRow();
            for (int c = 0; c < cells.Length; c++)
                if (columns[c] is { } field) ReadCell(field, row, cells[c], file, lineNo, problems);
            data.Rows.Add(new SourceRow(row, lineNo));
        }
        if (columns == null) problems.Add(new(file, 1, "-", "no header line"));
        return data;
    }

    private static IFieldDef?[] ReadHeader(SheetInfo sheet, string file, int lineNo, string[] names, List<SourceProblem> problems)
    {
        var columns = new IFieldDef?[names.Length];
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int c = 0; c < names.Length; c++)
        {
            var field = sheet.Schema.Find(names[c]);
            if (field == null) problems.Add(new(file, lineNo, names[c], $"not a field of the sheet {sheet.Name}"));
            else if (!seen.Add(names[c])) problems.Add(new(file, lineNo, names[c], "column given twice"));
            else columns[c] = field;
        }
        if (sheet.KeyField != null && !seen.Contains(sheet.KeyField))
            problems.Add(new(file, lineNo, sheet.KeyField, "the key column is missing"));
        return columns;
    }

    private static void ReadCell(IFieldDef field, object row, string cell, string file, int line, List<SourceProblem> problems)
    {
        switch (field.Kind)
        {
            case FieldKind.Int:
                if (TryInt(cell, out int v)) field.SetInt(row, v);
                else problems.Add(new(file, line, field.Name, $"'{cell}' is not an integer"));
                break;
            case FieldKind.String:
                if (TryUnescape(cell, out var s, out var err)) field.SetString(row, s);
                else problems.Add(new(file, line, field.Name, err));
                break;
            case FieldKind.IntList:
                if (cell.Length == 0) break;
                foreach (var part in SplitList(cell))
                {
                    if (TryInt(part, out int e)) field.AddInt(row, e);
                    else problems.Add(new(file, line, field.Name, $"list element '{part}' is not an integer"));
                }
                break;
            case FieldKind.StringList:
                if (cell.Length == 0) break;
                foreach (var part in SplitList(cell))
                {
                    if (TryUnescape(part, out var e, out var err2)) field.AddString(row, e);
                    else problems.Add(new(file, line, field.Name, err2));
                }
                break;
        }
    }

    private static bool TryInt(string cell, out int value)
    {
        if (cell.Length == 0) { value = 0; return true; }
        return int.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Splits a list cell at every bar that is not escaped; the parts keep their escapes.</summary>
    public static List<string> SplitList(string cell)
    {
        var parts = new List<string>();
        var sb = new StringBuilder();
        for (int i = 0; i < cell.Length; i++)
        {
            char ch = cell[i];
            if (ch == '\\' && i + 1 < cell.Length) { sb.Append(ch).Append(cell[++i]); continue; }
            if (ch == '|') { parts.Add(sb.ToString()); sb.Clear(); continue; }
            sb.Append(ch);
        }
        parts.Add(sb.ToString());
        return parts;
    }

    public static bool TryUnescape(string text, out string value, out string error)
    {
        error = "";
        if (text.IndexOf('\\') < 0) { value = text; return true; }
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch != '\\') { sb.Append(ch); continue; }
            char next = i + 1 < text.Length ? text[++i] : '\0';
            switch (next)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case '\\': sb.Append('\\'); break;
                case '|': sb.Append('|'); break;
                default:
                    value = "";
                    error = next == '\0' ? "a backslash ends the text (write \\\\ for a backslash)" : $"unknown escape \\{next} (known: \\n \\t \\\\ \\|)";
                    return false;
            }
        }
        value = sb.ToString();
        return true;
    }

    /// <summary>The source form of a string: the inverse of <see cref="TryUnescape"/>.</summary>
    public static string Escape(string text, bool inList = false)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char ch in text)
        {
            switch (ch)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\t': sb.Append("\\t"); break;
                case '|' when inList: sb.Append("\\|"); break;
                case '\r': break;
                default: sb.Append(ch); break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Writes rows back as a sheet source with every column (tools and tests).</summary>
    public static string Write(SheetInfo sheet, IEnumerable<object> rows)
    {
        var sb = new StringBuilder();
        sb.AppendJoin('\t', sheet.Schema.Fields.Select(f => f.Name)).Append('\n');
        foreach (var row in rows)
        {
            sb.AppendJoin('\t', sheet.Schema.Fields.Select(f => f.Kind switch
            {
                FieldKind.Int => f.GetInt(row).ToString(CultureInfo.InvariantCulture),
                FieldKind.String => Escape(f.GetString(row)),
                FieldKind.IntList => string.Join('|', f.GetIntList(row).Select(v => v.ToString(CultureInfo.InvariantCulture))),
                _ => string.Join('|', f.GetStringList(row).Select(v => Escape(v, inList: true))),
            })).Append('\n');
        }
        return sb.ToString();
    }
}
