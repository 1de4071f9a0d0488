using System.Collections;
using System.Numerics;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;

namespace Skylark.Game.World;

/// <summary>
/// A sky that runs its own day: two sky textures ("_Texture01", "_Texture02") blended back and forth by "_Blend"
/// over <see cref="FadeDuration"/>, holding at each phase (sunrise, day, sunset, night) and swapping in the next
/// texture while it is not shown, with a light whose colour follows. With a main camera set, the sky gets a
/// camera of its own, drawn first, and the main camera draws only the default layer over it.
/// </summary>
public class DayNightSky : Behaviour
{
    public enum TimeOfDay { Day = 0, Night = 1 }

    public Texture2D[] SunRise = [], DayTime = [], SunSet = [], NightTime = [];
    public TimeOfDay StartTime = TimeOfDay.Night;
    public float FadeDuration = 20f;
    public float DayDuration = 10f, NightDuration = 10f, SunRiseSetDuration = 10f;
    /// <summary>Degrees per second about the world vertical.</summary>
    public float SkySpeed;
    public Light? LightSource;
    public Color SunRiseColour = new(1f, 0.7f, 0.5f), DayTimeColour = Color.White, SunSetColour = new(1f, 0.55f, 0.35f), NightTimeColour = new(0.35f, 0.4f, 0.6f);
    public Camera? MainCamera;
    public int SkyBoxLayer = 8;
    public Color Colour01, Colour02;
    /// <summary>0 night to sunrise, 1 sunrise to day, 2 day to sunset, 3 sunset to night.</summary>
    public int CurrentCycle;
    public float Counter;
    public bool IsPaused;
    public GameObject? SkyCamera;
    /// <summary>The sky's material: this object's sky dome's, made when it has none.</summary>
    public Material? SkyMaterial;

    protected override void Awake()
    {
        var dome = GetComponent<SkyDome>() ?? GameObject.AddComponent<SkyDome>();
        SkyMaterial = dome.Material ??= new Material(ShaderKind.Sky, "day and night sky");
        StartCoroutine(CounterRoutine());
        StartCoroutine(BlendRoutine());
        StartCoroutine(SwapRoutine());
        if (MainCamera != null)
        {
            GameObject.Layer = SkyBoxLayer;
            SkyCamera = new GameObject("SkyboxCamera");
            SkyCamera.Transform.Position = Transform.Position;
            var cam = SkyCamera.AddComponent<Camera>();
            cam.Depth = -10f;
            // The sky is drawn as this camera's clear; nothing else of the scene.
            cam.ClearMode = CameraClearMode.Skybox;
            cam.CullingMask = 1 << SkyBoxLayer;
            MainCamera.CullingMask = 1 << Layers.Default;
            MainCamera.ClearMode = CameraClearMode.DepthOnly;
        }
    }

    protected override void Start()
    {
        if (StartTime == TimeOfDay.Night)
        {
            SetTextures(Pick(NightTime), Pick(SunRise));
            (Colour01, Colour02, CurrentCycle) = (NightTimeColour, SunRiseColour, 0);
        }
        else
        {
            SetTextures(Pick(DayTime), Pick(SunSet));
            (Colour01, Colour02, CurrentCycle) = (DayTimeColour, SunSetColour, 2);
        }
    }

    protected override void Update()
    {
        if (MainCamera != null && SkyCamera.Alive()) SkyCamera!.Transform.Rotation = MainCamera.Transform.Rotation;
    }

    /// <summary>The blend between the two textures: up from 0 to 1 over the fade, then back down, and so on.</summary>
    public float Blend => PingPong(Counter, FadeDuration) / FadeDuration;

    private static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        float m = t % (2f * length);
        return m <= length ? m : 2f * length - m;
    }

    private IEnumerator CounterRoutine()
    {
        while (true)
        {
            if (!IsPaused) Counter += Time.DeltaTime;
            yield return null;
        }
    }

    private IEnumerator BlendRoutine()
    {
        while (true)
        {
            float b = Blend;
            SkyMaterial?.SetFloat("_Blend", b);
            if (LightSource != null) LightSource.Color = Color.Lerp(Colour01, Colour02, b);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, SkySpeed * Time.DeltaTime * MathF.PI / 180f) * Transform.Rotation;
            yield return null;
        }
    }

    private IEnumerator SwapRoutine()
    {
        while (true)
        {
            yield return new WaitForSeconds(FadeDuration);
            IsPaused = true;
            yield return new WaitForSeconds(CurrentCycle switch { 1 => DayDuration, 3 => NightDuration, _ => SunRiseSetDuration });
            IsPaused = false;
            CurrentCycle++;
            // The texture being replaced is the one the blend has just moved away from.
            switch (CurrentCycle)
            {
                case 1: SkyMaterial?.SetTexture("_Texture01", Pick(DayTime)); Colour01 = DayTimeColour; break;
                case 2: SkyMaterial?.SetTexture("_Texture02", Pick(SunSet)); Colour02 = SunSetColour; break;
                case 3: SkyMaterial?.SetTexture("_Texture01", Pick(NightTime)); Colour01 = NightTimeColour; break;
                default: CurrentCycle = 0; SkyMaterial?.SetTexture("_Texture02", Pick(SunRise)); Colour02 = SunRiseColour; break;
            }
            yield return null;
        }
    }

    private void SetTextures(Texture2D? first, Texture2D? second)
    {
        SkyMaterial?.SetTexture("_Texture01", first);
        SkyMaterial?.SetTexture("_Texture02", second);
    }

    private static Texture2D? Pick(Texture2D[] choices) =>
        choices.Length == 0 ? null : choices[Runtime.Current.Random.Range(0, choices.Length)];
}
