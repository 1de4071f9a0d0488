using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.Cockpit;

/// <summary>
/// Draws the eye to the on-screen joystick: the stick pulses in size until it is first touched; after that
/// the joystick fades to 40 % soon after each release and comes back at full strength when touched.
/// </summary>
public class JoystickHint : Behaviour
{
    public static JoystickHint? Instance => Singleton<JoystickHint>.Instance;

    public UiWidget? JoystickBG, JoystickButton;
    /// <summary>Scale change per second of the pulse, and alpha change per second of the fade.</summary>
    public float PulseSpeed = 0.2f, FadeSpeed = 0.5f;

    public bool HasBeenTouched { get; set; }
    public bool IsBeingTouched;
    public float PulseVal = 1f;
    public bool IsPulsingUp = true;
    public float AlphaVal = 1f;
    /// <summary>Seconds since the joystick was let go.</summary>
    public float TimeLastTouched;
    public float OrigBGAlpha = 1f, OrigBTAlpha = 1f;

    protected override void Awake()
    {
        Singleton<JoystickHint>.Claim(this);
        if (JoystickBG != null) OrigBGAlpha = JoystickBG.Alpha;
        if (JoystickButton != null) OrigBTAlpha = JoystickButton.Alpha;
    }

    protected override void OnDestroy() => Singleton<JoystickHint>.Release(this);

    protected override void OnEnable()
    {
        HasBeenTouched = false;
        PulseVal = 1f;
        IsPulsingUp = true;
        SetStickScale(1f);
        SetAlphas(1f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (!HasBeenTouched)
        {
            if (IsPulsingUp)
            {
                PulseVal = MathF.Min(1.1f, PulseVal + PulseSpeed * dt);
                if (PulseVal >= 1.1f) IsPulsingUp = false;
            }
            else
            {
                PulseVal = MathF.Max(1f, PulseVal - PulseSpeed * dt);
                if (PulseVal <= 1f) IsPulsingUp = true;
            }
            SetStickScale(PulseVal);
            return;
        }
        if (!IsBeingTouched) TimeLastTouched += dt;
        if (TimeLastTouched > 0f && AlphaVal > 0.2f)
        {
            AlphaVal = MathF.Max(0.4f, AlphaVal - FadeSpeed * dt);
            SetAlphas(AlphaVal);
        }
    }

    public void JoystickTouched()
    {
        if (!HasBeenTouched)
        {
            HasBeenTouched = true;
            SetStickScale(1f);
        }
        SetAlphas(1f);
        IsBeingTouched = true;
        AlphaVal = 1f;
        TimeLastTouched = 0f;
    }

    public void JoystickStopTouched() => IsBeingTouched = false;

    private void SetStickScale(float s)
    {
        if (JoystickButton != null) JoystickButton.Transform.LocalScale = new Vector3(s, s, s);
    }

    private void SetAlphas(float k)
    {
        if (JoystickBG != null) JoystickBG.Alpha = OrigBGAlpha * k;
        if (JoystickButton != null) JoystickButton.Alpha = OrigBTAlpha * k;
    }
}
