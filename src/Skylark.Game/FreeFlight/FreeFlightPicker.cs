using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Content;
using Skylark.Game.World;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// The free-flight picker: an airport of the archipelago, where to start (either runway end by its number, or in
/// the air on the approach), the time of day and the weather, each a row of buttons with the chosen one lit; Take
/// off starts the flight, Back (Escape, B) goes back to where the picker was opened from. Mouse, keyboard (arrows,
/// Tab, Enter) and gamepad (D-pad, A, B) all work it through the sheet's focus.
/// </summary>
public class FreeFlightPicker : Behaviour
{
    public UiPanel? Sheet;
    public List<UiButton> AirportButtons = [], StartButtons = [], TimeButtons = [], WeatherButtons = [];
    public UiButton? TakeOffButton;

    public static readonly Color Chosen = MenuStyle.Go, NotChosen = MenuStyle.Slate;

    /// <summary>The choices as they stand.</summary>
    public int Airport, StartAt, TimeOfDay, Weather;
    public bool Showing => Sheet is { GameObject.ActiveSelf: true };

    /// <summary>What Back does (the title comes back, or the pause menu).</summary>
    private Action? _back;

    public FreeFlightSetup Setup => new(AirportList.All[Airport].Code, (FreeFlightStart)StartAt, (FreeFlightTime)TimeOfDay, (FreeFlightWeather)Weather);

    /// <summary>Opens the picker on <paramref name="from"/>'s choices; <paramref name="back"/> runs when it is closed without flying.</summary>
    public void Show(FreeFlightSetup from, Action? back)
    {
        int a = -1;
        for (int i = 0; i < AirportList.All.Count; i++) if (AirportList.All[i].Code == from.Airport) a = i;
        Airport = Math.Max(0, a);
        StartAt = (int)from.Start;
        TimeOfDay = (int)from.Time;
        Weather = (int)from.Weather;
        _back = back;
        Sheet?.GameObject.SetActive(true);
        Refresh();
        if (TakeOffButton != null) Ui.Focus(TakeOffButton);
    }

    public void Hide() => Sheet?.GameObject.SetActive(false);

    public void Back()
    {
        if (!Showing) return;
        Hide();
        _back?.Invoke();
    }

    public void TakeOff()
    {
        if (!Showing) return;
        var setup = Setup;
        Hide();
        FreeFlightScene.Start(setup);
    }

    public void ChooseAirport(int i) { Airport = i; Refresh(); }
    public void ChooseStart(int i) { StartAt = i; Refresh(); }
    public void ChooseTime(int i) { TimeOfDay = i; Refresh(); }
    public void ChooseWeather(int i) { Weather = i; Refresh(); }

    /// <summary>The runway's number seen from an end: its heading over ten, 36 for north.</summary>
    public static string RunwayNumber(float heading)
    {
        int n = (int)MathF.Round(((heading % 360f) + 360f) % 360f / 10f);
        if (n == 0) n = 36;
        return n.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The start buttons' captions for an airport: runway end A's number, end B's, and the air start.</summary>
    public static string[] StartCaptions(Airport a) => ["Runway " + RunwayNumber(a.Heading), "Runway " + RunwayNumber(a.Heading + 180f), "On final to " + RunwayNumber(a.Heading)];

    private void Refresh()
    {
        Light(AirportButtons, Airport);
        Light(StartButtons, StartAt);
        Light(TimeButtons, TimeOfDay);
        Light(WeatherButtons, Weather);
        var captions = StartCaptions(AirportList.All[Airport]);
        for (int i = 0; i < StartButtons.Count && i < captions.Length; i++)
            if (StartButtons[i].GetComponentInChildren<UiLabel>() is { } l) l.Text = captions[i];
    }

    private static void Light(List<UiButton> row, int chosen)
    {
        for (int i = 0; i < row.Count; i++) row[i].Color = i == chosen ? Chosen : NotChosen;
    }
}
