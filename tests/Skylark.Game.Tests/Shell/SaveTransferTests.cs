/*
 * Runs whole launches of the game against a loopback HTTP server and checks what the save transfer
 * sends, which popups it raises and what it stores. EarlierVersion supplies the old settings file,
 * or just its encoded texts, and Launch builds a GameWorld pointed at a host and a device folder.
 * Settle then steps frames until the expected number of handled replies is in the log, so it has
 * to run before popups, counters or requests are checked. Tests that span several launches pass
 * the Stored snapshot of one as the previous settings of the next, which is how popup counts and
 * imported progress carry over.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Net;
using Skylark.Game.Shell;
using static Skylark.Game.Tests.Shell.LegacyPayloads;

namespace Skylark.Game.Tests.Shell;

public class SaveTransferTests
{
    /// <summary>
    /// Start of the log message by which finished attempts are counted. It is expected even when no
    /// host is set and no request goes out. If the logged wording changes, Settle waits out its
    /// time limit and fails.
    /// </summary>
    private const string HandledLine = "Save transfer reply handled";

    /// <summary>The earlier version's settings file on a device folder, and what the transfer reads out of it.</summary>
    private sealed class EarlierVersion : IDisposable
    {
        public readonly string Root = TempFolder.Create();
        /// <summary>
        /// Importing this text gives a highest unlocked level of 4 in the tests. The file's own
        /// HighestUnlockedLevel of 2 differs on purpose, so the two sources can be told apart.
        /// </summary>
        public readonly string LevelText = Encode(List(Levels(0, 1, 2)));
        public readonly string PlaneText = SaveTransfer.EncodeForTransfer("plane: red, 2 upgrades", Key);

        /// <summary>
        /// Kept apart from construction so that a test can have a device folder with no settings
        /// file in it.
        /// </summary>
        public void WriteFile()
        {
            string folder = Path.Combine(Root, "data/data/com.Vantor.Skylark/shared_prefs");
            Directory.CreateDirectory(folder);
            // The plane and level texts are escaped on top of their encoding, so the reader has to
            // unescape them once. The coins value is written already escaped: "+" stands for a
            // space and "%2B" for a plus, giving "coins +".
            File.WriteAllText(Path.Combine(folder, "com.Vantor.Skylark.v2.playerprefs.xml"), PrefsXml(
                ("string", "SavedData_Plane", UrlEscape.Escape(PlaneText)),
                ("string", "SavedData_Level", UrlEscape.Escape(LevelText)),
                ("string", "SavedData_Coins", "coins+%2B"),
                ("string", "DeviceID", "device-7"),
                ("int", "HighestUnlockedLevel", "2")));
        }

        public void Dispose() => TempFolder.Delete(Root);
    }

    /// <summary>One launch of the game on the stored settings a previous launch left.</summary>
    private sealed class Launch : IDisposable
    {
        public readonly GameWorld W;
        public readonly List<string> Popups = new();
        /// <summary>
        /// Field initialisers run before the constructor body, so messages logged while the world
        /// is being built are captured too.
        /// </summary>
        public readonly LogCapture Log = Skylark.Engine.Core.Log.Capture();

        /// <summary>
        /// The callback given to GameWorld runs before the content is installed and the scene
        /// loaded, so host, key, data root and stored settings are in place when the scene's
        /// components start.
        /// </summary>
        public Launch(string host, string root, IReadOnlyDictionary<string, object>? previous = null, Action<Engine.Storage.SettingsStore>? stored = null)
        {
            W = new GameWorld(s =>
            {
                var b = Runtime.Current.BuildSettings;
                b.Set(SaveTransfer.SettingHost, host);
                b.Set(SaveTransfer.SettingKey, Key);
                b.Set(LegacyPreferencesReader.SettingDataRoot, root);
                // Replays an earlier snapshot by the runtime type of each value. Only int, float
                // and string values are carried over.
                foreach (var (k, v) in previous ?? new Dictionary<string, object>())
                {
                    if (v is int i) s.SetInt(k, i);
                    else if (v is float f) s.SetFloat(k, f);
                    else if (v is string t) s.SetString(k, t);
                }
                // Runs after the replay, so a test's own values win over those of the previous
                // launch.
                stored?.Invoke(s);
                // Subscribed before the scene loads, so a popup raised in the first frames is
                // recorded as well.
                SaveTransfer.PopupShown += (_, message) => Popups.Add(message);
            });
        }

        public int Handled => Log.Entries.Count(e => e.Message.StartsWith(HandledLine, StringComparison.Ordinal));

        /// <summary>Steps frames until <paramref name="replies"/> replies have been handled (or for a short while when none is awaited).</summary>
        public void Settle(int replies = 1)
        {
            // Wall-clock limit rather than a frame count, because the reply and the file lookup
            // arrive from outside the frame loop. On expiry the count check below fails the test.
            var until = DateTime.UtcNow.AddSeconds(20);
            int frames = 0;
            // With no reply awaited: until the earlier version's file has been looked for (off the main thread),
            // and a few seconds of frames after it, in which a request would have gone out.
            bool Waiting() => replies > 0 ? Handled < replies : !(LegacyPreferencesReader.Instance?.HasLoadedPlayerPrefs ?? false) || frames < 240;
            // With a reply awaited, each frame yields a millisecond to the server. With none, 240
            // frames run at full speed and sleeping starts only if the file lookup is still going.
            while (Waiting() && DateTime.UtcNow < until) { W.Step(); frames++; if (replies > 0 || frames >= 240) Thread.Sleep(1); }
            if (replies == 0) W.Step(240);
            Assert.Equal(replies, Handled);
        }

        public Engine.Storage.SettingsStore S => W.Settings;
        /// <summary>
        /// Has to be read before Dispose, since it comes from the live world's settings.
        /// </summary>
        public IReadOnlyDictionary<string, object> Stored => W.Settings.Snapshot();

        public void Dispose()
        {
            Log.Dispose();
            W.Dispose();
        }
    }

    [Fact]
    public void NoEarlierFileAndNoSavedDataSendsNothingAndHidesTheButton()
    {
        using var server = new LoopbackServer();
        using var device = new EarlierVersion();
        using var l = new Launch(server.BaseUrl, device.Root);
        l.Settle(replies: 0);
        Assert.Empty(server.Requests);
        // The reader reports that it has loaded even though there was no file, but the mark for
        // parsed preferences is not stored.
        Assert.False(GameState.Instance!.HasLegacySaveData);
        Assert.True(LegacyPreferencesReader.Instance!.HasLoadedPlayerPrefs);
        Assert.False(l.S.HasKey(LegacyPreferencesReader.KeyHasParsedRawPrefs));
        // Added after the launch has settled and checked without stepping a frame, so the button
        // must hide itself as it is added.
        var button = new GameObject("transfer save").AddComponent<SaveTransferButton>();
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Empty(l.Popups);
    }

    [Fact]
    public void AFailingRequestShowsThePopupAtTwoLaunchesSendsEveryTimeAndStillImports()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Reply.Text("busy", 500));
        using var device = new EarlierVersion();
        device.WriteFile();
        IReadOnlyDictionary<string, object>? left = null;
        // Expected popups for each launch: the failure is told twice, and the third launch is
        // silent although it still sends.
        string[][] popups = [[SaveTransfer.FailurePopup], [SaveTransfer.FailurePopup], []];
        for (int launch = 0; launch < 3; launch++)
        {
            using var l = new Launch(server.BaseUrl, device.Root, left);
            l.Settle();
            // The server outlives the launches, so its requests add up: 1, 2, 3.
            Assert.Equal(launch + 1, server.Requests.Count);
            Assert.Equal(popups[launch], l.Popups);
            // The failure counter runs 1, 2, 2, as it stops once two popups have been shown. The
            // success counter stays at 0.
            Assert.Equal((0, Math.Min(launch + 1, 2)), (l.S.GetInt(SaveTransfer.KeySuccessPopupsShown), l.S.GetInt(SaveTransfer.KeyFailurePopupsShown)));
            Assert.Equal(4, l.S.GetInt(SaveTransfer.KeyHighestUnlockedLevel)); // imported at the first launch, kept after
            Assert.Equal(1, l.S.GetInt(SaveTransfer.KeyHasLoadedData));
            left = l.Stored;
        }

        // The first send carried the nine fields in order, each text as stored and escaped once more for the form.
        var first = server.Requests.First();
        Assert.Equal(("POST", "/datatransfer.php", WebRequest.FormContentType), (first.Method, first.Path, first.ContentType));
        // Splitting on "&" and "=" works because both are escaped inside the values.
        var fields = first.BodyText.Split('&').Select(p => p.Split('=')).ToArray();
        Assert.Equal(["bundleid", "deviceuid", "planedata", "leveldata", "settingsdata", "analyticsdata", "iabdata", "coindata", "analyticsdeviceid"],
            fields.Select(f => f[0]));
        // Removes only the form's layer of escaping, leaving the text as the game held it. Single
        // fails if a field is missing or sent twice.
        string Field(string name) => UrlEscape.Unescape(fields.Single(f => f[0] == name)[1]);
        Assert.Equal("com.Vantor.Skylark", Field("bundleid"));
        Assert.Equal(SaveTransfer.EncodeForTransfer("", Key), Field("deviceuid"));
        Assert.Equal(device.PlaneText, Field("planedata"));
        Assert.Equal(device.LevelText, Field("leveldata"));
        Assert.Equal("coins +", Field("coindata"));
        Assert.Equal("", Field("iabdata"));
        // The device ID is plain text in the file and is encoded with the key only for sending,
        // unlike the plane and level texts, which go out as stored.
        Assert.Equal(SaveTransfer.EncodeForTransfer("device-7", Key), Field("analyticsdeviceid"));
    }

    /// <summary>
    /// Three chained launches: the first sends and shows the reminder, the second shows it again
    /// without sending, and the third does neither. The success counter goes 1, 2, 2.
    /// </summary>
    [Fact]
    public void AlreadyStoredRemindsOnceMoreAtTheNextLaunchThenNothing()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Reply.Json("{\"response\":\"SAVE_ALREADY_EXISTS\"}"));
        using var device = new EarlierVersion();
        device.WriteFile();
        IReadOnlyDictionary<string, object> left;
        using (var l = new Launch(server.BaseUrl, device.Root))
        {
            l.Settle();
            Assert.Equal([SaveTransfer.ReminderPopup], l.Popups);
            Assert.Equal(1, l.S.GetInt(SaveTransfer.KeySuccessPopupsShown));
            left = l.Stored;
        }
        using (var l = new Launch(server.BaseUrl, device.Root, left))
        {
            l.Settle(replies: 0);
            Assert.Equal([SaveTransfer.ReminderPopup], l.Popups);
            Assert.Equal(2, l.S.GetInt(SaveTransfer.KeySuccessPopupsShown));
            left = l.Stored;
        }
        using (var l = new Launch(server.BaseUrl, device.Root, left))
        {
            l.Settle(replies: 0);
            Assert.Empty(l.Popups);
            Assert.Equal(2, l.S.GetInt(SaveTransfer.KeySuccessPopupsShown));
        }
        Assert.Single(server.Requests);
    }

    [Fact]
    public void SuccessShowsItsPopupAndHidesTheTransferButton()
    {
        using var server = new LoopbackServer(_ => LoopbackServer.Reply.Json("{\"response\":\"SAVE_SUCCESS\",\"id\":12}"));
        using var device = new EarlierVersion();
        // The saved texts are put straight into the settings with no file on the device, so this
        // covers data that is already imported.
        using var l = new Launch(server.BaseUrl, device.Root, stored: s =>
        {
            s.SetString("SavedData_Plane", device.PlaneText);
            s.SetString("SavedData_Level", device.LevelText);
        });
        var button = new GameObject("transfer save").AddComponent<SaveTransferButton>();
        Assert.True(button.GameObject.ActiveSelf); // data to transfer, nothing sent yet
        l.Settle();
        Assert.Equal([SaveTransfer.SuccessPopup], l.Popups);
        // The same button that was visible before the reply is now hidden, so it reacts to the
        // outcome and not only when it is added.
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal((1, 0), (l.S.GetInt(SaveTransfer.KeySuccessPopupsShown), l.S.GetInt(SaveTransfer.KeyFailurePopupsShown)));
        Assert.Equal(4, l.S.GetInt(SaveTransfer.KeyHighestUnlockedLevel));
    }

    [Fact]
    public void TheButtonSendsAgainAndAlwaysTellsTheOutcome()
    {
        // The server's lambda captures this variable, so reassigning it changes the next answer.
        // Change it only once the previous reply has settled.
        string reply = "{\"response\":\"SAVE_FAILURE\"}";
        using var server = new LoopbackServer(_ => LoopbackServer.Reply.Json(reply));
        using var device = new EarlierVersion();
        using var l = new Launch(server.BaseUrl, device.Root, stored: s =>
        {
            s.SetString("SavedData_Plane", device.PlaneText);
            // Puts the automatic send at its popup limit, so any popup seen later must come from a
            // button press.
            s.SetInt(SaveTransfer.KeyFailurePopupsShown, 2);
        });
        var button = new GameObject("transfer save").AddComponent<SaveTransferButton>();
        l.Settle();
        Assert.Empty(l.Popups); // the automatic send has shown its two failure popups already
        button.Press();
        l.Settle(2);
        Assert.Equal([SaveTransfer.FailurePopup], l.Popups);
        reply = "{\"response\":\"SAVE_ALREADY_EXISTS\"}";
        button.Press();
        l.Settle(3);
        Assert.Equal([SaveTransfer.FailurePopup, SaveTransfer.AlreadyStoredPopup], l.Popups);
        Assert.False(button.GameObject.ActiveSelf);
        // Outcomes of pressed sends are shown but not counted: both counters are as they were
        // before the presses.
        Assert.Equal((0, 2), (l.S.GetInt(SaveTransfer.KeySuccessPopupsShown), l.S.GetInt(SaveTransfer.KeyFailurePopupsShown)));
        Assert.Equal(3, server.Requests.Count);
    }

    [Theory]
    [InlineData("<html><body><h1>502 Bad Gateway</h1></body></html>")]
    [InlineData("")]
    [InlineData("[\"SAVE_SUCCESS\"]")] // JSON, but no "response" member
    public void AReplyThatIsNotTheExpectedJsonCountsAsAFailure(string body)
    {
        // Answers with status 200, so the failure has to be recognised from the body alone.
        using var server = new LoopbackServer(_ => LoopbackServer.Reply.Text(body, 200, "text/html"));
        using var device = new EarlierVersion();
        device.WriteFile();
        using var l = new Launch(server.BaseUrl, device.Root);
        l.Settle();
        Assert.Equal([SaveTransfer.FailurePopup], l.Popups);
        Assert.Equal((0, 1), (l.S.GetInt(SaveTransfer.KeySuccessPopupsShown), l.S.GetInt(SaveTransfer.KeyFailurePopupsShown)));
        // The level import does not depend on the server's answer.
        Assert.Equal(4, l.S.GetInt(SaveTransfer.KeyHighestUnlockedLevel));
    }

    [Fact]
    public void WithoutAHostNothingIsSentAndTheLaunchCountsAsAFailure()
    {
        using var device = new EarlierVersion();
        device.WriteFile();
        using var l = new Launch("", device.Root);
        // Waits for one handled outcome although there is no server: the missing host is logged as
        // a handled attempt.
        l.Settle();
        Assert.Equal([SaveTransfer.FailurePopup], l.Popups);
        Assert.True(l.Log.Has(LogLevel.Warning, "no data-transfer host"));
    }
}
