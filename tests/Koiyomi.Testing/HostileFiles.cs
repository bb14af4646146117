using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Koiyomi.Engine;

namespace Koiyomi.Testing;

/// <summary>Files that are not what their place promises: pipes, devices, pictures whose header claims gigabytes.</summary>
public static class HostileFiles
{
    /// <summary>A named pipe nobody writes to: opening it for reading would wait for ever.</summary>
    public static void Fifo(string path)
    {
        using var p = Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("mkfifo failed");
    }

    /// <summary>A PNG of a few dozen bytes whose header says it is <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static byte[] PngClaiming(int width, int height)
    {
        var ms = Header(width, height, colourType: 6); // RGBA
        // A scrap of compressed rows: a decoder that trusted the header would allocate the whole picture first.
        Chunk(ms, "IDAT", new byte[] { 0x78, 0x9C, 0x63, 0x00, 0x00, 0x00, 0x01, 0x00, 0x01 });
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>
    /// A real PNG of <paramref name="width"/> × <paramref name="height"/> black pixels: every row is there, so it
    /// decodes to its whole size, yet it packs to a few hundred kilobytes.
    /// </summary>
    public static byte[] Png(int width, int height)
    {
        var ms = Header(width, height, colourType: 2); // RGB
        var rows = new MemoryStream();
        using (var z = new System.IO.Compression.ZLibStream(rows, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[1 + 3 * width]; // filter byte 0, then black
            for (var y = 0; y < height; y++) z.Write(row);
        }
        Chunk(ms, "IDAT", rows.ToArray());
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>A PNG's signature and header chunk: 8 bits a channel, of the colour type given.</summary>
    private static MemoryStream Header(int width, int height, byte colourType)
    {
        var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = colourType;
        Chunk(ms, "IHDR", ihdr);
        return ms;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Of(typed));
        s.Write(crc);
    }
}
