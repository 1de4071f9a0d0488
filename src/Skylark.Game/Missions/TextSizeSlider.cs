/*
 * Maps the slider's 0 to 1 travel onto evenly spaced text size levels, and moves the slider and
 * its label to the stored level on each enable.
 */
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>The options screen's text size slider: normal, large or largest, stored as it moves, named beside it.</summary>
public class TextSizeSlider : Behaviour
{
    public UiSlider? Slider;
    public UiLabel? StateLabel;
    private bool _setting;

    protected override void Awake()
    {
        // With three scales, 0.6 gives 0.6 × 2 = 1.2, so level 1.
        if (Slider != null) Slider.ValueChanged += v => { if (!_setting) Choose((int)MathF.Round(v * (TextSize.Scales.Length - 1))); };
    }

    protected override void OnEnable() => Show(TextSize.Level);

    public void Choose(int level)
    {
        TextSize.Level = level;
        Show(TextSize.Level);
    }

    private void Show(int level)
    {
        if (Slider != null)
        {
            // Keeps a ValueChanged raised by this assignment from calling Choose again; the
            // finally lets later drags through even after an exception.
            _setting = true;
            try { Slider.Value = level / (float)(TextSize.Scales.Length - 1); }
            finally { _setting = false; }
        }
        if (StateLabel != null) StateLabel.Text = "[2571D9]" + TextSize.Names[level] + "[-]";
    }
}
