/*
 * Runs WebRequest against a loopback server and local files, checking what goes out and what comes
 * back as Error, Text, Bytes or Texture. Most tests start a request and pass it to Done, which
 * blocks until it finishes; the coroutine test steps frames through a TestHost instead. Failures
 * are expected as a non-empty Error, not as an exception, and success as an empty one.
 */
using System.Collections;
using System.Text;
using Skylark.Engine.Core;
using Skylark.Engine.Net;

namespace Skylark.Engine.Tests.Net;

public class WebRequestTests
{
    /// <summary>
    /// Upper bound for each wait, so a request that hangs fails its test instead of stalling the
    /// run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static WebRequest Done(WebRequest r)
    {
        Assert.True(r.WaitBlocking(Patience), "the request never finished");
        return r;
    }

    /// <summary>
    /// Polls the request once a frame and counts the frames, then publishes Error before Text; the
    /// test waits for Text to become non-null, so Text has to be set last.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public string Url = "";
        public string? Error, Text;
        public int FramesWaited;

        protected internal override void Start() => StartCoroutine(Fetch());

        private IEnumerator Fetch()
        {
            var request = WebRequest.Get(Url);
            while (!request.IsDone) { FramesWaited++; yield return null; }
            yield return request; // a finished request does not hold the routine up
            Error = request.Error;
            Text = request.Text;
        }
    }

    [Fact]
    public void CoroutineWaitsForTheReplyWithoutHoldingUpFrames()
    {
        // Holds the server's reply back until the test has seen frames run without it.
        var gate = new ManualResetEventSlim();
        using var server = new LoopbackServer(_ => { gate.Wait(Patience); return LoopbackServer.Reply.Text("héllo"); });
        using var t = new TestHost();
        // Url is set before the component is added because Start reads it to begin the request.
        var f = new Fetcher { Url = server.BaseUrl + "/hello.txt" };
        new GameObject("fetch").AddComponent(f);
        t.Step(5);
        Assert.Null(f.Text); // five frames ran while the server sat on the request
        gate.Set();
        var until = DateTime.UtcNow + Patience;
        // The routine advances only when frames are stepped, so the test keeps stepping; the short
        // sleep leaves time for the reply to arrive.
        while (f.Text == null && DateTime.UtcNow < until) { t.Step(); Thread.Sleep(1); }
        Assert.Equal("", f.Error);
        Assert.Equal("héllo", f.Text);
        Assert.True(f.FramesWaited >= 5);
        Assert.Equal("/hello.txt", Assert.Single(server.Requests).Path);
    }

    [Fact]
    public void PostSendsTheFieldsEscapedInTheirOrder()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Reply.Json("{\"response\":\"ok\"}"));
        var form = new WebForm();
        form.AddField("b", "x y+z");
        form.AddField("a", "100%/é");
        // A null value still sends its name, as "empty=".
        form.AddField("empty", null);
        var r = Done(WebRequest.Post(server.BaseUrl + "/form.php", form));
        Assert.Equal("", r.Error);
        Assert.Equal("{\"response\":\"ok\"}", r.Text);
        var got = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/form.php"), (got.Method, got.Path));
        Assert.Equal(WebRequest.FormContentType, got.ContentType);
        // Fields keep the order they were added, b before a. A space becomes "+", so a real plus
        // has to become %2b; é goes out as its two UTF-8 bytes, %c3%a9.
        Assert.Equal("b=x+y%2bz&a=100%25%2f%c3%a9&empty=", got.BodyText);
    }

    [Fact]
    public void AGetAddressGoesOutExactlyAsEscaped()
    {
        // The game's escaping (lower-case hex, "+" for a space) reaches the server untouched, non-ASCII included.
        using var server = new LoopbackServer();
        string query = "/collect?v=1&ea=" + UrlEscape.Escape("32000×32000, é+ü & ok") + "&el=";
        Assert.Equal("", Done(WebRequest.Get(server.BaseUrl + query)).Error);
        Assert.Equal("/collect?v=1&ea=32000%c3%9732000%2c+%c3%a9%2b%c3%bc+%26+ok&el=", Assert.Single(server.Requests).Path);
        // An address with a space or a non-ASCII letter in it is escaped on the way, never sent raw.
        Assert.Equal("", Done(WebRequest.Get(server.BaseUrl + "/img/a b/é.png?1")).Error);
        // Escapes added on the way have upper-case hex, unlike those from UrlEscape, which kept
        // their lower case above.
        Assert.Equal("/img/a%20b/%C3%A9.png?1", server.Requests.Last().Path);
        // The outcome of this request is left open: it may be refused or escaped, as long as no
        // raw line break or space shows up in a path the server received.
        Done(WebRequest.Get(server.BaseUrl + "/x\r\nHost: evil"));
        Assert.All(server.Requests, r => Assert.False(r.Path.Contains('\n') || r.Path.Contains(' '), r.Path));
    }

    [Fact]
    public void AnHttpErrorStatusIsAnErrorThatKeepsTheBody()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Reply.Text("<html>down</html>", 503, "text/html"));
        var r = Done(WebRequest.Get(server.BaseUrl + "/"));
        Assert.Contains("503", r.Error);
        Assert.Equal(503, r.StatusCode);
        Assert.Equal("<html>down</html>", r.Text);
    }

    [Fact]
    public void ABodyOverTheCapIsRefused()
    {
        // One byte over the cap, the smallest body that must be refused.
        using var server = new LoopbackServer(_ => new LoopbackServer.Reply(200, "application/octet-stream", new byte[WebRequest.MaxBodyBytes + 1]));
        var r = Done(WebRequest.Get(server.BaseUrl + "/big"));
        Assert.Contains("larger", r.Error);
        // A refused body is dropped whole, not cut to the cap.
        Assert.Empty(r.Bytes);
    }

    [Fact]
    public void NothingListeningIsAnError()
    {
        string url;
        // Disposing the server first leaves an address that was just valid but has no listener.
        using (var server = new LoopbackServer()) url = server.BaseUrl;
        var r = Done(WebRequest.Get(url + "/"));
        Assert.NotEqual("", r.Error);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file://relative/path")]
    [InlineData("not a url")]
    public void OnlyHttpHttpsAndFileAddressesAreRequested(string url)
    {
        // Done is not used here, since the request must already be finished when Get returns.
        var r = WebRequest.Get(url);
        Assert.True(r.IsDone); // refused at once, nothing sent
        Assert.NotEqual("", r.Error);
    }

    [Fact]
    public void FileAddressesReadLocalFiles()
    {
        string folder = TempFolder.Create();
        try
        {
            string path = Path.Combine(folder, "prefs.xml");
            // The byte order mark is written as part of the string, because this encoding adds
            // none itself; the Text expected below no longer has it.
            File.WriteAllText(path, "\uFEFF<map />", new UTF8Encoding(false));
            var ok = Done(WebRequest.Get("file:///" + path.TrimStart('/')));
            Assert.Equal(("", "<map />"), (ok.Error, ok.Text));

            Assert.NotEqual("", Done(WebRequest.Get("file:///" + Path.Combine(folder, "missing.xml").TrimStart('/'))).Error);
            // A folder is an error too, not a listing.
            Assert.NotEqual("", Done(WebRequest.Get("file:///" + folder.TrimStart('/'))).Error);

            string big = Path.Combine(folder, "big.bin");
            // SetLength gives the file its size without writing the content.
            using (var fs = File.Create(big)) fs.SetLength(WebRequest.MaxBodyBytes + 1L);
            Assert.Contains("larger", Done(WebRequest.Get("file:///" + big.TrimStart('/'))).Error);

            var form = new WebForm();
            // Posting to a file address fails even though the file exists, and the error is there
            // without waiting.
            Assert.NotEqual("", WebRequest.Post("file:///" + path.TrimStart('/'), form).Error);
        }
        finally { TempFolder.Delete(folder); }
    }

    [Fact]
    public void ImagesDecodeIntoTexturesAndGarbageIsAnError()
    {
        using var server = new LoopbackServer(req => req.Path == "/pic.bmp"
            ? new LoopbackServer.Reply(200, "image/bmp", TwoByOneBmp())
            : LoopbackServer.Reply.Text("<html>not an image</html>"));
        var r = Done(WebRequest.GetTexture(server.BaseUrl + "/pic.bmp"));
        Assert.Equal("", r.Error);
        var tex = r.Texture!;
        Assert.Equal((2, 1), (tex.Width, tex.Height));
        // Pixels holds four bytes a pixel, RGBA: the file's BGR order is swapped and an opaque
        // alpha of 255 is added.
        Assert.Equal(new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }, tex.Pixels);

        var bad = Done(WebRequest.GetTexture(server.BaseUrl + "/page"));
        Assert.NotEqual("", bad.Error);
        Assert.Null(bad.Texture);
    }

    /// <summary>A 24-bit BMP of two pixels: red, then blue.</summary>
    private static byte[] TwoByOneBmp()
    {
        // BinaryWriter writes little-endian, as BMP requires, and each value's type sets its field
        // width, so the casts to byte and short matter. The file is 54 header bytes plus 8 of
        // pixels: two pixels of 3 bytes make 6, padded to 8.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write((byte)'B'); w.Write((byte)'M'); w.Write(54 + 8); w.Write(0); w.Write(54);
        w.Write(40); w.Write(2); w.Write(1); w.Write((short)1); w.Write((short)24); w.Write(0); w.Write(8); w.Write(2835); w.Write(2835); w.Write(0); w.Write(0);
        w.Write(new byte[] { 0, 0, 255, 255, 0, 0, 0, 0 }); // BGR red, BGR blue, row padded to 4 bytes
        return ms.ToArray();
    }
}
