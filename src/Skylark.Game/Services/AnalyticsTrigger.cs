using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Engine.Platform;
using Skylark.Game.Shell;

namespace Skylark.Game.Services;

/// <summary>A volume of a level that reports, once, that the plane has flown into it ("Level_Triggers" with its <see cref="LogString"/>).</summary>
public class AnalyticsTrigger : Behaviour
{
    /// <summary>Levels name these volumes "Analytics " followed by what they log.</summary>
    public const string VolumePrefix = "Analytics ";

    public string LogString = "";
    public bool Triggered { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Triggered || other.GameObject.Layer != GameLayers.Plane) return;
        AnalyticsEvents.LogEvent("Level_Triggers", "log_string", LogString);
        Triggered = true;
    }

    /// <summary>
    /// Adds the trigger to a level's volume named "Analytics …"; it logs <paramref name="logString"/>, or else the
    /// rest of the volume's name.
    /// </summary>
    public static AnalyticsTrigger? AttachTo(GameObject volume, string? logString = null)
    {
        if (logString == null && !volume.Name.StartsWith(VolumePrefix, StringComparison.Ordinal)) return null;
        var trigger = volume.GetComponent<AnalyticsTrigger>() ?? volume.AddComponent<AnalyticsTrigger>();
        trigger.LogString = logString ?? volume.Name.Substring(VolumePrefix.Length);
        return trigger;
    }
}
