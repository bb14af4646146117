/*
 * Checks the bundle files, which are zip archives of flat entries plus one entry that holds the
 * bundle's own name. The first test walks the bundles of the generated content; the others build
 * small ones with BundleWriter, from a folder or entry by entry, and look at the names, order and
 * bytes that come out.
 */
using System.IO.Compression;
using System.Text;

namespace Koiyomi.ContentGen.Tests;

[Collection("content")]
public sealed class BundleTests(GeneratedContent content)
{
    [Fact]
    public void Every_bundle_records_the_name_it_is_stored_under()
    {
        // The expected name is the path below FireBase with forward slashes on every system. The
        // movie lies outside that folder, and its recorded name starts in lower case.
        var files = Directory.GetFiles(content.PathOf("FireBase"), "*", SearchOption.AllDirectories)
            .Select(f => (file: f, name: Path.GetRelativePath(content.PathOf("FireBase"), f).Replace('\\', '/')))
            .Append((content.PathOf("Movie/opening"), "movie/opening"))
            .ToList();
        // Six are the backgrounds, the stills and four voices, eight are the faces, and one is the
        // movie.
        Assert.Equal(6 + 8 + 1, files.Count);
        foreach (var (file, name) in files)
        {
            // The path is already absolute, so joining it to the content folder leaves it
            // unchanged.
            var b = content.Bundle(file);
            Assert.Equal(name, Encoding.UTF8.GetString(b[BundleWriter.NameEntry]));
            Assert.All(b.Keys, k => Assert.DoesNotContain('/', k));
        }
    }

    [Fact]
    public void Packing_a_folder_keeps_its_files_under_their_names()
    {
        var dir = Directory.CreateTempSubdirectory("koiyomi-pack-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "b.txt"), "bee");
            File.WriteAllBytes(Path.Combine(dir, "a.png"), new byte[] { 1, 2, 3 });
            Directory.CreateDirectory(Path.Combine(dir, "sub"));
            File.WriteAllText(Path.Combine(dir, "sub", "ignored.txt"), "x");
            var output = Path.Combine(dir, "out", "face", "fgr_test_a_001");
            BundleWriter.FromFolder(dir, "face/fgr_test_a_001").Save(output);

            using var zip = ZipFile.OpenRead(output);
            // The name entry comes first and the files follow by name, though b.txt was written
            // before a.png. The subfolder is not packed.
            Assert.Equal(new[] { BundleWriter.NameEntry, "a.png", "b.txt" }, zip.Entries.Select(e => e.FullName));
            using var reader = new StreamReader(zip.GetEntry(BundleWriter.NameEntry)!.Open());
            Assert.Equal("face/fgr_test_a_001", reader.ReadToEnd());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// An empty name, either kind of slash, and the name reserved for the bundle's own name are
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("dir/file.png")]
    [InlineData("dir\\file.png")]
    [InlineData(BundleWriter.NameEntry)]
    public void Entry_names_must_be_flat_and_not_the_name_entry(string entry)
    {
        Assert.Throws<ArgumentException>(() => new BundleWriter("bg").Add(entry, Array.Empty<byte>()));
    }

    [Fact]
    public void An_entry_cannot_be_added_twice()
    {
        var w = new BundleWriter("bg").Add("IMG_BG_001_b.jpg", new byte[] { 1 });
        Assert.Throws<ArgumentException>(() => w.Add("IMG_BG_001_b.jpg", new byte[] { 2 }));
    }

    [Fact]
    public void Same_entries_give_the_same_bytes()
    {
        // Zip entries carry a modification time, so equal bytes need that field to match as well.
        byte[] Make() => new BundleWriter("voice/zen").Add("b0001.wav", new byte[] { 9, 8, 7 }).Add("b0002.wav", new byte[] { 6 }).ToBytes();
        Assert.Equal(Make(), Make());
    }
}
