using Skylark.Engine.Core;

namespace Skylark.Game.Shell;

/// <summary>
/// Tells the player on screen, as a toast, when progress is not reaching the disk (the disk is full, the folder
/// turned read-only, the settings file is left alone), again every <see cref="RepeatSeconds"/> while it lasts,
/// and once when a save works again. The log has the reason.
/// </summary>
public class SaveProblemNotice : Behaviour
{
    public const string FailingText = "Your progress could not be saved. Trying again (see skylark.log).";
    public const string LeftAloneText = "Progress is not being saved: the settings file could not be read (see skylark.log).";
    public const string RecoveredText = "Your progress is saved again.";
    public const float RepeatSeconds = 30f;

    private bool _failing;
    private float _sinceShown;

    public static SaveProblemNotice Attach()
    {
        var obj = new GameObject("Save Problem Notice");
        Runtime.Current.DontDestroyOnLoad(obj);
        return obj.AddComponent<SaveProblemNotice>();
    }

    protected override void Update()
    {
        var store = Runtime.Current.Settings;
        bool failing = store.SaveProblem != null;
        _sinceShown += Time.UnscaledDeltaTime;
        if (failing && (!_failing || _sinceShown >= RepeatSeconds))
        {
            NativeBridge.DoToast(store.WriteBlockedReason != null ? LeftAloneText : FailingText);
            _sinceShown = 0f;
        }
        else if (!failing && _failing) NativeBridge.DoToast(RecoveredText);
        _failing = failing;
    }
}
