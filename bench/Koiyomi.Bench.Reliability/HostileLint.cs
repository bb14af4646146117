/*
 * Builds scenario files that are costly to check, runs the game's lint on each in a process of its
 * own, and names the first bound it breaks. The entries of All make the bytes; Lint writes them to
 * a temporary folder, starts the child through ChildRun and judges its time, memory and output. A
 * null Fault means that the case passed.
 */
using System.Text;

namespace Koiyomi.Bench.Reliability;

/// <summary>
/// Scenario files made to cost the lint as much as they can, each up to the 16 MB the game reads: one endless line
/// of each kind, millions of empty blocks, as many jumps, branches and long lines as a story may hold, and every
/// encoding the game would misread.
/// </summary>
public static class HostileLint
{
    public const double MaxSeconds = 5;
    public const double MaxMegabytes = 300;
    private const int Limit = (16 << 20) - 64;

    /// <summary>
    /// Each entry holds a function, so a file of many megabytes is built only when its case runs.
    /// </summary>
    public static IReadOnlyList<(string name, Func<byte[]> make)> All { get; } = new (string, Func<byte[]>)[]
    {
        ("one line: a background's name of 16 MB", () => Utf8("*:BG(filename=" + new string('A', Limit - 32) + ")\n")),
        ("one line: a command name of 16 MB", () => Utf8("*:" + new string('B', Limit - 32) + "()\n")),
        ("one line: a talk line of 16 MB", () => Utf8(new string('あ', Limit / 3 - 4) + "\n")),
        ("one line: a label of 7 M and a jump one letter off", () => { var l = new string('Q', 7 << 20); return Utf8($"*:GO_TO(event={l}R)\n\n$:{l}\nはい\n"); }),
        ("8 million empty blocks", () => Utf8("はじめ\n" + new string('\n', Limit - 16))),
        ("2,000 blocks of jumps to missing labels", () => Utf8(string.Join("\n\n", Enumerable.Range(0, 999).SelectMany(i => new[] { $"*:GO_TO(event=lab{i:00000}x)", $"$:lab{i:00000}\nはい。" })) + "\n")),
        ("2,000 blocks of choices that double the ways", Branches),
        ("9,000 lines of 1,600 characters", () => Utf8(string.Join("\n\n", Enumerable.Repeat("*:BG(filename=" + new string('X', 800) + ",bad" + new string('Y', 800) + "=1)", 4900)) + "\n")),
        ("UTF-16 of 14 MB", () => Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(Repeat("【柚】\nこんにちは。\n\n", 7 << 20))).ToArray()),
        ("16 MB of NULs", () => new byte[Limit]),
        ("16 MB of random bytes", () => { var b = new byte[Limit]; new Random(3).NextBytes(b); return b; }),
        ("a byte-order mark in every block", () => Utf8(Repeat("【柚】\n\uFEFFこんにちは。\n\n", Limit))),
    };

    /// <summary>
    /// Each round adds four blocks, so 499 rounds give 1,996. Both answers meet again at j{i},
    /// which doubles the ways through the story each round, up to 2^499. Only the "on" way gives
    /// c{i} a filename, so the two ways arrive with different stages.
    /// </summary>
    private static byte[] Branches()
    {
        var blocks = new List<string>();
        for (var i = 0; blocks.Count < 1996; i++)
        {
            blocks.Add($"*:SELECT_ADD(name=a{i},event=on{i},text=はい)\n*:SELECT_ADD(name=b{i},event=off{i},text=いいえ)\n*:SELECT_START()\n【柚】\nどうする？");
            blocks.Add($"$:on{i}\n*:CHARA(name=c{i},filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=right)\n*:GO_TO(event=j{i})");
            blocks.Add($"$:off{i}\n*:CHARA(name=c{i},face=FAC_NORMAL)\nうん。");
            blocks.Add($"$:j{i}\nつぎ。");
        }
        return Utf8(string.Join("\n\n", blocks) + "\n");
    }

    /// <summary>
    /// The division rounds down, so the result never exceeds the bytes asked for: a 33-byte piece
    /// fits 508,398 times into Limit, leaving 18 bytes unused.
    /// </summary>
    private static string Repeat(string piece, int bytes) => string.Concat(Enumerable.Repeat(piece, bytes / Encoding.UTF8.GetByteCount(piece)));

    /// <summary>
    /// Cuts by bytes, so a text over the limit may end in the middle of a character.
    /// </summary>
    private static byte[] Utf8(string text)
    {
        var b = Encoding.UTF8.GetBytes(text);
        return b.Length <= Limit ? b : b[..Limit];
    }

    public sealed record Outcome(string Name, ChildOutcome Run, bool FileChanged, string? Fault);

    public static Outcome Lint(string name, Func<byte[]> make)
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-hostile-lint-").FullName;
        try
        {
            var path = Path.Combine(dir, "SCR_PRO.txt");
            var bytes = make();
            File.WriteAllBytes(path, bytes);
            // Killed only at 20 s, four times the bound, so a lint that takes 12 s still ends and
            // is reported with its real time.
            var run = ChildRun.Run(new[] { "lint", path }, 4 * MaxSeconds);
            var changed = !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
            var lines = run.Stdout.Split('\n');
            // The first match wins, so a killed run is reported as such and not by its time. Exit
            // codes 1 and 2 are no fault in themselves, as Crashed accepts them.
            string? fault =
                run.Hung ? $"it ran past {4 * MaxSeconds} s" :
                run.Crashed ? $"it crashed (exit {run.ExitCode})" :
                changed ? "the file changed" :
                run.Seconds > MaxSeconds ? $"it took {run.Seconds:0.0} s" :
                run.PeakMegabytes > MaxMegabytes ? $"it took {run.PeakMegabytes:0} MB" :
                lines.Any(l => l.Length > 2000) ? "a report quotes more than an excerpt" : null;
            return new(name, run, changed, fault);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
