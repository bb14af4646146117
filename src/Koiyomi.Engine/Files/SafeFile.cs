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

    /// <summary>What is at a path, the path's last part not followed when it is a link.</summary>
    public enum Kind { Missing, Regular, Link, Folder, Other }

    public static Kind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) return Kind.Link;
            return info.Exists ? Kind.Regular : Directory.Exists(path) ? Kind.Folder : Kind.Missing;
        }
        try
        {
            var status = new byte[256];
            if (LStat(path, status) != 0) return Kind.Missing;
            return (BitConverter.ToInt32(status, 4) & 0xF000) switch
            {
                0x8000 => Kind.Regular,
                0xA000 => Kind.Link,
                0x4000 => Kind.Folder,
                _ => Kind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FileInfo(path).LinkTarget != null ? Kind.Link : File.Exists(path) ? Kind.Regular : Directory.Exists(path) ? Kind.Folder : Kind.Missing;
        }
    }

    /// <summary>
    /// Why the game may not write its own file at this path, or none: only a regular file (or nothing yet) is
    /// written, never what a symbolic link points to, and never a pipe or a device, which would block or be harmed.
    /// </summary>
    public static string? WhyNotOwn(string path) => KindOf(path) switch
    {
        Kind.Missing or Kind.Regular => null,
        Kind.Link => "it is a symbolic link",
        Kind.Folder => "it is a folder",
        _ => "it is not a regular file (a pipe, a socket or a device)",
    };

    /// <summary>
    /// Opens one of the game's own files for writing (made when missing; emptied unless appended to), without
    /// following a symbolic link and only as a regular file. Throws an <see cref="IOException"/> saying why not.
    /// </summary>
    public static FileStream OpenToWrite(string path, bool append = false)
    {
        if (WhyNotOwn(path) is { } why) throw new IOException($"{path} can't be written: {why}");
        if (OperatingSystem.IsWindows())
            return new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
        // The check above can't stop a link put there a moment later; the kernel's "no follow" can.
        const int WriteOnly = 0x1, CloseOnExec = 0x10, Create = 0x20, Truncate = 0x80, NoFollow = 0x200;
        var fd = Open(path, WriteOnly | CloseOnExec | Create | NoFollow | (append ? 0 : Truncate), 0b110_100_100);
        if (fd < 0) throw new IOException($"{path} can't be written: {Marshal.GetLastPInvokeErrorMessage()}");
        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var stream = new FileStream(handle, FileAccess.Write, 1);
            if (append) stream.Seek(0, SeekOrigin.End);
            return stream;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Writes one of the game's own files whole, with the rules of <see cref="OpenToWrite"/>.</summary>
    public static void WriteBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using var f = OpenToWrite(path);
        f.Write(bytes);
    }

    public static void WriteText(string path, string text) => WriteBytes(path, new UTF8Encoding(false).GetBytes(text));

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, byte[] status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Open", CharSet = CharSet.Ansi, SetLastError = true)]
    private static extern IntPtr Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);
}
