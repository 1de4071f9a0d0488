using Skylark.Engine.Audio;
using Skylark.Engine.Core;
using Skylark.Engine.Rendering;
using Skylark.Engine.UI;
using Skylark.Game.Flight;

namespace Skylark.Game.CameraSound;

/// <summary>
/// The mixer for every effect that is not the plane's own engine and wind: one source per clip, created on
/// this object, which follows the main camera so every effect sounds at the listener. Callers name the clip
/// (<c>SoundHandler.self.clip_pullup</c>) and never hold a source.
/// </summary>
public class SoundHandler : Behaviour
{
    public static SoundHandler? Instance => Singleton<SoundHandler>.Instance;
    public static List<AudioSource?>? Sources;
    public static List<AudioSource?>? ChatterSources;
    public static bool IsAudioMuted;

    static SoundHandler() => Runtime.RegisterStaticReset(() =>
    {
        Sources = null;
        ChatterSources = null;
        IsAudioMuted = false;
    });

    public AudioClip?[] ChatterClips = [];
    public bool AddedClips;

    public AudioClip? CrashClip;
    public AudioClip? CrashWaterClip;
    public AudioClip? ButtonClip;
    public AudioClip? TypewriterClip;
    public AudioClip? GearUpClip;
    public AudioClip? GearDownClip;
    public AudioClip? TouchClip;
    public AudioClip? AlarmClip;
    public AudioClip? Alarm2Clip;
    public AudioClip? SeatbeltClip;
    public AudioClip? FireAlarmClip;
    public AudioClip? GlideSlopeClip;
    public AudioClip? PullUpClip;
    public AudioClip? TerrainClip;
    public AudioClip? WindShearClip;
    public AudioClip? TooFastClip;
    /// <summary>The stall horn: a steady buzz looped while the plane is too slow.</summary>
    public AudioClip? StallHornClip;
    public AudioClip? LandingSoonClip;
    public AudioClip? TouchMetalClip;
    public AudioClip? ScrapeGroundClip;
    public AudioClip? PilotPassedLongIslandClip;
    public AudioClip? PilotPrepareCabinClip;
    public AudioClip? PilotThankPassengersClip;
    public AudioClip? PilotWeatherClip;
    public AudioClip? SwitchClip;
    public AudioClip? ButtonClickClip;
    public AudioClip? WindscreenClip;
    public AudioClip? ThunderClip;
    public AudioClip? Thunder2Clip;

    protected override void Start() => Singleton<SoundHandler>.Claim(this);

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        Transform.Position = cam.Transform.Position;
        AddClips();
    }

    /// <summary>Creates every source once: chatter first, then the clip fields (the metal touch right after the touch).</summary>
    public void AddClips()
    {
        if (AddedClips) return;
        AddedClips = true;
        foreach (var clip in ChatterClips) AddChatter(clip);
        AddSource(CrashClip, 1f);
        AddSource(CrashWaterClip, 1f);
        AddSource(ButtonClip, 1f);
        AddSource(TypewriterClip, 1f);
        AddSource(GearUpClip, 1f);
        AddSource(GearDownClip, 1f);
        AddSource(TouchClip, 1f);
        AddSource(TouchMetalClip, 1f);
        AddSource(AlarmClip, 1f);
        AddSource(Alarm2Clip, 1f);
        AddSource(SeatbeltClip, 1f);
        AddSource(FireAlarmClip, 0.8f);
        AddSource(GlideSlopeClip, 0.8f);
        AddSource(PullUpClip, 0.8f);
        AddSource(TerrainClip, 0.8f);
        AddSource(WindShearClip, 0.8f);
        AddSource(TooFastClip, 0.6f);
        AddSource(StallHornClip, 0.5f);
        AddSource(LandingSoonClip, 1f);
        AddSource(ScrapeGroundClip, 1f);
        AddSource(PilotPassedLongIslandClip, 1f);
        AddSource(PilotPrepareCabinClip, 1f);
        AddSource(PilotThankPassengersClip, 1f);
        AddSource(PilotWeatherClip, 1f);
        AddSource(SwitchClip, 1f);
        AddSource(ButtonClickClip, 0.4f);
        AddSource(WindscreenClip, 1f);
        AddSource(ThunderClip, 1f);
        AddSource(Thunder2Clip, 1f);
    }

    public void AddChatter(AudioClip? inClip) => (ChatterSources ??= []).Add(NewSource(inClip, 0.3f));

    public void AddSource(AudioClip? inClip, float volume) => (Sources ??= []).Add(NewSource(inClip, volume));

    private AudioSource NewSource(AudioClip? clip, float volume)
    {
        var s = GameObject.AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Volume = volume;
        // A source made while the player has the sound off starts silent, like the ones before it.
        s.Mute = IsAudioMuted;
        return s;
    }

    private static bool EnsureSources()
    {
        if (Sources == null && Instance != null) Instance.AddClips();
        return Sources != null;
    }

    /// <summary>Plays every source of <paramref name="clip"/> from the start at <paramref name="pitch"/>; <paramref name="loop"/> makes them loop.</summary>
    public static void Play(AudioClip? clip, bool loop, float pitch)
    {
        if (clip == null || !EnsureSources()) return;
        foreach (var s in Sources!)
        {
            if (!s.Alive() || s!.Clip != clip) continue;
            s.Pitch = pitch;
            if (loop) s.Loop = true;
            s.Play();
        }
    }

    /// <summary>Stops every source of <paramref name="clip"/>.</summary>
    public static void Stop(AudioClip? clip)
    {
        if (clip == null || !EnsureSources()) return;
        foreach (var s in Sources!)
            if (s.Alive() && s!.Clip == clip) s.Stop();
    }

    public static void UpdateClip(AudioClip? inClip, float pitch, float volume)
    {
        if (inClip == null || !EnsureSources()) return;
        foreach (var s in Sources!)
        {
            if (!s.Alive() || s!.Clip != inClip) continue;
            s.Pitch = pitch;
            s.Volume = volume;
        }
    }

    public static void PlayChatter()
    {
        if (ChatterSources == null || ChatterSources.Count == 0) return;
        int i = Runtime.Current.Random.Range(0, ChatterSources.Count);
        var s = ChatterSources[i];
        if (s.Alive()) s!.Play();
    }

    /// <summary>The player's sound setting: on or off for every source and the UI, until changed again.</summary>
    public static void ApplySoundSetting(bool on)
    {
        IsAudioMuted = !on;
        ApplyMute(!on);
    }

    /// <summary>Mutes or unmutes for a pause; does nothing while the player's setting has the sound off.</summary>
    public static void SetPauseMute(bool muted)
    {
        if (IsAudioMuted) return;
        ApplyMute(muted);
    }

    private static void ApplyMute(bool mute)
    {
        SetMute(Sources, mute);
        SetMute(ChatterSources, mute);
        StopAllSounds();
        UiSettings.SoundVolume = mute ? 0f : 1f;
        var plane = PlaneController.Instance;
        if (plane != null)
        {
            if (plane.EngineSource.Alive()) plane.EngineSource!.Mute = mute;
            if (plane.WindSource.Alive()) plane.WindSource!.Mute = mute;
        }
    }

    private static void SetMute(List<AudioSource?>? list, bool mute)
    {
        if (list == null) return;
        foreach (var s in list) if (s.Alive()) s!.Mute = mute;
    }

    public static void StopAllSounds()
    {
        if (Sources != null) foreach (var s in Sources) if (s.Alive()) s!.Stop();
        if (ChatterSources != null) foreach (var s in ChatterSources) if (s.Alive()) s!.Stop();
    }

    protected override void OnDestroy() => Singleton<SoundHandler>.Release(this);
}
