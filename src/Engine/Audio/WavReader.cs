/*
 * Turns WAVE bytes into an AudioClip and a clip back into 16-bit WAVE bytes. Read first walks the
 * chunks, noting the format and where the samples lie, and decodes only after the walk, so the two
 * chunks may come in either order. Samples already in the kept form are copied as shorts; others
 * become floats and go through PcmConvert. The Write overloads share WriteHeader and put the
 * samples right behind it. No state is kept between calls.
 */
using System.Buffers.Binary;

namespace SweetTrouble.Engine;

/// <summary>Reads RIFF WAVE files (integer PCM of 8, 16, 24 or 32 bits, or 32-bit float) into clips.</summary>
public static class WavReader
{
    public static AudioClip Read(byte[] data, string name, string file)
    {
        // The length test must come first, since Tag indexes the array without checking bounds.
        if (data.Length < 12 || !Tag(data, 0, "RIFF") || !Tag(data, 8, "WAVE"))
            throw new AudioFormatException($"{file}: not a RIFF WAVE file");
        int pos = 12, format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFmt = false, haveData = false;
        while (pos + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            // Read as unsigned into a long, so a size above int.MaxValue does not turn negative.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 4));
            int body = pos + 8;
            // A size that runs past the end of the file is cut to the bytes present, which keeps
            // the data slice in bounds.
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
                // A view into the file's bytes, not a copy; a later data chunk replaces an earlier
                // one.
                pcm = data.AsSpan(body, (int)avail);
                haveData = true;
            }
            // Chunks are padded to an even length that size leaves out: a 5-byte body at 20 puts
            // the next header at 26.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
            if (pos < 0) break;
        }
        if (!haveFmt || !haveData) throw new AudioFormatException($"{file}: missing {(haveFmt ? "data" : "fmt ")} chunk");
        if (channels < 1 || rate < 1) throw new AudioFormatException($"{file}: bad format ({channels} channels at {rate} Hz)");
        bool isFloat = format == 3 && bits == 32;
        // Past this check bits is a whole, non-zero number of bytes, which the division below
        // relies on.
        if (!isFloat && (format != 1 || bits is not (8 or 16 or 24 or 32)))
            throw new AudioFormatException($"{file}: unsupported encoding (format {format}, {bits} bits); use PCM or 32-bit float");

        // Rounds down, so an incomplete last frame is dropped: 10 bytes of 16-bit stereo give 2
        // frames and leave 2 bytes unread.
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
            // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0; the wider
            // integers are signed. For 24 bits, shifting up and back down by 8 copies the sign bit
            // into the top byte: FF FF FF becomes -1, not 16777215.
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
        var b = new byte[Size(clip)];
        Write(clip, b);
        return b;
    }

    /// <summary>Bytes of the file <see cref="Write(AudioClip)"/> makes.</summary>
    public static int Size(AudioClip clip) => Header + clip.Pcm.Length * 2;

    /// <summary>Writes the file into <paramref name="into"/> (at least <see cref="Size"/> bytes), wherever that memory is.</summary>
    public static void Write(AudioClip clip, Span<byte> into)
    {
        WriteHeader(clip, into);
        var pcm = clip.Pcm;
        for (int i = 0; i < pcm.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(into[(Header + i * 2)..], pcm[i]);
    }

    /// <summary>Writes the file to a stream a piece at a time, without a copy of it in memory.</summary>
    public static void Write(AudioClip clip, Stream to)
    {
        Span<byte> piece = stackalloc byte[8192];
        WriteHeader(clip, piece);
        to.Write(piece[..Header]);
        var pcm = clip.Pcm;
        // Counts samples, not bytes: 4096 fit in a piece, so 10000 go out as 4096, 4096 and 1808.
        for (int at = 0; at < pcm.Length; at += piece.Length / 2)
        {
            int n = Math.Min(piece.Length / 2, pcm.Length - at);
            for (int i = 0; i < n; i++) BinaryPrimitives.WriteInt16LittleEndian(piece[(i * 2)..], pcm[at + i]);
            to.Write(piece[..(n * 2)]);
        }
    }

    /// <summary>
    /// 12 bytes of RIFF preamble, 24 of fmt chunk and 8 of data chunk header.
    /// </summary>
    const int Header = 44;

    static void WriteHeader(AudioClip clip, Span<byte> b)
    {
        // The RIFF size leaves out its own first 8 bytes, hence 36 more than this: 100 samples
        // give 200 here and 236 there.
        int dataBytes = clip.Pcm.Length * 2;
        "RIFF"u8.CopyTo(b); BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes); "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]); BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]); BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
    }

    static bool Tag(byte[] d, int at, string t) => d[at] == t[0] && d[at + 1] == t[1] && d[at + 2] == t[2] && d[at + 3] == t[3];
}
