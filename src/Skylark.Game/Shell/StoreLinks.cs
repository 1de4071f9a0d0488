using System.Diagnostics;
using Skylark.Engine.Core;

namespace Skylark.Game.Shell;

/// <summary>
/// The store links of this game and of the maker's developer page, and the one way the game opens a link: only
/// http, https and store ("market://details?id=…") links, a store link going to the store's web page for the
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
            string package = link.Substring(MarketPrefix.Length);
            if (package.Length == 0 || !package.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_')) return null;
            link = StoreWebAddress + "/store/apps/details?id=" + package;
        }
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (link.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) return null;
        return uri.AbsoluteUri;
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
