/*
 * Shows one question at a time: ShowDialog opens the group under the caller's id, and a click on
 * either button raises Answered with that id and then closes the dialog.
 */
using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.Missions;

/// <summary>A yes/no question; the answer goes to <see cref="Answered"/> with the dialog's id.</summary>
public class YesNoDialog : Behaviour
{
    public static YesNoDialog? Instance => Singleton<YesNoDialog>.Instance;

    public GameObject? DialogGroup;
    public UiLabel? DialogMessage;
    /// <summary>
    /// -1 while no question is open.
    /// </summary>
    public int DialogID = -1;

    /// <summary>The dialog's id and the answer (yes true).</summary>
    public event Action<int, bool>? Answered;

    protected override void Awake()
    {
        if (Instance == null) Singleton<YesNoDialog>.Claim(this);
        DialogGroup?.SetActive(false);
    }

    protected override void OnDestroy() => Singleton<YesNoDialog>.Release(this);

    /// <summary>
    /// A call while a question is open replaces its text and id, and the earlier question gets no
    /// answer.
    /// </summary>
    public void ShowDialog(string msg, int inDialogID)
    {
        DialogGroup?.SetActive(true);
        if (DialogMessage != null) DialogMessage.Text = msg;
        DialogID = inDialogID;
    }

    public void YesClick() => Answer(true);
    public void NoClick() => Answer(false);

    private void Answer(bool yes)
    {
        // Raised before the reset, which would turn the id into -1.
        Answered?.Invoke(DialogID, yes);
        ResetDialog();
    }

    /// <summary>
    /// Closes the dialog without raising Answered.
    /// </summary>
    public void ResetDialog()
    {
        DialogGroup?.SetActive(false);
        if (DialogMessage != null) DialogMessage.Text = "";
        DialogID = -1;
    }
}
