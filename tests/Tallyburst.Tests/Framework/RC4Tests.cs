/*
 * Checks RC4 in its two forms: over raw bytes, against known results, and over strings, which are
 * encrypted as UTF-16 bytes and returned as Base64. The byte tests fix the cipher itself, and a
 * later test ties the text form to it, so a change of encoding shows up even if round trips still
 * work.
 */
using System.Text;
using Xunit;

namespace Tallyburst.Tests.Framework;

public class RC4Tests
{
    [Theory]
    // The three classic published vectors (ASCII key and plaintext).
    [InlineData("Key", "Plaintext", "BBF316E8D940AF0AD3")]
    [InlineData("Wiki", "pedia", "1021BF0420")]
    [InlineData("Secret", "Attack at dawn", "459448701A190F4FA514250A38D4")]
    public void Bytes_match_the_published_vectors(string key, string plain, string cipherHex)
    {
        var c = RC4.Encrypt(Encoding.ASCII.GetBytes(key), Encoding.ASCII.GetBytes(plain));
        Assert.Equal(cipherHex, Convert.ToHexString(c));
        // RC4 XORs with a keystream, so the same key turns the cipher bytes back into the text.
        Assert.Equal(plain, Encoding.ASCII.GetString(RC4.Decrypt(Encoding.ASCII.GetBytes(key), c)));
    }

    [Fact]
    public void Keystream_matches_the_40_bit_key_vector()
    {
        // RFC 6229, key 0x0102030405: the first 16 keystream bytes.
        var stream = RC4.Encrypt(new byte[] { 1, 2, 3, 4, 5 }, new byte[16]);
        // The plaintext is sixteen zero bytes, and XOR with zero leaves the keystream itself as
        // output.
        Assert.Equal("B2396305F03DC027CCC3524A0A1118A8", Convert.ToHexString(stream));
    }

    [Theory]
    [InlineData("k", "")]
    [InlineData("level-key-17", "{\"rows\":[1,2,3]}")]
    [InlineData("ключ", "数字 ✓ émoji 🌼")]
    public void Text_round_trips_through_utf16_and_base64(string key, string text)
    {
        string enc = RC4.Encrypt(key, text);
        Assert.Equal(text, RC4.Decrypt(key, enc));
        // Two bytes per UTF-16 unit and no padding or header: the 16 characters of the JSON case
        // give 32 bytes. The emoji counts as two units in Length, so the rule holds for it too.
        Assert.Equal(text.Length * 2, Convert.FromBase64String(enc).Length);
        if (text.Length == 0) Assert.Equal("", enc);
    }

    [Fact]
    public void The_text_form_is_the_byte_form_over_utf16le()
    {
        var bytes = RC4.Encrypt(Encoding.Unicode.GetBytes("Key"), Encoding.Unicode.GetBytes("Plaintext"));
        Assert.Equal(Convert.ToBase64String(bytes), RC4.Encrypt("Key", "Plaintext"));
    }

    /// <summary>
    /// Assert.Throws wants the exact exception type, so a subclass such as ArgumentNullException
    /// for the empty key would fail.
    /// </summary>
    [Fact]
    public void Bad_input_is_refused()
    {
        Assert.Throws<FormatException>(() => RC4.Decrypt("k", "not base64!"));
        Assert.Throws<ArgumentException>(() => RC4.Encrypt("", "text"));
    }
}
