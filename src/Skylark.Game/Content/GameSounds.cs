using System.Collections.Concurrent;
using Skylark.Engine.Audio;

namespace Skylark.Game.Content;

/// <summary>
/// The game's audio clips: effects synthesised from <see cref="SoundSynth"/> and voice lines read from
/// content/audio. Made once per run and shared; a missing voice file costs only that line. Every clip is made
/// at most once, by whoever asks first (the start-up's warm-up or the scene that needs it); others asking for
/// the same clip meanwhile wait for it, while different clips are made side by side.
/// </summary>
public static class GameSounds
{
    public static readonly string[] PilotAnnouncements =
        ["pilot_passed_long_island", "pilot_prepare_cabin", "pilot_thank_passengers", "pilot_weather"];

    public static readonly string[] ChatterFiles =
        ["chatter_1", "chatter_2", "chatter_3", "chatter_4", "chatter_5", "chatter_6", "chatter_7", "chatter_8"];

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip?>> Cache = new(StringComparer.Ordinal);

    /// <summary>A synthesised effect by its recipe name (see <see cref="SoundSynth.Recipes"/>).</summary>
    public static AudioClip Effect(string name)
    {
        var made = Cache.GetOrAdd("fx:" + name, _ => new Lazy<AudioClip?>(() => AudioClip.FromSamples(name, SoundSynth.Make(name), SoundSynth.SampleRate)));
        try { return made.Value!; }
        catch
        {
            // An unknown recipe throws every time it is asked for, not only the first.
            Cache.TryRemove(new KeyValuePair<string, Lazy<AudioClip?>>("fx:" + name, made));
            throw;
        }
    }

    /// <summary>A voice line from content/audio, or null (with a logged warning) when the file is missing.</summary>
    public static AudioClip? Voice(string name) =>
        Cache.GetOrAdd("voice:" + name, _ => new Lazy<AudioClip?>(() => AudioClip.Load(GameAssets.PathOf("audio", name + ".ogg")))).Value;

    /// <summary>Every effect and the voice lines a flight plays, made side by side on the thread pool.</summary>
    internal static void MakeAll()
    {
        var voices = PilotAnnouncements.Concat(ChatterFiles).ToArray();
        Parallel.ForEach(SoundSynth.Recipes.Keys.Select(k => (Effect: true, Name: k)).Concat(voices.Select(v => (Effect: false, Name: v))), item =>
        {
            if (item.Effect) Effect(item.Name);
            else Voice(item.Name);
        });
    }
}
