using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The back screen (Escape). Its window comes with the services; while it is open, menu taps are ignored.</summary>
public class QuitDialog : Behaviour
{
    public static QuitDialog? Instance;
    static QuitDialog() => Runtime.RegisterStaticReset(() => Instance = null);

    public bool WindowState;

    protected override void Awake() => Instance = this;
}
