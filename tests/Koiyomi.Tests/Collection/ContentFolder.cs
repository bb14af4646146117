using Koiyomi.Engine;

namespace Koiyomi.Tests.Collection;

/// <summary>A content folder of a test's own: files written into it, made the content root, removed at the end.</summary>
public sealed class ContentFolder : IDisposable
{
    private readonly string _savedRoot = ContentLocation.Root;
    public readonly string Root = Path.Combine(Path.GetTempPath(), "koiyomi-content-" + Guid.NewGuid().ToString("N"));

    public void Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Write(string relative, byte[] data)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, data);
    }

    /// <summary>From here on the game reads its content from this folder.</summary>
    public void Use() => ContentLocation.Root = Root;

    public void Dispose()
    {
        ContentLocation.Root = _savedRoot;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
