/*
 * Checks small menu parts in two ways: image and text sizes are computed directly for given screen
 * sizes, while the arrow and the level caption are watched in a running GameWorld. The caption is
 * reached through static calls and LevelCaption.Instance, so its world must exist first.
 */
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.UI;
using Skylark.Game.Missions;

namespace Skylark.Game.Tests.Missions;

public class MenuWidgetTests
{
    [Theory]
    [InlineData(1920, 1080, 800f, 800f)] // landscape: by the width over 480
    [InlineData(1080, 1920, 1200f, 1200f)] // portrait: by the height over 320
    [InlineData(480, 320, 200f, 200f)]
    public void AnImageKeepsItsSizeAtTheStandardScreenInProportion(int width, int height, float w, float h)
    {
        // At 480 by 320 the factor is 1, which gives the base size of 200. 1920 / 480 = 4 makes it
        // 800, and 1920 / 320 = 6 makes it 1200.
        var scaler = new ImageSizeScaler();
        Assert.Equal(new Vector2(w, h), scaler.SizeFor(width, height));
    }

    [Theory]
    [InlineData(1280, 720, 32f, 22)] // 720 / 32 = 22.5, a half goes to the even neighbour
    [InlineData(720, 1280, 32f, 22)]
    [InlineData(1920, 1080, 40f, 27)]
    public void TextFollowsTheSmallerSideOfTheScreen(int width, int height, float divisor, int size) =>
        Assert.Equal(size, TextSizeScaler.FontSizeFor(width, height, divisor));

    [Fact]
    public void AHintArrowBobsBackAndForthOverItsDistance()
    {
        using var w = new GameWorld();
        var arrow = new GameObject("arrow").AddComponent<HintArrowBob>();
        float min = 0f, max = 0f;
        // 240 frames are 4 seconds; a trip of 0.4 there and back takes about 0.67, so several are
        // covered.
        for (int i = 0; i < 240; i++)
        {
            w.Step();
            min = MathF.Min(min, arrow.Transform.LocalPosition.X);
            max = MathF.Max(max, arrow.Transform.LocalPosition.X);
        }
        // It starts at its object, backs off 0.2 and comes forward again, at 0.6 a second.
        Assert.InRange(min, -0.22f, -0.18f);
        Assert.InRange(max, -0.01f, 0.02f);
    }

    [Fact]
    public void TheLevelCaptionShowsItsTextOrTheLevelAndItsShadowFollows()
    {
        using var w = new GameWorld();
        var caption = LevelCaption.Instance!;
        Assert.False(caption.GameObject.ActiveSelf);
        LevelManager.Instance!.CurrentLevel = 7;
        // Without a text the caption falls back to the current level, which is why that is set
        // first.
        LevelCaption.SetText("");
        Assert.True(caption.GameObject.ActiveSelf);
        Assert.Equal(("Level 7", "Level 7"), (caption.Caption!.Text, caption.SubFont!.Text));
        LevelCaption.SetText("Harbour run");
        Assert.Equal("Harbour run", caption.SubFont.Text);
        LevelCaption.ClearMe();
        Assert.False(caption.GameObject.ActiveSelf);
        // Colour tags and their closing [-] go, while the bold tags and the line break stay.
        Assert.Equal("[b]Home[/b]\n", TextShadow.WithoutColours("[b][FF0000]Home[-][/b]\n"));
    }
}
