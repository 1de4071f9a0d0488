using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;

namespace Skylark.Engine.Rendering;

public enum ParticleRenderMode { Billboard, Stretched }

/// <summary>
/// Simple particles (rain, splashes, sparks, snow): emitted from a box around the object at a rate, moving in
/// world space under gravity, fading out over their life. Simulated on game time in the frame update, so it
/// runs the same headless.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitDebt;
    private bool _playing;

    /// <summary>Particles per second while emission is enabled and the system plays.</summary>
    public float EmissionRate { get; set; } = 10f;
    public bool EmissionEnabled { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;
    public float StartLifetime { get; set; } = 2f;
    public float StartSpeed { get; set; } = 5f;
    public float StartSize { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Fraction of the colour's alpha left at the end of a particle's life.</summary>
    public float EndAlpha { get; set; } = 0f;
    /// <summary>Direction of emission in the object's local axes.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    /// <summary>0: straight along the direction; 1: anywhere in the half-space around it.</summary>
    public float Spread { get; set; } = 0.1f;
    /// <summary>Size of the emitting box in local units (zero: a point).</summary>
    public Vector3 ShapeSize { get; set; }
    /// <summary>Multiplies the world's gravity (9.81 m/s² down).</summary>
    public float GravityModifier { get; set; }
    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Billboard;
    /// <summary>Stretched particles are this many seconds of their velocity long.</summary>
    public float LengthScale { get; set; } = 0.05f;
    public Texture2D? Texture { get; set; }
    public Rect UvRect { get; set; } = Rect.Unit;
    public bool Additive { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>Particles nearer the camera than this are not drawn (rain streaking past the eye would fill the view).</summary>
    public float MinDrawDistance { get; set; }

    public bool IsPlaying => _playing;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public void Play() => _playing = true;

    /// <summary>Stops emitting; live particles finish their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() { _count = 0; _emitDebt = 0f; }

    /// <summary>Emits <paramref name="n"/> particles at once (bursts, lightning).</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++) Spawn();
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) _playing = true;
    }

    private void Spawn()
    {
        int max = Math.Max(0, MaxParticles);
        if (_count >= max) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(max, _particles.Length * 2));
        var rnd = Runtime.Current.Random;
        var local = new Vector3((rnd.Value - 0.5f) * ShapeSize.X, (rnd.Value - 0.5f) * ShapeSize.Y, (rnd.Value - 0.5f) * ShapeSize.Z);
        var dir = Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : Vector3.UnitY;
        var jitter = new Vector3(rnd.Value - 0.5f, rnd.Value - 0.5f, rnd.Value - 0.5f) * 2f * Spread;
        var worldDir = Transform.TransformDirection(Vector3.Normalize(dir + jitter));
        _particles[_count++] = new Particle
        {
            Position = Transform.TransformPoint(local),
            Velocity = worldDir * StartSpeed,
            Lifetime = Math.Max(0.01f, StartLifetime),
            Size = StartSize,
        };
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        var g = new Vector3(0f, -9.81f * GravityModifier, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
        }
        if (_playing && EmissionEnabled && EmissionRate > 0f)
        {
            _emitDebt += EmissionRate * dt;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
    }

    /// <summary>Alpha of a particle at its age.</summary>
    public float AlphaOf(in Particle p) => StartColor.A * (1f + (EndAlpha - 1f) * (p.Age / p.Lifetime));

    public override Bounds WorldBounds
    {
        get
        {
            if (_count == 0)
            {
                var o = Transform.Position;
                var h = ShapeSize * 0.5f;
                return new Bounds(o - h, o + h);
            }
            Vector3 min = _particles[0].Position, max = min;
            for (int i = 1; i < _count; i++) { min = Vector3.Min(min, _particles[i].Position); max = Vector3.Max(max, _particles[i].Position); }
            return new Bounds(min - new Vector3(StartSize), max + new Vector3(StartSize));
        }
    }
}
