/*
 * Runs the content generator on real temp folders and checks what it leaves on disk: the same
 * bytes from each run, no second run while the stamp matches, and other people's files untouched.
 * The first two tests read the folder shared through GeneratedContent and must leave it as it is.
 * Tests that plant or edit files work in a folder of their own, deleted in a finally block.
 * Manifest.RemoveListed and Recipes.Load are also called directly, without a whole generation.
 * Tests that count warnings clear Log.Memory just before the call they measure.
 */
using Koiyomi.Engine;

namespace Koiyomi.ContentGen.Tests;

[Collection("content")]
public sealed class GenerationTests(GeneratedContent content)
{
    /// <summary>
    /// Paths are relative so that two folders can be compared, and in ordinal order because
    /// Assert.Equal compares sequences. The dot test looks at the start of the relative path, so it
    /// drops dotted names at the top level but not a dotted file inside a subfolder.
    /// </summary>
    private static IEnumerable<string> AllFiles(string dir) => Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(dir, f)).Where(f => !f.StartsWith('.')).Order(StringComparer.Ordinal);

    [Fact]
    public void Two_runs_give_the_same_bytes()
    {
        var again = Directory.CreateTempSubdirectory("koiyomi-content-again-").FullName;
        try
        {
            Assert.True(ContentGenerator.Generate(again, GeneratedContent.Recipes));
            // The names are compared first, so the loop below finds a counterpart for each file it
            // opens.
            Assert.Equal(AllFiles(content.Dir), AllFiles(again));
            foreach (var f in AllFiles(content.Dir))
                Assert.True(File.ReadAllBytes(Path.Combine(content.Dir, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(again, f))), f + " differs");
        }
        finally { Directory.Delete(again, true); }
    }

    [Fact]
    public void The_stamp_skips_a_second_generation_until_a_recipe_changes()
    {
        // The fixture started from a folder that did not exist, so its own call must have
        // generated.
        Assert.True(content.Generated);
        var probe = content.PathOf("Sound/BGM/bgm01.wav");
        var before = File.GetLastWriteTimeUtc(probe);
        Assert.False(ContentGenerator.EnsureGenerated(content.Dir, GeneratedContent.Recipes));
        // The returned false alone would not show that the files were left alone; the unchanged
        // write time does, for one of them.
        Assert.Equal(before, File.GetLastWriteTimeUtc(probe));

        // A copy of the recipes with one change counts as new recipes.
        var recipes = Directory.CreateTempSubdirectory("koiyomi-recipes-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(GeneratedContent.Recipes)) File.Copy(f, Path.Combine(recipes, Path.GetFileName(f)));
            // Equal stamps for a copy show that the folder's path is no part of the stamp.
            Assert.Equal(ContentGenerator.Stamp(GeneratedContent.Recipes), ContentGenerator.Stamp(recipes));
            File.AppendAllText(Path.Combine(recipes, "music.tsv"), "# a comment is a change too\n");
            Assert.NotEqual(ContentGenerator.Stamp(GeneratedContent.Recipes), ContentGenerator.Stamp(recipes));
            // The shared folder was generated from the unchanged recipes, so it is out of date
            // against the edited copy. IsCurrent only asks; calling EnsureGenerated here would
            // regenerate the folder other tests read.
            Assert.False(ContentGenerator.IsCurrent(content.Dir, recipes));
        }
        finally { Directory.Delete(recipes, true); }
    }

    [Fact]
    public void A_run_removes_what_the_last_run_listed_and_nothing_else()
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-content-redo-").FullName;
        // A sibling of the folder, not a child: for /tmp/x it is /tmp/x.outside.txt, which the
        // list below reaches as ../x.outside.txt. Deleting the folder does not remove it, hence
        // the separate File.Delete at the end.
        var outside = dir + ".outside.txt";
        try
        {
            // An interrupted run listed a picture it made; the player put one of their own beside it.
            Directory.CreateDirectory(Path.Combine(dir, "Pictures", "Avatars"));
            File.WriteAllText(Path.Combine(dir, "Pictures", "Avatars", "avatar_99.png"), "old");
            File.WriteAllText(Path.Combine(dir, "Pictures", "mine.png"), "the player's");
            // The list names a folder with a trailing slash, a leftover picture, and a path that
            // climbs out of the folder. mine.png is not listed, and no stamp is written, so
            // EnsureGenerated has to do a full run.
            File.WriteAllLines(Path.Combine(dir, ContentGenerator.ManifestFile), new[] { "Pictures/Avatars/", "Pictures/Avatars/avatar_99.png", "../" + Path.GetFileName(outside) });
            File.WriteAllText(outside, "not in the folder");
            Directory.CreateDirectory(Path.Combine(dir, "Resources"));
            File.WriteAllText(Path.Combine(dir, "Resources", "Avater.txt"), "authored");
            var reports = new List<(int done, int total, string what)>();
            Assert.True(ContentGenerator.EnsureGenerated(dir, GeneratedContent.Recipes, new SyncProgress(reports)));
            Assert.False(File.Exists(Path.Combine(dir, "Pictures", "Avatars", "avatar_99.png")));
            Assert.Equal("the player's", File.ReadAllText(Path.Combine(dir, "Pictures", "mine.png")));
            Assert.Equal("authored", File.ReadAllText(Path.Combine(dir, "Resources", "Avater.txt")));
            Assert.True(File.Exists(outside));
            Assert.True(ContentGenerator.IsCurrent(dir, GeneratedContent.Recipes));
            // The new list names every file generation made and none of the others.
            var listed = File.ReadAllLines(Path.Combine(dir, ContentGenerator.ManifestFile)).Where(l => !l.EndsWith('/')).Select(l => l.Split('\t')[0]).Distinct().Order(StringComparer.Ordinal);
            // Folder entries are dropped and each line is cut at its first tab to leave the bare
            // path; Distinct allows for a path that stands on several lines. The two planted files
            // that survive are taken out of the other side.
            Assert.Equal(AllFiles(dir).Where(f => f != Path.Combine("Pictures", "mine.png") && !f.StartsWith("Resources")), listed);
            // Progress counts up to the total, once per job.
            var total = reports[0].total;
            // There is one more report than the total because counting starts at 0: a total of 3
            // gives 0, 1, 2, 3. The reports are sorted first, so their order of arrival is not
            // tested.
            Assert.Equal(Enumerable.Range(0, total + 1), reports.Select(r => r.done).Order());
            Assert.All(reports, r => Assert.Equal(total, r.total));
        }
        finally
        {
            Directory.Delete(dir, true);
            File.Delete(outside);
        }
    }

    [Fact]
    public void A_generated_file_the_player_changed_is_kept_through_later_runs()
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-content-edited-").FullName;
        try
        {
            Assert.True(ContentGenerator.Generate(dir, GeneratedContent.Recipes));
            var edited = Path.Combine(dir, "Sound", "BGM", "bgm01.wav");
            var theirs = File.ReadAllBytes(edited);
            theirs[^1] ^= 0xFF;   // the same size, another hash
            File.WriteAllBytes(edited, theirs);
            var untouched = Path.Combine(dir, "Sound", "BGM", "bgm02.wav");
            var before = File.GetLastWriteTimeUtc(untouched);
            for (var run = 0; run < 2; run++)
            {
                // Each pass counts only its own warnings; without this the second pass would still
                // see the first one's.
                Log.Memory.Clear();
                Assert.True(ContentGenerator.Generate(dir, GeneratedContent.Recipes));
                Assert.Equal(theirs, File.ReadAllBytes(edited));
                // Said once, by the run that found the change; the runs after it know the file is the player's.
                Assert.Equal(run == 0 ? 1 : 0, Log.Memory.Texts(LogLevel.Warning).Count(t => t.Contains("bgm01.wav") && t.Contains("kept")));
            }
            // Shows that the later runs did write files again, so the edited one survived a real
            // run and not a skipped one.
            Assert.NotEqual(before, File.GetLastWriteTimeUtc(untouched));
        }
        finally { Directory.Delete(dir, true); }
    }

    // a listed entry, what lies at its place, whether the run removes it
    public static TheoryData<string, string, bool> Listed => new()
    {
        { "Pictures/made.png", "as generated", true },
        { "Pictures/old.png", "listed by an older run, without its size", true },
        { "Pictures/mine.png", "changed since", false },
        { "Linked/theirs.png", "behind a linked folder", false },
        { "Pictures/link.png", "a link", false },
        { "../outside.png", "outside the folder", false },
    };

    /// <summary>
    /// Each case builds one situation on disk, lists the entry, and lets RemoveListed decide. A
    /// kept file must still be there and cause exactly one warning; a removed one must be gone
    /// without any.
    /// </summary>
    [Theory, MemberData(nameof(Listed))]
    public void A_listed_file_is_removed_only_when_it_is_the_generators_own_and_inside(string entry, string what, bool removed)
    {
        var root = Directory.CreateTempSubdirectory("koiyomi-listed-").FullName;
        try
        {
            var dir = Path.Combine(root, "content");
            var elsewhere = Path.Combine(root, "elsewhere");
            Directory.CreateDirectory(Path.Combine(dir, "Pictures"));
            Directory.CreateDirectory(elsewhere);
            var made = "generated"u8.ToArray();
            var record = Manifest.Written(entry, made);
            // GetFullPath resolves the climbing entry: ../outside.png becomes outside.png in root,
            // next to the content folder, so deleting root cleans it up too.
            var path = Path.GetFullPath(Path.Combine(dir, entry));
            switch (what)
            {
                case "as generated": File.WriteAllBytes(path, made); break;
                // Replaces the full record with the bare path, so there is nothing to compare the
                // file with, and it still counts as the generator's.
                case "listed by an older run, without its size": File.WriteAllBytes(path, made); record = entry; break;
                case "changed since": File.WriteAllText(path, "the player's"); break;
                case "behind a linked folder":
                    Directory.CreateSymbolicLink(Path.Combine(dir, "Linked"), elsewhere);
                    File.WriteAllBytes(Path.Combine(elsewhere, "theirs.png"), made);
                    // The check further down must look at the real file behind the link, not at
                    // the path that leads through it.
                    path = Path.Combine(elsewhere, "theirs.png");
                    break;
                case "a link":
                    File.WriteAllBytes(Path.Combine(elsewhere, "target.png"), made);
                    File.CreateSymbolicLink(path, Path.Combine(elsewhere, "target.png"));
                    break;
                case "outside the folder": File.WriteAllBytes(path, made); break;
            }
            // The path is listed twice, bare and then with its record. In the "changed since" case
            // the record must win, as a bare path alone would let the file be removed.
            File.WriteAllLines(Manifest.PathIn(dir), new[] { entry, record });
            Log.Memory.Clear();
            var kept = Manifest.RemoveListed(dir);
            // Passes when exactly one of the two holds: the case expects removal, or something
            // still lies at the path.
            Assert.True(removed != (SafeFile.KindOf(path) != SafeFile.Kind.Missing), what);
            Assert.False(File.Exists(Manifest.PathIn(dir)));
            Assert.True(File.Exists(Path.Combine(elsewhere, "target.png")) || what != "a link");
            // Only a changed file is returned as kept; links and outside paths are left in place
            // but not reported this way.
            Assert.Equal(what == "changed since", kept.Contains(entry));
            Assert.Equal(removed ? 0 : 1, Log.Memory.Texts(LogLevel.Warning).Length);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// Opening a pipe for reading blocks until somebody opens it for writing, and nobody does here.
    /// The generation therefore runs as a task raced against ten seconds, so that a hang becomes a
    /// failed assertion.
    /// </summary>
    [Theory]
    [InlineData(ContentGenerator.StampFile)]
    [InlineData(ContentGenerator.ManifestFile)]
    public async Task A_pipe_as_the_stamp_or_the_list_holds_nothing_up_and_is_left_alone(string name)
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-content-pipe-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "Resources"));
            using (var p = System.Diagnostics.Process.Start("mkfifo", new[] { Path.Combine(dir, name) })!) p.WaitForExit();
            // Record.Exception hands the exception back as the task's result, so awaiting the task
            // below yields it instead of throwing.
            var run = Task.Run(() => Record.Exception(() => ContentGenerator.EnsureGenerated(dir, GeneratedContent.Recipes)));
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10))) == run, "generation waited on the pipe");
            Assert.Contains("not a regular file", (await run)?.Message);
            Assert.Equal(SafeFile.Kind.Other, SafeFile.KindOf(Path.Combine(dir, name)));
            // The refusal must come before anything is written: only the pipe and the Resources
            // folder made above may be there.
            Assert.Equal(new[] { name }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Where(n => n != "Resources"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_folder_of_someone_elses_is_refused_and_left_as_it_was()
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-home-").FullName;
        try
        {
            // Names that generation uses, in a folder that is not a content folder: a home folder, say.
            var own = new[] { "Pictures/holiday.jpg", "FireBase/notes.txt", "Movie/ours.mp4", "Sound/BGM/song.ogg", "Sound/Voice/memo.wav", "letter.txt" };
            foreach (var f in own)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(dir, f))!);
                File.WriteAllText(Path.Combine(dir, f), "kept: " + f);
            }
            // Both entry points must refuse, since Generate can be called without going through
            // EnsureGenerated.
            var e = Assert.Throws<NotAContentFolderException>(() => ContentGenerator.EnsureGenerated(dir, GeneratedContent.Recipes));
            Assert.Contains("not a content folder", e.Message);
            Assert.Throws<NotAContentFolderException>(() => ContentGenerator.Generate(dir, GeneratedContent.Recipes));
            Assert.Equal(own.Select(f => f.Replace('/', Path.DirectorySeparatorChar)).Order(StringComparer.Ordinal), AllFiles(dir));
            // AllFiles leaves out dotted names at the top level, so a hidden file left by the
            // refused calls would only show here.
            Assert.Empty(Directory.GetFiles(dir, ".*"));
            foreach (var f in own) Assert.Equal("kept: " + f, File.ReadAllText(Path.Combine(dir, f)));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Broken_recipes_are_reported_with_their_file_and_line()
    {
        var recipes = Directory.CreateTempSubdirectory("koiyomi-recipes-bad-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(GeneratedContent.Recipes)) File.Copy(f, Path.Combine(recipes, Path.GetFileName(f)));
            // The added line has just two columns. The assertion checks that the message names the
            // file and a line, not which number it gives.
            File.AppendAllText(Path.Combine(recipes, "backgrounds.tsv"), "IMG_BG_099_b\tclassroom\n");
            var e = Assert.Throws<FormatException>(() => Recipes.Load(recipes));
            Assert.Contains("backgrounds.tsv line", e.Message);
        }
        finally { Directory.Delete(recipes, true); }
    }

    /// <summary>
    /// Progress&lt;T&gt; posts its callbacks, so some could arrive after the assertions have run.
    /// This one adds to the list before Report returns, and the lock lets several threads report at
    /// once.
    /// </summary>
    private sealed class SyncProgress(List<(int, int, string)> sink) : IProgress<(int done, int total, string what)>
    {
        public void Report((int done, int total, string what) value)
        {
            lock (sink) sink.Add(value);
        }
    }
}
