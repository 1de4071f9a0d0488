using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.Cockpit;

/// <summary>
/// A push button of the cockpit: its moving part goes in while the button is held and comes back when it is let
/// go, and the button manager hears of both. The mouse presses and releases it.
/// </summary>
public class CockpitButton : Behaviour, IPressHandler
{
    public string ButtonName = "";
    /// <summary>The first child is the part that moves (the cap), else the object itself.</summary>
    public bool SwitchChild;
    /// <summary>The moving part's local position when the button is out, recorded when the button is made.</summary>
    public Vector3 InitialPosition;
    /// <summary>How far the moving part goes while the button is held.</summary>
    public Vector3 PressOffset = new(0f, 0f, -0.01f);

    private bool _placed;

    public bool IsDown { get; private set; }

    private Transform MovingPart => SwitchChild && Transform.ChildCount > 0 ? Transform.GetChild(0) : Transform;

    protected override void Awake() => RecordInitialPosition();

    // A button pressed from the keyboard before the cockpit was first shown has not woken yet.
    private void RecordInitialPosition()
    {
        if (_placed) return;
        _placed = true;
        InitialPosition = MovingPart.LocalPosition;
    }

    /// <summary>Every press and release of a cockpit button, whoever made it (the flight recorder listens).</summary>
    public static event Action<string, bool>? Pressed;

    static CockpitButton() => Runtime.RegisterStaticReset(() => Pressed = null);

    /// <summary>Presses (true) or releases (false) the button.</summary>
    public void SetButton(bool isDown)
    {
        Pressed?.Invoke(ButtonName, isDown);
        RecordInitialPosition();
        IsDown = isDown;
        MovingPart.LocalPosition = isDown ? InitialPosition + PressOffset : InitialPosition;
        CockpitButtonManager.Instance?.NotifyButtonChange(ButtonName, isDown);
    }

    public void OnPress(bool down) => SetButton(down);
}
