using System.Runtime.InteropServices;
using System.Text;

namespace Koiyomi.Engine;

/// <summary>
/// Reads files of outside origin (content, scenarios, saved progress given on the command line) with bounds:
/// only regular files are opened, since a FIFO or a device in a file's place would block or never end, and no
/// more than a limit is read.
/// </summary>
public static class SafeFile
{
    /// <summary>Enough for any scenario or table; a text file beyond it is not one of ours.</summary>
    public const long TextLimit = 16L << 20;
    /// <summary>Enough for any bundle, picture or sound of the content.</summary>
    public const long BinaryLimit = 1L << 30;

    /// <summary>Why the path can't be read as a file of at most <paramref name="limit"/> bytes, or none.</summary>
    public static string? WhyNot(string path, long limit)
    {
        if (Directory.Exists(path)) return "it is a folder";
        if (!File.Exists(path)) return "it does not exist";
        if (!IsRegular(path)) return "it is not a regular file (a pipe or a device)";
        var length = new FileInfo(path).Length;
        if (length > limit) return $"it is {length} bytes, more than the {limit} a file of its kind may have";
        return null;
    }

    /// <summary>The bytes, or none with the reason.</summary>
    public static byte[]? ReadBytes(string path, long limit, out string? why)
    {
        why = WhyNot(path, limit);
        if (why != null) return null;
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            // Read straight into an array of the size the file has: one copy of the bytes, not three.
            var bytes = new byte[(int)Math.Min(f.Length, limit)];
            var got = 0;
            int n;
            while (got < bytes.Length && (n = f.Read(bytes, got, bytes.Length - got)) > 0) got += n;
            if (got < bytes.Length) return bytes[..got]; // it shrank while it was read
            // The file may grow after the check; what is read stays within the limit all the same.
            Span<byte> probe = stackalloc byte[1];
            if (f.Read(probe) == 0) return bytes;
            var buffer = new MemoryStream();
            buffer.Write(bytes);
            buffer.Write(probe);
            var chunk = new byte[81920];
            while (buffer.Length <= limit && (n = f.Read(chunk)) > 0) buffer.Write(chunk, 0, n);
            if (buffer.Length > limit) { why = $"it grew beyond {limit} bytes while it was read"; return null; }
            return buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>The text (UTF-8, a byte-order mark dropped), or none with the reason.</summary>
    public static string? ReadText(string path, out string? why, long limit = TextLimit)
    {
        var bytes = ReadBytes(path, limit, out why);
        if (bytes == null) return null;
        var span = bytes.AsSpan();
        if (span.StartsWith(new byte[] { 0xEF, 0xBB, 0xBF })) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The lines of the text, or none with the reason.</summary>
    public static string[]? ReadLines(string path, out string? why, long limit = TextLimit) =>
        ReadText(path, out why, limit) is { } text ? text.Split('\n').Select(l => l.TrimEnd('\r')).SkipLast(text.EndsWith('\n') ? 1 : 0).ToArray() : null;

    /// <summary>True for a regular file (after links); where the kind can't be asked, a file counts as regular.</summary>
    public static bool IsRegular(string path)
    {
        if (OperatingSystem.IsWindows()) return File.Exists(path);
        try
        {
            // The runtime's own stat: its record starts with flags and the mode, the same on every Unix it runs on.
            var status = new byte[256];
            if (Stat(path, status) != 0) return File.Exists(path);
            var mode = BitConverter.ToInt32(status, 4);
            return (mode & 0xF000) == 0x8000;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return File.Exists(path);
        }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);
}
