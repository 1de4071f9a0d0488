using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Platform;

namespace Skylark.Game.CameraSound;

/// <summary>
/// Scales the cockpit to the window's shape once, before its first frame: a square window (ratio 1) gets
/// <see cref="NiceSquareScale"/>, a 2:1 window <see cref="NiceWideScale"/>, and every other ratio the straight
/// line through those two, beyond them too.
/// </summary>
public class CockpitScaler : Behaviour
{
    public float WideScreenRatio = 2f;
    public float SquareScreenRatio = 1f;
    public float NiceWideScale = 1.15f;
    public float NiceSquareScale = 0.6f;

    public float ScreenRatio { get; private set; }
    public float RatioFraction { get; private set; }
    public float ScaleRange { get; private set; }
    public float ScaleFraction { get; private set; }

    protected override void Start()
    {
        // A window with no height yet has no shape to fit: the cockpit keeps its scale.
        if (Screen.Height <= 0) return;
        ScreenRatio = (float)Screen.Width / Screen.Height;
        RatioFraction = (ScreenRatio - SquareScreenRatio) / (WideScreenRatio - SquareScreenRatio);
        ScaleRange = NiceWideScale - NiceSquareScale;
        ScaleFraction = NiceSquareScale + RatioFraction * ScaleRange;
        Transform.LocalScale = new Vector3(ScaleFraction);
    }
}
