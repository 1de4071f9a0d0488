using Skylark.Engine.Core;

namespace Skylark.Game.World;

/// <summary>Turns a sky slowly about its vertical axis, a little unevenly, like clouds drifting.</summary>
public class SkySpinner : Behaviour
{
    /// <summary>Degrees per second; 0 or less keeps the sky still.</summary>
    public float SpinSpeed;

    // The sky's own draws: its drift every frame leaves the game's random sequence (and so a seeded run) alone.
    private readonly System.Random _random = new(5);

    protected override void Update()
    {
        if (SpinSpeed <= 0f) return;
        var angles = Transform.EulerAngles;
        angles.Y += Time.DeltaTime * (SpinSpeed + (float)_random.NextDouble() * 0.2f);
        Transform.EulerAngles = angles;
    }
}
