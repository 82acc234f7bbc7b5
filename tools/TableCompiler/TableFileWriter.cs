using System.Buffers.Binary;
using System.Text;

namespace Tallyburst.TableCompiler;

/// <summary>Writes the tagged table format the game's reader reads: the header, then one record per sheet.</summary>
public sealed class TableFileWriter
{
    private readonly MemoryStream mOut = new();

    public TableFileWriter(bool writeHeader = true)
    {
        if (writeHeader) { String(TableTypeCode.HeaderText); UInt32(TableTypeCode.Version); }
    }

    public byte[] ToArray() => mOut.ToArray();

    public TableFileWriter UInt32(uint value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, value);
        mOut.Write(b);
        return this;
    }

    public TableFileWriter Int32(int value) => UInt32(unchecked((uint)value));

    public TableFileWriter String(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        UInt32((uint)bytes.Length);
        mOut.Write(bytes);
        return this;
    }

    public TableFileWriter Bytes(ReadOnlySpan<byte> bytes) { mOut.Write(bytes); return this; }

    /// <summary>A sheet record: the sheet tag, the name, the row count, then each row's length and body.</summary>
    public TableFileWriter Sheet(string name, IReadOnlyList<byte[]> rows)
    {
        UInt32(TableTypeCode.SheetTag).String(name).UInt32((uint)rows.Count);
        foreach (var row in rows) { UInt32((uint)row.Length); mOut.Write(row); }
        return this;
    }

    /// <summary>
    /// A row body: the fields in declaration order, each list element as its own tagged value. Zero integers and
    /// empty strings are the defaults every reader starts from, so they are left out.
    /// </summary>
    public static byte[] Row(IRowSchema schema, object row)
    {
        var w = new TableFileWriter(writeHeader: false);
        foreach (var f in schema.Fields)
        {
            switch (f.Kind)
            {
                case FieldKind.Int:
                    int v = f.GetInt(row);
                    if (v != 0) w.UInt32(f.Tag).Int32(v);
                    break;
                case FieldKind.String:
                    string s = f.GetString(row);
                    if (s.Length != 0) w.UInt32(f.Tag).String(s);
                    break;
                case FieldKind.IntList:
                    foreach (int e in f.GetIntList(row)) w.UInt32(f.Tag).Int32(e);
                    break;
                case FieldKind.StringList:
                    foreach (string e in f.GetStringList(row)) w.UInt32(f.Tag).String(e);
                    break;
            }
        }
        return w.ToArray();
    }
}
