using System.IO.Compression;
using System.Text;

namespace Koiyomi.ContentGen;

/// <summary>
/// Writes a bundle: a zip archive with flat entry names and an entry "__bundle__" holding the bundle name.
/// Entries are written in the order given, with a fixed time stamp, so the same input gives the same bytes.
/// </summary>
public sealed class BundleWriter
{
    public const string NameEntry = "__bundle__";
    private static readonly DateTimeOffset FixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly string _bundleName;
    private readonly List<(string name, byte[] data)> _entries = new();

    public BundleWriter(string bundleName)
    {
        if (string.IsNullOrWhiteSpace(bundleName)) throw new ArgumentException("A bundle needs a name.", nameof(bundleName));
        _bundleName = bundleName;
    }

    public string BundleName => _bundleName;
    public int Count => _entries.Count;

    public BundleWriter Add(string entryName, byte[] data)
    {
        if (entryName.Length == 0 || entryName.Contains('/') || entryName.Contains('\\') || entryName == NameEntry)
            throw new ArgumentException($"Not a flat entry name: \"{entryName}\"", nameof(entryName));
        if (_entries.Any(e => e.name == entryName))
            throw new ArgumentException($"Entry \"{entryName}\" is already in bundle \"{_bundleName}\".", nameof(entryName));
        _entries.Add((entryName, data));
        return this;
    }

    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true, Encoding.UTF8))
        {
            Put(zip, NameEntry, Encoding.UTF8.GetBytes(_bundleName));
            foreach (var (name, data) in _entries) Put(zip, name, data);
        }
        return ms.ToArray();
    }

    public void Save(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, ToBytes());
    }

    /// <summary>Packs every file directly inside <paramref name="folder"/> (sorted by name) into one bundle.</summary>
    public static BundleWriter FromFolder(string folder, string bundleName)
    {
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException($"No folder \"{folder}\".");
        var writer = new BundleWriter(bundleName);
        foreach (var file in Directory.GetFiles(folder).OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            if (name == NameEntry || name.StartsWith('.')) continue;
            writer.Add(name, File.ReadAllBytes(file));
        }
        return writer;
    }

    private static void Put(ZipArchive zip, string name, byte[] data)
    {
        // Pictures are already compressed; storing them keeps reads cheap.
        var ext = Path.GetExtension(name).ToLowerInvariant();
        var level = ext is ".jpg" or ".jpeg" or ".png" ? CompressionLevel.NoCompression : CompressionLevel.Fastest;
        var entry = zip.CreateEntry(name, level);
        entry.LastWriteTime = FixedTime;
        using var s = entry.Open();
        s.Write(data, 0, data.Length);
    }
}
