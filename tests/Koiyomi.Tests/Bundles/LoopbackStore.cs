using System.Net;
using System.Net.Sockets;
using System.Text;
using Koiyomi.Engine;

namespace Koiyomi.Tests.Bundles;

/// <summary>
/// A stand-in for the cloud file store on 127.0.0.1: serves the files of a folder as objects named by their
/// relative path ("MOREL/BG/IMG_BG_001_b.jpg"), with metadata and "?alt=media" downloads. Object names are
/// looked up literally, as the real store does: "MOREL/BG/../STILL/x.jpg" is a name of its own, not a path.
/// </summary>
public sealed class LoopbackStore : IDisposable
{
    public const string Bucket = "koiyomi-test.appspot.com";
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, byte[]> _objects = new(StringComparer.Ordinal);
    private readonly Task _serving;

    public LoopbackStore(string folder)
    {
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
            _objects[Path.GetRelativePath(folder, file).Replace('\\', '/')] = File.ReadAllBytes(file);
        var port = FreePort();
        BaseAddress = $"http://127.0.0.1:{port}/v0";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _serving = Task.Run(Serve);
    }

    public string BaseAddress { get; }
    /// <summary>Objects whose metadata is served but whose download fails with a server error.</summary>
    public HashSet<string> FailingDownloads { get; } = new();
    /// <summary>Every object name asked for, decoded, in order (metadata and downloads).</summary>
    public List<string> Asked { get; } = new();

    public CloudStorage Client() => new(new CloudStorageSettings { BaseAddress = BaseAddress, Bucket = Bucket });

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            try { Answer(ctx); }
            catch (Exception e) when (e is HttpListenerException or IOException) { }
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        var raw = ctx.Request.RawUrl ?? "";
        var q = raw.IndexOf('?');
        var query = q >= 0 ? raw[(q + 1)..] : "";
        var path = q >= 0 ? raw[..q] : raw;
        var prefix = $"/v0/b/{Bucket}/o/";
        // An object name must arrive as one escaped segment.
        if (!path.StartsWith(prefix, StringComparison.Ordinal) || path[prefix.Length..].Contains('/'))
        {
            Reply(ctx, 400, "{\"error\":\"bad address\"}");
            return;
        }
        var name = Uri.UnescapeDataString(path[prefix.Length..]);
        lock (Asked) Asked.Add(name);
        if (!_objects.TryGetValue(name, out var bytes))
        {
            Reply(ctx, 404, "{\"error\":{\"code\":404,\"message\":\"Not Found.\"}}");
            return;
        }
        var token = "tok-" + name.Length;
        if (query.StartsWith("alt=media", StringComparison.Ordinal))
        {
            if (FailingDownloads.Contains(name)) { Reply(ctx, 500, "{\"error\":\"broken\"}"); return; }
            if (!query.Contains("token=" + token)) { Reply(ctx, 403, "{\"error\":\"no token\"}"); return; }
            ctx.Response.StatusCode = 200;
            ctx.Response.ContentLength64 = bytes.Length;
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
            return;
        }
        Reply(ctx, 200, $"{{\"name\":\"{name}\",\"bucket\":\"{Bucket}\",\"size\":\"{bytes.Length}\",\"downloadTokens\":\"{token}\"}}");
    }

    private static void Reply(HttpListenerContext ctx, int status, string json)
    {
        var body = Encoding.UTF8.GetBytes(json);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = "application/json";
        ctx.Response.ContentLength64 = body.Length;
        ctx.Response.OutputStream.Write(body);
        ctx.Response.Close();
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        try { _serving.Wait(2000); } catch (AggregateException) { }
    }
}
