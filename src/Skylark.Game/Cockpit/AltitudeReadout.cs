using System.Globalization;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.UI;
using Skylark.Game.Flight;

namespace Skylark.Game.Cockpit;

/// <summary>The cockpit's digital altitude display: the plane's height in feet, or GROUNDED on the ground.</summary>
public class AltitudeReadout : Behaviour
{
    public const string GroundedText = "GROUNDED";

    public UiLabel? Label;

    // The text is rewritten only when the reading changes, into the label's own characters: no garbage in flight.
    private float _shownFeet = float.NaN;
    private bool _shownGrounded;

    protected override void Update()
    {
        var plane = PlaneController.Instance;
        if (plane == null || Label == null) return;
        bool grounded = plane.OnGround;
        float feet = grounded ? 0f : Feet(plane.Altitude);
        if (grounded == _shownGrounded && feet.Equals(_shownFeet)) return;
        _shownGrounded = grounded;
        _shownFeet = feet;
        if (grounded)
        {
            Label.Text = GroundedText;
            return;
        }
        Span<char> text = stackalloc char[24];
        Label.SetText(text[..FormatFeet(feet, text)]);
    }

    /// <summary>Writes <see cref="FeetText"/> into <paramref name="into"/> (at least 24 characters); the characters written.</summary>
    public static int FormatFeet(float feet, Span<char> into)
    {
        if (!feet.TryFormat(into, out int n, "0", CultureInfo.InvariantCulture) || n + 3 > into.Length) return 0;
        " FT".CopyTo(into[n..]);
        return n + 3;
    }

    /// <summary>Altitude (metres) as whole feet: four feet a metre, a half to the even neighbour.</summary>
    public static float Feet(float altitude) => GameMath.Round(altitude * 4f);

    public static string FeetText(float feet) => feet.ToString("0", CultureInfo.InvariantCulture) + " FT";

    /// <summary>The text shown for a plane on the ground or at an altitude.</summary>
    public static string Text(bool onGround, float altitude) => onGround ? GroundedText : FeetText(Feet(altitude));
}
