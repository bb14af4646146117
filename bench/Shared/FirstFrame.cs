using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Koiyomi.Bench;

/// <summary>
/// Start-up as a player meets it: the built game is started at the logo with a fresh data folder, and the game
/// itself logs when its window presented the first frame, counted from the start of its process.
/// </summary>
internal static partial class FirstFrame
{
    /// <summary>
    /// The game players run: the player's build that build/publish.sh left in dist/ of the source tree around this
    /// bench; else the game built beside this bench (its launcher, else its assembly through dotnet).
    /// </summary>
    public static string DefaultGame
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                var dist = Path.Combine(d.FullName, "dist");
                if (!Directory.Exists(dist)) continue;
                var native = Directory.GetDirectories(dist, "koiyomi-*-linux-x64").Select(f => Path.Combine(f, "koiyomi"))
                    .Where(File.Exists).OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault();
                if (native != null && OperatingSystem.IsLinux()) return native;
            }
            var launcher = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "koiyomi.exe" : "koiyomi");
            return File.Exists(launcher) ? launcher : Path.Combine(AppContext.BaseDirectory, "koiyomi.dll");
        }
    }

    /// <summary>
    /// Milliseconds from the start of the game's process to its first presented frame, as the game counts them, and
    /// from this bench's starting it to reading that line; or null (said why).
    /// </summary>
    public static (double sinceStart, double sinceSpawn)? Measure(string game, TimeSpan timeout)
    {
        var data = Directory.CreateTempSubdirectory("koiyomi-cost-bench-data-").FullName;
        try
        {
            var psi = Launch(game);
            foreach (var a in new[] { "--scene", "LogoScene", "--data-dir", data, "--verbose" }) psi.ArgumentList.Add(a);
            var spawned = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            var marker = new TaskCompletionSource<(double, double)>();
            var tail = new Queue<string>();
            p.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                if (Marker().Match(e.Data) is { Success: true } m) marker.TrySetResult((double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), spawned.Elapsed.TotalMilliseconds));
                lock (tail) { tail.Enqueue(e.Data); if (tail.Count > 5) tail.Dequeue(); }
            };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var shown = Task.WhenAny(marker.Task, p.WaitForExitAsync(), Task.Delay(timeout)).Result == marker.Task;
            Stop(p);
            if (shown) return marker.Task.Result;
            lock (tail) Console.WriteLine($"the game showed no first frame (exit {(p.HasExited ? p.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}): {string.Join(" | ", tail)}");
            return null;
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    public static ProcessStartInfo Launch(string game)
    {
        var psi = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? new ProcessStartInfo("dotnet") { ArgumentList = { game } } : new ProcessStartInfo(game);
        psi.UseShellExecute = false;
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        return psi;
    }

    /// <summary>Ends the game as a logout would, so that it closes its window and sound device itself.</summary>
    public static void Stop(Process p)
    {
        if (p.HasExited) return;
        if (!OperatingSystem.IsWindows()) _ = kill(p.Id, SigTerm);
        if (!p.WaitForExit(10_000)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
    }

    [GeneratedRegex(@"first frame shown after (\d+) ms")]
    private static partial Regex Marker();

    private const int SigTerm = 15;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
