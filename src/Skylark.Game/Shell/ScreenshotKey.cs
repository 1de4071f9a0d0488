using Skylark.Engine.Core;
using Skylark.Engine.Input;
using Skylark.Engine.Rendering;

namespace Skylark.Game.Shell;

/// <summary>
/// F12 anywhere in the game saves what is on screen into the "screenshots" folder of the data folder, and a toast
/// names the file. It lives on an object that survives scene loads.
/// </summary>
public class ScreenshotKey : Behaviour
{
    public const Key Shortcut = Key.F12;

    protected override void Update()
    {
        if (Input.GetKeyDown(Shortcut)) Take();
    }

    /// <summary>Saves the next frame; the toast comes when it is written (or says why it could not be).</summary>
    public static void Take()
    {
        if (Runtime.Current.GetSystem<RenderSystem>() is not { } render) return;
        string folder = Path.Combine(Runtime.Current.DataFolder ?? ".", ScreenshotFile.FolderName);
        string path = ScreenshotFile.NextPath(folder, DateTime.Now);
        render.RequestScreenshot(path, problem => NativeBridge.DoToast(ToastText(path, problem)));
    }

    public static string ToastText(string path, string? problem) =>
        problem == null ? "Screenshot saved: " + Path.GetFileName(path) : "The screenshot could not be saved: " + problem;
}
