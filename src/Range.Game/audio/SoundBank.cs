using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Range.Platform;

namespace Range.Game;

/// <summary>
/// Every sound of the game, synthesised at start-up (no sound files). Clips are made on first use (or all
/// at once on a worker by <see cref="Prewarm"/>) and shared. Names: "shot-1", "shot-2", "shot-3",
/// "empty-click", "reload", "bottle-shatter", "target-thud", "green-chime", "level-complete",
/// "level-failed", "menu-music", "shop-music", "ui-click".
/// </summary>
public static class SoundBank
{
    /// <summary>Every name the bank makes.</summary>
    public static readonly IReadOnlyList<string> Names = new[]
    {
        "shot-1", "shot-2", "shot-3", "empty-click", "reload", "bottle-shatter", "target-thud", "green-chime",
        "level-complete", "level-failed", "menu-music", "shop-music", "ui-click",
    };

    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal);
    private const int Rate = 22050;

    /// <summary>The clip of a name (a short click for an unknown name).</summary>
    public static AudioClip Get(string name)
        => Clips.GetOrAdd(name, static n => new Lazy<AudioClip>(() => Make(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>Makes every clip now (the desktop runs this on a worker while the window opens).</summary>
    public static void Prewarm()
    {
        // The two music loops are most of the work: make them side by side with the rest.
        Parallel.ForEach(Names, n => Get(n));
    }

    private static AudioClip Make(string name)
    {
        var s = name switch
        {
            "shot-1" => Shot(0.32f, crack: 1.0f, body: 0.45f, bodyFreq: 190f, tail: 10f, low: 0.55f, seed: 11),
            "shot-2" => Shot(0.5f, crack: 0.8f, body: 0.75f, bodyFreq: 120f, tail: 6.5f, low: 0.35f, seed: 23),
            "shot-3" => Shot(1.1f, crack: 0.9f, body: 1.0f, bodyFreq: 62f, tail: 3.2f, low: 0.16f, seed: 37),
            "empty-click" => EmptyClick(),
            "reload" => Reload(),
            "bottle-shatter" => Shatter(),
            "target-thud" => Thud(),
            "green-chime" => Chime(),
            "level-complete" => Complete(),
            "level-failed" => Failed(),
            "menu-music" => MenuMusic(),
            "shop-music" => ShopMusic(),
            _ => Click(),
        };
        Normalise(s, name.EndsWith("-music", StringComparison.Ordinal) ? 0.7f : 0.92f);
        return new AudioClip(name, s, Rate) { IsMusic = name.EndsWith("-music", StringComparison.Ordinal) };
    }

    // ----- Building blocks -----
    // The synthesis loops run once each, at start-up: they are compiled fully optimised straight away
    // rather than warming up through the tiers.

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    /// <summary>A small fast noise source with its own seed, so every run sounds the same.</summary>
    private struct Noise
    {
        private uint _state;
        public Noise(int seed) => _state = (uint)seed * 2654435761u + 1;
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x7FFFFF - 1f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Normalise(float[] s, float peak)
    {
        float max = 1e-6f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    private static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    // ----- Guns -----

    /// <summary>
    /// A gunshot: a bright noise crack, a pitched body thump that drops, and a low-passed rumbling tail.
    /// <paramref name="low"/> is the tail filter's openness (smaller: darker, heavier).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Shot(float seconds, float crack, float body, float bodyFreq, float tail, float low, int seed)
    {
        var s = Buffer(seconds);
        var n = new Noise(seed);
        float lp = 0, lp2 = 0, prev = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float white = n.Next();
            // Crack: high-passed noise over a few milliseconds.
            float hp = white - prev;
            prev = white;
            float crackEnv = MathF.Exp(-t * 90f) * (t < 0.0015f ? t / 0.0015f : 1f);
            // Body: a sine sweeping down, like the gas pushing the air.
            float f = bodyFreq * (1f + 1.5f * MathF.Exp(-t * 30f));
            phase += MathF.Tau * f / Rate;
            float bodyEnv = MathF.Exp(-t * 16f);
            // Tail: two one-pole low passes over noise, decaying slowly (the range's echo).
            lp += (white - lp) * low;
            lp2 += (lp - lp2) * low;
            float tailEnv = MathF.Exp(-t * tail) * MathF.Min(1f, t / 0.004f);
            s[i] = crack * hp * crackEnv * 0.9f + body * MathF.Sin(phase) * bodyEnv * 0.8f + lp2 * tailEnv * 1.6f;
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Tick(float[] s, float at, float freq, float decay, float level, int seed)
    {
        var n = new Noise(seed);
        int start = (int)(at * Rate);
        int len = Math.Min(s.Length - start, (int)(Rate * 6f / decay));
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Exp(-t * decay);
            s[start + i] += (MathF.Sin(MathF.Tau * freq * t) * 0.6f + n.Next() * 0.5f) * env * level;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] EmptyClick()
    {
        var s = Buffer(0.12f);
        Tick(s, 0f, 3200f, 260f, 1f, 5);
        Tick(s, 0.022f, 1800f, 180f, 0.7f, 6);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Reload()
    {
        var s = Buffer(0.75f);
        Tick(s, 0.0f, 1400f, 140f, 0.8f, 7);          // magazine released
        var n = new Noise(8);
        float lp = 0;
        for (int i = (int)(0.08f * Rate); i < (int)(0.26f * Rate); i++)
        {
            // Metal sliding on metal: band of noise swelling and fading.
            float t = (i - 0.08f * Rate) / Rate;
            float env = MathF.Sin(MathF.PI * t / 0.18f) * 0.35f;
            float w = n.Next();
            lp += (w - lp) * 0.35f;
            s[i] += (w - lp) * env;
        }
        Tick(s, 0.30f, 900f, 90f, 1f, 9);             // magazine seated
        Tick(s, 0.31f, 2600f, 300f, 0.6f, 10);
        Tick(s, 0.50f, 1700f, 160f, 0.8f, 12);        // slide back
        Tick(s, 0.60f, 1200f, 120f, 1f, 13);          // slide forward
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Shatter()
    {
        var s = Buffer(0.9f);
        var n = new Noise(17);
        // The break: a burst of bright noise.
        float prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float w = n.Next();
            s[i] += (w - prev) * MathF.Exp(-t * 28f) * 0.8f;
            prev = w;
        }
        // Pieces: many short glassy pings at random times and pitches.
        var r = new Noise(19);
        for (int k = 0; k < 38; k++)
        {
            float at = MathF.Pow((r.Next() + 1f) / 2f, 2f) * 0.55f;
            float f = 2200f + (r.Next() + 1f) * 2600f;
            float decay = 40f + (r.Next() + 1f) * 40f;
            float level = 0.25f + (r.Next() + 1f) * 0.2f;
            int start = (int)(at * Rate);
            int len = Math.Min(s.Length - start, (int)(Rate * 5f / decay));
            for (int i = 0; i < len; i++)
            {
                float t = i / (float)Rate;
                s[start + i] += (MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * f * 2.71f * t)) * MathF.Exp(-t * decay) * level;
            }
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Thud()
    {
        var s = Buffer(0.3f);
        var n = new Noise(29);
        float lp = 0, phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            phase += MathF.Tau * (85f + 80f * MathF.Exp(-t * 40f)) / Rate;
            lp += (n.Next() - lp) * 0.12f;
            float env = MathF.Exp(-t * 22f);
            s[i] = (MathF.Sin(phase) * 0.9f + lp * 1.2f) * env;
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Click()
    {
        var s = Buffer(0.06f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = MathF.Sin(MathF.Tau * 1900f * t) * MathF.Exp(-t * 90f) + MathF.Sin(MathF.Tau * 3800f * t) * MathF.Exp(-t * 160f) * 0.3f;
        }
        return s;
    }

    // ----- Tunes -----

    /// <summary>A sine oscillator by rotation: a few multiplies a sample instead of a sine call.</summary>
    private struct Osc
    {
        private float _c, _s;
        private readonly float _cw, _sw;
        private int _n;

        public Osc(float freq)
        {
            _c = 1;
            _s = 0;
            _cw = MathF.Cos(MathF.Tau * freq / Rate);
            _sw = MathF.Sin(MathF.Tau * freq / Rate);
            _n = 0;
        }

        public float Next()
        {
            float v = _s;
            float c = _c * _cw - _s * _sw;
            _s = _s * _cw + _c * _sw;
            _c = c;
            if (++_n == 2048)
            {
                // Keep the rotation on the unit circle.
                _n = 0;
                float k = 1f / MathF.Sqrt(_c * _c + _s * _s);
                _c *= k;
                _s *= k;
            }
            return v;
        }
    }

    /// <summary>A bell-like tone (a few inharmonic partials) added into <paramref name="s"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bell(float[] s, float at, float freq, float length, float level, bool wrap = false)
    {
        int start = (int)(at * Rate), len = (int)(length * Rate);
        var o1 = new Osc(freq);
        var o2 = new Osc(freq * 2f);
        var o3 = new Osc(freq * 3.01f);
        float d1 = MathF.Exp(-3.2f / Rate), d2 = MathF.Exp(-5f / Rate), d3 = MathF.Exp(-8f / Rate);
        float e1 = level, e2 = level * 0.5f, e3 = level * 0.25f;
        int attack = (int)(0.004f * Rate);
        for (int i = 0; i < len; i++)
        {
            int j = start + i;
            if (j >= s.Length) { if (!wrap) break; j -= s.Length; }
            float a = i < attack ? i / (float)attack : 1f;
            s[j] += a * (o1.Next() * e1 + o2.Next() * e2 + o3.Next() * e3);
            e1 *= d1;
            e2 *= d2;
            e3 *= d3;
        }
    }

    /// <summary>A soft, slightly hollow synth note (odd harmonics) with attack and release.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Note(float[] s, float at, float freq, float length, float level, float attack = 0.01f, float release = 0.08f, bool wrap = false, float brightness = 0.35f)
    {
        int start = (int)(at * Rate);
        int a = Math.Max(1, (int)(attack * Rate)), hold = Math.Max(a, (int)(length * Rate)), r = Math.Max(1, (int)(release * Rate));
        var o1 = new Osc(freq);
        var o3 = new Osc(freq * 3f);
        var o5 = new Osc(freq * 5f);
        float b3 = brightness / 3f, b5 = brightness * 0.5f / 5f;
        float env = 0, up = level / a, down = level / r;
        int len = hold + r;
        for (int i = 0; i < len; i++)
        {
            int j = start + i;
            if (j >= s.Length) { if (!wrap) break; j -= s.Length; }
            // Linear attack, hold, linear release, stepped per sample.
            if (i < a) env += up;
            else if (i >= hold) env = MathF.Max(0f, env - down);
            s[j] += (o1.Next() + b3 * o3.Next() + b5 * o5.Next()) * env;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Chime()
    {
        var s = Buffer(1.1f);
        Bell(s, 0f, Midi(84), 1.0f, 0.6f);
        Bell(s, 0.07f, Midi(88), 0.95f, 0.55f);
        Bell(s, 0.14f, Midi(91), 0.9f, 0.6f);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Complete()
    {
        var s = Buffer(2.0f);
        float[] notes = { 72, 76, 79, 84 };
        for (int i = 0; i < notes.Length; i++)
        {
            Note(s, i * 0.13f, Midi(notes[i]), 0.12f, 0.5f);
            Bell(s, i * 0.13f, Midi(notes[i] + 12), 0.5f, 0.12f);
        }
        // The final chord rings out.
        foreach (var n in new float[] { 72, 76, 79, 84 }) Note(s, 0.55f, Midi(n), 0.9f, 0.28f, 0.02f, 0.45f);
        Note(s, 0.55f, Midi(48), 0.9f, 0.4f, 0.02f, 0.45f, brightness: 0.6f);
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Failed()
    {
        var s = Buffer(1.8f);
        float[] notes = { 67, 66, 65 };
        for (int i = 0; i < notes.Length; i++) Note(s, i * 0.28f, Midi(notes[i]), 0.24f, 0.5f, 0.01f, 0.06f, brightness: 0.7f);
        // The last note sags and wobbles.
        int start = (int)(0.84f * Rate), len = (int)(0.9f * Rate);
        float phase = 0;
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = Midi(64) * (1f - 0.06f * t) * (1f + 0.012f * MathF.Sin(MathF.Tau * 6f * t));
            phase += MathF.Tau * f / Rate;
            float env = MathF.Min(1f, t / 0.01f) * MathF.Max(0f, 1f - t / 0.9f);
            s[start + i] += (MathF.Sin(phase) + 0.25f * MathF.Sin(3 * phase)) * env * 0.55f;
        }
        Note(s, 0.84f, Midi(40), 0.8f, 0.3f, 0.02f, 0.1f, brightness: 0.6f);
        return s;
    }

    // ----- Music (seamless loops: tails wrap round to the start) -----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Kick(float[] s, float at, float level)
    {
        int start = (int)(at * Rate);
        float phase = 0, sweep = 90f, env = level;
        float sweepDecay = MathF.Exp(-35f / Rate), envDecay = MathF.Exp(-11f / Rate);
        for (int i = 0; i < (int)(0.3f * Rate); i++)
        {
            int j = (start + i) % s.Length;
            phase += MathF.Tau * (50f + sweep) / Rate;
            sweep *= sweepDecay;
            s[j] += MathF.Sin(phase) * env;
            env *= envDecay;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Snare(float[] s, float at, float level, int seed, float decay = 18f)
    {
        var n = new Noise(seed);
        int start = (int)(at * Rate);
        float lp = 0, env = level, k = MathF.Exp(-decay / Rate);
        var tone = new Osc(190f);
        for (int i = 0; i < (int)(0.25f * Rate); i++)
        {
            int j = (start + i) % s.Length;
            float w = n.Next();
            lp += (w - lp) * 0.5f;
            s[j] += (lp * 0.8f + tone.Next() * 0.3f) * env;
            env *= k;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Hat(float[] s, float at, float level, int seed)
    {
        var n = new Noise(seed);
        int start = (int)(at * Rate);
        float prev = 0, env = level, k = MathF.Exp(-90f / Rate);
        for (int i = 0; i < (int)(0.05f * Rate); i++)
        {
            int j = (start + i) % s.Length;
            float w = n.Next();
            s[j] += (w - prev) * env;
            env *= k;
            prev = w;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] MenuMusic()
    {
        // 8 bars at 120 beats a minute: Am - F - C - G, twice; pad chords, bass eighths, light drums.
        const float bpm = 120f;
        float beat = 60f / bpm;
        var s = Buffer(beat * 32);
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 } };
        int[] roots = { 45, 41, 48, 43 };
        for (int bar = 0; bar < 8; bar++)
        {
            float t0 = bar * 4 * beat;
            var chord = chords[bar % 4];
            foreach (var n in chord) Note(s, t0, Midi(n + 12), 4 * beat - 0.05f, 0.11f, 0.25f, 0.35f, wrap: true, brightness: 0.5f);
            for (int e = 0; e < 8; e++)
                Note(s, t0 + e * beat / 2, Midi(roots[bar % 4] + (e % 4 == 3 ? 12 : 0)), beat / 2 - 0.04f, 0.26f, 0.005f, 0.04f, wrap: true, brightness: 0.8f);
            // A simple arpeggio on top in the second half.
            if (bar >= 4)
                for (int e = 0; e < 8; e++) Bell(s, t0 + e * beat / 2, Midi(chord[e % 3] + 24), 0.4f, 0.06f, wrap: true);
            for (int b = 0; b < 4; b++)
            {
                if (b % 2 == 0) Kick(s, t0 + b * beat, 0.7f);
                else Snare(s, t0 + b * beat, 0.35f, bar * 4 + b);
                Hat(s, t0 + b * beat + beat / 2, 0.18f, 100 + bar * 4 + b);
                Hat(s, t0 + b * beat, 0.1f, 200 + bar * 4 + b);
            }
        }
        return s;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] ShopMusic()
    {
        // 4 bars at 92 beats a minute, jazzy sevenths: Dm7 - G7 - Cmaj7 - A7; electric-piano bells, walking bass, brushes.
        const float bpm = 92f;
        float beat = 60f / bpm;
        var s = Buffer(beat * 16);
        int[][] chords = { new[] { 62, 65, 69, 72 }, new[] { 55, 59, 62, 65 }, new[] { 60, 64, 67, 71 }, new[] { 57, 61, 64, 67 } };
        int[][] walk = { new[] { 38, 41, 45, 48 }, new[] { 43, 47, 50, 49 }, new[] { 48, 47, 45, 43 }, new[] { 45, 49, 52, 44 } };
        for (int bar = 0; bar < 4; bar++)
        {
            float t0 = bar * 4 * beat;
            foreach (var n in chords[bar]) { Bell(s, t0, Midi(n), 1.6f, 0.09f, wrap: true); Bell(s, t0 + 2.5f * beat, Midi(n), 1.2f, 0.06f, wrap: true); }
            for (int b = 0; b < 4; b++)
            {
                Note(s, t0 + b * beat, Midi(walk[bar][b]), beat * 0.85f, 0.3f, 0.005f, 0.05f, wrap: true, brightness: 0.9f);
                Snare(s, t0 + b * beat, b % 2 == 1 ? 0.16f : 0.07f, 300 + bar * 4 + b, 9f);
                Hat(s, t0 + b * beat + beat * 2 / 3, 0.09f, 400 + bar * 4 + b);
            }
            Kick(s, t0, 0.45f);
            Kick(s, t0 + 2 * beat + beat * 2 / 3, 0.3f);
        }
        return s;
    }
}
