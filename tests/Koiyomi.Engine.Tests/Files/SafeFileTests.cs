/*
 * Checks what the engine reads, writes and decodes when a path or a picture is not what it seems.
 * A table row names the situation, the test builds it in a temporary folder, and the row's last
 * value is the expected reason for a refusal, or null for success. File calls that could block on
 * a pipe run on a task raced against five seconds. Picture sizes are checked on bytes in memory,
 * with no files.
 */
namespace Koiyomi.Engine.Tests.Files;

public sealed class SafeFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("koiyomi-files-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // name, how it is made, the limit, the reason's start (none: it is read)
    public static TheoryData<string, string, long, string?> Cases => new()
    {
        { "scenario.txt", "text", 100, null },
        { "pipe.txt", "fifo", 100, "it is not a regular file" },
        { "/dev/zero", "device", 100, "it is not a regular file" },
        { "folder", "folder", 100, "it is a folder" },
        { "missing.txt", "none", 100, "it does not exist" },
        { "big.txt", "text", 10, "it is 18 bytes, more than the 10" },
    };

    [Theory, MemberData(nameof(Cases))]
    public async Task Only_regular_files_within_the_limit_are_read(string name, string make, long limit, string? why)
    {
        var path = Path.IsPathRooted(name) ? name : Path.Combine(_dir, name);
        // "device" and "none" build nothing: /dev/zero is there already, and missing.txt has to
        // stay missing.
        switch (make)
        {
            // The text is 18 bytes in UTF-8: 3 for the byte order mark, 9 for the three Japanese
            // characters and 6 for the rest with its line break. That passes the limit of 100 and
            // breaks the limit of 10.
            case "text": File.WriteAllText(path, "\uFEFF恋詠み line\n"); break;
            case "fifo": HostileFiles.Fifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        // A pipe that were opened would block this thread for ever; the test would hang, not fail.
        var read = Task.Run(() => (SafeFile.ReadText(path, out var reason, limit), reason));
        Assert.True(await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(5))) == read, "reading did not end");
        var (text, reason) = await read;
        if (why == null)
        {
            // The byte order mark was written to the file but is not part of the text that comes
            // back.
            Assert.Equal("恋詠み line\n", text);
            Assert.Null(reason);
        }
        else
        {
            Assert.Null(text);
            Assert.StartsWith(why, reason);
        }
    }
}

/// <summary>The game writes only its own files: never through a symbolic link, never into a pipe or a device.</summary>
public sealed class OwnFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("koiyomi-own-").FullName;
    private string Outside => Path.Combine(_dir, "outside.txt");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // how the place is taken, the reason's start (none: it is written)
    public static TheoryData<string, string?> Places => new()
    {
        { "old file", null },
        { "nothing", null },
        { "link to a file", "it is a symbolic link" },
        { "dangling link", "it is a symbolic link" },
        { "fifo", "it is not a regular file" },
        { "folder", "it is a folder" },
    };

    private string Make(string how)
    {
        var path = Path.Combine(_dir, "koiyomi.log");
        // Written for each kind of place, linked or not, so the test can check every time that it
        // was left alone.
        File.WriteAllText(Outside, "someone else's");
        switch (how)
        {
            // Longer than "new", so anything left over from the old file would show when the whole
            // text is compared.
            case "old file": File.WriteAllText(path, "an older log that is longer than the new one"); break;
            case "link to a file": File.CreateSymbolicLink(path, Outside); break;
            // The target does not exist; a write that followed the link would create it, and the
            // test looks for that.
            case "dangling link": File.CreateSymbolicLink(path, Path.Combine(_dir, "made-through-the-link")); break;
            case "fifo": HostileFiles.Fifo(path); break;
            case "folder": Directory.CreateDirectory(path); break;
        }
        return path;
    }

    [Theory, MemberData(nameof(Places))]
    public async Task Only_a_regular_file_or_an_empty_place_is_written(string how, string? why)
    {
        var path = Make(how);
        // Record.Exception turns a throw into the task's result, so awaiting it gives the error,
        // or null, instead of throwing.
        var write = Task.Run(() => Record.Exception(() => SafeFile.WriteText(path, "new")));
        Assert.True(await Task.WhenAny(write, Task.Delay(TimeSpan.FromSeconds(5))) == write, "writing did not end");
        var error = await write;
        Assert.Equal("someone else's", File.ReadAllText(Outside));
        Assert.False(File.Exists(Path.Combine(_dir, "made-through-the-link")));
        if (why == null)
        {
            Assert.Null(error);
            Assert.Equal("new", File.ReadAllText(path));
        }
        else
        {
            // IsType wants exactly IOException; a derived type such as FileNotFoundException would
            // fail.
            Assert.IsType<IOException>(error);
            Assert.Contains(why, error.Message);
        }
    }

    [Fact]
    public void A_shot_is_not_written_through_a_link()
    {
        File.WriteAllText(Outside, "someone else's");
        var link = Path.Combine(_dir, "shot.png");
        File.CreateSymbolicLink(link, Outside);
        // 2 × 2 pixels at 4 bytes each make the 16 bytes. The refusal comes back as false, not as
        // an exception.
        Assert.False(new Screenshot(2, 2, new byte[16]).SavePng(link));
        Assert.Equal("someone else's", File.ReadAllText(Outside));
    }

    [Fact]
    public void Appending_keeps_what_the_file_held()
    {
        var path = Path.Combine(_dir, "list");
        File.WriteAllText(path, "a\n");
        using (var f = SafeFile.OpenToWrite(path, append: true)) f.Write("b\n"u8);
        Assert.Equal("a\nb\n", File.ReadAllText(path));
    }
}

public sealed class PictureLimitTests
{
    /// <summary>
    /// A width of 4097 is refused even at 16 rows, while at 4096 wide the edge lies between 2048
    /// rows, accepted, and 2049, refused.
    /// </summary>
    [Theory]
    [InlineData(20000, 20000, "it is 20000 × 20000 pixels")]
    [InlineData(4097, 16, "it is 4097 × 16 pixels")]
    [InlineData(5792, 5792, "it is 5792 × 5792 pixels")]
    [InlineData(4096, 2049, "it is 4096 × 2049 pixels")]
    [InlineData(4096, 2048, null)]
    [InlineData(64, 64, null)]
    public void A_picture_larger_than_the_limit_is_refused_from_its_header(int w, int h, string? why)
    {
        var png = HostileFiles.PngClaiming(w, h);
        var size = Texture.Measure(png, out var reason);
        if (why == null)
        {
            Assert.Equal((w, h), size);
            // A null texture becomes (0, 0), which cannot equal the claimed size, so a failed
            // decode fails the test.
            Assert.Equal((w, h), Texture.DecodeOnDemand(png, "p", out _) is { } t ? (t.Width, t.Height) : default);
        }
        else
        {
            Assert.Null(size);
            Assert.StartsWith(why, reason);
            // Measuring is not the only gate: both ways of decoding have to refuse the same bytes.
            Assert.Null(Texture.Decode(png, "p", out _));
            Assert.Null(Texture.DecodeOnDemand(png, "p", out _));
        }
    }

    [Fact]
    public void Bytes_that_are_no_picture_say_so()
    {
        Assert.Null(Texture.Measure("not a picture"u8.ToArray(), out var why));
        Assert.Equal("it is not a PNG or JPEG picture", why);
    }
}
