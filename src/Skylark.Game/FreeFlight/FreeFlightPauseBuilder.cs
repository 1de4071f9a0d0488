using Skylark.Engine.UI;

namespace Skylark.Game.FreeFlight;

public static class FreeFlightPauseBuilder
{
    public static void Build(UiRoot root, FreeFlightSession session) { }
}
