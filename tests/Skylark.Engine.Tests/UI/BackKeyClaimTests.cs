/*
 * Checks who gets the Escape key when a claim is set: the claim is asked first, and the screen's
 * Back event fires only if it declines.
 */
using System.Numerics;
using Skylark.Engine.Input;
using Skylark.Engine.UI;

namespace Skylark.Engine.Tests.UI;

public class BackKeyClaimTests
{
    [Fact]
    public void AClaimedBackKeyNeverReachesTheScreenOnTopAndAnUnclaimedOneDoes()
    {
        using var t = new TestHost();
        var screen = Ui.Panel(Ui.Root(), "screen", Vector2.Zero, new Vector2(1280, 720), 10);
        screen.FocusScope = true;
        int backs = 0, asked = 0;
        bool take = true;
        screen.Back += () => backs++;
        // The delegate reads take at each press, so changing the variable later changes the answer
        // without setting the claim again.
        Ui.SetBackKeyClaim(() => { asked++; return take; });
        t.Step();

        t.Host.Input.Tap(Key.Escape);
        t.Step(2);
        Assert.Equal((1, 0), (asked, backs));

        take = false;
        t.Host.Input.Tap(Key.Escape);
        t.Step(2);
        Assert.Equal((2, 1), (asked, backs));

        // Other keys never ask.
        t.Host.Input.Tap(Key.Enter);
        t.Step(2);
        Assert.Equal(2, asked);
    }
}
