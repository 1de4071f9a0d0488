using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.Shell;

namespace Skylark.Game.CameraSound;

/// <summary>Limits how far a camera draws minor objects: the "Default" and "Buildings" layers stop at the given distance.</summary>
public class CullDistanceLimiter : Behaviour
{
    public Camera? SelfCamera;
    public int MinorObjectViewDistance = 2000;

    protected override void Awake() => SetCullRange(MinorObjectViewDistance);

    public void SetCullRange(int CullRangeAmount)
    {
        if (SelfCamera == null)
        {
            Log.Warning("No camera set for CullDistanceLimiter!", this);
            return;
        }
        var distances = new float[32];
        distances[Layers.Default] = CullRangeAmount;
        distances[GameLayers.Buildings] = CullRangeAmount;
        SelfCamera.LayerCullDistances = distances;
    }
}
