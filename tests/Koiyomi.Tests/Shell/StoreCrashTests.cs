using System.Diagnostics;
using Koiyomi.Engine;
using Koiyomi.Helpers;
using Xunit.Abstractions;

namespace Koiyomi.Tests.Shell;

/// <summary>A child process saves new states as fast as it can and is killed with SIGKILL at random moments.</summary>
public sealed class StoreCrashTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kv-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static ProcessStartInfo WriterStartInfo(string db)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(StoreWriter.ProgramPath);
        psi.ArgumentList.Add(db);
        return psi;
    }

    [Fact]
    public void Every_kill_leaves_one_complete_saved_state()
    {
        var db = Path.Combine(_dir, "save.db");
        var rnd = new Random(20261223);
        var lastAcknowledged = 0;
        var killsDuringWrites = 0;
        const int Kills = 120;
        for (var round = 0; round < Kills; round++)
        {
            using var child = Process.Start(WriterStartInfo(db))!;
            var acknowledged = lastAcknowledged;
            var ready = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                if (e.Data.StartsWith("ready")) ready.Set();
                else if (int.TryParse(e.Data, out var n)) Volatile.Write(ref acknowledged, n);
            };
            child.BeginOutputReadLine();
            if (!ready.Wait(TimeSpan.FromSeconds(30)))
            {
                child.Kill();
                Assert.Fail("the writer did not start: " + child.StandardError.ReadToEnd());
            }
            // The kill comes at a random moment after the writer's first new save, however slow a busy machine
            // makes its start, so that it lands while states are being saved.
            var saving = Stopwatch.StartNew();
            while (Volatile.Read(ref acknowledged) <= lastAcknowledged && saving.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(1);
            Thread.Sleep(rnd.Next(0, 40));
            child.Kill(); // SIGKILL on Linux
            child.WaitForExit();
            var acked = Volatile.Read(ref acknowledged);
            if (acked > lastAcknowledged) killsDuringWrites++;

            Log.Memory.Clear();
            using var store = new SqliteKeyValueStore(db);
            Assert.Null(store.MovedAsideTo);
            var (state, error) = StoreWriter.Check(store);
            Assert.True(error == null, $"round {round}: {error}");
            // The state is the last one reported saved, or the one whose save was under way when the kill came.
            Assert.InRange(state ?? 0, acked, acked + 1);
            lastAcknowledged = state ?? 0;
        }
        output.WriteLine($"{Kills} kills, {killsDuringWrites} after new saves, {lastAcknowledged} states saved in all");
        Assert.True(killsDuringWrites >= Kills / 2, $"only {killsDuringWrites} kills came while the writer was saving");
    }
}
