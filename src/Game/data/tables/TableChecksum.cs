using System.Security.Cryptography;

namespace Tallyburst;

/// <summary>
/// The compiled table file ends with a trailer: a marker and the SHA-256 of every byte before it. The tagged format
/// alone would read most changed bytes as other values without noticing; the game checks the trailer before parsing.
/// </summary>
public static class TableChecksum
{
    private static ReadOnlySpan<byte> Marker => "TABSHA01"u8;
    private const int HashLength = 32;
    public const int TrailerLength = 8 + HashLength;

    /// <summary>The file's bytes with the trailer after them.</summary>
    public static byte[] Append(byte[] body) => [.. body, .. Marker, .. SHA256.HashData(body)];

    /// <summary>The length of the tables before the trailer (the whole length when there is none).</summary>
    public static int BodyLength(ReadOnlySpan<byte> file) => HasTrailer(file) ? file.Length - TrailerLength : file.Length;

    private static bool HasTrailer(ReadOnlySpan<byte> file) =>
        file.Length >= TrailerLength && file.Slice(file.Length - TrailerLength, Marker.Length).SequenceEqual(Marker);

    /// <summary>Throws unless the file ends with a trailer whose checksum matches the bytes before it.</summary>
    public static void Verify(ReadOnlySpan<byte> file)
    {
        if (!HasTrailer(file)) throw new TableFormatException("no checksum at its end");
        int body = file.Length - TrailerLength;
        Span<byte> hash = stackalloc byte[HashLength];
        SHA256.HashData(file[..body], hash);
        if (!hash.SequenceEqual(file[(body + Marker.Length)..])) throw new TableFormatException("its checksum does not match its contents");
    }
}
