/*
 * Turns a culture into a language name by two routes: Chinese is decided from the full culture
 * tag, where script and region matter, and other languages go through a fixed table keyed by ISO
 * code.
 */
using System.Globalization;

namespace Skylark.Game.Services;

/// <summary>The device's language as the analytics hits name it: a lower-case English name, "unknown" when it is none of the list.</summary>
public static class DeviceLanguage
{
    /// <summary>
    /// Several codes may share one name: nb, nn and no all give "norwegian".
    /// </summary>
    private static readonly Dictionary<string, string> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "afrikaans", ["ar"] = "arabic", ["eu"] = "basque", ["be"] = "belarusian", ["bg"] = "bulgarian",
        ["ca"] = "catalan", ["cs"] = "czech", ["da"] = "danish", ["nl"] = "dutch", ["en"] = "english",
        ["et"] = "estonian", ["fo"] = "faroese", ["fi"] = "finnish", ["fr"] = "french", ["de"] = "german",
        ["el"] = "greek", ["he"] = "hebrew", ["hu"] = "hungarian", ["is"] = "icelandic", ["id"] = "indonesian",
        ["it"] = "italian", ["ja"] = "japanese", ["ko"] = "korean", ["lv"] = "latvian", ["lt"] = "lithuanian",
        ["nb"] = "norwegian", ["nn"] = "norwegian", ["no"] = "norwegian", ["pl"] = "polish", ["pt"] = "portuguese",
        ["ro"] = "romanian", ["ru"] = "russian", ["sr"] = "serbocroatian", ["hr"] = "serbocroatian", ["bs"] = "serbocroatian",
        ["sk"] = "slovak", ["sl"] = "slovenian", ["es"] = "spanish", ["sv"] = "swedish", ["th"] = "thai",
        ["tr"] = "turkish", ["uk"] = "ukrainian", ["vi"] = "vietnamese",
    };

    /// <summary>
    /// Computed on each read, so a later change of the UI culture shows up.
    /// </summary>
    public static string Current => NameOf(CultureInfo.CurrentUICulture);

    public static string NameOf(CultureInfo culture)
    {
        string tag = culture.Name;
        if (tag.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            // Tags without a script are judged by region: "zh-TW" counts as traditional, "zh-CN"
            // does not.
            bool traditional = tag.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || tag.EndsWith("-TW", StringComparison.OrdinalIgnoreCase) || tag.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || tag.EndsWith("-MO", StringComparison.OrdinalIgnoreCase);
            // Bare "zh" says neither script nor region, so the length test comes first.
            return tag.Length == 2 ? "chinese" : traditional ? "chinesetraditional" : "chinesesimplified";
        }
        // Region is ignored here, so "pt-BR" gives "portuguese"; the invariant culture's "iv"
        // gives "unknown".
        return Names.TryGetValue(culture.TwoLetterISOLanguageName, out var name) ? name : "unknown";
    }
}
