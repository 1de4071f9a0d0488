using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;

namespace Skylark.Game.World;

/// <summary>
/// Darkens the cockpit's frame and panel face with the scenery at dusk and at night, so the windscreen does not
/// glare; the instruments, lamps and their lettering keep their own light.
/// </summary>
public class CockpitNightShade : Behaviour
{
    /// <summary>The parts that darken, and their colours by day.</summary>
    public List<UiWidget> Backdrop = [];
    /// <summary>Brightness of the darkened parts at the darkest night (the scenery at 0.2).</summary>
    public float NightBrightness = 0.45f;

    private readonly List<Color> _dayColors = [];
    private float _shownFor = float.NaN;

    protected override void Start()
    {
        _dayColors.Clear();
        foreach (var w in Backdrop) _dayColors.Add(w.Color);
    }

    /// <summary>How bright the backdrop is at scenery level <paramref name="lighting"/> (0.2 night to 1 day).</summary>
    public float BrightnessFor(float lighting) => NightBrightness + (1f - NightBrightness) * Math.Clamp((lighting - 0.2f) / 0.8f, 0f, 1f);

    protected override void LateUpdate()
    {
        // Lightning lights the cockpit too, so this follows the scenery every frame.
        float lighting = SceneryLighting.Instance?.CurLightLevel ?? 1f;
        if (lighting == _shownFor || _dayColors.Count != Backdrop.Count) return;
        _shownFor = lighting;
        float k = BrightnessFor(lighting);
        for (int i = 0; i < Backdrop.Count; i++)
        {
            var c = _dayColors[i];
            Backdrop[i].Color = new Color(c.R * k, c.G * k, c.B * k, c.A);
        }
    }
}
