using System.Diagnostics;
using Skylark.Engine.Core;

namespace Skylark.Game.Shell;

/// <summary>
/// The store links of this game and of the maker's developer page, and the one way the game opens a link: only
/// http, https and store ("market://details?id=…", perhaps with further parameters) links, a store link going to the store's web page for the
/// package, handed as a single argument to the system's opener (never through a shell).
/// </summary>
public static class StoreLinks
{
    public const string BundleId = "com.Vantor.Skylark";
    /// <summary>Build setting: the store's web address (scheme and host).</summary>
    public const string SettingStoreWebAddress = "StoreWebAddress";
    public const string MarketPrefix = "market://details?id=";

    static StoreLinks() => Runtime.RegisterStaticReset(() => Opener = StartSystemOpener);

    /// <summary>What opens a checked web address; the system's browser unless a test puts something else here.</summary>
    public static Action<string> Opener { get; set; } = StartSystemOpener;

    public static string StoreWebAddress => Runtime.Current.BuildSettings.Get(SettingStoreWebAddress).TrimEnd('/');

    /// <summary>The maker's developer page on the store's web site.</summary>
    public static string MoreGamesUrl => StoreWebAddress + "/store/apps/developer?id=Vantor+Games";

    public static string GetRateUrl() => MarketPrefix + BundleId;

    public static void RateMe() => OpenLink(GetRateUrl());

    /// <summary>The web address a link opens, or null when it is not one the game opens.</summary>
    public static string? WebAddressFor(string? link)
    {
        if (string.IsNullOrWhiteSpace(link)) return null;
        if (link.StartsWith(MarketPrefix, StringComparison.Ordinal))
        {
            // The package id, then perhaps further parameters ("&referrer=…"), which go along to the store's page.
            string query = link.Substring(MarketPrefix.Length);
            int amp = query.IndexOf('&');
            string package = amp < 0 ? query : query.Substring(0, amp);
            string more = amp < 0 ? "" : query.Substring(amp);
            if (package.Length == 0 || !package.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_')) return null;
            if (!IsPlainParameters(more)) return null;
            link = StoreWebAddress + "/store/apps/details?id=" + package + more;
        }
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (link.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return null;
        return uri.AbsoluteUri;
    }

    /// <summary>
    /// Whether the text is empty or "&amp;name=value" pieces of letters, digits, "-", ".", "_", "~", "+" and
    /// "%" with two hex digits: nothing that could end the address or start another part of it.
    /// </summary>
    private static bool IsPlainParameters(string text)
    {
        if (text.Length == 0) return true;
        foreach (string piece in text.Substring(1).Split('&'))
        {
            int eq = piece.IndexOf('=');
            if (eq <= 0 || piece.IndexOf('=', eq + 1) >= 0) return false;
            for (int i = 0; i < piece.Length; i++)
            {
                char c = piece[i];
                if (char.IsAsciiLetterOrDigit(c) || c is '-' or '.' or '_' or '~' or '+' or '=') continue;
                if (c == '%' && i + 2 < piece.Length && char.IsAsciiHexDigit(piece[i + 1]) && char.IsAsciiHexDigit(piece[i + 2])) { i += 2; continue; }
                return false;
            }
        }
        return true;
    }

    /// <summary>Opens a link in the system's browser; anything but http, https and store links is refused with a log line.</summary>
    public static bool OpenLink(string? link)
    {
        string? address = WebAddressFor(link);
        if (address == null)
        {
            Log.Warning($"Not opening \"{link}\": only http, https and store links are opened");
            return false;
        }
        Opener(address);
        return true;
    }

    private static void StartSystemOpener(string address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(address);
        try
        {
            using var p = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open {address} with {opener}: {e.Message}");
        }
    }
}
