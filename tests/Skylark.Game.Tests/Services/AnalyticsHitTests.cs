/*
 * Checks what the game reports to analytics and how it names the player's language. Hits starts a
 * loopback server, points both senders at it while the GameWorld is being built, and steps the
 * game until a wanted request arrives; the tests then compare its address, since the parameters
 * and their order are the contract. The volume test uses a bare TestHost with moving bodies and
 * looks at AnalyticsEvents.Logged instead of the network. The language theories need no world:
 * they turn locale tags and variables into names.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Engine.Platform;
using Skylark.Game.Services;
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Services;

public class AnalyticsHitTests
{
    /// <summary>The game scene with its hits going to a loopback measurement endpoint.</summary>
    private sealed class Hits : IDisposable
    {
        public readonly LoopbackServer Server = new();
        public readonly GameWorld W;

        /// <summary>
        /// A null id leaves the settings without one, as on a first launch. Server is a field
        /// initialiser, so it already has its address when the callback below uses it.
        /// </summary>
        public Hits(string? deviceId)
        {
            W = new GameWorld(s =>
            {
                Runtime.Current.BuildSettings.Set(AnalyticsHitSender.SettingHost, Server.BaseUrl + "/");
                Runtime.Current.BuildSettings.Set(AnalyticsHitSender.SettingPropertyId, "UA-77");
                Runtime.Current.BuildSettings.Set(CrossPromotionAnalytics.SettingPropertyId, "UA-XBN");
                if (deviceId != null) s.SetString("DeviceID", deviceId);
            });
        }

        /// <summary>The first hit whose address contains <paramref name="part"/>, waited for.</summary>
        public string Hit(string part)
        {
            // Requests arrive on their own time, so the game is stepped with a short sleep until
            // one matches, for at most 5,000 steps. The search starts at the oldest request each
            // time, so the part must occur in only the hit that is wanted.
            string? found = null;
            Assert.True(W.T.Host.StepUntil(() =>
            {
                found = Server.Requests.Select(r => r.Path).FirstOrDefault(p => p.Contains(part, StringComparison.Ordinal));
                if (found == null) Thread.Sleep(1);
                return found != null;
            }, 5000), "no hit with " + part);
            return found!;
        }

        public void Dispose()
        {
            // The world goes first, so its senders are gone before the server they talk to.
            W.Dispose();
            Server.Dispose();
        }
    }

    [Fact]
    public void TheGamesHitsCarryTheirParametersInOrder()
    {
        using var h = new Hits("-123");
        var g = AnalyticsHitSender.Instance!;
        // Every hit is the head, its type, the common application part and then its own
        // parameters. Only that last piece differs between the checks below.
        string head = $"/collect?v=1&ul={g.UserLanguage}&t=";
        string app = "&sr=1280x720&an=Skylark&tid=UA-77&aid=com.Vantor.Skylark&cid=-123&_u=.sB&av=1.00&_v=ma1b3";
        // The test logs nothing before this: the game sends the appview hit by itself when it
        // starts.
        Assert.Equal(head + "appview" + app + "&cd=Start&qt=2500&z=185", h.Hit("t=appview"));

        // The label CLIENT_ID is replaced by the client id, hence el=-123. Escaping turns a space
        // into +, & into %26 and = into %3d with lower-case digits, and the value comes before the
        // label.
        g.LogEvent("Cat & dog", "a=b c", "CLIENT_ID", 7);
        Assert.Equal(head + "event" + app + "&ec=Cat+%26+dog&ea=a%3db+c&ev=7&el=-123&qt=2500&z=185", h.Hit("ec=Cat"));
        // A value of 0 is still sent as ev=0, not left out.
        g.LogEvent("Menu", "Open", "Pause screen", 0);
        Assert.EndsWith("&ec=Menu&ea=Open&ev=0&el=Pause+screen&qt=2500&z=185", h.Hit("ec=Menu"));

        g.LogError("Engine fire", true);
        Assert.Equal(head + "exception" + app + "&exd=Engine+fire&exf=1&qt=2500&z=185", h.Hit("exd=Engine+fire"));
        g.LogError("Low fuel", false);
        Assert.EndsWith("&exd=Low+fuel&exf=0&qt=2500&z=185", h.Hit("exd=Low+fuel"));
    }

    [Fact]
    public void CrossPromotionHitsUseTheirOwnPropertyAndAnEmptyLabelEndsTheHit()
    {
        using var h = new Hits("-123");
        var x = CrossPromotionManager.Instance!.Analytics!;
        string head = $"/collect?v=1&ul={x.Language}&t=";
        // Unlike the game's own hits, these carry the package id as the application name and have
        // no _u, _v, qt or z.
        string app = "&sr=1280x720&an=com.Vantor.Skylark&tid=UA-XBN&aid=com.Vantor.Skylark&cid=-123&av=1.00";
        // The null label is sent as an empty el= at the very end, so the whole address is
        // compared, not only its start.
        x.LogEvent("XBN Clicks", "com.Vantor.Skylark (main)", null, 0);
        Assert.Equal(head + "event" + app + "&ec=XBN+Clicks&ea=com.Vantor.Skylark+(main)&ev=0&el=", h.Hit("ec=XBN+Clicks"));
        x.LogError("Application data path was null or empty!", false);
        Assert.Equal(head + "exception" + app + "&exd=Application+data+path+was+null+or+empty%21&exf=0", h.Hit("exd=Application"));
        x.LogError("Fatal one", true);
        Assert.EndsWith("&exd=Fatal+one&exf=1", h.Hit("exd=Fatal"));
    }

    [Fact]
    public void AFirstLaunchMakesOneDeviceIdThatBothSendersShare()
    {
        using var h = new Hits(null);
        h.W.Step(2);
        string id = h.W.Settings.GetString("DeviceID");
        Assert.True(int.TryParse(id, out _));
        // Both senders keep the id in escaped form. For a whole number, with or without a minus,
        // escaping changes nothing, so the plain id can be searched for in the hit.
        Assert.Equal(UrlEscapeOf(id), AnalyticsHitSender.Instance!.ClientId);
        Assert.Equal(UrlEscapeOf(id), CrossPromotionManager.Instance!.Analytics!.DeviceId);
        Assert.Contains("&cid=" + id + "&", h.Hit("t=appview"));
    }

    private static string UrlEscapeOf(string s) => Engine.Net.UrlEscape.Escape(s);

    [Fact]
    public void AnAnalyticsVolumeReportsThePlaneOnceAndNothingElse()
    {
        using var t = new TestHost();
        // The name decides: AttachTo takes an object whose name starts with "Analytics " and uses
        // the rest as the text to log. Any other name, such as "Landing zone", gives null.
        var volume = new GameObject("Analytics Reached the coast");
        volume.AddComponent<BoxCollider>().IsTrigger = true;
        volume.GetComponent<BoxCollider>()!.Size = new Vector3(4, 4, 4);
        var trigger = AnalyticsTrigger.AttachTo(volume)!;
        Assert.Equal("Reached the coast", trigger.LogString);
        Assert.Null(AnalyticsTrigger.AttachTo(new GameObject("Landing zone")));

        // At 10 units a second a body covers about 15 in 1.5 seconds, from -6 to about 9, and so
        // passes right through the volume, which ends at 2. This one is on the wrong layer and
        // must not set it off.
        Body(Layers.Default);
        t.Host.StepSeconds(1.5);
        Assert.False(trigger.Triggered);
        var plane = Body(GameLayers.Plane);
        t.Host.StepSeconds(1.5);
        // The plane is put back and flies through a second time, which must add no second entry.
        plane.Transform.Position = new Vector3(0, 0, -6);
        t.Host.StepSeconds(1.5);
        var logged = AnalyticsEvents.Logged.Where(e => e.Name == "Level_Triggers").ToList();
        Assert.Single(logged);
        Assert.Equal(("log_string", "Reached the coast"), (logged[0].Parameter, logged[0].Value));
        Assert.True(trigger.Triggered);
    }

    private static Rigidbody Body(int layer)
    {
        var o = new GameObject("flyer") { Layer = layer };
        o.Transform.Position = new Vector3(0, 0, -6);
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(0, 0, 10);
        return body;
    }

    /// <summary>
    /// The tags mix underscores and hyphens, encodings and an @ suffix, none of which may affect
    /// the name. For Chinese the region or script decides: TW and Hant are traditional, CN and Hans
    /// simplified, and a bare zh stays plain chinese. A well-formed tag of a language not known
    /// gives unknown, like an empty one.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "german")]
    [InlineData("pt_BR", "portuguese")]
    [InlineData("sr_RS@latin", "serbocroatian")]
    [InlineData("nb_NO.UTF-8", "norwegian")]
    [InlineData("en-US", "english")]
    [InlineData("zh", "chinese")]
    [InlineData("zh_TW.UTF-8", "chinesetraditional")]
    [InlineData("zh-Hant-HK", "chinesetraditional")]
    [InlineData("zh_CN.GB2312", "chinesesimplified")]
    [InlineData("zh-Hans", "chinesesimplified")]
    [InlineData("C", "unknown")]
    [InlineData("POSIX", "unknown")]
    [InlineData("C.UTF-8", "unknown")]
    [InlineData("tlh_QO", "unknown")]
    [InlineData("", "unknown")]
    public void TheLanguageTagOfTheSystemGivesItsName(string tag, string name)
    {
        Assert.Equal(name, DeviceLanguage.NameOfTag(tag));
    }

    [Theory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "en_GB.UTF-8", "french")]   // LC_ALL wins over the others
    [InlineData(null, "de_DE.UTF-8", "en_GB.UTF-8", "german")]           // then the messages' own setting
    [InlineData("", " ", "ja_JP.UTF-8", "japanese")]                      // empty ones do not count
    [InlineData(null, null, null, "unknown")]
    public void OnUnixTheLanguageComesFromTheLocaleVariablesInTheirOrder(string? all, string? messages, string? lang, string name)
    {
        if (!OperatingSystem.IsLinux()) return; // Windows asks the system instead, and macOS falls back to it
        // Tag gets its variables through a function, so the test need not change the process's
        // environment. A variable missing from the dictionary reads as null, just like one that is
        // not set.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(name, DeviceLanguage.NameOfTag(SystemLanguage.Tag(v => variables.GetValueOrDefault(v))));
    }
}
