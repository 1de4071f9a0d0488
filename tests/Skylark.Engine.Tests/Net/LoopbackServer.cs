/*
 * Answers HTTP requests inside the test process, so web tests need no outside server. The
 * constructor starts listening before it launches AcceptLoop, so BaseUrl is usable as soon as
 * construction returns. AcceptLoop hands a connection to its own Serve task, which parses one
 * request, queues it in Requests and writes back what Handler returns. Handler runs on pool
 * threads while the test thread reads Requests, hence the concurrent queue. Dispose ends the
 * accept loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skylark.Engine.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 and a free port: every request is recorded and answered by the handler,
/// one request per connection.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed record Request(string Method, string Path, string ContentType, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);
    }

    public sealed record Reply(int Status, string ContentType, byte[] Body)
    {
        public static Reply Text(string body, int status = 200, string contentType = "text/plain") => new(status, contentType, Encoding.UTF8.GetBytes(body));
        public static Reply Json(string body) => Text(body, 200, "application/json");
    }

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    public ConcurrentQueue<Request> Requests { get; } = new();
    public Func<Request, Reply> Handler { get; set; }
    public string BaseUrl { get; }

    public LoopbackServer(Func<Request, Reply>? handler = null)
    {
        Handler = handler ?? (_ => Reply.Text("ok"));
        // Port 0 lets the system pick a free port. The real number exists only once Start has run,
        // so BaseUrl must be built after it.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = Task.Run(AcceptLoop);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the pending accept throw, and
            // that is how the loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            // Reading one byte at a time stops exactly at the blank line, so no body byte is
            // swallowed before the body loop below.
            while (!EndsWithBlankLine(head))
            {
                if (await stream.ReadAsync(one) == 0) return;
                head.Add(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
            var first = lines[0].Split(' ');
            int length = 0;
            string contentType = "";
            foreach (var line in lines.Skip(1))
            {
                int colon = line.IndexOf(':');
                // The blank line that ends the head splits into empty strings, which have no colon
                // and are skipped here.
                if (colon < 0) continue;
                string name = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
                if (name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)) length = int.Parse(value);
                if (name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)) contentType = value;
            }
            var body = new byte[length];
            int read = 0;
            // A single read may return only part of the body, so reading goes on until
            // Content-Length bytes have arrived. Without that header the length stays 0 and the
            // loop is skipped.
            while (read < length)
            {
                int n = await stream.ReadAsync(body.AsMemory(read));
                if (n == 0) return;
                read += n;
            }
            var request = new Request(first[0], first[1], contentType, body);
            // Queued before Handler runs, so the request is on record even while a handler blocks.
            Requests.Enqueue(request);
            var reply = Handler(request);
            string header = $"HTTP/1.1 {reply.Status} {(reply.Status == 200 ? "OK" : "Error")}\r\nContent-Type: {reply.ContentType}\r\nContent-Length: {reply.Body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header));
            await stream.WriteAsync(reply.Body);
        }
        catch (IOException) { }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
