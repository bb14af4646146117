/*
 * Runs two games at the same time and checks that neither sees what the other has set. The first
 * test sets the static stores, paths, clock and event handlers under a different name in each run,
 * holds both at a barrier and then reads them back. The second compares the printed output of two
 * headless plays run together with that of the same plays run one after the other.
 */
using Koiyomi.Engine;
using Koiyomi.Tests.Scenario;

namespace Koiyomi.Tests.Host;

/// <summary>Hosts side by side in one process, each on its own thread, keep their store, content, clock and trace apart.</summary>
public class TwoHostsTests
{
    private sealed record Seen(string Store, string Content, DateTime Clock, string[] Trace, string[] Log, string? Folder);

    [Fact]
    public async Task Two_hosts_at_once_each_see_only_their_own_state()
    {
        // Without the barrier one run could finish before the other set anything, and shared state
        // would go unnoticed. The wait gives up after 30 s, so a run whose partner failed does not
        // hang.
        using var bothSet = new Barrier(2);
        Seen Run(string name)
        {
            using var host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
            var trace = new List<string>();
            var store = new MemoryKeyValueStore();
            store.SetString("WHO", name);
            KeyValueStore.Current = store;
            ContentLocation.Root = Path.Combine(Path.GetTempPath(), "content-" + name);
            CommandManager.SinarioFolder = "/stories/" + name + "/";
            var day = name == "a" ? 1 : 2;
            CommandManager.LocalClock = () => new DateTime(2026, 1, day);
            StoryEvents.Raised += e => trace.Add(e.ToString());
            Log.Debug("line of " + name);
            // Both have set everything before either reads.
            bothSet.SignalAndWait(TimeSpan.FromSeconds(30));
            host.Step();
            StoryEvents.Raise(new TalkShown(name));
            return new Seen(KeyValueStore.Current.GetString("WHO"), Path.GetFileName(ContentLocation.Root), CommandManager.LocalClock(),
                trace.ToArray(), Log.Memory.Texts().Where(t => t.StartsWith("line of ")).ToArray(), CommandManager.SinarioFolder);
        }

        // Run has no await, so it stays on the thread it starts on; LongRunning asks for a thread
        // of its own, as both must be at the barrier together.
        var a = Task.Factory.StartNew(() => Run("a"), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Run("b"), TaskCreationOptions.LongRunning);
        foreach (var (seen, name, day) in new[] { (await a, "a", 1), (await b, "b", 2) })
        {
            Assert.Equal((name, "content-" + name, new DateTime(2026, 1, day), $"/stories/{name}/"), (seen.Store, seen.Content, seen.Clock, seen.Folder));
            // Exactly one entry is expected: a handler list shared by both runs would bring in the
            // other's talk as well.
            Assert.Equal(new[] { "talk " + name }, seen.Trace);
            Assert.Equal(new[] { "line of " + name }, seen.Log);
        }
    }

    [Fact]
    public async Task Two_headless_plays_at_once_print_what_each_prints_alone()
    {
        const string first = "【ゆず】\nおはよう\n\n*:SELECT_ADD(name=a,event=x,text=はい)\n*:SELECT_ADD(name=b,event=y,text=いいえ)\n*:SELECT_START()\n\n$:x\nはい\n\n$:y\nいいえ";
        const string second = "一\n\n二\n\n三";
        // The font is the process's, loaded and logged by whichever run draws text first: its line is left out.
        static string Play(string story, params string[] options) =>
            string.Join('\n', HeadlessRun.Play(story, options).Output.Split('\n').Where(l => !l.Contains("\tlog\tFont: ")));
        // The plays differ in story and in options, so state leaking between them could change
        // either output. These runs alone give the text to compare with.
        var aloneFirst = Play(first, "--choose", "2");
        var aloneSecond = Play(second, "--speed", "1");

        var together = new[]
        {
            Task.Factory.StartNew(() => Play(first, "--choose", "2"), TaskCreationOptions.LongRunning),
            Task.Factory.StartNew(() => Play(second, "--speed", "1"), TaskCreationOptions.LongRunning),
        };
        Assert.Equal(aloneFirst, await together[0]);
        Assert.Equal(aloneSecond, await together[1]);
    }
}
