using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Game.Flight;
using Skylark.Game.Shell;

namespace Skylark.Game.Content;

/// <summary>Turns a propeller with the engine: idling when it runs, faster with output, winding down when stopped.</summary>
public class PropellerSpin : Behaviour
{
    /// <summary>Turns per second at idle and at full output.</summary>
    public const float IdleRate = 4f, FullRate = 14f;

    private Motorcycle_Controller? _plane;
    private float _rate;
    private float _angle;

    protected override void Start() => _plane = GetComponentInParent<Motorcycle_Controller>();

    protected override void Update()
    {
        bool running = Persistent.self is { engineStarted: true } && _plane is { crashed: false };
        float want = running ? IdleRate + (FullRate - IdleRate) * GameMath.Clamp01(_plane!.enginePercent) : 0f;
        _rate = GameMath.Lerp(_rate, want, 1.5f * Time.DeltaTime);
        _angle = (_angle + _rate * 360f * Time.DeltaTime) % 360f;
        Transform.LocalRotation = Frame.Euler(0f, 0f, _angle);
    }
}
