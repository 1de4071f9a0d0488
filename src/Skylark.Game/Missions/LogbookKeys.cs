/*
 * Turns key and gamepad presses into calls on LevelManager, which holds the highlighted level and
 * the unlock limit; nothing is stored here. Each frame handles at most one of moving, confirming
 * and going back, in that order of preference. After a move the highlight changes first, then
 * LogbookScroller shifts by one row if the new entry falls outside the window.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Input;

namespace Skylark.Game.Missions;

/// <summary>Keyboard and gamepad on the logbook: up and down move the highlight, Enter opens the brief, Escape goes back.</summary>
public class LogbookKeys : Behaviour
{
    protected override void Update()
    {
        var m = LevelManager.Instance;
        // Keys count only when this component sits on the LevelManager's own object.
        if (m == null || m.GameObject != GameObject) return;
        // A stored highlight of -1 means none yet, so moving starts from the highest unlocked
        // level.
        int current = m.StoredLastHighlighted == -1 ? m.HighestUnlockedLevel : m.StoredLastHighlighted;
        int move = 0;
        if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S) || Input.GetGamepadButtonDown(GamepadButton.DPadDown)) move = 1;
        if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W) || Input.GetGamepadButtonDown(GamepadButton.DPadUp)) move = -1;
        if (move != 0)
        {
            // The inner Max keeps the upper bound at 1 or more, because Math.Clamp throws when its
            // maximum is below its minimum.
            int next = Math.Clamp(current + move, 1, Math.Max(1, m.HighestUnlockedLevel));
            if (next != current)
            {
                m.HighlightLevel(next, true);
                var drag = LogbookScroller.Instance;
                // With rows 58 high and the list at its top, level 7 starts at 348 and fits, while
                // level 8 starts at 406 and makes the list move one row.
                if (drag != null && (next - 1) * drag.RowHeight - drag.Scroll is var rowTop && (rowTop < 0 || rowTop > drag.RowHeight * 6))
                    drag.Nudge(move);
            }
        }
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetGamepadButtonDown(GamepadButton.A))
        {
            m.OnEntryTapped(current);
            // If the first tap leaves the logbook up with this level highlighted, a second
            // follows, so a single press goes as far as two taps would.
            if (m.GameObject.ActiveSelf && m.StoredLastHighlighted == current) m.OnEntryTapped(current);
        }
        else if (Input.BackPressed || Input.GetGamepadButtonDown(GamepadButton.B))
        {
            m.ShowIntro();
        }
    }
}
