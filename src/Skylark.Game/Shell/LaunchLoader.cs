using System.Collections;
using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Platform;
using Skylark.Engine.Storage;
using Skylark.Engine.UI;

namespace Skylark.Game.Shell;

/// <summary>The launch screen: counts the launch, reports it, then loads the game scene with a percentage label.</summary>
public class LaunchLoader : Behaviour
{
    public const string KeyTotalLaunches = "TotalLaunches";
    public const int GameSceneIndex = 1;

    public UiLabel? ProgressPercent;

    protected override void Start()
    {
        int tot = StoredSettings.GetInt(KeyTotalLaunches, 0);
        if (tot < int.MaxValue) tot++; // a counter at its top stays there
        StoredSettings.SetInt(KeyTotalLaunches, tot);
        StoredSettings.Save();
        StartCoroutine(LoadGameScene(tot));
    }

    /// <summary>The number shown for a load progress: the last tenth of the engine's 0–0.9 range is stretched to reach 100.</summary>
    public static int PercentShown(float progress) => GameMath.RoundToInt(GameMath.Clamp(progress + progress / 10f, 0f, 1f) * 100f);

    public static string LabelText(float progress) => "Loading.. (" + PercentShown(progress).ToString(CultureInfo.InvariantCulture) + "%)";

    private IEnumerator LoadGameScene(int tot)
    {
        yield return new WaitForSeconds(1f);
        AnalyticsEvents.LogEvent("Total_App_Launches", "Clients", tot);
        yield return new WaitForSeconds(1f);
        var load = Runtime.Current.LoadSceneAsync(GameSceneIndex);
        while (!load.IsDone)
        {
            if (ProgressPercent != null) ProgressPercent.Text = LabelText(load.Progress);
            yield return null;
        }
    }
}
