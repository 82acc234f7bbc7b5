using System.Buffers.Binary;

namespace Tallyburst.Engine;

/// <summary>
/// A decoded sound: 16-bit PCM samples, interleaved by channel. WAV (PCM 8, 16, 24 and 32-bit, and float) is decoded
/// here; OGG, MP3 and QOA by Raylib on the CPU (no sound device needed). Loaded by path through the asset database.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] m_Data;

    public AudioClip(string name, short[] interleaved, int channels, int frequency)
    {
        if (channels < 1 || channels > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        m_Data = interleaved;
        Channels = channels;
        Frequency = frequency;
        Samples = interleaved.Length / channels;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int Samples { get; }

    /// <summary>Seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>The samples, interleaved by channel.</summary>
    public ReadOnlySpan<short> Data => m_Data;

    internal short[] RawData => m_Data;

    /// <summary>What the audio system uploaded for this clip (a sound the device plays); null until first played.</summary>
    internal object? Native { get; set; }

    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";

    /// <summary>Decodes a sound file's bytes (the format is told by its first bytes, else by the path's extension).</summary>
    /// <exception cref="InvalidDataException">The bytes are not a sound this engine can decode.</exception>
    public static AudioClip Decode(string path, byte[] bytes)
    {
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        var span = bytes.AsSpan();
        if (span.Length >= 12 && span[..4].SequenceEqual("RIFF"u8) && span.Slice(8, 4).SequenceEqual("WAVE"u8))
            return DecodeWav(name, span);
        string? kind =
            span.StartsWith("OggS"u8) ? ".ogg" :
            span.StartsWith("qoaf"u8) ? ".qoa" :
            span.StartsWith("ID3"u8) || (span.Length > 1 && span[0] == 0xFF && (span[1] & 0xE0) == 0xE0) ? ".mp3" :
            null;
        kind ??= System.IO.Path.GetExtension(path).ToLowerInvariant() switch
        {
            ".ogg" or ".mp3" or ".qoa" => System.IO.Path.GetExtension(path).ToLowerInvariant(),
            ".wav" => throw new InvalidDataException("not a RIFF/WAVE file"),
            var ext => throw new InvalidDataException($"unknown sound format '{ext}'"),
        };
        return RaylibAudio.DecodeCompressed(name, kind, bytes);
    }

    private static AudioClip DecodeWav(string name, ReadOnlySpan<byte> file)
    {
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveFormat = false, haveData = false;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            int available = (int)Math.Min(size, (uint)(file.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("format chunk too short");
                var f = file.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]); // extensible: the sub-format
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = file.Slice(body, available); // a file cut short keeps the frames it has
                haveData = true;
                break;
            }
            long next = (long)body + size + (size & 1); // chunks are padded to even sizes
            if (next > file.Length) break;
            pos = (int)next;
        }
        if (!haveFormat) throw new InvalidDataException("no format chunk");
        if (!haveData) throw new InvalidDataException("no data chunk");
        if (channels < 1 || channels > 8 || rate < 1 || rate > 384_000) throw new InvalidDataException($"bad format: {channels} channels at {rate} Hz");
        bool isFloat = format == 3;
        if (!(format == 1 && bits is 8 or 16 or 24 or 32) && !(isFloat && bits is 32 or 64))
            throw new InvalidDataException($"unsupported WAV encoding (format {format}, {bits} bits)");

        int bytesPerSample = bits / 8;
        int frames = data.Length / (bytesPerSample * channels);
        var pcm = new short[frames * channels];
        for (int i = 0; i < pcm.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            pcm[i] = (isFloat, bits) switch
            {
                (false, 8) => (short)((s[0] - 128) << 8),
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                (false, 24) => (short)(s[1] | (s[2] << 8)),
                (false, _) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                (true, 32) => FloatToShort(BinaryPrimitives.ReadSingleLittleEndian(s)),
                (true, _) => FloatToShort((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return new AudioClip(name, pcm, channels, rate);
    }

    private static short FloatToShort(float v) => (short)Math.Clamp(MathF.Round(v * 32767f), -32768f, 32767f);
}
