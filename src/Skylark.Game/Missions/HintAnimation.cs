using Skylark.Engine.UI;

namespace Skylark.Game.Missions;

/// <summary>One pointing hint animation: its elements (a tween on an object with a sprite) play one at a time.</summary>
public sealed class HintAnimation
{
    public List<Tweener?> AnimUITweeners = [];

    /// <summary>The element now playing; -1 when stopped. A fresh entry starts at 0.</summary>
    public int AnimStage { get; set; }

    /// <summary>The advance call-back now attached to the elements, so a stop can take it off again.</summary>
    internal Action? Advance { get; private set; }

    internal Action AdvanceCallback(Action make)
    {
        Advance = make;
        return make;
    }

    public void NextStage(bool Loop)
    {
        if (AnimStage + 1 < AnimUITweeners.Count) AnimStage++;
        else AnimStage = Loop ? 0 : -1;
    }

    public void ResetAnimStage() => AnimStage = -1;
}
