namespace Skylark.Game.Missions;

/// <summary>A message that arrived while the popup was showing another, waiting for its turn.</summary>
public sealed class QueuedMessage(string inTitle, string inMessage, string inContinueMessage, bool inPauseUntilDismiss)
{
    public string Title { get; } = inTitle;
    public string Message { get; } = inMessage;
    public string ContinueMessage { get; } = inContinueMessage;
    public bool PauseUntilDismiss { get; } = inPauseUntilDismiss;
}
