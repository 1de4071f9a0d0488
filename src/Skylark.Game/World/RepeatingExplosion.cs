/*
 * Looks the effect up once by object name in Start, then adds up frame time in Update until
 * PlayExplosion is due.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Game.World;

/// <summary>Sets off the scene's "Explosion" effect again every 2 seconds.</summary>
public class RepeatingExplosion : Behaviour
{
    public const string ExplosionName = "Explosion";
    public const float Interval = 2f;

    public ParticleSystem? Explosion;
    public float TimeElapsed;

    protected override void Start() =>
        Explosion = Runtime.Current.FindObjects(o => o.Name == ExplosionName).FirstOrDefault()?.GetComponent<ParticleSystem>();

    protected override void Update()
    {
        TimeElapsed += Time.DeltaTime;
        if (TimeElapsed <= Interval) return;
        // Dropping the overshoot stretches each gap to whole frames: at 0.3 s a frame it fires
        // after 2.1 s.
        TimeElapsed = 0f;
        PlayExplosion();
    }

    public void PlayExplosion()
    {
        if (Explosion == null) return;
        Explosion.Play();
        Explosion.Emit(40);
    }
}
