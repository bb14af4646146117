namespace Koiyomi.ContentGen.Sound;

/// <summary>16-bit PCM WAV files.</summary>
public static class WavFile
{
    /// <summary>Interleaved samples in -1..1 to a WAV file; values beyond are clipped.</summary>
    public static byte[] Encode(float[] interleaved, int sampleRate, int channels)
    {
        var dataBytes = interleaved.Length * 2;
        var bytes = new byte[44 + dataBytes];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(dataBytes);
        foreach (var s in interleaved)
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767f));
        return bytes;
    }

    public readonly record struct Format(int Channels, int SampleRate, int BitsPerSample, int DataBytes);

    /// <summary>Reads the format chunk and the data size; null when the bytes are not a PCM WAV file.</summary>
    public static Format? ReadFormat(byte[] wav)
    {
        if (wav.Length < 12 || System.Text.Encoding.ASCII.GetString(wav, 0, 4) != "RIFF" || System.Text.Encoding.ASCII.GetString(wav, 8, 4) != "WAVE") return null;
        int channels = 0, rate = 0, bits = 0, format = 0;
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(wav, pos, 4);
            var size = BitConverter.ToInt32(wav, pos + 4);
            if (size < 0 || pos + 8 + size > wav.Length) return null;
            if (id == "fmt " && size >= 16)
            {
                format = BitConverter.ToInt16(wav, pos + 8);
                channels = BitConverter.ToInt16(wav, pos + 10);
                rate = BitConverter.ToInt32(wav, pos + 12);
                bits = BitConverter.ToInt16(wav, pos + 22);
            }
            else if (id == "data")
                return format == 1 ? new Format(channels, rate, bits, size) : null;
            pos += 8 + size + (size & 1);
        }
        return null;
    }

    /// <summary>The samples of a 16-bit file mixed down to one channel; empty when it is not one.</summary>
    public static float[] ReadMono(byte[] wav, out int sampleRate)
    {
        sampleRate = 0;
        var f = ReadFormat(wav);
        if (f is not { BitsPerSample: 16 } fmt || fmt.Channels < 1) return Array.Empty<float>();
        sampleRate = fmt.SampleRate;
        var start = wav.Length - fmt.DataBytes;
        // The data chunk is the last one in our files; find it properly for others.
        for (var p = 12; p + 8 <= wav.Length;)
        {
            var size = BitConverter.ToInt32(wav, p + 4);
            if (System.Text.Encoding.ASCII.GetString(wav, p, 4) == "data") { start = p + 8; break; }
            p += 8 + size + (size & 1);
        }
        var frames = fmt.DataBytes / 2 / fmt.Channels;
        var result = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            float sum = 0;
            for (var ch = 0; ch < fmt.Channels; ch++)
                sum += BitConverter.ToInt16(wav, start + (i * fmt.Channels + ch) * 2) / 32768f;
            result[i] = sum / fmt.Channels;
        }
        return result;
    }
}
