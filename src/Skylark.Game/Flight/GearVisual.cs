using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Game.Flight;

namespace Skylark.Game.Flight;

/// <summary>Draws the landing gear folding up into its pods and nose bay, and back down, over a second.</summary>
public class GearVisual : Behaviour
{
    /// <summary>How far each leg rises into the airframe when folded, metres.</summary>
    public const float FoldHeight = 0.5f;

    public readonly List<Transform> Legs = [];
    private readonly List<Vector3> _down = [];
    private PlaneController? _plane;
    private float _extended = 1f;

    protected override void Start()
    {
        _plane = GetComponentInParent<PlaneController>();
        foreach (var leg in Legs) _down.Add(leg.LocalPosition);
    }

    protected override void Update()
    {
        if (_plane == null) return;
        float target = _plane.IsLandingGearDown ? 1f : 0f;
        float step = Time.DeltaTime;
        _extended = _extended < target ? MathF.Min(target, _extended + step) : MathF.Max(target, _extended - step);
        for (int i = 0; i < Legs.Count; i++)
        {
            Legs[i].LocalPosition = _down[i] + new Vector3(0f, (1f - _extended) * FoldHeight, 0f);
            Legs[i].GameObject.SetActive(_extended > 0.02f);
        }
    }
}
