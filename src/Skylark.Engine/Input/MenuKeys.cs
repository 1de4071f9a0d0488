namespace Skylark.Engine.Input;

/// <summary>What the keys and buttons do in a sheet that has the focus.</summary>
public enum MenuAction { Up, Down, Left, Right, Next, Press, Back }

/// <summary>
/// The keys and gamepad buttons of each menu action (the game may rebind them). Tab with Shift steps back
/// through the buttons, whatever key is bound to <see cref="MenuAction.Next"/>.
/// </summary>
public sealed class MenuKeys
{
    public static readonly IReadOnlyDictionary<MenuAction, (Key[] Keys, GamepadButton[] Buttons)> Defaults =
        new Dictionary<MenuAction, (Key[], GamepadButton[])>
        {
            [MenuAction.Up] = ([Key.Up], [GamepadButton.DPadUp]),
            [MenuAction.Down] = ([Key.Down], [GamepadButton.DPadDown]),
            [MenuAction.Left] = ([Key.Left], [GamepadButton.DPadLeft]),
            [MenuAction.Right] = ([Key.Right], [GamepadButton.DPadRight]),
            [MenuAction.Next] = ([Key.Tab], []),
            [MenuAction.Press] = ([Key.Enter, Key.KeypadEnter, Key.Space], [GamepadButton.A]),
            [MenuAction.Back] = ([Key.Escape], [GamepadButton.B]),
        };

    // Asked for several times a frame: an explicit comparer, because the precompiled release build's shared
    // dictionary code would otherwise box the enum key on every look-up (about 160 bytes a frame).
    private readonly Dictionary<MenuAction, (Key[] Keys, GamepadButton[] Buttons)> _bound = new(Defaults, ActionComparer.Instance);

    private sealed class ActionComparer : IEqualityComparer<MenuAction>
    {
        public static readonly ActionComparer Instance = new();
        public bool Equals(MenuAction a, MenuAction b) => a == b;
        public int GetHashCode(MenuAction a) => (int)a;
    }

    public (Key[] Keys, GamepadButton[] Buttons) this[MenuAction action]
    {
        get => _bound[action];
        set => _bound[action] = ([.. value.Keys], [.. value.Buttons]);
    }

    public void Reset()
    {
        foreach (var (action, binding) in Defaults) _bound[action] = binding;
    }
}
