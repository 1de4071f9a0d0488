using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;

namespace Skylark.Game.Missions;

/// <summary>
/// Key caps on the hints: each pointing hand that points at a control carries the cap of that control's key
/// (or gamepad button, when the gamepad was used last), and a hint on the top line that names a control with no
/// hand to carry its cap shows the cap at the line's end. The caps read the bindings table every frame, so a
/// rebound key or a change of device shows at once; the hint texts themselves are never changed.
/// </summary>
public class HintKeyCaps : Behaviour
{
    /// <summary>The control each pointing hand points at, by hint id (several for a hand over a row of buttons).</summary>
    public static readonly IReadOnlyDictionary<int, CockpitCommand[]> HandControls = new Dictionary<int, CockpitCommand[]>
    {
        [0] = [CockpitCommand.EngineToggle],
        [1] = [CockpitCommand.ThrottleUp],
        [2] = [CockpitCommand.DrivingGear],
        [3] = [CockpitCommand.StickBack],
        [4] = [CockpitCommand.LandingGear],
        [5] = [CockpitCommand.ThrottleDown],
        [6] = [CockpitCommand.LandingGear],
        [7] = [CockpitCommand.DoorLock],
        [10] = [CockpitCommand.DrivingGear],
        [12] = [CockpitCommand.SeatbeltSign],
        [13] = [CockpitCommand.CameraView1, CockpitCommand.CameraView2, CockpitCommand.CameraView3],
        [14] = [CockpitCommand.DrivingGear],
        [17] = [CockpitCommand.CameraView3],
        [21] = [CockpitCommand.StickBack],
        [22] = [CockpitCommand.StickLeft, CockpitCommand.StickRight],
    };

    /// <summary>The cap text for some commands, for the device last used ("E"; "1 2 3").</summary>
    public static string CapText(IReadOnlyList<CockpitCommand> commands)
    {
        if (commands.Count == 1) return CockpitKeys.CapOf(commands[0]);
        return string.Join("  ", commands.Select(CockpitKeys.CapOf));
    }

    private sealed class Cap
    {
        public required UiPanel Panel;
        public required UiSprite Face;
        public required UiLabel Label;
        public string Shown = "";
        private CockpitCommand[]? _for;
        private int _version = -1;
        private Skylark.Engine.Input.InputDevice _device;

        /// <summary>Shows the cap of some commands (none: hidden); the text is worked out again only when they, the device or the bindings change.</summary>
        public void Show(CockpitCommand[]? commands)
        {
            Panel.Visible = commands is { Length: > 0 };
            if (commands is not { Length: > 0 }) return;
            var device = Skylark.Engine.Input.Input.System.LastDevice;
            if (commands == _for && device == _device && _version == CockpitKeys.Version) return;
            (_for, _device, _version) = (commands, device, CockpitKeys.Version);
            string text = CapText(commands);
            if (text == Shown) return;
            Shown = text;
            Label.Text = "[b]" + text + "[/b]";
            float width = MathF.Max(40f, 22f + Label.Layout.Width);
            Face.Width = width;
            Panel.Width = width;
        }
    }

    private readonly List<(Cap Cap, UiSprite Pointer, Vector2 Back, CockpitCommand[] Commands)> _hands = new();
    private Cap? _lineCap;
    private MessageDisplay? _display;
    private UiWidget? _line;

    /// <summary>Puts caps on the display's pointing hands and beside its hint line.</summary>
    public static HintKeyCaps Attach(MessageDisplay display)
    {
        var caps = display.GameObject.AddComponent<HintKeyCaps>();
        caps._display = display;
        for (int id = 0; id < display.HintAnimations.Count; id++)
        {
            if (!HandControls.TryGetValue(id, out var commands)) continue;
            foreach (var tween in display.HintAnimations[id].AnimUITweeners)
            {
                if (tween is not TweenPosition move || move.GetComponent<UiSprite>() is not { } pointer || pointer.Transform.Parent is not { } holder) continue;
                var along = new Vector2(move.To.X - move.From.X, move.To.Y - move.From.Y);
                var back = along.LengthSquared() > 0f ? -Vector2.Normalize(along) : Vector2.UnitY;
                caps._hands.Add((Build(holder.GameObject.GetComponent<UiWidget>()!, pointer.Depth + 1), pointer, back, commands));
            }
        }
        if (display.HintLabel?.Transform.Parent?.GameObject.GetComponent<UiWidget>() is { } line)
        {
            caps._line = line;
            caps._lineCap = Build(line, line.Depth + 2);
            caps._lineCap.Panel.Transform.LocalPosition = new Vector3(line.Width / 2f + 44f, 0f, 0f);
        }
        return caps;
    }

    private static Cap Build(UiWidget parent, int depth)
    {
        var panel = Ui.Panel(parent, "Key Cap", Vector2.Zero, new Vector2(48, 40), depth);
        Ui.Sprite(panel, "shadow", new Vector2(0, -3), new Vector2(60, 50), new Color(0f, 0f, 0f, 0.45f), depth, UiSpriteType.Sliced);
        var face = Ui.Sprite(panel, "panel", Vector2.Zero, new Vector2(48, 40), Color.FromHex("F4F1E8"), depth, UiSpriteType.Sliced);
        var label = Ui.Label(panel, "", new Vector2(0, 1), 20f, Color.FromHex("1B2430"), depth + 1);
        panel.Visible = false;
        return new Cap { Panel = panel, Face = face, Label = label };
    }

    /// <summary>
    /// Moves a cap back inside the window where its hand's corner would push it off (the throttle's cap, low in
    /// the bottom-right corner of a 4:3 window, was cut in half).
    /// </summary>
    public static void KeepOnScreen(UiWidget cap, float margin = 4f)
    {
        var half = UiLayout.VisibleHalfSize(Skylark.Engine.Platform.Screen.Width, Skylark.Engine.Platform.Screen.Height);
        var corners = cap.LayoutCorners();
        float minX = corners.Min(c => c.X), maxX = corners.Max(c => c.X), minY = corners.Min(c => c.Y), maxY = corners.Max(c => c.Y);
        float dx = minX < -half.X + margin ? -half.X + margin - minX : maxX > half.X - margin ? half.X - margin - maxX : 0f;
        float dy = minY < -half.Y + margin ? -half.Y + margin - minY : maxY > half.Y - margin ? half.Y - margin - maxY : 0f;
        if (dx == 0f && dy == 0f) return;
        // The shift is in layout units; the cap's parent may be scaled.
        var shift = Vector3.TransformNormal(new Vector3(dx, dy, 0f), cap.Transform.Parent is { } p ? InverseLayout(p) : Matrix4x4.Identity);
        cap.Transform.LocalPosition += shift;
    }

    private static Matrix4x4 InverseLayout(Skylark.Engine.Core.Transform parent)
    {
        var widget = parent.GameObject.GetComponent<UiWidget>();
        if (widget == null) return Matrix4x4.Identity;
        Matrix4x4.Invert(widget.LocalToLayout, out var inv);
        return inv;
    }

    protected override void LateUpdate()
    {
        bool handCap = false;
        foreach (var (cap, pointer, back, commands) in _hands)
        {
            bool shown = pointer.Enabled && pointer.GameObject.ActiveInHierarchy;
            if (!shown)
            {
                cap.Panel.Visible = false;
                continue;
            }
            handCap = true;
            var at = pointer.Transform.LocalPosition;
            cap.Panel.Transform.LocalPosition = at + new Vector3(back * 52f, 0f);
            cap.Show(commands);
            KeepOnScreen(cap.Panel);
        }
        if (_lineCap == null || _line == null) return;
        var hint = _display?.HintLabel;
        _lineCap.Show(!handCap && hint != null && hint.GameObject.ActiveInHierarchy && _line.Alpha > 0.5f
            ? TutorialSteps.ControlsNamedBy(hint.Text) : null);
    }
}
