using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Game.World;

/// <summary>
/// Water that moves: its texture drifts on two crossing sine waves and its transparency breathes (with the
/// defaults, alpha swings between 0.526 and 0.674). The periods are angular rates: they multiply the time.
/// </summary>
public class MovingWater : Behaviour
{
    public const string NoMaterialWarning = "Failed to find a water material for MovingWater!";

    public Vector2 SineAmplitudeXY = new(0f, 0.06f);
    public Vector2 SinePeriodXY = new(0.2f, 0.28f);
    public Vector2 SineOffsetXY;
    public bool UseSecondSineWave = true;
    public Vector2 SineAmplitudeXY2 = new(-0.1f, -0.07f);
    public Vector2 SinePeriodXY2 = new(0.22f, 0.24f);
    public Vector2 SineOffsetXY2;
    public bool ChangeTransparency = true;
    public float TransparencyAmplitude = 0.074f;
    public float TransparencyPeriod = 1f;
    public float TransparencyOffset = 0.6f;

    public Material? SelfMaterial;
    public Color SelfColor;

    protected override void Awake()
    {
        SelfMaterial = GetComponent<Renderer>()?.Material;
        if (SelfMaterial == null)
        {
            Log.Warning(NoMaterialWarning, this);
            Enabled = false;
            return;
        }
        if (ChangeTransparency) SelfColor = SelfMaterial.Color;
    }

    protected override void Update()
    {
        if (SelfMaterial == null) return;
        float t = Time.SinceStart;
        var offset = new Vector2(MathF.Sin(t * SinePeriodXY.X) * SineAmplitudeXY.X + SineOffsetXY.X,
            MathF.Cos(t * SinePeriodXY.Y) * SineAmplitudeXY.Y + SineOffsetXY.Y);
        if (UseSecondSineWave)
            offset += new Vector2(MathF.Sin(t * SinePeriodXY2.X) * SineAmplitudeXY2.X + SineOffsetXY2.X,
                MathF.Cos(t * SinePeriodXY2.Y) * SineAmplitudeXY2.Y + SineOffsetXY2.Y);
        SelfMaterial.MainTextureOffset = offset;
        if (ChangeTransparency) SelfMaterial.Color = SelfColor.WithAlpha(AlphaAt(t));
    }

    /// <summary>The water's alpha at <paramref name="t"/> seconds since the start.</summary>
    public float AlphaAt(float t) => MathF.Sin(t * TransparencyPeriod) * TransparencyAmplitude + TransparencyOffset;
}
