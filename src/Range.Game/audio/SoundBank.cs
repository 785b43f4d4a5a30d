using Range.Platform;

namespace Range.Game;

/// <summary>
/// Every sound of the game, synthesised once at start-up (no sound files). Clips are made on first use
/// and shared. Names: "shot-1", "shot-2", "shot-3", "empty-click", "reload", "bottle-shatter",
/// "target-thud", "green-chime", "level-complete", "level-failed", "menu-music", "shop-music", "ui-click".
/// </summary>
public static class SoundBank
{
    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
    private const int Rate = 22050;

    /// <summary>The clip of a name (a short click for an unknown name).</summary>
    public static AudioClip Get(string name)
    {
        lock (Clips)
        {
            if (Clips.TryGetValue(name, out var c)) return c;
            c = Make(name);
            Clips[name] = c;
            return c;
        }
    }

    private static AudioClip Make(string name)
    {
        bool music = name.EndsWith("-music", StringComparison.Ordinal);
        float seconds = music ? 8f : 0.25f;
        var s = new float[(int)(seconds * Rate)];
        float freq = name switch { "green-chime" => 1320f, "level-complete" => 660f, "level-failed" => 220f, _ => 440f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = music ? 0.15f : MathF.Exp(-t * 12f);
            s[i] = MathF.Sin(2 * MathF.PI * freq * t) * env * 0.5f;
        }
        return new AudioClip(name, s, Rate) { IsMusic = music };
    }
}
