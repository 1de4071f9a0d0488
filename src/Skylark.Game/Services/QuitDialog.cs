using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The back screen (Escape). Its window comes with the services; while it is open, menu taps are ignored.</summary>
public class QuitDialog : Behaviour
{
    public static QuitDialog? Instance => Singleton<QuitDialog>.Instance;

    public bool WindowState;

    protected override void Awake() => Singleton<QuitDialog>.Claim(this);

    protected override void OnDestroy() => Singleton<QuitDialog>.Release(this);
}
