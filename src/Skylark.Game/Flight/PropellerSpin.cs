using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Flight;

/// <summary>Turns a propeller with the engine: idling when it runs, faster with output, winding down when stopped.</summary>
public class PropellerSpin : Behaviour
{
    /// <summary>Turns per second at idle and at full output.</summary>
    public const float IdleRate = 4f, FullRate = 14f;

    private PlaneController? _plane;
    private float _rate;
    private float _angle;

    protected override void Start() => _plane = GetComponentInParent<PlaneController>();

    protected override void Update()
    {
        bool running = GameState.Instance is { EngineStarted: true } && _plane is { Crashed: false };
        float want = running ? IdleRate + (FullRate - IdleRate) * GameMath.Clamp01(_plane!.EngineOutput) : 0f;
        _rate = GameMath.Lerp(_rate, want, 1.5f * Time.DeltaTime);
        _angle = (_angle + _rate * 360f * Time.DeltaTime) % 360f;
        Transform.LocalRotation = Frame.Euler(0f, 0f, _angle);
    }
}
