/*
 * Fills a fresh temp folder from the repository's recipes when xUnit builds the fixture of the
 * "content" collection, lends it to that collection's tests through PathOf and Bundle, and deletes
 * it once they are done.
 */
namespace Koiyomi.ContentGen.Tests;

/// <summary>Generates the demo content once for all tests that read it.</summary>
public sealed class GeneratedContent : IDisposable
{
    public GeneratedContent()
    {
        Dir = Path.Combine(Path.GetTempPath(), "koiyomi-content-" + Guid.NewGuid().ToString("N"));
        Generated = ContentGenerator.EnsureGenerated(Dir, Recipes);
    }

    public static string RepoRoot => Koiyomi.Testing.Repository.Root;

    public static string Recipes => Path.Combine(RepoRoot, "content", "recipes");
    public static string Authored => Path.Combine(RepoRoot, "content");

    public string Dir { get; }
    public bool Generated { get; }

    public string PathOf(string relative) => Path.Combine(Dir, relative);

    public Dictionary<string, byte[]> Bundle(string relative) => ContactSheet.ReadBundle(PathOf(relative));

    public void Dispose()
    {
        // An IOException, as from a file still open, is dropped and leaves the folder behind.
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}

[CollectionDefinition("content")]
public sealed class ContentCollection : ICollectionFixture<GeneratedContent>;
