using Skylark.Game.Content;
using Skylark.Game.FreeFlight;

namespace Skylark.Game.Tests.FreeFlight;

/// <summary>A free flight built headless from a setup, as the picker would start it.</summary>
public sealed class FreeFlightField : IDisposable
{
    public TestHost T { get; } = new();

    public FreeFlightField(FreeFlightSetup setup)
    {
        GameContent.Install(T.Runtime);
        FreeFlightSetup.Current = setup;
        T.Runtime.LoadScene(FreeFlightScene.BuildIndex);
        T.Step();
    }

    public FreeFlightSession Session => FreeFlightSession.Instance!;
    public FreeFlightPlane.Parts Plane => Session.Plane;
    public FreeFlightCamera Camera => T.Runtime.FindComponents<FreeFlightCamera>().Single();

    public void Dispose() => T.Dispose();
}
