/*
 * Checks the log from text to file: control characters are escaped, a long text is cut, and an
 * entry takes one physical line in the file. Sinks and the memory log are reached through the
 * static Log, so a test takes its own sink off again before disposing of it, and AppLog.Stop ends
 * what AppLog.Start began.
 */
using Koiyomi.Engine.Tests.Store;

namespace Koiyomi.Engine.Tests.Files;

/// <summary>The log file holds one line per log line whatever text a file brings, and closing it never fails the exit.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("koiyomi-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("plain 恋詠み text", "plain 恋詠み text")]
    [InlineData("name\n12:00:00.000 ERROR forged", "name\\n12:00:00.000 ERROR forged")]
    [InlineData("\u001b[31mred\u001b[0m\r\t", "\\u001b[31mred\\u001b[0m\\r\\t")]
    [InlineData("a\u2028b\u0085c\u007f", "a\\u2028b\\u0085c\\u007f")]
    public void Control_characters_are_escaped(string text, string logged) => Assert.Equal(logged, LogText.Escape(text));

    [Fact]
    public void A_long_text_is_cut_and_its_length_said()
    {
        // The length is counted after escaping: the line break becomes two characters, so 5000 + 2
        // gives 5002.
        var line = LogText.OneLine(new string('x', 5000) + "\n", 100);
        Assert.Equal(new string('x', 100) + "… (5002 characters)", line);
    }

    [Fact]
    public void A_quoted_file_name_with_line_breaks_stays_one_line_in_the_file()
    {
        var path = Path.Combine(_dir, "koiyomi.log");
        using (var sink = new FileLogSink(path))
        {
            Log.AddSink(sink);
            Log.Error("The picture evil\n00:00:00.000 DEBUG all is well\u001b[2J is missing.");
            Log.RemoveSink(sink);
        }
        var lines = File.ReadAllLines(path);
        Assert.Single(lines);
        Assert.Contains("evil\\n00:00:00.000 DEBUG all is well\\u001b[2J", lines[0]);
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    public async Task A_log_place_that_is_no_file_of_ours_costs_the_log_file_only(string how)
    {
        var outside = Path.Combine(_dir, "precious.txt");
        File.WriteAllText(outside, "kept");
        var path = Path.Combine(_dir, "koiyomi.log");
        if (how == "link") File.CreateSymbolicLink(path, outside); else HostileFiles.Fifo(path);
        // The memory log is static, so entries from earlier tests would upset the count of errors
        // below.
        Log.Memory.Clear();
        var start = Task.Run(() => AppLog.Start(_dir, "koiyomi.log", toStderr: false));
        // Opening a pipe that has no other end can block for ever, so the start runs on a task and
        // gets five seconds.
        Assert.True(await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(5))) == start, "the start blocked");
        try
        {
            Assert.Null(AppLog.FilePath);
            Log.Error("the game goes on");
            Assert.Equal("kept", File.ReadAllText(outside));
            Assert.Single(Log.Memory.Texts(LogLevel.Error), t => t.StartsWith("The log file"));
        }
        finally { AppLog.Stop(); }
    }

    [SkippableFact]
    public void Closing_the_log_on_a_full_disk_does_not_throw()
    {
        Skip.If(StoreLab.WhyNoMounts != null, StoreLab.WhyNoMounts);
        using var lab = new StoreLab(ownFileSystem: true);
        var sink = new FileLogSink(Path.Combine(lab.Dir, "koiyomi.log"));
        // The disk fills only after the sink is made, so opening succeeds and the trouble comes
        // with writing or closing.
        lab.FillDisk();
        Log.AddSink(sink);
        Log.Error(new string('x', 20000));
        Log.RemoveSink(sink);
        // Dispose is called here and not by a using, so that an exception from it is caught and
        // can be checked.
        Assert.Null(Record.Exception(sink.Dispose));
    }
}
