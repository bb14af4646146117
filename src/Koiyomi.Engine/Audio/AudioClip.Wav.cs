using System.Buffers.Binary;

namespace Koiyomi.Engine;

public sealed partial class AudioClip
{
    private const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Where the samples of a WAV file lie and how they are laid out.</summary>
    internal readonly record struct WavLayout(int Format, int Channels, int Rate, int Bits, int BlockAlign, long DataOffset, long DataLength);

    /// <summary>
    /// Reads a RIFF WAVE file: integer PCM of 8, 16, 24 or 32 bits, or 32/64-bit float; mono or stereo.
    /// A data chunk whose stated size runs past the end (as streaming recorders write) is read up to the end.
    /// </summary>
    public static AudioClip? FromWav(byte[] bytes, string name = "")
    {
        var layout = ReadWavLayout(bytes, bytes.Length, out var why, out _);
        if (layout is not { } l || !CheckWavFormat(l, name))
        {
            if (why != null) Fail(name, why);
            return null;
        }
        return DecodePcm(bytes.AsSpan((int)l.DataOffset, (int)l.DataLength), l, name);
    }

    /// <summary>
    /// Walks the chunks at the start of a WAV file of <paramref name="fileLength"/> bytes. <paramref name="headerCut"/>
    /// is set when the chunks before the samples reach past <paramref name="head"/>.
    /// </summary>
    private static WavLayout? ReadWavLayout(ReadOnlySpan<byte> head, long fileLength, out string? why, out bool headerCut)
    {
        why = null; headerCut = false;
        if (head.Length < 12 || !IsTag(head, 0, "RIFF") || !IsTag(head, 8, "WAVE")) { why = "is not WAV data"; return null; }
        int format = -1, channels = 0, rate = 0, bits = 0, blockAlign = 0;
        long pos = 12;
        while (pos + 8 <= fileLength)
        {
            if (pos + 8 > head.Length) { headerCut = true; return null; }
            var at = (int)pos;
            var size = BinaryPrimitives.ReadUInt32LittleEndian(head[(at + 4)..]);
            var body = pos + 8;
            var available = fileLength - body;
            if (IsTag(head, at, "fmt "))
            {
                if (size < 16 || size > available) { why = "has a broken format chunk"; return null; }
                if (body + size > head.Length) { headerCut = true; return null; }
                var f = head.Slice((int)body, (int)size);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(f[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                // The extensible header carries the real format in the first two bytes of its sub-format.
                if (format == FormatExtensible)
                {
                    if (size < 40) { why = "has a broken extensible format chunk"; return null; }
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                }
            }
            else if (IsTag(head, at, "data"))
            {
                if (format < 0) { why = "has its data before its format chunk"; return null; }
                var frameBytes = bits / 8 * channels;
                return new WavLayout(format, channels, rate, bits, Math.Max(blockAlign, frameBytes), body, Math.Min(size, available));
            }
            if (size > available) break;
            // Chunks are padded to an even length.
            pos = body + size + (size & 1);
        }
        why = format < 0 ? "has no format chunk" : "has no data chunk";
        return null;
    }

    private static bool CheckWavFormat(WavLayout l, string name)
    {
        if (!ValidFormat(l.Rate, l.Channels, name)) return false;
        var supported = l.Format switch
        {
            FormatPcm => l.Bits is 8 or 16 or 24 or 32,
            FormatFloat => l.Bits is 32 or 64,
            _ => false,
        };
        if (!supported) Fail(name, $"uses WAV format {l.Format} with {l.Bits} bits, which is not read");
        return supported;
    }

    private static bool IsTag(ReadOnlySpan<byte> b, int at, string tag) =>
        b[at] == tag[0] && b[at + 1] == tag[1] && b[at + 2] == tag[2] && b[at + 3] == tag[3];

    /// <summary>
    /// A clip whose samples are read from the file the first time it is played, so a table of long pieces costs
    /// little at start-up. The file's header is checked now; a file that is not WAV is read whole at once.
    /// </summary>
    public static AudioClip? LoadOnFirstUse(string path, string? name = null) => FromFileHeader(path, name, streamed: false);

    /// <summary>
    /// A clip played from its file a block at a time, for long music: it costs each source playing it a small
    /// buffer, not its decoded length. Its <see cref="Samples"/> are still read whole when code asks for them.
    /// WAV and Ogg Vorbis files stream; their header is checked now. A file of another kind is read whole at once.
    /// </summary>
    public static AudioClip? StreamFromFile(string path, string? name = null) => FromFileHeader(path, name, streamed: true);

    private static AudioClip? FromFileHeader(string path, string? name, bool streamed)
    {
        name ??= Path.GetFileNameWithoutExtension(path);
        byte[] head;
        long length;
        try
        {
            if (SafeFile.WhyNot(path, SafeFile.BinaryLimit) is { } why)
            {
                Log.Error($"Audio: {path} could not be read ({why}).");
                return null;
            }
            using var fs = File.OpenRead(path);
            length = fs.Length;
            head = new byte[(int)Math.Min(length, 64 * 1024)];
            fs.ReadExactly(head);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Audio: {path} could not be read ({e.GetType().Name}).");
            return null;
        }
        if (streamed && head.Length >= 4 && IsTag(head, 0, "OggS")) return StreamOgg(path, name);
        var layout = ReadWavLayout(head, length, out _, out var headerCut);
        if (layout is not { } l || headerCut) return Load(path, name);
        if (!CheckWavFormat(l, name)) return null;
        var frames = (int)(l.DataLength / l.BlockAlign);
        var clipName = name;
        return new AudioClip(() => ReadDeferred(path, clipName, frames, l.Channels), frames, l.Rate, l.Channels, name)
        {
            _file = streamed ? new StreamedFile(path, l) : null,
        };
    }

    private static short[] ReadDeferred(string path, string name, int frames, int channels)
    {
        var samples = new short[frames * channels];
        var clip = Load(path, name);
        if (clip == null) return samples;
        // The file may have changed since its header was read; keep the length the game already knows.
        var loaded = clip.SampleArray;
        var have = Math.Min(samples.Length, loaded.Length);
        if (have != samples.Length || clip.Channels != channels) Log.Error($"Audio: {path} changed while the game ran; {name} may sound wrong.");
        if (clip.Channels == channels) Array.Copy(loaded, samples, have);
        return samples;
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav()
    {
        var samples = SampleArray;
        var dataBytes = samples.Length * 2;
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
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + 2 * i)..], samples[i]);
        return b;
    }

    private static AudioClip DecodePcm(ReadOnlySpan<byte> data, WavLayout l, string name)
    {
        var outp = new short[data.Length / l.BlockAlign * l.Channels];
        DecodeFrames(data, l, outp);
        return new AudioClip(outp, l.Rate, l.Channels, name);
    }

    /// <summary>Decodes the whole frames of <paramref name="data"/> into interleaved 16-bit samples.</summary>
    private static void DecodeFrames(ReadOnlySpan<byte> data, WavLayout l, Span<short> outp)
    {
        var (format, channels, bits, blockAlign) = (l.Format, l.Channels, l.Bits, l.BlockAlign);
        var bytesPer = bits / 8;
        var frameBytes = bytesPer * channels;
        var frames = data.Length / blockAlign;
        if (format == FormatPcm && bits == 16 && blockAlign == frameBytes && BitConverter.IsLittleEndian)
        {
            // The common case is already our layout: copy it whole.
            data[..(frames * frameBytes)].CopyTo(System.Runtime.InteropServices.MemoryMarshal.AsBytes(outp));
            return;
        }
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
    }
}
