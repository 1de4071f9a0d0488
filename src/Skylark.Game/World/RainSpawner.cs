using System.Numerics;
using Skylark.Engine.Core;

namespace Skylark.Game.World;

/// <summary>
/// Places a rain effect of one of three strengths ("Soft Rain", "Rain", "Heavy Rain") each time it becomes active:
/// a copy of the template, whose parts are left standing in the world and whose holder is hung under this object.
/// </summary>
public class RainSpawner : Behaviour
{
    public const string SoftRainTemplate = "Soft Rain", RainTemplate = "Rain", HeavyRainTemplate = "Heavy Rain";

    public RainStrength RainLevel;
    public Vector3 LocalPosition;
    /// <summary>The last copy placed of each strength.</summary>
    public GameObject? SoftRain, Rain, HeavyRain;

    protected override void Awake()
    {
        foreach (var name in new[] { SoftRainTemplate, RainTemplate, HeavyRainTemplate })
            if (!Runtime.Current.Templates.Contains(name)) Log.Warning($"There is no rain template \"{name}\"", this);
    }

    protected override void OnEnable()
    {
        string name = RainLevel switch { RainStrength.Rain => RainTemplate, RainStrength.Heavy => HeavyRainTemplate, _ => SoftRainTemplate };
        var copy = Runtime.Current.Templates.Contains(name) ? Instantiate(name) : null;
        if (copy == null) return;
        switch (RainLevel)
        {
            case RainStrength.Rain: Rain = copy; break;
            case RainStrength.Heavy: HeavyRain = copy; break;
            default: SoftRain = copy; break;
        }
        foreach (var child in copy.Transform.Children.ToArray()) child.SetParent(null, true);
        copy.Transform.SetParent(Transform, false);
        copy.Transform.LocalPosition = LocalPosition;
    }
}
