using System.Globalization;
using System.Text;
using Skylark.Engine.Core;
using Skylark.Engine.Net;
using Skylark.Engine.Platform;
using Skylark.Engine.Storage;

namespace Skylark.Game.Services;

/// <summary>
/// The cross-promotion system's own analytics hits (Measurement Protocol v1 events and errors under its own
/// property id), sent through the cross-promotion manager, which fires each one and forgets it.
/// </summary>
public sealed class CrossPromotionAnalytics
{
    /// <summary>Build setting: the cross-promotion system's analytics property id.</summary>
    public const string SettingPropertyId = "CrossPromotionPropertyId";

    public string ScreenSize { get; }
    public string DeviceId { get; }
    public string PropertyId { get; }
    public string BundleId { get; }
    public string AppVersion { get; }
    public string Language { get; }

    private readonly CrossPromotionManager _manager;

    public CrossPromotionAnalytics(CrossPromotionManager manager)
    {
        _manager = manager;
        DeviceId = UrlEscape.Escape(StoredDeviceId());
        ScreenSize = Screen.Width.ToString(CultureInfo.InvariantCulture) + "x" + Screen.Height.ToString(CultureInfo.InvariantCulture);
        PropertyId = UrlEscape.Escape(Runtime.Current.BuildSettings.Get(SettingPropertyId));
        BundleId = UrlEscape.Escape(manager.BundleId);
        AppVersion = UrlEscape.Escape(manager.AppVersion);
        Language = DeviceLanguage.Current;
    }

    /// <summary>
    /// The device identifier both analytics senders and the save transfer send: the stored "DeviceID", made once
    /// as a random signed 32-bit number when there is none.
    /// </summary>
    public static string StoredDeviceId()
    {
        const string key = "DeviceID";
        if (StoredSettings.HasKey(key)) return StoredSettings.GetString(key);
        var random = Runtime.Current.Random;
        random.ReseedFromClock();
        string id = random.Range(int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture);
        StoredSettings.SetString(key, id);
        StoredSettings.Save();
        return id;
    }

    private StringBuilder Head(string type) => new StringBuilder(256)
        .Append("v=1&ul=").Append(Language).Append("&t=").Append(type)
        .Append("&sr=").Append(ScreenSize).Append("&an=").Append(BundleId).Append("&tid=").Append(PropertyId)
        .Append("&aid=").Append(BundleId).Append("&cid=").Append(DeviceId).Append("&av=").Append(AppVersion);

    /// <summary>The query of an event hit; an absent label ends it in "el=".</summary>
    public string EventQuery(string category, string action, string? label, int value) => Head("event")
        .Append("&ec=").Append(UrlEscape.Escape(category)).Append("&ea=").Append(UrlEscape.Escape(action))
        .Append("&ev=").Append(value.ToString(CultureInfo.InvariantCulture)).Append("&el=").Append(UrlEscape.Escape(label))
        .ToString();

    public string ErrorQuery(string description, bool fatal) => Head("exception")
        .Append("&exd=").Append(UrlEscape.Escape(description)).Append("&exf=").Append(fatal ? '1' : '0')
        .ToString();

    public void LogEvent(string category, string action, string? label, int value) =>
        _manager.SendAndForget(AnalyticsHitSender.HitAddress(EventQuery(category, action, label, value)));

    public void LogError(string description, bool fatal) =>
        _manager.SendAndForget(AnalyticsHitSender.HitAddress(ErrorQuery(description, fatal)));
}
