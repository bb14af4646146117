using System.Diagnostics;

namespace Koiyomi.Bench.Reliability;

/// <summary>How one run of the game's program ended: its exit, its time, its peak resident memory, what it printed.</summary>
public sealed record ChildOutcome(int ExitCode, double Seconds, double PeakMegabytes, bool Hung, string Stdout, string Stderr)
{
    /// <summary>A run that died of an exception rather than ending by its own exit code.</summary>
    public bool Crashed => !Hung && (ExitCode is not (0 or 1 or 2) || (Stdout + Stderr).Contains("   at ", StringComparison.Ordinal) || (Stdout + Stderr).Contains("Unhandled exception", StringComparison.Ordinal));
}

/// <summary>Runs the game's program (koiyomi.dll beside the bench) in a process of its own, killed after its time.</summary>
public static class ChildRun
{
    public static ChildOutcome Run(IEnumerable<string> args, double limitSeconds, string? display = null)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "koiyomi.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        long peak = 0;
        var hung = false;
        while (!p.WaitForExit(10))
        {
            peak = Math.Max(peak, PeakKilobytes(p.Id));
            if (clock.Elapsed.TotalSeconds > limitSeconds) { hung = true; p.Kill(entireProcessTree: true); break; }
        }
        p.WaitForExit();
        return new(hung ? -1 : p.ExitCode, clock.Elapsed.TotalSeconds, peak / 1024.0, hung, stdout.Result, stderr.Result);
    }

    private static long PeakKilobytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    /// <summary>The bytes of every file below the folder, by relative path, to tell afterwards whether anything changed.</summary>
    public static Dictionary<string, string> Snapshot(string folder)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(f);
            if (info.LinkTarget != null || !info.Exists) continue;
            using var s = info.OpenRead();
            files[Path.GetRelativePath(folder, f)] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(s));
        }
        return files;
    }
}
