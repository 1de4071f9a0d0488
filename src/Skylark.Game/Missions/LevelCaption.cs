using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.UI;

namespace Skylark.Game.Missions;

/// <summary>A caption with the level's name (and its shadow copy), shown and hidden from anywhere.</summary>
public class LevelCaption : Behaviour
{
    public static LevelCaption? Instance { get; private set; }

    public UiLabel? Caption;
    public UiLabel? SubFont;
    /// <summary>The caption waits hidden until a text is set.</summary>
    public bool StartHidden;

    static LevelCaption() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake()
    {
        Instance = this;
        Caption ??= GetComponent<UiLabel>();
        SubFont ??= Caption?.GetComponent<TextShadow>()?.TextSub;
        if (StartHidden) GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows <paramref name="inString"/>, or "Level " and the current level when it is empty.</summary>
    public static void SetText(string inString)
    {
        if (!Instance.Alive()) return;
        Instance!.GameObject.SetActive(true);
        string text = inString.Length > 0 ? inString : "Level " + (LevelManager.Instance?.CurrentLevel ?? 0).ToString(CultureInfo.InvariantCulture);
        if (Instance.Caption != null) Instance.Caption.Text = text;
        if (Instance.SubFont != null) Instance.SubFont.Text = text;
    }

    public static void ClearMe()
    {
        if (Instance.Alive()) Instance!.GameObject.SetActive(false);
    }
}
