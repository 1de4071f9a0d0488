using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Skylark.Engine.Core;
using Skylark.Engine.Net;
using Skylark.Engine.Rendering;
using Skylark.Engine.Storage;
using Skylark.Game.Shell;

namespace Skylark.Game.Services;

/// <summary>
/// The maker's cross-promotion banners. A document on the maker's server lists slots for the maker's other
/// games, each with a store link and a banner image. From it two sets are built: the main set, one banner per
/// screen, each screen rotating through its slots from one fetch to the next, and the back-screen set of up to
/// three banners in random order for the quit dialog. Slots of this game itself and of games already on the
/// device are left out. Images are downloaded once and kept as files in the data folder; files not used for
/// thirty days are removed. Errors, clicks and installed sibling games are reported as analytics hits.
/// </summary>
public partial class CrossPromotionManager : Behaviour
{
    /// <summary>Build setting: the cross-promotion server's scheme and host (empty: nothing is fetched).</summary>
    public const string SettingHost = "CrossPromotionHost";
    public const string DocumentPath = "/ad/6.json";
    public const string ServerErrorText = "There was an error with the system! Please try again later.";
    public const string RerunText = "(This is a re-run to include apps already installed)";
    public const string KeyTotalGamesLogged = "XBNTotalGamesLogged";
    public const string DefaultBundleId = "com.Vantor.GameNameHere";
    /// <summary>Cache files not loaded or rewritten for this long are removed: 30 days.</summary>
    public const long CacheLifetimeTicks = 25_920_000_000_000;
    /// <summary>The largest banner image kept: its file size and its side in pixels.</summary>
    public const int MaxImageBytes = 2 * 1024 * 1024;
    public const int MaxImageSide = 2048;
    /// <summary>Most slots read from a document (a real one has a few dozen; the rest are left unread).</summary>
    public const int MaxSlots = 256;
    /// <summary>Longest base name and extension a cache file takes from an image address.</summary>
    public const int MaxCacheBaseLength = 64;
    public const int MaxCacheExtensionLength = 8;

    public static CrossPromotionManager? Instance => Singleton<CrossPromotionManager>.Instance;

    /// <summary>The installed package list, as the device gives it (names joined by commas, one trailing character).</summary>
    public static Func<string> PackageList { get; set; } = () => DeviceInfo.GetPackageList("");

    static CrossPromotionManager() => Runtime.RegisterStaticReset(() => PackageList = () => DeviceInfo.GetPackageList(""));

    public static string RotationKey(int screen) => "XBN_ADSlot_" + (screen - 1).ToString(CultureInfo.InvariantCulture);

    public string BundleId = DefaultBundleId;
    public string AppVersion = "1.00";
    public int XbnVersion = 7;
    public CrossPromotionAnalytics? Analytics { get; set; }
    public readonly Dictionary<string, long> CachedUrls = new(StringComparer.Ordinal);
    public readonly Dictionary<string, Texture2D> CachedTextures = new(StringComparer.Ordinal);
    public bool MainReady { get; set; }
    /// <summary>Screens whose images are loaded; empty means all.</summary>
    public List<int> IncludedScreenIds = [];
    public string AdUrl = "";
    public string AdUrlBackscreen = "";
    public readonly List<string> MainBannerUrls = [];
    public readonly List<string> MainBannerImageUrls = [];
    public readonly List<Texture2D> MainBannerTextures = [];
    public bool BackscreenReady { get; set; }
    public int BackscreenAdLimit = 3;
    public readonly List<string> BackscreenBannerUrls = [];
    public readonly List<string> BackscreenBannerImageUrls = [];
    public readonly List<Texture2D> BackscreenBannerTextures = [];
    public readonly List<string> InstalledApps = [];
    public float MainLastUpdated { get; set; }
    public float BackscreenLastUpdated { get; set; }
    public bool UseCaching = true;
    public bool DebugLogging;
    public bool LogAllOtherAppsInstalled;
    public bool CacheCleanedThisSession { get; private set; }
    /// <summary>The documents as fetched (the main one's slots reversed), kept for the rest of the run.</summary>
    public List<PromotionSlot>? MainSlots { get; private set; }
    public List<PromotionSlot>? BackscreenSlots { get; private set; }

    private bool _owner;

    protected override void Awake()
    {
        if (!Singleton<CrossPromotionManager>.TryClaim(this))
        {
            DebugLog("Another XBN Manager tried to create an instance but one already exists!");
            Destroy(this);
            return;
        }
        _owner = true;
        string host = Runtime.Current.BuildSettings.Get(SettingHost).Trim().TrimEnd('/');
        if (AdUrl.Length == 0 && host.Length > 0) AdUrl = host + DocumentPath;
        if (AdUrlBackscreen.Length == 0) AdUrlBackscreen = AdUrl;
        Analytics = new CrossPromotionAnalytics(this);
        if (GameObject.Transform.Parent == null) Runtime.Current.DontDestroyOnLoad(GameObject);
        if (BundleId == DefaultBundleId) Analytics.LogError("XBN bundle identifier not set in an APK build!", false);
        DebugLog("Vantor XBN [Version: " + XbnVersion.ToString(CultureInfo.InvariantCulture) + "]", true);
    }

    protected override void OnDestroy()
    {
        if (_owner) Singleton<CrossPromotionManager>.Release(this);
    }

    protected override void Start()
    {
        UpdateInstalledPackages();
        StartCoroutine(FetchMainBanners(null));
        StartCoroutine(FetchBackscreenBanners(false));
        if (InstalledApps.Count > 0 && LogAllOtherAppsInstalled)
        {
            foreach (string package in InstalledApps) Analytics?.LogEvent("Other Vantor games installed", BundleId, package, 0);
            if (!StoredSettings.HasKey(KeyTotalGamesLogged))
            {
                Analytics?.LogEvent("Total Vantor games installed", InstalledApps.Count.ToString(CultureInfo.InvariantCulture), "", 0);
                StoredSettings.SetInt(KeyTotalGamesLogged, 1);
            }
        }
    }

    public void DebugLog(string message, bool forceShow = false)
    {
        if (DebugLogging || forceShow) Log.Info("XBNLOG " + message, this);
    }

    /// <summary>Fires a GET and forgets it (analytics hits); with no address nothing is sent.</summary>
    public void SendAndForget(string? url)
    {
        if (string.IsNullOrEmpty(url) || IsDestroyed) return;
        StartCoroutine(AnalyticsHitSender.Process(WebRequest.Get(url)));
    }

    // ---------- installed packages ----------

    public void UpdateInstalledPackages()
    {
        DebugLog("Updating Installed packages!");
        InstalledApps.Clear();
        string list = PackageList() ?? "";
        string? problem = null;
        if (list.Length == 0) problem = "Installed package list was null or empty!";
        else
        {
            string trimmed = list.Trim();
            if (trimmed.Length > 0) trimmed = trimmed.Substring(0, trimmed.Length - 1);
            var pieces = trimmed.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (pieces.Length == 0) problem = "Installed package array length was 0";
            else InstalledApps.AddRange(pieces);
        }
        if (problem == null) return;
        DebugLog(problem);
        Analytics?.LogError(problem, false);
    }

    private bool IsOwn(in PromotionSlot s) => BundleId.Length > 0 && s.AdUrl.Contains(BundleId, StringComparison.Ordinal);

    private bool IsInstalled(in PromotionSlot s)
    {
        foreach (string app in InstalledApps)
            if (app.Length > 0 && s.AdUrl.Contains(app, StringComparison.Ordinal)) return true;
        return false;
    }

    // ---------- the documents ----------

    /// <summary>
    /// Fetches and reads a document: its usable slots, or null after the failure has been reported. Entries that
    /// are not slots, and (for the main set) slots whose screens do not come as 1, 2, 3 … each in one run, are
    /// left out with a log line.
    /// </summary>
    private IEnumerator FetchDocument(string url, bool main, Action<List<PromotionSlot>?> done)
    {
        string errorEvent = main ? "XBN JSON Download error (Main)" : "XBN JSON Download error (Backscreen)";
        var request = WebRequest.Get(url);
        yield return request;
        if (request.Error.Length > 0)
        {
            Analytics?.LogEvent(errorEvent, request.Error, "", 0);
            done(null);
            yield break;
        }
        string body = request.Text;
        if (body.Contains(ServerErrorText, StringComparison.Ordinal))
        {
            Analytics?.LogEvent("XBN JSON Download error (Main)", "XBN system error", "", 0);
            done(null);
            yield break;
        }
        if (body.Length == 0)
        {
            Analytics?.LogEvent(errorEvent, "XBN JSON Empty! Could not retrieve JSON data..", "", 0);
            done(null);
            yield break;
        }
        var slots = ReadSlots(body, main, out string? problem, this);
        if (slots == null) Log.Warning("The cross-promotion document from " + url + " is not one the banners can read: " + problem, this);
        done(slots);
    }

    /// <summary>The document's usable slots in the order the set reads them, or null when the body is not a readable document.</summary>
    internal static List<PromotionSlot>? ReadSlots(string body, bool main, out string? problem, Component? context = null)
    {
        problem = null;
        List<JsonNode?> entries;
        try
        {
            var root = JsonNode.Parse(body);
            var array = root is JsonObject o && o["slots"] is JsonArray a ? a : new JsonArray();
            entries = array.Take(MaxSlots).ToList();
            if (array.Count > MaxSlots)
                Log.Warning($"The cross-promotion document lists {array.Count} slots; only the first {MaxSlots} are read", context);
            foreach (var e in entries) _ = (e as JsonObject)?.Count; // reads each slot now, so a malformed one fails here
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            problem = e.Message;
            return null;
        }
        if (main) entries.Reverse();
        var slots = new List<PromotionSlot>();
        int screen = 0;
        foreach (var entry in entries)
        {
            if (PromotionSlot.Read(entry, out string? why) is not { } slot)
            {
                Log.Warning("Skipped a cross-promotion slot: " + why, context);
                continue;
            }
            if (main && slot.Screen != screen && slot.Screen != screen + 1)
            {
                Log.Warning($"Skipped a cross-promotion slot of screen {slot.Screen}: the screens must come as 1, 2, 3 … each in one run (it follows screen {screen})", context);
                continue;
            }
            if (main) screen = slot.Screen;
            slots.Add(slot);
        }
        return slots;
    }

    // ---------- the main set ----------

    /// <summary>
    /// Builds the main set. <paramref name="showInstalled"/> holds, per screen, whether that screen shows
    /// installed games too: a re-run passes it after a screen came out empty, and a re-run never runs again.
    /// </summary>
    public IEnumerator FetchMainBanners(List<bool>? showInstalled)
    {
        showInstalled ??= [];
        bool rerun = showInstalled.Count > 0;
        DebugLog("Fetching main banners.." + (rerun ? RerunText : ""));
        if (MainSlots == null)
        {
            List<PromotionSlot>? fetched = null;
            yield return FetchDocument(AdUrl, true, s => fetched = s);
            if (fetched == null) yield break;
            MainSlots ??= fetched;
        }
        var slots = MainSlots;
        if (slots.Count == 0)
        {
            Analytics?.LogEvent("XBN error (Main)", "Slot empty!", "", 0);
            yield break;
        }

        bool Eligible(in PromotionSlot s) =>
            !IsOwn(s) && (s.Screen - 1 < showInstalled.Count && showInstalled[s.Screen - 1] || !IsInstalled(s));

        var groups = new List<PromotionSlotGroup>();
        foreach (var s in slots)
        {
            if (s.Screen > groups.Count) groups.Add(new PromotionSlotGroup { ScreenId = s.Screen });
            if (Eligible(s)) groups[s.Screen - 1].SlotIds.Add(s.SlotChar);
        }

        if (!rerun)
        {
            var flags = new List<bool>(groups.Count);
            foreach (var g in groups)
            {
                bool empty = g.SlotIds.Count == 0;
                flags.Add(empty);
                if (!empty) continue;
                string screen = g.ScreenId.ToString(CultureInfo.InvariantCulture);
                DebugLog("All games in slot installed (Main) Screen ID: " + screen);
                Analytics?.LogEvent("All games in slot installed (Main)", AdUrl, "Screen ID " + screen, 0);
            }
            if (flags.Contains(true))
            {
                StartCoroutine(FetchMainBanners(flags));
                yield break;
            }
        }

        // Selection: each screen's rotation moves on by one, and the slot at the new position is shown.
        var random = Runtime.Current.Random;
        int d = 0, current = 0;
        int rotation = 0;
        var links = new string?[groups.Count];
        var images = new string?[groups.Count];
        foreach (var s in slots)
        {
            if (!Eligible(s)) continue;
            if (s.Screen == current) d++;
            else
            {
                random.ReseedFromClock();
                string key = RotationKey(s.Screen);
                int value = StoredSettings.HasKey(key) ? StoredSettings.GetInt(key) : random.Range(0, s.MemberCount);
                // A stored value outside the screen's slots (a damaged settings file) starts the screen over.
                value = value >= 0 && value < groups[s.Screen - 1].SlotIds.Count - 1 ? value + 1 : 0;
                StoredSettings.SetInt(key, value);
                rotation = value;
                d = 0;
                current = s.Screen;
            }
            if (d == rotation && links[s.Screen - 1] == null)
            {
                links[s.Screen - 1] = s.AdUrl;
                images[s.Screen - 1] = s.ImageUrl;
            }
        }
        for (int i = 0; i < groups.Count; i++)
        {
            if (links[i] == null) DebugLog("Screen " + groups[i].ScreenId.ToString(CultureInfo.InvariantCulture) + " has no slot to show");
            MainBannerUrls.Add(links[i] ?? "");
            MainBannerImageUrls.Add(images[i] ?? "");
        }

        for (int i = 0; i < MainBannerUrls.Count; i++)
        {
            MainBannerTextures.Add(BlankTexture());
            if (IncludedScreenIds.Count > 0 && !IncludedScreenIds.Contains(i + 1)) continue;
            if (MainBannerImageUrls[i].Length == 0) continue;
            var result = new Texture2D?[1];
            yield return LoadImage(MainBannerImageUrls[i], false, result, false);
            if (result[0] != null) MainBannerTextures[i] = result[0]!;
        }

        yield return WaitForEndOfFrame.Instance;
        DebugLog("Main XBN marked as ready!");
        MainReady = true;
        MainLastUpdated = Time.SinceStart;
        SetCompleted();
    }

    // ---------- the back-screen set ----------

    public IEnumerator FetchBackscreenBanners(bool skipInstalledCheck)
    {
        DebugLog("Fetching backscreen banners.." + (skipInstalledCheck ? RerunText : ""));
        if (BackscreenSlots == null)
        {
            List<PromotionSlot>? fetched = null;
            yield return FetchDocument(AdUrlBackscreen, false, s => fetched = s);
            if (fetched == null) yield break;
            BackscreenSlots ??= fetched;
        }
        var slots = BackscreenSlots;
        if (slots.Count == 0)
        {
            Analytics?.LogEvent("XBN error (Main)", "Slot empty!", "", 0);
            yield break;
        }
        // One app is shown once: its id (or, for a link without one, the link itself) is looked up, not compared
        // with every link collected before it.
        var apps = new HashSet<string>(StringComparer.Ordinal);
        foreach (var s in slots)
        {
            if (s.Screen != 1 || IsOwn(s)) continue;
            if (!skipInstalledCheck && IsInstalled(s)) continue;
            string app = AppKey(s.AdUrl);
            if (!apps.Add(app.Length > 0 ? "=" + app : s.AdUrl)) continue;
            BackscreenBannerUrls.Add(s.AdUrl);
            BackscreenBannerImageUrls.Add(s.ImageUrl);
        }
        if (!skipInstalledCheck && BackscreenBannerUrls.Count < BackscreenAdLimit)
        {
            string message = "Less than " + BackscreenAdLimit.ToString(CultureInfo.InvariantCulture) + " games in slot installed (Backscreen)";
            DebugLog(message);
            Analytics?.LogEvent(message, AdUrl, "", 0);
            BackscreenBannerUrls.Clear();
            BackscreenBannerImageUrls.Clear();
            StartCoroutine(FetchBackscreenBanners(true));
            yield break;
        }

        var random = Runtime.Current.Random;
        int count = BackscreenBannerUrls.Count;
        for (int i = 0; i < count; i++)
        {
            int j = random.Range(i, count);
            (BackscreenBannerUrls[i], BackscreenBannerUrls[j]) = (BackscreenBannerUrls[j], BackscreenBannerUrls[i]);
            (BackscreenBannerImageUrls[i], BackscreenBannerImageUrls[j]) = (BackscreenBannerImageUrls[j], BackscreenBannerImageUrls[i]);
        }

        if (count < BackscreenAdLimit)
        {
            DebugLog("Not enough back-screen banners: the back screen shows none");
            yield break;
        }
        for (int i = 0; i < BackscreenAdLimit; i++)
        {
            var result = new Texture2D?[1];
            yield return LoadImage(BackscreenBannerImageUrls[i], true, result, false);
            BackscreenBannerTextures.Add(result[0] ?? BlankTexture());
        }

        yield return WaitForEndOfFrame.Instance;
        DebugLog("Backscreen XBN marked as ready!");
        BackscreenReady = true;
        BackscreenLastUpdated = Time.SinceStart;
        SetCompleted();
    }

    /// <summary>
    /// The app a link names: its text after the first "=", up to the next "=" or "&amp;" (the package id of a store
    /// link, without the parameters after it); empty when it has none.
    /// </summary>
    public static string AppKey(string link)
    {
        int eq = link.IndexOf('=');
        if (eq < 0) return "";
        int end = link.AsSpan(eq + 1).IndexOfAny('=', '&');
        return end < 0 ? link.Substring(eq + 1) : link.Substring(eq + 1, end);
    }

    // ---------- the sets as the banners read them ----------

    public Texture2D? GetAdTexture(int bannerIndex, bool isBackscreen)
    {
        if (DebugLogging) DebugLog("GetAdTexture requested! bannerIndex:" + bannerIndex.ToString(CultureInfo.InvariantCulture) + ", isBackscreen:" + (isBackscreen ? "True" : "False"));
        var list = isBackscreen ? BackscreenBannerTextures : MainBannerTextures;
        return bannerIndex >= 1 && bannerIndex <= list.Count ? list[bannerIndex - 1] : null;
    }

    public string? GetAdUrl(int bannerIndex, bool isBackscreen)
    {
        if (DebugLogging) DebugLog("GetAdURL requested! bannerIndex:" + bannerIndex.ToString(CultureInfo.InvariantCulture) + ", isBackscreen:" + (isBackscreen ? "True" : "False"));
        var list = isBackscreen ? BackscreenBannerUrls : MainBannerUrls;
        string? url = bannerIndex >= 1 && bannerIndex <= list.Count ? list[bannerIndex - 1] : null;
        if (DebugLogging) DebugLog("GetAdURL return URL: " + url);
        return url;
    }

    public void ResetMainBanners()
    {
        if (!MainReady) return;
        DebugLog("Resetting main banners");
        MainReady = false;
        MainBannerUrls.Clear();
        MainBannerImageUrls.Clear();
        MainBannerTextures.Clear();
        StartCoroutine(FetchMainBanners(null));
    }

    public void ResetBackscreenBanners()
    {
        if (!BackscreenReady) return;
        DebugLog("Resetting backscreen banners");
        BackscreenReady = false;
        BackscreenBannerUrls.Clear();
        BackscreenBannerImageUrls.Clear();
        BackscreenBannerTextures.Clear();
        StartCoroutine(FetchBackscreenBanners(false));
    }

    private static Texture2D BlankTexture() => new(10, 10, "blank banner");

    // ---------- images and their cache files ----------

    /// <summary>
    /// The cache file's name for an image address: its file name, "_", the timestamp, its extension. A file name
    /// that had to be cleaned (characters dropped, shortened, its extension changed) also carries "." and a short
    /// hash of the original name, so two different images never share one file: "b.1.png" and "b1.png", or
    /// "a b.png" and "ab.png". A name kept as it was has no dot, so it cannot meet a cleaned one either.
    /// </summary>
    public static string CacheFileName(string imageUrl)
    {
        SplitImageUrl(imageUrl, out string address, out long timestamp);
        string last = address;
        int cut = last.LastIndexOfAny(['/', '\\']);
        if (cut >= 0) last = last.Substring(cut + 1);
        int dot = last.LastIndexOf('.');
        string originalName = dot >= 0 ? last.Substring(0, dot) : last;
        string originalExt = dot >= 0 ? last.Substring(dot + 1) : "";
        string name = SafePart(originalName, MaxCacheBaseLength);
        string ext = SafePart(originalExt, MaxCacheExtensionLength).ToLowerInvariant();
        if (name.Length == 0) name = "banner";
        if (!ImageExtensions.Contains(ext)) ext = "png";
        if (name != originalName || ext != originalExt) name += "." + ShortHash(last);
        return name + "_" + timestamp.ToString(CultureInfo.InvariantCulture) + "." + ext;
    }

    /// <summary>Eight lower-case hex digits of the text's SHA-256.</summary>
    private static string ShortHash(string text) =>
        Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)), 0, 4);

    private static readonly HashSet<string> ImageExtensions = ["png", "jpg", "jpeg", "gif", "bmp", "tga", "qoi"];

    /// <summary>Letters, digits, "-" and "_" only (dots and separators dropped), capped in length.</summary>
    private static string SafePart(string text, int max)
    {
        var chars = text.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_').Take(max).ToArray();
        return new string(chars);
    }

    /// <summary>The address without its query, and the query read as the image's timestamp (0 when absent or not a number).</summary>
    public static void SplitImageUrl(string imageUrl, out string address, out long timestamp)
    {
        int q = imageUrl.IndexOf('?');
        address = q >= 0 ? imageUrl.Substring(0, q) : imageUrl;
        timestamp = 0;
        if (q >= 0)
        {
            string rest = imageUrl.Substring(q + 1);
            int q2 = rest.IndexOf('?');
            if (q2 >= 0) rest = rest.Substring(0, q2);
            if (!long.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out timestamp)) timestamp = 0;
        }
    }

    public bool NeedToDownload(string url, long timestamp)
    {
        if (!CachedUrls.ContainsKey(url))
        {
            DebugLog("We need to download " + url + " because we haven't cached it yet!");
            return true;
        }
        if (CachedUrls.ContainsValue(timestamp))
        {
            DebugLog("Don't need to re-download " + url + " because we have it stored in a list and the timestamp is up to date!");
            return false;
        }
        DebugLog("We need to re-download " + url + " because it's out of date!");
        return true;
    }

    /// <summary>Loads one banner image into <paramref name="result"/>[0]: from this run's memory, its cache file, or the server.</summary>
    private IEnumerator LoadImage(string imageUrl, bool backscreen, Texture2D?[] result, bool retried)
    {
        string set = backscreen ? "(Backscreen)" : "(Main)";
        SplitImageUrl(imageUrl, out string address, out long timestamp);
        if (!NeedToDownload(address, timestamp) && CachedTextures.TryGetValue(address, out var known))
        {
            result[0] = known;
            yield break;
        }
        DebugLog((backscreen ? "Re-downloading (backscreen) " : "Re-downloading (main) ") + address);
        string? folder = Runtime.Current.DataFolder;
        string name = CacheFileName(imageUrl);
        string? path = string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, name);
        DebugLog("Filename: " + Path.GetFileNameWithoutExtension(name));
        DebugLog("Filetype: " + Path.GetExtension(name));
        DebugLog("FullFilename: " + name);
        DebugLog("LocalName: " + path);

        bool download = !(path != null && UseCaching && File.Exists(path));
        if (download && !IsWebAddress(imageUrl))
        {
            // The document comes from the network: it may name web images only, never a file of this machine.
            Log.Warning("Not loading the banner image \"" + imageUrl + "\": only http and https images are loaded", this);
            Analytics?.LogEvent("XBN Image Download error " + set, "not a web address", "Downloaded", 0);
            yield break;
        }
        WebRequest request;
        if (!download)
        {
            DebugLog(backscreen ? "A local file was found and caching is enabled!" : "A local file was found and caching is enabled! (Main)");
            request = WebRequest.GetTexture("file:///" + path!.TrimStart('/'), MaxImageSide);
        }
        else
        {
            DebugLog((backscreen ? "Re-downloading banner from URL: " : "Re-downloading (main) banner from URL: ") + imageUrl);
            request = WebRequest.GetTexture(imageUrl, MaxImageSide);
        }
        yield return request;

        string error = request.Error;
        byte[] bytes = request.Bytes;
        Texture2D? texture = request.Texture;
        if (error.Length == 0) error = SizeProblem(bytes, texture);
        if (error.Length > 0) texture = null;
        if (error.Length > 0)
        {
            DebugLog("XBN Image " + set + " Error: " + error);
            Analytics?.LogEvent("XBN Image Download error " + set, error, download ? "Downloaded" : "Local", 0);
        }

        if (error.Length == 0 || download)
        {
            if (download)
            {
                DebugLog("XBN Image " + set + " WritingAllBytes!");
                if (path != null && bytes.Length <= MaxImageBytes) WriteCacheFile(path, bytes, set);
            }
            else
            {
                DebugLog("XBN Image " + set + " SettingLastWriteTime!");
                try { File.SetLastWriteTimeUtc(path!, DateTime.UtcNow); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    DebugLog("XBN Image " + set + " File IO Exception with set last write time: " + e.Message);
                }
            }
            texture ??= BlankTexture();
            CachedTextures[address] = texture;
            CachedUrls[address] = timestamp;
            result[0] = texture;
            yield break;
        }

        // A cache file that does not load is corrupt: it goes, and the image is downloaded again.
        DebugLog("XBN Image " + set + " is corrupt and will be deleted!");
        try { File.Delete(path!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Could not delete " + path + ": " + e.Message, this); }
        if (!retried) yield return LoadImage(imageUrl, backscreen, result, true);
    }

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>Empty when a decoded banner is of a size the game keeps; otherwise why not.</summary>
    private static string SizeProblem(byte[] bytes, Texture2D? texture)
    {
        if (bytes.Length > MaxImageBytes) return $"the image is larger than {MaxImageBytes} bytes";
        if (texture != null && (texture.Width > MaxImageSide || texture.Height > MaxImageSide))
            return $"the image is larger than {MaxImageSide}×{MaxImageSide} pixels";
        return "";
    }

    private void WriteCacheFile(string path, byte[] bytes, string set)
    {
        try
        {
            // Never through a link or onto something that is not a plain file.
            var info = new FileInfo(path);
            if (Directory.Exists(path) || info.LinkTarget != null || (info.Exists && (info.Attributes & FileAttributes.Device) != 0))
            {
                Log.Warning(path + " is not a plain file; the banner is not cached", this);
                return;
            }
            File.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("XBN Image " + set + " could not be cached: " + e.Message, this);
        }
    }

    // ---------- completion and clean-up ----------

    /// <summary>Exactly the names <see cref="CacheFileName"/> makes: cleaned base, perhaps its hash, "_", timestamp, a lower-case image extension.</summary>
    [GeneratedRegex(@"\A[A-Za-z0-9_-]{1,64}(\.[0-9a-f]{8})?_[0-9]{1,19}\.(png|jpg|jpeg|gif|bmp|tga|qoi)\z", RegexOptions.CultureInvariant)]
    private static partial Regex CacheFilePattern();

    /// <summary>Whether a file of the data folder is one the banner cache wrote (only those are ever cleaned away).</summary>
    public static bool IsCacheFileName(string fileName) => CacheFilePattern().IsMatch(fileName);

    private void SetCompleted()
    {
        DebugLog("A set of XBN ads has completed loading!");
        if (!MainReady || !BackscreenReady || CacheCleanedThisSession) return;
        CleanCache();
    }

    /// <summary>Removes the cache files of the data folder that have not been loaded or rewritten for 30 days.</summary>
    public void CleanCache()
    {
        DebugLog("Cleaning old cache data!");
        CacheCleanedThisSession = true;
        string? folder = Runtime.Current.DataFolder;
        if (string.IsNullOrEmpty(folder))
        {
            const string message = "Application data path was null or empty!";
            DebugLog(message);
            Analytics?.LogError(message, false);
            return;
        }
        string[] files;
        try { files = Directory.GetFiles(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not list " + folder + ": " + e.Message, this);
            return;
        }
        if (files.Length == 0)
        {
            DebugLog("No files found in data directory! (Probably a clean install)");
            return;
        }
        long now = DateTime.UtcNow.Ticks;
        foreach (string file in files)
        {
            if (!IsCacheFileName(Path.GetFileName(file))) continue;
            try
            {
                if (now - File.GetLastWriteTimeUtc(file).Ticks >= CacheLifetimeTicks) File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Could not remove the old banner " + file + ": " + e.Message, this);
            }
        }
    }
}
