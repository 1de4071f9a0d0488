using Skylark.Engine.Core;

namespace Skylark.Game.Services;

/// <summary>The back screen's open state, during which menu taps are ignored; nothing opens it, so taps always count.</summary>
public class QuitDialog : Behaviour
{
    public static QuitDialog? Instance => Singleton<QuitDialog>.Instance;

    public bool WindowState;

    protected override void Awake() => Singleton<QuitDialog>.Claim(this);

    protected override void OnDestroy() => Singleton<QuitDialog>.Release(this);
}
