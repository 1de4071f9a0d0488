using Skylark.Engine.Core;
using Skylark.Engine.Platform;

namespace Skylark.Game.Services;

/// <summary>Checks at start that the analytics service has what it needs, and starts it; a control may send the "Test" event.</summary>
public class AnalyticsStartup : Behaviour
{
    public bool ServiceStarted { get; private set; }

    protected override void Start()
    {
        int status = AnalyticsEvents.CheckDependencies();
        if (status == 0) ServiceStarted = true;
        else Log.Error("Could not resolve all analytics dependencies: " + status, this);
    }

    public void SendEvent() => AnalyticsEvents.LogEvent("Test");
}
