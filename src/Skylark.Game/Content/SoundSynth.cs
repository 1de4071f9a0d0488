/*
 * Turns an effect name into a buffer of samples. Make finds the recipe and runs it; the recipe
 * allocates an array, computes each sample from its time index / SampleRate, may layer thumps,
 * pings, bells or noise on top, and hands the result to Normalize, which sets the final loudness.
 * The building blocks add into the array they are given, so layers may overlap, and a recipe must
 * not assign over a layer already placed. No mutable state is shared between calls: filters,
 * phases and noise generators are locals of one run.
 */
namespace Skylark.Game.Content;

/// <summary>
/// The game's sound effects, synthesised at start as mono samples. Every recipe is deterministic (its own
/// seeded noise), so the game sounds the same on every run. Loops are built to join without a click.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Samples per second, the link between seconds and array indices. Some code is tied to this
    /// value without naming it: the raw sample offsets in Crash and MetalTouch, and the per-sample
    /// filter factors, whose cutoff moves with the rate.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>Every effect by the name the sound mixer and the plane ask for.</summary>
    public static readonly IReadOnlyDictionary<string, Func<float[]>> Recipes = new Dictionary<string, Func<float[]>>
    {
        ["engine"] = EngineLoop,
        ["wind"] = WindLoop,
        ["crash"] = Crash,
        ["crash_water"] = WaterCrash,
        ["button"] = () => Click(2400, 0.03f, 0.8f),
        ["typewriter"] = Typewriter,
        ["gear_up"] = () => GearMotor(rising: true),
        ["gear_down"] = () => GearMotor(rising: false),
        ["touch"] = Touchdown,
        ["touch_metal"] = MetalTouch,
        ["alarm"] = () => Alarm(880, 660, 0.16f, 2.0f),
        ["alarm2"] = () => Alarm(1200, 0, 0.09f, 1.5f),
        ["fire_alarm"] = FireBell,
        ["seatbelt"] = Chime,
        ["pull_up"] = () => Callout(new[] { (660f, 0.22f), (0f, 0.05f), (520f, 0.32f) }, 0.55f),
        ["terrain"] = () => Callout(new[] { (740f, 0.18f), (0f, 0.05f), (740f, 0.18f), (0f, 0.05f), (560f, 0.3f) }, 0.45f),
        ["flight_slope"] = () => Callout(new[] { (600f, 0.12f), (0f, 0.06f), (600f, 0.12f) }, 0.7f),
        ["wind_shear"] = () => Callout(new[] { (900f, 0.3f), (450f, 0.3f) }, 0.4f),
        ["too_fast"] = () => Callout(new[] { (1000f, 0.1f), (0f, 0.05f), (1000f, 0.1f), (0f, 0.05f), (1000f, 0.1f) }, 0.6f),
        ["landing_soon"] = LandingSoon,
        ["stall_horn"] = StallHorn,
        ["scrape"] = ScrapeLoop,
        ["switch"] = () => Click(1700, 0.045f, 1f),
        ["button_click"] = () => Click(3200, 0.025f, 0.9f),
        ["wiper"] = WiperSweep,
        ["thunder"] = () => Thunder(11, 4.5f),
        ["thunder2"] = () => Thunder(23, 6f),
    };

    /// <summary>
    /// Synthesises afresh on each call and returns a new array, so a caller that needs an effect
    /// repeatedly should keep the result. A name that is not in Recipes throws
    /// KeyNotFoundException.
    /// </summary>
    public static float[] Make(string name) => Recipes[name]();

    // ---------- loops ----------

    /// <summary>A piston drone: a fundamental whose harmonics all fit whole periods into the loop, plus a rumble.</summary>
    public static float[] EngineLoop()
    {
        const float seconds = 1f;
        // The length decides which pitches close the loop. At 1 s, 55 Hz makes 55 whole periods;
        // at 0.5 s it would make 27.5 and jump at the seam.
        int n = (int)(SampleRate * seconds);
        var s = new float[n];
        // Fundamental 55 Hz and partials that are whole multiples of 1 Hz: every one of them closes the loop.
        (float f, float a)[] partials = [(55, 0.5f), (110, 0.32f), (165, 0.22f), (220, 0.12f), (275, 0.06f), (330, 0.05f), (27, 0.18f)];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0;
            foreach (var (f, a) in partials) v += a * MathF.Sin(2 * MathF.PI * f * t);
            // The firing pulse: a little amplitude wobble at 11 Hz, also a whole number of periods.
            v *= 0.8f + 0.2f * MathF.Sin(2 * MathF.PI * 11 * t);
            s[i] = v;
        }
        // Added after the tones because the noise goes on top of what the buffer holds; the 11 Hz
        // wobble therefore leaves the rumble steady.
        AddLoopedNoise(s, seed: 3, amount: 0.08f, lowpass: 0.05f);
        return Normalize(s, 0.7f);
    }

    public static float[] WindLoop()
    {
        int n = SampleRate * 3;
        var s = new float[n];
        AddLoopedNoise(s, seed: 5, amount: 1f, lowpass: 0.035f);
        // Slow gusts: two sine swells that fit the loop.
        for (int i = 0; i < n; i++)
        {
            // Here t is the fraction of the loop, 0 to 1, not seconds, so the swells make one and
            // three periods whatever the length. Their gain stays at or above 0.65 - 0.25 - 0.1 =
            // 0.3, so the wind never drops out.
            float t = i / (float)n;
            s[i] *= 0.65f + 0.25f * MathF.Sin(2 * MathF.PI * t) + 0.1f * MathF.Sin(2 * MathF.PI * 3 * t);
        }
        return Normalize(s, 0.6f);
    }

    public static float[] ScrapeLoop()
    {
        int n = SampleRate;
        var s = new float[n];
        AddLoopedNoise(s, seed: 9, amount: 1f, lowpass: 0.5f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            // A rough grinding buzz made of whole-hertz partials so the loop closes.
            s[i] = s[i] * (0.6f + 0.4f * MathF.Sin(2 * MathF.PI * 37 * t)) + 0.25f * MathF.Sin(2 * MathF.PI * 190 * t) * MathF.Sin(2 * MathF.PI * 7 * t);
        }
        return Normalize(s, 0.6f);
    }

    // ---------- one-shots ----------

    public static float[] Crash()
    {
        var s = Silence(2.2f);
        var rng = new Noise(17);
        // Two one-pole low-passes fed by the same noise. A factor of 0.02 passes roughly the range
        // below 70 Hz, the boom; 0.25 reaches to about 1 kHz, the roar.
        float low = 0, mid = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float w = rng.Next();
            low += (w - low) * 0.02f;
            mid += (w - mid) * 0.25f;
            float env = MathF.Exp(-t * 2.2f);
            // The phase is (120 - 80t)t, which changes at 120 - 160t, so the heard pitch falls
            // from 120 Hz to 24 Hz at 0.6 s. By then the decay is down to about 0.03, so the
            // cut-off is hardly heard.
            float crunch = t < 0.6f ? MathF.Sin(2 * MathF.PI * (120 - 80 * t) * t) * MathF.Exp(-t * 6) : 0;
            s[i] = env * (2.5f * low + 0.6f * mid) + 0.7f * crunch;
        }
        // Debris: short metallic knocks after the impact.
        int[] knocks = [4000, 7300, 9900, 13800, 17000, 22500];
        // The offsets are sample indices: 4000 is about 0.18 s and 22500 about 1.02 s. Each knock
        // is 170 Hz higher and weaker than the one before, from 0.25 down to 0.083.
        for (int k = 0; k < knocks.Length; k++) AddPing(s, knocks[k], 300 + 170 * k, 0.25f / (1 + k * 0.4f), 18);
        return Normalize(s, 0.95f);
    }

    public static float[] WaterCrash()
    {
        var s = Silence(2.4f);
        var rng = new Noise(23);
        float lp = 0, lp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float w = rng.Next();
            lp += (w - lp) * 0.12f;
            lp2 += (lp - lp2) * 0.05f;
            // Rises in a straight line for 50 ms, then decays from exactly 1, so the two halves
            // meet without a step.
            float env = t < 0.05f ? t / 0.05f : MathF.Exp(-(t - 0.05f) * 1.8f);
            // The second noise draw of each sample roughens the bubbles: about 35% of samples pass
            // at full level, the rest at 0.3. It also advances the generator, so removing it
            // changes the splash noise too.
            float bubbles = 0.2f * MathF.Sin(2 * MathF.PI * (300 + 200 * MathF.Sin(t * 40)) * t) * MathF.Exp(-t * 1.2f) * (rng.Next() > 0.3f ? 1 : 0.3f);
            s[i] = env * (1.4f * lp + 2.2f * lp2) + bubbles * 0.3f;
        }
        return Normalize(s, 0.9f);
    }

    public static float[] Typewriter()
    {
        var s = Silence(0.05f);
        var rng = new Noise(31);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = rng.Next() * MathF.Exp(-t * 180) + 0.4f * MathF.Sin(2 * MathF.PI * 2600 * t) * MathF.Exp(-t * 120);
        }
        return Normalize(s, 0.5f);
    }

    public static float[] Click(float freq, float seconds, float volume)
    {
        var s = Silence(seconds);
        // The pitch doubles as the seed, so clicks of different pitch get different noise.
        var rng = new Noise((int)freq);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Exp(-t * 160);
            // The sum peaks below full scale, but volume is the exact peak after Normalize, so it
            // should stay within 0 to 1.
            s[i] = env * (0.6f * MathF.Sin(2 * MathF.PI * freq * t) + 0.4f * rng.Next());
        }
        return Normalize(s, volume);
    }

    public static float[] GearMotor(bool rising)
    {
        var s = Silence(1.6f);
        var rng = new Noise(rising ? 41 : 43);
        float phase = 0, lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = rising ? 140 + 60 * t : 200 - 60 * t;
            // The phase is accumulated because the pitch changes: each sample adds the step for
            // the current f, so the motor is heard at exactly f. Using f * t instead would bend
            // the pitch about twice as fast.
            phase += 2 * MathF.PI * f / SampleRate;
            lp += (rng.Next() - lp) * 0.1f;
            float env = MathF.Min(1, t / 0.08f) * MathF.Min(1, (1.35f - t) / 0.1f);
            // From 1.35 s the fade-out factor is negative and would bring the motor back inverted.
            // Clamping holds it silent, so the clunk at 1.38 s stands alone.
            env = MathF.Max(0, env);
            float whine = MathF.Sin(phase) + 0.4f * MathF.Sin(2 * phase) + 0.2f * MathF.Sin(3 * phase);
            s[i] = env * (0.5f * whine + 0.3f * lp);
        }
        // The lock clunk at the end.
        AddThump(s, (int)(1.38f * SampleRate), 70, 0.9f, 25);
        return Normalize(s, 0.75f);
    }

    public static float[] Touchdown()
    {
        var s = Silence(0.7f);
        AddThump(s, 0, 55, 1f, 9);
        var rng = new Noise(51);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            lp += (rng.Next() - lp) * 0.3f;
            // Must add, not assign: the thump is already in the buffer.
            s[i] += 0.35f * lp * MathF.Exp(-t * 7); // tyre chirp
        }
        return Normalize(s, 0.9f);
    }

    public static float[] MetalTouch()
    {
        var s = Silence(1.2f);
        AddThump(s, 0, 45, 0.8f, 8);
        // The later pings start 200 and 900 samples in, about 9 and 41 ms, so the higher partials
        // rattle in just after the blow.
        AddPing(s, 0, 410, 0.5f, 4);
        AddPing(s, 200, 1130, 0.3f, 6);
        AddPing(s, 900, 2270, 0.2f, 9);
        return Normalize(s, 0.9f);
    }

    /// <summary>A two-tone alarm (second tone 0 = beeping on and off).</summary>
    public static float[] Alarm(float a, float b, float half, float seconds)
    {
        var s = Silence(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // half is the length of one tone, not of the pair. With half = 0.16, 0 to 0.16 s plays
            // a, 0.16 to 0.32 s plays b, and so on.
            bool first = (int)(t / half) % 2 == 0;
            float f = first ? a : b;
            if (f <= 0) continue;
            // Fades 5 ms at both ends of each tone, since a square wave switched on or off at full
            // level would click.
            float edge = MathF.Min(1, MathF.Min(t % half, half - t % half) / 0.005f);
            s[i] = edge * Square(f, t) * 0.6f;
        }
        return Normalize(s, 0.6f);
    }

    /// <summary>
    /// The stall horn: a reedy buzz (two close tones, rich in overtones) that swells and fades twice a second,
    /// one second that loops without a seam.
    /// </summary>
    public static float[] StallHorn()
    {
        var s = Silence(1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Tones 4 Hz apart beat four times a second. Both pitches and the 2 Hz swell are whole
            // hertz, which is what closes the one-second loop.
            float buzz = 0.6f * Square(420f, t) + 0.4f * Square(424f, t);
            float swell = 0.55f + 0.45f * MathF.Sin(2 * MathF.PI * 2f * t);
            s[i] = buzz * swell;
        }
        return Normalize(s, 0.5f);
    }

    public static float[] FireBell()
    {
        var s = Silence(1.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Time since the last strike, restarting every 60 ms. Only the decay restarts; the
            // sines run on t, so their phase continues through each strike.
            float strike = t % 0.06f;
            s[i] = MathF.Exp(-strike * 60) * (MathF.Sin(2 * MathF.PI * 950 * t) + 0.5f * MathF.Sin(2 * MathF.PI * 2300 * t));
        }
        return Normalize(s, 0.6f);
    }

    /// <summary>The two-note cabin chime.</summary>
    public static float[] Chime()
    {
        var s = Silence(1.6f);
        AddBell(s, 0, 784, 0.9f);
        // Starts while the first note still rings; AddBell sums the two.
        AddBell(s, (int)(0.45f * SampleRate), 622, 0.9f);
        return Normalize(s, 0.7f);
    }

    /// <summary>A warning call: a sequence of (frequency, seconds) tones, 0 Hz being a gap, in a soft synth voice.</summary>
    public static float[] Callout((float freq, float seconds)[] tones, float gapAfter)
    {
        float total = tones.Sum(t => t.seconds) + gapAfter;
        var s = Silence(total);
        int at = 0;
        foreach (var (f, len) in tones)
        {
            int n = (int)(len * SampleRate);
            // Each tone's length is truncated to samples separately from the total, so the second
            // test keeps rounding, or a negative gapAfter, from writing past the end.
            for (int i = 0; i < n && at + i < s.Length; i++)
            {
                // A gap needs no writing because the buffer starts at zero; the cursor still moves
                // on by n below.
                if (f <= 0) continue;
                float t = i / (float)SampleRate;
                // Fades over 15 ms at both ends, so neighbouring tones meet at silence. A tone
                // shorter than 30 ms would never reach full level.
                float env = MathF.Min(1, MathF.Min(t, len - t) / 0.015f);
                // A vowel-like tone: fundamental, a formant-ish partial and a little vibrato.
                float vib = 1 + 0.004f * MathF.Sin(2 * MathF.PI * 6 * t);
                s[at + i] = env * (MathF.Sin(2 * MathF.PI * f * vib * t) + 0.35f * MathF.Sin(2 * MathF.PI * 2 * f * t) + 0.15f * Square(3 * f, t));
            }
            at += n;
        }
        return Normalize(s, 0.6f);
    }

    public static float[] LandingSoon()
    {
        var s = Silence(1.4f);
        AddBell(s, 0, 523, 0.7f);
        AddBell(s, (int)(0.25f * SampleRate), 659, 0.7f);
        AddBell(s, (int)(0.5f * SampleRate), 784, 0.8f);
        return Normalize(s, 0.65f);
    }

    public static float[] WiperSweep()
    {
        var s = Silence(0.9f);
        var rng = new Noise(61);
        float lp = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            lp += (rng.Next() - lp) * 0.06f;
            // Half a sine over 0.8 s, then held at sin(π), practically zero, leaving the end to
            // the thump. It drives both loudness and pitch.
            float sweep = MathF.Sin(MathF.PI * MathF.Min(1, t / 0.8f));
            s[i] = sweep * (lp * 1.5f + 0.15f * MathF.Sin(2 * MathF.PI * (90 + 40 * sweep) * t));
        }
        AddThump(s, (int)(0.8f * SampleRate), 120, 0.3f, 40);
        return Normalize(s, 0.5f);
    }

    public static float[] Thunder(int seed, float seconds)
    {
        var s = Silence(seconds);
        var rng = new Noise(seed);
        float lp = 0, lp2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            lp += (rng.Next() - lp) * 0.02f;
            lp2 += (lp - lp2) * 0.03f;
            float crack = t < 0.25f ? MathF.Exp(-t * 14) : 0;
            // The seed also shifts the phase of the slow roll, so each thunder swells at different
            // moments, with a gain between 0.4 and 1.
            float rumble = MathF.Exp(-t * 0.8f) * (0.7f + 0.3f * MathF.Sin(t * 5.3f + seed));
            s[i] = crack * rng.Next() * 0.5f + rumble * (4f * lp2 + 1.5f * lp);
        }
        return Normalize(s, 0.9f);
    }

    // ---------- building blocks ----------

    private static float[] Silence(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    /// <summary>
    /// Returns +1 where the sine is zero, so the result is never 0 and silence must come from an
    /// envelope.
    /// </summary>
    private static float Square(float f, float t) => MathF.Sin(2 * MathF.PI * f * t) >= 0 ? 1 : -1;

    /// <summary>
    /// Adds a falling low tone from sample at, which must not be negative; a start beyond the end
    /// adds nothing. The phase factor shrinks from 1 to 0.7 during the first 0.25 s, which gives
    /// the drop in pitch.
    /// </summary>
    private static void AddThump(float[] s, int at, float freq, float amp, float decay)
    {
        for (int i = 0; at + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = amp * MathF.Exp(-t * decay);
            if (env < 1e-4f) break;
            s[at + i] += env * MathF.Sin(2 * MathF.PI * freq * t * (1 - 0.3f * MathF.Min(t * 4, 1)));
        }
    }

    private static void AddPing(float[] s, int at, float freq, float amp, float decay)
    {
        for (int i = 0; at + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = amp * MathF.Exp(-t * decay);
            // The envelope only falls, so nothing audible follows. With amp 0.25 and decay 18 this
            // stops after about 0.43 s.
            if (env < 1e-4f) break;
            // The overtone at 2.76 times the pitch is not a whole multiple, which makes the ring
            // sound metallic rather than musical.
            s[at + i] += env * (MathF.Sin(2 * MathF.PI * freq * t) + 0.5f * MathF.Sin(2 * MathF.PI * freq * 2.76f * t));
        }
    }

    private static void AddBell(float[] s, int at, float freq, float amp)
    {
        for (int i = 0; at + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The 4 ms attack makes the envelope zero at the first sample, so the early exit used
            // by the thump and ping would end the bell at once; it rings to the end of the buffer
            // instead.
            float env = amp * MathF.Min(1, t / 0.004f) * MathF.Exp(-t * 2.6f);
            s[at + i] += env * (MathF.Sin(2 * MathF.PI * freq * t) + 0.3f * MathF.Sin(2 * MathF.PI * freq * 2 * t) + 0.1f * MathF.Sin(2 * MathF.PI * freq * 3.01f * t));
        }
    }

    /// <summary>Adds low-passed noise that wraps round: the filter runs the loop twice so its end meets its start.</summary>
    private static void AddLoopedNoise(float[] s, int seed, float amount, float lowpass)
    {
        var rng = new Noise(seed);
        var white = new float[s.Length];
        // The noise is stored because both passes must filter the same values.
        for (int i = 0; i < white.Length; i++) white[i] = rng.Next();
        float lp = 0;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < s.Length; i++)
            {
                lp += (white[i] - lp) * lowpass;
                // The first pass only settles the filter. The second starts from the state left by
                // the last sample, so s[0] follows s[n-1] as smoothly as any neighbour. Dividing
                // by the root of lowpass offsets the level lost to filtering: at 0.05 it
                // multiplies by about 4.5.
                if (pass == 1) s[i] += amount * lp / MathF.Sqrt(lowpass);
            }
    }

    /// <summary>
    /// Scales the array in place and returns that same array. One gain for all samples keeps the
    /// balance between layers, so amplitudes inside a recipe matter only relative to each other. An
    /// all-zero buffer is left alone, avoiding a division by zero.
    /// </summary>
    private static float[] Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }

    /// <summary>A tiny repeatable white-noise source in [-1, 1].</summary>
    private struct Noise(int seed)
    {
        /// <summary>
        /// The + 1 gives seed 0 a non-zero start; a zero state would stay zero for ever. This is a
        /// mutable struct, so a copy repeats the same stream: keep it in a plain local.
        /// </summary>
        private uint _state = (uint)seed * 2654435761u + 1;
        public float Next()
        {
            _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
            // Maps the low 24 bits to the range: 0 gives -1, and 0xFFFFFF gives about 1.
            return (_state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }
}
