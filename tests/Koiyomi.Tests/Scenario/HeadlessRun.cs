/*
 * Runs one scenario through HeadlessPlayer and keeps what it printed. Play and PlayWith write the
 * text into a new temporary folder, parse the arguments as the command line would, run the player
 * into a StringWriter and hand exit code and output to the private constructor. The constructor
 * cuts each tab-separated line into time, word and fields, which Story and TimeOf then query.
 */
using System.Globalization;

namespace Koiyomi.Tests.Scenario;

/// <summary>One `koiyomi play` run in this process on a scenario fixture, its output cut into events.</summary>
public sealed class HeadlessRun
{
    public readonly int ExitCode;
    public readonly string Output;
    public readonly List<(double Time, string Word, string[] Fields)> Events = new();

    private HeadlessRun(int code, string output)
    {
        ExitCode = code;
        Output = output;
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split('\t');
            Assert.True(f.Length >= 2 && f[1].Length > 0, $"a line without its word: {line}");
            // "1.500\tblock\t12" becomes (1.5, "block", ["12"]); the invariant culture keeps the
            // point a decimal separator on every machine.
            Events.Add((double.Parse(f[0], CultureInfo.InvariantCulture), f[1], f[2..]));
        }
    }

    public static HeadlessRun Play(string scenario, params string[] options) => PlayWith(scenario, null, options);

    public static HeadlessRun PlayWith(string scenario, string? charaData, params string[] options)
    {
        var dir = Path.Combine(Path.GetTempPath(), "koiyomi-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "SCR_TEST.txt");
            File.WriteAllText(file, scenario);
            var args = new List<string> { file };
            if (charaData != null)
            {
                var data = Path.Combine(dir, "progress.txt");
                File.WriteAllText(data, charaData);
                args.AddRange(new[] { "--data", data });
            }
            args.AddRange(options);
            var (o, error) = HeadlessPlayer.Parse(args);
            Assert.True(o != null, error);
            // Finds the first "--data", which is the one added above because the caller's options
            // come after it.
            var text = charaData == null ? null : File.ReadAllText(args[args.IndexOf("--data") + 1]);
            var sw = new StringWriter { NewLine = "\n" };
            var code = HeadlessPlayer.Run(o!, text, sw);
            return new HeadlessRun(code, sw.ToString());
        }
        finally
        {
            // Runs after failures too; a folder that can't be removed must not hide the test's own
            // result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The events of the story itself: without the log lines of the rest of the app.</summary>
    public IEnumerable<string> Story(params string[] words) =>
        Events.Where(e => words.Length == 0 ? e.Word != ReaderLine.Log : words.Contains(e.Word))
              .Select(e => string.Join("\t", e.Fields.Prepend(e.Word)));

    /// <summary>
    /// Counts nth from 0 and throws when fewer such events were printed.
    /// </summary>
    public double TimeOf(string word, int nth = 0) => Events.Where(e => e.Word == word).ElementAt(nth).Time;
    public double TimeOf(string word, string field) => Events.First(e => e.Word == word && e.Fields.FirstOrDefault() == field).Time;
}
