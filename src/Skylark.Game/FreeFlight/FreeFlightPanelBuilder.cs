using Skylark.Engine.UI;

namespace Skylark.Game.FreeFlight;

public static class FreeFlightPanelBuilder
{
    public static void Build(UiRoot root, FreeFlightPlane.Parts plane, FreeFlightPilot pilot, FreeFlightSession session, FreeFlightCamera view) { }
}
