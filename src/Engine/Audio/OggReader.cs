/*
 * Decodes a whole Ogg Vorbis recording in memory and hands the interleaved samples to
 * PcmConvert.ToClip, which settles channel count, rate and range.
 */
using NVorbis;

namespace SweetTrouble.Engine;

/// <summary>Reads Ogg Vorbis recordings into clips.</summary>
public static class OggReader
{
    public static AudioClip Read(byte[] data, string name, string file)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(data), true);
            int channels = reader.Channels, rate = reader.SampleRate;
            // The capacity is only a hint, since the loop reads until ReadSamples returns 0; an
            // unknown or huge length starts at 65536 floats and grows.
            var all = new List<float>(reader.TotalSamples > 0 && reader.TotalSamples < int.MaxValue / 4 ? (int)reader.TotalSamples * channels : 1 << 16);
            var buf = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(buf, 0, buf.Length)) > 0)
                for (int i = 0; i < n; i++) all.Add(buf[i]);
            return PcmConvert.ToClip(name, all.ToArray(), channels, rate, "ogg");
        }
        catch (Exception e) when (e is not AudioFormatException)
        {
            throw new AudioFormatException($"{file}: cannot decode Ogg Vorbis ({e.Message})");
        }
    }
}
