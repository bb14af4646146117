using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Playthrough;

/// <summary>
/// One shipped scenario read headless with skip on, in this process, as `koiyomi play` reads it: its exit code,
/// the error lines it logged, the stills it showed and the progress it leaves.
/// </summary>
public sealed class StoryRun
{
    public ScenarioNames.Reading Reading { get; }
    public int ExitCode { get; }
    public List<string> Errors { get; } = new();
    public HashSet<string> Stills { get; } = new(StringComparer.Ordinal);
    public string Progress { get; } = "";

    public static string Folder => ContentLocation.PathOf("Resources/Sinario");

    public static bool Written(ScenarioNames.Reading r) => File.Exists(Path.Combine(Folder, r.File));

    private sealed class ErrorSink(List<string> into) : ILogSink
    {
        public void Write(LogLine line)
        {
            if (line.Level == LogLevel.Error) lock (into) into.Add(line.Text);
        }
    }

    public StoryRun(ScenarioNames.Reading r, string? progress, string? choose = null)
    {
        Reading = r;
        var args = new List<string> { Path.Combine(Folder, r.File), "--skip", "--episode", r.Episode.ToString(CultureInfo.InvariantCulture) };
        if (r.Chara != Enums.Character.None) args.AddRange(new[] { "--chara", r.Chara.ToString().ToLowerInvariant() });
        if (r.Event != Enums.Event.Normal) args.AddRange(new[] { "--event", r.Event.ToString().ToLowerInvariant() });
        if (choose != null) args.AddRange(new[] { "--choose", choose });
        var (o, error) = HeadlessPlayer.Parse(args);
        Assert.True(o != null, error);

        var sink = new ErrorSink(Errors);
        var output = new StringWriter { NewLine = "\n" };
        Log.AddSink(sink);
        try { ExitCode = HeadlessPlayer.Run(o!, progress, output); }
        finally { Log.RemoveSink(sink); }

        foreach (var line in output.ToString().Split('\n'))
        {
            var f = line.Split('\t');
            if (f.Length < 3) continue;
            if (f[1] == "still") Stills.Add(f[2]);
            if (f[1] == "end") Progress = f[2].Replace("\\n", "\n");
        }
    }

    /// <summary>What went wrong, or null: the story must reach its end and log no error.</summary>
    public string? Fault() =>
        ExitCode != HeadlessPlayer.Finished ? $"{Reading.File} ended with exit code {ExitCode}"
        : Errors.Count > 0 ? $"{Reading.File} logged: {string.Join(" | ", Errors)}"
        : null;

    /// <summary>A love interest's points and the statuses of one of their stories, read from the progress text.</summary>
    public static (int points, int[] statuses) Of(string progress, Enums.Character chara, Enums.Event story)
    {
        foreach (var record in progress.Split('\n'))
        {
            var fields = record.Split('_');
            if (fields.Length < 4 || fields[0] != ((int)chara).ToString(CultureInfo.InvariantCulture)) continue;
            foreach (var group in fields[3].Split('.'))
            {
                var items = group.Split(',').Select(int.Parse).ToArray();
                if (items[0] == (int)story) return (int.Parse(fields[1], CultureInfo.InvariantCulture), items[1..]);
            }
        }
        throw new InvalidOperationException($"no progress of {chara} in story {story}");
    }
}
