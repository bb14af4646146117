/*
 * Builds a complete WAV file in memory. The samples are first packed into a data array in the
 * chosen format, then the chunks are written in file order, and the RIFF size, unknown until the
 * end, is patched into the finished bytes. The optional arguments vary the layout a decoder meets:
 * an extensible header, a chunk before the format, or a stated data size that differs from the
 * real one.
 */
using System.Buffers.Binary;
using System.Text;

namespace Koiyomi.Engine.Tests.Audio;

/// <summary>Writes small WAV files in the formats the decoder must read, from samples in -1..1.</summary>
internal static class WavFixture
{
    public static byte[] Write(float[] interleaved, int rate, int channels, int format, int bits,
        bool extensible = false, byte[]? chunkBeforeFmt = null, uint? statedDataSize = null)
    {
        var bytesPer = bits / 8;
        var data = new byte[interleaved.Length * bytesPer];
        for (var i = 0; i < interleaved.Length; i++)
        {
            var v = interleaved[i];
            var d = data.AsSpan(i * bytesPer);
            switch (format, bits)
            {
                // 8-bit WAV samples are unsigned around 128: -1 becomes 1, 0 becomes 128 and 1
                // becomes 255.
                case (1, 8): d[0] = (byte)Math.Clamp((int)Math.Round(v * 127) + 128, 0, 255); break;
                // Not clamped, so the caller keeps samples within -1..1.
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(d, (short)Math.Round(v * 32767)); break;
                case (1, 24):
                    var x = (int)Math.Round(v * 8388607);
                    // Writes the low three bytes, lowest first; the sign survives in the third, so
                    // -1 becomes FF FF FF.
                    d[0] = (byte)x; d[1] = (byte)(x >> 8); d[2] = (byte)(x >> 16); break;
                // The factor is a double because as a float it would round up to 2147483648, which
                // overflows an int at v = 1.
                case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(d, (int)Math.Round(v * 2147483647.0)); break;
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(d, v); break;
                case (3, 64): BinaryPrimitives.WriteDoubleLittleEndian(d, v); break;
                default: throw new ArgumentException("fixture cannot write that format");
            }
        }

        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(0); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        if (chunkBeforeFmt != null)
        {
            w.Write(Encoding.ASCII.GetBytes("LIST")); w.Write(chunkBeforeFmt.Length); w.Write(chunkBeforeFmt);
            // RIFF chunks start at even offsets. The pad byte isn't counted in the stated length:
            // 3 bytes state 3 and take up 4.
            if (chunkBeforeFmt.Length % 2 == 1) w.Write((byte)0);
        }
        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(extensible ? 40 : 16);
        w.Write((short)(extensible ? 0xFFFE : format));
        w.Write((short)channels); w.Write(rate); w.Write(rate * channels * bytesPer);
        w.Write((short)(channels * bytesPer)); w.Write((short)bits);
        if (extensible)
        {
            // The extension is 22 bytes: 2 for valid bits, 4 for the speaker mask and 16 for the
            // sub-format, which begins with the real format number. Mask 3 is front left and
            // right, 4 is front centre.
            w.Write((short)22); w.Write((short)bits); w.Write(channels == 2 ? 3 : 4);
            w.Write((short)format); w.Write(new byte[14]);
        }
        // A stated size changes just the header field; the samples are still written in full.
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(statedDataSize ?? (uint)data.Length); w.Write(data);
        w.Flush();
        var bytes = ms.ToArray();
        // The size field at offset 4 leaves out the 8 bytes of the tag and itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
