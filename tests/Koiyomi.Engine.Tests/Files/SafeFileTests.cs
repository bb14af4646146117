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
        switch (make)
        {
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

public sealed class PictureLimitTests
{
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
            Assert.Equal((w, h), Texture.DecodeOnDemand(png, "p", out _) is { } t ? (t.Width, t.Height) : default);
        }
        else
        {
            Assert.Null(size);
            Assert.StartsWith(why, reason);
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
