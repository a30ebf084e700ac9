using System.Buffers.Binary;

namespace SweetTrouble.Engine;

/// <summary>Reads RIFF WAVE files (integer PCM of 8, 16, 24 or 32 bits, or 32-bit float) into clips.</summary>
public static class WavReader
{
    public static AudioClip Read(byte[] data, string name, string file)
    {
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new AudioFormatException($"{file}: not a RIFF WAVE file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        while (pos + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4));
            int body = pos + 8;
            long avail = Math.Min(size, data.Length - body);
            if (id == "fmt " && avail >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14));
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in its sub-format GUID.
                if (format == 0xFFFE && avail >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 24));
                haveFmt = true;
            }
            else if (id == "data")
            {
                pcm = data.AsSpan(body, (int)avail);
                haveData = true;
            }
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
            if (pos < 0) break;
        }
        if (!haveFmt || !haveData) throw new AudioFormatException($"{file}: missing {(haveFmt ? "data" : "fmt ")} chunk");
        if (channels < 1 || rate < 1) throw new AudioFormatException($"{file}: bad format ({channels} channels at {rate} Hz)");
        bool isFloat = format == 3 && bits == 32;
        if (!isFloat && (format != 1 || bits is not (8 or 16 or 24 or 32)))
            throw new AudioFormatException($"{file}: unsupported encoding (format {format}, {bits} bits); use PCM or 32-bit float");

        int bytes = bits / 8, frames = pcm.Length / (bytes * channels);
        // The form clips are kept in (and the rendered-music cache writes) is taken as it is.
        if (!isFloat && bits == 16 && channels <= 2 && rate == AudioClip.DefaultSampleRate)
        {
            var kept = new short[frames * channels];
            for (int i = 0; i < kept.Length; i++) kept[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(i * 2, 2));
            return new AudioClip(name, kept, channels, rate, "wav");
        }
        var s = new float[frames * channels];
        for (int i = 0; i < s.Length; i++)
        {
            var b = pcm.Slice(i * bytes, bytes);
            s[i] = isFloat ? BinaryPrimitives.ReadSingleLittleEndian(b)
                : bits switch
                {
                    8 => (b[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(b) / 32768f,
                    24 => ((b[0] | (b[1] << 8) | (b[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(b) / 2147483648f,
                };
        }
        return PcmConvert.ToClip(name, s, channels, rate, "wav");
    }

    /// <summary>Writes a clip as 16-bit PCM; tools use it to listen to rendered recipes.</summary>
    public static byte[] Write(AudioClip clip)
    {
        int dataBytes = clip.Pcm.Length * 2;
        var b = new byte[44 + dataBytes];
        void Ascii(int at, string t) { for (int i = 0; i < 4; i++) b[at + i] = (byte)t[i]; }
        Ascii(0, "RIFF"); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes); Ascii(8, "WAVE");
        Ascii(12, "fmt "); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        Ascii(36, "data"); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < clip.Pcm.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + i * 2), clip.Pcm[i]);
        return b;
    }

    static bool Tag(byte[] d, int at, string t) => d[at] == t[0] && d[at + 1] == t[1] && d[at + 2] == t[2] && d[at + 3] == t[3];
}
