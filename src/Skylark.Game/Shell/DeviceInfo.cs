using Skylark.Engine.Core;
using Skylark.Engine.Platform;

namespace Skylark.Game.Shell;

/// <summary>
/// What the cross-promotion banners and the advert layout ask of the device: its screen density and the list of
/// installed packages (always empty here). The component exists once; it is made on first use.
/// </summary>
public class DeviceInfo : Behaviour
{
    public static bool LoggingEnabled;
    public static bool ScriptReady { get; private set; }

    static DeviceInfo() => Runtime.RegisterStaticReset(() => { LoggingEnabled = false; ScriptReady = false; });

    protected override void Awake()
    {
        if (ScriptReady)
        {
            Destroy(GameObject);
            DebugLog("Destroyed duplicate DeviceInfo!");
            return;
        }
        ScriptReady = true;
    }

    public static void GetInstance()
    {
        DebugLog("Running GetInstance..");
        if (ScriptReady) return;
        new GameObject("DeviceInfoObj").AddComponent<DeviceInfo>();
        DebugLog("DeviceInfo was created");
    }

    /// <summary>The screen's dots per inch, rounded half to even; 0 when the screen reports none.</summary>
    public static int GetDensity()
    {
        GetInstance();
        DebugLog("Getting display density..");
        return (int)Math.Round(Screen.Dpi, MidpointRounding.ToEven);
    }

    public static string GetPackageList(string searchString)
    {
        GetInstance();
        DebugLog("Getting package list..");
        return "";
    }

    public static void DisplayToastMessage(string inString) => GetInstance();
    public static void CancelToastMessage() => GetInstance();

    public static void DebugLog(string Message)
    {
        if (LoggingEnabled) Log.Info(Message);
    }
}
