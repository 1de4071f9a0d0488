using Skylark.Engine.Platform;

namespace Skylark.Game.Services;

/// <summary>
/// The device's language as the analytics hits name it: a lower-case English name, "unknown" when it is none of
/// the list. The game runs without the culture data (invariant globalization, for a quicker start), so the
/// language comes from the system's own setting (<see cref="SystemLanguage"/>).
/// </summary>
public static class DeviceLanguage
{
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "afrikaans", ["ar"] = "arabic", ["eu"] = "basque", ["be"] = "belarusian", ["bg"] = "bulgarian",
        ["ca"] = "catalan", ["cs"] = "czech", ["da"] = "danish", ["nl"] = "dutch", ["en"] = "english",
        ["et"] = "estonian", ["fo"] = "faroese", ["fi"] = "finnish", ["fr"] = "french", ["de"] = "german",
        ["el"] = "greek", ["he"] = "hebrew", ["iw"] = "hebrew", ["hu"] = "hungarian", ["is"] = "icelandic",
        ["id"] = "indonesian", ["in"] = "indonesian", ["it"] = "italian", ["ja"] = "japanese", ["ko"] = "korean",
        ["lv"] = "latvian", ["lt"] = "lithuanian", ["nb"] = "norwegian", ["nn"] = "norwegian", ["no"] = "norwegian",
        ["pl"] = "polish", ["pt"] = "portuguese", ["ro"] = "romanian", ["ru"] = "russian", ["sr"] = "serbocroatian",
        ["hr"] = "serbocroatian", ["bs"] = "serbocroatian", ["sh"] = "serbocroatian", ["sk"] = "slovak",
        ["sl"] = "slovenian", ["es"] = "spanish", ["sv"] = "swedish", ["th"] = "thai", ["tr"] = "turkish",
        ["uk"] = "ukrainian", ["vi"] = "vietnamese",
    };

    private static string? _current;

    /// <summary>This device's language name, found once per run.</summary>
    public static string Current => _current ??= NameOfTag(SystemLanguage.Tag(Environment.GetEnvironmentVariable));

    /// <summary>
    /// The name for a language tag in either form: POSIX "language_TERRITORY.codeset@modifier" or BCP 47
    /// "language-Script-REGION". "C", "POSIX" and anything unlisted are "unknown".
    /// </summary>
    public static string NameOfTag(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag)) return "unknown";
        string t = tag.Trim();
        int cut = t.IndexOfAny(['.', '@']);
        string modifier = t.IndexOf('@') is int at and >= 0 ? t.Substring(at + 1) : "";
        if (cut >= 0) t = t.Substring(0, cut);
        var parts = t.Split('_', '-');
        string language = parts[0];
        if (language.Equals("zh", StringComparison.OrdinalIgnoreCase))
        {
            if (parts.Length == 1 && modifier.Length == 0) return "chinese";
            bool traditional = parts.Skip(1).Append(modifier).Any(p =>
                p.Equals("Hant", StringComparison.OrdinalIgnoreCase) || p.Equals("TW", StringComparison.OrdinalIgnoreCase)
                || p.Equals("HK", StringComparison.OrdinalIgnoreCase) || p.Equals("MO", StringComparison.OrdinalIgnoreCase));
            return traditional ? "chinesetraditional" : "chinesesimplified";
        }
        return language.Length is 2 or 3 && Names.TryGetValue(language, out var name) ? name : "unknown";
    }
}
