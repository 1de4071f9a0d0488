using System.Text;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.CameraSound;

namespace Skylark.Game.Missions;

/// <summary>
/// A typewriter for a title and a word-wrapped text, each shown on two labels (the text and its shadow): one
/// character of each every second fixed step, the text clicking as it types.
/// </summary>
public class BriefingTypewriter : Behaviour
{
    public static BriefingTypewriter? Instance { get; private set; }

    /// <summary>Lines are broken before the word that would take the text wider than this share of the screen.</summary>
    public const float MaxWidthShare = 0.8f;

    public string TitleString = "example title";
    public string ContentString = "example content";
    public UiLabel? TitleFont, TitleFontB, ContentFont, ContentFontB;
    public string TitleWorking = "", ContentWorking = "";
    public int TitleCount, ContentCount, FrameCount;

    static BriefingTypewriter() => Runtime.RegisterStaticReset(() => Instance = null);

    protected override void Awake() => Instance = this;
    protected override void Start() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts typing level <paramref name="i"/>'s (0-based) title and description.</summary>
    public static void SetValuesForLevel(int i)
    {
        Reset();
        if (Instance == null) return;
        var texts = LevelBriefTexts.ForLevel(i + 1);
        Instance.TitleString = "Mission: " + (texts?.Title ?? "");
        Instance.ContentString = texts?.Description ?? "";
    }

    public static void Reset()
    {
        if (Instance == null) return;
        Instance.TitleCount = Instance.ContentCount = Instance.FrameCount = 0;
    }

    protected override void FixedUpdate()
    {
        if (FrameCount % 2 == 0)
        {
            if (TitleCount < TitleString.Length)
            {
                TitleCount++;
                TitleWorking = TitleString[..TitleCount];
                if (TitleFont != null) TitleFont.Text = TitleWorking;
                if (TitleFontB != null) TitleFontB.Text = TitleWorking;
            }
            if (ContentCount < ContentString.Length)
            {
                ContentCount++;
                ContentWorking = ContentString[..ContentCount];
                if (ContentFont != null && ContentFontB != null) FormatString(ContentWorking, ContentFont, ContentFontB);
                SoundHandler.Play(SoundHandler.Instance?.TypewriterClip, false, 1f);
            }
        }
        FrameCount++;
    }

    /// <summary>Word-wraps <paramref name="text"/> on <paramref name="block"/> at 0.8 of the screen's width and copies the result to <paramref name="block2"/>.</summary>
    public static void FormatString(string text, UiLabel block, UiLabel block2)
    {
        float limit = MaxWidthShare * UiLayout.Width;
        var built = new StringBuilder();
        foreach (string word in text.Split(' '))
        {
            int mark = built.Length;
            if (mark > 0) built.Append(' ');
            built.Append(word.Trim());
            block.Text = built.ToString();
            if (mark > 0 && block.Layout.Width > limit)
            {
                built[mark] = '\n';
                block.Text = built.ToString();
            }
        }
        block2.Text = block.Text;
    }
}
