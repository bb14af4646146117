namespace Koiyomi.ContentGen.Tests;

[Collection("content")]
public sealed class GenerationTests(GeneratedContent content)
{
    private static IEnumerable<string> AllFiles(string dir) => Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
        .Select(f => Path.GetRelativePath(dir, f)).Where(f => !f.StartsWith('.')).Order(StringComparer.Ordinal);

    [Fact]
    public void Two_runs_give_the_same_bytes()
    {
        var again = Directory.CreateTempSubdirectory("koiyomi-content-again-").FullName;
        try
        {
            Assert.True(ContentGenerator.Generate(again, GeneratedContent.Recipes));
            Assert.Equal(AllFiles(content.Dir), AllFiles(again));
            foreach (var f in AllFiles(content.Dir))
                Assert.True(File.ReadAllBytes(Path.Combine(content.Dir, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(again, f))), f + " differs");
        }
        finally { Directory.Delete(again, true); }
    }

    [Fact]
    public void The_stamp_skips_a_second_generation_until_a_recipe_changes()
    {
        Assert.True(content.Generated);
        var probe = content.PathOf("Sound/BGM/bgm01.wav");
        var before = File.GetLastWriteTimeUtc(probe);
        Assert.False(ContentGenerator.EnsureGenerated(content.Dir, GeneratedContent.Recipes));
        Assert.Equal(before, File.GetLastWriteTimeUtc(probe));

        // A copy of the recipes with one change counts as new recipes.
        var recipes = Directory.CreateTempSubdirectory("koiyomi-recipes-").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(GeneratedContent.Recipes)) File.Copy(f, Path.Combine(recipes, Path.GetFileName(f)));
            Assert.Equal(ContentGenerator.Stamp(GeneratedContent.Recipes), ContentGenerator.Stamp(recipes));
            File.AppendAllText(Path.Combine(recipes, "music.tsv"), "# a comment is a change too\n");
            Assert.NotEqual(ContentGenerator.Stamp(GeneratedContent.Recipes), ContentGenerator.Stamp(recipes));
            Assert.False(ContentGenerator.IsCurrent(content.Dir, recipes));
        }
        finally { Directory.Delete(recipes, true); }
    }

    [Fact]
    public void An_interrupted_run_is_redone_and_stale_files_go()
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-content-redo-").FullName;
        try
        {
            // Leftovers of an earlier run without a stamp: generation replaces its own folders, keeps the rest.
            Directory.CreateDirectory(Path.Combine(dir, "Pictures", "Avatars"));
            File.WriteAllText(Path.Combine(dir, "Pictures", "Avatars", "avatar_99.png"), "old");
            Directory.CreateDirectory(Path.Combine(dir, "Resources"));
            File.WriteAllText(Path.Combine(dir, "Resources", "Avater.txt"), "authored");
            var reports = new List<(int done, int total, string what)>();
            Assert.True(ContentGenerator.EnsureGenerated(dir, GeneratedContent.Recipes, new SyncProgress(reports)));
            Assert.False(File.Exists(Path.Combine(dir, "Pictures", "Avatars", "avatar_99.png")));
            Assert.Equal("authored", File.ReadAllText(Path.Combine(dir, "Resources", "Avater.txt")));
            Assert.True(ContentGenerator.IsCurrent(dir, GeneratedContent.Recipes));
            // Progress counts up to the total, once per job.
            var total = reports[0].total;
            Assert.Equal(Enumerable.Range(0, total + 1), reports.Select(r => r.done).Order());
            Assert.All(reports, r => Assert.Equal(total, r.total));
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
            File.AppendAllText(Path.Combine(recipes, "backgrounds.tsv"), "IMG_BG_099_b\tclassroom\n");
            var e = Assert.Throws<FormatException>(() => Recipes.Load(recipes));
            Assert.Contains("backgrounds.tsv line", e.Message);
        }
        finally { Directory.Delete(recipes, true); }
    }

    private sealed class SyncProgress(List<(int, int, string)> sink) : IProgress<(int done, int total, string what)>
    {
        public void Report((int done, int total, string what) value)
        {
            lock (sink) sink.Add(value);
        }
    }
}
