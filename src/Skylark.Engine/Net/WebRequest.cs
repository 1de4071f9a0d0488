using System.Net;
using System.Text;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Engine.Net;

/// <summary>
/// A web request a coroutine can wait for (<c>yield return request;</c>): a GET of text, bytes or an image, a
/// URL-encoded form POST, or a GET of a local "file:///" path. The work runs in the background; the result is
/// taken over on the main thread the first time a frame asks whether the request is done, so nothing of the
/// frame ever blocks on the network. Afterwards <see cref="Error"/> is empty on success and says what went
/// wrong otherwise, and <see cref="Bytes"/> / <see cref="Text"/> hold the body (also the body of an HTTP error
/// reply). Only http, https and file addresses are accepted; every request gives up after
/// <see cref="TimeoutSeconds"/> and refuses a body larger than <see cref="MaxBodyBytes"/>.
/// </summary>
public sealed class WebRequest : CustomYield
{
    public const int TimeoutSeconds = 10;
    public const int MaxBodyBytes = 8 * 1024 * 1024;
    public const string FormContentType = "application/x-www-form-urlencoded";

    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 5,
        AutomaticDecompression = DecompressionMethods.All,
        UseCookies = false,
        ConnectTimeout = TimeSpan.FromSeconds(TimeoutSeconds),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    private sealed record Outcome(string Error, byte[] Body, int StatusCode, Texture2D? Texture);

    private Outcome? _outcome; // written once by the background task, read on the main thread
    private string _error = "";
    private byte[] _bytes = [];
    private string? _text;
    private int _statusCode;
    private Texture2D? _texture;
    private bool _taken;

    public string Url { get; }
    public string Method { get; }

    /// <summary>Told of every request as it begins (tools and tests watch the game's traffic with it).</summary>
    public static event Action<WebRequest>? Started;

    static WebRequest() => Runtime.RegisterStaticReset(() => Started = null);

    private WebRequest(string url, string method)
    {
        Url = url ?? "";
        Method = method;
    }

    /// <summary>GET of an http, https or "file:///" address; read the body as <see cref="Text"/> or <see cref="Bytes"/>.</summary>
    public static WebRequest Get(string url)
    {
        var r = new WebRequest(url, "GET");
        r.Begin(null, decodeImage: false);
        return r;
    }

    /// <summary>
    /// GET of an image (PNG, BMP, GIF, QOI); on success <see cref="Texture"/> holds it. An image wider or
    /// taller than <paramref name="maxSide"/> pixels (at most 4096) is refused from its header, before it is decoded.
    /// </summary>
    public static WebRequest GetTexture(string url, int maxSide = ImageDecoder.MaxSide)
    {
        var r = new WebRequest(url, "GET");
        r.Begin(null, decodeImage: true, maxSide);
        return r;
    }

    /// <summary>A form POST to an http or https address, the fields URL-encoded in their order.</summary>
    public static WebRequest Post(string url, WebForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        var r = new WebRequest(url, "POST");
        r.Begin(form.Encode(), decodeImage: false);
        return r;
    }

    public override bool KeepWaiting => !IsDone;

    /// <summary>True once the request has finished, succeeded or failed.</summary>
    public bool IsDone => TakeOutcome();

    /// <summary>Empty on success; otherwise what went wrong (no answer, a refused address, an HTTP error status, a too large body).</summary>
    public string Error { get { TakeOutcome(); return _error; } }

    /// <summary>The HTTP status of the reply (0 for a file, or when no reply came).</summary>
    public int StatusCode { get { TakeOutcome(); return _statusCode; } }

    public byte[] Bytes { get { TakeOutcome(); return _bytes; } }

    /// <summary>The body read as UTF-8 (a leading byte-order mark dropped).</summary>
    public string Text
    {
        get
        {
            TakeOutcome();
            return _text ??= DecodeText(_bytes);
        }
    }

    /// <summary>The decoded image of <see cref="GetTexture"/>; null until done, on failure, or for other requests.</summary>
    public Texture2D? Texture { get { TakeOutcome(); return _texture; } }

    private bool TakeOutcome()
    {
        if (_taken) return true;
        var o = Volatile.Read(ref _outcome);
        if (o == null) return false;
        _error = o.Error;
        _bytes = o.Body;
        _statusCode = o.StatusCode;
        _texture = o.Texture;
        _taken = true;
        return true;
    }

    /// <summary>Blocks until the request is done (tools and tests only; the game waits in a coroutine).</summary>
    public bool WaitBlocking(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (!IsDone)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(2);
        }
        return true;
    }

    private void Begin(byte[]? formBody, bool decodeImage, int maxSide = ImageDecoder.MaxSide)
    {
        Started?.Invoke(this);
        string? refusal = Refusal(Url, Method, out var uri);
        if (refusal != null)
        {
            Finish(new Outcome(refusal, [], 0, null));
            return;
        }
        _ = Task.Run(async () =>
        {
            Outcome o;
            try
            {
                o = uri!.IsFile ? ReadFile(uri, Url) : await SendAsync(uri, formBody).ConfigureAwait(false);
                if (decodeImage && o.Error.Length == 0) o = o with { Error = ImageDecoder.Decode(o.Body, out var tex, maxSide), Texture = tex };
            }
            catch (Exception e)
            {
                o = new Outcome("request failed: " + e.Message, [], 0, null);
            }
            Finish(o);
        });
    }

    private void Finish(Outcome o) => Volatile.Write(ref _outcome, o);

    /// <summary>Why an address cannot be requested, or null when it can.</summary>
    private static string? Refusal(string url, string method, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return "no address given";
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
        {
            if (method != "GET") return "only a GET can read a file";
            if (!url.StartsWith("file:///", StringComparison.OrdinalIgnoreCase)) return "a file address must start with file:///";
            uri = new Uri("file:///"); // marks the request as a file read; the path is taken from the address as written
            return null;
        }
        // An address of plain printable ASCII goes out exactly as written (the game escapes with lower-case hex
        // digits, which re-escaping would turn upper-case); any other is escaped by the address parser as usual,
        // so no space, control or non-ASCII character ever reaches the request line.
        bool plain = url.All(c => c > 0x20 && c < 0x7F);
        var options = new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = plain };
        if (!Uri.TryCreate(url, options, out var u) || !u.IsAbsoluteUri) return $"\"{url}\" is not a web address";
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return $"the scheme \"{u.Scheme}\" is not allowed (only http, https and file)";
        uri = u;
        return null;
    }

    /// <summary>The local path of a "file:///" address, as written (no unescaping); "/C:/x" becomes "C:/x" on Windows.</summary>
    internal static string FilePath(string url)
    {
        string path = url.Substring("file://".Length);
        if (OperatingSystem.IsWindows() && path.Length >= 3 && path[0] == '/' && path[2] == ':') path = path.Substring(1);
        return path;
    }

    private static Outcome ReadFile(Uri _, string url)
    {
        string path = FilePath(url);
        try
        {
            if (Directory.Exists(path)) return new Outcome($"{path} is a folder, not a file", [], 0, null);
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            var (body, tooLarge) = ReadCapped(fs, fs.CanSeek ? fs.Length : -1, CancellationToken.None).GetAwaiter().GetResult();
            if (tooLarge) return new Outcome($"{path} is larger than {MaxBodyBytes} bytes", [], 0, null);
            return new Outcome("", body, 0, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new Outcome($"cannot read {path}: {e.Message}", [], 0, null);
        }
    }

    private static async Task<Outcome> SendAsync(Uri uri, byte[]? formBody)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds));
        using var msg = new HttpRequestMessage(formBody == null ? HttpMethod.Get : HttpMethod.Post, uri);
        if (formBody != null)
        {
            msg.Content = new ByteArrayContent(formBody);
            msg.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(FormContentType);
        }
        try
        {
            using var reply = await Client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            int status = (int)reply.StatusCode;
            await using var stream = await reply.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var (body, tooLarge) = await ReadCapped(stream, reply.Content.Headers.ContentLength ?? -1, cts.Token).ConfigureAwait(false);
            if (tooLarge) return new Outcome($"the reply is larger than {MaxBodyBytes} bytes", [], status, null);
            string error = reply.IsSuccessStatusCode ? "" : $"HTTP {status} {reply.ReasonPhrase}".TrimEnd();
            return new Outcome(error, body, status, null);
        }
        catch (OperationCanceledException) when (cts.IsCancellationRequested)
        {
            return new Outcome($"no answer within {TimeoutSeconds} seconds", [], 0, null);
        }
        catch (HttpRequestException e)
        {
            return new Outcome(e.Message, [], 0, null);
        }
    }

    private static async Task<(byte[] Body, bool TooLarge)> ReadCapped(Stream stream, long announced, CancellationToken token)
    {
        if (announced > MaxBodyBytes) return ([], true);
        using var buffer = new MemoryStream(announced > 0 ? (int)announced : 4096);
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > MaxBodyBytes) return ([], true);
            buffer.Write(chunk, 0, n);
        }
        return (buffer.ToArray(), false);
    }

    private static string DecodeText(byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }
}

/// <summary>The fields of a form POST, sent URL-encoded in the order they were added.</summary>
public sealed class WebForm
{
    private readonly List<(string Name, string Value)> _fields = new();

    public IReadOnlyList<(string Name, string Value)> Fields => _fields;

    public void AddField(string name, string? value) => _fields.Add((name, value ?? ""));

    /// <summary>The body: name=value pairs joined by "&amp;", each name and value escaped the game's way.</summary>
    public byte[] Encode()
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(UrlEscape.Escape(name)).Append('=').Append(UrlEscape.Escape(value));
        }
        return Encoding.ASCII.GetBytes(sb.ToString());
    }
}
