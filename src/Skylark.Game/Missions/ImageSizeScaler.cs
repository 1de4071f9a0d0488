/*
 * Sets the widget's size once, in Start, from the window's dimensions at that moment, after Awake
 * has looked for a widget where none was assigned.
 */
using Skylark.Engine.Core;
using Skylark.Engine.Platform;
using Skylark.Engine.UI;

namespace Skylark.Game.Missions;

/// <summary>An image whose size follows the window, from its size at a standard 480 × 320 screen.</summary>
public class ImageSizeScaler : Behaviour
{
    public int PixelWidth = 200, PixelHeight = 200, StdResWidth = 480, StdResHeight = 320;
    public UiWidget? SelfTexture;

    protected override void Awake() => SelfTexture ??= GetComponent<UiWidget>();

    protected override void Start()
    {
        if (SelfTexture == null)
        {
            Log.Warning("ImageSizeScaler has no image to size", this);
            return;
        }
        SelfTexture.Size = SizeFor(Screen.Width, Screen.Height);
    }

    public System.Numerics.Vector2 SizeFor(int width, int height)
    {
        // One ratio scales both sides, which keeps the image's proportions: 720 × 480 gives 1.5,
        // so 200 × 200 becomes 300 × 300. Without the cast, integer division would give 1.
        float ratio = width >= height ? width / (float)StdResWidth : height / (float)StdResHeight;
        return new System.Numerics.Vector2(ratio * PixelWidth, ratio * PixelHeight);
    }
}
