using System.IO.Compression;
using System.Text;
using Koiyomi.Engine;
using SkiaSharp;

namespace Koiyomi.Engine.Tests.Bundles;

/// <summary>Small bundle files and pictures made on the spot, in a folder that goes away with the test.</summary>
public sealed class BundleFiles : IDisposable
{
    public BundleFiles()
    {
        Folder = Path.Combine(Path.GetTempPath(), "koiyomi-bundles-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    public string Folder { get; }

    /// <summary>Writes a zip with "__bundle__" = <paramref name="name"/> (left out when null) and the entries.</summary>
    public string Write(string file, string? name, params (string entry, byte[] data)[] entries)
    {
        var path = Path.Combine(Folder, file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (var fs = File.Create(path))
        using (var zip = new ZipArchive(fs, ZipArchiveMode.Create))
        {
            if (name != null) Put(zip, AssetBundle.NameEntry, Encoding.UTF8.GetBytes(name));
            foreach (var (entry, data) in entries) Put(zip, entry, data);
        }
        return path;
    }

    private static void Put(ZipArchive zip, string name, byte[] data)
    {
        using var s = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
        s.Write(data);
    }

    public static byte[] Png(int w, int h, SKColor? color = null) => Encode(w, h, color ?? SKColors.Coral, SKEncodedImageFormat.Png);
    public static byte[] Jpg(int w, int h, SKColor? color = null) => Encode(w, h, color ?? SKColors.SteelBlue, SKEncodedImageFormat.Jpeg);

    private static byte[] Encode(int w, int h, SKColor color, SKEncodedImageFormat format)
    {
        using var bmp = new SKBitmap(w, h);
        bmp.Erase(color);
        using var data = bmp.Encode(format, 90);
        return data.ToArray();
    }

    /// <summary>A mono 16-bit WAV of the given number of samples.</summary>
    public static byte[] Wav(int samples = 800, int rate = 8000)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF")); w.Write(36 + samples * 2); w.Write(Encoding.ASCII.GetBytes("WAVE"));
        w.Write(Encoding.ASCII.GetBytes("fmt ")); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data")); w.Write(samples * 2);
        for (var i = 0; i < samples; i++) w.Write((short)(i % 100 * 100));
        w.Flush();
        return ms.ToArray();
    }

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>A headless host in virtual time; waits also give worker threads real time to finish.</summary>
public sealed class BundleHost : IDisposable
{
    public BundleHost()
    {
        Log.Memory.Clear();
        Host = new GameHost(new VirtualClock(), new NullRenderer(), new ScriptedInput());
    }

    public GameHost Host { get; }

    /// <summary>Steps frames until the condition holds, sleeping a little between frames; false after 10 real seconds.</summary>
    public bool StepUntil(Func<bool> condition, Action? eachFrame = null)
    {
        var end = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            Host.Step();
            eachFrame?.Invoke();
            Thread.Sleep(1);
        }
        return true;
    }

    public string[] Errors => Log.Memory.Texts(LogLevel.Error);

    public void Dispose() => Host.Dispose();
}
