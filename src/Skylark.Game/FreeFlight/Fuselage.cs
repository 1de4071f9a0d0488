using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// The drag of everything that is not a lifting surface: the fuselage, the nacelles and, while lowered, the
/// landing gear; drag areas (drag coefficient × area, m²) along the body's three axes, pushing at one point.
/// </summary>
public class Fuselage : Behaviour, IAirframePart
{
    public Vector3 Position = new(0f, 0f, 0.4f);
    /// <summary>Drag area against air from the front (z), the side (x) and below (y).</summary>
    public Vector3 DragArea = new(1.6f, 0.9f, 0.33f);
    /// <summary>Added to the frontal drag area while the gear is down.</summary>
    public float GearDragArea = 0.12f;
    public bool GearDown = true;

    public Vector3 LastDrag { get; private set; }

    public void Contribute(Aircraft aircraft, ref ForceSum sum)
    {
        var t = Transform;
        var point = t.TransformPoint(Position);
        var air = aircraft.AirflowAt(point);
        float speed = air.Length();
        if (speed < 0.01f) { LastDrag = Vector3.Zero; return; }
        var local = t.InverseTransformDirection(air / speed);
        var area = DragArea + new Vector3(0f, 0f, GearDown ? GearDragArea : 0f);
        // Each axis's share of the flow meets that axis's area.
        float cda = MathF.Abs(local.X) * area.X + MathF.Abs(local.Y) * area.Y + MathF.Abs(local.Z) * area.Z;
        LastDrag = air / speed * (0.5f * aircraft.AirDensity * speed * speed * cda);
        sum.AddAt(LastDrag, point);
    }
}
