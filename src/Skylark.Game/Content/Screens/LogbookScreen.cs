using System.Globalization;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Missions;
using static Skylark.Game.Content.MenuStyle;

namespace Skylark.Game.Content.Screens;

/// <summary>
/// The pilot's logbook: a sheet with a scrolling list of the twenty flights (number, lock, route, aircraft, rating,
/// attempts, passed mark) and a scroll bar beside it, a Back and an Open brief button. Every widget is wired to the level manager.
/// </summary>
public static class LogbookScreen
{
    public const int RowHeight = 58;
    public const int VisibleRows = 7;
    /// <summary>Where the route column's centre and the scroll bar stand across the sheet.</summary>
    public const float RouteColumn = -200f, ScrollBarX = 484f;

    public static LevelManager Build(UiRoot root, GameObject loadingScreen, InGameMenu menu)
    {
        var list = Ui.Panel(root, "Level Select", Vector2.Zero, new Vector2(1280, 720), depth: 20);
        list.FocusScope = true;
        var levels = new LevelManager { LoadingScreenRoot = loadingScreen };

        var sheet = Sheet(list, "Logbook", new Vector2(0, -6), new Vector2(1000, 640), Paper, depth: 20);
        Text(sheet, "[b]PILOT'S LOGBOOK[/b]", new Vector2(0, 276), 38f, Ink, depth: 23);
        Text(sheet, "Click a flight to select it, click it again (or press Enter) to read its brief.", new Vector2(0, 240), 18f, InkSoft, depth: 23);
        Ui.Sprite(sheet, "white", new Vector2(0, 190), new Vector2(920, 2), Ink.WithAlpha(0.55f), depth: 23);
        float[] cols = [-400, -354, 20, 160, 290, 400];
        string[] heads = ["FLIGHT", "", "AIRCRAFT", "RATING", "ATTEMPTS", "PASSED"];
        Text(sheet, "[b]ROUTE[/b]", new Vector2(RouteColumn, 206), 16f, InkSoft, depth: 23);
        for (int c = 0; c < heads.Length; c++)
            if (heads[c].Length > 0) Text(sheet, "[b]" + heads[c] + "[/b]", new Vector2(cols[c], 206), 16f, InkSoft, depth: 23);

        // The scrolling list: a clipped window over a container of twenty rows. Rows take taps; drags and the
        // wheel pass through them to the window.
        var window = Ui.Panel(sheet, "Logbook Window", new Vector2(0, -22), new Vector2(940, RowHeight * VisibleRows), depth: 22);
        window.Clip = true;
        window.AcceptsInput = true;
        var container = Ui.Panel(window, "Logbook Container", Vector2.Zero, new Vector2(940, RowHeight * LevelManager.LastLevel), depth: 22);
        levels.LogbookContainer = container;
        float top = RowHeight * VisibleRows / 2f - RowHeight / 2f;
        for (int k = 0; k < LevelManager.LastLevel; k++)
        {
            int level = k + 1;
            var row = Ui.Sprite(container, "panel_flat", new Vector2(0, top - k * RowHeight), new Vector2(930, RowHeight - 6),
                k % 2 == 0 ? PaperShade : Paper, depth: 24, UiSpriteType.Sliced);
            row.AcceptsInput = true;
            var select = new LogbookEntry { LevelID = level };
            row.GameObject.AddComponent(select);
            row.Tapped += select.OnTap;
            row.FocusChanged += select.OnFocus;
            levels.LevelRows.Add(row);

            var marker = Ui.Sprite(row, "frame", Vector2.Zero, new Vector2(934, RowHeight - 2), Accent, depth: 25, UiSpriteType.Sliced);
            // The highlighted entry's arrow bobs toward it.
            Ui.Sprite(marker, "arrow", new Vector2(-452, 0), new Vector2(22, 22), Accent, depth: 26).GameObject
                .AddComponent(new HintArrowBob { MoveSpeed = 24f, MaxMoveDistance = 8f });
            marker.Enabled = false;
            levels.LevelHighlights.Add(marker);

            Text(row, "[b]" + level.ToString("00", CultureInfo.InvariantCulture) + "[/b]", new Vector2(cols[0], 0), 26f, Ink, depth: 26);
            var lockIcon = Ui.Sprite(row, "padlock", new Vector2(cols[1], 0), new Vector2(28, 28), InkSoft, depth: 26);
            levels.LevelLocks.Add(lockIcon);
            Text(row, LogbookEntry.RouteOf(level), new Vector2(RouteColumn, 0), 17f, InkSoft, depth: 26);
            levels.LevelRegistrations.Add(Text(row, "", new Vector2(cols[2], 0), 22f, Color.White, depth: 26));
            levels.LevelFlightNumbers.Add(Text(row, "", new Vector2(cols[1] + 60, 0), 18f, Color.White, depth: 26));
            var rating = Text(row, "", new Vector2(cols[3], 0), 26f, Color.White, depth: 26);
            rating.Effect = UiLabelEffect.Outline;
            rating.EffectColor = Ink.WithAlpha(0.55f);
            rating.EffectDistance = new Vector2(1, 1);
            levels.LevelRatings.Add(rating);
            levels.LevelAttempts.Add(Text(row, "", new Vector2(cols[4], 0), 22f, Color.White, depth: 26));
            levels.LevelPassMark.Add(Ui.Sprite(row, "check", new Vector2(cols[5], 0), new Vector2(30, 30), Go, depth: 26));
        }
        var scroller = new LogbookScroller
        {
            Container = container.Transform,
            Top = 0f,
            RowHeight = RowHeight,
            ViewHeight = RowHeight * VisibleRows,
            MaxScroll = RowHeight * (LevelManager.LastLevel - VisibleRows),
        };
        // The scroll bar beside the list: its thumb is as long as the share of the flights in view, and shows where they are.
        float viewHeight = RowHeight * VisibleRows, thumbHeight = viewHeight * VisibleRows / LevelManager.LastLevel;
        var track = Ui.Sprite(sheet, "white", new Vector2(ScrollBarX, -22), new Vector2(8, viewHeight), Ink.WithAlpha(0.12f), depth: 23);
        var thumb = Ui.Sprite(track, "white", Vector2.Zero, new Vector2(8, thumbHeight), Ink.WithAlpha(0.6f), depth: 24);
        scroller.Thumb = thumb.Transform;
        scroller.ThumbTravel = viewHeight - thumbHeight;
        window.GameObject.AddComponent(scroller);
        window.Dragged += e => scroller.OnDrag(e.Delta.Y);
        window.DragEnded += scroller.OnDragEnd;
        window.Scrolled += scroller.OnWheel;

        Button(sheet, "Back", new Vector2(-390, -282), new Vector2(170, 50), Slate, levels.ShowIntro, depth: 23, fontSize: 22f);
        Button(sheet, "[b]Open brief[/b]", new Vector2(370, -282), new Vector2(210, 50), Go, levels.PlaySelectedLevel, depth: 23, fontSize: 22f);
        // Shown while the highlighted flight has a recording to watch.
        var replay = Button(sheet, "Watch replay", new Vector2(140, -282), new Vector2(200, 50), Sky, new Skylark.Game.Cockpit.MenuButton { WatchReplayButton = true }, depth: 23, fontSize: 22f);
        menu.ReplayButtons.Add(replay.GameObject);
        list.Back += levels.ShowIntro;
        list.GameObject.AddComponent(levels);
        return levels;
    }
}
