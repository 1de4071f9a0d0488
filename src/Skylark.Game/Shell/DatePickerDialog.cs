/*
 * Builds and runs a date dialog whose whole state is one date. Show creates the root, the buttons
 * and the callback; each plus or minus button goes through Change, which moves the date and has
 * Refresh rewrite the label. Set reports the date and then closes, while Cancel only closes, so
 * the caller hears nothing of a cancelled choice.
 */
using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Game.Shell;

/// <summary>A small dialog to pick a date: day, month and year each with a minus and a plus button, then Set or Cancel.</summary>
public class DatePickerDialog : Behaviour
{
    public DateTime Date;
    public UiLabel? DateLabel;
    public Action<int, int, int>? OnDateSet; // year, month counted from 0, day

    public static DatePickerDialog Show(DateTime start, Action<int, int, int> onDateSet)
    {
        var root = Ui.Root("Date Picker");
        var dialog = root.GameObject.AddComponent<DatePickerDialog>();
        dialog.Date = start.Date;
        dialog.OnDateSet = onDateSet;
        var panel = Ui.Sprite(root, "panel", Vector2.Zero, new Vector2(420f, 300f), new Color(0.08f, 0.11f, 0.16f, 0.95f), depth: 950, UiSpriteType.Sliced);
        panel.AcceptsInput = true; // clicks on the dialog do not reach what lies under it
        Ui.Label(panel, "Choose a date", new Vector2(0f, 115f), 24f, Color.White, depth: 951);
        dialog.DateLabel = Ui.Label(panel, "", new Vector2(0f, 70f), 28f, Color.FromHex("F2B84B"), depth: 951);
        string[] parts = ["Day", "Month", "Year"];
        for (int i = 0; i < 3; i++)
        {
            float x = -130f + i * 130f;
            // Each click handler captures this per-pass copy. Capturing i itself would leave every
            // button with its final value, 3, which Change treats as the year.
            int part = i;
            Ui.Label(panel, parts[i], new Vector2(x, 25f), 18f, Color.FromHex("9AA8B8"), depth: 951);
            Ui.Button(panel, "-", new Vector2(x - 28f, -15f), new Vector2(48f, 40f), depth: 952).Clicked += () => dialog.Change(part, -1);
            Ui.Button(panel, "+", new Vector2(x + 28f, -15f), new Vector2(48f, 40f), depth: 952).Clicked += () => dialog.Change(part, 1);
        }
        Ui.Button(panel, "Set", new Vector2(-80f, -100f), new Vector2(130f, 46f), depth: 952).Clicked += dialog.Confirm;
        Ui.Button(panel, "Cancel", new Vector2(80f, -100f), new Vector2(130f, 46f), depth: 952).Clicked += dialog.Close;
        dialog.Refresh();
        return dialog;
    }

    /// <summary>Moves the day (0), month (1) or year (2) by <paramref name="step"/>.</summary>
    public void Change(int part, int step)
    {
        // Month and year steps clamp the day to the target month: 31 January plus one month is 28
        // or 29 February, and stepping back then gives the 28th or 29th, not the 31st. A year step
        // outside 1 to 9999 leaves the date as it is, because AddYears would throw.
        Date = part switch
        {
            0 => Date.AddDays(step),
            1 => Date.AddMonths(step),
            _ => Date.Year + step is >= 1 and <= 9999 ? Date.AddYears(step) : Date,
        };
        Refresh();
    }

    public void Confirm()
    {
        // DateTime counts months from 1, so 5 March 2024 is reported as 2024, 2, 5.
        OnDateSet?.Invoke(Date.Year, Date.Month - 1, Date.Day);
        Close();
    }

    public void Close() => Destroy(GameObject);

    private void Refresh()
    {
        if (DateLabel != null) DateLabel.Text = Date.ToString("d MMMM yyyy", CultureInfo.InvariantCulture);
    }
}
