using System.Collections;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Mathematics;
using Skylark.Engine.Physics;
using Skylark.Engine.Rendering;
using Skylark.Game.CameraSound;
using Skylark.Game.Missions;

namespace Skylark.Game.World;

/// <summary>
/// A level's time of day and rain: the scenery's brightness, one of four skies with the light and fog that go
/// with it, the sun's flare, the falling rain and its splashes, and in heavy rain thunder with double flashes of
/// lightning. The rain, splashes and lightning keep to the main camera wherever it flies.
/// </summary>
public class WeatherManager : Behaviour
{
    public static WeatherManager? Instance => Singleton<WeatherManager>.Instance;

    /// <summary>Rain strength from which thunderstorms start.</summary>
    public const float ThunderFromStrength = 0.6f;

    public ParticleSystem? RainWorld;
    public ParticleSystem? RainSplashController;
    public ParticleSystem? Lightning;
    public LensFlare? SunFlare;
    public SkyDome? SkyBox;
    public Material? MorningMaterial, DayMaterial, AlmostNightMaterial, NightMaterial;
    /// <summary>The light and fog of each sky, applied with it (none: the scene's stay as they are).</summary>
    public SkyLook? MorningLook, DayLook, AlmostNightLook, NightLook;
    /// <summary>The scene's sun (or moon); the first light of the scene when not set.</summary>
    public Light? Sun;

    public float LightningStage;
    public bool LightningUpwards = true;
    public int NumCompleted;
    public float CurRainStrength;
    public float LightLevelStartOfThunder;
    public float ThunderCooldown;

    /// <summary>The sky of the last weather set, and whether it rains.</summary>
    public Material? CurrentSky { get; private set; }
    public bool IsRaining { get; private set; }
    /// <summary>Strikes started so far (a second may start while one runs).</summary>
    public int StrikesStarted { get; private set; }
    /// <summary>
    /// The level's own scenery brightness, from the last weather set; every strike falls back to it (none set yet:
    /// the brightness the scenery had as the strike began).
    /// </summary>
    public float? LevelLightLevel { get; private set; }

    private Vector3 _lastCameraPosition;
    private bool _haveCameraPosition;

    private Action<float, bool, float>? _link;

    protected override void Awake()
    {
        Singleton<WeatherManager>.Claim(this);
        _link = SetWeather;
        LevelEventLinks.SetWeather = _link;
    }

    protected override void OnDestroy()
    {
        Singleton<WeatherManager>.Release(this);
        if (LevelEventLinks.SetWeather == _link) LevelEventLinks.SetWeather = null;
    }

    /// <summary>Sets the day's light (0 night to 1 full day), the rain and its strength (0 to 1).</summary>
    public void SetWeather(float percentDay, bool isRaining, float rainStrength)
    {
        CurRainStrength = rainStrength;
        IsRaining = isRaining;
        foreach (var (ps, rate) in new[] { (RainWorld, 2000f), (RainSplashController, 50f) })
        {
            if (ps == null) continue;
            ps.EmissionEnabled = isRaining;
            if (isRaining)
            {
                ps.EmissionRate = rainStrength * rate;
                ps.Play();
            }
        }

        float lighting = percentDay * 0.8f + 0.2f;
        LevelLightLevel = lighting;
        EndStrikes();
        if (SceneryLighting.Instance is { } scenery)
        {
            scenery.CollectSceneryMaterials();
            scenery.SetLightLevels(lighting);
        }

        bool day = percentDay >= 1f;
        var (sky, look) = day ? (DayMaterial, DayLook)
            : percentDay >= 0.6f ? (MorningMaterial, MorningLook)
            : percentDay >= 0.3f ? (AlmostNightMaterial, AlmostNightLook)
            : (NightMaterial, NightLook);
        CurrentSky = sky;
        if (SkyBox != null && sky != null) SkyBox.Material = sky;
        if (SunFlare != null) SunFlare.Brightness = day ? 1f : 0f;
        if (look != null) ApplyLook(look, sky, isRaining ? rainStrength : 0f, lighting);
    }

    /// <summary>The sky's light and fog; rain closes the fog in, greys it and covers the sky with cloud.</summary>
    private void ApplyLook(SkyLook look, Material? sky, float rain, float lighting)
    {
        var grey = new Color(0.5f, 0.53f, 0.56f);
        var overcast = Color.Lerp(look.FogColor, grey * (look.FogColor.R + look.FogColor.G + look.FogColor.B) * 0.6f, rain * 0.7f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = overcast.WithAlpha(1f);
        RenderSettings.FogEnd = look.FogEnd * (1f - 0.65f * rain);
        RenderSettings.FogStart = RenderSettings.FogEnd * 0.06f;
        RenderSettings.AmbientSky = look.AmbientSky;
        RenderSettings.AmbientGround = look.AmbientGround;
        RenderSettings.FlareIntensity = look.FlareIntensity;
        var sun = Sun ?? RenderWorld.Current.Sun;
        if (sun != null)
        {
            sun.Color = look.SunColor;
            sun.Intensity = look.SunIntensity * (1f - 0.55f * rain);
            sun.Transform.EulerAngles = look.SunEulerAngles;
        }
        if (sky != null)
        {
            sky.SetFloat("_Clouds", GameMath.Lerp(look.Clouds, 0.97f, rain * 1.4f));
            sky.SetColor("_Color", Color.Lerp(Color.White, new Color(0.62f, 0.64f, 0.68f), rain));
            // Rain hangs a grey overcast of the day's brightness under the sky's own clouds.
            var overcastCloud = grey * (0.2f + 0.95f * lighting);
            sky.SetColor("_CloudColor", Color.Lerp(look.CloudColor, overcastCloud.WithAlpha(1f), Math.Min(1f, rain * 1.3f)));
            sky.SetFloat("_Flash", 0f);
            sky.SetFloat("_Haze", Math.Min(1f, rain * 1.2f));
        }
        foreach (var ps in new[] { RainWorld, RainSplashController })
            if (ps != null) ps.StartColor = new Color(0.75f, 0.8f, 0.88f, ps.StartColor.A) * new Color(lighting + 0.15f, lighting + 0.15f, lighting + 0.15f);
    }

    protected override void Update()
    {
        if (CurRainStrength >= ThunderFromStrength && Time.DeltaTime > 0f) Thunder();
    }

    /// <summary>One frame of a thunderstorm: now and then a strike, with thunder unless it has just rolled.</summary>
    private void Thunder()
    {
        ThunderCooldown -= Time.DeltaTime;
        if (ThunderCooldown <= 0f) ThunderCooldown = 0f;
        var rnd = Runtime.Current.Random;
        if (GameMath.Round(rnd.Range(0f, (2f - CurRainStrength) * 200f)) != 0f) return;
        if (ThunderCooldown == 0f)
        {
            var sounds = SoundHandler.Instance;
            if (rnd.Range(0, 4) == 0)
            {
                SoundHandler.Play(sounds?.Thunder2Clip, false, 1f);
                ThunderCooldown = 6f;
            }
            else
            {
                SoundHandler.Play(sounds?.ThunderClip, false, 1f);
                ThunderCooldown = 8f;
            }
        }
        StartStrike(rnd.Range(15f, 25f), rnd.Range(0.5f, 7f));
    }

    /// <summary>A strike of lightning (whether or not thunder sounds): the bolts and the double flash.</summary>
    public void StartStrike(float upSpeed, float downSpeed)
    {
        LightningStage = 0f;
        LightningUpwards = true;
        NumCompleted = 0;
        if (Lightning != null)
        {
            Lightning.EmissionEnabled = true;
            Lightning.Play();
            // The first bolt with the flash itself.
            Lightning.Emit(1);
        }
        StartCoroutine(DoLightningStrike(upSpeed, downSpeed));
    }

    /// <summary>A new level's weather: a flash still running from the last one stops where it is.</summary>
    private void EndStrikes()
    {
        StopAllCoroutines();
        LightningStage = 0f;
        LightningUpwards = true;
        NumCompleted = 0;
        if (Lightning != null) Lightning.EmissionEnabled = false;
        CurrentSky?.SetFloat("_Flash", 0f);
    }

    /// <summary>
    /// A strike: the scenery rises to full brightness at <paramref name="upSpeed"/> per second and falls back at
    /// <paramref name="downSpeed"/>, twice, ending at the level's own brightness. A strike that starts while another
    /// still flashes starts from there too, not from the flash, or a stormy night would be left lit for good.
    /// </summary>
    public IEnumerator DoLightningStrike(float upSpeed, float downSpeed)
    {
        StrikesStarted++;
        var scenery = SceneryLighting.Instance;
        LightLevelStartOfThunder = LevelLightLevel ?? scenery?.CurLightLevel ?? 1f;
        while (true)
        {
            float rate = LightningUpwards ? upSpeed : -downSpeed;
            if (LightningStage == 0f && !LightningUpwards && NumCompleted >= 2)
            {
                if (Lightning != null) Lightning.EmissionEnabled = false;
                CurrentSky?.SetFloat("_Flash", 0f);
                yield break;
            }
            LightningStage = GameMath.Clamp01(LightningStage + rate * Time.DeltaTime);
            scenery?.SetLightLevels(GameMath.Lerp(LightLevelStartOfThunder, 1f, LightningStage));
            CurrentSky?.SetFloat("_Flash", LightningStage);
            if (LightningStage >= 1f)
            {
                LightningUpwards = false;
                NumCompleted++;
            }
            else if (LightningStage <= 0f && NumCompleted <= 1) LightningUpwards = true;
            yield return null;
        }
    }

    /// <summary>The rain falls round the camera (a little ahead of it when it moves), the splashes on the ground below it, the lightning far ahead.</summary>
    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var p = cam.Transform.Position;
        var velocity = _haveCameraPosition && Time.DeltaTime > 0f ? (p - _lastCameraPosition) / Time.DeltaTime : Vector3.Zero;
        if (velocity.LengthSquared() > 250f * 250f) velocity = Vector3.Zero; // a jump of the camera, not flight
        _lastCameraPosition = p;
        _haveCameraPosition = true;
        var flatForward = cam.Transform.Forward with { Y = 0f };
        flatForward = flatForward.LengthSquared() > 1e-6f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(flatForward.X, flatForward.Z));

        if (RainWorld != null && (IsRaining || RainWorld.ParticleCount > 0))
        {
            RainWorld.Transform.Position = p + velocity * 0.5f + new Vector3(0f, 14f, 0f);
            RainWorld.Transform.Rotation = heading;
        }
        if (RainSplashController != null && IsRaining)
        {
            var ground = Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, out var hit, 400f, ~(1 << Shell.GameLayers.Plane)) ? hit.Point : p with { Y = p.Y - 1000f };
            RainSplashController.Transform.Position = ground + velocity * 0.3f + new Vector3(0f, 0.05f, 0f);
        }
        if (SunFlare != null && (Sun ?? RenderWorld.Current.Sun) is { } sun)
            SunFlare.Transform.Position = p - Vector3.Normalize(sun.Direction) * 6000f;
        if (Lightning != null)
        {
            // Bolts stand between the ground and the cloud base, whatever height the plane flies at.
            Lightning.Transform.Position = (p + flatForward * 2200f) with { Y = 380f };
            Lightning.Transform.Rotation = heading;
        }
    }
}
