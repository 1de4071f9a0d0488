/*
 * Follows the save warning through a working save, a lasting failure and a recovery, reading the
 * toast on screen after stepping enough frames for a save to be tried. The failure is made by
 * putting a folder where the settings file belongs.
 */
using Skylark.Game.Shell;

namespace Skylark.Game.Tests.Shell;

public class SaveProblemNoticeTests
{
    [Fact]
    public void ThePlayerIsToldWhileSavesFailAndWhenTheyWorkAgain()
    {
        using var w = new GameWorld();
        SaveProblemNotice.Attach();
        string file = w.Settings.FilePath!;
        w.Settings.SetInt("TotalLaunches", 5);
        w.Step(90);
        Assert.Null(w.Settings.SaveProblem);
        Assert.NotEqual(SaveProblemNotice.FailingText, ToastView.Current?.Label?.Text);

        // Something in the way of the file: every save fails from now on.
        File.Delete(file);
        // The inner folder makes the obstacle a non-empty directory.
        Directory.CreateDirectory(Path.Combine(file, "in the way"));
        w.Settings.SetInt("PilotRating_1", 90);
        w.Step(90);
        Assert.NotNull(w.Settings.SaveProblem);
        Assert.Equal(SaveProblemNotice.FailingText, ToastView.Current?.Label?.Text);
        // The toast goes, and comes back while the saves go on failing.
        w.Step((int)(ToastView.ShowSeconds * 60) + 10);
        Assert.Null(ToastView.Current);
        // Waits at most RepeatSeconds, counted at 60 frames a second, for the warning to return.
        Assert.True(w.T.Host.StepUntil(() => ToastView.Current?.Label?.Text == SaveProblemNotice.FailingText, (int)(SaveProblemNotice.RepeatSeconds * 60)));

        Directory.Delete(file, recursive: true);
        w.Step(90);
        Assert.Null(w.Settings.SaveProblem);
        Assert.Equal(SaveProblemNotice.RecoveredText, ToastView.Current?.Label?.Text);
        // The rating was set while saves failed; finding it on disk shows it was kept and written
        // after the recovery.
        Assert.Equal(90, Skylark.Engine.Storage.SettingsStore.Open(Path.GetDirectoryName(file)!).GetInt("PilotRating_1"));
    }
}
