using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Storage;

namespace Skylark.Game.Cockpit;

/// <summary>
/// One line of the controls list: a cockpit command or a menu action, with its keys and gamepad buttons (and for
/// some cockpit commands a gamepad axis). Cockpit lines and menu lines are two sets: a key may do one thing in
/// flight and another in a sheet, but never two things in either.
/// </summary>
public readonly record struct ControlLine(string Name, CockpitCommand? Command, MenuAction? Menu)
{
    public bool IsMenu => Menu != null;

    public Key[] Keys => Command is { } c ? CockpitKeys.BindingOf(c).Keys : Input.System.Menu[Menu!.Value].Keys;
    public GamepadButton[] Buttons => Command is { } c ? CockpitKeys.BindingOf(c).Buttons : Input.System.Menu[Menu!.Value].Buttons;
    public string KeysText => Command is { } c ? CockpitKeys.BindingOf(c).KeysText : string.Join(", ", Keys.Select(InputNames.Of));
    public string GamepadText => Command is { } c ? CockpitKeys.BindingOf(c).GamepadText : string.Join(", ", Buttons.Select(InputNames.Of));
}

/// <summary>
/// The player's control settings, kept in the settings store: the bindings that differ from the game's own (one
/// text entry per command or menu action), the mouse tilt's sensitivity and dead zone, the gamepad's dead zone,
/// and which of the keys, the stick and the mouse pitch the other way. A stored entry that cannot be read, or
/// whose value is out of range, is left out with a log line naming its key; every other entry still counts.
/// </summary>
public static class ControlSettings
{
    public const string BindingPrefix = "Binding_";
    public const string MenuBindingPrefix = "MenuBinding_";
    public const string KeyMouseSensitivity = "MouseTiltSensitivity";
    public const string KeyMouseDeadZone = "MouseTiltDeadZone";
    public const string KeyGamepadDeadZone = "GamepadDeadZone";
    public const string KeyInvertKeys = "InvertPitchKeys";
    public const string KeyInvertStick = "InvertPitchStick";
    public const string KeyInvertMouse = "InvertPitchMouse";

    public const float MinSensitivity = 0.5f, MaxSensitivity = 2f, DefaultSensitivity = 1f;
    public const float MaxMouseDeadZone = 0.3f;
    public const float MinPadDeadZone = 0.05f, MaxPadDeadZone = 0.5f;

    /// <summary>How far the mouse tilt goes for a move: 1 is the game's own, 2 twice as far.</summary>
    public static float MouseSensitivity { get; private set; } = DefaultSensitivity;
    /// <summary>Mouse tilt below this (as a fraction of full tilt) counts as level.</summary>
    public static float MouseDeadZone { get; private set; }
    public static bool InvertMouse { get; private set; }

    static ControlSettings() => Runtime.RegisterStaticReset(() => (MouseSensitivity, MouseDeadZone, InvertMouse) = (DefaultSensitivity, 0f, false));

    /// <summary>Every line of the controls list, cockpit first, then the menus.</summary>
    public static IReadOnlyList<ControlLine> Lines { get; } =
    [
        .. CockpitKeys.Defaults.Select(b => new ControlLine(CockpitKeys.ShortName(b.Command), b.Command, null)),
        new("Menu: up", null, MenuAction.Up),
        new("Menu: down", null, MenuAction.Down),
        new("Menu: left", null, MenuAction.Left),
        new("Menu: right", null, MenuAction.Right),
        new("Menu: next button", null, MenuAction.Next),
        new("Menu: press", null, MenuAction.Press),
        new("Menu: back", null, MenuAction.Back),
    ];

    /// <summary>What a menu action does, for the README's menu table.</summary>
    public static string Describe(MenuAction action) => action switch
    {
        MenuAction.Up => "move the highlight up (between buttons or flights)",
        MenuAction.Down => "move the highlight down",
        MenuAction.Left => "move the highlight left (or a slider down)",
        MenuAction.Right => "move the highlight right (or a slider up)",
        MenuAction.Next => "the next button (with Shift: the one before)",
        MenuAction.Press => "press the highlighted button (on the title: open the logbook)",
        MenuAction.Back => "back: outside a flight it asks whether to quit (again closes the question); in flight: pause, with the way to the logbook",
        _ => action.ToString(),
    };

    /// <summary>The menus' own keys as the README's menu table (Markdown), generated from the game's defaults.</summary>
    public static string MenuMarkdownTable
    {
        get
        {
            var sb = new System.Text.StringBuilder("| key | gamepad | action |\n|---|---|---|\n");
            foreach (var line in Lines.Where(l => l.IsMenu))
            {
                var (keys, buttons) = MenuKeys.Defaults[line.Menu!.Value];
                sb.Append("| ").Append(string.Join(", ", keys.Select(InputNames.Of))).Append(" | ")
                  .Append(string.Join(", ", buttons.Select(InputNames.Of))).Append(" | ")
                  .Append(Describe(line.Menu.Value)).Append(" |\n");
            }
            return sb.ToString();
        }
    }

    private static string StoreKey(ControlLine line) =>
        line.Command is { } c ? BindingPrefix + c : MenuBindingPrefix + line.Menu;

    // ---------- loading ----------

    /// <summary>Reads every control setting from the store and puts it to use.</summary>
    public static void Load()
    {
        CockpitKeys.ResetBindings();
        Input.System.Menu.Reset();
        foreach (var line in Lines)
        {
            string key = StoreKey(line);
            if (!StoredSettings.HasKey(key)) continue;
            if (Parse(StoredSettings.GetString(key, "\u0000")) is not { } parsed || (line.IsMenu && parsed.Axis != null))
            {
                Log.Warning($"The stored binding {key} cannot be read; its default is used");
                continue;
            }
            Apply(line, parsed.Keys, parsed.Buttons, parsed.Axis, parsed.Sign);
        }
        // Two stored lines that both claim a key (a file edited by hand) go back to the defaults.
        if (!NoKeyDoesTwoThings())
        {
            Log.Warning("The stored bindings give one key two actions; the default bindings are used");
            CockpitKeys.ResetBindings();
            Input.System.Menu.Reset();
        }
        MouseSensitivity = ReadFloat(KeyMouseSensitivity, DefaultSensitivity, MinSensitivity, MaxSensitivity);
        MouseDeadZone = ReadFloat(KeyMouseDeadZone, 0f, 0f, MaxMouseDeadZone);
        Input.System.GamepadDeadZone = ReadFloat(KeyGamepadDeadZone, InputSystem.StickDeadZone, MinPadDeadZone, MaxPadDeadZone);
        Input.System.InvertPitchKeys = ReadFlag(KeyInvertKeys);
        Input.System.InvertPitchStick = ReadFlag(KeyInvertStick);
        InvertMouse = ReadFlag(KeyInvertMouse);
    }

    private static float ReadFloat(string key, float fallback, float min, float max)
    {
        if (!StoredSettings.HasKey(key)) return fallback;
        float v = StoredSettings.GetFloat(key, float.NaN);
        if (float.IsFinite(v) && v >= min && v <= max) return v;
        Log.Warning($"The stored setting {key} is out of range; {fallback.ToString(CultureInfo.InvariantCulture)} is used");
        return fallback;
    }

    private static bool ReadFlag(string key)
    {
        if (!StoredSettings.HasKey(key)) return false;
        int v = StoredSettings.GetInt(key, -1);
        if (v is 0 or 1) return v == 1;
        Log.Warning($"The stored setting {key} is out of range; it is left off");
        return false;
    }

    /// <summary>Whether no key or button does two things among the cockpit lines, nor among the menu lines.</summary>
    public static bool NoKeyDoesTwoThings()
    {
        foreach (bool menu in new[] { false, true })
        {
            var lines = Lines.Where(l => l.IsMenu == menu).ToList();
            var keys = lines.SelectMany(l => l.Keys).ToList();
            var buttons = lines.SelectMany(l => l.Buttons).ToList();
            if (keys.Distinct().Count() != keys.Count || buttons.Distinct().Count() != buttons.Count) return false;
        }
        return true;
    }

    // ---------- the stored form: "K:PageUp K:Equal B:Y A:RightTrigger+" ----------

    public readonly record struct Parsed(Key[] Keys, GamepadButton[] Buttons, GamepadAxis? Axis, int Sign);

    /// <summary>The stored text of some keys, buttons and an axis.</summary>
    public static string Format(Key[] keys, GamepadButton[] buttons, GamepadAxis? axis = null, int sign = 1)
    {
        var parts = keys.Select(k => "K:" + k).Concat(buttons.Select(b => "B:" + b)).ToList();
        if (axis is { } a) parts.Add("A:" + a + (sign < 0 ? "-" : "+"));
        return string.Join(' ', parts);
    }

    /// <summary>Reads the stored text back; null when any part of it is not a key, button or axis the game knows.</summary>
    public static Parsed? Parse(string text)
    {
        if (text.Length > 400) return null;
        var keys = new List<Key>();
        var buttons = new List<GamepadButton>();
        GamepadAxis? axis = null;
        int sign = 1;
        foreach (var part in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.Length < 3 || part[1] != ':') return null;
            string name = part[2..];
            switch (part[0])
            {
                case 'K' when Named<Key>(name) is { } k && k != Key.None:
                    keys.Add(k);
                    break;
                case 'B' when Named<GamepadButton>(name) is { } b:
                    buttons.Add(b);
                    break;
                case 'A' when axis == null && name.Length > 1 && name[^1] is '+' or '-' && Named<GamepadAxis>(name[..^1]) is { } a:
                    axis = a;
                    sign = name[^1] == '-' ? -1 : 1;
                    break;
                default:
                    return null;
            }
        }
        if (keys.Distinct().Count() != keys.Count || buttons.Distinct().Count() != buttons.Count) return null;
        return new Parsed([.. keys], [.. buttons], axis, sign);
    }

    /// <summary>A value of the enum by its name only (never a number, never a name it does not define).</summary>
    private static T? Named<T>(string name) where T : struct, Enum =>
        name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<T>(name, false, out var v) && Enum.IsDefined(v) ? v : null;

    // ---------- changing ----------

    private static void Apply(ControlLine line, Key[] keys, GamepadButton[] buttons, GamepadAxis? axis, int sign)
    {
        if (line.Command is { } c)
            CockpitKeys.SetBinding(CockpitKeys.BindingOf(c) with { Keys = keys, Buttons = buttons, Axis = axis, AxisSign = sign });
        else
            Input.System.Menu[line.Menu!.Value] = (keys, buttons);
    }

    private static void Store(ControlLine line)
    {
        string key = StoreKey(line);
        if (line.Command is { } c)
        {
            var now = CockpitKeys.BindingOf(c);
            var def = CockpitKeys.Defaults.First(b => b.Command == c);
            if (now.Keys.SequenceEqual(def.Keys) && now.Buttons.SequenceEqual(def.Buttons) && now.Axis == def.Axis && now.AxisSign == def.AxisSign)
                StoredSettings.DeleteKey(key);
            else StoredSettings.SetString(key, Format(now.Keys, now.Buttons, now.Axis, now.AxisSign));
        }
        else
        {
            var (keys, buttons) = Input.System.Menu[line.Menu!.Value];
            var (dk, db) = MenuKeys.Defaults[line.Menu.Value];
            if (keys.SequenceEqual(dk) && buttons.SequenceEqual(db)) StoredSettings.DeleteKey(key);
            else StoredSettings.SetString(key, Format(keys, buttons));
        }
    }

    /// <summary>The line (of the same set as <paramref name="line"/>) that already has <paramref name="key"/>, if another does.</summary>
    public static ControlLine? HolderOf(ControlLine line, Key key)
    {
        foreach (var other in Lines)
            if (other.IsMenu == line.IsMenu && other != line && other.Keys.Contains(key)) return other;
        return null;
    }

    public static ControlLine? HolderOf(ControlLine line, GamepadButton button)
    {
        foreach (var other in Lines)
            if (other.IsMenu == line.IsMenu && other != line && other.Buttons.Contains(button)) return other;
        return null;
    }

    /// <summary>
    /// Gives <paramref name="line"/> the key alone. A line that had it takes the line's first key in its place
    /// (the swap), or loses it when the line had none.
    /// </summary>
    public static void BindKey(ControlLine line, Key key)
    {
        var old = line.Keys;
        if (HolderOf(line, key) is { } other)
        {
            var keys = other.Keys.Where(k => k != key).ToList();
            if (old.Length > 0 && !keys.Contains(old[0])) keys.Insert(0, old[0]);
            Apply(other, [.. keys], other.Buttons, AxisOf(other), SignOf(other));
            Store(other);
        }
        Apply(line, [key], line.Buttons, AxisOf(line), SignOf(line));
        Store(line);
        StoredSettings.Save();
    }

    /// <summary>
    /// Gives <paramref name="line"/> the button alone; a line that had it takes the line's first button instead.
    /// A trigger's line loses its trigger for the button; a stick direction keeps its stick beside the button.
    /// </summary>
    public static void BindButton(ControlLine line, GamepadButton button)
    {
        var old = line.Buttons;
        if (HolderOf(line, button) is { } other)
        {
            var buttons = other.Buttons.Where(b => b != button).ToList();
            if (old.Length > 0 && !buttons.Contains(old[0])) buttons.Insert(0, old[0]);
            Apply(other, other.Keys, [.. buttons], AxisOf(other), SignOf(other));
            Store(other);
        }
        bool stick = line.Command is { } c && CockpitKeys.IsStick(c);
        Apply(line, line.Keys, [button], stick ? AxisOf(line) : null, stick ? SignOf(line) : 1);
        Store(line);
        StoredSettings.Save();
    }

    private static GamepadAxis? AxisOf(ControlLine line) => line.Command is { } c ? CockpitKeys.BindingOf(c).Axis : null;
    private static int SignOf(ControlLine line) => line.Command is { } c ? CockpitKeys.BindingOf(c).AxisSign : 1;

    /// <summary>Every binding back to the game's own, and forgotten by the store.</summary>
    public static void ResetBindings()
    {
        CockpitKeys.ResetBindings();
        Input.System.Menu.Reset();
        foreach (var line in Lines) StoredSettings.DeleteKey(StoreKey(line));
        StoredSettings.Save();
    }

    public static void SetMouseSensitivity(float value)
    {
        MouseSensitivity = Math.Clamp(value, MinSensitivity, MaxSensitivity);
        StoredSettings.SetFloat(KeyMouseSensitivity, MouseSensitivity);
    }

    public static void SetMouseDeadZone(float value)
    {
        MouseDeadZone = Math.Clamp(value, 0f, MaxMouseDeadZone);
        StoredSettings.SetFloat(KeyMouseDeadZone, MouseDeadZone);
    }

    public static void SetGamepadDeadZone(float value)
    {
        Input.System.GamepadDeadZone = Math.Clamp(value, MinPadDeadZone, MaxPadDeadZone);
        StoredSettings.SetFloat(KeyGamepadDeadZone, Input.System.GamepadDeadZone);
    }

    public static void SetInvertKeys(bool on)
    {
        Input.System.InvertPitchKeys = on;
        StoredSettings.SetInt(KeyInvertKeys, on ? 1 : 0);
    }

    public static void SetInvertStick(bool on)
    {
        Input.System.InvertPitchStick = on;
        StoredSettings.SetInt(KeyInvertStick, on ? 1 : 0);
    }

    public static void SetInvertMouse(bool on)
    {
        InvertMouse = on;
        StoredSettings.SetInt(KeyInvertMouse, on ? 1 : 0);
    }
}
