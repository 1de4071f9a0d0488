using System.Collections;
using System.Globalization;
using System.Text;
using System.Xml;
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
    /// <summary>Deepest nesting of elements read; a real file nests two (the map and its entries).</summary>
    public const int MaxDepth = 32;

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
            List<PreferenceElement> elements;
            try
            {
                elements = ReadElements(request.Text);
            }
            catch (XmlException e)
            {
                Log.Error($"The earlier version's settings file {path} could not be read: {e.Message}");
                yield break;
            }
            Collect(elements, "string", KeyFilters, LoadedPlayerPrefStrings, e => (true, UnescapeString(e.Text.ToString())));
            Collect(elements, "int", KeyFilters, LoadedPlayerPrefInts, e => int.TryParse(e.SecondAttribute, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? (true, v) : (false, 0));
            Collect(elements, "float", KeyFilters, LoadedPlayerPrefFloats, e => float.TryParse(e.SecondAttribute, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? (true, v) : (false, 0f));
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

    /// <summary>A "string", "int" or "float" element of the document: its first attribute (the key), its second (an int's or float's value) and its text.</summary>
    public sealed class PreferenceElement(string kind, string? key, string? secondAttribute)
    {
        public string Kind { get; } = kind;
        public string? Key { get; } = key;
        public string? SecondAttribute { get; } = secondAttribute;
        public StringBuilder Text { get; } = new();
    }

    /// <summary>
    /// Reads the document as a stream, never as a whole tree: every "string", "int" and "float" element, wherever
    /// it stands, in document order, with a string's text content. DTDs are refused, nothing external is resolved,
    /// the document is capped in size and its elements may nest at most <see cref="MaxDepth"/> deep (a real file
    /// nests two); a string entry inside another is refused too. Any of these, or broken XML, throws an
    /// <see cref="XmlException"/> before anything is collected.
    /// </summary>
    public static List<PreferenceElement> ReadElements(string text)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxDocumentChars,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        var found = new List<PreferenceElement>();
        PreferenceElement? openString = null;
        int openDepth = -1;
        using var sr = new StringReader(text);
        using var reader = XmlReader.Create(sr, settings);
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    if (reader.Depth >= MaxDepth) throw new XmlException($"its elements nest deeper than {MaxDepth}");
                    if (reader.NamespaceURI.Length != 0 || reader.LocalName is not ("string" or "int" or "float")) break;
                    string kind = reader.LocalName;
                    bool empty = reader.IsEmptyElement;
                    string? key = null, second = null;
                    if (reader.MoveToFirstAttribute())
                    {
                        key = reader.Value;
                        if (reader.MoveToNextAttribute()) second = reader.Value;
                        reader.MoveToElement();
                    }
                    var element = new PreferenceElement(kind, key, second);
                    found.Add(element);
                    if (kind != "string" || empty) break;
                    if (openString != null) throw new XmlException("a \"string\" entry stands inside another");
                    openString = element;
                    openDepth = reader.Depth;
                    break;
                case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace:
                    openString?.Text.Append(reader.Value);
                    break;
                case XmlNodeType.EndElement:
                    if (openString != null && reader.Depth == openDepth) openString = null;
                    break;
            }
        }
        return found;
    }

    private static void Collect<T>(List<PreferenceElement> elements, string kind, List<string> filters, Dictionary<string, T> into, Func<PreferenceElement, (bool Ok, T Value)> read)
    {
        foreach (var e in elements)
        {
            if (e.Kind != kind) continue;
            if (e.Key == null)
            {
                Log.Warning($"A \"{kind}\" entry of the earlier version's settings has no key; skipped it");
                continue;
            }
            if (filters.Count > 0 && !IsInList(filters, e.Key)) continue;
            var (ok, value) = read(e);
            if (!ok)
            {
                Log.Warning($"The earlier version's \"{kind}\" setting {e.Key} has no readable value; skipped it");
                continue;
            }
            if (!into.TryAdd(e.Key, value)) Log.Info("An item with the same key has already been added. - " + e.Key);
        }
    }

    public static bool IsInList(List<string> List, string SearchString)
    {
        foreach (string s in List) if (string.Equals(s, SearchString, StringComparison.Ordinal)) return true;
        return false;
    }

    public static string UnescapeString(string StrIn) => UrlEscape.Unescape(StrIn);
}
