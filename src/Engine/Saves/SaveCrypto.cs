using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Tallyburst.Engine;

/// <summary>
/// The encrypted file layout: "TBSE", format version, PBKDF2 iteration count, salt, nonce, tag, ciphertext.
/// The key is PBKDF2-SHA256 of the password with the file's salt (derived once per password and salt, then cached:
/// a save must stay cheap); every write uses a fresh random nonce; the header is authenticated with the content.
/// </summary>
internal static class SaveCrypto
{
    private static ReadOnlySpan<byte> Magic => "TBSE"u8;
    private const byte FormatVersion = 1;
    public const int Iterations = 100_000;
    private const int SaltSize = 16, NonceSize = 12, TagSize = 16, KeySize = 32;
    private const int HeaderSize = 4 + 1 + 4 + SaltSize; // authenticated as associated data
    private const int PrefixSize = HeaderSize + NonceSize + TagSize;

    private static readonly Dictionary<(string password, string salt, int iterations), byte[]> s_keys = new();

    public static bool LooksEncrypted(ReadOnlySpan<byte> file) => file.Length >= 4 && file[..4].SequenceEqual(Magic);

    public static byte[] NewSalt() => RandomNumberGenerator.GetBytes(SaltSize);

    public static byte[] Encrypt(ReadOnlySpan<byte> plain, string password, byte[] salt)
    {
        var output = new byte[PrefixSize + plain.Length];
        var span = output.AsSpan();
        Magic.CopyTo(span);
        span[4] = FormatVersion;
        BinaryPrimitives.WriteInt32LittleEndian(span.Slice(5, 4), Iterations);
        salt.CopyTo(span.Slice(9, SaltSize));
        var nonce = span.Slice(HeaderSize, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        var tag = span.Slice(HeaderSize + NonceSize, TagSize);
        using var aes = new AesGcm(KeyFor(password, salt, Iterations), TagSize);
        aes.Encrypt(nonce, plain, span[PrefixSize..], tag, span[..HeaderSize]);
        return output;
    }

    /// <summary>The plain content, or null with a reason (damaged, tampered with, or another password).</summary>
    public static byte[]? Decrypt(byte[] file, string password, out byte[] salt, out string reason)
    {
        salt = Array.Empty<byte>();
        if (file.Length < PrefixSize || !LooksEncrypted(file)) { reason = "not an encrypted save file, or cut short"; return null; }
        if (file[4] != FormatVersion) { reason = $"unknown format version {file[4]}"; return null; }
        int iterations = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(5, 4));
        if (iterations < 1000 || iterations > 10_000_000) { reason = "damaged header"; return null; }
        salt = file.AsSpan(9, SaltSize).ToArray();
        var span = file.AsSpan();
        var plain = new byte[file.Length - PrefixSize];
        try
        {
            using var aes = new AesGcm(KeyFor(password, salt, iterations), TagSize);
            aes.Decrypt(span.Slice(HeaderSize, NonceSize), span[PrefixSize..], span.Slice(HeaderSize + NonceSize, TagSize), plain, span[..HeaderSize]);
        }
        catch (AuthenticationTagMismatchException)
        {
            reason = "it does not authenticate: damaged, changed, or written with another password";
            return null;
        }
        catch (CryptographicException e)
        {
            reason = $"it could not be decrypted ({e.GetType().Name})";
            return null;
        }
        reason = "";
        return plain;
    }

    /// <summary>
    /// Starts deriving, on a worker thread, the key of a stored file from its header, so the read that needs it
    /// later (often after other files' keys) finds it made or being made. Anything but a whole header is ignored.
    /// </summary>
    public static void Prefetch(ReadOnlySpan<byte> header, string password)
    {
        if (header.Length < HeaderSize || !LooksEncrypted(header) || header[4] != FormatVersion) return;
        int iterations = BinaryPrimitives.ReadInt32LittleEndian(header.Slice(5, 4));
        if (iterations < 1000 || iterations > 10_000_000) return;
        var salt = header.Slice(9, SaltSize).ToArray();
        var cacheKey = (password, Convert.ToBase64String(salt), iterations);
        lock (s_keys)
        {
            if (s_keys.ContainsKey(cacheKey) || s_pending.ContainsKey(cacheKey)) return;
            s_pending[cacheKey] = Task.Run(() => Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, KeySize));
        }
    }

    /// <summary>The length of the header <see cref="Prefetch"/> reads.</summary>
    public const int PrefetchHeaderSize = HeaderSize;

    private static readonly Dictionary<(string password, string salt, int iterations), Task<byte[]>> s_pending = new();

    private static byte[] KeyFor(string password, byte[] salt, int iterations)
    {
        var cacheKey = (password, Convert.ToBase64String(salt), iterations);
        Task<byte[]>? pending;
        lock (s_keys)
        {
            if (s_keys.TryGetValue(cacheKey, out var key)) return key;
            if (!s_pending.Remove(cacheKey, out pending))
            {
                key = Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA256, KeySize);
                s_keys[cacheKey] = key;
                return key;
            }
        }
        // Waited for outside the lock so the other files' keys go on being made meanwhile.
        var made = pending.GetAwaiter().GetResult();
        lock (s_keys) s_keys[cacheKey] = made;
        return made;
    }
}
