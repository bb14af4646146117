using System.Diagnostics;
using System.IO.Compression;
using System.Text;
using Koiyomi.ContentGen;
using Koiyomi.Engine;
using Koiyomi.Testing;

namespace Koiyomi.Tests.Files;

/// <summary>What a headless run made of damaged content: how it ended, how long, how much memory, how many lines.</summary>
public sealed record ContentOutcome(string Condition, int ExitCode, double Seconds, double PeakMegabytes, int FaultLines, int MaxFaultLines, string? Fault);

/// <summary>
/// Damaged content a player's folder may hold (pipes, devices, pictures that claim gigabytes, huge, truncated and
/// random bundles, oversized scenarios), each played headless as `koiyomi play` in a process of its own. The
/// content folder of a case links every file of the demo content but the one it damages.
/// </summary>
public static class HostileContent
{
    public const double MaxSeconds = 5;
    public const double MaxMegabytes = 400;

    /// <param name="Damage">Damages the case's content folder; returns the scenario to play and extra arguments.</param>
    /// <param name="MaxFaultLines">Error lines at most: one for each thing that is damaged (a clean run has none).</param>
    public sealed record Case(string Name, Func<string, string[]> Damage, int MaxFaultLines = 1, int ExitCode = 0)
    {
        /// <summary>When every picture of a bundle is damaged: one line for each the scenario shows.</summary>
        public bool OneLinePerBackground { get; init; }
    }

    private static string Prologue(string content) => Path.Combine(content, "Resources", "Sinario", "SCR_PRO.txt");

    private static string[] Play(string content) => new[] { Prologue(content) };

    public static IReadOnlyList<Case> All { get; } = new Case[]
    {
        new("a pipe for the background bundle", c => { Replace(c, "FireBase/bg", p => HostileFiles.Fifo(p)); return Play(c); }),
        new("a pipe for a face bundle", c => { Replace(c, "FireBase/face/fgr_zen_a_001", p => HostileFiles.Fifo(p)); return Play(c); }),
        new("a device for a voice bundle", c => { Replace(c, "FireBase/voice/zen", p => File.CreateSymbolicLink(p, "/dev/zero")); return Play(c); }),
        new("a pipe for the scenario", c => { var p = Path.Combine(c, "pipe.txt"); HostileFiles.Fifo(p); return new[] { p }; }, ExitCode: 2),
        new("a pipe for --data", c => { var p = Path.Combine(c, "data.txt"); HostileFiles.Fifo(p); return new[] { Prologue(c), "--data", p }; }, ExitCode: 2),
        new("a scenario of 17 MB", c =>
        {
            var p = Path.Combine(c, "huge.txt");
            using (var f = File.Create(p)) f.SetLength(SafeFile.TextLimit + (1 << 20));
            return new[] { p };
        }, ExitCode: 2),
        new("backgrounds that claim 20000 × 20000 pixels", c => { Rebundle(c, "FireBase/bg", _ => HostileFiles.PngClaiming(20000, 20000)); return Play(c); },
            MaxFaultLines: 0) { OneLinePerBackground = true },
        new("a bundle entry of 300 MB", c => { Rebundle(c, "FireBase/bg", _ => null); return Play(c); }, MaxFaultLines: 0) { OneLinePerBackground = true },
        new("a zip bomb: the prologue's backgrounds of 250 MB of zeros each", c => { Rebundle(c, "FireBase/bg", _ => null, zeroMegabytes: 250, onlyThePrologues: true); return Play(c); },
            MaxFaultLines: 0) { OneLinePerBackground = true },
        new("backgrounds of 4096 × 2048 pixels, the largest allowed", c => { var big = HostileFiles.Png(4096, 2048); Rebundle(c, "FireBase/bg", _ => big); return Play(c); },
            MaxFaultLines: 0),
        new("backgrounds of 5792 × 5792 pixels", c => { var big = HostileFiles.Png(5792, 5792); Rebundle(c, "FireBase/bg", _ => big); return Play(c); },
            MaxFaultLines: 0) { OneLinePerBackground = true },
        new("a truncated background bundle", c => { Replace(c, "FireBase/bg", p => File.WriteAllBytes(p, File.ReadAllBytes(Original(c, "FireBase/bg"))[..20000])); return Play(c); }),
        new("a random background bundle", c => { Replace(c, "FireBase/bg", p => File.WriteAllBytes(p, RandomBytes(200_000))); return Play(c); }),
        new("a talk line of 2 million characters", c =>
        {
            var p = Path.Combine(c, "long.txt");
            File.WriteAllText(p, "【柚】\n" + string.Concat(Enumerable.Repeat("とても長い一行がつづく。", 2_000_000 / 12)) + "\n\nおわり");
            return new[] { p, "--skip" };
        }, MaxFaultLines: 0),
    };

    /// <summary>The pictures of the background bundle that the prologue names: each damaged one is a fault of its own.</summary>
    private static int BackgroundsOfPrologue(string demo)
    {
        var text = File.ReadAllText(Prologue(demo));
        using var bundle = ZipFile.OpenRead(Path.Combine(demo, "FireBase", "bg"));
        return bundle.Entries.Count(e => text.Contains("filename=" + Path.GetFileNameWithoutExtension(e.FullName), StringComparison.Ordinal));
    }

    /// <summary>The demo content the cases link to (generated when missing).</summary>
    public static string Demo
    {
        get
        {
            var content = ContentLocation.Root;
            ContentGenerator.EnsureGenerated(content, ContentGenerator.FindRecipes(content) ?? Path.Combine(content, "recipes"));
            return content;
        }
    }

    private static string Original(string content, string relative) => Path.Combine(File.ReadAllText(Path.Combine(content, ".demo")), relative);

    /// <summary>A folder whose every file links to the demo content's.</summary>
    private static string LinkedCopy(string demo)
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-hostile-").FullName;
        foreach (var f in Directory.EnumerateFiles(demo, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(demo, f);
            if (rel.StartsWith('.')) continue;
            var link = Path.Combine(dir, rel);
            Directory.CreateDirectory(Path.GetDirectoryName(link)!);
            File.CreateSymbolicLink(link, f);
        }
        File.WriteAllText(Path.Combine(dir, ".demo"), demo);
        // The stamp says the generated files are current, so that the game itself (a shot) does not generate again.
        File.Copy(Path.Combine(demo, ContentGenerator.StampFile), Path.Combine(dir, ContentGenerator.StampFile));
        return dir;
    }

    private static void Replace(string content, string relative, Action<string> make)
    {
        var path = Path.Combine(content, relative);
        File.Delete(path);
        make(path);
    }

    /// <summary>
    /// The bundle again with every picture entry replaced (or only those the prologue shows); a null entry becomes
    /// that many megabytes of zeros (a thousandth of that packed).
    /// </summary>
    private static void Rebundle(string content, string relative, Func<string, byte[]?> entry, int zeroMegabytes = 300, bool onlyThePrologues = false)
    {
        var original = Original(content, relative);
        var prologue = File.ReadAllText(Prologue(content));
        var path = Path.Combine(content, relative);
        File.Delete(path);
        using var src = ZipFile.OpenRead(original);
        using var dst = ZipFile.Open(path, ZipArchiveMode.Create, Encoding.UTF8);
        foreach (var e in src.Entries)
        {
            var isPicture = e.FullName != BundleWriter.NameEntry
                && (!onlyThePrologues || prologue.Contains("filename=" + Path.GetFileNameWithoutExtension(e.FullName), StringComparison.Ordinal));
            var bytes = isPicture ? entry(e.FullName) : null;
            var target = dst.CreateEntry(e.FullName, isPicture && bytes == null ? CompressionLevel.Fastest : CompressionLevel.NoCompression);
            using var w = target.Open();
            if (!isPicture) { using var r = e.Open(); r.CopyTo(w); }
            else if (bytes != null) w.Write(bytes);
            else
            {
                var zeros = new byte[1 << 20];
                for (var i = 0; i < zeroMegabytes; i++) w.Write(zeros);
            }
        }
    }

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        new Random(10).NextBytes(b);
        return b;
    }

    /// <summary>A content folder damaged as the case says (delete it afterwards), and the arguments of the run.</summary>
    public static (string folder, string[] args) Prepare(Case c)
    {
        var content = LinkedCopy(Demo);
        return (content, c.Damage(content));
    }

    public static ContentOutcome Run(Case c)
    {
        var demo = Demo;
        var maxLines = c.OneLinePerBackground ? BackgroundsOfPrologue(demo) : c.MaxFaultLines;
        var (content, args) = Prepare(c);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "koiyomi.dll"));
            psi.ArgumentList.Add("play");
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--content");
            psi.ArgumentList.Add(content);
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            long peak = 0;
            // The process's own peak, read until it ends.
            while (!p.WaitForExit(10))
            {
                peak = Math.Max(peak, PeakKilobytes(p.Id));
                if (clock.Elapsed.TotalSeconds > 4 * MaxSeconds) { p.Kill(entireProcessTree: true); break; }
            }
            p.WaitForExit();
            var seconds = clock.Elapsed.TotalSeconds;
            var lines = (stdout.Result + stderr.Result).Split('\n');
            // Errors go to standard error; the trace on standard output is the story's own.
            var errorLines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var faultLines = errorLines.Length;
            var megabytes = peak / 1024.0;
            string? fault =
                !p.HasExited || seconds > MaxSeconds ? $"it ran {seconds:0.0} s" :
                p.ExitCode != c.ExitCode ? $"it exited {p.ExitCode}, not {c.ExitCode}: {string.Join(" | ", lines.Where(l => l.Length > 0).TakeLast(3))}" :
                megabytes > MaxMegabytes ? $"it took {megabytes:0} MB" :
                faultLines > maxLines ? $"{faultLines} error lines: {string.Join(" | ", errorLines.Take(3))}" :
                lines.Any(l => l.Contains("   at ")) ? "a stack trace was printed" : null;
            return new ContentOutcome(c.Name, p.ExitCode, seconds, megabytes, faultLines, maxLines, fault);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    private static long PeakKilobytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:")) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }
}
