using Skylark.Engine.Core;

namespace Skylark.Game.Shell;

/// <summary>
/// The calls the game makes into the phone's own side, as the desktop answers them: toasts show on screen for
/// two seconds, the date picker is a small dialog, the support calls (context, wake lock, garbage collector,
/// simulated click) have nothing to do here and only say so in the log when asked to, and the package list is empty.
/// </summary>
public static class NativeBridge
{
    /// <summary>The date last chosen in the date picker; at first the time this class was first used.</summary>
    public static DateTime SelectedDate = DateTime.Now;

    public static void SetContext() { }
    public static string GetPackages()
    {
        SetContext();
        return "";
    }
    public static void RunGarbageCollector() => SetContext();
    public static void SetWakeLock() => SetContext();
    public static void ClearWakeLock() => SetContext();
    public static void SimClick() { }

    /// <summary>Shows a short message on screen for two seconds.</summary>
    public static void DoToast(string inString)
    {
        Log.Info("Toast: " + inString);
        ToastView.Show(inString);
    }

    /// <summary>Opens the date picker preset to <see cref="SelectedDate"/>; setting a date stores it.</summary>
    public static DatePickerDialog GetDate() =>
        DatePickerDialog.Show(SelectedDate, new DateSetListener().OnDateSet);

    /// <summary>Receives the picked date: year, month counted from 0, day.</summary>
    public sealed class DateSetListener
    {
        public void OnDateSet(int year, int month, int day)
        {
            if (year is < 1 or > 9999 || month is < 0 or > 11 || day < 1 || day > DateTime.DaysInMonth(year, month + 1))
            {
                Log.Warning($"Ignored an impossible date from the date picker: {year}-{month + 1}-{day}");
                return;
            }
            SelectedDate = new DateTime(year, month + 1, day);
        }
    }
}
