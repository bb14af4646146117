/*
 * Runs the lint over the story files that ship with the program and over the example episode in
 * the README, and expects no finding from either. Both tests get their reference data from
 * Content(), which generates the content before reading it back from the content root, so names in
 * a story are checked against what the generator has just produced.
 */
using Koiyomi.Engine;

namespace Koiyomi.Tests.Lint;

/// <summary>The shipped stories, and the README's example, against the generated content and the tables.</summary>
public class ShippedStoriesLintTests
{
    private static LintContent Content()
    {
        AppStart.GenerateContent(progress: null);
        return LintContent.Read(ContentLocation.Root);
    }

    [Fact]
    public void Every_written_story_lints_clean()
    {
        var content = Content();
        var folder = ContentLocation.PathOf("Resources/Sinario");
        // Names whose file does not exist are skipped, so a listed story that is not yet written
        // does not fail the test.
        var findings = ScenarioNames.All
            .Select(r => Path.Combine(folder, r.File)).Where(File.Exists)
            .SelectMany(f => LintCommand.LintFile(f, content))
            .Select(f => f.ToString()).ToList();
        Assert.True(findings.Count == 0, string.Join("\n", findings));
    }

    [Fact]
    public void The_readme_example_lints_clean()
    {
        var text = File.ReadAllText(Repository.PathOf("README.md"));
        var from = text.IndexOf("A small complete episode:", StringComparison.Ordinal);
        Assert.True(from >= 0, "the README has no example episode");
        var start = text.IndexOf("```\n", from, StringComparison.Ordinal) + 4;
        // The slice stops before the newline that precedes the closing fence, which is why a
        // newline is added back before linting.
        var example = text[start..text.IndexOf("\n```", start, StringComparison.Ordinal)];
        Assert.Empty(ScenarioLint.Check("SCR_NOVEL01_ZEN_01.txt", example + "\n", Content()).Select(f => f.ToString()));
    }
}
