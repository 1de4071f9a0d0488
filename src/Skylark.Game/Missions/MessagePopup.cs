using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// A popup for titled messages with a continue button or yes and no buttons. A message that arrives while one
/// is up waits in a queue and is shown, with the continue layout, when the one before it is closed. A message
/// may pause the game until it is dismissed; closing it puts the pause back as it was.
/// </summary>
public class MessagePopup : Behaviour
{
    public static MessagePopup? Instance => Singleton<MessagePopup>.Instance;

    public UiLabel? MessageTitleLabel, MessageBodyLabel, ContinueMessageLabel;
    public GameObject? YesButton, NoButton, ContinueButton, MessageContainer;
    public List<QueuedMessage> MessageQueue = [];
    public bool PauseStateBeforeMessage, DidLastPopPause;

    protected override void Awake() => Singleton<MessagePopup>.Claim(this);
    protected override void OnDestroy() => Singleton<MessagePopup>.Release(this);

    public bool IsShowing => MessageContainer is { ActiveSelf: true };

    /// <summary>Shows a message, or queues it when one is already up.</summary>
    public void Show(string title, string message, string continueMessage, bool pauseUntilDismiss, bool useBottomButtons)
    {
        if (IsShowing)
        {
            MessageQueue.Add(new QueuedMessage(title, message, continueMessage, pauseUntilDismiss));
            return;
        }
        MessageContainer?.SetActive(true);
        if (MessageTitleLabel != null) MessageTitleLabel.Text = title;
        if (MessageBodyLabel != null) MessageBodyLabel.Text = message;
        if (useBottomButtons)
        {
            ContinueButton?.SetActive(false);
            YesButton?.SetActive(true);
            NoButton?.SetActive(true);
        }
        else
        {
            YesButton?.SetActive(false);
            NoButton?.SetActive(false);
            if (string.IsNullOrEmpty(continueMessage)) ContinueButton?.SetActive(false);
            else
            {
                if (ContinueMessageLabel != null) ContinueMessageLabel.Text = continueMessage;
                ContinueButton?.SetActive(true);
            }
        }
        DidLastPopPause = pauseUntilDismiss;
        if (pauseUntilDismiss && GameState.Instance is { } state)
        {
            PauseStateBeforeMessage = state.Paused;
            state.TogglePause(true);
        }
    }

    /// <summary>Closes the message and shows the next waiting one.</summary>
    public void Close()
    {
        MessageContainer?.SetActive(false);
        if (DidLastPopPause) GameState.Instance?.TogglePause(PauseStateBeforeMessage);
        if (MessageQueue.Count == 0) return;
        var next = MessageQueue[0];
        MessageQueue.RemoveAt(0);
        Show(next.Title, next.Message, next.ContinueMessage, next.PauseUntilDismiss, false);
    }
}
