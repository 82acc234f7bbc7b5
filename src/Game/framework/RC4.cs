using System.Text;

namespace Tallyburst;

/// <summary>
/// RC4 over UTF-16LE text, the enciphered bytes carried as Base64. Used to read the enciphered level templates;
/// the keys are built by their reader, never stored here.
/// </summary>
public static class RC4
{
    public static string Encrypt(string key, string plainText) =>
        Convert.ToBase64String(Encrypt(Encoding.Unicode.GetBytes(key), Encoding.Unicode.GetBytes(plainText)));

    /// <summary>Throws FormatException when the text is not Base64.</summary>
    public static string Decrypt(string key, string base64Text) =>
        Encoding.Unicode.GetString(Decrypt(Encoding.Unicode.GetBytes(key), Convert.FromBase64String(base64Text)));

    public static byte[] Encrypt(byte[] key, byte[] data)
    {
        // The same keystream as EncryptOutput, without a step per byte through an enumerator (templates are read at start-up).
        var s = EncryptInitalize(key);
        var output = new byte[data.Length];
        int i = 0, j = 0;
        for (int n = 0; n < data.Length; n++)
        {
            i = (i + 1) & 255;
            j = (j + s[i]) & 255;
            (s[i], s[j]) = (s[j], s[i]);
            output[n] = (byte)(data[n] ^ s[(s[i] + s[j]) & 255]);
        }
        return output;
    }

    /// <summary>The same operation as <see cref="Encrypt(byte[], byte[])"/>.</summary>
    public static byte[] Decrypt(byte[] key, byte[] data) => Encrypt(key, data);

    /// <summary>The key schedule. An empty key is refused: the schedule needs at least one byte.</summary>
    public static byte[] EncryptInitalize(byte[] key)
    {
        if (key == null || key.Length == 0) throw new ArgumentException("RC4 needs a key of at least one byte", nameof(key));
        var s = new byte[256];
        for (int k = 0; k < 256; k++) s[k] = (byte)k;
        for (int i = 0, j = 0; i < 256; i++)
        {
            j = (j + s[i] + key[i % key.Length]) & 255;
            Swap(s, i, j);
        }
        return s;
    }

    /// <summary>Each data byte XOR the next keystream byte, in order.</summary>
    public static IEnumerable<byte> EncryptOutput(byte[] key, IEnumerable<byte> data)
    {
        var s = EncryptInitalize(key);
        return Run(s, data);

        static IEnumerable<byte> Run(byte[] s, IEnumerable<byte> data)
        {
            int i = 0, j = 0;
            foreach (var b in data)
            {
                i = (i + 1) & 255;
                j = (j + s[i]) & 255;
                Swap(s, i, j);
                yield return (byte)(b ^ s[(s[i] + s[j]) & 255]);
            }
        }
    }

    public static void Swap(byte[] s, int a, int b) => (s[a], s[b]) = (s[b], s[a]);
}
