using Serplex.Engine;

namespace Serplex.Game.Scenes;

/// <summary>
/// The match's sound list, in <see cref="InGameSounds"/> order, synthesised once: a looping theme
/// and seven short effects. Clips never change after they are made, so every match shares them.
/// Effects peak near full scale, so the volumes the players give them alone set the balance; every
/// note fades in and out over a few milliseconds, and loops end where they begin.
/// </summary>
public static class GameSounds
{
    public const int Rate = 22050;
    /// <summary>The peak every effect is scaled to.</summary>
    public const float EffectPeak = 0.9f;
    /// <summary>The theme's peak: music sits under the effects.</summary>
    public const float ThemePeak = 0.5f;
    private const float Attack = 0.004f, Release = 0.012f;

    private static AudioClip[]? inGame;
    private static readonly object gate = new();

    public static AudioClip[] InGame()
    {
        lock (gate)
        {
            return inGame ??=
            [
                Theme(),
                Blip("Button", 880f, 0.06f),
                Sweep("PageEffect", 300f, 900f, 0.25f),
                Blip("EatFood", 1320f, 0.05f),
                Arpeggio("ResultPage", [523.25f, 415.30f, 349.23f, 261.63f], 0.16f),
                Arpeggio("ChallengeComplete", [523.25f, 659.25f, 783.99f, 1046.5f], 0.13f),
                Rush("playerBooster", 0.6f, 200f),
                Rush("AIBooster", 0.5f, 140f),
            ];
        }
    }

    // A calm minor groove, two bars of bass and lead; every note rings out inside its own beat,
    // so the loop starts and ends in silence.
    private static AudioClip Theme()
    {
        float[] bass = [110f, 110f, 130.81f, 98f, 110f, 146.83f, 130.81f, 98f];
        float[] lead = [440f, 523.25f, 587.33f, 659.25f, 587.33f, 523.25f, 493.88f, 392f,
                        440f, 659.25f, 587.33f, 523.25f, 493.88f, 523.25f, 440f, 392f];
        const float beat = 0.5f;
        var s = new float[(int)(bass.Length * beat * Rate)];
        for (int b = 0; b < bass.Length; b++) AddNote(s, b * beat, beat, bass[b], 0.28f, 3f, triangle: true);
        for (int l = 0; l < lead.Length; l++) AddNote(s, l * beat / 2f, beat / 2f, lead[l], 0.12f, 6f, triangle: false);
        Normalise(s, ThemePeak);
        return AudioClip.Create("BG", s, 1, Rate);
    }

    private static AudioClip Blip(string name, float freq, float length)
    {
        var s = new float[(int)(length * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            s[i] = Edges(t, length) * (1f - t / length) * MathF.Sin(2f * MathF.PI * freq * t);
        }
        Normalise(s, EffectPeak);
        return AudioClip.Create(name, s, 1, Rate);
    }

    private static AudioClip Sweep(string name, float from, float to, float length)
    {
        int n = (int)(length * Rate);
        var s = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            phase += 2f * MathF.PI * (from + (to - from) * k) / Rate;
            s[i] = MathF.Sin(MathF.PI * k) * MathF.Sin(phase);
        }
        Normalise(s, EffectPeak);
        return AudioClip.Create(name, s, 1, Rate);
    }

    private static AudioClip Arpeggio(string name, float[] notes, float noteLength)
    {
        var s = new float[(int)(noteLength * (notes.Length + 1) * Rate)];
        // The last note rings twice as long.
        for (int k = 0; k < notes.Length; k++)
            AddNote(s, k * noteLength, k == notes.Length - 1 ? noteLength * 2f : noteLength, notes[k], 1f, 5f, triangle: true);
        Normalise(s, EffectPeak);
        return AudioClip.Create(name, s, 1, Rate);
    }

    // Filtered noise with a low hum, the rush of a sprint: steady all through, and its last sample
    // runs into its first, because it plays on a loop for as long as the sprint is held.
    private static AudioClip Rush(string name, float length, float hum)
    {
        int n = (int)(length * Rate);
        // A whole number of hum cycles in the loop.
        float cycles = MathF.Round(hum * n / Rate);
        var white = new float[n];
        uint x = 2463534242u;
        for (int i = 0; i < n; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            white[i] = (x & 0xFFFF) / 32768f - 1f;
        }
        // The filter runs over the loop twice and keeps the second pass, which starts from where
        // the first one ended: the seam is as smooth as the rest.
        var s = new float[n];
        float low = 0f;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < n; i++)
            {
                low += (white[i] - low) * 0.08f;
                s[i] = low + 0.3f * MathF.Sin(2f * MathF.PI * cycles * i / n);
            }
        Normalise(s, EffectPeak);
        return AudioClip.Create(name, s, 1, Rate);
    }

    // One note from a zero crossing, with a short fade in, a decay, and a short fade out at its end.
    private static void AddNote(float[] s, float start, float length, float freq, float level, float decay, bool triangle)
    {
        int first = (int)(start * Rate);
        int n = Math.Min((int)(length * Rate), s.Length - first);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float wave = triangle ? Tri(freq * t + 0.25f) : MathF.Sin(2f * MathF.PI * freq * t);
            s[first + i] += level * Edges(t, length) * MathF.Exp(-t * decay) * wave;
        }
    }

    // Fade in over the attack and out over the release at the end of a sound of this length.
    private static float Edges(float t, float length)
        => MathF.Min(1f, t / Attack) * Math.Clamp((length - t) / Release, 0f, 1f);

    private static void Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    // A triangle wave of unit height; a quarter cycle in, it crosses zero.
    private static float Tri(float cycles)
    {
        float f = cycles - MathF.Floor(cycles);
        return 4f * MathF.Abs(f - 0.5f) - 1f;
    }
}
