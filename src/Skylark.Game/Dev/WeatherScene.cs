using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Game.CameraSound;
using Skylark.Game.Content.World;
using Skylark.Game.World;

namespace Skylark.Game.Dev;

/// <summary>
/// The test airfield with the game's weather, its runway and tower lights, held at one weather and one view for
/// looking at the sky and the lights (--scene sky-day, sky-dusk, sky-night, storm, approach-night, wipers).
/// </summary>
public static class WeatherScene
{
    /// <summary>A weather to hold and where to look from: a fixed place outside, or the pilot's seat.</summary>
    public sealed record Preset(string Name, float Daylight, bool Raining, float Strength, bool FromSeat, Vector3 Eye, Vector3 LookAt,
        bool Lightning = false, bool Wipers = false);

    private static readonly Vector3 FieldEye = new(-170f, 22f, -980f), FieldLook = new(40f, 40f, 300f);

    public static readonly Preset[] Presets =
    [
        new("sky-day", 1f, false, 0f, false, FieldEye, FieldLook),
        new("sky-dusk", 0.5f, false, 0f, false, FieldEye, FieldLook),
        new("sky-night", 0.2f, false, 0f, false, FieldEye, FieldLook),
        new("storm", 0.5f, true, 1f, false, FieldEye, FieldLook, Lightning: true),
        new("approach-night", 0.2f, false, 0f, false, new(0f, 36f, -1320f), new(0f, 2f, -300f)),
        new("wipers", 0.7f, true, 0.8f, true, Vector3.Zero, Vector3.Zero, Wipers: true),
    ];

    /// <summary>Build indices above the game's and the other development scenes'.</summary>
    public const int FirstBuildIndex = 120;

    public static IEnumerable<string> Names => Presets.Select(p => p.Name);

    public static void Register(Runtime rt)
    {
        for (int i = 0; i < Presets.Length; i++)
        {
            var preset = Presets[i];
            rt.SceneBuilders.Register(FirstBuildIndex + i, preset.Name, () => Build(preset));
        }
    }

    private static void Build(Preset preset)
    {
        AirfieldScene.Build();
        // The scene is still being built: its objects are found in it, not yet among the loaded ones.
        GameObject? Find(string name) => Runtime.Current.CreationScene.Objects.FirstOrDefault(o => o.Name == name);
        if (Find("Runway") is { } runway) RunwayLightsBuilder.Build(runway, AirfieldScene.RunwayLength, AirfieldScene.RunwayWidth);
        if (Find("Tower") is { } tower)
        {
            var cab = new GameObject("Tower Cab", tower.Transform);
            cab.Transform.LocalPosition = new Vector3(0f, 23.6f, 0f);
            RunwayLightsBuilder.AddTowerBeacon(cab, 4.6f);
        }
        SkyBuilder.Build();
        if (preset.FromSeat) new GameObject("Cockpit View").AddComponent<CockpitView>();
        new GameObject("Weather Preset").AddComponent(new Holder { Preset = preset });
    }

    /// <summary>Sets the preset's weather once everything has woken, holds the camera, and keeps the storm flashing or the wipers going.</summary>
    private sealed class Holder : Behaviour
    {
        public required Preset Preset;
        private int _frames;

        protected override void Update()
        {
            _frames++;
            var weather = WeatherManager.Instance;
            if (weather == null) return;
            if (_frames == 2)
            {
                weather.SetWeather(Preset.Daylight, Preset.Raining, Preset.Strength);
                // The preset's storm flashes when it says, not at random.
                if (Preset.Lightning) weather.CurRainStrength = 0.59f;
            }
            // The wiper key, as the player would press it once the flight is on.
            if (Preset.Wipers && _frames == 60) Cockpit.CockpitKeys.Raise(Cockpit.CockpitCommand.Wipers, true);
            if (Preset.Lightning && _frames % 200 == 180) weather.StartStrike(22f, 1.5f);
        }

        protected override void LateUpdate()
        {
            if (Preset.FromSeat) return;
            // From outside, nothing of the cockpit.
            if (Runtime.Current.FindObject(o => o.Name == "UI Root") is { } ui) ui.SetActive(false);
            var cam = Camera.Main;
            if (cam == null) return;
            if (cam.GetComponent<ChaseCamera>() is { Enabled: true } chase) chase.Enabled = false;
            cam.Transform.Position = Preset.Eye;
            cam.Transform.LookAt(Preset.LookAt);
        }
    }
}
