/*
 * Prepares the welcome notes as a stack of transparent panels in one place and leaves their timing
 * to IntroOverlay. Build gives each note a stopped alpha tween and adds it to NoteTweens in the
 * order of Notes. The first tween only fades in, as that note waits for OnTap; the later ones hold
 * a whole appearance, from fade-in to fade-out. The overlay and the tap panel start inactive,
 * while the holder with the component stays active.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Content.Screens;

/// <summary>
/// The first flight's intro overlay: a welcome note that waits for the player, then three short notes that fade
/// in and out one after another over the cockpit.
/// </summary>
public static class IntroOverlayScreen
{
    public const int Depth = 70;
    /// <summary>
    /// Length of a timed note, fades included. The first note does not use it.
    /// </summary>
    public const float NoteSeconds = 3.2f;

    private static readonly string[] Notes =
    [
        "[b]Welcome aboard, Captain![/b]\nToday's passengers are waiting in the cabin. Your first flight is a short hop, and the hints along the top of the screen will talk you through it.",
        "[b]The passengers notice everything.[/b]\nA smooth, gentle flight earns a good rating in your logbook.",
        "[b]Follow the hints.[/b]\nThey point at the switch, lever or gauge you need next.",
        "[b]Good luck![/b]\nH or F1 shows the keys at any time.",
    ];

    public static IntroOverlay Build(UiRoot root)
    {
        var holder = Ui.Panel(root, "Intro Overlay", Vector2.Zero, Vector2.Zero, Depth);
        var intro = new IntroOverlay();
        var overlay = Ui.Panel(holder, "Intro Notes", Vector2.Zero, new Vector2(1280, 720), Depth);
        intro.Overlay = overlay.GameObject;
        var size = new Vector2(720, 200);
        for (int i = 0; i < Notes.Length; i++)
        {
            var note = Ui.Panel(overlay, "Note " + (i + 1), new Vector2(0, 60), size, Depth + 1);
            Sheet(note, "Note Sheet", Vector2.Zero, size, Paper.WithAlpha(0.97f), Depth + 1);
            Paragraph(note, Notes[i], new Vector2(0, 6), size - new Vector2(60, 40), 23f, Ink, Depth + 4);
            var fade = note.GameObject.AddComponent<TweenAlpha>();
            fade.From = 0f;
            fade.To = 1f;
            if (i == 0) { fade.Duration = 0.4f; fade.Ease = TweenEase.EaseOut; }
            else
            {
                // Fades in, stays, fades out again over one play.
                fade.Duration = NoteSeconds;
                // Alpha rises over the first 12% of the time, holds at 1 and falls over the last
                // 12%. With 3.2 seconds that is about 0.38 s in, 2.43 s at full and 0.38 s out; t
                // = 0.06 and t = 0.94 both give 0.5.
                fade.Curve = t => t < 0.12f ? t / 0.12f : t > 0.88f ? (1f - t) / 0.12f : 1f;
            }
            // Leaves the note invisible and its tween stopped, so no note shows until its tween is
            // started.
            fade.Sample(0f);
            fade.Enabled = false;
            intro.NoteTweens.Add(fade);
        }

        // The first note waits for a click on it, or Enter / A on its button.
        var tap = Ui.Panel(overlay, "Tap To Continue", Vector2.Zero, new Vector2(1280, 720), Depth + 5);
        tap.FocusScope = true;
        // An invisible sprite with the note's own size and position, so the note itself can be
        // clicked. The button below calls the same OnTap.
        var catcher = Ui.Sprite(tap, "white", new Vector2(0, 60), size, Color.White.WithAlpha(0f), Depth + 5);
        catcher.AcceptsInput = true;
        catcher.Tapped += intro.OnTap;
        var go = Button(tap, "[b]Let's fly[/b]", new Vector2(0, -70), new Vector2(220, 52), Go, intro.OnTap, Depth + 6, 22f);
        tap.DefaultFocus = go;
        intro.TapToContinue = tap.GameObject;
        tap.GameObject.SetActive(false);
        holder.GameObject.AddComponent(intro);
        overlay.GameObject.SetActive(false);
        return intro;
    }
}
