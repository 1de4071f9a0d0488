/*
 * Sets the label's font size again on each update, so a resized window is followed without any
 * event; Start looks for a label only if none was assigned.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;

namespace Skylark.Game.Missions;

/// <summary>A label's font size that follows the window: the smaller side divided by <see cref="ScreenDivisor"/>.</summary>
public class TextSizeScaler : Behaviour
{
    public UiLabel? ScaledText;
    public float ScreenDivisor = 32f;

    protected override void Start() => ScaledText ??= GetComponent<UiLabel>();

    protected override void Update()
    {
        if (ScaledText == null)
        {
            Log.Warning("There is no text to scale", this);
            return;
        }
        ScaledText.FontSize = FontSizeFor(Screen.Width, Screen.Height, ScreenDivisor);
    }

    /// <summary>
    /// The float divisor keeps the fraction until rounding: 1920 by 1080 over 32 is 33.75, giving
    /// 34.
    /// </summary>
    public static int FontSizeFor(int width, int height, float divisor) => GameMath.RoundToInt(Math.Min(height, width) / divisor);
}
