using System.Runtime.CompilerServices;
using Koiyomi.ContentGen;

namespace Koiyomi.Tests;

/// <summary>
/// The screen, sound and story tests read the generated demo content. It is made once, as the test assembly
/// loads, so that no test depends on another one having run first (the tests run in parallel).
/// </summary>
internal static class GeneratedContentFirst
{
    [ModuleInitializer]
    internal static void Generate()
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        ContentGenerator.EnsureGenerated(content, ContentGenerator.FindRecipes(content) ?? Path.Combine(content, "recipes"));
    }
}
