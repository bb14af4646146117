/*
 * Decodes a whole Ogg Vorbis byte array into a clip of interleaved 16-bit samples held in memory,
 * or gives null when the format is refused, nothing decodes or the reader throws.
 */
using NVorbis;

namespace Koiyomi.Engine;

public sealed partial class AudioClip
{
    /// <summary>Reads an Ogg Vorbis file whole.</summary>
    public static AudioClip? FromOgg(byte[] bytes, string name = "")
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(bytes, writable: false), closeOnDispose: true);
            var channels = reader.Channels;
            var rate = reader.SampleRate;
            if (!ValidFormat(rate, channels, name)) return null;
            // Only a starting capacity, as the list grows with what is really decoded; the bound
            // keeps the product within int for up to four channels.
            var samples = new List<short>(reader.TotalSamples > 0 && reader.TotalSamples < int.MaxValue / 4
                ? (int)reader.TotalSamples * channels : 1 << 16);
            var buf = new float[4096 * channels];
            int n;
            while ((n = reader.ReadSamples(buf, 0, buf.Length)) > 0)
                for (var i = 0; i < n; i++) samples.Add(ToPcm16(buf[i]));
            // Division drops an incomplete last frame: 7 stereo samples make 3 frames, so 6 are
            // kept.
            var frames = samples.Count / channels;
            if (frames == 0) { Fail(name, "holds no readable Vorbis audio"); return null; }
            return new AudioClip(samples.GetRange(0, frames * channels).ToArray(), rate, channels, name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(name, $"is broken OGG data ({e.GetType().Name}: {e.Message})");
            return null;
        }
    }
}
