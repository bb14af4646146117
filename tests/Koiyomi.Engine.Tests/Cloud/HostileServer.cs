/*
 * Listens on a loopback TCP port and gives each connection one scripted answer, written as raw
 * HTTP text. The constructor starts the listener and the accept loop, which hands every connection
 * to its own Serve task, so a stalled answer holds up no other. Serve reads the request head,
 * takes the last path segment as its order, and disposes the connection when the answer ends. The
 * cancellation source and the client list are shared by these tasks, and Dispose uses both to end
 * answers that would otherwise wait or write on.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Koiyomi.Engine.Tests.Cloud;

/// <summary>
/// A loopback HTTP server that answers badly on purpose, chosen by the last word of the address asked for:
/// a gigabyte body, a drip of one byte a second, a redirect to another host, silence, an error, a reset.
/// "bytes-N" streams exactly N bytes with no length said; "hops-N" redirects N times within the store before it
/// answers; "loop" redirects to itself for ever.
/// </summary>
public sealed class HostileServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so the real number can be read from Port only once
    /// the listener has started.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// The accept loop adds here while Dispose may run on another thread, so both lock the list.
    /// Clients stay in it after Serve has disposed them; disposing a TcpClient again does nothing.
    /// </summary>
    private readonly List<TcpClient> _clients = new();

    public HostileServer()
    {
        // Starting comes before anything else: the loop cannot accept without it, and BaseAddress
        // would carry port 0.
        _listener.Start();
        _ = Task.Run(Accept);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
    public string BaseAddress => $"http://127.0.0.1:{Port}/v0";

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token or stopping the listener makes the accept throw, which is how
            // this loop normally ends.
            try { c = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            lock (_clients) _clients.Add(c);
            // Not awaited, so the next connection is accepted while this one is still being
            // answered.
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var s = client.GetStream();
            var head = await ReadHead(s);
            // "GET /v0/b/x/o/huge?a=1 HTTP/1.1" gives the word "huge". A head that came empty
            // falls back to "/", whose last segment is empty and ends in the 404.
            var target = head.Split(' ').ElementAtOrDefault(1) ?? "/";
            // The query is cut off before unescaping, so an escaped question mark stays in the
            // path; an escaped slash becomes a separator for the split that follows.
            var path = Uri.UnescapeDataString(target.Split('?')[0]);
            var word = path.Split('/').Last();
            var token = _stop.Token;
            switch (word)
            {
                case "ok":
                // The end of a redirect chain. It must be matched ahead of the "hops-" pattern
                // below, which would otherwise send the client on to "hops--1".
                case "hops-0":
                    await Answer(s, "200 OK", "{\"downloadTokens\":\"t1\"}");
                    break;
                case "within":
                    await Answer(s, "302 Found", "", $"Location: {BaseAddress}/b/x/o/ok\r\n");
                    break;
                case "away":
                    await Answer(s, "302 Found", "", "Location: http://elsewhere.invalid/steal\r\n");
                    break;
                case "fail":
                    await Answer(s, "500 Internal Server Error", "no");
                    break;
                case "reset":
                    // Lingering for zero seconds makes the close abort the connection with a reset
                    // instead of an orderly end of stream.
                    client.Client.LingerState = new LingerOption(true, 0);
                    client.Close();
                    break;
                case "silent":
                    // Holds the connection open without a byte until Dispose cancels the token;
                    // the exception then ends in the catch below.
                    await Task.Delay(Timeout.Infinite, token);
                    break;
                case "drip":
                    // With no length in the head, only the closing of the connection ends the
                    // body, so the client has a good status line and goes on waiting.
                    await Write(s, "HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n");
                    while (!token.IsCancellationRequested)
                    {
                        await s.WriteAsync(new[] { (byte)'x' }, token);
                        await Task.Delay(1000, token);
                    }
                    break;
                case "huge":
                case "hugelength":
                    // A gigabyte, said or unsaid; written as fast as the client takes it.
                    var said = word == "hugelength" ? "Content-Length: 1073741824\r\n" : "";
                    await Write(s, $"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n{said}Connection: close\r\n\r\n");
                    var block = new byte[64 * 1024];
                    // Blanks are allowed before a JSON value, so the body is not malformed from
                    // its first byte and size is what the client has to stop on.
                    Array.Fill(block, (byte)' ');
                    // 1L << 30 is 1073741824, the length stated above, sent as 16384 blocks of
                    // 65536 bytes. Each write waits for the client to take data, so one block is
                    // enough for the whole body.
                    for (var sent = 0L; sent < 1L << 30 && !token.IsCancellationRequested; sent += block.Length) await s.WriteAsync(block, token);
                    break;
                case "loop":
                    await Answer(s, "302 Found", "", $"Location: {BaseAddress}/b/x/o/loop\r\n");
                    break;
                case not null when word.StartsWith("hops-", StringComparison.Ordinal) && int.TryParse(word[5..], out var hops):
                    // Each answer counts down by one: "hops-2" leads to "hops-1", then to
                    // "hops-0", which answers 200 after two redirects.
                    await Answer(s, "302 Found", "", $"Location: {BaseAddress}/b/x/o/hops-{hops - 1}\r\n");
                    break;
                case not null when word.StartsWith("bytes-", StringComparison.Ordinal) && long.TryParse(word[6..], out var count):
                    await Write(s, "HTTP/1.1 200 OK\r\nContent-Type: application/octet-stream\r\nConnection: close\r\n\r\n");
                    var chunk = new byte[64 * 1024];
                    // The last piece is cut to what is left: 8388609 bytes go out as 128 full
                    // chunks and one single byte, and 1000 bytes as one short piece. A count of
                    // zero sends the head alone.
                    for (var left = count; left > 0 && !token.IsCancellationRequested; left -= chunk.Length)
                        await s.WriteAsync(chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)), token);
                    break;
                default:
                    await Answer(s, "404 Not Found", "");
                    break;
            }
        }
        catch (Exception) { /* the client went away: that is what most of these answers are for */ }
        finally { client.Dispose(); }
    }

    private static async Task<string> ReadHead(NetworkStream s)
    {
        var sb = new StringBuilder();
        var one = new byte[1];
        // Reading byte by byte stops exactly at the blank line that ends the head. A client that
        // closes early or sends 16384 characters without that line also ends the loop, and what
        // came so far is returned.
        while (!sb.ToString().EndsWith("\r\n\r\n") && sb.Length < 16384)
        {
            if (await s.ReadAsync(one) == 0) break;
            sb.Append((char)one[0]);
        }
        return sb.ToString();
    }

    private static Task Write(NetworkStream s, string text) => s.WriteAsync(Encoding.ASCII.GetBytes(text)).AsTask();

    /// <summary>
    /// Extra headers go in directly before Content-Length, so each must bring its own line end.
    /// </summary>
    private static Task Answer(NetworkStream s, string status, string body, string headers = "") =>
        Write(s, $"HTTP/1.1 {status}\r\n{headers}Content-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}");

    public void Dispose()
    {
        // Cancelling first releases the accept loop and the answers waiting on the token.
        // Disposing the sockets then breaks what does not watch the token, such as ReadHead.
        _stop.Cancel();
        _listener.Stop();
        lock (_clients) foreach (var c in _clients) c.Dispose();
    }
}
