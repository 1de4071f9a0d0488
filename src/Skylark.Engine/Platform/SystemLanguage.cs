using System.Runtime.InteropServices;

namespace Skylark.Engine.Platform;

/// <summary>
/// The user's language as the system keeps it, read without the culture data (the game runs with invariant
/// globalization): on Linux and the other Unix systems from LC_ALL, LC_MESSAGES and LANG (the first one set
/// wins, as for any program's messages); on Windows the user's UI language; on macOS those variables when a
/// terminal set them, otherwise the first of the user's preferred languages.
/// </summary>
public static partial class SystemLanguage
{
    /// <summary>
    /// The system's language tag ("de_DE.UTF-8", "en-US", "zh-Hant-TW"), or empty when none is set. The Unix
    /// variables are read through <paramref name="environment"/> (tests give their own).
    /// </summary>
    public static string Tag(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows()) return WindowsUiLanguage();
        foreach (string name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = environment(name);
            if (!string.IsNullOrWhiteSpace(value)) return value.Trim();
        }
        return OperatingSystem.IsMacOS() ? MacPreferredLanguage() : "";
    }

    // ---------- Windows: the user's UI language ----------

    private static string WindowsUiLanguage()
    {
        try
        {
            ushort langId = GetUserDefaultUILanguage();
            var buffer = new char[85];
            int n = LCIDToLocaleName(langId, buffer, buffer.Length, 0);
            return n > 1 ? new string(buffer, 0, n - 1) : "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int LCIDToLocaleName(uint locale, [Out] char[] name, int nameLength, uint flags);

    // ---------- macOS: the first of the user's preferred languages ----------

    private const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    private static string MacPreferredLanguage()
    {
        try
        {
            IntPtr languages = CFLocaleCopyPreferredLanguages();
            if (languages == IntPtr.Zero) return "";
            try
            {
                if (CFArrayGetCount(languages) < 1) return "";
                IntPtr first = CFArrayGetValueAtIndex(languages, 0);
                var buffer = new byte[128];
                return CFStringGetCString(first, buffer, buffer.Length, 0x08000100 /* UTF-8 */) != 0
                    ? System.Text.Encoding.UTF8.GetString(buffer, 0, Array.IndexOf(buffer, (byte)0) is int end and >= 0 ? end : buffer.Length)
                    : "";
            }
            finally { CFRelease(languages); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFLocaleCopyPreferredLanguages();

    [LibraryImport(CoreFoundation)]
    private static partial nint CFArrayGetCount(IntPtr array);

    [LibraryImport(CoreFoundation)]
    private static partial IntPtr CFArrayGetValueAtIndex(IntPtr array, nint index);

    [LibraryImport(CoreFoundation)]
    private static partial byte CFStringGetCString(IntPtr text, [Out] byte[] buffer, nint bufferSize, uint encoding);

    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(IntPtr value);
}
