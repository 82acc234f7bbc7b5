using System.Buffers.Binary;
using System.Text;

namespace Tallyburst;

/// <summary>A table file that cannot be read; the message names the first thing found wrong.</summary>
public sealed class TableFormatException : Exception
{
    public TableFormatException(string message) : base(message) { }
}

/// <summary>The type codes of the tagged table format; a tag is (code × 65536) + field index.</summary>
public static class TableTypeCode
{
    public const uint Int16 = 1, Int32 = 2, Int64 = 3, UInt16 = 4, UInt32 = 5, UInt64 = 6, Float = 7, String = 8,
        Bool = 9, Enum = 10, Struct = 11, Double = 12, ListBase = 100, StructList = 111;

    public const string HeaderText = "TABTOY";
    public const uint Version = 4;

    /// <summary>The tag that opens a sheet at the top level (code 111, index 0).</summary>
    public const uint SheetTag = StructList << 16;

    public static uint MakeTag(uint code, int fieldIndex) => (code << 16) + (uint)fieldIndex;

    public const string OutOfBound = "Out of struct bound";
    public const string InvalidTagType = "Invalid tag type";
}

/// <summary>
/// Reads the tagged table format from bytes held in memory. Every read checks its whole width against the current
/// bound (the file's end, or the end of the row being read), so a damaged length can never make it read past the
/// bytes that enclose it.
/// </summary>
public sealed class TableFileReader
{
    private readonly byte[] mData;
    private int mPos;
    private int mBound;
    private Dictionary<(ulong, int), string>? mShortStrings;

    /// <summary>The whole file, up to its checksum trailer when it has one.</summary>
    public TableFileReader(byte[] data) : this(data, 0, TableChecksum.BodyLength(data)) { }

    public TableFileReader(byte[] data, int start, int length)
    {
        if (start < 0 || length < 0 || start + length > data.Length) throw new ArgumentOutOfRangeException(nameof(length));
        mData = data;
        mPos = start;
        mBound = start + length;
    }

    public int Position => mPos;
    public int Remaining => mBound - mPos;

    private int Take(int width)
    {
        if (width < 0 || mBound - mPos < width) throw new TableFormatException(TableTypeCode.OutOfBound);
        int at = mPos;
        mPos += width;
        return at;
    }

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(mData.AsSpan(Take(4), 4));
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(mData.AsSpan(Take(4), 4));

    /// <summary>A 4-byte count or length, checked against what is left before the bound.</summary>
    private int ReadLength()
    {
        uint n = ReadUInt32();
        if (n > (uint)Remaining) throw new TableFormatException(TableTypeCode.OutOfBound);
        return (int)n;
    }

    public string ReadString()
    {
        int n = ReadLength();
        if (n == 0) return "";
        int at = Take(n);
        if (n > 8) return Encoding.UTF8.GetString(mData, at, n);
        // Short texts ("0,3", key names) repeat across thousands of rows: one string per distinct value.
        ulong packed = 0;
        for (int i = 0; i < n; i++) packed |= (ulong)mData[at + i] << (8 * i);
        mShortStrings ??= new Dictionary<(ulong, int), string>();
        if (!mShortStrings.TryGetValue((packed, n), out var text))
        {
            text = Encoding.UTF8.GetString(mData, at, n);
            mShortStrings.Add((packed, n), text);
        }
        return text;
    }

    /// <summary>The next tag, or false when fewer than four bytes lie before the bound (not an error).</summary>
    public bool TryReadTag(out uint tag)
    {
        if (Remaining < 4) { tag = 0; return false; }
        tag = ReadUInt32();
        return true;
    }

    public void ReadHeader()
    {
        string text = ReadString();
        if (text != TableTypeCode.HeaderText) throw new TableFormatException("Invalid table file: the header is not " + TableTypeCode.HeaderText);
        uint version = ReadUInt32();
        if (version != TableTypeCode.Version) throw new TableFormatException("Invalid table version " + version + ", expected " + TableTypeCode.Version);
    }

    /// <summary>
    /// Reads a sheet's rows: a count, then per row a length and its tagged values, read with the bound narrowed to
    /// the row. The next row starts where this row's length says it ends.
    /// </summary>
    public void ReadRows<TRow>(Func<TRow> create, RowSchema<TRow> schema, List<TRow> into) where TRow : class
    {
        uint count = ReadUInt32();
        // Each row takes at least its length word: a larger count cannot be genuine.
        if (count > (uint)(Remaining / 4)) throw new TableFormatException(TableTypeCode.OutOfBound);
        into.EnsureCapacity(into.Count + (int)count);
        int outerBound = mBound;
        try
        {
            for (uint i = 0; i < count; i++)
            {
                int length = ReadLength();
                int rowEnd = mPos + length;
                mBound = rowEnd;
                var row = create();
                schema.Deserialize(row, this);
                mPos = rowEnd;
                mBound = outerBound;
                into.Add(row);
            }
        }
        finally { mBound = outerBound; }
    }

    /// <summary>Passes over one value of the type the tag names (a row's unknown field, or a whole unknown sheet).</summary>
    public void SkipValue(uint tag)
    {
        uint code = tag >> 16;
        if (code > TableTypeCode.ListBase && code < TableTypeCode.StructList) code -= TableTypeCode.ListBase;
        switch (code)
        {
            case TableTypeCode.Int16: case TableTypeCode.UInt16: Take(2); break;
            case TableTypeCode.Int32: case TableTypeCode.UInt32: case TableTypeCode.Float: case TableTypeCode.Enum: Take(4); break;
            case TableTypeCode.Int64: case TableTypeCode.UInt64: case TableTypeCode.Double: Take(8); break;
            case TableTypeCode.Bool: Take(1); break;
            case TableTypeCode.String: Take(ReadLength()); break;
            case TableTypeCode.StructList: SkipRecords(); break;
            default: throw new TableFormatException(TableTypeCode.InvalidTagType);
        }
    }

    /// <summary>Passes over a list of records: a count, then per record a length and that many bytes.</summary>
    public void SkipRecords()
    {
        uint count = ReadUInt32();
        if (count > (uint)(Remaining / 4)) throw new TableFormatException(TableTypeCode.OutOfBound);
        for (uint i = 0; i < count; i++) Take(ReadLength());
    }
}
