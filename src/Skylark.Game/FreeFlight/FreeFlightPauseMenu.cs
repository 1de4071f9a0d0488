using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// The free-flight pause menu, shown while the session is paused: Resume, Restart (the same start again), Change
/// airport (the picker, over the paused flight) and Quit to title, with the flight's figures so far.
/// </summary>
public class FreeFlightPauseMenu : Behaviour
{
    public FreeFlightSession Session = null!;
    public UiPanel? Screen;
    public UiLabel? Figures;
    public UiButton? ResumeButton;
    public FreeFlightPicker? Picker;

    public bool Showing => Screen is { GameObject.ActiveSelf: true };

    protected override void Start()
    {
        Session.PauseChanged += OnPauseChanged;
        Screen?.GameObject.SetActive(false);
    }

    protected override void OnDestroy() => Session.PauseChanged -= OnPauseChanged;

    private void OnPauseChanged(bool paused)
    {
        Picker?.Hide();
        Screen?.GameObject.SetActive(paused);
        if (!paused) return;
        if (Figures != null)
        {
            int s = (int)Session.FlightTime;
            Figures.Text = string.Create(CultureInfo.InvariantCulture,
                $"{Session.Setup.AirportInfo.Name}  ·  flown {s / 60}:{s % 60:00}  ·  {Session.Distance / 1000f:0.0} km  ·  {Session.Landings} landing{(Session.Landings == 1 ? "" : "s")}");
        }
        if (ResumeButton != null) Ui.Focus(ResumeButton);
    }

    public void Resume() => Session.SetPaused(false);

    public void Restart() => Session.Restart();

    /// <summary>The picker over the paused flight, on this flight's choices; Back returns to this menu.</summary>
    public void ChangeAirport()
    {
        if (Picker == null) return;
        Screen?.GameObject.SetActive(false);
        Picker.Show(Session.Setup, () =>
        {
            Screen?.GameObject.SetActive(true);
            if (ResumeButton != null) Ui.Focus(ResumeButton);
        });
    }

    public void QuitToTitle() => FreeFlightScene.QuitToTitle();
}
