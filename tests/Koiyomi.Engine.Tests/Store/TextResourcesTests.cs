/*
 * Checks that TextResources.Load finds texts under the Resources folder by name without extension,
 * and gives null for missing names and for paths that lead elsewhere. Each test points the shared
 * ContentLocation.Root at a temporary folder and puts it back afterwards.
 */
using Koiyomi.Engine;

namespace Koiyomi.Engine.Tests.Store;

public sealed class TextResourcesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("content-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this is the root from before the
    /// test.
    /// </summary>
    private readonly string _savedRoot = ContentLocation.Root;

    public TextResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "Sinario"));
        File.WriteAllText(Path.Combine(_root, "Resources", "StlData.txt"), "stills");
        File.WriteAllText(Path.Combine(_root, "Resources", "Sinario", "SCR_PRO.txt"), "prologue");
        File.WriteAllText(Path.Combine(_root, "Resources", "Table.json"), "{}");
        // A real file one level above Resources, so a null for "../secret" means refusal and not a
        // missing file.
        File.WriteAllText(Path.Combine(_root, "secret.txt"), "outside");
        ContentLocation.Root = _root;
    }

    public void Dispose()
    {
        // Put back before the folder is deleted, so the root does not point at a removed folder.
        ContentLocation.Root = _savedRoot;
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("StlData", "stills")]
    [InlineData("Sinario/SCR_PRO", "prologue")]
    [InlineData("Table", "{}")]
    [InlineData("Sinario/SCR_NONE", null)]
    [InlineData("StlData.txt", null)]
    [InlineData("../secret", null)]
    [InlineData("Sinario/../../secret", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("", null)]
    public void Found_by_name_without_extension_and_never_outside_the_folder(string name, string? expected)
    {
        Assert.Equal(expected, TextResources.Load(name));
    }
}
