using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Physics;
using Skylark.Game.Shell;

namespace Skylark.Game.FreeFlight;

/// <summary>
/// The airframe itself (not its wheels) touching anything solid. Meeting it faster than
/// <see cref="CrashSpeed"/> across the surface, or touching the sea, is a crash; a gentler touch (the tail on the
/// runway as the nose comes up too far, a wing tip brushing the grass) is a scrape, counted and flown on.
/// </summary>
public class AirframeContact : Behaviour
{
    /// <summary>Speed into the surface (m/s, along the contact's normal) from which a touch is a crash.</summary>
    public float CrashSpeed = 2.5f;

    public bool Touched { get; private set; }
    public int Scrapes { get; private set; }
    public string What { get; private set; } = "";
    public event Action<AirframeContact>? Crashed;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (Touched) return;
        float into = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        if (into < CrashSpeed && collision.GameObject.Layer != GameLayers.Water)
        {
            Scrapes++;
            return;
        }
        Touched = true;
        What = collision.GameObject.Name;
        Crashed?.Invoke(this);
    }
}
