using System.Buffers.Binary;

namespace Koiyomi.Engine;

public sealed partial class AudioClip
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>
    /// Reads a RIFF WAVE file: integer PCM of 8, 16, 24 or 32 bits, or 32/64-bit float; mono or stereo.
    /// A data chunk whose stated size runs past the end (as streaming recorders write) is read up to the end.
    /// </summary>
    public static AudioClip? FromWav(byte[] bytes, string name = "")
    {
        var b = bytes.AsSpan();
        if (b.Length < 12 || Tag(bytes, 0) != "RIFF" || Tag(bytes, 8) != "WAVE") { Fail(name, "is not WAV data"); return null; }

        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        var pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = Tag(bytes, pos);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b[(pos + 4)..]);
            var body = pos + 8;
            var available = b.Length - body;
            if (id == "fmt ")
            {
                if (size < 16 || size > available) { Fail(name, "has a broken format chunk"); return null; }
                var f = b.Slice(body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible header carries the real format in the first two bytes of its sub-format.
                if (format == FormatExtensible)
                {
                    if (size < 40) { Fail(name, "has a broken extensible format chunk"); return null; }
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
            }
            else if (id == "data")
            {
                if (format < 0) { Fail(name, "has its data before its format chunk"); return null; }
                var len = (int)Math.Min(size, (uint)available);
                return DecodePcm(b.Slice(body, len), format, channels, rate, bits, blockAlign, name);
            }
            if (size > (uint)available) break;
            // Chunks are padded to an even length.
            pos = body + (int)size + (int)(size & 1);
        }
        Fail(name, format < 0 ? "has no format chunk" : "has no data chunk");
        return null;
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        var dataBytes = _samples.Length * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        System.Text.Encoding.ASCII.GetBytes("RIFF").CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        System.Text.Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)FormatPcm);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        System.Text.Encoding.ASCII.GetBytes("data").CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < _samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], _samples[i]);
        return b;
    }

    private static AudioClip? DecodePcm(ReadOnlySpan<byte> data, int format, int channels, int rate, int bits, int blockAlign, string name)
    {
        if (!ValidFormat(rate, channels, name)) return null;
        var bytesPer = bits / 8;
        var supported = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!supported) { Fail(name, $"uses WAV format {format} with {bits} bits, which is not read"); return null; }
        var frameBytes = bytesPer * channels;
        if (blockAlign < frameBytes) blockAlign = frameBytes;
        var frames = data.Length / blockAlign;
        var outp = new short[frames * channels];
        for (var fr = 0; fr < frames; fr++)
        {
            var frame = data.Slice(fr * blockAlign, frameBytes);
            for (var ch = 0; ch < channels; ch++)
            {
                var s = frame.Slice(ch * bytesPer, bytesPer);
                outp[fr * channels + ch] = (format, bits) switch
                {
                    (FormatPcm, 8) => (short)((s[0] - 128) << 8),
                    (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s),
                    // Keep the top 16 bits of wider integers.
                    (FormatPcm, 24) => (short)(s[1] | (s[2] << 8)),
                    (FormatPcm, 32) => (short)(BinaryPrimitives.ReadInt32LittleEndian(s) >> 16),
                    (FormatFloat, 32) => ToPcm16(BinaryPrimitives.ReadSingleLittleEndian(s)),
                    _ => ToPcm16((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
                };
            }
        }
        return new AudioClip(outp, rate, channels, name);
    }
}
