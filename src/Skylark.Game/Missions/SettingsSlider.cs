using System.Collections;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Shell;

namespace Skylark.Game.Missions;

/// <summary>
/// A slider of the options screen, kept in step with its state label and the stored setting: sound on or off,
/// or the graphics quality (low, medium, high) with what the level means and a banner shown while the new
/// quality is applied.
/// </summary>
public class SettingsSlider : Behaviour
{
    public const string ChangingQualityText = "[FFFFFF]Changing quality! Please wait..[-]";

    public UiSlider? Slider;
    public UiLabel? StateLabel;
    public SliderSetting Setting;
    public Tweener? BottomMessageTween;
    public UiLabel? BottomMessageLabel, QualityViewDistance, QualityTextureQuality, QualityLodRange;

    private Action? _dragWaitDel;
    private bool _settingState;

    private float Value => Slider?.Value ?? 0f;

    protected override void Awake()
    {
        if (Setting == SliderSetting.Quality) _dragWaitDel = StartWaitingForFade;
        if (Slider != null) Slider.ValueChanged += _ => { if (!_settingState) SwitchState(false); };
    }

    protected override void OnEnable()
    {
        if (GameState.Instance is not { } state) return;
        if (Setting == SliderSetting.Sound) SetState(state.GetSoundState());
        else SetState(state.GetQualityState());
    }

    /// <summary>The sound slider: on or off.</summary>
    public void SetState(bool state)
    {
        SetValue(state ? 1f : 0f);
        UpdateLabel();
    }

    /// <summary>The quality slider: "LOW", "MID" or (any other name) high. Nothing is stored.</summary>
    public void SetState(string? state)
    {
        SetValue(state == "LOW" ? 0f : state == "MID" ? 0.5f : 1f);
        UpdateLabel();
    }

    private void SetValue(float v)
    {
        if (Slider == null) return;
        _settingState = true;
        try { Slider.Value = v; }
        finally { _settingState = false; }
    }

    /// <summary>Stores and applies what the slider shows; <paramref name="doToggle"/> first flips a sound slider.</summary>
    public void SwitchState(bool doToggle)
    {
        if (Setting == SliderSetting.Sound)
        {
            if (doToggle) SetState(Value == 0f);
            UpdateLabel();
            GameState.Instance?.SetSoundState(Value != 0f);
            return;
        }
        UpdateLabel();
        var (view, texture, lod) = QualityDetails(Value);
        if (QualityViewDistance != null) QualityViewDistance.Text = view;
        if (QualityTextureQuality != null) QualityTextureQuality.Text = texture;
        if (QualityLodRange != null) QualityLodRange.Text = lod;
        StartQualitySwitch();
    }

    /// <summary>The state label's text for a slider value.</summary>
    public static string StateText(SliderSetting setting, float value) => setting == SliderSetting.Sound
        ? value == 0f ? "[CD191F]Disabled![-]" : "[20A41B]Enabled![-]"
        : value == 0f ? "[CD191F]Low[-]" : value == 0.5f ? "[2571D9]Medium[-]" : "[20A41B]High[-]";

    /// <summary>What a quality value means: view distance, texture quality, level-of-detail range.</summary>
    public static (string View, string Texture, string Lod) QualityDetails(float value) => (
        "[333333]View Distance: " + (value == 0f ? "[1E73E8]Minimal[-]" : value == 0.5f ? "[1E73E8]Normal[-]" : "[1E73E8]Far[-]"),
        "[333333]Texture Quality: " + (value == 0f ? "[1E73E8]Low[-]" : "[1E73E8]High[-]"),
        "[333333]Level of Detail Range: " + (value == 0f ? "[1E73E8]x1[-]" : value == 0.5f ? "[1E73E8]x2[-]" : "[1E73E8]x3[-]"));

    /// <summary>The quality name a slider value stores.</summary>
    public static string QualityName(float value) => value == 0f ? "LOW" : value == 0.5f ? "MID" : "HIGH";

    /// <summary>The sound slider's label when the machine has no sound device: the game is silent whatever the slider says.</summary>
    public const string NoSoundDeviceText = "[7A7A7A]no sound device[-]";

    private void UpdateLabel()
    {
        if (StateLabel == null) return;
        bool silent = Setting == SliderSetting.Sound && Runtime.Current.GetSystem<Skylark.Engine.Audio.AudioSystem>() is { HasDevice: false };
        StateLabel.Text = silent ? NoSoundDeviceText : StateText(Setting, Value);
    }

    public void StartQualitySwitch()
    {
        if (BottomMessageLabel != null) BottomMessageLabel.Text = ChangingQualityText;
        if (BottomMessageTween == null || _dragWaitDel == null)
        {
            GameState.Instance?.SetQualityState(QualityName(Value));
            return;
        }
        if (!BottomMessageTween.OnFinished.Contains(_dragWaitDel)) BottomMessageTween.OnFinished.Add(_dragWaitDel);
        BottomMessageTween.PlayForward();
    }

    /// <summary>The banner is in: the new quality is applied, and the banner leaves right after.</summary>
    public void StartWaitingForFade()
    {
        GameState.Instance?.SetQualityState(QualityName(Value));
        StartCoroutine(WaitToFadeOut());
    }

    private IEnumerator WaitToFadeOut()
    {
        yield return WaitForEndOfFrame.Instance;
        if (BottomMessageTween == null) yield break;
        if (_dragWaitDel != null) BottomMessageTween.OnFinished.Remove(_dragWaitDel);
        BottomMessageTween.PlayReverse();
    }
}
