using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Cockpit;

namespace Skylark.Game.Autopilot;

/// <summary>
/// A flight the test pilot flies while someone watches: an "AUTOPILOT" badge in the top-left corner of the
/// screen, and any key, click or gamepad button hands the plane back: the pilot lets go and leaves, the badge
/// goes, and the flight goes on as the player's own. When the pilot's flight is judged the badge goes too.
/// A flight the pilot flies stores nothing in the player's logbook; one taken over counts from the takeover.
/// </summary>
public class DemoFlight : Behaviour
{
    public const string BadgeText = "AUTOPILOT";

    /// <summary>The pilot flying; null once it has handed over.</summary>
    public TestPilot? Pilot { get; private set; }
    public UiRoot? Badge { get; private set; }
    /// <summary>Whether the player took the controls before the pilot was done.</summary>
    public bool HandedOver { get; private set; }

    private int _startFrame;
    /// <summary>The control question the flight asked while the pilot flew: the player answers it on taking over.</summary>
    private ControlPromptReason? _heldPrompt;

    public static DemoFlight Watch(TestPilot pilot)
    {
        var demo = pilot.GameObject.AddComponent<DemoFlight>();
        demo.Pilot = pilot;
        // What the pilot flies is not the player's: no attempt, rating or unlock is stored for it.
        Missions.LevelManager.TestPilotTakesOver();
        // The press that started the demo is not the player taking over.
        demo._startFrame = Time.FrameCount;
        pilot.Judged += _ => demo.Finish();
        demo.Badge = BuildBadge(BadgeText);
        return demo;
    }

    /// <summary>
    /// A badge on a dark plate in the top-left corner, clear of the cockpit's buttons and the hint line; a
    /// <paramref name="width"/> past the corner's room reaches across under the hint line instead.
    /// </summary>
    public static UiRoot BuildBadge(string text, float width = 190f, string colour = "FFB640")
    {
        var root = Ui.Root(text.Length > 20 ? "Notice" : text + " Badge");
        var panel = Ui.Panel(root, "Badge", Vector2.Zero, new Vector2(width, 44), depth: 300);
        bool wide = width > 200f;
        panel.Anchor = wide ? UiAnchor.Top : UiAnchor.TopLeft;
        panel.AnchorOffset = wide ? new Vector2(0, -200) : new Vector2(115, -92);
        Ui.Sprite(panel, "panel_flat", Vector2.Zero, new Vector2(width, 44), Color.FromHex("1E2A33").WithAlpha(0.85f), depth: 300, UiSpriteType.Sliced);
        Ui.Label(panel, "[b]" + text + "[/b]", Vector2.Zero, wide ? 20f : 24f, Color.FromHex(colour), depth: 301);
        return root;
    }

    protected override void Update()
    {
        if (Pilot == null) return;
        HoldControlQuestion();
        if (Time.FrameCount <= _startFrame + 1 || !PlayerActed()) return;
        HandedOver = true;
        Log.Info("The player took the controls from the autopilot");
        // The flight is the player's from here: an attempt now, a rating and an unlock only if they land it.
        Missions.LevelManager.PlayerTakesOver();
        Pilot.LetGo();
        Destroy(Pilot);
        Finish();
        if (_heldPrompt is { } reason) ControlSelectionOverlay.Instance?.ShowControlSelection(true, reason);
        _heldPrompt = null;
    }

    /// <summary>
    /// Someone watching the pilot has nothing to steer with yet: "how will you fly?" waits until they take over,
    /// and the first flight's welcome notes are not shown over the demo.
    /// </summary>
    private void HoldControlQuestion()
    {
        // The first flight's welcome notes talk to the pilot in the seat, who is not the one watching.
        if (Missions.IntroOverlay.Instance is { IsActive: true } notes) notes.EndOfTween();
        if (ControlSelectionOverlay.Instance is not { IsShowing: true } overlay) return;
        _heldPrompt ??= overlay.LastReason;
        overlay.ShowControlSelection(false, overlay.LastReason);
        overlay.ShowControlConfirm(false);
        overlay.ShowBackground(false);
    }

    /// <summary>The pilot is gone or done: the badge goes, and this with it.</summary>
    private void Finish()
    {
        Pilot = null;
        // The pilot's part is over (judged, or handed over): the next flight is the player's own again.
        Missions.LevelManager.TestPilotDone();
        if (Badge != null) Destroy(Badge.GameObject);
        Badge = null;
        Enabled = false;
    }

    protected override void OnDestroy()
    {
        // Taken away with its pilot before it was done: the flights after it are the player's.
        if (Pilot != null) Missions.LevelManager.TestPilotDone();
    }

    private static readonly GamepadButton[] GamepadButtons = Enum.GetValues<GamepadButton>();
    private static readonly Key[] Keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>
    /// A key, click or button that takes the controls. Someone watching who pauses (to leave for the menus, say),
    /// clicks about the pause screen, takes a screenshot or goes fullscreen has not taken the plane: that would
    /// count an attempt in the logbook for a flight they never flew.
    /// </summary>
    private static bool PlayerActed()
    {
        if (Shell.GameState.Instance is { Paused: true }) return false;
        if (Input.GetPointerDown(PointerButton.Left) || Input.GetPointerDown(PointerButton.Right)
            || Input.GetPointerDown(PointerButton.Middle)) return true;
        var pause = CockpitKeys.BindingOf(CockpitCommand.Pause);
        if (Input.AnyKeyDown)
            foreach (var k in Keys)
                if (Input.GetKeyDown(k) && k is not (Key.F11 or Key.F12) && Array.IndexOf(pause.Keys, k) < 0) return true;
        foreach (var b in GamepadButtons)
            if (Input.GetGamepadButtonDown(b) && Array.IndexOf(pause.Buttons, b) < 0) return true;
        return false;
    }
}
