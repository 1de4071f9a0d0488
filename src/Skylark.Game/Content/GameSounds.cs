using Skylark.Engine.Audio;

namespace Skylark.Game.Content;

/// <summary>
/// The game's audio clips: effects synthesised from <see cref="SoundSynth"/> and voice lines read from
/// content/audio. Made once per run and shared; a missing voice file costs only that line.
/// </summary>
public static class GameSounds
{
    public static readonly string[] PilotAnnouncements =
        ["pilot_passed_long_island", "pilot_prepare_cabin", "pilot_thank_passengers", "pilot_weather"];

    public static readonly string[] ChatterFiles =
        ["chatter_1", "chatter_2", "chatter_3", "chatter_4", "chatter_5", "chatter_6", "chatter_7", "chatter_8"];

    private static readonly Dictionary<string, AudioClip?> Cache = new(StringComparer.Ordinal);
    private static readonly Lock Gate = new();

    /// <summary>A synthesised effect by its recipe name (see <see cref="SoundSynth.Recipes"/>).</summary>
    public static AudioClip Effect(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue("fx:" + name, out var clip) && clip != null) return clip;
            clip = AudioClip.FromSamples(name, SoundSynth.Make(name), SoundSynth.SampleRate);
            Cache["fx:" + name] = clip;
            return clip;
        }
    }

    /// <summary>A voice line from content/audio, or null (with a logged warning) when the file is missing.</summary>
    public static AudioClip? Voice(string name)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue("voice:" + name, out var clip)) return clip;
            clip = AudioClip.Load(GameAssets.PathOf("audio", name + ".ogg"));
            Cache["voice:" + name] = clip;
            return clip;
        }
    }
}
