using Skylark.Engine.Core;

namespace Skylark.Game.Shell;

/// <summary>Sits on the main menu's "transfer save" button and hides it when there is nothing left to transfer.</summary>
public class SaveTransferButton : Behaviour
{
    public static SaveTransferButton? Instance => Singleton<SaveTransferButton>.Instance;

    protected override void Awake() => Singleton<SaveTransferButton>.Claim(this);

    protected override void OnEnable()
    {
        var state = GameState.Instance;
        if (state == null || !state.HasLegacySaveData || state.TransferSuccessPopupsShown > 0) HideButton();
    }

    public void HideButton() => GameObject.SetActive(false);

    /// <summary>What a press does: send the earlier version's progress again, telling the player the outcome whatever the counters say.</summary>
    public void Press()
    {
        var state = GameState.Instance;
        if (state != null) state.StartCoroutine(SaveTransfer.SendSaveData(state, forcePopup: true));
    }

    protected override void OnDestroy() => Singleton<SaveTransferButton>.Release(this);
}
