/*
 * Tests the lint command from outside, by exit code, and from inside, by the report it writes.
 * Each test writes small stories into a temporary folder of its own, made by the constructor and
 * deleted by Dispose. The content root is process state, so it is saved before a test and put back
 * afterwards.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Lint;

public class LintCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "koiyomi-lint-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read by a field initialiser, hence before the constructor and before a test can pass
    /// --content to the command.
    /// </summary>
    private readonly string _oldRoot = ContentLocation.Root;

    public LintCommandTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "content"));
        Directory.CreateDirectory(Path.Combine(_dir, "stories"));
    }

    public void Dispose()
    {
        ContentLocation.Root = _oldRoot;
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Story(string name, string text)
    {
        var path = Path.Combine(_dir, "stories", name);
        File.WriteAllText(path, text);
        return path;
    }

    public static TheoryData<string[], int> ExitCodes() => new()
    {
        { new[] { "--colour" }, LintCommand.BadArguments },
        { new[] { "--content" }, LintCommand.BadArguments },
        { new[] { "no-such-file.txt" }, LintCommand.BadArguments },
        { new[] { "SCR_PRO.txt" }, LintCommand.Clean },
        { new[] { "SCR_PRO.txt", "SCR_NOVEL01_PRO.txt" }, LintCommand.Faulty },
        { new[] { "." }, LintCommand.Faulty },
    };

    [Theory, MemberData(nameof(ExitCodes))]
    public void Exit_code_says_clean_faulty_or_refused(string[] args, int expected)
    {
        Story("SCR_PRO.txt", "はじまり。\n\nおわり。");
        Story("SCR_NOVEL01_PRO.txt", "*:Chara(name=a)");
        var folder = Path.Combine(_dir, "stories");
        // Turns the short case arguments into real paths: "." becomes the stories folder and
        // "x.txt" a path inside it. Options pass unchanged, so the case "--content" ends the
        // command line as an option without a value.
        var full = args.Select(a => a is "." ? folder : a.EndsWith(".txt") ? Path.Combine(folder, a) : a);
        var output = new StringWriter();
        Assert.Equal(expected, LintCommand.Main(new[] { "--content", Path.Combine(_dir, "content") }.Concat(full).ToArray(), output));
    }

    [Fact]
    public void Findings_come_file_by_file_then_one_summary_line()
    {
        var a = Story("SCR_NOVEL01_PRO.txt", "*:Chara(name=a)\n\n*:SE()");
        var b = Story("SCR_NOVEL02_PRO.txt", "【】\nだれ？");
        // The fixed NewLine makes the split below give the same lines on every platform.
        var output = new StringWriter { NewLine = "\n" };
        // Empty content is enough, as these three findings concern commands and speaker lines, not
        // names of pictures or sounds.
        var (errors, warnings) = LintCommand.Run(new[] { a, b }, new LintContent(), output);
        var lines = output.ToString().TrimEnd('\n').Split('\n');
        Assert.Equal((2, 1), (errors, warnings));
        Assert.Equal(4, lines.Length);
        // Only the end is compared, because the line starts with the temporary folder's path.
        Assert.EndsWith("SCR_NOVEL01_PRO.txt:1:3: error: unknown command 'Chara' (did you mean CHARA?)", lines[0]);
        Assert.EndsWith("SCR_NOVEL01_PRO.txt:3:3: warning: SE does nothing in this game", lines[1]);
        Assert.EndsWith("SCR_NOVEL02_PRO.txt:1:1: error: '【】' names nobody: write 【NAME】", lines[2]);
        Assert.Equal("2 files: 2 errors, 1 warning", lines[3]);
    }
}
