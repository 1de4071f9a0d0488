using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;
using Skylark.Game.Services;

namespace Skylark.Game.Missions;

/// <summary>
/// The brief's mission description, typed out letter by letter with the typewriter's click: one character each
/// time 0.025 s have gathered, at most one a frame. It starts over each time the brief opens and holds while the
/// back screen is open.
/// </summary>
public class MissionDescription : Behaviour
{
    public const float CharacterInterval = 0.025f;

    public UiLabel? DescriptionLabel;
    public float Counter;
    public int MaxCharacters, CurLevel, CurCharacter;

    private string _description = "";

    protected override void Awake()
    {
        DescriptionLabel ??= GetComponent<UiLabel>();
        if (DescriptionLabel == null) Log.Warning("MissionDescription has no label to type on", this);
    }

    protected override void OnEnable()
    {
        CurLevel = (LevelManager.Instance?.BriefedLevel ?? 0) - 1;
        _description = LevelBriefTexts.ForLevel(CurLevel + 1)?.Description ?? "";
        MaxCharacters = _description.Length;
    }

    protected override void Update()
    {
        if (DescriptionLabel == null || CurCharacter >= MaxCharacters) return;
        if (QuitDialog.Instance is { WindowState: true }) return;
        Counter += Time.DeltaTime;
        if (Counter < CharacterInterval) return;
        Counter = 0f;
        DescriptionLabel.Text += _description[CurCharacter];
        SoundHandler.Play(SoundHandler.Instance?.TypewriterClip, false, 1f);
        CurCharacter++;
    }

    protected override void OnDisable()
    {
        if (DescriptionLabel != null) DescriptionLabel.Text = "";
        Counter = 0f;
        MaxCharacters = CurLevel = CurCharacter = 0;
    }
}
