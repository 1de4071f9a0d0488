using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The back screen (Escape). Its window comes with the services; while it is open, menu taps are ignored.</summary>
public class Backscreen_Manager : Behaviour
{
    public static Backscreen_Manager? Instance;
    static Backscreen_Manager() => Runtime.RegisterStaticReset(() => Instance = null);

    public bool windowState;

    protected override void Awake() => Instance = this;
}
