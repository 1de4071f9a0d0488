using System.Collections;
using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Skylark.Engine.Core;
using Skylark.Engine.Net;
using Skylark.Engine.Storage;

namespace Skylark.Game.Shell;

/// <summary>
/// Reads the earlier build's settings file (a shared-preferences XML document in the package's private data
/// folder) without going through the settings store, collects the entries whose keys the caller lists and, on
/// request, writes them into this build's stored settings. The save transfer uses it once per installation.
/// </summary>
public class LegacyPreferencesReader : Behaviour
{
    public static LegacyPreferencesReader? Instance => Singleton<LegacyPreferencesReader>.Instance;

    public const string KeyHasParsedRawPrefs = "HasParsedRawPrefs";
    /// <summary>Build setting: the folder the device's "data/data/…" path starts from (the filesystem root on a device).</summary>
    public const string SettingDataRoot = "LegacyDataRoot";
    /// <summary>Largest document read, in characters; a real file is a few kilobytes.</summary>
    public const long MaxDocumentChars = 2 * 1024 * 1024;

    public string PackageName = "com.Vantor.testpackage";

    public bool HasLoadedPlayerPrefs { get; private set; }
    public Dictionary<string, string> LoadedPlayerPrefStrings { get; private set; } = new(StringComparer.Ordinal);
    public Dictionary<string, int> LoadedPlayerPrefInts { get; private set; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> LoadedPlayerPrefFloats { get; private set; } = new(StringComparer.Ordinal);

    protected override void Awake()
    {
        Singleton<LegacyPreferencesReader>.Claim(this);
        LoadedPlayerPrefStrings = new(StringComparer.Ordinal);
        LoadedPlayerPrefInts = new(StringComparer.Ordinal);
        LoadedPlayerPrefFloats = new(StringComparer.Ordinal);
    }

    protected override void OnDestroy() => Singleton<LegacyPreferencesReader>.Release(this);

    /// <summary>Where the file lies: the data root of the build settings, then "data/data/" + package + "/shared_prefs/" + package + ".v2.playerprefs.xml".</summary>
    public List<string> CandidatePaths()
    {
        string root = Runtime.Current.BuildSettings.Get(SettingDataRoot, "/");
        if (root.Length == 0) root = "/";
        string relative = "data/data/" + PackageName + "/shared_prefs/" + PackageName + ".v2.playerprefs.xml";
        return [Path.GetFullPath(Path.Combine(root, relative))];
    }

    /// <summary>Reads the file, collects the entries named in <paramref name="KeyFilters"/> (every entry when it is empty) and, with <paramref name="SaveLoadedPrefs"/>, stores them.</summary>
    public IEnumerator ParsePlayerPrefs(List<string> KeyFilters, bool SaveLoadedPrefs)
    {
        foreach (string path in CandidatePaths())
        {
            var request = WebRequest.Get("file:///" + path.Replace('\\', '/').TrimStart('/'));
            yield return request;
            if (request.Error.Length != 0 || request.Bytes.Length == 0)
            {
                HasLoadedPlayerPrefs = true;
                yield break;
            }
            XDocument doc;
            try
            {
                doc = ParseDocument(request.Text);
            }
            catch (XmlException e)
            {
                Log.Error($"The earlier version's settings file {path} could not be read: {e.Message}");
                yield break;
            }
            Collect(doc, "string", KeyFilters, LoadedPlayerPrefStrings, e => UnescapeString(e.Value));
            Collect(doc, "int", KeyFilters, LoadedPlayerPrefInts, e => int.TryParse(SecondAttribute(e), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null);
            Collect(doc, "float", KeyFilters, LoadedPlayerPrefFloats, e => float.TryParse(SecondAttribute(e), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : null);
            if (SaveLoadedPrefs)
            {
                foreach (var (k, v) in LoadedPlayerPrefStrings) if (SaveTransfer.AcceptImportedText(k, v)) StoredSettings.SetString(k, v);
                foreach (var (k, v) in LoadedPlayerPrefInts) StoredSettings.SetInt(k, v);
                foreach (var (k, v) in LoadedPlayerPrefFloats) StoredSettings.SetFloat(k, v);
                StoredSettings.SetInt(KeyHasParsedRawPrefs, 1);
                StoredSettings.Save();
            }
            HasLoadedPlayerPrefs = true;
        }
    }

    /// <summary>Parses the document with DTDs refused, no external resolution and a size cap.</summary>
    public static XDocument ParseDocument(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxDocumentChars,
            MaxCharactersFromEntities = 0,
        };
        using var sr = new StringReader(text);
        using var reader = XmlReader.Create(sr, settings);
        return XDocument.Load(reader);
    }

    private static void Collect<T>(XDocument doc, string elementName, List<string> filters, Dictionary<string, T> into, Func<XElement, T?> read)
        where T : struct
    {
        foreach (var e in doc.Descendants(elementName)) Collect(e, filters, into, x => read(x) is T v ? (true, v) : (false, default));
    }

    private static void Collect(XDocument doc, string elementName, List<string> filters, Dictionary<string, string> into, Func<XElement, string> read)
    {
        foreach (var e in doc.Descendants(elementName)) Collect(e, filters, into, x => (true, read(x)));
    }

    private static void Collect<T>(XElement e, List<string> filters, Dictionary<string, T> into, Func<XElement, (bool Ok, T Value)> read)
    {
        var key = e.FirstAttribute?.Value;
        if (key == null)
        {
            Log.Warning($"A \"{e.Name.LocalName}\" entry of the earlier version's settings has no key; skipped it");
            return;
        }
        if (filters.Count > 0 && !IsInList(filters, key)) return;
        var (ok, value) = read(e);
        if (!ok)
        {
            Log.Warning($"The earlier version's \"{e.Name.LocalName}\" setting {key} has no readable value; skipped it");
            return;
        }
        try
        {
            into.Add(key, value);
        }
        catch (ArgumentException ex)
        {
            Log.Info(ex.Message + " - " + key);
        }
    }

    private static string? SecondAttribute(XElement e) => e.Attributes().Skip(1).FirstOrDefault()?.Value;

    public static bool IsInList(List<string> List, string SearchString)
    {
        foreach (string s in List) if (string.Equals(s, SearchString, StringComparison.Ordinal)) return true;
        return false;
    }

    public static string UnescapeString(string StrIn) => UrlEscape.Unescape(StrIn);
}
