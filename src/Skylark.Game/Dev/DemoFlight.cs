using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Game.Dev;

/// <summary>
/// A flight the test pilot flies while someone watches: an "AUTOPILOT" badge in the top-left corner of the
/// screen, and any key, click or gamepad button hands the plane back: the pilot lets go and leaves, the badge
/// goes, and the flight goes on as the player's own. When the pilot's flight is judged the badge goes too.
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

    public static DemoFlight Watch(TestPilot pilot)
    {
        var demo = pilot.GameObject.AddComponent<DemoFlight>();
        demo.Pilot = pilot;
        // The press that started the demo is not the player taking over.
        demo._startFrame = Time.FrameCount;
        pilot.Judged += _ => demo.Finish();
        demo.Badge = BuildBadge();
        return demo;
    }

    private static UiRoot BuildBadge()
    {
        var root = Ui.Root("Autopilot Badge");
        var panel = Ui.Panel(root, "Badge", Vector2.Zero, new Vector2(190, 44), depth: 300);
        panel.Anchor = UiAnchor.TopLeft;
        panel.AnchorOffset = new Vector2(115, -92);
        Ui.Sprite(panel, "panel_flat", Vector2.Zero, new Vector2(190, 44), Color.FromHex("1E2A33").WithAlpha(0.85f), depth: 300, UiSpriteType.Sliced);
        Ui.Label(panel, "[b]" + BadgeText + "[/b]", Vector2.Zero, 24f, Color.FromHex("FFB640"), depth: 301);
        return root;
    }

    protected override void Update()
    {
        if (Pilot == null || Time.FrameCount <= _startFrame + 1 || !PlayerActed()) return;
        HandedOver = true;
        Log.Info("The player took the controls from the autopilot");
        Pilot.LetGo();
        Destroy(Pilot);
        Finish();
    }

    /// <summary>The pilot is gone or done: the badge goes, and this with it.</summary>
    private void Finish()
    {
        Pilot = null;
        if (Badge != null) Destroy(Badge.GameObject);
        Badge = null;
        Enabled = false;
    }

    private static bool PlayerActed()
    {
        if (Input.AnyKeyDown || Input.GetPointerDown(PointerButton.Left) || Input.GetPointerDown(PointerButton.Right)
            || Input.GetPointerDown(PointerButton.Middle)) return true;
        foreach (var b in Enum.GetValues<GamepadButton>())
            if (Input.GetGamepadButtonDown(b)) return true;
        return false;
    }
}
