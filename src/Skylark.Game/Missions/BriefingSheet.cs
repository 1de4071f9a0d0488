using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.Missions;

/// <summary>
/// The flight sheet of the brief: departure point and time, the brief, fuel on board, destination, estimated
/// flight time, people on board and weather of the level whose brief was opened last, each in its own ink.
/// It fills itself every time the brief opens.
/// </summary>
public class BriefingSheet : Behaviour
{
    public static BriefingSheet? Instance => Singleton<BriefingSheet>.Instance;

    public const string GreyInk = "[b][555555]", BlueInk = "[b][2C7694]", GreenInk = "[b][20840A]";
    public const string Close = "[-][/b]";

    public UiLabel? DeparturePoint, DepartureTime, Brief, FuelHours, FuelMinutes, DestinationAirport,
        EstHours, EstMinutes, TotalOnboard, Weather;

    protected override void Awake() => Singleton<BriefingSheet>.Claim(this);
    protected override void OnDestroy() => Singleton<BriefingSheet>.Release(this);

    protected override void OnEnable()
    {
        var levels = LevelManager.Instance;
        if (levels == null) return;
        if (LevelBriefTexts.ForLevel(levels.BriefedLevel) is not { } t)
        {
            Log.Warning("There are no briefing texts for level " + levels.BriefedLevel, this);
            return;
        }
        Set(DeparturePoint, GreyInk, t.DeparturePoint);
        Set(DepartureTime, GreyInk, t.DepartureTime);
        Set(Brief, BlueInk, t.Brief);
        Set(FuelHours, GreenInk, t.FuelHours);
        Set(FuelMinutes, GreenInk, t.FuelMinutes);
        Set(DestinationAirport, GreyInk, t.DestinationAirport);
        Set(EstHours, GreenInk, t.EstHours);
        Set(EstMinutes, GreenInk, t.EstMinutes);
        Set(TotalOnboard, GreenInk, t.TotalOnboard);
        Set(Weather, GreyInk, t.Weather);
    }

    private static void Set(UiLabel? label, string prefix, string entry)
    {
        if (label != null) label.Text = prefix + entry + Close;
    }
}
