/*
 * Plays, stops and retunes the game's effects through static calls that look a source up by its
 * clip. The clip fields are turned into sources once, by doAddClips, which runs from Update as
 * soon as a main camera exists, or earlier when EnsureSources finds the effect list missing.
 * playClip and updateClip then walk that shared list and act on the sources whose clip matches, so
 * a clip without a source is silently ignored. SetAudioState mutes the effect and chatter lists
 * together with the plane's engine and wind sources, and IsAudioMuted carries an override mute
 * over to sources made later.
 */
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
    public static SoundHandler? self;
    public static List<AudioSource?>? sources;
    public static List<AudioSource?>? chatterSources;
    public static bool IsAudioMuted;

    static SoundHandler() => Runtime.RegisterStaticReset(() =>
    {
        self = null;
        sources = null;
        chatterSources = null;
        IsAudioMuted = false;
    });

    public AudioClip?[] chatterClips = [];
    public bool addedClips;

    public AudioClip? clip_crash_2;
    public AudioClip? clip_crash_water;
    public AudioClip? clip_button;
    public AudioClip? clip_typewriter;
    public AudioClip? clip_gear_up;
    public AudioClip? clip_gear_down;
    public AudioClip? clip_touch;
    public AudioClip? clip_alarm;
    public AudioClip? clip_alarm2;
    public AudioClip? clip_seatbelt;
    public AudioClip? clip_firealarm;
    public AudioClip? clip_flightslope;
    public AudioClip? clip_pullup;
    public AudioClip? clip_terrain;
    public AudioClip? clip_windshear;
    public AudioClip? clip_toofast;
    public AudioClip? clip_landingsoon;
    public AudioClip? clip_touchmetal;
    public AudioClip? clip_scrapeground;
    public AudioClip? clip_pilotpassedlongisland;
    public AudioClip? clip_pilotpreparecabin;
    public AudioClip? clip_pilotthankpassengers;
    public AudioClip? clip_pilotweather;
    public AudioClip? clip_switch;
    public AudioClip? clip_buttonClick;
    public AudioClip? clip_windscreen;
    public AudioClip? clip_thunder;
    public AudioClip? clip_thunder2;

    protected override void Start() => self = this;

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        Transform.Position = cam.Transform.Position;
        doAddClips();
    }

    /// <summary>Creates every source once: chatter first, then the clip fields (the metal touch right after the touch).</summary>
    public void doAddClips()
    {
        if (addedClips) return;
        // The flag goes up before the sources are made, so later Update calls and EnsureSources
        // cannot add a second set; a doubled source would make playClip start the same clip twice.
        addedClips = true;
        foreach (var clip in chatterClips) addChatter(clip);
        addSource(clip_crash_2, 1f);
        addSource(clip_crash_water, 1f);
        addSource(clip_button, 1f);
        addSource(clip_typewriter, 1f);
        addSource(clip_gear_up, 1f);
        addSource(clip_gear_down, 1f);
        addSource(clip_touch, 1f);
        addSource(clip_touchmetal, 1f);
        addSource(clip_alarm, 1f);
        addSource(clip_alarm2, 1f);
        addSource(clip_seatbelt, 1f);
        addSource(clip_firealarm, 0.8f);
        addSource(clip_flightslope, 0.8f);
        addSource(clip_pullup, 0.8f);
        addSource(clip_terrain, 0.8f);
        addSource(clip_windshear, 0.8f);
        addSource(clip_toofast, 0.6f);
        addSource(clip_landingsoon, 1f);
        addSource(clip_scrapeground, 1f);
        addSource(clip_pilotpassedlongisland, 1f);
        addSource(clip_pilotpreparecabin, 1f);
        addSource(clip_pilotthankpassengers, 1f);
        addSource(clip_pilotweather, 1f);
        addSource(clip_switch, 1f);
        addSource(clip_buttonClick, 0.4f);
        addSource(clip_windscreen, 1f);
        addSource(clip_thunder, 1f);
        addSource(clip_thunder2, 1f);
    }

    public void addChatter(AudioClip? inClip) => (chatterSources ??= []).Add(NewSource(inClip, 0.3f));

    public void addSource(AudioClip? inClip, float volume) => (sources ??= []).Add(NewSource(inClip, volume));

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
        // A clip may be asked for before the first Update with a camera, so the sources are built
        // here on demand. With no handler registered and no list, the answer is false and the
        // caller does nothing.
        if (sources == null && self != null) self.doAddClips();
        return sources != null;
    }

    public static void playClip(AudioClip? inClip, bool doPlay, bool doLoop, float pitch)
    {
        if (inClip == null || !EnsureSources()) return;
        foreach (var s in sources!)
        {
            if (!s.Alive() || s!.Clip != inClip) continue;
            s.Pitch = pitch;
            // Loop is only switched on here, so a source once looped stays looped for later plays.
            // Pitch is written on a stop as well.
            if (doLoop) s.Loop = true;
            if (doPlay) s.Play();
            else s.Stop();
        }
    }

    public static void updateClip(AudioClip? inClip, float pitch, float volume)
    {
        if (inClip == null || !EnsureSources()) return;
        foreach (var s in sources!)
        {
            if (!s.Alive() || s!.Clip != inClip) continue;
            // Changes a sounding clip without restarting it; the volume given here replaces the
            // one set by addSource and stays for later plays.
            s.Pitch = pitch;
            s.Volume = volume;
        }
    }

    public static void playChatter()
    {
        // Chatter does not build the sources on demand: nothing plays before doAddClips has run or
        // when chatterClips is empty, as the list then stays null.
        if (chatterSources == null || chatterSources.Count == 0) return;
        int i = Runtime.Current.Random.Range(0, chatterSources.Count);
        var s = chatterSources[i];
        if (s.Alive()) s!.Play();
    }

    public static void SetAudioState(bool IsEnabled, bool isOverride)
    {
        bool mute = !IsEnabled;
        // An override call records the state; any other call is dropped while the override mute
        // holds. After (false, true) a call of (true, false) returns here and the game stays
        // silent until (true, true) arrives.
        if (isOverride) IsAudioMuted = mute;
        else if (IsAudioMuted) return;
        SetMute(sources, mute);
        SetMute(chatterSources, mute);
        // Effects and chatter are stopped whichever way the switch goes, so a loop caught by it
        // needs a new playClip, while engine and wind are only muted and carry on.
        StopAllSounds();
        UiSettings.SoundVolume = IsEnabled ? 1f : 0f;
        var plane = Motorcycle_Controller.Instance;
        if (plane != null)
        {
            if (plane.engineSource.Alive()) plane.engineSource!.Mute = mute;
            if (plane.windSource.Alive()) plane.windSource!.Mute = mute;
        }
    }

    private static void SetMute(List<AudioSource?>? list, bool mute)
    {
        if (list == null) return;
        foreach (var s in list) if (s.Alive()) s!.Mute = mute;
    }

    public static void StopAllSounds()
    {
        if (sources != null) foreach (var s in sources) if (s.Alive()) s!.Stop();
        if (chatterSources != null) foreach (var s in chatterSources) if (s.Alive()) s!.Stop();
    }
}
