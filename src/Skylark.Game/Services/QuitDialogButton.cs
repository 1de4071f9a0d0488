/*
 * Carries out the choice stored in one quit dialog button when it is tapped. Each branch logs its
 * analytics event before it acts, so the event is sent ahead of a quit.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Engine.Storage;
using Skylark.Engine.UI;
using Skylark.Game.Shell;

namespace Skylark.Game.Services;

/// <summary>One of the quit dialog's three buttons: back to the game, quit, or rate the game on the store.</summary>
public class QuitDialogButton : Behaviour, ITapHandler
{
    public QuitDialogChoice Button;

    public void OnTap()
    {
        switch (Button)
        {
            case QuitDialogChoice.Rate:
                AnalyticsEvents.LogEvent("Backscreen", "Rate", 0);
                // The store link needs the bundle ID held by the hit sender; without a sender
                // nothing opens, and the dialog stays up either way.
                if (AnalyticsHitSender.Instance is { } sender)
                    StoreLinks.OpenLink(StoreLinks.StoreWebAddress + "/store/apps/details?id=" + sender.BundleId);
                else
                    Log.Warning("Game must be ran from loading scene to use GoogleAnalytics bundle ID!", this);
                break;
            case QuitDialogChoice.Quit:
                AnalyticsEvents.LogEvent("Backscreen", "Quit", 0);
                StoredSettings.Save();
                Runtime.Current.Quit();
                break;
            // ReturnToGame lands here, as would any unlisted value; CloseWindow also lifts the
            // pause.
            default:
                AnalyticsEvents.LogEvent("Backscreen", "Return_to_game", 0);
                QuitDialog.Instance?.CloseWindow();
                break;
        }
    }
}
