using System.Collections;
using System.Globalization;
using System.Text;
using Skylark.Engine.Core;
using Skylark.Engine.Net;
using Skylark.Engine.Platform;

namespace Skylark.Game.Services;

/// <summary>
/// The game's own analytics hits in the Measurement Protocol (version 1): screen views, events and errors, each
/// one GET to the measurement endpoint's "/collect" that nobody waits for. The request runs in the background and
/// its answer is never read; a lost hit is lost. With no endpoint set, no hit leaves the machine.
/// </summary>
public class AnalyticsHitSender : Behaviour
{
    /// <summary>Build setting: the measurement endpoint's scheme and host (empty: no hits are sent).</summary>
    public const string SettingHost = "AnalyticsHost";
    /// <summary>Build setting: the game's own analytics property id.</summary>
    public const string SettingPropertyId = "AnalyticsPropertyId";

    public static AnalyticsHitSender? Instance => Singleton<AnalyticsHitSender>.Instance;

    public string AppName = "App Name Here";
    public string PropertyId = "UA-000000000";
    public string BundleId = "com.Vantor.AppNameHere";
    public string AppVersion = "1.00";

    public string ScreenResolution { get; private set; } = "";
    public string ClientId { get; private set; } = "";
    public string UserLanguage { get; private set; } = "";

    private bool _owner;

    protected override void Awake() => _owner = Singleton<AnalyticsHitSender>.TryClaim(this);

    protected override void OnDestroy()
    {
        if (_owner) Singleton<AnalyticsHitSender>.Release(this);
    }

    protected override void Start()
    {
        ScreenResolution = Screen.Width.ToString(CultureInfo.InvariantCulture) + "x" + Screen.Height.ToString(CultureInfo.InvariantCulture);
        AppName = UrlEscape.Escape(AppName);
        PropertyId = UrlEscape.Escape(PropertyId);
        BundleId = UrlEscape.Escape(BundleId);
        AppVersion = UrlEscape.Escape(AppVersion);
        UserLanguage = DeviceLanguage.Current;
        ClientId = UrlEscape.Escape(CrossPromotionAnalytics.StoredDeviceId());
        LogScreen("Start");
    }

    /// <summary>The full address of a hit with this query, or null when no measurement endpoint is set.</summary>
    public static string? HitAddress(string query)
    {
        string host = Runtime.Current.BuildSettings.Get(SettingHost).Trim().TrimEnd('/');
        return host.Length == 0 ? null : host + "/collect?" + query;
    }

    private StringBuilder Head(string type) => new StringBuilder(320)
        .Append("v=1&ul=").Append(UserLanguage).Append("&t=").Append(type)
        .Append("&sr=").Append(ScreenResolution).Append("&an=").Append(AppName).Append("&tid=").Append(PropertyId)
        .Append("&aid=").Append(BundleId).Append("&cid=").Append(ClientId)
        .Append("&_u=.sB&av=").Append(AppVersion).Append("&_v=ma1b3");

    public string ScreenQuery(string title) => Head("appview")
        .Append("&cd=").Append(UrlEscape.Escape(title)).Append("&qt=2500&z=185").ToString();

    public string EventQuery(string category, string action, string label, int value) => Head("event")
        .Append("&ec=").Append(UrlEscape.Escape(category)).Append("&ea=").Append(UrlEscape.Escape(action))
        .Append("&ev=").Append(value.ToString(CultureInfo.InvariantCulture))
        .Append("&el=").Append(label == "CLIENT_ID" ? ClientId : UrlEscape.Escape(label))
        .Append("&qt=2500&z=185").ToString();

    public string ErrorQuery(string description, bool fatal) => Head("exception")
        .Append("&exd=").Append(UrlEscape.Escape(description)).Append("&exf=").Append(fatal ? '1' : '0')
        .Append("&qt=2500&z=185").ToString();

    public void LogScreen(string title) => Send(ScreenQuery(title));
    public void LogEvent(string category, string action, string label, int value) => Send(EventQuery(category, action, label, value));
    public void LogError(string description, bool fatal) => Send(ErrorQuery(description, fatal));

    private void Send(string query)
    {
        if (HitAddress(query) is { } address) StartCoroutine(Process(WebRequest.Get(address)));
    }

    /// <summary>Waits for a hit to finish; its answer is not read.</summary>
    public static IEnumerator Process(WebRequest request)
    {
        yield return request;
    }
}
