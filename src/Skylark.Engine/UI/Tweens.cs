using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;

namespace Skylark.Engine.UI;

public enum TweenStyle { Once, Loop, PingPong }
public enum TweenEase { Linear, EaseIn, EaseOut, EaseInOut, BounceIn, BounceOut }

/// <summary>
/// Animates a value from <see cref="TweenBase.From"/> to To over a duration, forward or in reverse from wherever it
/// is. It runs while enabled; a tween played once disables itself at its end and calls its on-finished call-backs.
/// By default it runs on real time, so paused screens still animate.
/// </summary>
public abstract class Tweener : Behaviour
{
    private float _factor;
    private float _direction = 1f;
    private float _delayLeft;
    private bool _started;
    private readonly List<Action> _onFinished = new();

    public float Duration { get; set; } = 1f;
    /// <summary>Seconds to wait after each (re)start before moving.</summary>
    public float Delay { get; set; }
    public TweenStyle Style { get; set; } = TweenStyle.Once;
    public TweenEase Ease { get; set; } = TweenEase.Linear;
    /// <summary>A curve over 0–1 used instead of <see cref="Ease"/> when set.</summary>
    public Func<float, float>? Curve { get; set; }
    /// <summary>Real (unscaled) time, not game time (default true).</summary>
    public bool IgnoreTimeScale { get; set; } = true;

    /// <summary>0 at From, 1 at To (before easing).</summary>
    public float Factor => _factor;
    public bool PlayingForward => _direction > 0f;

    /// <summary>Call-backs run when a tween played once reaches its end (either end when reversed).</summary>
    public IList<Action> OnFinished => _onFinished;

    /// <summary>Plays toward To from the current point.</summary>
    public void PlayForward() => Play(true);

    /// <summary>Plays back toward From from the current point.</summary>
    public void PlayReverse() => Play(false);

    public void Play(bool forward)
    {
        _direction = forward ? 1f : -1f;
        if (!Enabled) { _started = false; Enabled = true; }
    }

    /// <summary>Back to the beginning of the current direction (From when forward, To when reversed) and shows it.</summary>
    public void ResetToBeginning()
    {
        _started = false;
        _factor = _direction < 0f ? 1f : 0f;
        Apply(Eased(_factor));
    }

    /// <summary>Jumps to a point (0–1) and shows it.</summary>
    public void Sample(float factor)
    {
        _factor = Math.Clamp(factor, 0f, 1f);
        Apply(Eased(_factor));
    }

    protected internal override void Update()
    {
        float dt = IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (!_started)
        {
            _started = true;
            _delayLeft = Delay;
        }
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
        }
        float step = Duration > 0f ? dt / Duration : 1f;
        _factor += step * _direction;
        switch (Style)
        {
            case TweenStyle.Loop:
                if (_factor > 1f) _factor -= MathF.Floor(_factor);
                else if (_factor < 0f) _factor -= MathF.Floor(_factor);
                break;
            case TweenStyle.PingPong:
                if (_factor > 1f) { _factor = 2f - _factor; _direction = -_direction; }
                else if (_factor < 0f) { _factor = -_factor; _direction = -_direction; }
                break;
            default:
                // Only the end it is heading for finishes it: a frame whose step is zero (a delay that ends exactly on
                // the frame) leaves a tween at its start, and that is not its end.
                if (_direction > 0f ? _factor >= 1f : _factor <= 0f)
                {
                    _factor = Math.Clamp(_factor, 0f, 1f);
                    Apply(Eased(_factor));
                    Enabled = false;
                    Finish();
                    return;
                }
                break;
        }
        Apply(Eased(_factor));
    }

    private void Finish()
    {
        // Call-backs may add or remove call-backs (or restart the tween): run over a copy.
        foreach (var cb in _onFinished.ToArray())
        {
            try { cb(); }
            catch (Exception e)
            {
                if (Runtime.Current.RethrowCallbackErrors) throw;
                Log.Error($"Tween call-back failed: {e}", this);
            }
        }
    }

    private float Eased(float t)
    {
        if (Curve != null) return Curve(t);
        return Ease switch
        {
            TweenEase.EaseIn => t * t,
            TweenEase.EaseOut => 1f - (1f - t) * (1f - t),
            TweenEase.EaseInOut => t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t),
            TweenEase.BounceOut => Bounce(t),
            TweenEase.BounceIn => 1f - Bounce(1f - t),
            _ => t,
        };
    }

    private static float Bounce(float t)
    {
        if (t < 1f / 2.75f) return 7.5625f * t * t;
        if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + 0.75f; }
        if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + 0.9375f; }
        t -= 2.625f / 2.75f;
        return 7.5625f * t * t + 0.984375f;
    }

    /// <summary>Shows the value at an eased point.</summary>
    protected abstract void Apply(float t);
}

/// <summary>Moves its object's local position.</summary>
public sealed class TweenPosition : Tweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    protected override void Apply(float t) => Transform.LocalPosition = Vector3.Lerp(From, To, t);
}

/// <summary>Turns its object's local rotation between two sets of Euler angles (each angle interpolated, so full turns work).</summary>
public sealed class TweenRotation : Tweener
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }
    protected override void Apply(float t) => Transform.LocalRotation = Frame.Euler(Vector3.Lerp(From, To, t));
}

/// <summary>Scales its object.</summary>
public sealed class TweenScale : Tweener
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;
    protected override void Apply(float t) => Transform.LocalScale = Vector3.Lerp(From, To, t);
}

/// <summary>Fades the widget on its object (and so everything below it).</summary>
public sealed class TweenAlpha : Tweener
{
    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;
    protected override void Apply(float t)
    {
        if (GetComponent<UiWidget>() is UiWidget w) w.Alpha = From + (To - From) * t;
    }
}

/// <summary>Changes the colour of the widget on its object.</summary>
public sealed class TweenColor : Tweener
{
    public Rendering.Color From { get; set; } = Rendering.Color.White;
    public Rendering.Color To { get; set; } = Rendering.Color.White;
    protected override void Apply(float t)
    {
        if (GetComponent<UiWidget>() is UiWidget w) w.Color = Rendering.Color.Lerp(From, To, t);
    }
}
