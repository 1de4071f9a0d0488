using System.Text;
using System.Text.Json;
using Skylark.Engine.Core;
using Skylark.Engine.Net;
using Skylark.Engine.Storage;
using Skylark.Game.Services;
using Skylark.Game.Shell;
using Reply = Skylark.Engine.Tests.LoopbackServer.Reply;

namespace Skylark.Game.Tests.Services;

public class CrossPromotionTests
{
    /// <summary>A slot of the document: its id, store link and image address (a path on the test server).</summary>
    private sealed record Slot(string Id, string Link, string Image = "", int ExtraMembers = 0);

    /// <summary>Stands for the test server's address in a document until it is served.</summary>
    private const string Host = "http://images.test";

    private static string Market(string package) => "market://details?id=" + package;

    /// <summary>
    /// The first character of a slot's Id is its screen: "21" becomes slotid "xbn21", a slot of
    /// screen 2.
    /// </summary>
    private static string Document(params Slot[] slots) => JsonSerializer.Serialize(new
    {
        slots = slots.Select(s =>
        {
            // An empty image stays an empty string; with the host added it would become an address
            // to download.
            var o = new Dictionary<string, string> { ["slotid"] = "xbn" + s.Id, ["adurl"] = s.Link, ["imgurl"] = s.Image.Length > 0 ? Host + s.Image : "" };
            for (int i = 0; i < s.ExtraMembers; i++) o["extra" + i] = "x";
            return o;
        }),
    });

    /// <summary>A small 24-bit BMP, which the game decodes like any banner image.</summary>
    private static byte[] Bitmap(int w = 4, int h = 2)
    {
        // BMP rows are padded to a multiple of four bytes. A width of 4 gives 12 bytes a row, so
        // with two rows and 54 bytes of headers the file has 78. The tests tell this image from
        // the blank banner by its width, 4 against 10.
        int row = (w * 3 + 3) / 4 * 4, size = 54 + row * h;
        var b = new byte[size];
        b[0] = (byte)'B'; b[1] = (byte)'M';
        // The fields are the file size, the offset of the pixels (54), the size of the second
        // header (40), then width and height. Below them come one plane and 24 bits a pixel.
        BitConverter.GetBytes(size).CopyTo(b, 2);
        BitConverter.GetBytes(54).CopyTo(b, 10);
        BitConverter.GetBytes(40).CopyTo(b, 14);
        BitConverter.GetBytes(w).CopyTo(b, 18);
        BitConverter.GetBytes(h).CopyTo(b, 22);
        b[26] = 1; b[28] = 24;
        for (int i = 54; i < size; i++) b[i] = 0x80;
        return b;
    }

    /// <summary>The game scene with its cross-promotion document, images and hits served by a loopback server.</summary>
    private sealed class Promo : IDisposable
    {
        public readonly LoopbackServer Server = new();
        public string Body;
        /// <summary>
        /// Left null, or returning null for a path, it lets Serve answer with the small bitmap, so
        /// a test sets replies only for the images it cares about.
        /// </summary>
        public Func<string, Reply?>? Image;
        public GameWorld W = null!;
        /// <summary>
        /// As a field initialiser this starts before the world is built, so warnings logged during
        /// start-up are captured too.
        /// </summary>
        public readonly LogCapture Log = Skylark.Engine.Core.Log.Capture();

        /// <summary>
        /// The stored settings, package list and data folder are prepared while the world is being
        /// built. The before callback needs the manager, so it runs once the world exists and
        /// before the test steps it.
        /// </summary>
        public Promo(string body, Action<CrossPromotionManager>? before = null, Action<SettingsStore>? stored = null,
            string? packages = null, Action<string>? dataFolder = null)
        {
            Body = body;
            // The handler is set before the world is built, so the game's first request already
            // finds it.
            Server.Handler = Serve;
            W = new GameWorld(s =>
            {
                if (packages != null) CrossPromotionManager.PackageList = () => packages;
                Runtime.Current.BuildSettings.Set(CrossPromotionManager.SettingHost, Server.BaseUrl);
                Runtime.Current.BuildSettings.Set(AnalyticsHitSender.SettingHost, Server.BaseUrl);
                Runtime.Current.BuildSettings.Set(StoreLinks.SettingStoreWebAddress, "https://store.example");
                stored?.Invoke(s);
                dataFolder?.Invoke(Runtime.Current.DataFolder!);
            });
            before?.Invoke(M);
        }

        private Reply Serve(LoopbackServer.Request r)
        {
            // The server's address is unknown when a test writes its document, so it is put in at
            // this point. Body is read at each request.
            if (r.Path == CrossPromotionManager.DocumentPath) return Reply.Json(Body.Replace(Host, Server.BaseUrl, StringComparison.Ordinal));
            // This must come before the image fallback, which would answer an analytics hit with a
            // bitmap.
            if (r.Path.StartsWith("/collect", StringComparison.Ordinal)) return Reply.Text("");
            return Image?.Invoke(r.Path) ?? new Reply(200, "image/bmp", Bitmap());
        }

        public CrossPromotionManager M => CrossPromotionManager.Instance!;

        public void Until(Func<bool> condition, string what)
        {
            // The game is stepped because its downloads finish across frames, and the sleep gives
            // the server's threads time. After 5,000 steps the test fails with the given text.
            Assert.True(W.T.Host.StepUntil(() =>
            {
                if (condition()) return true;
                Thread.Sleep(1);
                return false;
            }, 5000), what);
        }

        /// <summary>
        /// Tests call this again after ResetMainBanners, which works only because the reset clears
        /// the flag at once; otherwise the wait would end on the old set.
        /// </summary>
        public void MainReady() => Until(() => M.MainReady, "the main set never became ready");

        /// <summary>
        /// The part is compared with the address as sent, so callers write it escaped, with + for a
        /// space.
        /// </summary>
        public List<string> Hits(string part) =>
            Server.Requests.Select(r => r.Path).Where(p => p.StartsWith("/collect", StringComparison.Ordinal) && p.Contains(part, StringComparison.Ordinal)).ToList();

        /// <summary>
        /// The whole address must match, query included: "/img/a.png" does not count
        /// "/img/a.png?5".
        /// </summary>
        public int Requests(string path) => Server.Requests.Count(r => r.Path == path);

        public void Dispose()
        {
            Log.Dispose();
            W.Dispose();
            Server.Dispose();
        }
    }

    [Fact]
    public void EachScreenRotatesOnePlaceAFetchAndWrapsAtTheEnd()
    {
        // The document is read last slot first: screen 1 offers c, b, a in that order.
        using var p = new Promo(Document(new("11", Market("com.x.a"), "/a.png"), new("12", Market("com.x.b"), "/b.png"), new("13", Market("com.x.c"), "/c.png")),
            stored: s => s.SetInt("XBN_ADSlot_0", 2));
        p.MainReady();
        // The stored 2 steps to 3, past the last of three slots, and wraps to 0, which is c. The
        // rebuild further down steps to 1, which is b.
        Assert.Equal([Market("com.x.c")], p.M.MainBannerUrls);
        Assert.Equal(0, p.W.Settings.GetInt("XBN_ADSlot_0"));
        p.Until(() => p.Requests(CrossPromotionManager.DocumentPath) == 2, "each set fetches the document once");
        p.M.ResetMainBanners();
        p.MainReady();
        Assert.Equal([Market("com.x.b")], p.M.MainBannerUrls);
        Assert.Equal(1, p.W.Settings.GetInt("XBN_ADSlot_0"));
        Assert.Equal(2, p.Requests(CrossPromotionManager.DocumentPath)); // the rebuild reads the kept document
    }

    [Theory]
    [InlineData(7)]
    [InlineData(int.MaxValue)]
    [InlineData(-3)]
    public void AStoredRotationOutsideTheScreensSlotsStartsItOver(int stored)
    {
        // With three slots only 0 to 2 are usable. The largest int is the case where adding one
        // would overflow, and -3 the one that would index before the start; all of them begin
        // again at 0.
        using var p = new Promo(Document(new("11", Market("com.x.a"), "/a.png"), new("12", Market("com.x.b"), "/b.png"), new("13", Market("com.x.c"), "/c.png")),
            stored: s => s.SetInt("XBN_ADSlot_0", stored));
        p.MainReady();
        Assert.Equal([Market("com.x.c")], p.M.MainBannerUrls);
        Assert.Equal(0, p.W.Settings.GetInt("XBN_ADSlot_0"));
    }

    [Fact]
    public void WithNothingStoredARotationStartsWithinTheSlotsMemberCount()
    {
        // Five eligible slots of three members: the start is 0, 1 or 2, so after one step 1, 2 or 3.
        string doc = Document(Enumerable.Range(1, 5).Select(i => new Slot("1" + i, Market("com.x.s" + i), "/s" + i + ".png")).ToArray());
        var seen = new HashSet<int>();
        for (int seed = 1; seed <= 10; seed++)
        {
            // The generator is seeded during construction, so each round has its own repeatable
            // start.
            using var p = new Promo(doc, stored: _ => Runtime.Current.Random.Seed(seed * 7919, fixedForRun: true));
            p.MainReady();
            seen.Add(p.W.Settings.GetInt("XBN_ADSlot_0"));
        }
        // The first argument is the permitted set. The check below wants more than one value,
        // which a fixed start would not give.
        Assert.Subset(new HashSet<int> { 1, 2, 3 }, seen);
        Assert.True(seen.Count > 1);
    }

    /// <summary>
    /// The number after the question mark becomes the suffix, or 0 when it is missing or not a
    /// number. Only the last path segment is used, an unknown extension becomes png, and an empty
    /// base becomes "banner". When cleaning changes the name, an eight-character tag keeps it
    /// apart: b.1.png becomes b1 with a tag, so it cannot meet a real b1.png.
    /// </summary>
    [Theory]
    [InlineData("http://h/img/b.png?1234", "b_1234.png")]
    [InlineData("http://h/img/b.png", "b_0.png")]
    [InlineData("http://h/img/b.png?soon", "b_0.png")]
    [InlineData("http://h/../../etc/passwd", "passwd.0d6be69b_0.png")]
    [InlineData("http://h/img/..\\..\\evil.gif?7", "evil_7.gif")]
    [InlineData("http://h/img/..png", "banner.36cc71f3_0.png")]
    [InlineData("http://h/run.exe", "run.50885e0a_0.png")]
    [InlineData("http://h/b.1.png", "b1.970e3367_0.png")]
    [InlineData("http://h/a b.png?3", "ab.47c1591e_3.png")]
    [InlineData("http://h/b.PNG", "b.a3165bfd_0.png")]
    public void CacheFilesAreNamedFromTheImageAndNeverLeaveTheDataFolder(string url, string name)
    {
        Assert.Equal(name, CrossPromotionManager.CacheFileName(url));
        // Cleaning the cache goes by this check, so a name it did not recognise would never be
        // removed.
        Assert.True(CrossPromotionManager.IsCacheFileName(name), name + " is not recognised as the cache's own");
    }

    [Fact]
    public void CleanedCacheNamesStayDistinctAndShort()
    {
        // Many of these would meet if characters were only dropped or the name only cut: "b.1.png"
        // and "b1.png", or the runs of 500 and 501 letters.
        string[] names = ["b.1.png", "b1.png", "a b.png", "ab.png", "b.PNG", "b.png", "b.png.png", "bpng", "b-1.png", "b_1.png",
            new string('a', 500) + ".png", new string('a', 501) + ".png", "ä.png", "ö.png", "x.exe", "x.EXE", "x"];
        var files = names.Select(n => CrossPromotionManager.CacheFileName("http://h/img/" + n + "?5")).ToList();
        // Case is ignored because some file systems ignore it, and there b.PNG and b.png would
        // overwrite each other.
        Assert.Equal(names.Length, files.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(files, f => Assert.True(CrossPromotionManager.IsCacheFileName(f), f));
        // The sample text is the longest ending for a one-digit number: the tag with its dot, the
        // number and a five-character extension, 16 characters in all.
        Assert.All(files, f => Assert.True(f.Length <= CrossPromotionManager.MaxCacheBaseLength + ".12345678_5.jpeg".Length, f));
    }

    [Fact]
    public void TheBackScreenShowsEachAppOnceAndComparesLinksWithoutAnEqualsSignWhole()
    {
        // Slots 11, 12 and 18 are one package with different extras, 13 and 14 the same link, 16
        // is this game and 21 belongs to another screen. Four links remain of the nine.
        using var p = new Promo(Document(
            new("11", Market("com.x.a"), "/1.png"), new("12", Market("com.x.a") + "&referrer=y", "/2.png"),
            new("13", "https://games.example/skyhop", "/3.png"), new("14", "https://games.example/skyhop", "/4.png"),
            new("15", "https://games.example/glider", "/5.png"), new("16", Market("com.Vantor.Skylark"), "/6.png"),
            new("17", Market("com.x.ab"), "/8.png"), new("18", Market("com.x.a&hl=de"), "/9.png"),
            new("21", Market("com.x.z"), "/7.png")));
        p.Until(() => p.M.BackscreenReady, "the back screen never became ready");
        // com.x.ab is another game, though its id begins with com.x.a.
        Assert.Equal(new[] { "https://games.example/glider", "https://games.example/skyhop", Market("com.x.a"), Market("com.x.ab") }, p.M.BackscreenBannerUrls.Order(StringComparer.Ordinal));
        // There are four links but only three textures, so the two lists do not have the same
        // length.
        Assert.Equal(3, p.M.BackscreenBannerTextures.Count);
        Assert.All(p.M.BackscreenBannerTextures, t => Assert.Equal(4, t.Width));
    }

    [Fact]
    public void AHugeDocumentIsReadOnlyAsFarAsItsFirstSlots()
    {
        // 20 000 different games (2.4 MB): the back screen takes the first slots only, each looked up once.
        string doc = Document(Enumerable.Range(0, 20_000).Select(i => new Slot("1" + (char)('a' + i % 26), Market("com.x.p" + i), "/p.png")).ToArray());
        using var p = new Promo(doc);
        p.Until(() => p.M.BackscreenReady && p.M.MainReady, "the sets never became ready");
        Assert.Equal(CrossPromotionManager.MaxSlots, p.M.BackscreenBannerUrls.Count);
        Assert.Equal(CrossPromotionManager.MaxSlots, p.M.BackscreenSlots!.Count);
        // The number at the end of each link is the slot's place in the document, so this shows
        // that the slots kept are the first ones.
        Assert.All(p.M.BackscreenBannerUrls, u => Assert.True(int.Parse(u[Market("com.x.p").Length..]) < CrossPromotionManager.MaxSlots, u));
        // The warning comes twice because the main set and the back screen set each read the
        // document.
        Assert.Equal(2, p.Log.Entries.Count(e => e.Message.Contains($"lists 20000 slots; only the first {CrossPromotionManager.MaxSlots} are read", StringComparison.Ordinal)));
    }

    /// <summary>The start of a PNG that declares its size: signature and header chunk, nothing to decode behind them.</summary>
    private static byte[] PngHeader(int w, int h)
    {
        // The 33 bytes are the 8-byte signature, the chunk's length and type, 13 bytes of header
        // data and a 4-byte checksum, which stays zero.
        var b = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        // PNG stores numbers high byte first. Width and height are followed by 8 bits a channel
        // and colour type 6, which is RGB with alpha.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        b[24] = 8; b[25] = 6;
        return b;
    }

    /// <summary>
    /// The first size would take over a billion pixels if decoded; the second is one pixel over the
    /// limit of 2048 on one side only, so each side has to be checked by itself.
    /// </summary>
    [Theory]
    [InlineData(32000, 32000)]
    [InlineData(2049, 16)]
    public void ABannerLargerThanTheGameKeepsIsRefusedFromItsHeader(int w, int h)
    {
        using var p = new Promo(Document(new Slot("11", Market("com.x.a"), "/big.png")));
        p.Image = path => path == "/big.png" ? new Reply(200, "image/png", PngHeader(w, h)) : null;
        p.MainReady();
        Assert.Equal(10, p.M.MainBannerTextures[0].Width); // the blank banner
        p.Until(() => p.Hits("ec=XBN+Image+Download+error+(Main)").Count > 0, "no image error hit");
        string hit = p.Hits("ec=XBN+Image+Download+error+(Main)").Single();
        // In the hit %c3%97 is the multiplication sign in UTF-8 and %2c a comma, so the message
        // gives both the size found and the limit.
        Assert.True(hit.Contains($"ea=the+image+is+{w}%c3%97{h}%2c+larger+than+2048%c3%972048", StringComparison.Ordinal), hit);
    }

    [Fact]
    public void ASlotWithAnUnpairedSurrogateIsSkippedNotFatal()
    {
        using var log = Log.Capture();
        var slots = CrossPromotionManager.ReadSlots("{\"slots\":[{\"slotid\":\"x11\",\"adurl\":\"market://details?id=a\\ud800\",\"imgurl\":\"\"},"
            + "{\"slotid\":\"x12\",\"adurl\":\"market://details?id=b\",\"imgurl\":\"\"}]}", main: false, out _);
        Assert.Equal(["market://details?id=b"], slots!.Select(s => s.AdUrl));
        Assert.True(log.Has(LogLevel.Warning, "Skipped a cross-promotion slot: \"slotid\", \"adurl\" or \"imgurl\" is missing or not valid text"));
    }

    [Fact]
    public void OnlyTheIncludedScreensLoadTheirImages()
    {
        // The screens are written 3, 2, 1 because the document is read from its end.
        using var p = new Promo(Document(new("31", Market("com.x.c"), "/c.png"), new("21", Market("com.x.b"), "/b.png"), new("11", Market("com.x.a"), "/a.png")),
            before: m => m.IncludedScreenIds = [1]);
        p.MainReady();
        Assert.Equal([Market("com.x.a"), Market("com.x.b"), Market("com.x.c")], p.M.MainBannerUrls);
        // Every screen keeps its link, but only screen 1 has the downloaded image, 4 wide; the
        // others get the blank banner, 10 wide.
        Assert.Equal([4, 10, 10], p.M.MainBannerTextures.Select(t => t.Width));
        Assert.Equal(1, p.Requests("/a.png"));
        Assert.Equal(0, p.Requests("/b.png") + p.Requests("/c.png"));
    }

    [Fact]
    public void ThisGamesOwnSlotsAreNeverShown()
    {
        using var p = new Promo(Document(new("11", Market("com.x.a"), "/a.png"), new("12", Market("com.Vantor.Skylark"), "/own.png"),
            new("13", Market("com.x.b"), "/b.png")));
        // Four rounds are more than the two slots that remain, so the rotation goes all the way
        // round and would reach this game's own slot if it still counted.
        for (int i = 0; i < 4; i++)
        {
            p.MainReady();
            Assert.DoesNotContain(Market("com.Vantor.Skylark"), p.M.MainBannerUrls);
            p.M.ResetMainBanners();
        }
        Assert.Equal(0, p.Requests("/own.png"));
    }

    [Fact]
    public void AScreenOfInstalledGamesIsReportedAndShownAgainWithThem()
    {
        using var p = new Promo(Document(new("22", Market("com.x.i2"), "/i2.png"), new("21", Market("com.x.i1"), "/i1.png"), new("11", Market("com.x.a"), "/a.png")),
            packages: " com.x.i1, com.x.i2,;");
        p.MainReady();
        // The spaces, the empty entry and the stray semicolon in the package list must not become
        // names.
        Assert.Equal(["com.x.i1", "com.x.i2"], p.M.InstalledApps);
        p.Until(() => p.Hits("ec=All+games+in+slot+installed+(Main)").Count > 0, "no event for the installed screen");
        Assert.EndsWith("&el=Screen+ID+2", p.Hits("ec=All+games+in+slot+installed+(Main)").Single());
        Assert.Equal(2, p.M.MainBannerUrls.Count);
        Assert.Equal(Market("com.x.a"), p.M.MainBannerUrls[0]);
        // No rotation is stored for screen 2, so either of its two games may come first.
        Assert.StartsWith(Market("com.x.i"), p.M.MainBannerUrls[1]);
    }

    [Fact]
    public void ScreensOutOfOrderAndScreensOfOnlyThisGameEndInOneReRun()
    {
        // Read last slot first: 1, 2 (only this game), 1 again (out of its run), 4 (skips 3), 3, and a slot id without a screen.
        using var p = new Promo(Document(new("3x", Market("com.x.d"), "/d.png"), new("4x", Market("com.x.e"), "/e.png"),
            new("1b", Market("com.x.b"), "/b.png"), new("2a", Market("com.Vantor.Skylark"), "/own.png"), new("x", Market("com.x.f"), "/f.png"),
            new("1a", Market("com.x.a"), "/a.png")));
        p.MainReady();
        // Screen 2 keeps its place with an empty link, so screen 3 stays third. The slots b and e,
        // out of order, and f, without a screen, are left out.
        Assert.Equal([Market("com.x.a"), "", Market("com.x.d")], p.M.MainBannerUrls);
        Assert.Equal(1, p.Log.Entries.Count(e => e.Message.Contains("Skipped a cross-promotion slot of screen 1", StringComparison.Ordinal)));
        Assert.Equal(1, p.Log.Entries.Count(e => e.Message.Contains("Skipped a cross-promotion slot of screen 4", StringComparison.Ordinal)));
        Assert.True(p.Log.Has(LogLevel.Warning, "Skipped a cross-promotion slot: its slot id"));
        // Screen 2 stays empty: reported once, and the set is ready after one re-run.
        p.Until(() => p.Hits("ec=All+games+in+slot+installed+(Main)").Count > 0, "no event for the empty screen");
        // The extra steps give a second report the chance to appear before the hits are counted.
        p.W.Step(10);
        Assert.Single(p.Hits("ec=All+games+in+slot+installed+(Main)"));
    }

    [Fact]
    public void ATapWhileItsSetIsRebuiltDoesNothingAndAReadyOneOpensTheStore()
    {
        var opened = new List<string>();
        using var p = new Promo(Document(new Slot("11", Market("com.x.a"), "/a.png")));
        // Replacing the opener records the address instead of opening it.
        StoreLinks.Opener = opened.Add;
        p.MainReady();
        var banner = Runtime.Current.FindComponents<PromotionBanner>().Single(b => !b.Backscreen);
        // The set being ready is not enough: the banner needs a few frames to take its texture,
        // and it is tapped only after that.
        p.W.Step(2);
        Assert.True(banner.TextureSet);
        banner.OnTap();
        // The market link is turned into a page below the store address set in Promo, keeping only
        // the package id.
        Assert.Equal(["https://store.example/store/apps/details?id=com.x.a"], opened);
        p.Until(() => p.Hits("ec=XBN+Clicks").Count > 0, "no click hit");
        Assert.EndsWith("&ea=com.Vantor.Skylark+(main)&ev=0&el=market%3a%2f%2fdetails%3fid%3dcom.x.a", p.Hits("ec=XBN+Clicks").Single());

        p.M.ResetMainBanners();
        // The reset has begun but the new set is not ready, so this tap must open nothing; the
        // count stays at one.
        banner.OnTap();
        Assert.Single(opened);
        p.MainReady();
        banner.OnTap();
        Assert.Equal(2, opened.Count);
    }

    [Fact]
    public void CacheFilesUnusedForThirtyDaysGoOnceBothSetsAreReady()
    {
        // This is one day past the limit, and the 29 days given to kept_3.png are one day short of
        // it.
        var old = DateTime.UtcNow.AddDays(-31);
        string folder = "";
        using var p = new Promo(Document(new("11", Market("com.x.a"), "/img/a.png?5"), new("12", Market("com.x.b"), "/img/b.png?5"), new("13", Market("com.x.c"), "/img/c.png?5")),
            dataFolder: f =>
            {
                folder = f;
                // Each of these misses the cache's naming in some way, such as another extension,
                // no number, an upper-case extension or an empty base. All are old enough to go,
                // so only the name protects them.
                string[] others = ["notes_3.txt", "photo.png", "Screenshot 2026-12-01_3.png", "save_1.png.bak", "shot_2.PNG", "x_3.png.png", "replay_3.skr", ".png", "_3.png"];
                foreach (var (name, when) in new[] { ("gone_3.png", old), ("gone.0d6be69b_4.jpg", old), ("kept_3.png", DateTime.UtcNow.AddDays(-29)), ("a_5.png", old) }
                    .Concat(others.Select(o => (o, old))))
                {
                    // Only a_5.png is loaded as an image and needs real content; for the rest name
                    // and age decide.
                    File.WriteAllBytes(Path.Combine(f, name), name == "a_5.png" ? Bitmap() : [1]);
                    // The time is set after writing, because writing the file makes it new again.
                    File.SetLastWriteTimeUtc(Path.Combine(f, name), when);
                }
            });
        p.Until(() => p.M.MainReady && p.M.BackscreenReady, "the sets never became ready");
        Assert.True(p.M.CacheCleanedThisSession);
        Assert.False(File.Exists(Path.Combine(folder, "gone_3.png")));
        Assert.True(File.Exists(Path.Combine(folder, "kept_3.png")));
        Assert.False(File.Exists(Path.Combine(folder, "gone.0d6be69b_4.jpg")));
        // Only files the cache wrote ever go: the player's own pictures and other files of the folder stay, however old.
        foreach (string other in new[] { "notes_3.txt", "photo.png", "Screenshot 2026-12-01_3.png", "save_1.png.bak", "shot_2.PNG", "x_3.png.png", "replay_3.skr", ".png", "_3.png" })
            Assert.True(File.Exists(Path.Combine(folder, other)), other + " was removed");
        // Loaded from its file in this run, so renewed and kept; it was never downloaded.
        Assert.True(File.Exists(Path.Combine(folder, "a_5.png")));
        Assert.Equal(0, p.Requests("/img/a.png?5"));
    }

    [Theory]
    [InlineData("There was an error with the system! Please try again later.", "ec=XBN+JSON+Download+error+(Main)&ea=XBN+system+error")]
    [InlineData("", "ec=XBN+JSON+Download+error+(Main)&ea=XBN+JSON+Empty%21+Could+not+retrieve+JSON+data..")]
    [InlineData("{\"slots\": [", null)]
    [InlineData("{\"slots\": [{\"slotid\": \"x11\", \"slotid\": \"x12\", \"adurl\": \"a\", \"imgurl\": \"b\"}]}", null)]
    [InlineData("{\"slots\": []}", "ec=XBN+error+(Main)&ea=Slot+empty%21")]
    public void ABadDocumentIsReportedAndLeavesTheSetsNotReady(string body, string? hit)
    {
        using var p = new Promo(body);
        p.W.Step(30);
        // The two documents that cannot be parsed, one cut off and one with a repeated member,
        // expect no download hit, since the download itself worked.
        if (hit != null) p.Until(() => p.Hits(hit).Count > 0, "no hit " + hit);
        else Assert.Empty(p.Hits("ec=XBN+JSON"));
        p.Until(() => p.Requests(CrossPromotionManager.DocumentPath) == 2, "each set fetches the document once");
        p.W.Step(30);
        Assert.False(p.M.MainReady);
        Assert.False(p.M.BackscreenReady);
        // A set that never became ready is not fetched again: every request the reset and the frames after it
        // begin is waited for, so the server has seen each before the count is read.
        var begun = new List<WebRequest>();
        // Listening starts after both first fetches, so the list holds only what the reset and
        // later frames begin.
        WebRequest.Started += begun.Add;
        p.M.ResetMainBanners();
        p.W.Step(5);
        p.Until(() => begun.All(r => r.IsDone), "a request never finished");
        Assert.DoesNotContain(begun, r => r.Url.EndsWith(CrossPromotionManager.DocumentPath, StringComparison.Ordinal));
        Assert.Equal(2, p.Requests(CrossPromotionManager.DocumentPath));
    }

    [Fact]
    public void ADocumentCannotMakeTheGameReadAFileOfThisMachine()
    {
        string secret = Path.Combine(Path.GetTempPath(), "skylark-secret-" + Guid.NewGuid().ToString("N") + ".png");
        // The file is a valid bitmap, so it would show with width 4 if it were read. The blank
        // banner's 10 therefore proves that it was not.
        File.WriteAllBytes(secret, Bitmap());
        try
        {
            using var p = new Promo(JsonSerializer.Serialize(new { slots = new[] { new { slotid = "x11", adurl = Market("com.x.a"), imgurl = "file://" + secret } } }));
            p.MainReady();
            Assert.Equal(10, p.M.MainBannerTextures[0].Width);
            // Nor may a copy of it reach the cache folder.
            Assert.False(File.Exists(Path.Combine(p.W.T.DataFolder, CrossPromotionManager.CacheFileName(secret))));
            Assert.True(p.Log.Has(LogLevel.Warning, "only http and https images are loaded"));
        }
        finally { File.Delete(secret); }
    }

    [Fact]
    public void AFailedImageDownloadIsCachedAndThenDeletedAsCorruptOnTheNextLoad()
    {
        using var p = new Promo(Document(new Slot("11", Market("com.x.a"), "/img/a.png?9")));
        // The handler reads this variable at each request, so changing it later repairs the image
        // while the server keeps running.
        bool broken = true;
        p.Image = path => broken ? Reply.Text("not here", 404) : null;
        p.MainReady();
        string file = Path.Combine(p.W.T.DataFolder, "a_9.png");
        // The 404's text is stored under the image's cache name, and the set becomes ready all the
        // same.
        Assert.Equal("not here", File.ReadAllText(file));
        p.Until(() => p.Hits("ec=XBN+Image+Download+error+(Main)").Count > 0, "no image error hit");
        Assert.EndsWith("&el=Downloaded", p.Hits("ec=XBN+Image+Download+error+(Main)").Single());

        // The next run knows the image only from its file: that fails to load, goes, and is downloaded again.
        broken = false;
        p.M.CachedUrls.Clear();
        p.M.CachedTextures.Clear();
        p.M.ResetMainBanners();
        p.MainReady();
        Assert.Equal(Bitmap(), File.ReadAllBytes(file));
        // One request is the failed one and the other the repeat after the bad file was removed;
        // loading from the file asks the server for nothing.
        Assert.Equal(2, p.Requests("/img/a.png?9"));
        Assert.Equal(4, p.M.MainBannerTextures[0].Width);
    }
}
