using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.UI;

namespace Skylark.Game.Cockpit;

/// <summary>
/// The Controls screen, reached from Options: every binding of the cockpit and the menus for the keyboard and
/// the gamepad, the gamepad in use, and the mouse, stick and key settings. Choosing a binding's cell waits for
/// the new key (or gamepad button): Escape, or a click beside the prompt, cancels; a key another action has
/// asks whether to swap the two; "Reset to defaults" puts every binding back.
/// </summary>
public class ControlsMenu : Behaviour
{
    public static ControlsMenu? Instance => Singleton<ControlsMenu>.Instance;

    public UiPanel? Screen;
    /// <summary>The prompt shown while a new key is awaited, and the swap question.</summary>
    public UiPanel? Prompt, SwapQuestion;
    public UiLabel? PromptLabel, SwapLabel, GamepadLabel;
    /// <summary>Per line of <see cref="ControlSettings.Lines"/>: its keyboard cell and its gamepad cell.</summary>
    public List<(UiButton Keys, UiButton Pad)> Cells = [];
    public UiSlider? SensitivitySlider, MouseDeadZoneSlider, PadDeadZoneSlider;
    public UiLabel? SensitivityLabel, MouseDeadZoneLabel, PadDeadZoneLabel;
    public UiButton? InvertKeysButton, InvertStickButton, InvertMouseButton;

    public const string PromptKey = "Press the new key for {0}\n\nEscape cancels";
    public const string PromptButton = "Press the new gamepad button for {0}\n\nEscape cancels";

    /// <summary>What is being rebound: the line and whether it is its gamepad cell; null when nothing is.</summary>
    public (ControlLine Line, bool Pad)? Capturing { get; private set; }
    /// <summary>The swap the question asks about: the key or button wanted and the line that has it.</summary>
    public (Key? Key, GamepadButton? Button, ControlLine Holder)? PendingSwap { get; private set; }

    public bool IsShowing => Screen is { } s && s.GameObject.ActiveSelf;

    private int _captureFrame;
    private string _gamepadShown = "\u0000";
    private bool _settingSliders;

    protected override void Awake() => Singleton<ControlsMenu>.Claim(this);
    protected override void OnDestroy() => Singleton<ControlsMenu>.Release(this);

    public void Show()
    {
        if (Screen == null) return;
        Screen.GameObject.SetActive(true);
        Screen.FocusScope = true;
        Cancel();
        Refresh();
    }

    public void Hide()
    {
        Cancel();
        if (Screen == null) return;
        Screen.FocusScope = false;
        Screen.GameObject.SetActive(false);
    }

    /// <summary>Starts waiting for the new key (or gamepad button) of a line.</summary>
    public void BeginCapture(int line, bool pad)
    {
        if (line < 0 || line >= ControlSettings.Lines.Count || Prompt == null) return;
        var l = ControlSettings.Lines[line];
        Capturing = (l, pad);
        PendingSwap = null;
        _captureFrame = Time.FrameCount;
        if (PromptLabel != null) PromptLabel.Text = string.Format(CultureInfo.InvariantCulture, pad ? PromptButton : PromptKey, "[b]" + l.Name + "[/b]");
        Prompt.GameObject.SetActive(true);
        Prompt.FocusScope = true;
    }

    /// <summary>Stops waiting (Escape, a click beside the prompt, or No to the swap): nothing changes.</summary>
    public void Cancel()
    {
        Capturing = null;
        PendingSwap = null;
        if (Prompt != null)
        {
            Prompt.FocusScope = false;
            Prompt.GameObject.SetActive(false);
        }
        if (SwapQuestion != null)
        {
            SwapQuestion.FocusScope = false;
            SwapQuestion.GameObject.SetActive(false);
        }
    }

    /// <summary>Yes to the swap: the line takes the key, and the line that had it takes the line's old one.</summary>
    public void ConfirmSwap()
    {
        if (Capturing is not { } c || PendingSwap is not { } swap) return;
        if (swap.Key is { } k) ControlSettings.BindKey(c.Line, k);
        else if (swap.Button is { } b) ControlSettings.BindButton(c.Line, b);
        Cancel();
        Refresh();
    }

    public void ResetToDefaults()
    {
        Cancel();
        ControlSettings.ResetBindings();
        Refresh();
    }

    /// <summary>A key or button pressed while waiting: bound at once, or the swap question when another action has it.</summary>
    public void Offer(Key? key, GamepadButton? button)
    {
        if (Capturing is not { } c || PendingSwap != null) return;
        if (c.Pad ? button == null : key == null) return;
        ControlLine? holder = key is { } k ? ControlSettings.HolderOf(c.Line, k) : ControlSettings.HolderOf(c.Line, button!.Value);
        if (holder is { } other)
        {
            PendingSwap = (key, button, other);
            string name = key is { } kk ? InputNames.Of(kk) : InputNames.Of(button!.Value);
            bool hasOne = c.Pad ? c.Line.Buttons.Length > 0 : c.Line.Keys.Length > 0;
            if (SwapLabel != null)
                SwapLabel.Text = "[b]" + name + "[/b] is already " + other.Name + ".\n\n"
                    + (hasOne ? "Swap the two?" : "Move it here? " + other.Name + " is left without " + (c.Pad ? "a button." : "a key."));
            if (Prompt != null) { Prompt.FocusScope = false; Prompt.GameObject.SetActive(false); }
            SwapQuestion?.GameObject.SetActive(true);
            if (SwapQuestion != null) SwapQuestion.FocusScope = true;
            return;
        }
        if (key is { } nk) ControlSettings.BindKey(c.Line, nk);
        else ControlSettings.BindButton(c.Line, button!.Value);
        Cancel();
        Refresh();
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        ShowGamepad();
        if (Capturing is not { } c || PendingSwap != null || Time.FrameCount == _captureFrame) return;
        var input = Input.System;
        if (c.Pad)
        {
            for (int b = 1; b < InputSnapshot.GamepadButtonCount; b++)
                if (input.GetGamepadButtonDown((GamepadButton)b)) { Offer(null, (GamepadButton)b); return; }
            return;
        }
        // Escape is the way out of the prompt (its Back), F11 and F12 belong to the window (fullscreen, a
        // screenshot); every other key can be bound.
        foreach (var k in Keys)
            if (input.GetKeyDown(k)) { Offer(k, null); return; }
    }

    /// <summary>The keys a binding can take.</summary>
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k is not (Key.None or Key.Escape or Key.F11 or Key.F12)).ToArray();

    private void ShowGamepad()
    {
        string name = Input.System.GamepadName;
        bool connected = Input.System.GamepadConnected;
        string text = connected ? "Gamepad in use: [b]" + (name.Length > 0 ? name : "a gamepad with no name") + "[/b]"
            : "No gamepad connected: plug one in at any time";
        if (text == _gamepadShown || GamepadLabel == null) return;
        _gamepadShown = text;
        GamepadLabel.Text = text;
    }

    /// <summary>Every cell and setting as they stand now.</summary>
    public void Refresh()
    {
        for (int i = 0; i < Cells.Count && i < ControlSettings.Lines.Count; i++)
        {
            var line = ControlSettings.Lines[i];
            SetCaption(Cells[i].Keys, line.KeysText.Length > 0 ? line.KeysText : "—");
            SetCaption(Cells[i].Pad, line.GamepadText.Length > 0 ? line.GamepadText : "—");
        }
        _settingSliders = true;
        if (SensitivitySlider != null) SensitivitySlider.Value = Fraction(ControlSettings.MouseSensitivity, ControlSettings.MinSensitivity, ControlSettings.MaxSensitivity);
        if (MouseDeadZoneSlider != null) MouseDeadZoneSlider.Value = Fraction(ControlSettings.MouseDeadZone, 0f, ControlSettings.MaxMouseDeadZone);
        if (PadDeadZoneSlider != null) PadDeadZoneSlider.Value = Fraction(Input.System.GamepadDeadZone, ControlSettings.MinPadDeadZone, ControlSettings.MaxPadDeadZone);
        _settingSliders = false;
        ShowSettingValues();
        SetCaption(InvertKeysButton, "Keys: " + OnOff(Input.System.InvertPitchKeys));
        SetCaption(InvertStickButton, "Stick: " + OnOff(Input.System.InvertPitchStick));
        SetCaption(InvertMouseButton, "Mouse: " + OnOff(ControlSettings.InvertMouse));
    }

    private static string OnOff(bool on) => on ? "inverted" : "normal";

    private static float Fraction(float v, float min, float max) => Math.Clamp((v - min) / (max - min), 0f, 1f);

    private void ShowSettingValues()
    {
        var inv = CultureInfo.InvariantCulture;
        if (SensitivityLabel != null) SensitivityLabel.Text = ControlSettings.MouseSensitivity.ToString("0.00", inv) + "×";
        if (MouseDeadZoneLabel != null) MouseDeadZoneLabel.Text = (ControlSettings.MouseDeadZone * 100f).ToString("0", inv) + " %";
        if (PadDeadZoneLabel != null) PadDeadZoneLabel.Text = (Input.System.GamepadDeadZone * 100f).ToString("0", inv) + " %";
    }

    private static void SetCaption(UiButton? button, string text)
    {
        if (button?.GetComponentInChildren<UiLabel>() is { } label && label.Text != text) label.Text = text;
    }

    // ---------- the settings' controls ----------

    public void OnSensitivity(float fraction)
    {
        if (_settingSliders) return;
        ControlSettings.SetMouseSensitivity(ControlSettings.MinSensitivity + fraction * (ControlSettings.MaxSensitivity - ControlSettings.MinSensitivity));
        ShowSettingValues();
    }

    public void OnMouseDeadZone(float fraction)
    {
        if (_settingSliders) return;
        ControlSettings.SetMouseDeadZone(fraction * ControlSettings.MaxMouseDeadZone);
        ShowSettingValues();
    }

    public void OnPadDeadZone(float fraction)
    {
        if (_settingSliders) return;
        ControlSettings.SetGamepadDeadZone(ControlSettings.MinPadDeadZone + fraction * (ControlSettings.MaxPadDeadZone - ControlSettings.MinPadDeadZone));
        ShowSettingValues();
    }

    public void OnInvertKeys()
    {
        ControlSettings.SetInvertKeys(!Input.System.InvertPitchKeys);
        Refresh();
    }

    public void OnInvertStick()
    {
        ControlSettings.SetInvertStick(!Input.System.InvertPitchStick);
        Refresh();
    }

    public void OnInvertMouse()
    {
        ControlSettings.SetInvertMouse(!ControlSettings.InvertMouse);
        Refresh();
    }
}
