using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Content.Cockpit;
using Skylark.Game.Content.World;

namespace Skylark.Game.Content;

/// <summary>
/// The game scene's pictures and sounds are made in code, once per process, and none of them depends on another
/// or on the game's state: the cockpit's gauge art, the levers, the sky's pictures, the sprite atlas, the fonts,
/// every sound effect and voice line. At start they are begun side by side on the thread pool, so that the scene
/// build (behind the launch screen, or at once for a level started from the command line) finds them made
/// instead of making them one after the other on the main thread. Each is made exactly once whoever asks
/// first (the makers keep their own locks), so the results are the same either way.
/// </summary>
public static class ContentWarmup
{
    private static int s_started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        Run(() => _ = GaugeArt.Shared);
        Run(GameSounds.MakeAll);
        Run(SkyBuilder.Paint);
        Run(() => { LeverArt.Paint(); _ = SpriteAtlas.Default; });
        Run(() => { _ = Font.Regular; _ = Font.Bold; });
    }

    private static void Run(Action make) => Task.Run(() =>
    {
        // Whatever fails here fails again where the scene asks for it, and is reported there.
        try { make(); }
        catch (Exception e) { Log.Warning("Could not make the game's art or sounds ahead: " + e.Message); }
    });
}
