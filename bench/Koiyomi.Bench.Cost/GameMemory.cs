using System.Diagnostics;
using System.Globalization;
using Koiyomi.Engine;

namespace Koiyomi.Bench.Cost;

/// <summary>
/// The resident memory of the game's own process (the player's build when there is one) resting in a talk scene
/// with a background, one figure and a line of talk: what a player's machine gives it, GL driver included.
/// The game reads its usual content, through a folder of links with one scenario of this bench's own.
/// </summary>
internal static class GameMemory
{
    public const string Scenario =
        "*:BG(filename=IMG_BG_009_e)\n" +
        "*:CHARA(name=zenji,filename=FGR_ZEN_A_001,face=FAC_NORMAL,space=center)\n" +
        "【善治】\n……まだ残っていたのか。もう日が暮れる。\n";

    /// <summary>MiB after the scene has rested <paramref name="settle"/>, or null (said why).</summary>
    public static double? RestingMiB(string game, TimeSpan settle)
    {
        var content = GameContent(game);
        if (content == null) { Console.WriteLine($"  (no generated content found for {game})"); return null; }
        var folder = Directory.CreateTempSubdirectory("koiyomi-memory-bench-").FullName;
        try
        {
            var linked = Path.Combine(folder, "content");
            Directory.CreateDirectory(linked);
            foreach (var entry in Directory.EnumerateFileSystemEntries(content))
            {
                var name = Path.GetFileName(entry);
                if (name == "Resources") continue;
                if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(linked, name), entry);
                else File.Copy(entry, Path.Combine(linked, name));
            }
            var resources = Path.Combine(linked, "Resources");
            Directory.CreateDirectory(resources);
            foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(content, "Resources")))
                if (Path.GetFileName(entry) != "Sinario")
                {
                    if (Directory.Exists(entry)) Directory.CreateSymbolicLink(Path.Combine(resources, Path.GetFileName(entry)), entry);
                    else File.Copy(entry, Path.Combine(resources, Path.GetFileName(entry)));
                }
            Directory.CreateDirectory(Path.Combine(resources, "Sinario"));
            File.WriteAllText(Path.Combine(resources, "Sinario", "BENCH_MEMORY.txt"), Scenario);

            var psi = FirstFrame.Launch(game);
            foreach (var a in new[] { "--content", linked, "--scene", "TalkScene", "--scenario", "BENCH_MEMORY", "--data-dir", Path.Combine(folder, "data") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var exited = p.WaitForExit(settle);
            var mib = exited ? (double?)null : ResidentMiB(p.Id);
            FirstFrame.Stop(p);
            if (mib == null) Console.WriteLine($"  (the game ended before it rested: exit {p.ExitCode})");
            return mib;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The content folder the game generated on its first run: its cache for the player's build, else beside it.</summary>
    private static string? GameContent(string game)
    {
        var beside = Path.Combine(Path.GetDirectoryName(game)!, "content");
        foreach (var candidate in new[] { PlayerContent.CacheFolder(), beside })
            if (File.Exists(Path.Combine(candidate, ".generated.files")) && Directory.Exists(Path.Combine(candidate, "Resources"))) return candidate;
        return null;
    }

    private static double? ResidentMiB(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
        return null;
    }
}
